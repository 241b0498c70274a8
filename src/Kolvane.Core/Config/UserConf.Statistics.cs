using Kolvane.Core.Stats;
using Kolvane.Platform;

namespace Kolvane.Core.Config;

/// <summary>
/// The player's statistics travel inside the settings record: stored with it, pushed with it, kept in the offline copy
/// with it. A copy from outside merges into the local one when both belong to the same account.
/// </summary>
public sealed partial class UserConf
{
    /// <summary>The name damaged statistics are kept under (<see cref="DamagedCopies"/>).</summary>
    public const string StatisticsKind = "GAME_STATISTICS";

    private PlayStatistics myStatistics = new();

    /// <summary>Raised once whenever <see cref="MyStatistics"/> changed: a recorded start or solve, a load, a merge.</summary>
    public event Action? StatisticsChanged;

    public PlayStatistics MyStatistics
    {
        get => myStatistics;
        private set
        {
            myStatistics = value;
            StatisticsChanged?.Invoke();
        }
    }

    /// <summary>Counts a task put on the board, then stores and syncs it with the settings.</summary>
    public void RecordTaskStart(StatsCategory category)
    {
        MyStatistics.RecordStart(category);
        StatisticsChanged?.Invoke();
        SaveStatistics();
    }

    /// <summary>Counts a solve on the UTC day <paramref name="utcDay"/>, stores and syncs it, and answers what the win overlay shows.</summary>
    public SolveRecord RecordTaskSolve(StatsCategory category, int seconds, bool usedHints, DateOnly utcDay)
    {
        var result = MyStatistics.RecordSolve(category, seconds, usedHints, utcDay);
        StatisticsChanged?.Invoke();
        SaveStatistics();
        return result;
    }

    /// <summary>Stores and syncs the statistics; they are saved with the settings.</summary>
    public void SaveStatistics() => SaveGameSettings();

    private int CurrentOwnerId => account.CurrentUserId is > 0 and var id ? id : 0;

    // Damaged statistics never cost the settings: the text is kept aside and play goes on with empty statistics.
    private void LoadStoredStatistics(string? json)
    {
        if (json is null)
        {
            MyStatistics = new PlayStatistics { OwnerUserId = CurrentOwnerId };
            return;
        }

        if (PlayStatistics.TryFromJson(json, out var stats, out var reason))
        {
            MyStatistics = stats!;
            return;
        }

        var aside = DamagedCopies.Keep(Preferences, StatisticsKind, json, DateTime.UtcNow);
        Preferences.Flush();
        GameLog.Warning(StatisticsKind + ": stored statistics cannot be read; moved aside to " + aside
            + " and starting with empty statistics. Reason: " + reason);
        MyStatistics = new PlayStatistics { OwnerUserId = CurrentOwnerId };
    }

    /// <summary>
    /// Merges received statistics into the local ones of the same account, or takes them in place of another
    /// account's (or the device's, which a login set aside). Answers whether the local record now differs from the
    /// received one, so the caller stores the merged record instead of the blob as it came.
    /// </summary>
    private bool TakeReceivedStatistics(string? json)
    {
        var owner = CurrentOwnerId;
        var received = new PlayStatistics { OwnerUserId = owner };
        if (json is not null && !PlayStatistics.TryFromJson(json, out received, out var reason))
        {
            GameLog.Warning(StatisticsKind + ": rejected server/offline statistics that cannot be read; keeping what is known. Reason: "
                + reason);
            if (MyStatistics.OwnerUserId != owner)
            {
                MyStatistics = new PlayStatistics { OwnerUserId = owner };
            }

            return true;
        }

        received!.OwnerUserId = owner;
        var local = MyStatistics;
        MyStatistics = local.OwnerUserId == owner ? PlayStatistics.Merge(received, local) : received;
        return MyStatistics.ToJson() != received.ToJson();
    }
}
