/*
 * Plays whole sessions of the game by key and mouse to check that saved, authored and shared games
 * come back as they were. Each test starts a BoardDriver on its own TempDir through Start, so that
 * folder is what carries games from one start to the next. The path is the same each time: M opens
 * the menu, the menu opens the save or load panel, and the panel closes when its work is done.
 * Task turns a game into a string that is taken before the board changes and compared again after
 * the load. RunUntil steps frames until the wanted game is on the board, and the checks after it
 * rely on that wait.
 */
using Kolvane.Core.Exchange;
using Kolvane.Core.GamesTree;
using Kolvane.Core.Puzzle;
using Kolvane.Platform;
using Kolvane.Platform.Testing;
using static Kolvane.Desktop.Tests.EndToEnd.GamesDriver;

namespace Kolvane.Desktop.Tests.EndToEnd;

[Collection(WindowCollection.Name)]
public class SavedGamesEndToEndTests
{
    /// <summary>
    /// Joins the t cells, a bar and the s cells: t of [4,6,5] with s of [3,4,6] and [3,6,3] gives
    /// "4,6,5|3,4,6;3,6,3". Cell order counts. sol and msg are left out, so a game still matches
    /// after its solution was dropped on loading.
    /// </summary>
    private static string Task(Kolvane.Core.Puzzle.Game g) => SampleTask(g.t) + "|" + SampleTask(g.s);

    /// <summary>
    /// A null list gives the same empty string as a list without cells. Only the first three
    /// numbers of a cell are compared, and a shorter cell is written as it is.
    /// </summary>
    private static string SampleTask(IEnumerable<int[]>? cells) => cells is null ? "" : string.Join(";", cells.Select(c => string.Join(",", c.Take(3))));

    /// <summary>
    /// The first driver is disposed before the second starts on the same folder with a new
    /// clipboard and shell, so the game can only come back from what was stored in that folder.
    /// </summary>
    [Fact]
    public void A_won_task_saved_with_its_solution_under_a_typed_name_loads_after_a_restart()
    {
        using var dir = new TempDir();
        string task;
        using (var d = Start("games-save-solution", dir.Path, new MemoryClipboard(), new RecordingShell()))
        {
            // Read before the win, because the restarted game is compared with it long after this
            // driver is gone.
            task = Task(d.CurrentGame);
            WinWithKeys(d);
            Assert.Equal(MainStateType.OuterGame, d.Disp.MainState);
            // The overlay is dereferenced right after these frames, so one that has not appeared
            // by then ends the test in a null reference, not in a failed assertion.
            d.Host.RunFrames(12);
            var overlay = d.Ctr.CurrentEndOfGame!.Overlay!;
            d.Click(overlay.SaveSolutionButton!);

            var panel = Panel(d);
            Assert.True(panel.IsPanelOpen);
            Assert.Equal(UserGamesTreeMode.Save, panel.Mode);
            // Saving from the end-of-game overlay already settles the kind, so the section that
            // offers a choice of kind stays hidden. The menu's save button shows it, as the next
            // test checks.
            Assert.False(Kolvane.Ui.Widgets.MyraWidgetTree.IsShownInHierarchy(panel.PanelView!.SaveKindSection!));
            d.Save("01-save-solution-panel");
            ReplaceText(d, panel.PanelView.NameField!, "my solution");
            ScrollPanelDown(d);
            d.Save("02-named");
            d.Click(panel.PanelView.PrimaryButton!);

            Assert.False(panel.IsShown);
            Assert.True(d.Disp.MenuControllerSCR!.IsShown);
            d.Save("03-menu-after-save");
        }

        // The other seed makes the restarted game begin with a different task. With the same task
        // the final comparison would pass even if nothing had been loaded, which the NotEqual
        // below rules out.
        using (var d = Start("games-load-after-restart", dir.Path, new MemoryClipboard(), new RecordingShell(), seed: 99))
        {
            Assert.NotEqual(task, Task(d.CurrentGame));
            d.Press(KeyCode.M);
            Assert.True(d.Disp.MenuControllerSCR!.IsShown);
            d.Click(d.Disp.MenuControllerSCR.Panel!.LoadGameButton!);
            var panel = Panel(d);
            Assert.Equal(UserGamesTreeMode.Load, panel.Mode);
            d.Save("01-load-panel");
            var row = Row(d, "Rededudude/my solution");
            d.Click(row);
            // The second click on the row loads the game. The row is looked up again, so the test
            // does not depend on the first click leaving the same widget in place.
            d.Click(Row(d, "Rededudude/my solution"));

            // Waits for the panel to close as well as for InGame, since the state alone would not
            // show that the load went through.
            Assert.True(d.Host.RunUntil(() => d.Disp.MainState == MainStateType.InGame && !panel.IsShown, 30));
            Assert.Equal(task, Task(d.CurrentGame));
            // In player mode a loaded game shows no solution.
            Assert.Null(d.CurrentGame.sol);
            Assert.True(d.Disp.GameControllerGO!.ActiveSelf);
            d.Save("02-loaded");
        }
    }

    [Fact]
    public void Entries_saved_in_player_mode_come_back_with_the_game()
    {
        using var dir = new TempDir();
        using var d = Start("games-entries", dir.Path, new MemoryClipboard(), new RecordingShell());
        var task = Task(d.CurrentGame);
        // An entry that does not win: an empty cell outside the solution, with a value of its own.
        var taken = d.CurrentGame.sol!.Concat(d.CurrentGame.s).Concat(d.CurrentGame.t).Select(c => (c[0], c[1])).ToHashSet();
        // First throws when no cell qualifies, so the test stops here and never types over a cell
        // of the task. Cells are matched by position only: [4,6,5] in any of the three lists makes
        // (4, 6) taken.
        var free = d.Ctr.PlayFieldScript!.AllCells().First(c => c.GameObject.ActiveSelf && !taken.Contains((c.X, c.Y)) && c.Text == "");
        var step = new[] { free.X, free.Y, 7 };
        EnterWithKeys(d, step[0], step[1], step[2]);
        // Still InGame means the 7 did not end the game, so the save below is of an unfinished
        // one.
        Assert.Equal(MainStateType.InGame, d.Disp.MainState);
        d.Press(KeyCode.M);
        d.Save("00-menu");
        d.Click(d.Disp.MenuControllerSCR!.Panel!.SaveGameButton!);
        var panel = Panel(d);
        var view = panel.PanelView!;
        Assert.True(Kolvane.Ui.Widgets.MyraWidgetTree.IsShownInHierarchy(view.SaveKindSection!));
        // In player mode an unfinished game can be saved with its entries but not with its
        // solution; the row for that is offered in creator mode, where the authoring test clicks
        // it.
        Assert.False(Kolvane.Ui.Widgets.MyraWidgetTree.IsShownInHierarchy(view.KindRow(GameSaveKind.WithSolution)!));
        d.Click(view.KindRow(GameSaveKind.WithState)!.Toggle);
        Assert.Equal(GameSaveKind.WithState, panel.Presenter.SelectedSaveKind);
        ReplaceText(d, view.NameField!, "half done");
        d.Save("01-save-entries");
        ScrollPanelDown(d);
        d.Click(view.PrimaryButton!);
        Assert.False(panel.IsShown);

        // A new game from the menu wipes the board; loading brings task and entry back.
        Assert.True(d.Disp.MenuControllerSCR.IsShown);
        d.Click(d.Disp.MenuControllerSCR.Panel!.NewGameButton!);
        // The changed task is part of the condition because InGame may still hold from the old
        // game when the click returns.
        Assert.True(d.Host.RunUntil(() => d.Disp.MainState == MainStateType.InGame && Task(d.CurrentGame) != task, 30));
        d.Host.RunFrames(3);
        // Shows that the 7 has left the cell before the load. Otherwise the last comparison could
        // pass on a leftover.
        Assert.NotEqual(step[2].ToString(System.Globalization.CultureInfo.InvariantCulture), d.Cell(step[0], step[1]).Text);
        d.Press(KeyCode.M);
        d.Click(d.Disp.MenuControllerSCR.Panel!.LoadGameButton!);
        d.Click(Row(d, "Rededudude/half done"));
        // One click and Return load the game here, the keyboard counterpart of the second click in
        // the restart test.
        d.Press(KeyCode.Return);
        // panel was fetched for saving and is watched here for loading, so this relies on both
        // modes using one panel object.
        Assert.True(d.Host.RunUntil(() => d.Disp.MainState == MainStateType.InGame && !panel.IsShown, 30));
        Assert.Equal(task, Task(d.CurrentGame));
        Assert.Equal(step[2].ToString(System.Globalization.CultureInfo.InvariantCulture), d.Cell(step[0], step[1]).Text);
        d.Save("02-entries-back");
    }

    [Fact]
    public void A_task_authored_in_creator_mode_is_saved_with_its_solution_and_won_in_player_mode()
    {
        using var dir = new TempDir();
        using var d = Start("games-creator", dir.Path, new MemoryClipboard(), new RecordingShell(), mode: "creator");
        Mark(d, 4, 4, KeyCode.Alpha2, KeyCode.S);
        Mark(d, 4, 5, KeyCode.Alpha3, KeyCode.S);
        // This cell gets a value but neither the S nor the T key. It is the one that becomes the
        // solution: player mode shows it empty, and entering the 5 again wins.
        d.Click(d.Cell(4, 6));
        d.Press(KeyCode.Alpha5);
        d.Press(KeyCode.Return);
        Mark(d, 4, 7, KeyCode.Alpha8, KeyCode.T);

        d.Press(KeyCode.M);
        d.Click(d.Disp.MenuControllerSCR!.Panel!.SaveGameButton!);
        var panel = Panel(d);
        var view = panel.PanelView!;
        d.Click(view.KindRow(GameSaveKind.WithSolution)!.Toggle);
        Assert.Equal(GameSaveKind.WithSolution, panel.Presenter.SelectedSaveKind);
        ReplaceText(d, view.NameField!, "authored");
        ScrollPanelDown(d);
        d.Click(view.PrimaryButton!);
        Assert.False(panel.IsShown);
        // Reads the stored record itself. With a solution proven to be in it, the null sol after
        // loading is the work of player mode and not of a save that lost it.
        Assert.True(GameRecordIo.TryDeserialize(d.Disp.MyUserConf.MyUserGames.Load("Rededudude/authored"), out var stored, out _));
        Assert.NotEmpty(stored!.sol!);

        // To player mode (a new generated game), then load the authored task: no solution on the board.
        d.Press(KeyCode.M);
        d.Click(d.Disp.MenuControllerSCR.Panel!.CreatorPlayerButton!);
        // The mode is checked too, because InGame alone can already be true on the creator board.
        Assert.True(d.Host.RunUntil(() => d.Disp.GameMode == GameModeType.Dazazovid && d.Disp.MainState == MainStateType.InGame, 30));
        d.Host.RunFrames(3);
        d.Press(KeyCode.M);
        d.Click(d.Disp.MenuControllerSCR.Panel!.LoadGameButton!);
        d.Save("00-load-panel");
        d.Click(Row(d, "Rededudude/authored"));
        d.Click(Row(d, "Rededudude/authored"));
        Assert.True(d.Host.RunUntil(() => d.Disp.MainState == MainStateType.InGame && !panel.IsShown, 30));
        d.Host.RunFrames(3);
        Assert.Null(d.CurrentGame.sol);
        Assert.Equal("", d.Cell(4, 6).Text);
        d.Save("01-authored-in-player-mode");

        // The loaded game has no sol, yet the authored value must still win, so winning does not
        // depend on the solution being shown.
        d.Click(d.Cell(4, 6));
        d.Press(KeyCode.Alpha5);
        d.Press(KeyCode.Return);
        Assert.True(d.Host.RunUntil(() => d.Disp.MainState == MainStateType.OuterGame, 30));
        d.Save("02-won");
    }

    /// <summary>
    /// A shell that cannot reveal files: it notes each path it is asked for and answers false,
    /// which makes the panel fall back to naming the folder in its message.
    /// </summary>
    private sealed class NoFileManager : IShell
    {
        public List<string> Asked { get; } = new();

        public bool OpenUrl(string url) => false;

        public bool RevealFile(string path)
        {
            Asked.Add(path);
            return false;
        }

        public void Quit()
        {
        }
    }

    [Fact]
    public void Share_puts_the_game_on_the_clipboard_names_its_folder_and_a_pasted_link_loads()
    {
        using var dir = new TempDir();
        var clipboard = new MemoryClipboard();
        var shell = new RecordingShell();
        using var d = Start("games-share", dir.Path, clipboard, shell);
        var task = Task(d.CurrentGame);
        d.Press(KeyCode.M);
        d.Click(d.Disp.MenuControllerSCR!.Panel!.SaveGameButton!);
        var panel = Panel(d);
        ReplaceText(d, panel.PanelView!.NameField!, "to a friend");
        ScrollPanelDown(d);
        d.Click(panel.PanelView.ShareButton!);

        var file = Path.Combine(dir.Path, "data", "SharedGames", "to a friend.kolvane.json");
        Assert.True(File.Exists(file));
        Assert.Empty(shell.RevealedFiles); // the file manager only on an explicit request
        // File and clipboard carry the same text, so a friend can be given either.
        Assert.Equal(File.ReadAllText(file), clipboard.Text);
        Assert.Equal($"The game text is on the clipboard. The file to a friend.kolvane.json is in the folder {Path.GetDirectoryName(file)}.", panel.MessageText);
        d.Save("01-shared");
        d.Press(KeyCode.Escape);

        // A friend's link on the clipboard: Load, Ctrl+V.
        clipboard.Text = "  " + GameRecordIo.Serialize(d.CurrentGame, GameSaveKind.TaskOnly, null, "from a friend", Kolvane.Core.Config.GameShareFormat.Base64Url) + "\n";
        Assert.True(d.Disp.MenuControllerSCR.IsShown);
        // The link was built from the current game before this click replaces it. The board then
        // differs from the link, and a paste that did nothing would be noticed.
        d.Click(d.Disp.MenuControllerSCR.Panel!.NewGameButton!);
        Assert.True(d.Host.RunUntil(() => d.Disp.MainState == MainStateType.InGame && Task(d.CurrentGame) != task, 30));
        d.Host.RunFrames(3);
        d.Press(KeyCode.M);
        d.Click(d.Disp.MenuControllerSCR.Panel!.LoadGameButton!);
        d.Save("01b-load-panel");
        // The clipboard text has blanks in front and a line break behind, so the paste also has to
        // cope with the white space around a copied link.
        d.Press(KeyCode.V, KeyModifiers.Control);
        Assert.True(d.Host.RunUntil(() => d.Disp.MainState == MainStateType.InGame && !panel.IsShown, 30));
        Assert.Equal(task, Task(d.CurrentGame));
        Assert.Equal("from a friend", d.CurrentGame.msg);
        d.Save("02-pasted");
    }

    [Fact]
    public void In_the_link_format_share_copies_the_link_says_link_copied_and_writes_the_file()
    {
        using var dir = new TempDir();
        var clipboard = new MemoryClipboard();
        var shell = new NoFileManager();
        using var d = Start("games-share-link", dir.Path, clipboard, shell);
        // Set before Share is clicked, because the format decides both the clipboard text and the
        // file's extension.
        d.Disp.MyGameSettings.ShareFormat = Kolvane.Core.Config.GameShareFormat.Base64Url;
        var task = Task(d.CurrentGame);
        d.Press(KeyCode.M);
        d.Click(d.Disp.MenuControllerSCR!.Panel!.SaveGameButton!);
        var panel = Panel(d);
        ReplaceText(d, panel.PanelView!.NameField!, "for anna");
        ScrollPanelDown(d);
        d.Click(panel.PanelView.ShareButton!);

        // The extension follows from the shared text, so the name can only be worked out after the
        // click has filled the clipboard.
        var fileName = "for anna" + Kolvane.Core.Exchange.GamePayloadFile.GetExportExtension(clipboard.Text);
        var file = Path.Combine(dir.Path, "data", "SharedGames", fileName);
        Assert.True(File.Exists(file));
        Assert.Empty(shell.Asked);
        Assert.StartsWith(Kolvane.Core.Exchange.GameShareCodec.ShareUrlPrefix, clipboard.Text, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllText(file), clipboard.Text);
        Assert.True(GameRecordIo.TryDeserialize(clipboard.Text, out var shared, out _));
        Assert.Equal(task, Task(shared!));
        Assert.StartsWith("Link copied.", panel.MessageText, StringComparison.Ordinal);
        d.Save("01-link-copied");

        // Show file, by mouse: the file manager is asked now; without one the message names the folder.
        Assert.True(panel.PanelView.ShowFileButton!.Visible);
        d.Click(panel.PanelView.ShowFileButton);
        // One request with the full path, and made only by this click: the list was still empty
        // after Share.
        Assert.Equal(new[] { file }, shell.Asked);
        Assert.Equal($"No file manager could be started. The file {fileName} is in the folder {Path.GetDirectoryName(file)}.", panel.MessageText);
        d.Save("02-show-file-failed");
    }

    /// <summary>
    /// Return enters the digit first; the role key then goes to the same cell, which is still
    /// selected because nothing else was clicked.
    /// </summary>
    private static void Mark(BoardDriver d, int x, int y, KeyCode digit, KeyCode role)
    {
        d.Click(d.Cell(x, y));
        d.Press(digit);
        d.Press(KeyCode.Return);
        d.Press(role);
    }
}
