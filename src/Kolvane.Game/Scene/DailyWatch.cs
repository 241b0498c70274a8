using System.Collections;
using System.Globalization;
using Kolvane.Core.Daily;
using Kolvane.Core.Localization;
using Kolvane.Game.MessageBar;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Scene;

/// <summary>
/// The daily task of the current UTC day: opened from the menu, and offered once more when the date changes while
/// the game is open. The offer is a notice only: the task on the board stays until the player opens the new one.
/// </summary>
public sealed class DailyWatch(DispatcherScript scene)
{
    public const string NewDayKey = "msg.daily_new_day";
    public const double NewDayNoticeSeconds = 10;

    private DateOnly? knownDay;
    private Coroutine? routine;

    /// <summary>The day whose task the menu opens now.</summary>
    public DateOnly Today => scene.Tasks.Today();

    /// <summary>A new day was offered and its task not opened yet (tests and the menu).</summary>
    public DateOnly? OfferedDay { get; private set; }

    /// <summary>Puts today's task on the board as the next game (its solution stays with the engine's check only).</summary>
    public void OpenToday()
    {
        var day = Today;
        var game = DailyTask.Create(day);
        game.StripSolution();
        OfferedDay = null;
        knownDay = day;
        scene.Tasks.ExpectDaily(day);
        scene.PendingPresetGame = game;
        scene.SetMainStateGameMode(Kolvane.Core.Puzzle.MainStateType.NewGame, Kolvane.Core.Puzzle.GameModeType.Dazazovid);
        scene.Navigate(ScreenRequest.Board);
        GameLog.Info("DailyWatch: opened the daily task of " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
    }

    /// <summary>Starts watching for the next UTC midnight (once the start-up is done).</summary>
    public void Start()
    {
        knownDay ??= Today;
        if (routine is not { IsDone: false })
        {
            routine = scene.StartCoroutine(WatchRoutine());
        }
    }

    /// <summary>Looks at the date now (the window came back: a sleeping machine may have crossed midnight).</summary>
    public void CheckNow()
    {
        var today = Today;
        if (knownDay is { } known && today != known)
        {
            knownDay = today;
            OfferedDay = today;
            var text = HexLocalization.Format(NewDayKey, "date", today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            GameLog.Info("DailyWatch: a new day began: " + today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            if (scene.GameControllerGO is { ActiveInHierarchy: true })
            {
                GameMessageBarController.EnsureOn(scene)?.ShowNotice(text, NewDayNoticeSeconds);
            }
            else
            {
                scene.PendingBoardNotice = text;
            }
        }
    }

    // One wait per day: until just after the next UTC midnight, then a look at the date.
    private IEnumerator WatchRoutine()
    {
        while (true)
        {
            var now = scene.Context.Clock.Now;
            var utc = now.Kind == DateTimeKind.Utc ? now : now.ToUniversalTime();
            var midnight = utc.Date.AddDays(1);
            yield return new WaitForSecondsRealtime(Math.Max(1, (midnight - utc).TotalSeconds + 1));
            CheckNow();
        }
    }
}
