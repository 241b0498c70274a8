/*
 * Follows a task from start to solve and checks its clock and its entries in the statistics. Time
 * is virtual: Step moves it, and ranges allow for the fraction that frames and key presses add.
 * Generated tasks count for their level, with a start at set-up and a solve at the last correct
 * entry, whereas a loaded task counts for no level. SolveOnBoard types the solution that Solution
 * finds, and the end-of-game overlay is then read for the time.
 */
using Kolvane.Core.Puzzle;
using Kolvane.Core.Stats;
using Kolvane.Platform;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Tests.Player;

/// <summary>The task timer follows the board and the window's focus; starts and solves land in the statistics.</summary>
public class TaskSessionTests
{
    /// <summary>
    /// Column 4 runs 1, 2, 3, 5, 8, 13, 21, each value the sum of the two below it; the four
    /// between 2 and 21 are left to fill in.
    /// </summary>
    private const string Chain = "{\"t\":[[4, 6, 21]],\"s\":[[4, 0, 1], [4, 1, 2]]}";

    private static int Elapsed(BoardFixture b) => b.Disp.Tasks.Timer.ElapsedSeconds;

    private static CategoryStats Level(BoardFixture b, int level) =>
        b.Disp.MyUserConf.MyStatistics.Get(StatsCategory.ForLevel(level));

    // The generated task's solution, from the game on the board or the debug log line.
    private static List<int[]> Solution(BoardFixture b)
    {
        // The pattern fails for a null as well as for an empty solution, and the log is searched
        // then.
        if (b.Ctr.MyGameLogic!.CurrentGame.sol is { Count: > 0 } sol)
        {
            return sol;
        }

        const string prefix = "GameSource: generated level ";
        // The log keeps the lines of earlier tasks too, so the last match belongs to the task now
        // on the board. Without a match, Last throws and the test fails.
        var line = b.Log.Lines.Select(l => l.Message).Last(m => m.StartsWith(prefix, StringComparison.Ordinal));
        // The JSON starts at the first brace of the line; what stands before it is the prefix and
        // the level.
        return PuzzleGame.FromJson(line[(line.IndexOf('{', StringComparison.Ordinal))..]).sol!;
    }

    /// <summary>
    /// Clicks each cell, types its value and confirms it. The target is skipped because the board
    /// already shows it, and the entry that completes the chain ends the game by itself.
    /// </summary>
    private static void SolveOnBoard(BoardFixture b)
    {
        var target = b.Ctr.MyGameLogic!.CurrentGame.getTarget();
        foreach (var c in Solution(b).Where(c => (c[0], c[1]) != (target.Item1, target.Item2)))
        {
            b.Click(b.Cell(c[0], c[1]));
            foreach (var ch in c[2].ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                b.Press(ch == '-' ? KeyCode.Minus : KeyCode.Alpha0 + (ch - '0'));
            }

            b.Press(KeyCode.Return);
        }
    }

    [Fact]
    public void The_timer_runs_on_the_board_and_holds_under_a_screen_and_without_focus()
    {
        using var b = new BoardFixture();
        b.Step(seconds: 10);
        Assert.InRange(Elapsed(b), 10, 11);

        b.Press(KeyCode.M);
        Assert.True(b.Disp.MenuControllerGO!.ActiveSelf);
        b.Step(seconds: 20);
        // The 20 seconds under the menu must not count, so the range is the same as before.
        Assert.InRange(Elapsed(b), 10, 11);
        b.Disp.Navigate(Kolvane.Game.Scene.ScreenRequest.Board);
        b.Step();
        Assert.True(b.Disp.GameControllerGO!.ActiveSelf);

        b.Disp.OnApplicationFocus(false);
        b.Step(seconds: 30);
        Assert.InRange(Elapsed(b), 10, 11);
        b.Disp.OnApplicationFocus(true);
        b.Step(seconds: 5);
        // Only the 5 seconds after the focus returned are added: 10 + 5 = 15, with up to one
        // second for the frames between.
        Assert.InRange(Elapsed(b), 15, 16);
    }

    [Fact]
    public void Each_generated_task_counts_as_a_start_of_its_level_and_a_restart_does_not()
    {
        using var b = new BoardFixture();
        // The fixture's own first game is already a start of level 1, so the next one makes 2.
        Assert.Equal(1, Level(b, 1).Started);

        b.Disp.SetMainState(MainStateType.NewGame);
        b.Step();
        Assert.Equal(2, Level(b, 1).Started);

        var any = b.Ctr.PlayFieldScript!.AllCells().First(c => c.MyState == HexaState.None);
        // An entry is made first, so the restart acts on a board that has changed.
        b.Click(any);
        b.Press(KeyCode.Alpha1);
        b.Press(KeyCode.Return);
        b.Step(seconds: 7);
        b.Press(KeyCode.R, KeyModifiers.Control);
        Assert.Equal(2, Level(b, 1).Started);
        // The same task goes on: its time is not reset either.
        Assert.InRange(Elapsed(b), 7, 9);
    }

    [Fact]
    public void A_solve_records_its_time_without_hints_and_the_overlay_names_it_and_a_new_best()
    {
        using var b = new BoardFixture();
        b.Step(seconds: 40);
        SolveOnBoard(b);
        Assert.Equal(MainStateType.OuterGame, b.Disp.MainState);
        var first = Level(b, 1);
        Assert.Equal((1, 1), (first.Solved, first.SolvedWithoutHints));
        var seconds = first.BestSeconds!.Value;
        // Typing the solution takes virtual time as well, which is why up to 5 seconds over the 40
        // are accepted.
        Assert.InRange(seconds, 40, 45);
        b.Step();
        var overlay = b.Ctr.CurrentEndOfGame!.Overlay!;
        Assert.Equal("Time: " + ElapsedText.Format(seconds), overlay.SolveTimeText);

        // The next one faster: a new best, and the overlay says so.
        overlay.ClickNewGame();
        b.Step();
        b.Step();
        // Five seconds plus the typing stay well below the first solve's 40, so this one has to be
        // the new best.
        b.Step(seconds: 5);
        SolveOnBoard(b);
        b.Step();
        Assert.True(b.Disp.Tasks.LastSolve!.Value.IsNewBest);
        Assert.EndsWith("New best", b.Ctr.CurrentEndOfGame!.Overlay!.SolveTimeText, StringComparison.Ordinal);
        Assert.Equal(2, Level(b, 1).Solved);
        Assert.Equal(2, Level(b, 1).RecentSeconds.Count);
    }

    [Fact]
    public void A_loaded_task_counts_for_no_level_but_its_time_still_shows()
    {
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Chain));
        Assert.True(b.Disp.MyUserConf.MyStatistics.IsEmpty);
        b.Step(seconds: 12);
        // 3 = 1 + 2, 5 = 2 + 3 and 8 = 3 + 5 need one key each; 13 = 5 + 8 needs two and follows
        // separately.
        foreach (var (y, v) in new[] { (2, KeyCode.Alpha3), (3, KeyCode.Alpha5), (4, KeyCode.Alpha8) })
        {
            b.Click(b.Cell(4, y));
            b.Press(v);
            b.Press(KeyCode.Return);
        }

        b.Click(b.Cell(4, 5));
        b.Type(KeyCode.Alpha1, KeyCode.Alpha3, KeyCode.Return);
        Assert.Equal(MainStateType.OuterGame, b.Disp.MainState);
        b.Step();
        Assert.True(b.Disp.MyUserConf.MyStatistics.IsEmpty);
        // Twelve seconds plus the typing fall between 0:10 and 0:19, so the prefix is enough.
        Assert.StartsWith("Time: 0:1", b.Ctr.CurrentEndOfGame!.Overlay!.SolveTimeText, StringComparison.Ordinal);
    }
}
