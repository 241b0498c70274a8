using System.Globalization;
using Kolvane.Core.Localization;

namespace Kolvane.Core.Stats;

/// <summary>The texts around statistics in the player's language: the daily task's share message and the win overlay's time.</summary>
public static class StatsTexts
{
    public const string DailyShareKey = "msg.daily_share";
    public const string SolveTimeKey = "overlay.solve_time";
    public const string NewBestKey = "overlay.new_best";

    // The statistics screen: its title, the way back, the daily task's row name (levels use "menu.level"), the column
    // titles in the order of the columns, and the bar chart's title and empty state.
    public const string MenuItemKey = "menu.statistics";
    public const string ScreenTitleKey = "stats.title";
    public const string BackKey = "stats.back";
    public const string DailyCategoryKey = "stats.category_daily";
    public const string NoTimeKey = "stats.no_time";
    public const string ChartTitleKey = "stats.chart_title";
    public const string ChartEmptyKey = "stats.chart_empty";

    public static IReadOnlyList<string> ColumnTitleKeys { get; } =
    [
        "stats.column_started", "stats.column_solved", "stats.column_no_hints", "stats.column_best",
        "stats.column_average", "stats.column_current_streak", "stats.column_longest_streak",
    ];

    /// <summary>The row name of a category: "Level 3" or "Daily task", in the current language.</summary>
    public static string CategoryName(StatsCategory category) =>
        category.IsDaily ? HexLocalization.Get(DailyCategoryKey) : HexLocalization.Format("menu.level", "level", category.Level);

    /// <summary>"Daily task 2027-01-02 solved in 3:12", in the current language.</summary>
    public static string DailyShareMessage(DateOnly day, int seconds) =>
        DailyShareMessage(HexLocalization.Get(DailyShareKey), day, seconds);

    /// <summary>The same from a given template (a dictionary's text of <see cref="DailyShareKey"/>).</summary>
    public static string DailyShareMessage(string template, DateOnly day, int seconds) =>
        PlaceholderText.Fill(template,
            ["date", day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), "time", ElapsedText.Format(seconds)]);

    /// <summary>"Time: 3:12" for the win overlay.</summary>
    public static string SolveTime(int seconds) => HexLocalization.Format(SolveTimeKey, "time", ElapsedText.Format(seconds));
}
