/*
 * Reads the timer text of the upper bar while virtual time passes in small steps. The first test
 * switches the setting on and off during a task and opens the menu over it; the second solves the
 * fixed chain and then looks at creator mode. An empty text means that no time is shown.
 */
using Kolvane.Core.Puzzle;
using Kolvane.Platform;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Tests.Player;

/// <summary>The upper bar's timer: off by default, on by the setting, stepping with the task's time.</summary>
public class UpperBarTimerTests
{
    private const string Chain = "{\"t\":[[4, 6, 21]],\"s\":[[4, 0, 1], [4, 1, 2]]}";

    /// <summary>
    /// Moves time in quarter seconds, so the bar gets many frames as in play: 3 seconds are 12
    /// steps. A length that is no multiple of 0.25 is rounded up.
    /// </summary>
    private static void Seconds(BoardFixture b, double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.25)
        {
            b.Step(seconds: 0.25);
        }
    }

    [Fact]
    public void The_bar_shows_no_time_until_the_setting_is_on_then_the_running_time_and_holds_under_the_menu()
    {
        using var b = new BoardFixture();
        var bar = b.Disp.UpperMenuControllerSCR!;
        Assert.False(b.Settings.ShowTaskTimer);
        Seconds(b, 3);
        Assert.Equal("", bar.TaskTimeText);

        b.Settings.ShowTaskTimer = true;
        // The setting works without a further step, and the 3 seconds that passed unseen are
        // included.
        Assert.Matches(@"^0:0[34]$", bar.TaskTimeText);
        Seconds(b, 62);
        // 3 + 62 = 65 seconds, or 1:05; the pattern leaves one second for rounding.
        Assert.Matches(@"^1:0[56]$", bar.TaskTimeText);

        b.Press(KeyCode.M);
        var under = bar.TaskTimeText;
        Seconds(b, 10);
        Assert.Equal(under, bar.TaskTimeText);

        b.Settings.ShowTaskTimer = false;
        Assert.Equal("", bar.TaskTimeText);
    }

    [Fact]
    public void A_solved_task_keeps_its_final_time_and_creator_mode_shows_none()
    {
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Chain), configure: s => s.ShowTaskTimer = true);
        Seconds(b, 5);
        foreach (var (y, v) in new[] { (2, "3"), (3, "5"), (4, "8"), (5, "13") })
        {
            b.Click(b.Cell(4, y));
            foreach (var ch in v)
            {
                b.Press(KeyCode.Alpha0 + (ch - '0'));
            }

            b.Press(KeyCode.Return);
        }

        Assert.Equal(MainStateType.OuterGame, b.Disp.MainState);
        var final = b.Disp.UpperMenuControllerSCR!.TaskTimeText;
        // Time goes on after the solve, but the text must stay at the solving time.
        Seconds(b, 5);
        Assert.Equal(final, b.Disp.UpperMenuControllerSCR.TaskTimeText);

        // The setting is on here, so the mode alone keeps the bar empty.
        using var creator = new BoardFixture(GameModeType.Rededudude, configure: s => s.ShowTaskTimer = true);
        Seconds(creator, 2);
        Assert.Equal("", creator.Disp.UpperMenuControllerSCR!.TaskTimeText);
    }
}
