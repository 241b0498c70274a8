/*
 * Exercises the board's controller through BoardFixture, which builds a scene with a game on it:
 * keypad contents, task logging, preset games, hit testing, layout and the fallback for impossible
 * value bounds. Most tests change a setting, feed input or call a controller method, then read
 * cells, the log or MyUserEvent. The first task is already generated when the fixture's
 * constructor returns, so whatever should affect it has to be in place before that.
 */
using System.Numerics;
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Input;
using Kolvane.Game.MessageBar;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Tests.Board;

public class GameControllerScriptTests
{
    /// <summary>
    /// Each triple is x, y, value: a target of 40 at (8, 8), three sources, and a single solution
    /// cell holding 9 at (3, 3).
    /// </summary>
    private const string Task = "{\"t\":[[8, 8, 40]],\"s\":[[4, 5, 1], [4, 6, 2], [5, 5, 3]],\"sol\":[[3, 3, 9]]}";

    /// <summary>
    /// Hidden keys stay in AllCells with an inactive object, so only the active ones are counted.
    /// </summary>
    private static int ShownKeys(BoardFixture b) =>
        b.Ctr.ChoiceFieldScript!.AllCells().Count(c => c.GameObject.ActiveSelf);

    /// <summary>
    /// The minus key makes the difference of one: 20 against 19 keys in Dazazovid, 23 against 22 in
    /// Rededudude.
    /// </summary>
    [Theory]
    [InlineData(GameModeType.Dazazovid, NumberSignMode.AllIntegers, 20)]
    [InlineData(GameModeType.Rededudude, NumberSignMode.AllIntegers, 23)]
    [InlineData(GameModeType.Dazazovid, NumberSignMode.NonNegative, 19)]
    [InlineData(GameModeType.Rededudude, NumberSignMode.PositiveOnly, 22)]
    public void The_keypad_shows_the_keys_of_the_modes_table_and_minus_only_with_negative_numbers(GameModeType mode, NumberSignMode sign, int keys)
    {
        using var b = new BoardFixture(mode, configure: s => s.NumberSignMode = sign);
        Assert.Equal(keys, ShownKeys(b));
        Assert.All(b.Ctr.ChoiceFieldScript!.AllCells().Where(c => c.GameObject.ActiveSelf), c => Assert.Equal(HexaState.Choice, c.MyState));
        Assert.Equal("Undo", b.Key(KeyCode.PageUp).Text);
        Assert.Equal("choice.undo", b.Key(KeyCode.PageUp).Purpose);
    }

    [Fact]
    public void Changing_the_sign_mode_shows_or_hides_the_minus_key_at_once()
    {
        using var b = new BoardFixture();
        b.Settings.NumberSignMode = NumberSignMode.NonNegative;
        // The keypad is refreshed by hand after each write to the setting; the key is then shown
        // or hidden without a new game or a new scene.
        b.Ctr.RefreshChoiceFieldFromSettings();
        Assert.False(b.Key(KeyCode.Minus).GameObject.ActiveSelf);
        b.Settings.NumberSignMode = NumberSignMode.AllIntegers;
        b.Ctr.RefreshChoiceFieldFromSettings();
        Assert.True(b.Key(KeyCode.Minus).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_generated_game_is_logged_by_id_and_level_without_its_solution()
    {
        var before = Environment.GetEnvironmentVariable("KOLVANE_LOG");
        // A value inherited from the shell could switch on debug logging and change the line, so
        // it is cleared before the fixture generates its task.
        Environment.SetEnvironmentVariable("KOLVANE_LOG", null);
        try
        {
            using var b = new BoardFixture();
            var line = b.Log.Lines.Select(l => l.Message).Last(m => m.StartsWith("GameSource: generated level 1 task ", StringComparison.Ordinal));
            // Anchored at both ends, so the line can carry nothing after the twelve hex digits of
            // the id.
            Assert.Matches("^GameSource: generated level 1 task id [0-9a-f]{12}$", line);
        }
        finally
        {
            Environment.SetEnvironmentVariable("KOLVANE_LOG", before);
        }
    }

    [Fact]
    public void A_generated_game_is_logged_with_its_solution_under_debug_logging_and_its_solution_is_not_shown()
    {
        using var b = WithDebugLog(() => new BoardFixture());
        var line = b.Log.Lines.Select(l => l.Message).Last(m => m.StartsWith("GameSource: generated level 1 task ", StringComparison.Ordinal));
        // Under debug logging the rest of the line is the whole game as JSON, which gives the test
        // the solution to compare with the board.
        var game = PuzzleGame.FromJson(line["GameSource: generated level 1 task ".Length..]);
        Assert.NotNull(game.sol);
        var (tx, ty, _) = game.getTarget();
        Assert.Equal(HexaState.Target, b.Cell(tx, ty).MyState);
        // The target is left out because it is shown on the board even if the solution lists it
        // too.
        Assert.All(game.sol!.Where(c => (c[0], c[1]) != (tx, ty)), c => Assert.Equal("", b.Cell(c[0], c[1]).Text));
        Assert.Same(b.Cell(game.getSourceX(0), game.getSourceY(0)), b.Focused);
        Assert.Contains(b.Log.Lines, l => l.Message == "DispatcherScript.SetMainStateGameMode, NewState: <state:InGame, gameMode:Dazazovid>");
    }

    /// <summary>
    /// The same preset is loaded in both modes: cell (3, 3) stays blank in Dazazovid and shows the
    /// solution's 9 in Rededudude.
    /// </summary>
    [Theory]
    [InlineData(GameModeType.Dazazovid, "")]
    [InlineData(GameModeType.Rededudude, "9")]
    public void A_preset_game_is_consumed_and_only_the_creator_sees_its_solution(GameModeType mode, string solutionCell)
    {
        using var b = new BoardFixture(mode, PuzzleGame.FromJson(Task));
        // The pending game is cleared once taken, so the next new game does not load it again.
        Assert.Null(b.Disp.PendingPresetGame);
        Assert.Equal(HexaState.Source, b.Cell(4, 5).MyState);
        Assert.Equal(HexaState.Target, b.Cell(8, 8).MyState);
        Assert.Equal(solutionCell, b.Cell(3, 3).Text);
        // Putting a task on the board records no event.
        Assert.Empty(b.Ctr.MyGameEventContainer.GameEventStack);
    }

    [Fact]
    public void State_cells_of_a_preset_game_are_put_on_the_board_in_player_mode()
    {
        var game = PuzzleGame.FromJson(Task);
        // The state entry puts 7 at (2, 2), while the solution cell at (3, 3) must stay blank.
        game.st = new List<int[]> { new[] { 2, 2, 7 } };
        using var b = new BoardFixture(GameModeType.Dazazovid, game);
        Assert.Equal("7", b.Cell(2, 2).Text);
        Assert.Equal("", b.Cell(3, 3).Text);
    }

    /// <summary>
    /// DecodeWorldPoint returns whether a field was hit and leaves the details in MyUserEvent,
    /// which each call overwrites.
    /// </summary>
    [Fact]
    public void Clicks_on_a_border_count_inside_near_edges_give_no_cell_and_between_the_fields_nothing()
    {
        using var b = new BoardFixture();
        var c = b.Ctr;
        var midY = (c.playFieldBottomBorderY + c.playFieldTopBorderY) / 2;
        Assert.True(c.DecodeWorldPoint(new Vector2(c.playFieldLeftBorderX, midY)));
        Assert.Equal(UserEventType.PLAY_FIELD_CLICKED, c.MyUserEvent.EventType);

        // A corner lies inside the field's rectangle but on no cell: the result is true with a
        // null ClickedCell, so a handler must allow for null.
        Assert.True(c.DecodeWorldPoint(new Vector2(c.playFieldLeftBorderX, c.playFieldTopBorderY)));
        Assert.Equal(UserEventType.PLAY_FIELD_CLICKED, c.MyUserEvent.EventType);
        Assert.Null(c.MyUserEvent.ClickedCell);

        var between = (c.playFieldBottomBorderY + c.choiceFieldTopBorderY) / 2;
        // World y grows upwards, so this shows that there is a gap below the board and that the
        // midpoint really lies between the fields.
        Assert.True(c.playFieldBottomBorderY > c.choiceFieldTopBorderY);
        Assert.False(c.DecodeWorldPoint(new Vector2(0, between)));
        Assert.Equal(UserEventType.NONE, c.MyUserEvent.EventType);
        Assert.False(c.DecodeWorldPoint(new Vector2(c.playFieldRightBorderX + 0.01f, midY)));

        var key = b.Key(KeyCode.Alpha5);
        Assert.True(c.DecodeWorldPoint(key.GameObject.WorldPosition));
        Assert.Equal(UserEventType.CHOICE_FIELD_CLICKED, c.MyUserEvent.EventType);
        Assert.Same(key, c.MyUserEvent.ClickedCfCell);
    }

    [Fact]
    public void A_key_the_table_lacks_is_no_event()
    {
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Task));
        var input = b.Disp.GetInputState();
        // The input state is fed directly, and each Update stands for one frame's keys. S has no
        // key in this mode's table, so the check reports no event.
        input.Update(new FrameInput { KeysDown = [KeyCode.S] }, DateTime.Now);
        Assert.False(b.Ctr.UpdateUserInputCheckEvent());
        input.Update(new FrameInput { KeysDown = [KeyCode.Alpha3] }, DateTime.Now);
        Assert.True(b.Ctr.UpdateUserInputCheckEvent());
        Assert.Same(b.Key(KeyCode.Alpha3), b.Ctr.MyUserEvent.ClickedCfCell);
    }

    [Fact]
    public void A_tall_window_has_no_margins_and_a_wide_one_puts_the_keypad_beside_the_board_on_grey()
    {
        using (var tall = new BoardFixture())
        {
            // The margin object may not exist at all in a tall window; null counts as hidden.
            Assert.False(tall.Ctr.LeftMargin?.ActiveSelf ?? false);
            Assert.False(tall.Ctr.GetArrangement().Landscape);
        }

        using var wide = new BoardFixture(width: 1280, height: 720);
        Assert.True(wide.Ctr.GetArrangement().Landscape);
        var cam = wide.Scene.Camera;
        var play = wide.Ctr.PlayFieldScript!;
        var keypad = wide.Ctr.ChoiceFieldScript!;
        // Borders are in each field's own coordinates: through the field's transform to the screen.
        float ScreenX(Kolvane.Core.Puzzle.FieldScript f, float x) => cam.WorldToScreen(f.GameObject.WorldPosition + f.GameObject.WorldScale * new System.Numerics.Vector2(x, 0)).X;
        Assert.True(ScreenX(play, play.getRightBorderX()) < ScreenX(keypad, keypad.getLeftBorderX()), "the keypad stands right of the board");

        // One grey strip behind the whole window: the fields stand on it.
        var back = wide.Ctr.LeftMargin!;
        Assert.True(back.ActiveSelf);
        Assert.Equal(new Rgba(0.35f, 0.35f, 0.35f, 1), back.GetComponent<Kolvane.Platform.Scene.SpriteRenderer>()!.Color);
        // Position minus and plus half the scale give the strip's edges, which must land on screen
        // x 0 and 1280, the full width of the window.
        Assert.Equal(0, cam.WorldToScreen(back.WorldPosition - back.LocalScale / 2).X, 2);
        Assert.Equal(1280, cam.WorldToScreen(back.WorldPosition + back.LocalScale / 2).X, 2);
        // The left strip alone covers the window, so the right one exists but stays hidden.
        Assert.False(wide.Ctr.RightMargin!.ActiveSelf);
    }

    [Fact]
    public void Resizing_the_window_keeps_the_game_and_cells_stay_where_clicks_find_them()
    {
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Task));
        var cell = b.Cell(2, 3);
        b.Click(cell);
        // A value entered by the player, which must survive the new layout along with the task's
        // own cells.
        b.Type(KeyCode.Alpha7, KeyCode.Return);

        // The size is held both by the platform's screen and by the scene's camera; both have to
        // change before LayOut, or layout and click positions would disagree.
        var screen = (FixedScreen)PlatformServices.Screen;
        (screen.Width, screen.Height) = (1280, 720);
        (b.Scene.Camera.ScreenWidth, b.Scene.Camera.ScreenHeight) = (1280, 720);
        b.Ctr.LayOut();
        Assert.Equal("7", cell.Text);
        Assert.Equal(HexaState.Source, b.Cell(4, 5).MyState);

        var other = b.Cell(6, 2);
        // The click is aimed at the cell's new position, so hit testing has to use the borders of
        // the new layout.
        b.Click(other);
        Assert.Same(other, b.Focused);
        Assert.Equal(other.GameObject.WorldPosition, b.Ctr.FocusLensGO!.WorldPosition);
        var v = b.Ctr.GetVirtualScreenRect();
        var onScreen = b.Scene.Camera.WorldToScreen(other.GameObject.WorldPosition);
        Assert.InRange(onScreen.X, v.Left, v.Right);
        Assert.True(b.Ctr.LeftMargin!.ActiveSelf);
    }

    [Fact]
    public void Value_bounds_no_task_can_meet_fall_back_to_the_defaults_and_the_bar_says_why()
    {
        // No task reaches a target between 5000 and 6000, so the generator falls back to default
        // bounds and logs an error.
        using var b = new BoardFixture(configure: s => (s.MinTargetValue, s.MaxTargetValue) = (5000, 6000));
        Assert.Contains(b.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("default value bounds", StringComparison.Ordinal));
        Assert.True(b.Ctr.MyGameLogic!.CurrentGame.TargetExists());
        // The fallback serves the generator only; the player's own bounds remain in the settings.
        Assert.Equal((5000, 6000), (b.Settings.MinTargetValue, b.Settings.MaxTargetValue));
        var bar = GameMessageBarController.EnsureOn(b.Disp)!;
        Assert.False(string.IsNullOrEmpty(b.Ctr.GeneratorFallbackReason));
        Assert.Equal(b.Ctr.GeneratorFallbackReason, bar.ShownText);
        Assert.Equal(MainStateType.InGame, b.Disp.MainState);

        var english = bar.ShownText;
        // The bar is still showing its message when the language changes, and the text must be
        // translated in place.
        b.Disp.ApplyLanguage("de", persistSettings: false);
        Assert.NotEqual(english, bar.ShownText);
        Assert.Contains("Standardgrenzen", bar.ShownText);
    }

    [Fact]
    public void The_bounds_lent_to_the_generator_for_a_fallback_are_never_announced_as_changed()
    {
        using var b = new BoardFixture(configure: s => (s.MinTargetValue, s.MaxTargetValue) = (5000, 6000));
        var heard = new List<Kolvane.Core.Config.SettingKey>();
        // Subscribed after the fixture's first game, so only the second generation, started by
        // NewGame and run by Step, can be heard.
        b.Disp.SettingChanged += heard.Add;
        b.Disp.SetMainState(MainStateType.NewGame);
        b.Step();
        // Without a fallback in force, the empty list below would prove nothing.
        Assert.False(string.IsNullOrEmpty(b.Ctr.GeneratorFallbackReason));
        Assert.Empty(heard);
        Assert.Equal((5000, 6000), (b.Settings.MinTargetValue, b.Settings.MaxTargetValue));
    }

    /// <summary>
    /// Text is the translated label and Purpose the fixed identifier, so code that looks for a key
    /// should go by Purpose.
    /// </summary>
    [Fact]
    public void A_change_of_language_relabels_the_keypad_without_touching_its_purposes()
    {
        using var b = new BoardFixture();
        var undo = b.Key(KeyCode.PageUp);
        b.Disp.ApplyLanguage("de", persistSettings: false);
        Assert.Equal("Zurück", undo.Text);
        Assert.Equal("choice.undo", undo.Purpose);
        Assert.Equal(HexaState.Choice, undo.MyState);
        // No move has been made yet; pressing the relabelled key must leave the game running.
        b.Press(KeyCode.PageUp);
        Assert.Equal(MainStateType.InGame, b.Disp.MainState);
    }

    // The board's first task is logged while it is built; the variable is set only for that.
    private static T WithDebugLog<T>(Func<T> create)
    {
        var before = Environment.GetEnvironmentVariable("KOLVANE_LOG");
        Environment.SetEnvironmentVariable("KOLVANE_LOG", "debug");
        try
        {
            return create();
        }
        finally
        {
            // Runs even when create throws; a null value removes the variable again, so later
            // tests see the environment as it was.
            Environment.SetEnvironmentVariable("KOLVANE_LOG", before);
        }
    }
}
