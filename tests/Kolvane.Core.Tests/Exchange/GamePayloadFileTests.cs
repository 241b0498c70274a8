/*
 * Checks GamePayloadFile, which writes game payloads to files and reads them back into a game or a
 * StringStore. Payloads come in two forms, JSON text and a link, and the form decides the file
 * extension on export. Export tests look at names, folders and bytes; import tests look at the
 * store path, which is built from the folder, the file name and a number if the name is taken.
 * Each test that uses files has its own temporary data folder.
 */
using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.Localization;
using Kolvane.Core.Store;

namespace Kolvane.Core.Tests.Exchange;

public class GamePayloadFileTests
{
    /// <summary>
    /// The JSON form, whose text starts with an opening brace.
    /// </summary>
    private static string PayloadText() =>
        GameRecordIo.Serialize(SampleGames.Task(), GameSaveKind.TaskOnly, null, null, GameShareFormat.Classic);

    /// <summary>
    /// The same game as a link, which is exported as .txt.
    /// </summary>
    private static string UrlText() =>
        GameRecordIo.Serialize(SampleGames.Task(), GameSaveKind.TaskOnly, null, null, GameShareFormat.Base64Url);

    [Fact]
    public void ExportChoosesTheExtensionByContentAndReplacesSameName()
    {
        using var data = new TempDataFolder();
        var url = GamePayloadFile.ExportPayloadJsonToShareFolder(UrlText(), "Puzzle", data.Path);
        Assert.Equal(Path.Combine(data.ShareFolder, "Puzzle.txt"), url);

        var first = GamePayloadFile.ExportPayloadJsonToShareFolder("{\"first\":1}", "Puzzle", data.Path);
        var second = GamePayloadFile.ExportPayloadJsonToShareFolder(PayloadText(), "Puzzle", data.Path);
        Assert.Equal(Path.Combine(data.ShareFolder, "Puzzle.kolvane.json"), second);
        Assert.Equal(first, second);
        // The earlier content has only 11 characters, so matching 20 shows that the file was
        // replaced.
        Assert.Equal(PayloadText()[..20], File.ReadAllText(second)[..20]);
        // Looks at the raw byte because ReadAllText would silently skip a byte order mark in front
        // of the brace.
        Assert.Equal((byte)'{', File.ReadAllBytes(second)[0]);
        // Three exports leave two files, Puzzle.txt and Puzzle.kolvane.json, as only the same full
        // name is replaced.
        Assert.Equal(2, Directory.GetFiles(data.ShareFolder).Length);
    }

    /// <summary>
    /// Both kinds of slash become underscores and outer blanks go. In "../up" the dots stay, but
    /// without a separator ".._up" is a plain file name and no step to the parent folder.
    /// </summary>
    [Theory]
    [InlineData("a/b\\c", "a_b_c.kolvane.json")]
    [InlineData("  spaced  ", "spaced.kolvane.json")]
    [InlineData("../up", ".._up.kolvane.json")]
    public void BaseNamesNeverLeaveTheShareFolder(string baseName, string fileName)
    {
        using var data = new TempDataFolder();
        var path = GamePayloadFile.ExportPayloadJsonToShareFolder("{}", baseName, data.Path);
        Assert.Equal(Path.Combine(data.ShareFolder, fileName), path);
    }

    [Fact]
    public void LongNamesAreCutAndBlankNamesGetATimeStamp()
    {
        using var data = new TempDataFolder();
        // The emoji takes two UTF-16 units, at indexes 79 and 80. A cut after 80 units would leave
        // half of it, so the expected name stops before it, at 79.
        var longName = new string('n', 79) + "\U0001F600" + "tail";
        var cut = Path.GetFileName(GamePayloadFile.ExportPayloadJsonToShareFolder("{}", longName, data.Path));
        Assert.Equal(new string('n', 79) + ".kolvane.json", cut);
        var stamped = Path.GetFileName(GamePayloadFile.ExportPayloadJsonToShareFolder("{}", " ", data.Path));
        // A blank name gives eight digits, an underscore and six digits; the pattern is checked
        // because the value changes with the clock.
        Assert.Matches(@"^\d{8}_\d{6}\.kolvane\.json$", stamped);
    }

    [Fact]
    public void ExportArgumentsAreChecked()
    {
        // ParamName is compared too, so an exception about another argument would not pass.
        Assert.Equal("payloadJson", Assert.Throws<ArgumentException>(() => GamePayloadFile.ExportPayloadJsonToShareFolder(" ", "n")).ParamName);
        Assert.Equal("filePath", Assert.Throws<ArgumentException>(() => GamePayloadFile.ExportPayloadJsonToFile("{}", "")).ParamName);
        Assert.Equal("game", Assert.Throws<ArgumentNullException>(() => GamePayloadFile.ExportToFile(null!, "x", true)).ParamName);
    }

    [Fact]
    public void ExportToFileCreatesTheFolderAndReadsBack()
    {
        using var data = new TempDataFolder();
        // Two folder levels are missing, so the export has to create the whole chain.
        var file = Path.Combine(data.Path, "deep", "er", "game.kolvane.json");
        GamePayloadFile.ExportToFile(SampleGames.WithSolutionAndMessage(), file, includeSolution: true);
        var game = GamePayloadFile.ImportGameFromFile(file);
        // Flat joins values with commas and rows with semicolons, so this is a solution of two
        // rows. It is there only because includeSolution was true.
        Assert.Equal("3,1,0;2,0,-2", SampleGames.Flat(game.sol));

        File.WriteAllText(file, "nothing here");
        var ex = Assert.Throws<InvalidOperationException>(() => GamePayloadFile.ImportGameFromFile(file));
        Assert.Equal(HexLocalization.Get("clipboard.no_kolvane"), ex.Message);
    }

    /// <summary>
    /// The whole double ending is removed in either letter case, so Puzzle.KOLVANE.JSON gives
    /// Puzzle and not Puzzle.KOLVANE.
    /// </summary>
    [Theory]
    [InlineData("Puzzle.kolvane.json")]
    [InlineData("Puzzle.KOLVANE.JSON")]
    [InlineData("Puzzle.json")]
    [InlineData("Puzzle.txt")]
    public void ImportNamesTheItemAfterTheFile(string fileName)
    {
        using var data = new TempDataFolder();
        var text = PayloadText();
        var file = data.WriteShared(fileName, text);
        var store = new StringStore();
        // With no folder and no name given, the item goes under Rededudude and is named after the
        // file.
        Assert.Equal("Rededudude/Puzzle", GamePayloadFile.ImportIntoStore(store, null, file, null));
        Assert.Equal(text, store.Load("Rededudude/Puzzle"));
    }

    [Fact]
    public void RepeatedImportsFindFreeNames()
    {
        using var data = new TempDataFolder();
        var file = data.WriteShared("Puzzle.json", PayloadText());
        var store = new StringStore();
        // A folder takes up the name Puzzle_1. The first import gets Puzzle, the second finds
        // Puzzle_1 taken and gets Puzzle_2, and the third gets Puzzle_3, so folders block names
        // just as items do.
        StringStoreOps.CreateFolder(store, "Rededudude/import/Puzzle_1");
        var paths = Enumerable.Range(0, 3)
            .Select(_ => GamePayloadFile.ImportIntoStore(store, StringStoreOps.GetImportFolderPath(), file, null))
            .ToArray();
        Assert.Equal(new[] { "Rededudude/import/Puzzle", "Rededudude/import/Puzzle_2", "Rededudude/import/Puzzle_3" }, paths);
        // A name given by the caller replaces the file name and is trimmed first.
        Assert.Equal("Rededudude/import/Own", GamePayloadFile.ImportIntoStore(store, "Rededudude/import", file, " Own "));
    }

    [Fact]
    public void UrlFileImportsAsItsTextAndLoadsLater()
    {
        using var data = new TempDataFolder();
        // The added line end must survive the import, because the store keeps the text as read; it
        // is the later TryDeserialize that has to cope with it.
        var file = data.WriteShared("link.txt", UrlText() + "\n");
        var store = new StringStore();
        var path = GamePayloadFile.ImportIntoStore(store, null, file, null);
        Assert.Equal(UrlText() + "\n", store.Load(path));
        Assert.True(GameRecordIo.TryDeserialize(store.Load(path), out var game, out _));
        Assert.Equal("2,0,-2", SampleGames.Flat(game!.t));
    }

    [Fact]
    public void BadFilesAreSkippedInBulkAndRefusedAlone()
    {
        using var data = new TempDataFolder();
        data.WriteShared("a.json", PayloadText());
        var empty = data.WriteShared("b.txt", "");
        data.WriteShared("c.kolvane.json", "{\"foreign\":true}");
        // Holds a valid game, but the bulk import must pass it over for its .md extension.
        data.WriteShared("d.md", PayloadText());
        var store = new StringStore();

        // Of the four files only a.json counts: b.txt is empty, c.kolvane.json holds no game and
        // d.md has the wrong extension. None of them may stop the run.
        Assert.Equal(1, GamePayloadFile.ImportAllFromShareFolder(store, null, out var imported, data.Path));
        Assert.Equal(new[] { "Rededudude/a" }, imported);
        // The empty file skipped above throws when imported by itself, so a single import never
        // fails silently.
        var ex = Assert.Throws<InvalidOperationException>(() => GamePayloadFile.ImportIntoStore(store, null, empty, null));
        Assert.Equal("File does not contain a valid game record.", ex.Message);
        Assert.Equal("store", Assert.Throws<ArgumentNullException>(() => GamePayloadFile.ImportIntoStore(null, null, empty, null)).ParamName);
    }

    [Fact]
    public void ListingMergesPatternsAndLetterCaseTwins()
    {
        using var data = new TempDataFolder();
        // With no files written yet, the result is an empty list and not an error.
        Assert.Empty(GamePayloadFile.ListSharedGameFiles(data.Path));
        data.WriteShared("b.kolvane.json", "{}");
        data.WriteShared("A.txt", "x");
        // On a file system that ignores letter case this overwrites A.txt, elsewhere it adds a
        // second file. The listing must show one entry in both cases.
        data.WriteShared("a.txt", "x");
        data.WriteShared("c.json", "{}");
        data.WriteShared("notes.md", "x");
        var names = GamePayloadFile.ListSharedGameFiles(data.Path).Select(Path.GetFileName).ToArray();
        // One of the twins, b.kolvane.json and c.json make three. The first of these also ends in
        // .json but must not be listed twice, and notes.md is left out.
        Assert.Equal(3, names.Length);
        // Which twin is kept is left open, hence the comparison without letter case.
        Assert.Equal("a.txt", names[0], ignoreCase: true);
        Assert.Equal(new[] { "b.kolvane.json", "c.json" }, names[1..]);
    }

    [Fact]
    public void LatestImportTakesTheNewestFile()
    {
        using var data = new TempDataFolder();
        Assert.Null(GamePayloadFile.ImportLatestFromShareFolder(new StringStore(), null, data.Path));
        var old = data.WriteShared("old.json", PayloadText());
        var fresh = data.WriteShared("fresh.json", UrlText());
        // The file written first gets the later time, so neither the order of creation nor the
        // current clock can decide the result.
        File.SetLastWriteTimeUtc(old, new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc));
        File.SetLastWriteTimeUtc(fresh, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var store = new StringStore();
        Assert.Equal("x/old", GamePayloadFile.ImportLatestFromShareFolder(store, "x", data.Path));
        // Now both times are equal and old.json must still win over fresh.json. As x/old is taken
        // by the first import, the item becomes x/old_1.
        File.SetLastWriteTimeUtc(fresh, new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal("x/old_1", GamePayloadFile.ImportLatestFromShareFolder(store, "x", data.Path));
    }

    /// <summary>
    /// Leading blanks and an upper-case scheme must not hide a link, and null falls back to the
    /// JSON ending instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("  HTTPS://x", ".txt")]
    [InlineData("{\"a\":1}", ".kolvane.json")]
    [InlineData(null, ".kolvane.json")]
    public void ExtensionFollowsTheContent(string? content, string extension)
    {
        Assert.Equal(extension, GamePayloadFile.GetExportExtension(content));
    }
}
