/*
 * Drives the menu through an offscreen fixture with simulated clicks and key presses, then checks
 * what the dispatcher, the menu view and the game logic report. A test builds its own
 * ScreenFixture on the injected host and opens the menu with the upper bar's button or the M key.
 * Where loading or saving matters, a FakeGamesPanel is put into GamesPanelFactory before the menu
 * opens; it records the callbacks the menu passes, and the test calls them in the panel's place.
 * Frames are stepped after clicks that start a game, so that the state change can run before the
 * board is read.
 */
using Kolvane.Core.Puzzle;
using Kolvane.Game.Screens.Menu;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Tests.Screens;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because they
/// read static state such as VantDialogInputHub.Instance and PlatformServices.Shell, which tests
/// running side by side would disturb.
/// </summary>
[Collection(ScreenHostCollection.Name)]
public sealed class MenuTests(OffscreenScreenHost host)
{
    /// <summary>
    /// Reads the panel after the click and the shown check, so a menu that fails to open stops the
    /// test here and not as a null reference further on.
    /// </summary>
    private static MenuView OpenMenuByMouse(ScreenFixture f)
    {
        f.Click(f.Disp.UpperMenuControllerSCR!.Bar!.MenuButton!);
        Assert.True(f.Disp.MenuControllerSCR!.IsShown);
        return f.Disp.MenuControllerSCR.Panel!;
    }

    private static string? Text(Button b) => VantUgUiStyles.FirstLabel(b)?.Text;

    /// <summary>
    /// Looks at the widget together with its parents: a button on a hidden screen counts as not
    /// shown, even if nothing was changed on the button itself.
    /// </summary>
    private static bool Shown(Widget w) => MyraWidgetTree.IsShownInHierarchy(w);

    [Fact]
    public void The_upper_bars_menu_button_opens_the_menu_over_a_hidden_board_and_escape_goes_back()
    {
        using var f = new ScreenFixture(host);
        var menu = OpenMenuByMouse(f);
        Assert.False(f.Disp.GameControllerGO!.ActiveSelf);
        f.ShowsInFront("Menu");
        Assert.Equal("Menu", menu.Title!.Text);
        Assert.Equal("New game", Text(menu.NewGameButton!));
        Assert.Equal("Switch to creator mode", Text(menu.CreatorPlayerButton!));
        // Focus may be held in two ways, and either will do: as Myra's keyboard focus on the
        // button, or as the focused control of the topmost dialog scope.
        Assert.True(menu.NewGameButton!.IsKeyboardFocused || Kolvane.Ui.Input.VantDialogInputHub.Instance!.Top!.FocusedControl is not null);
        // The games panel, the tutorial and the about box are all there.
        foreach (var shown in new[] { menu.LoadGameButton!, menu.SaveGameButton!, menu.ManageGamesButton!, menu.TutorialButton!, menu.AboutButton! })
        {
            // The widget's id is the failure message, as the loop would otherwise not tell which
            // button is missing.
            Assert.True(Shown(shown), shown.Id);
        }

        Assert.True(Shown(menu.QuitButton!));
        Assert.True(menu.BackToGameButton!.Enabled);
        f.Picture("menu-540x960");

        f.Press(KeyCode.Escape);
        Assert.False(f.Disp.MenuControllerSCR!.IsShown);
        Assert.True(f.Disp.GameControllerGO.ActiveSelf);
        f.ShowsInFront("Board");
    }

    [Fact]
    public void New_game_from_the_menu_sets_up_a_new_task_on_the_board()
    {
        using var f = new ScreenFixture(host);
        // Kept as JSON text, so that the comparison at the end is about the task's contents. A new
        // Game object holding the same task would not pass.
        var first = f.Ctr.MyGameLogic!.CurrentGame.ToJson();
        var menu = OpenMenuByMouse(f);
        f.Click(menu.NewGameButton!);
        f.Frames(3);
        Assert.True(f.Disp.GameControllerGO!.ActiveSelf);
        Assert.Equal(MainStateType.InGame, f.Disp.MainState);
        Assert.NotEqual(first, f.Ctr.MyGameLogic!.CurrentGame.ToJson());
    }

    [Fact]
    public void The_mode_switch_starts_an_empty_creator_board_and_back_again_a_generated_task()
    {
        using var f = new ScreenFixture(host);
        var menu = OpenMenuByMouse(f);
        f.Click(menu.CreatorPlayerButton!);
        f.Frames(3);
        // Rededudude is the creator mode and Dazazovid the player mode. The creator board has no
        // target yet, while a generated task must have one.
        Assert.Equal(GameModeType.Rededudude, f.Disp.GameMode);
        Assert.False(f.Ctr.MyGameLogic!.CurrentGame.TargetExists());

        menu = OpenMenuByMouse(f);
        // The label names the mode a click leads to, not the current one, so it reads "player"
        // while the creator board is up.
        Assert.Equal("Switch to player mode", Text(menu.CreatorPlayerButton!));
        Assert.True(menu.SaveGameButton!.Enabled); // creator mode can always save (once the panel exists)
        f.Click(menu.CreatorPlayerButton!);
        f.Frames(3);
        Assert.Equal(GameModeType.Dazazovid, f.Disp.GameMode);
        Assert.True(f.Ctr.MyGameLogic!.CurrentGame.TargetExists());
    }

    [Theory]
    [InlineData(MainStateType.InGame, true)]
    [InlineData(MainStateType.OuterGame, false)] // a solved board: back and save are not usable, Escape stays
    public void Back_to_game_and_save_are_usable_only_in_play(MainStateType state, bool usable)
    {
        using var f = new ScreenFixture(host);
        var panel = new FakeGamesPanel();
        f.Disp.MenuControllerSCR!.GamesPanelFactory = () => panel;
        f.Disp.SetMainState(state);
        f.Frames();
        var menu = OpenMenuByMouse(f);
        // The state affects whether a button can be used, not whether it is there: these three
        // stay visible in both cases.
        Assert.True(Shown(menu.LoadGameButton!) && Shown(menu.SaveGameButton!) && Shown(menu.ManageGamesButton!));
        Assert.Equal(usable, menu.BackToGameButton!.Enabled);
        Assert.Equal(usable, menu.SaveGameButton!.Enabled);

        // Escape follows the same rule as the back button. With InGame the menu closes and the
        // board is active again; with OuterGame, usable is false, so the menu must still be shown
        // and the board still inactive.
        f.Press(KeyCode.Escape);
        Assert.Equal(!usable, f.Disp.MenuControllerSCR.IsShown);
        Assert.Equal(usable, f.Disp.GameControllerGO!.ActiveSelf);
    }

    [Fact]
    public void Load_save_and_manage_open_the_games_panel_and_a_loaded_game_comes_on_the_board_without_its_solution()
    {
        using var f = new ScreenFixture(host);
        var panel = new FakeGamesPanel();
        // The factory hands out this one instance however often it is called, so the test can see
        // what the menu asked of it.
        f.Disp.MenuControllerSCR!.GamesPanelFactory = () => panel;
        var menu = OpenMenuByMouse(f);
        // The fake draws nothing over the menu, so the three buttons can be clicked in turn
        // without closing anything in between.
        f.Click(menu.SaveGameButton!);
        Assert.Equal("save", panel.Opened);
        Assert.False(panel.Options!.showWithSolution);
        // The menu passes a function and not finished text, so the record is built when the panel
        // asks for it, with the kind and note chosen there.
        Assert.NotNull(panel.Provider!(Kolvane.Core.Exchange.GameSaveKind.TaskOnly, "note"));
        f.Click(menu.ManageGamesButton!);
        Assert.Equal("manage", panel.Opened);
        f.Click(menu.LoadGameButton!);
        Assert.Equal("load", panel.Opened);

        // Each triple is x, y and value: sources 2 at (4,4) and 3 at (4,5), target 5 at (4,6). The
        // sol entry is there to be dropped on loading, which the last assertion checks.
        var game = PuzzleGame.FromJson("{\"t\":[[4, 6, 5]],\"s\":[[4, 4, 2], [4, 5, 3]],\"sol\":[[4, 6, 5]]}");
        panel.OnLoaded!(game, "Rededudude/a");
        f.Frames(3);
        Assert.True(f.Disp.GameControllerGO!.ActiveSelf);
        // Nothing pending here, together with the text in the bar below, shows that the notice was
        // handed over to the bar and is not still waiting.
        Assert.Null(f.Disp.PendingBoardNotice);
        var bar = f.Disp.GameObject.FindChild(Kolvane.Game.MessageBar.GameMessageBarController.BarName)!.GetComponent<Kolvane.Game.MessageBar.GameMessageBarController>()!;
        Assert.Equal("Loaded Rededudude/a", bar.Notice);
        Assert.Equal(2, f.Ctr.MyGameLogic!.CurrentGame.s!.Count);
        Assert.Null(f.Ctr.MyGameLogic.CurrentGame.sol);
    }

    [Fact]
    public void A_save_is_told_in_the_message_bar_once_the_board_is_in_front_again()
    {
        using var f = new ScreenFixture(host);
        var panel = new FakeGamesPanel();
        f.Disp.MenuControllerSCR!.GamesPanelFactory = () => panel;
        var menu = OpenMenuByMouse(f);
        f.Click(menu.SaveGameButton!);
        panel.OnSaved!("Rededudude/2026/x");
        var bar = Kolvane.Game.MessageBar.GameMessageBarController.EnsureOn(f.Disp)!;
        Assert.Null(bar.Notice); // the menu is still in front
        f.Press(KeyCode.Escape);
        Assert.Equal("Saved as Rededudude/2026/x", bar.Notice);
        f.Frames(300); // five seconds later the task's message is back
        Assert.Null(bar.Notice);
    }

    [Fact]
    public void With_the_keyboard_alone_the_menu_quits_through_its_last_button()
    {
        using var f = new ScreenFixture(host);
        // The recording shell counts quit requests, so the test can run the whole quit without
        // ending the test process.
        var shell = (Kolvane.Platform.Testing.RecordingShell)PlatformServices.Shell;
        f.Press(KeyCode.M);
        f.Press(KeyCode.Tab, KeyModifiers.Shift); // from the first button back round to the last: Quit
        Assert.True(f.Disp.MenuControllerSCR!.Panel!.QuitButton!.IsKeyboardFocused || Kolvane.Ui.Input.VantDialogInputHub.Instance!.Top!.FocusedControl is Kolvane.Ui.Widgets.MyraDialogControl { Widget.Id: "B_Quit" });
        f.Press(KeyCode.Return);
        Assert.False(f.Disp.MenuControllerSCR.IsShown); // the quit hides the screens at once
        // 300 frames for five seconds make 60 frames a second, so 240 frames are 4 s, half a
        // second more than the curtain needs.
        f.Frames(240); // the brand curtain falls and holds for 3.5 s before the end
        Assert.Equal(1, shell.QuitRequests);
    }

    /// <summary>
    /// Remembers what the menu last asked for and the delegates it passed. An opener overwrites
    /// just its own values: after save, manage and load, Opened is "load" while Provider and
    /// OnSaved still come from the save.
    /// </summary>
    private sealed class FakeGamesPanel : IUserGamesPanel
    {
        public string? Opened { get; private set; }

        public Action<PuzzleGame, string>? OnLoaded { get; private set; }

        public Func<Kolvane.Core.Exchange.GameSaveKind, string?, string?>? Provider { get; private set; }

        public Kolvane.Core.Exchange.SaveGameOptions? Options { get; private set; }

        public bool IsOpen => Opened is not null;

        public void OpenForLoad(Action<PuzzleGame, string> onLoaded) => (Opened, OnLoaded) = ("load", onLoaded);

        public void OpenForSave(string defaultName, Func<Kolvane.Core.Exchange.GameSaveKind, string?, string?> jsonProvider, Kolvane.Core.Exchange.SaveGameOptions options, Action<string>? onSaved, string? initialMsg, Action? onClosed) =>
            (Opened, Provider, Options, OnSaved) = ("save", jsonProvider, options, onSaved);

        public Action<string>? OnSaved { get; private set; }

        public void OpenForManage() => Opened = "manage";

        /// <summary>
        /// IsOpen is derived from Opened, so clearing it is what closes the panel. The recorded
        /// callbacks stay and can still be called.
        /// </summary>
        public void ClosePanel() => Opened = null;
    }
}
