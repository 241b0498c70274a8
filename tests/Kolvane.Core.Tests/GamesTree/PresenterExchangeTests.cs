/*
 * Drives the games panel's presenter through sharing, showing the shared file, pasting and
 * importing. PanelDouble supplies the presenter with its clipboard, shell, log, store and share
 * folder. A test usually opens the panel for saving, loading or managing, since the mode decides
 * what a handler will do, then calls the handler and reads the outcome from those doubles and the
 * last message. Tests that need a failing platform replace a member of PlatformServices after
 * PanelDouble is built and before the handler runs.
 */
using Kolvane.Core.Exchange;
using Kolvane.Core.GamesTree;
using Kolvane.Core.Store;
using Kolvane.Platform;

namespace Kolvane.Core.Tests.GamesTree;

public class PresenterExchangeTests
{
    /// <summary>
    /// Fails in the two ways a clipboard can: SetText either throws or returns false, and the
    /// presenter has to treat both alike.
    /// </summary>
    private sealed class RefusingClipboard(bool throws) : IClipboard
    {
        public string GetText() => "";

        public bool SetText(string text) => throws ? throw new InvalidOperationException("no clipboard") : false;
    }

    [Theory]
    [InlineData(Kolvane.Core.Config.GameShareFormat.Classic, "msg.text_copied")]
    [InlineData(Kolvane.Core.Config.GameShareFormat.Base64Url, "msg.link_copied")]
    public void Share_writes_the_file_puts_the_game_on_the_clipboard_and_names_the_folder_without_a_file_manager(
        Kolvane.Core.Config.GameShareFormat format, string messageKey)
    {
        using var p = new PanelDouble();
        var game = Kolvane.Core.Tests.Exchange.SampleGames.WithSolutionAndMessage();
        // The presenter gets the text to share from this provider, so the format under test is
        // fixed here and not by a setting.
        p.OpenSave(SaveGameOptions.ForcedKind(GameSaveKind.WithSolution), provider: (kind, msg) => GameRecordIo.Serialize(game, kind, null, msg, format));
        p.NameField = "to send";

        p.Presenter.OnShare();

        // The extension is worked out from the shared text itself, so the expected file name
        // follows the format without a separate case for each.
        var fileName = "to send" + GamePayloadFile.GetExportExtension(p.Clipboard.Text);
        var file = Path.Combine(p.ShareFolder, fileName);
        Assert.True(File.Exists(file));
        Assert.Equal(File.ReadAllText(file), p.Clipboard.Text);
        // Compares two booleans, so it checks both directions: a Base64Url share must begin with
        // the link prefix and a Classic one must not.
        Assert.Equal(format == Kolvane.Core.Config.GameShareFormat.Base64Url, p.Clipboard.Text.StartsWith(GameShareCodec.ShareUrlPrefix, StringComparison.Ordinal));
        Assert.True(GameRecordIo.TryDeserialize(p.Clipboard.Text, out var read, out _));
        Assert.NotNull(read!.sol);
        // Only an explicit request may start the file manager; the message says where the file is.
        Assert.Empty(p.Shell.RevealedFiles);
        Assert.Equal(PanelDouble.Text(messageKey, "filename", fileName, "folder", p.ShareFolder), p.LastMessage);
        Assert.Equal(file, p.Presenter.LastSharedFile);
        Assert.True(p.Log.Contains("UserGames: shared " + fileName));
        Assert.Equal(0, p.Hides);
    }

    [Fact]
    public void The_share_links_message_begins_link_copied_in_English()
    {
        using var p = new PanelDouble();
        // Pins the actual wording. The other tests look up the expected message by the same key as
        // the presenter, so they would pass with any text.
        Assert.StartsWith("Link copied", PanelDouble.Text("msg.link_copied", "filename", "a", "folder", "b"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clipboard_that_refuses_leaves_the_file_written_and_says_the_game_is_not_on_it(bool throws)
    {
        using var p = new PanelDouble();
        PlatformServices.Clipboard = new RefusingClipboard(throws);
        p.OpenSave();
        p.NameField = "";

        p.Presenter.OnShare();

        // The name field was left empty, so the file falls back to the name "game".
        var file = Path.Combine(p.ShareFolder, "game.kolvane.json");
        Assert.True(File.Exists(file));
        Assert.Equal(PanelDouble.Text("msg.share_not_copied", "filename", "game.kolvane.json", "folder", p.ShareFolder), p.LastMessage);
        // The "shared" log line belongs to a complete share; a written file without the clipboard
        // does not earn it.
        Assert.False(p.Log.Contains("UserGames: shared"));
        Assert.Empty(p.Shell.RevealedFiles);
    }

    /// <summary>
    /// A platform on which no file manager can be started: RevealFile answers false and does not
    /// throw.
    /// </summary>
    private sealed class NoFileManager : IShell
    {
        public bool OpenUrl(string url) => false;

        public bool RevealFile(string path) => false;

        public void Quit()
        {
        }
    }

    [Fact]
    public void Show_file_starts_the_file_manager_on_the_shared_file_only_when_asked_and_names_the_folder_without_one()
    {
        using var p = new PanelDouble();
        p.OpenSave();
        p.NameField = "to show";
        Assert.False(p.Presenter.CanShowSharedFile);
        p.Presenter.OnShowSharedFile(); // nothing shared yet: nothing to show
        Assert.Empty(p.Shell.RevealedFiles);

        p.Presenter.OnShare();
        Assert.Empty(p.Shell.RevealedFiles);
        Assert.True(p.Presenter.CanShowSharedFile);
        p.Presenter.OnShowSharedFile();
        var file = Path.Combine(p.ShareFolder, "to show.kolvane.json");
        // One entry after two calls to OnShowSharedFile, as the call made before sharing did
        // nothing.
        Assert.Equal(new[] { file }, p.Shell.RevealedFiles);

        // The shared file is still remembered, so the next request tries again, gets false from
        // the shell and falls back to a message naming the folder.
        PlatformServices.Shell = new NoFileManager();
        p.Presenter.OnShowSharedFile();
        Assert.Equal(PanelDouble.Text("msg.show_file_failed", "filename", "to show.kolvane.json", "folder", p.ShareFolder), p.LastMessage);

        // A new opening starts without a shared file; a file removed meanwhile is not offered.
        File.Delete(file);
        // Turns false with no presenter call since the deletion, so the file's existence is looked
        // up when asked. The remembered path itself is cleared by the next opening.
        Assert.False(p.Presenter.CanShowSharedFile);
        p.OpenSave();
        Assert.Null(p.Presenter.LastSharedFile);
    }

    [Fact]
    public void Share_needs_a_writer_and_a_clean_name_and_happens_in_save_mode_only()
    {
        using var p = new PanelDouble();
        // Opened without a provider, so there is nothing that could produce a text to share.
        p.Presenter.OpenForSave("x", null, null, null, null, null);
        p.Presenter.OnShare();
        Assert.Equal(PanelDouble.Text("msg.nothing_to_share_no_serializer"), p.LastMessage);

        p.OpenSave();
        p.NameField = "two\nlines";
        p.Presenter.OnShare();
        Assert.Equal(PanelDouble.Text("msg.name_control_chars"), p.LastMessage);
        // Neither refused share got as far as creating the folder, so the checks come before
        // anything is written.
        Assert.False(Directory.Exists(p.ShareFolder));

        p.OpenLoad();
        // Counts messages because LastMessage would still show the earlier refusal, and a repeat
        // of it would go unnoticed.
        var count = p.Messages.Count;
        p.Presenter.OnShare();
        Assert.Equal(count, p.Messages.Count);
        Assert.Empty(p.Shell.RevealedFiles);
    }

    [Fact]
    public void A_pasted_share_link_loads_like_a_stored_game()
    {
        using var p = new PanelDouble();
        p.OpenLoad();
        // Blanks and line breaks around the link, as copying often picks up, must not keep it from
        // being recognised.
        p.Clipboard.Text = "  \n" + GameRecordIo.Serialize(
            Kolvane.Core.Tests.Exchange.SampleGames.WithSolutionAndMessage(), GameSaveKind.TaskOnly, null, null, Kolvane.Core.Config.GameShareFormat.Base64Url) + "\n";

        p.Presenter.OnPasteFromClipboard();

        var (game, path) = Assert.Single(p.Loaded);
        // A pasted game has no path in the store, so the word "clipboard" is handed over in its
        // place.
        Assert.Equal("clipboard", path);
        Assert.Equal("hello", game.msg);
        Assert.Equal(1, p.Hides);
        Assert.True(p.Log.Contains("UserGames: pasted a game"));
    }

    /// <summary>
    /// Each row gives the pasted text, the message key and the reason logged. The two can differ in
    /// detail: a game without targets gets its own message but the general log reason. The last row
    /// is one character over the limit, 4194304 + 1 = 4194305, and its log reason names the length.
    /// </summary>
    public static TheoryData<string, string, string> BadPastes => new()
    {
        { "", "clipboard.empty", "the clipboard holds no text" },
        { "   ", "clipboard.empty", "the clipboard holds no text" },
        { "hello there", "clipboard.no_kolvane", "not a game text" },
        { "{\"t\":[],\"s\":[]}", "clipboard.missing_target", "not a game text" },
        { new string('{', PlatformGameIO.MaxPasteLength + 1), "clipboard.no_kolvane", "text of 4194305 characters is longer than a game can be" },
    };

    [Theory]
    [MemberData(nameof(BadPastes))]
    public void A_paste_that_is_no_game_is_refused_with_its_reason(string clipboard, string key, string reason)
    {
        using var p = new PanelDouble();
        p.OpenLoad();
        p.Clipboard.Text = clipboard;

        p.Presenter.OnPasteFromClipboard();

        Assert.Equal(PanelDouble.Text(key), p.LastMessage);
        Assert.Empty(p.Loaded);
        Assert.Equal(0, p.Hides);
        Assert.True(p.Log.Contains("UserGames: paste refused: " + reason));
        // Pasted text must not end up in the log. The check bites on the "hello there" row; the
        // other rows do not contain those words.
        Assert.DoesNotContain(p.Log.Lines, l => l.Message.Contains("hello there", StringComparison.Ordinal));
    }

    [Fact]
    public void A_long_text_handed_over_by_a_clipboard_callback_is_refused_too()
    {
        using var p = new PanelDouble();
        p.OpenLoad();
        // Calls the handler directly, past OnPasteFromClipboard, so the length limit must hold on
        // this route too. The text is two characters over it.
        p.Presenter.HandlePastedGameJson(new string(' ', PlatformGameIO.MaxPasteLength) + "{}");
        Assert.Equal(PanelDouble.Text("clipboard.no_kolvane"), p.LastMessage);
        Assert.Empty(p.Loaded);
    }

    [Fact]
    public void Imports_from_the_share_folder_land_in_the_import_folder()
    {
        using var p = new PanelDouble();
        p.Presenter.OpenForManage();
        p.Presenter.OnImportLatest();
        // The share folder does not exist yet; that is reported like a folder without files and
        // does not throw.
        Assert.Equal(PanelDouble.Text("msg.no_files_in", "path", GamePayloadFile.GetShareFolderPath()), p.LastMessage);
        Assert.True(StringStoreOps.IsFolder(p.Store, "Rededudude/import"));

        var text = GameRecordIo.Serialize(Kolvane.Core.Tests.Exchange.SampleGames.Task(), GameSaveKind.TaskOnly, null, null, Kolvane.Core.Config.GameShareFormat.Classic);
        Directory.CreateDirectory(p.ShareFolder);
        File.WriteAllText(Path.Combine(p.ShareFolder, "Puzzle.kolvane.json"), text);
        File.WriteAllText(Path.Combine(p.ShareFolder, "bad.txt"), "nothing");
        // "Latest" goes by the write time: set both, or two writes a clock tick apart make bad.txt the newest.
        var now = DateTime.UtcNow;
        File.SetLastWriteTimeUtc(Path.Combine(p.ShareFolder, "bad.txt"), now.AddMinutes(-5));
        File.SetLastWriteTimeUtc(Path.Combine(p.ShareFolder, "Puzzle.kolvane.json"), now);

        p.Presenter.OnImportLatest();
        // The whole ".kolvane.json" ending is dropped from the stored name, and the imported game
        // becomes the selection.
        Assert.Equal("Rededudude/import/Puzzle", p.Presenter.SelectedFilePath);
        Assert.Equal(PanelDouble.Text("msg.imported", "path", "Rededudude/import/Puzzle"), p.LastMessage);

        p.Presenter.OnImportAll();
        // Two files lie in the folder but the count is 1, because bad.txt holds no game and is
        // passed over.
        Assert.Equal(PanelDouble.Text("msg.imported_count", "count", 1, "path", "Rededudude/import"), p.LastMessage);
        // Puzzle is taken by the first import, so the second copy is stored as Puzzle_1 and the
        // existing game is not overwritten.
        Assert.Equal(text, p.Store.Load("Rededudude/import/Puzzle_1"));
        Assert.Null(p.Presenter.SelectedFilePath);
        // The imports have been saved as well: the stored JSON matches the store in memory.
        Assert.Equal(StringStoreJson.ToJson(p.Store), p.StoredJson);
    }
}
