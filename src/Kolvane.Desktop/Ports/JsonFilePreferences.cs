using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kolvane.Platform;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// Preferences as one JSON object in a file: numbers are integer values, strings are string values. A flush writes
/// a temporary file, syncs it to disk and renames it over the old one, so a crash leaves the old or the new file.
/// A file that does not read is moved aside, never overwritten; a file this session may not replace (unreadable,
/// read-only) is left as it is and the session's changes are refused with one log line. Every flush re-reads the
/// file under a lock shared with other writers (another game, a tool, a sync) and writes only the keys this
/// session changed, so what another writer changed in the meantime stays.
/// </summary>
public sealed class JsonFilePreferences : IPreferences
{
    /// <summary>Larger files are set aside as damaged: reading one costs many times its size in memory.</summary>
    public const long DefaultMaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Another writer holds the lock for one read and one write of the file: milliseconds.</summary>
    public static readonly TimeSpan DefaultLockWait = TimeSpan.FromSeconds(2);

    /// <summary>The lock file beside the preferences file (it stays: removing it would let two writers hold two locks).</summary>
    public const string LockSuffix = ".lock";

    private const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string path;
    private readonly long maxFileBytes;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    // The keys this session set (their value) or deleted (null) since the last flush.
    private readonly Dictionary<string, object?> changed = new(StringComparer.Ordinal);
    private readonly TimeSpan lockWait;

    // Per key, how its value is merged when another writer changed it too (the games trees), or null.
    private readonly Func<string, Func<string?, string, string, string?>?> mergeFor;

    // Per merged key, the value this session last read or wrote itself: what its own changes are measured from.
    private readonly Dictionary<string, string> ownBase = new(StringComparer.Ordinal);

    // Why the file on disk must stay as it is (writing would replace the user's only copy, or is not allowed); null when it may be replaced.
    private string? keepFileBecause;
    private bool refusalLogged;

    public JsonFilePreferences(string path)
        : this(path, DefaultMaxFileBytes)
    {
    }

    /// <param name="lockWait">How long a flush waits for another writer's lock before it fails (and is tried again at the next flush).</param>
    /// <param name="mergeFor">
    /// For a key, a merge of (this session's base, this session's value, the file's value) into the value to write,
    /// used when another writer changed the key too; null keeps this session's value. The games trees by default.
    /// </param>
    public JsonFilePreferences(string path, long maxFileBytes, TimeSpan? lockWait = null, Func<string, Func<string?, string, string, string?>?>? mergeFor = null)
    {
        this.path = path;
        this.maxFileBytes = maxFileBytes;
        this.lockWait = lockWait ?? DefaultLockWait;
        this.mergeFor = mergeFor ?? GamesTreeMerge.For;
        RemoveStaleTemporaries(path);
        Load();
    }

    public string FilePath => path;

    private string Name => Path.GetFileName(path);

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => Put(key, value);

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Put(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            changed[key] = null;
        }
    }

    public void Flush() => TryFlush();

    /// <summary>Never throws: a flush runs from the frame loop, and a failed one leaves the file as it was.</summary>
    public bool TryFlush()
    {
        if (keepFileBecause is not null)
        {
            if (changed.Count > 0 && !refusalLogged)
            {
                refusalLogged = true;
                GameLog.Error($"Preferences: not writing {Name}, which {keepFileBecause}; this session's changes are not kept");
            }

            return false;
        }

        if (changed.Count == 0)
        {
            return true;
        }

        try
        {
            var lockPath = LockPath();
            PrivateFolder.Create(Path.GetDirectoryName(lockPath)!);
            using var writeLock = WriteLock.TryTake(lockPath, lockWait);
            if (writeLock is null)
            {
                GameLog.Error($"Preferences: not writing {Name}: another writer has held its lock for {lockWait.TotalSeconds:0.#} s; kept for the next flush");
                return false;
            }

            if (MergeWithFile() is not { } merged)
            {
                return false;
            }

            // Each character takes at least a byte: a count over the bound needs no serialising to refuse.
            var least = merged.Sum(kv => (long)kv.Key.Length + (kv.Value is string s ? s.Length : 1));
            var content = least > maxFileBytes ? null : Serialize(merged);
            if (content is null || content.Length > maxFileBytes)
            {
                GameLog.Error($"Preferences: not writing {Name}: the values take more than {maxFileBytes} bytes, which would make it unreadable at the next start; it stays as stored before");
                return false;
            }

            Write(content);
            // What other writers changed is this session's view now too.
            values.Clear();
            foreach (var (key, value) in merged)
            {
                values[key] = value;
            }

            foreach (var (key, value) in changed)
            {
                if (value is string own && mergeFor(key) is not null)
                {
                    ownBase[key] = own;
                }
                else
                {
                    ownBase.Remove(key);
                }
            }

            changed.Clear();
            return true;
        }
        catch (Exception ex)
        {
            GameLog.Error($"Preferences: could not write {Name}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Temporary files of flushes killed before their rename; a live process's own is left to it.</summary>
    private static void RemoveStaleTemporaries(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            var folders = new HashSet<string>(StringComparer.Ordinal) { dir };
            var target = LinkTarget(path);
            if (target is not null)
            {
                folders.Add(Path.GetDirectoryName(target)!);
            }

            foreach (var folder in folders.Where(Directory.Exists))
            {
                var stem = Path.GetFileName(target is not null && Path.GetDirectoryName(target) == folder ? target : path) + ".tmp-";
                foreach (var temp in Directory.EnumerateFiles(folder, stem + "*"))
                {
                    var owner = Path.GetFileName(temp)[stem.Length..];
                    if (int.TryParse(owner, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && IsRunning(pid))
                    {
                        continue;
                    }

                    File.Delete(temp);
                    GameLog.Info($"Preferences: removed {Path.GetFileName(temp)}, left by a flush that did not finish");
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GameLog.Warning($"Preferences: could not remove a temporary file left by an earlier flush: {ex.Message}");
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return false;
        }

        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The final target when <paramref name="file"/> is a symbolic link, else null.</summary>
    private static string? LinkTarget(string file)
    {
        try
        {
            return new FileInfo(file).LinkTarget is null ? null : File.ResolveLinkTarget(file, returnFinalTarget: true)?.FullName;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.TryGetValue(key, out var old) || !old.Equals(value))
        {
            values[key] = value;
            changed[key] = value;
        }
    }

    // Through a symbolic link to its target, replaced in the target's own folder (a rename cannot cross
    // file systems, and replacing the link would cut it); the replaced file keeps its mode, a new one is private.
    private void Write(byte[] content)
    {
        var target = LinkTarget(path) ?? Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(target)!;
        PrivateFolder.Create(dir);
        var mode = ownerOnly;
        if (!OperatingSystem.IsWindows() && File.Exists(target))
        {
            mode = File.GetUnixFileMode(target);
        }

        var temp = target + ".tmp-" + Environment.ProcessId;
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = ownerOnly;
        }

        try
        {
            using (var stream = new FileStream(temp, options))
            {
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(stream.SafeFileHandle, mode);
                }

                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }

            throw;
        }
    }

    private byte[] Serialize(Dictionary<string, object> all)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in all.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (value is int i)
                {
                    w.WriteNumber(key, i);
                }
                else
                {
                    w.WriteString(key, (string)value);
                }
            }

            w.WriteEndObject();
        }

        return ms.ToArray();
    }

    private void Load()
    {
        // Looked at before it is opened: a named pipe would block the start, a device would read forever.
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing:
                return;
            case FileKind.Folder:
                SetAside("is a folder, not a file");
                return;
            case FileKind.Special:
                SetAside("is not a regular file (a named pipe, a device or a socket)");
                return;
        }

        byte[]? bytes;
        try
        {
            bytes = ReadBounded();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"Preferences: could not read {Name}: {ex.Message}; starting with defaults and leaving the file as it is");
            keepFileBecause = "could not be read at start";
            return;
        }

        if (bytes is null)
        {
            SetAside($"is larger than {maxFileBytes} bytes");
            return;
        }

        if ((File.GetAttributes(LinkTarget(path) ?? path) & FileAttributes.ReadOnly) != 0)
        {
            GameLog.Warning($"Preferences: {Name} is read-only; reading it, but this session's changes will not be written");
            keepFileBecause = "is read-only";
        }

        try
        {
            foreach (var (key, value) in Parse(bytes))
            {
                values[key] = value;
                if (value is string text && mergeFor(key) is not null)
                {
                    ownBase[key] = text;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a string that is not valid UTF-16 (a lone surrogate escape).
            values.Clear();
            SetAside($"is not valid JSON ({ex.Message})");
        }
    }

    private static Dictionary<string, object> Parse(byte[] bytes)
    {
        var read = new Dictionary<string, object>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(Utf8WithoutMark(bytes));
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the file is not a JSON object");
        }

        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Number when p.Value.TryGetInt32(out var i):
                    read[p.Name] = i;
                    break;
                case JsonValueKind.String:
                    read[p.Name] = p.Value.GetString()!;
                    break;
                default:
                    GameLog.Warning($"Preferences: ignoring key {p.Name} of kind {p.Value.ValueKind}");
                    break;
            }
        }

        return read;
    }

    /// <summary>
    /// The file as it is now with this session's changes on top; null when it must not be replaced. A file that
    /// is gone gets all of this session's values back; one damaged since the start is set aside as at the start.
    /// </summary>
    private Dictionary<string, object>? MergeWithFile()
    {
        Dictionary<string, object>? onDisk = null;
        switch (FileKinds.Of(path))
        {
            case FileKind.Regular:
                byte[]? bytes;
                try
                {
                    bytes = ReadBounded();
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    GameLog.Error($"Preferences: not writing {Name}: it cannot be read again before the write ({ex.Message}); kept for the next flush");
                    return null;
                }

                if (bytes is null)
                {
                    SetAside($"is larger than {maxFileBytes} bytes");
                    break;
                }

                try
                {
                    onDisk = Parse(bytes);
                }
                catch (Exception ex) when (ex is JsonException or InvalidOperationException)
                {
                    SetAside($"is not valid JSON ({ex.Message})");
                }

                break;
            case FileKind.Folder:
                SetAside("is a folder, not a file");
                break;
            case FileKind.Special:
                SetAside("is not a regular file (a named pipe, a device or a socket)");
                break;
        }

        if (keepFileBecause is not null)
        {
            return null;
        }

        if (onDisk is null)
        {
            return new Dictionary<string, object>(values, StringComparer.Ordinal);
        }

        foreach (var (key, value) in changed)
        {
            if (value is null)
            {
                onDisk.Remove(key);
            }
            else if (value is string mine && mergeFor(key) is { } merge && onDisk.TryGetValue(key, out var onFile)
                && onFile is string theirs && !string.Equals(theirs, ownBase.GetValueOrDefault(key), StringComparison.Ordinal))
            {
                // Another writer changed it since this session last read or wrote it: entry by entry.
                onDisk[key] = merge(ownBase.GetValueOrDefault(key), mine, theirs) ?? mine;
            }
            else
            {
                onDisk[key] = value;
            }
        }

        return onDisk;
    }

    // Beside the path the game knows, in its own folder: a link's target may lie in a folder of the user's
    // (synced dotfiles) where a file of ours would be in the way.
    private string LockPath() => Path.GetFullPath(path) + LockSuffix;

    /// <summary>The whole file, or null when it is larger than the bound; what is past the bound is never read.</summary>
    private byte[]? ReadBounded()
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxFileBytes)
        {
            return null;
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    // Editors on some systems start a UTF-8 file with a byte-order mark; JSON readers do not take one.
    private static ReadOnlyMemory<byte> Utf8WithoutMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    // The path itself is renamed, never what a link points at, so a link to a device moves the link only.
    private void SetAside(string reason)
    {
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            GameLog.Warning($"Preferences: {Name} {reason}; moved it aside to {Path.GetFileName(aside)} and started with defaults");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"Preferences: {Name} {reason} and could not be moved aside ({moveError.Message}); starting with defaults and leaving it as it is");
            keepFileBecause = "could not be read at start";
        }
    }
}
