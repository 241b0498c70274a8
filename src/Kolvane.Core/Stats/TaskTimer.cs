using Kolvane.Platform;

namespace Kolvane.Core.Stats;

/// <summary>
/// Measures how long a task is played: it runs while a task is open, the window has focus and no screen covers the
/// board, and holds still otherwise. Time comes from the clock's real (unscaled) time, so a slowed game clock
/// does not slow it.
/// </summary>
public sealed class TaskTimer
{
    private readonly IClock clock;
    private double banked;
    private double runningSince;
    private bool taskOpen;
    private bool windowFocused = true;
    private bool boardCovered;

    public TaskTimer(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.clock = clock;
    }

    public bool IsRunning => taskOpen && windowFocused && !boardCovered;

    public bool IsTaskOpen => taskOpen;

    public TimeSpan Elapsed => TimeSpan.FromSeconds(Seconds());

    /// <summary>Whole seconds played, as the upper bar and the statistics show them.</summary>
    public int ElapsedSeconds => (int)Math.Min(int.MaxValue, Math.Floor(Seconds()));

    /// <summary>A task was put on the board: counting starts again from zero.</summary>
    public void StartTask() => Change(() =>
    {
        banked = 0;
        taskOpen = true;
    }, restart: true);

    /// <summary>The task was solved or closed: the time stays as it is until the next task.</summary>
    public void StopTask() => Change(() => taskOpen = false);

    public void SetWindowFocused(bool focused) => Change(() => windowFocused = focused);

    public void SetBoardCovered(bool covered) => Change(() => boardCovered = covered);

    private void Change(Action change, bool restart = false)
    {
        var now = clock.UnscaledTime;
        if (IsRunning && !restart)
        {
            banked += Math.Max(0, now - runningSince);
        }

        change();
        runningSince = now;
    }

    private double Seconds() => banked + (IsRunning ? Math.Max(0, clock.UnscaledTime - runningSince) : 0);
}
