/*
 * Steps a manual clock by hand to check which seconds a task timer counts: those that pass while a
 * task is open, the window has focus and no screen covers the board. Each test puts the timer in a
 * state, advances the clock and reads the total. xUnit constructs the class anew for every test,
 * so clock and timer are never shared between them.
 */
using Kolvane.Core.Stats;
using Kolvane.Platform;

namespace Kolvane.Core.Tests.Stats;

public class TaskTimerTests
{
    private readonly ManualClock clock = new();
    private readonly TaskTimer timer;

    public TaskTimerTests() => timer = new TaskTimer(clock);

    [Fact]
    public void Runs_only_while_a_task_is_open_and_counts_whole_seconds()
    {
        clock.AdvanceFrame(5);
        Assert.Equal(0, timer.ElapsedSeconds);
        Assert.False(timer.IsRunning);

        timer.StartTask();
        // The 5 seconds before the start are ignored, and 2.9 reads as 2 because fractions are
        // cut, not rounded. The fraction is still kept, so 0.1 more gives 3.
        clock.AdvanceFrame(2.9);
        Assert.Equal(2, timer.ElapsedSeconds);
        clock.AdvanceFrame(0.1);
        Assert.Equal(3, timer.ElapsedSeconds);

        timer.StopTask();
        clock.AdvanceFrame(100);
        Assert.Equal(3, timer.ElapsedSeconds);
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void Losing_focus_and_a_covering_screen_pause_it_and_it_resumes_where_it_was()
    {
        timer.StartTask();
        clock.AdvanceFrame(10);
        timer.SetWindowFocused(false);
        clock.AdvanceFrame(60);
        Assert.Equal(10, timer.ElapsedSeconds);
        timer.SetWindowFocused(true);
        clock.AdvanceFrame(5);
        timer.SetBoardCovered(true);
        clock.AdvanceFrame(600);
        // focus coming back while a screen still covers the board does not restart it
        timer.SetWindowFocused(false);
        timer.SetWindowFocused(true);
        clock.AdvanceFrame(30);
        // 10 + 5 seconds ran unpaused; the 60, 600 and 30 fell into pauses.
        Assert.Equal(15, timer.ElapsedSeconds);
        Assert.False(timer.IsRunning);
        timer.SetBoardCovered(false);
        clock.AdvanceFrame(4.5);

        Assert.True(timer.IsRunning);
        Assert.Equal(19, timer.ElapsedSeconds);
        Assert.Equal(TimeSpan.FromSeconds(19.5), timer.Elapsed);
    }

    [Fact]
    public void Repeated_pause_and_resume_calls_lose_and_add_nothing()
    {
        timer.StartTask();
        for (var i = 0; i < 5; i++)
        {
            // Calls that repeat the current state must neither restart the running stretch nor
            // count it twice, so five steps make 5.
            clock.AdvanceFrame(1);
            timer.SetWindowFocused(true);
            timer.SetBoardCovered(false);
        }

        timer.SetBoardCovered(true);
        timer.SetBoardCovered(true);
        clock.AdvanceFrame(9);
        // One uncover undoes two covers: the state is a flag, not a counter. The 9 covered seconds
        // drop out, leaving 5 + 1 = 6.
        timer.SetBoardCovered(false);
        clock.AdvanceFrame(1);

        Assert.Equal(6, timer.ElapsedSeconds);
    }

    [Fact]
    public void A_new_task_starts_from_zero_and_keeps_the_pause_of_an_unfocused_window()
    {
        timer.StartTask();
        clock.AdvanceFrame(50);
        timer.SetWindowFocused(false);
        // Starting again without a stop discards the 50 seconds but not the lost focus, so the
        // next 20 do not count.
        timer.StartTask();
        clock.AdvanceFrame(20);
        Assert.Equal(0, timer.ElapsedSeconds);

        timer.SetWindowFocused(true);
        clock.AdvanceFrame(7);
        Assert.Equal(7, timer.ElapsedSeconds);
    }

    [Fact]
    public void It_follows_real_time_not_the_scaled_game_time()
    {
        timer.StartTask();
        clock.TimeScale = 0;
        clock.AdvanceFrame(8);

        Assert.Equal(8, timer.ElapsedSeconds);
    }
}
