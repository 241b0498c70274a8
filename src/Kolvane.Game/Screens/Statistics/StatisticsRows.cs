using System.Globalization;
using Kolvane.Core.Localization;
using Kolvane.Core.Stats;

namespace Kolvane.Game.Screens.Statistics;

/// <summary>The numbers of one category as the statistics screen writes them, in the current language.</summary>
public static class StatisticsRows
{
    /// <summary>One (title, value) per column of <see cref="StatsTexts.ColumnTitleKeys"/>, in their order.</summary>
    public static IReadOnlyList<(string Title, string Value)> For(CategoryStats stats, DateOnly today)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var none = HexLocalization.Get(StatsTexts.NoTimeKey);
        string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
        string Time(double? seconds) => seconds is { } s ? ElapsedText.Format((int)Math.Round(s, MidpointRounding.AwayFromZero)) : none;
        var values = new[]
        {
            Count(stats.Started), Count(stats.Solved), Count(stats.SolvedWithoutHints), Time(stats.BestSeconds),
            Time(stats.AverageSeconds), Count(stats.CurrentStreak(today)), Count(stats.LongestStreak),
        };
        return StatsTexts.ColumnTitleKeys.Select((key, i) => (HexLocalization.Get(key), values[i])).ToList();
    }
}
