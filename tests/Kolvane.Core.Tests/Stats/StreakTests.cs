using Kolvane.Core.Stats;

namespace Kolvane.Core.Tests.Stats;

public class StreakTests
{
    private static readonly StatsCategory level3 = StatsCategory.ForLevel(3);

    private static DateOnly D(string iso) => DateOnly.Parse(iso, System.Globalization.CultureInfo.InvariantCulture);

    public static TheoryData<string[], string, int, int> Cases => new()
    {
        // solved days, today, current streak, longest streak
        { [], "2027-01-05", 0, 0 },
        { ["2027-01-01", "2027-01-02", "2027-01-03"], "2027-01-03", 3, 3 },
        // today may still be solved: yesterday's run is still alive
        { ["2027-01-01", "2027-01-02"], "2027-01-03", 2, 2 },
        // a whole day missed breaks it, the longest stays
        { ["2027-01-01", "2027-01-02"], "2027-01-04", 0, 2 },
        { ["2027-01-01", "2027-01-02", "2027-01-04"], "2027-01-04", 1, 2 },
        // several solves on one day count that day once
        { ["2027-01-02", "2027-01-02", "2027-01-02"], "2027-01-02", 1, 1 },
        // out of order (a merge, a clock set back) still joins
        { ["2027-01-03", "2027-01-01", "2027-01-02"], "2027-01-03", 3, 3 },
        // across a month and a year end
        { ["2026-12-30", "2026-12-31", "2027-01-01"], "2027-01-01", 3, 3 },
        // leap day
        { ["2028-02-28", "2028-02-29", "2028-03-01"], "2028-03-01", 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Streaks_count_consecutive_utc_days_with_a_solve(string[] days, string today, int current, int longest)
    {
        var stats = new PlayStatistics();
        foreach (var day in days)
        {
            stats.RecordSolve(level3, 60, usedHints: false, D(day));
        }

        Assert.Equal(current, stats.Get(level3).CurrentStreak(D(today)));
        Assert.Equal(longest, stats.Get(level3).LongestStreak);
    }

    [Fact]
    public void Solves_a_minute_apart_across_midnight_utc_make_a_streak_of_two_whatever_the_clock_kind()
    {
        var stats = new PlayStatistics();
        var beforeMidnight = new DateTime(2027, 1, 1, 23, 59, 30, DateTimeKind.Utc);
        var afterMidnightAsLocal = new DateTime(2027, 1, 2, 0, 0, 30, DateTimeKind.Utc).ToLocalTime();

        stats.RecordSolve(StatsCategory.Daily, 100, false, PlayStatistics.UtcDay(beforeMidnight));
        stats.RecordSolve(StatsCategory.Daily, 100, false, PlayStatistics.UtcDay(afterMidnightAsLocal));

        Assert.Equal(new DateOnly(2027, 1, 2), PlayStatistics.UtcDay(afterMidnightAsLocal));
        Assert.Equal(2, stats.Get(StatsCategory.Daily).CurrentStreak(new DateOnly(2027, 1, 2)));
    }

    [Fact]
    public void Only_the_newest_runs_are_kept_and_an_old_long_streak_is_still_the_longest()
    {
        var stats = new PlayStatistics();
        var start = new DateOnly(2020, 1, 1);
        for (var i = 0; i < 10; i++)
        {
            stats.RecordSolve(level3, 30, false, start.AddDays(i));
        }

        // then one solve every other day: each its own run
        for (var i = 0; i < 2 * (SolvedDays.KeptRuns + 5); i += 2)
        {
            stats.RecordSolve(level3, 30, false, start.AddDays(20 + i));
        }

        var days = stats.Get(level3).Days;
        Assert.Equal(SolvedDays.KeptRuns, days.Runs.Count);
        Assert.All(days.Runs, r => Assert.Equal(1, r.Length));
        Assert.Equal(10, days.LongestStreak);
    }
}
