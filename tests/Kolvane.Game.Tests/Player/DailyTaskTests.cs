/*
 * Plays the daily task through the menu on a board with a virtual clock. The tests compare the
 * board's game with the one DailyTask.Create builds for the same day, which works because equal
 * days give equal tasks. One solves the task by clicks and keys and reads the statistics and the
 * message; another moves the clock past UTC midnight and checks that the new day is only offered.
 * OpenDaily is the shared way in, and Sources makes two games comparable as text.
 */
using Kolvane.Core.Daily;
using Kolvane.Core.Puzzle;
using Kolvane.Core.Stats;
using Kolvane.Game.MessageBar;
using Kolvane.Platform;

namespace Kolvane.Game.Tests.Player;

/// <summary>The daily task from the menu, its streak and share message, and the offer of the next day's task.</summary>
public class DailyTaskTests
{
    private static string? Notice(BoardFixture b) =>
        b.Disp.GameObject.Find(GameMessageBarController.BarName)!.GetComponent<GameMessageBarController>()!.Notice;

    /// <summary>
    /// Writes the given cells, then the targets, as text: sources 4,0,1 and 4,1,2 with target
    /// 4,6,21 give "4,0,1;4,1,2|4,6,21". The order of the cells counts in the comparison.
    /// </summary>
    private static string Sources(Kolvane.Core.Puzzle.Game g) =>
        string.Join(";", g.s!.Select(c => string.Join(",", c))) + "|" + string.Join(";", g.t!.Select(c => string.Join(",", c)));

    /// <summary>
    /// The menu only requests the task; the steps afterwards let the dispatcher set up the game
    /// before a test reads it.
    /// </summary>
    private static void OpenDaily(BoardFixture b)
    {
        b.Disp.MenuControllerSCR!.OpenDailyTask();
        b.Step();
        b.Step();
    }

    [Fact]
    public void The_menu_opens_the_task_of_the_utc_day_and_counts_it_as_a_daily_start()
    {
        using var b = new BoardFixture();
        var today = b.Disp.Tasks.Today();
        OpenDaily(b);

        Assert.Equal(MainStateType.InGame, b.Disp.MainState);
        Assert.Equal(Sources(DailyTask.Create(today)), Sources(b.Ctr.MyGameLogic!.CurrentGame));
        // The game on the board carries no solution, so a test that wants to solve it has to
        // generate the day's task again.
        Assert.Null(b.Ctr.MyGameLogic.CurrentGame.sol);
        Assert.Equal(StatsCategory.Daily, b.Disp.Tasks.Category);
        Assert.Equal(1, b.Disp.MyUserConf.MyStatistics.Get(StatsCategory.Daily).Started);
    }

    [Fact]
    public void Solving_it_records_the_day_for_the_streak_and_the_saved_message_names_the_day_and_time()
    {
        using var b = new BoardFixture();
        var today = b.Disp.Tasks.Today();
        OpenDaily(b);
        // 192 seconds are 3:12, and typing adds a little more; the last assertion therefore checks
        // only the prefix "3:1", which covers 3:10 to 3:19.
        b.Step(seconds: 192);
        // The day's solution from the generator, typed in as a player would.
        var task = DailyTask.Create(today);
        var target = task.getTarget();
        // The target is already given on the board, so its cell is left out of the typing.
        foreach (var c in task.sol!.Where(c => (c[0], c[1]) != (target.Item1, target.Item2)))
        {
            b.Click(b.Cell(c[0], c[1]));
            foreach (var ch in c[2].ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                // The digit keys follow one another, so '7' - '0' = 7 steps from Alpha0 to Alpha7.
                b.Press(ch == '-' ? KeyCode.Minus : KeyCode.Alpha0 + (ch - '0'));
            }

            b.Press(KeyCode.Return);
        }

        Assert.Equal(MainStateType.OuterGame, b.Disp.MainState);
        var daily = b.Disp.MyUserConf.MyStatistics.Get(StatsCategory.Daily);
        Assert.Equal(1, daily.Solved);
        Assert.Equal(1, daily.CurrentStreak(today));
        var seconds = b.Disp.Tasks.LastSolveSeconds!.Value;
        Assert.Equal($"Daily task {today:yyyy-MM-dd} solved in {ElapsedText.Format(seconds)}", b.Ctr.MyGameLogic!.CurrentGame.msg);
        Assert.StartsWith("3:1", ElapsedText.Format(seconds), StringComparison.Ordinal);
    }

    [Fact]
    public void Midnight_while_playing_offers_the_new_task_and_keeps_the_open_one()
    {
        using var b = new BoardFixture();
        var today = b.Disp.Tasks.Today();
        var open = b.Ctr.MyGameLogic!.CurrentGame;
        var cell = b.Ctr.PlayFieldScript!.AllCells().First(c => c.MyState == HexaState.None);
        b.Click(cell);
        b.Type(KeyCode.Alpha7, KeyCode.Return);

        // To one second past the next UTC midnight, in virtual time.
        var now = b.Clock.Now.ToUniversalTime();
        // From 22:00:00 UTC, for example, this is 7200 + 1.5 seconds. The day changes by UTC,
        // hence the conversion before the subtraction.
        b.Step(seconds: (now.Date.AddDays(1) - now).TotalSeconds + 1.5);
        b.Step();

        var tomorrow = today.AddDays(1);
        Assert.Equal(tomorrow, b.Disp.Tasks.Today());
        Assert.Equal(tomorrow, b.Disp.Daily.OfferedDay);
        Assert.Contains($"{tomorrow:yyyy-MM-dd}", Notice(b), StringComparison.Ordinal);
        // The very same game object with the typed 7 must still be there: the offer may not
        // replace a task in play.
        Assert.Same(open, b.Ctr.MyGameLogic!.CurrentGame);
        Assert.Equal("7", cell.Text);
        Assert.Equal(MainStateType.InGame, b.Disp.MainState);

        OpenDaily(b);
        Assert.Equal(Sources(DailyTask.Create(tomorrow)), Sources(b.Ctr.MyGameLogic!.CurrentGame));
        // Taking up the offered task withdraws the offer.
        Assert.Null(b.Disp.Daily.OfferedDay);
    }
}
