using Kolvane.Core.Puzzle;
using Kolvane.Game.EndOfGame;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Tests.EndOfGame;

public class EndOfGameTests
{
    // Two sources at the bottom of column 4; every cell above is the sum of the two below it, up to the target 21.
    private const string Chain = "{\"t\":[[4, 6, 21]],\"s\":[[4, 0, 1], [4, 1, 2]]}";

    // The smallest win: the target follows from the two sources directly.
    private const string Direct = "{\"t\":[[4, 3, 5]],\"s\":[[4, 1, 2], [4, 2, 3]]}";

    // Slightly more than one blink period per frame: every frame takes exactly one step of the sweep.
    private const double Period = 0.1001;

    /// <summary>
    /// Fills the four cells between the sources and the target: 1+2=3, 2+3=5, 3+5=8 and 5+8=13,
    /// which leaves 8+13=21 for the target. It returns right after the winning frame, with the
    /// first step of the sweep already taken. The caller disposes the fixture.
    /// </summary>
    private static BoardFixture WinChain()
    {
        var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Chain));
        Enter(b, 4, 2, KeyCode.Alpha3);
        Enter(b, 4, 3, KeyCode.Alpha5);
        Enter(b, 4, 4, KeyCode.Alpha8);
        // Three right values are no win while (4, 5) is still empty; this catches a win declared
        // too early.
        Assert.Equal(MainStateType.InGame, b.Disp.MainState);
        Enter(b, 4, 5, KeyCode.Alpha1, KeyCode.Alpha3);
        return b;
    }

    /// <summary>
    /// Focuses the cell with a click, types the digits and commits them with Return. The commit
    /// goes through Step because Press would add a quiet frame after it, and it lasts one Period so
    /// that a winning entry shows exactly step 1 of the sweep on return.
    /// </summary>
    private static void Enter(BoardFixture b, int x, int y, params KeyCode[] digits)
    {
        b.Click(b.Cell(x, y));
        b.Type(digits);
        b.Step(new FrameInput { KeysDown = [KeyCode.Return] }, Period);
    }

    [Fact]
    public void The_last_right_value_wins_sweeps_the_path_from_the_sources_and_blinks_the_target()
    {
        using var b = WinChain();
        Assert.Equal(MainStateType.OuterGame, b.Disp.MainState);
        var seq = b.Ctr.CurrentEndOfGame!;
        // The path holds the entered cells in order from the sources to the target; the sources
        // and the target are not part of it.
        var path = seq.Routine!.PathAsList.Select(c => (c.X, c.Y)).ToArray();
        Assert.Equal(new[] { (4, 2), (4, 3), (4, 4), (4, 5) }, path);
        var colours = b.Settings.EndOfGameChangingColorList;
        var target = b.Cell(4, 6);
        // This first entry is step 1, taken in the winning frame; the six frames below add steps 2
        // to 7.
        var visible = new List<bool> { target.IsVisible };
        Assert.Equal(colours[0], b.Cell(4, 2).RendererBg2!.Color);
        for (var i = 0; i < 6; i++)
        {
            b.Step(seconds: Period);
            visible.Add(target.IsVisible);
        }

        // Step 5 recolours the first path cell with the second colour; the target hides at step 1, shows at 4, hides at 7.
        Assert.Equal(colours[1], b.Cell(4, 2).RendererBg2!.Color);
        // With four path cells, steps 1 to 4 paint the first colour and steps 5 to 8 the second,
        // so after step 7 the last cell still waits for its turn.
        Assert.Equal(colours[0], b.Cell(4, 5).RendererBg2!.Color);
        Assert.Equal(new[] { false, false, false, true, true, true, false }, visible);
        Assert.True(seq.Overlay!.IsVisible);
        Assert.True(b.Disp.IsBlockingGameInputForOverlay());
        Assert.True(b.Ctr.GameObject.FindChild(EndOfGameCOR.EffectName)!.ActiveSelf);
    }

    [Fact]
    public void New_game_restores_every_colour_shows_the_target_hides_the_effect_and_sets_up_a_game_of_the_same_mode()
    {
        using var b = WinChain();
        b.Step(seconds: Period);
        var seq = b.Ctr.CurrentEndOfGame!;
        var cells = seq.Routine!.PathAsList.ToList();
        var target = b.Cell(4, 6);
        var effect = b.Ctr.GameObject.FindChild(EndOfGameCOR.EffectName)!;

        seq.Overlay!.ClickNewGame();
        foreach (var c in cells)
        {
            Assert.Equal(b.Settings.GetLook(c.MyState).Bg2Color, c.RendererBg2!.Color);
        }

        Assert.True(target.IsVisible);
        Assert.False(effect.ActiveSelf);
        Assert.False(seq.Overlay.IsVisible);
        Assert.Equal(MainStateType.NewGame, b.Disp.MainState);

        b.Step();
        Assert.Equal(MainStateType.InGame, b.Disp.MainState);
        Assert.Equal(GameModeType.Dazazovid, b.Disp.GameMode);
        Assert.False(target.Exists);
        Assert.Null(b.Ctr.CurrentEndOfGame);
        Assert.True(b.Log.Contains("GameSource: generated level 1 task "));
    }

    [Fact]
    public void The_win_plays_and_then_rests_so_that_a_won_board_changes_nothing_on_screen()
    {
        using var b = WinChain();
        var won = b.Clock.Time;
        var seq = b.Ctr.CurrentEndOfGame!;
        var effect = b.Ctr.GameObject.FindChild(EndOfGameCOR.EffectName)!;
        var celebration = effect.GetComponent<EndOfGameCelebration>()!;
        var target = b.Cell(4, 6);

        // While it plays the picture changes at most at the effect's frame rate, and keeps changing.
        var changedFrames = 0;
        // Sixty frames of 1/60 make one second. Comparing the version around a step counts a frame
        // once, however many changes it holds.
        for (var i = 0; i < 60; i++)
        {
            var before = SceneChanges.Version;
            b.Step();
            changedFrames += SceneChanges.Version != before ? 1 : 0;
        }

        Assert.InRange(changedFrames, 20, 30 + 10);
        Assert.False(seq.Routine!.IsSettled);
        Assert.False(celebration.IsSettled);

        while (b.Clock.Time < won + 6.0)
        {
            b.Step();
        }

        Assert.True(seq.Routine.IsSettled);
        Assert.True(celebration.IsSettled);
        Assert.True(target.IsVisible);
        Assert.True(effect.ActiveSelf);
        // The sweep must not come to rest halfway: the whole path ends in one colour.
        var colours = seq.Routine.PathAsList.Select(c => c.RendererBg2!.Color).Distinct().ToArray();
        Assert.Single(colours);
        Assert.Contains(colours[0], b.Settings.EndOfGameChangingColorList);

        // At rest: ten more seconds of frames change nothing that is drawn.
        var still = SceneChanges.Version;
        for (var i = 0; i < 600; i++)
        {
            b.Step();
        }

        Assert.Equal(still, SceneChanges.Version);

        // A new game from the resting win still puts every colour back.
        var path = seq.Routine.PathAsList.ToList();
        seq.Overlay!.ClickNewGame();
        foreach (var c in path)
        {
            Assert.Equal(b.Settings.GetLook(c.MyState).Bg2Color, c.RendererBg2!.Color);
        }

        Assert.False(effect.ActiveSelf);
    }

    [Theory]
    [InlineData(new[] { 1.0 / 60 })]
    [InlineData(new[] { 0.011, 0.017, 0.023 })]
    [InlineData(new[] { 0.007, 0.016, 0.009, 0.031 })]
    public void The_sweep_steps_on_the_celebrations_frames_so_the_picture_changes_at_most_thirty_times_a_second(double[] frameSeconds)
    {
        using var b = WinChain();
        var won = b.Clock.Time;
        var colours = b.Settings.EndOfGameChangingColorList;
        var first = b.Cell(4, 2);
        // If the sweep stepped on frames of its own, its 20 steps in two seconds would come on top
        // of about 60 effect frames and break the upper limit of 61.
        var changedFrames = 0;
        var sweeps = 0;
        var colour = first.RendererBg2!.Color;
        // The frame lengths repeat in turn, so uneven frames are tried too; the second case
        // averages 17 ms. The loop ends on clock time, not on a frame count, so the cases cover
        // the same two seconds.
        for (var i = 0; b.Clock.Time < won + 2.0; i++)
        {
            var before = SceneChanges.Version;
            b.Step(seconds: frameSeconds[i % frameSeconds.Length]);
            changedFrames += SceneChanges.Version != before ? 1 : 0;
            // A new colour on the first path cell marks the start of a sweep. The first sweep
            // began before the loop, so changes are due near 0.4, 0.8, 1.2, 1.6 and 2.0 seconds,
            // and the last may fall outside it.
            if (first.RendererBg2!.Color != colour)
            {
                colour = first.RendererBg2!.Color;
                sweeps++;
            }
        }

        // Two seconds at 30 animation frames a second, give or take the frame that ends the second.
        Assert.InRange(changedFrames, 55, 61);
        // The sweep keeps its pace: four path cells a sweep, ten steps a second, so five sweeps in two seconds.
        Assert.InRange(sweeps, 4, 5);
        Assert.Contains(colour, colours);
    }

    [Fact]
    public void Stopping_twice_restores_the_visuals_once()
    {
        using var b = WinChain();
        var routine = b.Ctr.CurrentEndOfGame!.Routine!;
        routine.Stop();
        var cell = routine.PathAsList[0];
        // Black is a mark that a second restore would paint over.
        cell.SetTemporaryColor(Rgba.Black);
        routine.Stop();
        Assert.Equal(Rgba.Black, cell.RendererBg2!.Color);
        Assert.True(routine.ExternallyStopped);
        Assert.DoesNotContain(routine, AStandardRoutine.AllRunningRoutines);

        // The next step ends the routine without touching the visuals again.
        b.Step(seconds: Period);
        Assert.True(routine.RunningCoroutine!.IsDone);
        Assert.Equal(Rgba.Black, cell.RendererBg2!.Color);
    }

    [Fact]
    public void A_target_that_follows_from_the_sources_alone_still_celebrates_and_offers_a_new_game()
    {
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Direct));
        // The 4 at (7, 7) has no part in 2+3=5; committing an entry is what brings the win about
        // here.
        Enter(b, 7, 7, KeyCode.Alpha4);
        Assert.Equal(MainStateType.OuterGame, b.Disp.MainState);
        var seq = b.Ctr.CurrentEndOfGame!;
        // No entered cell lies between the sources and the target, so the sweep has nothing to
        // colour. The overlay and the effect must appear all the same.
        Assert.Empty(seq.Routine!.PathAsList);
        b.Step(seconds: Period);
        b.Step(seconds: Period);
        Assert.True(seq.Overlay!.IsVisible);
        Assert.True(b.Ctr.GameObject.FindChild(EndOfGameCOR.EffectName)!.ActiveSelf);
        seq.Overlay.ClickNewGame();
        b.Step();
        Assert.Equal(MainStateType.InGame, b.Disp.MainState);
    }

    [Fact]
    public void A_won_board_takes_no_more_edits_and_escape_does_not_close_the_overlay()
    {
        using var b = WinChain();
        var cell = b.Cell(7, 3);
        // With the overlay open, neither the click nor the digit may reach this empty cell.
        b.Click(cell);
        b.Press(KeyCode.Alpha9);
        b.Press(KeyCode.Escape);
        Assert.Equal("", cell.Text);
        Assert.True(b.Ctr.CurrentEndOfGame!.Overlay!.IsVisible);

        // Even with the overlay out of the way, the controller ignores the board in OuterGame.
        b.Ctr.CurrentEndOfGame.Overlay.Hide();
        b.Click(cell);
        b.Press(KeyCode.Alpha9);
        Assert.Equal("", cell.Text);
    }

    [Fact]
    public void Save_solution_opens_the_games_panel_for_the_solution_and_the_menu_follows_the_save()
    {
        using var b = WinChain();
        var overlay = b.Ctr.CurrentEndOfGame!.Overlay!;
        Assert.True(overlay.SaveSolutionEnabled);
        Assert.Equal("Save solution", overlay.SaveSolutionLabel);
        Assert.Equal("New game", overlay.NewGameLabel);

        overlay.ClickSaveSolution();
        var panel = Assert.IsType<Kolvane.Game.Screens.GamesPanel.UserGamesTreePanelController>(b.Disp.MenuControllerSCR!.userGamesPanel);
        Assert.True(panel.IsPanelOpen);
        Assert.Equal(Kolvane.Core.GamesTree.UserGamesTreeMode.Save, panel.Mode);
        // The choice of save kind stays hidden, since opening the panel from a win has already
        // settled it as WithSolution.
        Assert.False(panel.Presenter.GetSaveKindUiState().Visible);
        Assert.Equal(Kolvane.Core.Exchange.GameSaveKind.WithSolution, panel.Presenter.SelectedSaveKind);

        panel.NameFieldValue = "solved";
        panel.Presenter.OnPrimary();
        b.Step();

        // The record lies under Rededudude although the board was played in Dazazovid mode.
        var saved = b.Disp.MyUserConf.MyUserGames.Load("Rededudude/solved");
        Assert.True(Kolvane.Core.Exchange.GameRecordIo.TryDeserialize(saved, out var game, out _));
        Assert.NotEmpty(game!.sol!);
        Assert.False(panel.IsShown);
        Assert.False(overlay.IsVisible);
        Assert.True(b.Disp.MenuControllerSCR.IsShown);
        b.Disp.MyUserConf.MyUserGames.Root = new Kolvane.Core.Store.StringStore().Root;
    }

    [Fact]
    public void In_creator_mode_a_complete_derivation_starts_no_sequence()
    {
        using var b = new BoardFixture(GameModeType.Rededudude, PuzzleGame.FromJson(Direct));
        // The same board and entry win in Dazazovid mode, so only the mode accounts for the
        // missing sequence.
        Enter(b, 7, 7, KeyCode.Alpha4);
        Assert.NotEqual(MainStateType.OuterGame, b.Disp.MainState);
        Assert.Null(b.Ctr.CurrentEndOfGame);
    }

    [Fact]
    public void A_routine_started_without_its_base_fails_with_its_name()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => new BareRoutine().Start());
        Assert.Contains("BareRoutine", ex.Message);
    }

    private sealed class BareRoutine : AStandardRoutine
    {
        /// <summary>
        /// Run calls nothing, and yield break makes it an iterator that ends at once, so the
        /// expected exception has to come from Start.
        /// </summary>
        protected override System.Collections.IEnumerator Run()
        {
            yield break;
        }
    }
}
