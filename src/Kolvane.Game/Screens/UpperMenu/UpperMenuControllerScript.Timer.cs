using Kolvane.Core.Config;
using Kolvane.Core.Stats;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Hosting;

namespace Kolvane.Game.Screens.UpperMenu;

/// <summary>
/// The upper bar's timer, shown when the player turned it on: the open task's time, stepped once a second while it
/// runs; a solved task keeps its final time until the next one. Nothing is drawn again while the text stays.
/// </summary>
public sealed partial class UpperMenuControllerScript
{
    private Coroutine? taskClock;
    private string shownLevelName = "";

    /// <summary>What the bar shows as the task's time; empty while the timer is off or no task is timed.</summary>
    public string TaskTimeText { get; private set; } = "";

    /// <summary>The shown time follows the timer and the setting now.</summary>
    public void RefreshTaskTime()
    {
        var text = Disp is { } d && d.MyGameSettings.ShowTaskTimer && (d.Tasks.Timer.IsTaskOpen || d.Tasks.LastSolveSeconds is not null)
            ? ElapsedText.Format(d.Tasks.Timer.ElapsedSeconds)
            : "";
        var level = LevelName();
        if (text == TaskTimeText && level == shownLevelName)
        {
            return;
        }

        TaskTimeText = text;
        shownLevelName = level;
        Bar?.SetTaskTime(text, level);
        VantUiRuntime.Current?.RequestRedraw();
        SceneChanges.Touch();
    }

    // The part of the level line the time must leave whole.
    private string LevelName() =>
        Disp is { } d ? Kolvane.Core.Localization.HexLocalization.Format("menu.level", "level", d.MyGameSettings.CurrentGameLevel) : "";

    private void FollowTaskTimerSetting(SettingKey key)
    {
        if (key is SettingKey.ShowTaskTimer or SettingKey.CurrentGameLevel or SettingKey.LanguageCode)
        {
            RefreshTaskTime();
        }
    }

    // A routine ends when the bar hides; each show starts it again.
    private void StartTaskClock()
    {
        Bar?.SetTaskTime(TaskTimeText, LevelName());
        RefreshTaskTime();
        if (taskClock is not { IsDone: false })
        {
            taskClock = StartCoroutine(TaskClockRoutine());
        }
    }

    private System.Collections.IEnumerator TaskClockRoutine()
    {
        while (true)
        {
            RefreshTaskTime();
            var timer = Disp?.Tasks.Timer;
            var elapsed = timer?.Elapsed.TotalSeconds ?? 0;
            // To the next whole second of play while the timer runs; a look a second later while it holds.
            var wait = timer is { IsRunning: true } ? Math.Max(0.05, Math.Floor(elapsed) + 1 - elapsed) : 1.0;
            yield return new WaitForSecondsRealtime(wait);
        }
    }
}
