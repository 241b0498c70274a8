using Kolvane.Core.Stats;
using Kolvane.Platform;

namespace Kolvane.Game.Scene;

/// <summary>
/// The task on the board as the statistics see it: its category, its timer, whether hints were used, and what its
/// solve recorded. The timer runs while a task is open, the window has focus and no screen covers the board; it
/// follows the scene root's screen events and the host's focus calls, never a poll.
/// </summary>
public sealed class TaskSession
{
    private readonly DispatcherScript scene;

    public TaskSession(DispatcherScript scene, IClock clock)
    {
        this.scene = scene;
        Timer = new TaskTimer(clock);
        scene.ScreensChanged += FollowScreens;
    }

    public TaskTimer Timer { get; }

    /// <summary>What the open task counts for; null for a task without one (creator mode, a loaded or shared task).</summary>
    public StatsCategory? Category { get; private set; }

    /// <summary>A hint was shown or taken on this task: its solve counts as one with hints.</summary>
    public bool UsedHints { get; private set; }

    /// <summary>What the last solve recorded; null until the open task is solved.</summary>
    public SolveRecord? LastSolve { get; private set; }

    /// <summary>The seconds of the last solve of a task without a category (nothing recorded, still shown).</summary>
    public int? LastSolveSeconds { get; private set; }

    /// <summary>The day of the daily task on the board; null for any other task.</summary>
    public DateOnly? DailyDay { get; private set; }

    private DateOnly? expectedDaily;

    /// <summary>The next task put on the board is the daily task of <paramref name="day"/>.</summary>
    public void ExpectDaily(DateOnly day) => expectedDaily = day;

    /// <summary>The set-up takes the daily mark it was given (null when the next task is no daily one).</summary>
    public DateOnly? TakeExpectedDaily()
    {
        var day = expectedDaily;
        expectedDaily = null;
        return day;
    }

    /// <summary>A task was put on the board (or the board was emptied): counting starts again, the start is recorded.</summary>
    public void OnTaskPlaced(StatsCategory? category, bool isPlayable, DateOnly? dailyDay = null)
    {
        Category = dailyDay is null ? category : StatsCategory.Daily;
        DailyDay = dailyDay;
        category = Category;
        UsedHints = false;
        LastSolve = null;
        LastSolveSeconds = null;
        if (!isPlayable)
        {
            Timer.StopTask();
            return;
        }

        Timer.StartTask();
        FollowScreens();
        if (category is { } c)
        {
            scene.MyUserConf.RecordTaskStart(c);
        }
    }

    public void MarkHintUsed() => UsedHints = true;

    /// <summary>The task was solved: the timer stops and the solve is recorded on today's UTC day.</summary>
    public void OnSolved()
    {
        if (!Timer.IsTaskOpen)
        {
            return;
        }

        Timer.StopTask();
        LastSolveSeconds = Timer.ElapsedSeconds;
        if (Category is { } c)
        {
            LastSolve = scene.MyUserConf.RecordTaskSolve(c, Timer.ElapsedSeconds, UsedHints, Today());
        }

        GameLog.Info("TaskSession: solved in " + ElapsedText.Format(Timer.ElapsedSeconds) + (UsedHints ? " with hints" : ""));
    }

    /// <summary>The window gained or lost the focus (the host tells the scene root).</summary>
    public void SetWindowFocused(bool focused) => Timer.SetWindowFocused(focused);

    /// <summary>Today's UTC calendar day on the game's clock.</summary>
    public DateOnly Today() => PlayStatistics.UtcDay(scene.Context.Clock.Now);

    // The board counts as covered while it is hidden or a screen other than its own parts stands in front of it.
    private void FollowScreens()
    {
        var covered = scene.GameControllerGO is not { ActiveInHierarchy: true };
        foreach (var screen in scene.Screens())
        {
            if (covered)
            {
                break;
            }

            covered = screen.IsShown && screen.BlocksBoard && !screen.IsPartOfBoard;
        }

        Timer.SetBoardCovered(covered);
    }
}
