/*
 * Moves game texts between the game, files on disk and the string store. Exports take ready text
 * or build it from a game, then write it as UTF-8 either to a named path or into the share folder.
 * Imports read a file through the length bound and let GameRecordIo decide whether it holds a
 * game, before returning that game or storing the text. The two share folder imports list the
 * folder, then pass files one at a time to ImportIntoStore.
 */
using System.Globalization;
using System.Text;
using Kolvane.Core.Puzzle;
using Kolvane.Core.Store;
using Kolvane.Platform;

namespace Kolvane.Core.Exchange;

/// <summary>
/// Game texts as files in the share folder of the data directory, and their import into the games tree.
/// File and item names made from user text never leave the folder: slashes become "_".
/// </summary>
public static class GamePayloadFile
{
    public const string DefaultExtension = ".kolvane.json";
    public const string UrlExportExtension = ".txt";
    public const string ShareFolderName = "SharedGames";
    /// <summary>
    /// Counted in UTF-16 units and applied to the base name alone; an extension or a "_1" style
    /// suffix is added afterwards and may exceed it.
    /// </summary>
    public const int MaxNameLength = 80;
    public const string TimeStampFormat = "yyyyMMdd_HHmmss";

    /// <summary>
    /// The patterns overlap: "a.kolvane.json" matches the first two, so the listing has to merge
    /// duplicates.
    /// </summary>
    private static readonly string[] ImportPatterns = { "*.kolvane.json", "*.json", "*.txt" };
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Only computes the path. The folder may not exist yet: the export creates it, and the listing
    /// treats its absence as no files.
    /// </summary>
    public static string GetShareFolderPath(string? overridePersistentDataPath = null) =>
        Path.Combine(
            string.IsNullOrWhiteSpace(overridePersistentDataPath)
                ? GameContext.Current.Ports.Paths.DataDirectory
                : overridePersistentDataPath,
            ShareFolderName);

    /// <summary>
    /// Leading blanks are skipped and letter case is ignored. Text that begins as a web or app link
    /// gets ".txt"; all else, null included, gets the JSON extension.
    /// </summary>
    public static string GetExportExtension(string? content) =>
        content is not null && (content.AsSpan().TrimStart().StartsWith("http", StringComparison.OrdinalIgnoreCase) || content.AsSpan().TrimStart().StartsWith(GameShareCodec.AppLinkPrefix, StringComparison.OrdinalIgnoreCase))
            ? UrlExportExtension
            : DefaultExtension;

    /// <summary>
    /// The text is written as given, without checking that it is a game; only blank text is
    /// refused. A blank base name is replaced by the time stamp, and an existing file of the same
    /// name is overwritten.
    /// </summary>
    public static string ExportPayloadJsonToShareFolder(
        string? payloadJson, string? baseName, string? overridePersistentDataPath = null)
    {
        if (string.IsNullOrWhiteSpace(payloadJson))
        {
            throw new ArgumentException("Empty payloadJson", nameof(payloadJson));
        }
        var name = SanitizeName(string.IsNullOrWhiteSpace(baseName) ? TimeStamp() : baseName) ?? TimeStamp();
        var folder = GetShareFolderPath(overridePersistentDataPath);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + GetExportExtension(payloadJson));
        File.WriteAllText(path, payloadJson, Utf8NoBom);
        return path;
    }

    public static void ExportPayloadJsonToFile(string? payloadJson, string? filePath)
    {
        if (string.IsNullOrWhiteSpace(payloadJson))
        {
            throw new ArgumentException("Empty payloadJson", nameof(payloadJson));
        }
        WriteFile(filePath, payloadJson);
    }

    public static void ExportToFile(Game game, string? filePath, bool includeSolution)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (string.IsNullOrWhiteSpace(filePath))
        {
            throw new ArgumentException("Empty filePath", nameof(filePath));
        }
        WriteFile(filePath, GamePayload.FromGame(game, includeSolution, AppIdentity.AppId).ToJson());
    }

    /// <summary>
    /// Text that is too long or holds no game raises InvalidOperationException, with the reader's
    /// own reason when it gives one. Errors from opening or reading the file are not caught here.
    /// </summary>
    public static Game ImportGameFromFile(string? filePath)
    {
        if (string.IsNullOrWhiteSpace(filePath))
        {
            throw new ArgumentException("Empty filePath", nameof(filePath));
        }
        var text = ReadGameFile(filePath);
        if (!GameRecordIo.TryDeserialize(text, out var game, out var error) || game is null)
        {
            throw new InvalidOperationException(string.IsNullOrEmpty(error) ? "Invalid game record" : error);
        }
        return game;
    }

    // A file longer than any game text is no game; it is not read past the bound.
    private static string ReadGameFile(string filePath) =>
        GameTextBound.ReadFile(filePath) ?? throw new InvalidOperationException("File does not contain a valid game record.");

    /// <summary>Game files at the top of the share folder, once each ignoring letter case, sorted by path.</summary>
    public static string[] ListSharedGameFiles(string? overridePersistentDataPath = null)
    {
        var folder = GetShareFolderPath(overridePersistentDataPath);
        if (!Directory.Exists(folder))
        {
            return Array.Empty<string>();
        }
        // Collects the results of the overlapping patterns so that a file matched twice is listed,
        // and later imported, once.
        var files = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var pattern in ImportPatterns)
        {
            files.UnionWith(Directory.GetFiles(folder, pattern, SearchOption.TopDirectoryOnly));
        }
        var sorted = files.ToArray();
        Array.Sort(sorted, StringComparer.OrdinalIgnoreCase);
        return sorted;
    }

    /// <summary>Stores the file's text unchanged under a free name in the parent folder; returns its path.</summary>
    public static string ImportIntoStore(StringStore? store, string? parentPath, string? filePath, string? preferredName)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (string.IsNullOrWhiteSpace(filePath))
        {
            throw new ArgumentException("Empty filePath", nameof(filePath));
        }
        var text = ReadGameFile(filePath);
        // Parsed only as a check. What gets stored is the text as read, so a file holding a share
        // link stays a link in the store.
        if (!GameRecordIo.TryDeserialize(text, out _, out _))
        {
            throw new InvalidOperationException("File does not contain a valid game record.");
        }

        // The first usable name wins: the caller's, then the file's, then the time stamp. A file
        // called just ".json" has an empty item name, which SanitizeName turns into null, so it
        // ends up with the time stamp.
        var name = SanitizeName(preferredName)
            ?? SanitizeName(ItemNameOfFile(Path.GetFileName(filePath)))
            ?? TimeStamp();
        var parent = string.IsNullOrEmpty(parentPath) ? StringStoreOps.PROTECTED_ROOT : parentPath;
        if (!StringStoreOps.IsFolder(store, parent))
        {
            StringStoreOps.CreateFolder(store, parent);
        }

        var storePath = StringStoreOps.CombinePath(parent, name);
        // Each try appends the number to the plain name, not to the previous try: with "x" and
        // "x_1" taken, the result is "x_2". Existing items are therefore not overwritten.
        for (var n = 1; StringStoreOps.Exists(store, storePath); n++)
        {
            storePath = StringStoreOps.CombinePath(parent, name + "_" + n.ToString(CultureInfo.InvariantCulture));
        }
        store.Save(storePath, text);
        return storePath;
    }

    /// <summary>
    /// Picks the file written last and returns its store path, or null when there is no candidate.
    /// If that file turns out not to be a game, the exception reaches the caller and no older file
    /// is tried.
    /// </summary>
    public static string? ImportLatestFromShareFolder(
        StringStore? store, string? parentPath, string? overridePersistentDataPath = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        string? latest = null;
        var latestTime = DateTime.MinValue;
        foreach (var file in ListSharedGameFiles(overridePersistentDataPath))
        {
            DateTime time;
            try
            {
                time = File.GetLastWriteTimeUtc(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A file whose time cannot be read is passed over, leaving the others in the
                // running.
                continue;
            }
            // With equal times the later file in path order wins, because the list is sorted and
            // the comparison includes equality.
            if (latest is null || time >= latestTime)
            {
                latest = file;
                latestTime = time;
            }
        }
        return latest is null ? null : ImportIntoStore(store, parentPath, latest, null);
    }

    /// <summary>
    /// Returns the number of stored files, which equals the length of importedPaths; the paths
    /// follow the sorted file order. Items stored earlier in the loop already occupy their names,
    /// so in an empty parent "a.json" and "a.txt" become "a" and "a_1".
    /// </summary>
    public static int ImportAllFromShareFolder(
        StringStore? store, string? parentPath, out string[] importedPaths, string? overridePersistentDataPath = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        var imported = new List<string>();
        foreach (var file in ListSharedGameFiles(overridePersistentDataPath))
        {
            try
            {
                imported.Add(ImportIntoStore(store, parentPath, file, null));
            }
            catch (Exception)
            {
                // One unreadable file must not stop the others; only successes are counted.
            }
        }
        importedPaths = imported.ToArray();
        return imported.Count;
    }

    /// <summary>Trimmed, slashes and backslashes made "_", at most 80 units; null for blank text.</summary>
    internal static string? SanitizeName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return null;
        }
        // Trimming comes first, then both separators are replaced: " a/b\c " gives "a_b_c".
        // Without this a slash would add a level to the file or store path.
        var clean = name.Trim().Replace('/', '_').Replace('\\', '_');
        if (clean.Length > MaxNameLength)
        {
            // Never cut a surrogate pair in half: a lone half is not a valid file name character.
            var cut = char.IsHighSurrogate(clean[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
            clean = clean[..cut];
        }
        return clean;
    }

    /// <summary>
    /// The double extension has to be cut as a whole: GetFileNameWithoutExtension alone would turn
    /// "x.kolvane.json" into "x.kolvane".
    /// </summary>
    private static string ItemNameOfFile(string fileName) =>
        fileName.EndsWith(DefaultExtension, StringComparison.OrdinalIgnoreCase)
            ? fileName[..^DefaultExtension.Length]
            : Path.GetFileNameWithoutExtension(fileName);

    private static void WriteFile(string? filePath, string text)
    {
        if (string.IsNullOrWhiteSpace(filePath))
        {
            throw new ArgumentException("Empty filePath", nameof(filePath));
        }
        // Resolving the full path first gives a bare file name a directory too, namely the current
        // one. Missing directories are then created, since WriteAllText does not create them.
        var directory = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        File.WriteAllText(filePath, text, Utf8NoBom);
    }

    /// <summary>
    /// The time comes from the game context's clock. The invariant culture fixes the calendar, so
    /// the stamp does not vary with the user's regional settings.
    /// </summary>
    private static string TimeStamp() => GameContext.Current.Clock.Now.ToString(TimeStampFormat, CultureInfo.InvariantCulture);
}
