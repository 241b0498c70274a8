/*
 * Drives the games panel as a player would, by mouse, keys, wheel and touch, and checks the list,
 * the store, the messages and the layout. A test seeds a PanelFixture with paths, opens the panel
 * in save, load or manage mode, and sends input through p.F. It then reads the panel from three
 * sides: p.Panel for state, p.View for widgets and p.Store for what was really written. The list
 * draws just the rows in view, so rows are looked up by path when needed. Layout checks convert
 * widget sizes to window pixels first.
 */
using Kolvane.Core.Exchange;
using Kolvane.Core.GamesTree;
using Kolvane.Core.Store;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;
using MouseButtons = Kolvane.Platform.MouseButtons;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Tests.Screens.GamesPanel;

[Collection(ScreenHostCollection.Name)]
public sealed class GamesPanelTests(OffscreenScreenHost host)
{
    /// <summary>
    /// A missing widget counts as hidden, and so does one whose parent is hidden, whatever its own
    /// flag says.
    /// </summary>
    private static bool Shown(Widget? w) => w is not null && MyraWidgetTree.IsShownInHierarchy(w);

    /// <summary>
    /// DrawnRows is keyed by list index and holds the rows in view, so the path must be listed and
    /// scrolled into view. Fetch the button anew for each click, because the rows are redrawn as
    /// the list changes.
    /// </summary>
    private static Button Row(PanelFixture p, string path)
    {
        var index = p.Panel.List.IndexOf(path);
        Assert.True(index >= 0, path + " is not a row");
        return p.View.DrawnRows[index];
    }

    /// <summary>
    /// Lists the modes by hand; a new mode has to be added here to be covered by the theories.
    /// </summary>
    public static TheoryData<UserGamesTreeMode> Modes => new() { UserGamesTreeMode.Save, UserGamesTreeMode.Load, UserGamesTreeMode.Manage };

    /// <summary>
    /// Opens the panel and steps once, so that widgets are laid out before a test clicks or
    /// measures. The loaded callback matters in load mode alone; the save delegate returns a small
    /// game text that stands for the board.
    /// </summary>
    private static void Open(PanelFixture p, UserGamesTreeMode mode, Action<PuzzleGame, string>? loaded = null)
    {
        switch (mode)
        {
            case UserGamesTreeMode.Save:
                p.Panel.OpenForSave("name", (_, _) => "{\"t\":[[1,1,1]],\"s\":[]}", null, null, null, null);
                break;
            case UserGamesTreeMode.Load:
                p.Panel.OpenForLoad(loaded ?? ((_, _) => { }));
                break;
            default:
                p.Panel.OpenForManage();
                break;
        }

        p.F.Step();
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_shows_its_controls_in_order(UserGamesTreeMode mode)
    {
        using var p = new PanelFixture(host);
        Open(p, mode);
        var v = p.View;
        // The expected visibility comes from the mode table, so this test checks that the view
        // obeys the table.
        var c = GamesPanelModeTable.For(mode);

        Assert.True(p.Panel.IsPanelOpen);
        Assert.Contains("Screen: GamesPanel shown", p.F.ShownLines);
        Assert.Equal(c.PrimaryShown, Shown(v.PrimaryButton));
        Assert.Equal(c.MessageRowShown, Shown(v.MsgRow));
        Assert.Equal(c.NewFolderShown, Shown(v.NewFolderButton));
        Assert.Equal(c.DeleteShown, Shown(v.DeleteButton));
        Assert.Equal(c.RenameShown, Shown(v.RenameButton));
        Assert.Equal(c.MoveHereShown, Shown(v.MoveHereButton));
        Assert.Equal(c.ShareShown, Shown(v.ShareButton));
        Assert.Equal(c.PasteShown, Shown(v.PasteButton));
        // These four stay hidden in each of the three modes, so the expectation is fixed here and
        // not read from the table.
        Assert.False(Shown(v.ExportButton) || Shown(v.ImportButton) || Shown(v.ImportLatestButton) || Shown(v.ImportAllButton));
        Assert.Equal(c.NameEditable, v.NameField!.Enabled);
        // Open passes no save options, and without them there are no kinds to choose from, even in
        // save mode.
        Assert.False(Shown(v.SaveKindSection));
        Assert.Equal(mode == UserGamesTreeMode.Manage ? "Close" : "Cancel", MyraWidgetTree.SelfAndDescendants(v.CancelButton!).OfType<Label>().First().Text);

        // top to bottom: title, folder, list, kinds, name, message row, toolbar, message, cancel, primary
        var order = new Widget?[] { v.Title, v.FolderLabel, v.ListFrame, v.SaveKindSection, v.NameLabel, v.MsgRow, v.Toolbar, v.MessageLabel, v.CancelButton, v.PrimaryButton };
        // Nested widgets are first traced to the content's direct child that holds them. Two in
        // the same row share an index, and a run such as 7, 8, 8 still equals its sorted copy.
        var indexes = order.Select(w => v.Content!.Widgets.IndexOf(TopChild(v.Content!, w!))).ToList();
        Assert.Equal(indexes.Order().ToList(), indexes);

        // the list has the first focus and the rows show the games folder
        Assert.Same(v.ListControl, p.View.Scope!.FocusedControl);
        // Without seeded paths the folder itself is the single row, and having no children it gets
        // no expand button.
        Assert.Equal("TreeRow_Rededudude", Assert.Single(v.DrawnRows).Value.Id);
        Assert.Empty(v.DrawnExpandButtons);
    }

    /// <summary>The panel is taller than a portrait window: scroll it down as a player would.</summary>
    private static void ScrollToBottom(PanelFixture p)
    {
        p.View.Scroll!.ScrollPosition = new Microsoft.Xna.Framework.Point(0, p.View.Scroll.ScrollMaximum.Y);
        p.F.Step();
    }

    /// <summary>
    /// Climbs the parents until it stands directly below content. A widget outside content would
    /// end at its topmost ancestor, for which IndexOf gives -1.
    /// </summary>
    private static Widget TopChild(Container content, Widget w)
    {
        while (w.Parent is not null && !ReferenceEquals(w.Parent, content))
        {
            w = w.Parent;
        }

        return w;
    }

    [Fact]
    public void In_load_mode_a_file_row_enables_load_a_folder_row_disables_it_and_a_double_click_loads()
    {
        // "Rededudude/a/" ends in a slash and becomes an empty folder; "Rededudude/g" becomes a
        // game.
        using var p = new PanelFixture(host, 540, 960, "Rededudude/a/", "Rededudude/g");
        var loaded = new List<string>();
        Open(p, UserGamesTreeMode.Load, (_, path) => loaded.Add(path));
        // Opening the panel picks no game, so there is nothing to load yet.
        Assert.False(p.View.PrimaryButton!.Enabled);

        p.F.Click(Row(p, "Rededudude/g"));
        Assert.True(p.View.PrimaryButton.Enabled);
        Assert.Equal("g", p.View.NameField!.Text);

        p.F.Click(Row(p, "Rededudude/a"));
        Assert.False(p.View.PrimaryButton.Enabled);
        // Picking a folder clears the name, so the field cannot go on naming a game that Load
        // would no longer take.
        Assert.Equal("", p.View.NameField.Text);
        Assert.Empty(loaded);

        // Two clicks running on one file load it, and the callback gets it once. Single clicks
        // further up loaded nothing.
        p.F.Click(Row(p, "Rededudude/g"));
        p.F.Click(Row(p, "Rededudude/g"));
        Assert.Equal(new[] { "Rededudude/g" }, loaded);
        Assert.False(p.Panel.IsShown);
        Assert.Contains("Screen: Board shown", p.F.ShownLines);
    }

    [Fact]
    public void Keys_alone_pick_a_game_and_load_it()
    {
        using var p = new PanelFixture(host, 540, 960, "Rededudude/a/x", "Rededudude/g");
        var loaded = new List<string>();
        Open(p, UserGamesTreeMode.Load, (_, path) => loaded.Add(path));

        // The list starts on the Rededudude row, so one step down reaches the folder a.
        p.F.Press(KeyCode.DownArrow);
        Assert.Equal("Rededudude/a", p.Panel.List.SelectedPath);
        // Return depends on the row: on this folder it opens it, on the game below it loads and
        // closes the panel.
        p.F.Press(KeyCode.Return);
        // The count less one must be 0, so the child has exactly one row after the folder was
        // opened.
        Assert.Equal(0, p.Panel.List.Rows.Count(r => r.Node.FullPath == "Rededudude/a/x") - 1);
        p.F.Press(KeyCode.DownArrow);
        Assert.Equal("Rededudude/a/x", p.Panel.List.SelectedPath);
        p.F.Press(KeyCode.Return);

        Assert.Equal(new[] { "Rededudude/a/x" }, loaded);
        Assert.False(p.Panel.IsShown);
    }

    [Fact]
    public void Manage_file_then_folder_keeps_the_file_for_move_shows_the_hint_and_moves_it()
    {
        using var p = new PanelFixture(host, 540, 960, "Rededudude/a/", "Rededudude/g");
        Open(p, UserGamesTreeMode.Manage);
        p.F.Click(Row(p, "Rededudude/g"));
        // Picking a folder after a game moves the target but keeps the game for the move; Move
        // here needs both.
        p.F.Click(Row(p, "Rededudude/a"));

        Assert.True(p.View.MoveHereButton!.Enabled);
        Assert.Equal("Selected: Rededudude/g. Open another folder and click “Move here” to move it there.", p.Panel.MessageText);
        // The label holds the slash twice, because a single one starts a command in Myra's rich
        // text. MessageText keeps the plain path.
        Assert.Contains("Rededudude//g", p.View.MessageLabel!.Text);

        // In a portrait window the button may lie below the edge, where a click would not reach
        // it.
        ScrollToBottom(p);
        p.F.Click(p.View.MoveHereButton);
        Assert.NotNull(p.Store.Load("Rededudude/a/g"));
        Assert.Equal("Moved to “Rededudude/a/g”.", p.Panel.MessageText);
        // Above 0 means the moved game has a row of its own, so its new folder was opened to show
        // it; -1 would mean it is not listed.
        Assert.True(p.Panel.List.IndexOf("Rededudude/a/g") > 0);
    }

    [Fact]
    public void The_list_keys_come_through_the_router_only_while_the_list_has_the_focus()
    {
        using var p = new PanelFixture(host, 540, 960, "Rededudude/a", "Rededudude/b", "Rededudude/c", "Rededudude/d");
        Open(p, UserGamesTreeMode.Manage);
        p.F.Click(Row(p, "Rededudude/b"));
        p.F.Press(KeyCode.End);
        Assert.Equal("Rededudude/d", p.Panel.List.SelectedPath);
        // Home has to leave the last row, or the PageDown below could pass without moving.
        p.F.Press(KeyCode.Home);
        Assert.NotEqual("Rededudude/d", p.Panel.List.SelectedPath);
        // The few rows here fit one page, so a single PageDown lands on the last one.
        p.F.Press(KeyCode.PageDown);
        Assert.Equal("Rededudude/d", p.Panel.List.SelectedPath);

        // In the name field Delete and End are the field's: no question, the list stays where it was.
        p.F.Click(p.View.NameField!);
        p.F.Press(KeyCode.Home);
        p.F.Press(KeyCode.Delete);
        Assert.False(p.View.IsConfirmVisible);
        Assert.Equal("Rededudude/d", p.Panel.List.SelectedPath);
        Assert.True(StringStoreOps.Exists(p.Store, "Rededudude/d"));
    }

    [Fact]
    public void Delete_on_the_list_asks_first_and_escape_answers_no()
    {
        using var p = new PanelFixture(host, 540, 960, "Rededudude/a/x", "Rededudude/g");
        Open(p, UserGamesTreeMode.Manage);
        p.F.Click(Row(p, "Rededudude/a"));

        p.F.Press(KeyCode.Delete);
        Assert.True(p.View.IsConfirmVisible);
        // The folder question warns about the contents too, as x inside it would go as well.
        Assert.Equal("Delete the folder “Rededudude/a” and everything in it?", p.Panel.ConfirmText);
        // The focus starts on No, so a hasty Return does not delete.
        Assert.Same(MyraDialogControl.For(p.View.ConfirmNoButton!), p.View.ConfirmScope!.FocusedControl);

        // Escape belongs to the question while it is open: it closes that and leaves the panel and
        // the folder as they were.
        p.F.Press(KeyCode.Escape);
        Assert.False(p.View.IsConfirmVisible);
        Assert.True(p.Panel.IsShown);
        Assert.True(StringStoreOps.IsFolder(p.Store, "Rededudude/a"));

        p.F.Press(KeyCode.Delete);
        p.F.Click(p.View.ConfirmYesButton!);
        Assert.False(StringStoreOps.Exists(p.Store, "Rededudude/a"));
        Assert.Equal("“Rededudude/a” deleted.", p.Panel.MessageText);
        // The question held the focus; once it is gone the list must have it back, or the keys
        // would lead nowhere.
        Assert.Same(p.View.ListControl, p.View.Scope!.FocusedControl);
    }

    [Fact]
    public void The_question_grows_with_a_long_path_and_wraps_it()
    {
        // Three parts of 70 letters make a path far wider than the portrait window.
        var longName = new string('n', 70);
        using var p = new PanelFixture(host, 540, 960, "Rededudude/" + longName + "/" + longName + "/" + longName);
        Open(p, UserGamesTreeMode.Manage);
        // Tells the presenter directly, because the game lies in closed folders and has no row to
        // click.
        p.Panel.Presenter.OnTreeNodeSelected(new NodeInfo(longName, false, "Rededudude/" + longName + "/" + longName + "/" + longName));
        p.Panel.Presenter.OnDelete();
        p.F.Step();

        var box = p.View.ConfirmBox!;
        // The box must have grown to 600 units or to within 100 of the panel's width; the next
        // assertion keeps it from growing past the panel.
        Assert.True(box.ActualBounds.Width >= 600 || box.ActualBounds.Width >= p.View.Root!.ActualBounds.Width - 100);
        Assert.True(box.ActualBounds.Width <= p.View.Root!.ActualBounds.Width);
        // The wrapping is done by line breaks in the text itself, so it can be read from the
        // label.
        Assert.Contains("\n", p.View.ConfirmBody!.Text);
        Assert.True(box.ActualBounds.Height > 100);
        p.F.SavePng("games-confirm-long-540x960.png");
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void A_game_pasted_through_the_menu_says_on_the_board_it_came_from_the_clipboard(string language)
    {
        using var p = new PanelFixture(host);
        p.F.Disp.ApplyLanguage(language, persistSettings: false);
        try
        {
            p.F.Press(KeyCode.M);
            p.F.Disp.MenuControllerSCR!.LoadGame();
            p.F.Step();
            Assert.True(p.Panel.IsPanelOpen);
            // The clipboard gets the board's own current game, which makes the paste valid without
            // a seeded store.
            PlatformServices.Clipboard.SetText(GameRecordIo.Serialize(p.F.Ctr.MyGameLogic!.CurrentGame, GameSaveKind.TaskOnly, null, null, Core.Config.GameShareFormat.Base64Url));

            p.F.Press(KeyCode.V, KeyModifiers.Control);
            // The paste has to close the panel, bring back the board and hand over the notice, so
            // a few steps pass before the bar is read.
            p.F.Steps(3);

            // The bar as it stands (EnsureOn would set it up again and end the notice).
            var bar = p.F.Disp.GameObject.FindChild(Kolvane.Game.MessageBar.GameMessageBarController.BarName)!.GetComponent<Kolvane.Game.MessageBar.GameMessageBarController>()!;
            Assert.True(p.F.Disp.GameControllerGO!.ActiveSelf);
            // Null shows that the bar has picked the notice up; it waits on the dispatcher until
            // the board is there to show it.
            Assert.Null(p.F.Disp.PendingBoardNotice);
            // Compared through the localization key, so the one assertion holds for both
            // languages.
            Assert.Equal(Kolvane.Core.Localization.HexLocalization.Get("msg.loaded_from_clipboard"), bar.Notice);
        }
        finally
        {
            p.F.Disp.ApplyLanguage("en", persistSettings: false);
        }
    }

    [Fact]
    public void Ctrl_v_outside_a_field_pastes_in_load_mode()
    {
        using var p = new PanelFixture(host);
        var loaded = new List<string>();
        Open(p, UserGamesTreeMode.Load, (_, path) => loaded.Add(path));
        PlatformServices.Clipboard.SetText(GameRecordIo.Serialize(p.F.Ctr.MyGameLogic!.CurrentGame, GameSaveKind.TaskOnly, null, null, Core.Config.GameShareFormat.Base64Url));

        // The list has the focus after opening, so the shortcut reaches the panel and not a text
        // field.
        p.F.Press(KeyCode.V, KeyModifiers.Control);

        // A pasted game has no store path; the callback gets this fixed word in its place.
        Assert.Equal(new[] { "clipboard" }, loaded);
        Assert.True(p.F.Log.Contains("UserGames: pasted a game"));
    }

    [Fact]
    public void A_save_kind_that_cannot_be_chosen_refuses_clicks_and_return()
    {
        using var p = new PanelFixture(host);
        p.Panel.OpenForSave("n", (_, _) => "x", new SaveGameOptions
        {
            showTaskOnly = true, showWithSolution = true, showWithState = true,
            canSelect = k => k != GameSaveKind.WithSolution,
        }, null, null, null);
        p.F.Step();
        Assert.True(Shown(p.View.SaveKindSection));
        var solution = p.View.KindRow(GameSaveKind.WithSolution)!;

        // The refusal is checked on several ways in: a click here, the control's usable state,
        // which the keyboard relies on, and a direct Select on the group.
        p.F.Click(solution.Toggle);
        Assert.Equal(GameSaveKind.TaskOnly, p.Panel.Presenter.SelectedSaveKind);
        Assert.False(solution.IsOn);
        Assert.False(MyraDialogControl.For(solution.Toggle).IsUsable);
        // Goes past the widget's own input; the group has to leave the chosen kind alone all the
        // same.
        p.View.KindGroup.Select(solution);
        Assert.Equal(GameSaveKind.TaskOnly, p.Panel.Presenter.SelectedSaveKind);
        Assert.True(p.View.KindRow(GameSaveKind.TaskOnly)!.IsOn);

        // A kind that may be chosen still reacts, so the refusals above do not come from a dead
        // group.
        p.F.Click(p.View.KindRow(GameSaveKind.WithState)!.Toggle);
        Assert.Equal(GameSaveKind.WithState, p.Panel.Presenter.SelectedSaveKind);
    }

    [Fact]
    public void Arrow_keys_below_the_view_scroll_the_row_into_view_and_a_resize_keeps_the_selection()
    {
        // Two digits keep the names in order when sorted as text: g02 comes before g10, which g2
        // would not.
        var games = Enumerable.Range(0, 40).Select(i => "Rededudude/g" + i.ToString("D2")).ToArray();
        using var p = new PanelFixture(host, 540, 960, games);
        Open(p, UserGamesTreeMode.Load);
        // Three presses more than the rows in view carry the selection past the lower edge,
        // whatever the row height is.
        var visible = p.Panel.List.VisibleRange().Count;
        for (var i = 0; i < visible + 3; i++)
        {
            p.F.Press(KeyCode.DownArrow);
        }

        var selected = p.Panel.List.SelectedPath!;
        var index = p.Panel.List.IndexOf(selected);
        Assert.True(p.Panel.List.ScrollOffset > 0);
        Assert.True(p.View.DrawnRows.ContainsKey(index));
        // The list keeps its offset as a fraction while the scroll widget takes whole units, so
        // they agree after rounding.
        Assert.Equal((int)Math.Round(p.Panel.List.ScrollOffset), p.View.ListScroll!.ScrollPosition.Y);

        // The new window shows a different number of rows, so the list has to bring the selected
        // one back into view.
        p.F.Resize(1280, 720);
        p.F.Step();
        Assert.Equal(selected, p.Panel.List.SelectedPath);
        Assert.True(p.View.DrawnRows.ContainsKey(p.Panel.List.IndexOf(selected)));
        p.F.SavePng("games-load-scrolled-1280x720.png");
    }

    [Fact]
    public void The_wheel_scrolls_the_list_and_new_rows_are_drawn()
    {
        var games = Enumerable.Range(0, 40).Select(i => "Rededudude/g" + i.ToString("D2")).ToArray();
        using var p = new PanelFixture(host, 540, 960, games);
        Open(p, UserGamesTreeMode.Manage);
        var frame = p.View.ListFrame!;
        var at = frame.ToGlobal(Microsoft.Xna.Framework.Vector2.Zero);
        // Input counts y from the bottom of the window and ToGlobal from the top, so y is turned
        // over: with a height of 960 and a frame at 200, the point 50 below its top is 960 - 250 =
        // 710.
        var point = new System.Numerics.Vector2(at.X + 50, p.F.Height - (at.Y + 50));
        // A negative wheel value scrolls down. The step after it has no wheel, and gives the list
        // time to draw the new rows.
        p.F.Step(new FrameInput { MousePosition = point, Wheel = -3 });
        p.F.Step(new FrameInput { MousePosition = point });

        Assert.True(p.Panel.List.ScrollOffset > 0);
        // Row 0 has left the drawn set, which shows that the rows follow the offset.
        Assert.False(p.View.DrawnRows.ContainsKey(0));
    }

    [Fact]
    public void Dragging_the_scroll_bar_scrolls_the_list_and_new_rows_are_drawn()
    {
        var games = Enumerable.Range(0, 60).Select(i => "Rededudude/g" + i.ToString("D2")).ToArray();
        using var p = new PanelFixture(host, 540, 960, games);
        Open(p, UserGamesTreeMode.Manage);
        var scroll = p.View.ListScroll!;
        var at = scroll.ToGlobal(Microsoft.Xna.Framework.Vector2.Zero);
        var scale = p.F.Desktop.Scale.X;
        // Aims 4 pixels inside the right edge, where the bar is. Bounds are in unscaled units, so
        // the width is multiplied by the desktop's scale before it is added to the window
        // position.
        var x = at.X + scroll.Bounds.Width * scale - 4;
        var top = at.Y + 6;
        // Takes a y measured from the top and gives the point as input expects it, counted from
        // the bottom.
        System.Numerics.Vector2 Screen(float y) => new(x, p.F.Height - y);
        // The pointer arrives first and presses in the next step, as a real one would.
        p.F.Step(new FrameInput { MousePosition = Screen(top) });
        // The press goes in as mouse and as touch at once, and the two must stay in step until the
        // release.
        p.F.Step(new FrameInput { MousePosition = Screen(top), MouseHeld = MouseButtons.Left, MousePressed = MouseButtons.Left, Touches = [new TouchPoint(0, TouchPhase.Began, Screen(top))] });
        // Six moves of 20 pixels, not one jump, so that the drag is seen as a movement with the
        // button held.
        for (var dy = 20; dy <= 120; dy += 20)
        {
            p.F.Step(new FrameInput { MousePosition = Screen(top + dy), MouseHeld = MouseButtons.Left, Touches = [new TouchPoint(0, TouchPhase.Moved, Screen(top + dy))] });
        }

        p.F.Step(new FrameInput { MousePosition = Screen(top + 120), MouseReleased = MouseButtons.Left, Touches = [new TouchPoint(0, TouchPhase.Ended, Screen(top + 120))] });
        p.F.Step();

        Assert.True(p.Panel.List.ScrollOffset > 0);
        Assert.False(p.View.DrawnRows.ContainsKey(0));
        // The first row of the visible range must really be drawn; a moved offset with stale rows
        // would fail here.
        Assert.True(p.View.DrawnRows.ContainsKey(p.Panel.List.VisibleRange().First));
    }

    [Fact]
    public void A_row_under_the_pointer_shows_the_hover_tint()
    {
        using var p = new PanelFixture(host, 540, 960, "Rededudude/g");
        Open(p, UserGamesTreeMode.Load);
        var row = Row(p, "Rededudude/g");
        var at = row.ToGlobal(Microsoft.Xna.Framework.Vector2.Zero);
        var point = new System.Numerics.Vector2(at.X + 40, p.F.Height - (at.Y + 5));
        // The pointer rests for two steps before the hover state is read.
        p.F.Step(new FrameInput { MousePosition = point });
        p.F.Step(new FrameInput { MousePosition = point });

        Assert.True(row.IsMouseInside);
        var tint = Assert.IsType<Myra.Graphics2D.Brushes.SolidBrush>(row.OverBackground).Color;
        var border = Kolvane.Ui.Styles.VantUgUiStyles.ToColor(Kolvane.Ui.Theme.VantUiStyleProvider.Current.FieldBorder.WithAlpha(1f));
        // Hover uses the field border's colour with a lower alpha: red, green and blue must match,
        // and alpha lies between 110 and 120 of 255, so the row shows through.
        Assert.Equal((border.R, border.G, border.B), (tint.R, tint.G, tint.B));
        Assert.InRange(tint.A, 110, 120);
        // An enabled row needs a hover brush different from its resting one, or the pointer would
        // make no visible change.
        Assert.False(row.Enabled && ReferenceEquals(row.Background, row.OverBackground));
    }

    /// <summary>Tab until the widget has the focus (at most once round the panel).</summary>
    private static void TabTo(PanelFixture p, Widget widget)
    {
        // The focus is kept on dialog controls, not on widgets, so the widget's control is what
        // gets compared.
        var target = MyraDialogControl.For(widget);
        for (var i = 0; i < 30 && !ReferenceEquals(p.View.Scope!.FocusedControl, target); i++)
        {
            p.F.Press(KeyCode.Tab);
        }

        Assert.Same(target, p.View.Scope!.FocusedControl);
    }

    /// <summary>
    /// Replaces the whole name by keys: Return starts editing, End puts the caret behind the last
    /// letter, and one Backspace goes out per letter. Without End, letters behind the caret would
    /// remain.
    /// </summary>
    private static void TypeName(PanelFixture p, string text)
    {
        TabTo(p, p.View.NameField!);
        p.F.Press(KeyCode.Return);
        p.F.Press(KeyCode.End);
        // The length is read once before the loop, as the text shrinks with each press; a null
        // text gives 0 presses.
        for (var n = p.View.NameField!.Text?.Length ?? 0; n > 0; n--)
        {
            p.F.Press(KeyCode.Backspace);
        }

        // Letters arrive as the frame's text input, not as key codes; a further step lets the
        // field settle before it is compared.
        p.F.Step(new FrameInput { Text = text });
        p.F.Step();
        Assert.Equal(text, p.View.NameField.Text);
    }

    [Fact]
    public void Keys_alone_rename_move_and_delete_in_manage_mode()
    {
        using var p = new PanelFixture(host, 540, 960, "Rededudude/a/x", "Rededudude/g");
        Open(p, UserGamesTreeMode.Manage);

        // rename the game g to h: pick it on the list, type the name, Rename
        p.F.Press(KeyCode.DownArrow);
        // The folder a is still closed, so its x has no row and the second step down lands on g.
        p.F.Press(KeyCode.DownArrow);
        Assert.Equal("Rededudude/g", p.Panel.List.SelectedPath);
        TypeName(p, "h");
        TabTo(p, p.View.RenameButton!);
        p.F.Press(KeyCode.Return);
        Assert.NotNull(p.Store.Load("Rededudude/h"));
        // The pick follows the game to its new name; the move below depends on that.
        Assert.Equal("Rededudude/h", p.Panel.Presenter.SelectedFilePath);

        // move it into a: back to the list, up to the folder (the game stays picked), Move here
        TabTo(p, p.View.ListFrame!);
        p.F.Press(KeyCode.UpArrow);
        Assert.Equal("Rededudude/a", p.Panel.List.SelectedPath);
        TabTo(p, p.View.MoveHereButton!);
        p.F.Press(KeyCode.Return);
        Assert.NotNull(p.Store.Load("Rededudude/a/h"));

        // delete it: on the list, Delete, then Return on Yes (Tab from No)
        TabTo(p, p.View.ListFrame!);
        // After the move the list stands on the game at its new place, so Delete can follow
        // without another pick.
        Assert.Equal("Rededudude/a/h", p.Panel.List.SelectedPath);
        p.F.Press(KeyCode.Delete);
        Assert.True(p.View.IsConfirmVisible);
        p.F.Press(KeyCode.Tab);
        p.F.Press(KeyCode.Return);
        Assert.Null(p.Store.Load("Rededudude/a/h"));
        Assert.Equal("“Rededudude/a/h” deleted.", p.Panel.MessageText);

        // and a new folder: type its name, New folder
        TypeName(p, "kept");
        TabTo(p, p.View.NewFolderButton!);
        p.F.Press(KeyCode.Return);
        // The folder lands inside a, because a is still the current folder after the game in it
        // was deleted.
        Assert.True(StringStoreOps.IsFolder(p.Store, "Rededudude/a/kept"));
        p.F.SavePng("games-manage-keys-540x960.png");
    }

    [Fact]
    public void A_change_of_language_while_open_relabels_the_panel_and_keeps_its_state()
    {
        using var p = new PanelFixture(host, 540, 960, "Rededudude/g");
        Open(p, UserGamesTreeMode.Manage);
        p.F.Click(Row(p, "Rededudude/g"));
        try
        {
            // The language changes while the panel is open, so the title and the button must be
            // relabelled in place; the selection and the name are not texts of the panel and must
            // survive.
            p.F.Disp.ApplyLanguage("de", persistSettings: false);
            p.F.Step();
            Assert.Equal("Spiele verwalten", p.View.Title!.Text);
            Assert.Equal("Schließen", MyraWidgetTree.SelfAndDescendants(p.View.CancelButton!).OfType<Label>().First().Text);
            Assert.Equal("Rededudude/g", p.Panel.List.SelectedPath);
            Assert.Equal("g", p.View.NameField!.Text);
            Assert.True(p.Panel.IsPanelOpen);
        }
        finally
        {
            p.F.Disp.ApplyLanguage("en", persistSettings: false);
        }
    }

    [Fact]
    public void Closing_after_a_save_fires_the_closed_callback_and_a_quit_hide_does_not()
    {
        using var p = new PanelFixture(host);
        var closed = 0;
        p.Panel.OpenForSave("n", (_, _) => "{\"t\":[[1,1,1]],\"s\":[]}", null, null, null, () => closed++);
        p.F.Step();
        // This way of hiding is for a quit: the panel goes, but the closed callback stays silent,
        // hence 0.
        p.Panel.ForceHideForQuit();
        Assert.Equal(0, closed);

        p.Panel.OpenForSave("n", (_, _) => "{\"t\":[[1,1,1]],\"s\":[]}", null, null, null, () => closed++);
        p.F.Step();
        ScrollToBottom(p);
        p.F.Click(p.View.PrimaryButton!);
        // Both openings count into one variable, so 1 also proves that the first callback was
        // dropped and did not fire late.
        Assert.Equal(1, closed);
        // The bare name n was put into the folder the panel opened on.
        Assert.NotNull(p.Store.Load("Rededudude/n"));
        Assert.False(p.Panel.IsShown);
    }

    [Fact]
    public void Escape_cancels_and_the_board_takes_keys_again()
    {
        using var p = new PanelFixture(host);
        Open(p, UserGamesTreeMode.Manage);
        // The board is deaf while the panel is open; the same question after Escape must give the
        // opposite answer.
        Assert.True(p.F.Disp.IsBlockingGameInputForOverlay());
        p.F.Press(KeyCode.Escape);
        Assert.False(p.Panel.IsShown);
        Assert.False(p.F.Disp.IsBlockingGameInputForOverlay());
    }

    [Fact]
    public void Names_and_paths_show_as_plain_text()
    {
        // The folder's name is chosen so that the slash before it would form "/c[red]", a colour
        // command in Myra's rich text. The doubled slash in the label keeps it readable as a path.
        using var p = new PanelFixture(host, 540, 960, "Rededudude/c[red]x/n");
        Open(p, UserGamesTreeMode.Manage);
        p.F.Click(Row(p, "Rededudude/c[red]x"));
        Assert.Equal("Folder: Rededudude//c[red]x", p.View.FolderLabel!.Text);
    }

    /// <summary>
    /// A row's indent is carried by its label's left padding, so that number tells where the name
    /// starts.
    /// </summary>
    private static float NameLeft(PanelFixture p, string path) =>
        MyraWidgetTree.SelfAndDescendants(Row(p, path)).OfType<Label>().First().Padding.Left;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Names_of_one_depth_start_in_one_column_and_a_child_starts_right_of_its_folder(int width, int height)
    {
        using var p = new PanelFixture(host, width, height, "Rededudude/Puzzles/easy", "Rededudude/empty/", "Rededudude/mine");
        Open(p, UserGamesTreeMode.Manage);
        // Opens the folder by its own button, which is keyed by list index like the rows.
        p.F.Click(p.View.DrawnExpandButtons[p.Panel.List.IndexOf("Rededudude/Puzzles")]);
        Assert.True(p.Panel.List.IndexOf("Rededudude/Puzzles/easy") >= 0);

        // A folder with games (expand button), an empty folder and a game, all at depth 1.
        var folder = NameLeft(p, "Rededudude/Puzzles");
        Assert.Equal(folder, NameLeft(p, "Rededudude/empty"));
        Assert.Equal(folder, NameLeft(p, "Rededudude/mine"));
        Assert.True(NameLeft(p, "Rededudude/Puzzles/easy") > folder, "the game in Puzzles starts left of Puzzles' own name");
        Assert.True(folder > NameLeft(p, "Rededudude"));

        // The name never starts under its folder's expand button.
        var expand = p.View.DrawnExpandButtons[p.Panel.List.IndexOf("Rededudude/Puzzles")];
        // Compares the start of the name with the button's right edge; equal is allowed, since
        // they then just touch.
        Assert.True(folder >= expand.Left + expand.Width!.Value, "the name overlaps the expand button");
        p.F.SavePng($"games-tree-indent-{width}x{height}.png");
    }

    /// <summary>
    /// The widget's box in window pixels. ToGlobal already gives pixels while Bounds are unscaled,
    /// so only the size is multiplied: at scale 2 a width of 100 covers 200 pixels.
    /// </summary>
    private (float Left, float Top, float Right, float Bottom) Box(Widget w)
    {
        var at = w.ToGlobal(Microsoft.Xna.Framework.Vector2.Zero);
        return (at.X, at.Y, at.X + w.Bounds.Width * host.Ui.CanvasScale, at.Y + w.Bounds.Height * host.Ui.CanvasScale);
    }

    /// <summary>
    /// The upper and lower edge in window pixels, counted from the top, for the checks that need no
    /// width.
    /// </summary>
    private (float Top, float Bottom) OnWindow(Widget w)
    {
        var top = w.ToGlobal(Microsoft.Xna.Framework.Vector2.Zero).Y;
        return (top, top + w.Bounds.Height * host.Ui.CanvasScale);
    }

    [Fact]
    public void The_outcome_of_an_action_is_scrolled_into_view_and_an_opening_stays_at_the_top()
    {
        using var p = new PanelFixture(host, 540, 960, "Rededudude/mine");
        // All three kinds shown: the tallest Save panel, which just fits the window.
        p.Panel.OpenForSave("name", (_, _) => "{\"t\":[[1,1,1]],\"s\":[]}", new SaveGameOptions { showTaskOnly = true, showWithSolution = true, showWithState = true }, null, null, null);
        p.F.Step();
        var label = p.View.MessageLabel!;
        // The position before the message; without this 0 the later scroll could have been there
        // from the start.
        Assert.Equal(0, p.View.Scroll!.ScrollPosition.Y);

        // An outcome of many lines (a share failure names a long path) grows the panel past the window's edge.
        var longOutcome = string.Join(" ", Enumerable.Repeat("The file manager could not be started for this folder.", 20));
        // Calls the presenter's message hook directly, which stands in for a real failed action.
        p.Panel.Presenter.ShowMessage!(longOutcome);
        p.F.Step();

        Assert.True(p.View.Scroll.ScrollPosition.Y > 0, "the panel did not scroll: the case tests nothing");
        var (top, bottom) = OnWindow(label);
        Assert.True(top >= 0 && bottom <= p.F.Height, $"the message line is drawn at {top}..{bottom}, outside the window");

        // The panel is used again after closing, so an old scroll position could carry over; the
        // new opening has to start at 0.
        p.Panel.ClosePanel();
        Open(p, UserGamesTreeMode.Save);
        Assert.Equal(0, p.View.Scroll.ScrollPosition.Y);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void Each_caption_stands_on_its_own_field_not_under_the_control_above(int width, int height)
    {
        using var p = new PanelFixture(host, width, height, "Rededudude/mine");
        p.Panel.OpenForSave("name", (_, _) => "x", new SaveGameOptions { showTaskOnly = true, showWithSolution = true, showWithState = true }, null, null, null);
        p.F.Step();
        var v = p.View;
        // Each entry is the control above, the caption, and the field that the caption belongs to,
        // in that order.
        var cases = new (Widget Above, Label Caption, Widget Own)[]
        {
            (v.ListFrame!, v.SaveKindHeader!, v.KindRow(GameSaveKind.TaskOnly)!),
            (v.KindRow(GameSaveKind.WithState)!, v.NameLabel!, v.NameField!),
            (v.NameField!, v.MsgLabel!, v.MsgField!),
        };
        foreach (var (above, caption, own) in cases)
        {
            // Where the caption's text is drawn: its box less the padding above the text.
            var (top, bottom) = OnWindow(caption);
            // The padding above the text separates a caption from the previous control, so
            // distances are taken from the text and not from its box.
            var textTop = top + caption.Padding.Top * host.Ui.CanvasScale;
            var textBottom = textTop + caption.Font!.LineHeight * host.Ui.CanvasScale;
            // A caption reads as its field's when it is nearer to it: 12 above and 4 below passes,
            // 4 above and 12 below fails.
            var gapAbove = textTop - OnWindow(above).Bottom;
            var gapBelow = OnWindow(own).Top - textBottom;
            Assert.True(gapBelow >= 0 && gapBelow < gapAbove, $"{caption.Id}: {gapAbove} from the control above, {gapBelow} from its own");
            Assert.True(bottom <= OnWindow(own).Top, $"{caption.Id} overlaps its field");
        }

        p.F.SavePng($"games-captions-{width}x{height}.png");
    }

    [Theory]
    [InlineData(540, 960, "en")]
    [InlineData(1280, 720, "en")]
    [InlineData(1080, 1920, "en")]
    [InlineData(1280, 720, "ru")]
    [InlineData(1280, 720, "de")]
    public void The_tallest_save_panel_fits_the_window_with_its_save_button(int width, int height, string language)
    {
        using var p = new PanelFixture(host, width, height, "Rededudude/mine");
        // Applied before the panel opens, so the longer labels take part in its first layout.
        p.F.Disp.ApplyLanguage(language, persistSettings: false);
        try
        {
            p.Panel.OpenForSave("name", (_, _) => "x", new SaveGameOptions { showTaskOnly = true, showWithSolution = true, showWithState = true }, null, null, null);
            p.F.Step();
            var v = p.View;
            // No scrolling happens here: each of these must lie wholly between 0 and the window's
            // height as the panel opens.
            foreach (var w in new Widget[] { v.Title!, v.ListFrame!, v.NameField!, v.MsgField!, v.NewFolderButton!, v.ShareButton!, v.CancelButton!, v.PrimaryButton! })
            {
                var (top, bottom) = OnWindow(w);
                Assert.True(top >= 0 && bottom <= p.F.Height, $"{w.Id} is drawn at {top}..{bottom}, outside the {width}x{height} window");
            }

            // The list gave up height for it, yet still shows a few rows.
            Assert.True(v.ListFrame!.Bounds.Height >= 3 * p.Panel.List.RowHeight, "the list is shorter than three rows");
            p.F.SavePng($"games-save-fits-{language}-{width}x{height}.png");
        }
        finally
        {
            p.F.Disp.ApplyLanguage("en", persistSettings: false);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void A_row_is_tall_enough_for_its_name_with_descenders(int width, int height)
    {
        // The letters j, p, g and y reach below the base line, which is where a row that is too
        // low would cut them.
        using var p = new PanelFixture(host, width, height, "Rededudude/Puzzles/jpgy", "Rededudude/Erster Sieg");
        Open(p, UserGamesTreeMode.Load);
        Assert.NotEmpty(p.View.DrawnRows);
        foreach (var row in p.View.DrawnRows.Values)
        {
            var label = MyraWidgetTree.SelfAndDescendants(row).OfType<Label>().First();
            // Line height and padding are in the same unscaled units as the row's height, so no
            // canvas scale is needed.
            var needed = label.Font!.LineHeight + label.Padding.Top + label.Padding.Bottom;
            Assert.True(needed <= row.Height, $"{row.Id}: the name needs {needed} units, the row has {row.Height}: its descenders are cut");
        }
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_focus_ring_of_a_toolbar_button_hugs_it_and_the_gap_stays_outside(UserGamesTreeMode mode)
    {
        using var p = new PanelFixture(host, 540, 960, "Rededudude/mine");
        Open(p, mode);
        var v = p.View;
        // Keeps the buttons this mode shows, in toolbar order; the neighbours compared below
        // depend on that order.
        var shown = new[] { v.NewFolderButton, v.DeleteButton, v.RenameButton, v.MoveHereButton, v.ShareButton, v.PasteButton }
            .Where(b => Shown(b)).Select(b => b!).ToList();
        Assert.NotEmpty(shown);
        foreach (var b in shown)
        {
            // The ring is drawn round the widget's box: a margin inside that box would put the gap inside the ring.
            Assert.Equal(new Myra.Graphics2D.Thickness(0), b.Margin);
        }

        for (var i = 1; i < shown.Count; i++)
        {
            // The ring's box: the widget's box from where it is drawn; the next button is beside it or below it.
            var (a, b) = (Box(shown[i - 1]), Box(shown[i]));
            // The toolbar may wrap, so the larger of the sideways and downward distance counts.
            // With a ending at 300 and b starting at 20 but 10 lower, max(-280, 10) gives 10.
            var gap = Math.Max(b.Left - a.Right, b.Top - a.Bottom);
            Assert.True(gap > 0, $"{shown[i - 1].Id} and {shown[i].Id} touch: the gap between them lies inside a ring");
        }
    }

    [Fact]
    public void A_new_selection_clears_the_last_outcome_so_the_move_hint_shows()
    {
        using var p = new PanelFixture(host, 540, 960, "Rededudude/g");
        Open(p, UserGamesTreeMode.Manage);
        p.Panel.NameFieldValue = "a";
        // Leaves its outcome in the message line, which is what the next selection has to clear.
        p.Panel.Presenter.OnNewFolder();
        Assert.Equal("Folder “Rededudude/a” created.", p.Panel.MessageText);

        const string hint = "Selected: Rededudude/g. Open another folder and click “Move here” to move it there.";
        p.F.Click(Row(p, "Rededudude/g"));
        Assert.Equal(hint, p.Panel.MessageText);
        p.F.Click(Row(p, "Rededudude/a"));
        // Going on to a folder keeps the hint, because g is still the game waiting to be moved.
        Assert.Equal(hint, p.Panel.MessageText);
        Assert.True(p.View.MoveHereButton!.Enabled);
    }
}
