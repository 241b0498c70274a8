using System.Globalization;
using Kolvane.Core.Config;

namespace Kolvane.Core.Stats;

/// <summary>
/// What a statistic is counted for: a generated task of one level, or the daily task. Creator mode has no win to
/// count and a loaded or shared task no level, so neither has a category.
/// </summary>
public readonly record struct StatsCategory
{
    private const string LevelPrefix = "Level";
    private const string DailyKey = "Daily";

    private StatsCategory(int level) => Level = level;

    /// <summary>1 to 10 for a level; 0 for the daily task.</summary>
    public int Level { get; }

    public bool IsDaily => Level == 0;

    public static StatsCategory Daily => new(0);

    /// <summary>Every category in the order the statistics screen lists them: levels 1 to 10, then the daily task.</summary>
    public static IReadOnlyList<StatsCategory> All { get; } =
        Enumerable.Range(GameSettings.MinGameLevel, GameSettings.MaxGameLevel - GameSettings.MinGameLevel + 1)
            .Select(l => new StatsCategory(l))
            .Append(Daily)
            .ToArray();

    /// <summary>Its name in the stored record: "Level1" to "Level10", "Daily".</summary>
    public string Key => IsDaily ? DailyKey : LevelPrefix + Level.ToString(CultureInfo.InvariantCulture);

    public static StatsCategory ForLevel(int level) =>
        level is >= GameSettings.MinGameLevel and <= GameSettings.MaxGameLevel
            ? new StatsCategory(level)
            : throw new ArgumentOutOfRangeException(nameof(level), level, "A level is 1 to 10.");

    /// <summary>The category of a stored name; false for names this build does not know.</summary>
    public static bool TryParseKey(string? key, out StatsCategory category)
    {
        category = default;
        if (key == DailyKey)
        {
            category = Daily;
            return true;
        }

        if (key is null || !key.StartsWith(LevelPrefix, StringComparison.Ordinal)
            || !int.TryParse(key.AsSpan(LevelPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var level)
            || level is < GameSettings.MinGameLevel or > GameSettings.MaxGameLevel
            || key != LevelPrefix + level.ToString(CultureInfo.InvariantCulture))
        {
            return false;
        }

        category = new StatsCategory(level);
        return true;
    }

    public override string ToString() => Key;
}
