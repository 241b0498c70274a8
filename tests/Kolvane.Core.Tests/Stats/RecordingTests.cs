/*
 * Covers recording into a fresh PlayStatistics and the keys that name its categories. RecordStart
 * and RecordSolve change one category, and Get reads it back with its derived average and best
 * time. RecordSolve also returns a SolveRecord that compares the new time with the best held
 * before it. The last two tests limit which categories exist: levels 1 to 10 by number, and exact
 * spellings by key.
 */
using Kolvane.Core.Stats;

namespace Kolvane.Core.Tests.Stats;

public class RecordingTests
{
    private static readonly DateOnly day = new(2027, 1, 2);

    [Fact]
    public void Starts_solves_and_hints_are_counted_per_category()
    {
        var stats = new PlayStatistics();
        var level2 = StatsCategory.ForLevel(2);
        stats.RecordStart(level2);
        stats.RecordStart(level2);
        stats.RecordStart(level2);
        stats.RecordSolve(level2, 100, usedHints: true, day);
        stats.RecordSolve(level2, 50, usedHints: false, day);
        stats.RecordStart(StatsCategory.Daily);

        var l2 = stats.Get(level2);
        // Solves that already have starts to match do not add more: three starts and two solves
        // leave Started at 3.
        Assert.Equal((3, 2, 1), (l2.Started, l2.Solved, l2.SolvedWithoutHints));
        Assert.Equal(150, l2.TotalSeconds);
        Assert.Equal(75.0, l2.AverageSeconds);
        Assert.Equal(50, l2.BestSeconds);
        Assert.Equal((1, 0), (stats.Get(StatsCategory.Daily).Started, stats.Get(StatsCategory.Daily).Solved));
        // Asking for a category that was never recorded gives an empty entry instead of failing,
        // and its average and best are null, not 0, because zero seconds is a valid time.
        Assert.True(stats.Get(StatsCategory.ForLevel(9)).IsEmpty);
        Assert.Null(stats.Get(StatsCategory.ForLevel(9)).AverageSeconds);
        Assert.Null(stats.Get(StatsCategory.ForLevel(9)).BestSeconds);
    }

    [Fact]
    public void A_solve_without_a_recorded_start_still_counts_as_started()
    {
        var stats = new PlayStatistics();
        stats.RecordSolve(StatsCategory.ForLevel(1), 10, false, day);

        // Started is lifted to 1 by the solve itself, which keeps the rule that Started is never
        // below Solved.
        Assert.Equal(1, stats.Get(StatsCategory.ForLevel(1)).Started);
    }

    /// <summary>
    /// A first solve has no previous best and so is not announced as a new one. A tie such as 200
    /// after 200 is not one either, while 0 after 5 is.
    /// </summary>
    public static TheoryData<int[], int, bool, int?> BestCases => new()
    {
        // earlier times, this time, new best?, previous best
        { [], 200, false, null },
        { [200], 150, true, 200 },
        { [200], 200, false, 200 },
        { [200], 201, false, 200 },
        { [90, 200, 80], 79, true, 80 },
        { [5], 0, true, 5 },
    };

    [Theory]
    [MemberData(nameof(BestCases))]
    public void A_new_best_is_a_time_below_the_best_held_before(int[] earlier, int seconds, bool newBest, int? previous)
    {
        var stats = new PlayStatistics();
        var c = StatsCategory.ForLevel(5);
        foreach (var s in earlier)
        {
            stats.RecordSolve(c, s, false, day);
        }

        // The previous best has to come from the returned record, since by the time the call ends
        // the category already holds the updated one.
        var result = stats.RecordSolve(c, seconds, false, day);

        Assert.Equal(new SolveRecord(seconds, previous, newBest), result);
        // The stored best is the minimum over all times, so a slower solve leaves it alone: 200
        // followed by 201 stays 200.
        Assert.Equal(earlier.Append(seconds).Min(), stats.Get(c).BestSeconds);
    }

    [Fact]
    public void The_bar_chart_keeps_the_newest_times_oldest_first()
    {
        var stats = new PlayStatistics();
        var c = StatsCategory.ForLevel(4);
        // The times rise by one from 1 and exceed the limit by seven, so 1 to 7 must drop out and
        // any change in order would be visible.
        var times = Enumerable.Range(1, CategoryStats.KeptRecentTimes + 7).ToList();
        foreach (var t in times)
        {
            stats.RecordSolve(c, t, false, day);
        }

        Assert.Equal(times.TakeLast(CategoryStats.KeptRecentTimes), stats.Get(c).RecentSeconds);
        // the average still covers every solve, not only the kept ones
        Assert.Equal(times.Average(), stats.Get(c).AverageSeconds);
    }

    [Fact]
    public void A_negative_time_counts_as_zero()
    {
        var stats = new PlayStatistics();
        var result = stats.RecordSolve(StatsCategory.Daily, -5, false, day);

        // Clamping to 0 happens in both the returned record and the stored total, so a negative
        // time cannot lower the sum behind the average.
        Assert.Equal(0, result.Seconds);
        Assert.Equal(0, stats.Get(StatsCategory.Daily).TotalSeconds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-1)]
    public void Only_levels_one_to_ten_have_a_category(int level)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => StatsCategory.ForLevel(level));
    }

    [Theory]
    [InlineData("Level1", true)]
    [InlineData("Level10", true)]
    [InlineData("Daily", true)]
    [InlineData("Level0", false)]
    [InlineData("Level11", false)]
    [InlineData("Level01", false)]
    [InlineData("Level+3", false)]
    [InlineData("level3", false)]
    [InlineData("Creator", false)]
    [InlineData("", false)]
    public void Category_names_read_back_exactly(string key, bool known)
    {
        // Keys must match exactly, not just parse as a number: "Level01" and "Level+3" would pass
        // a lenient integer parse and give one level several names.
        Assert.Equal(known, StatsCategory.TryParseKey(key, out var c));
        if (known)
        {
            Assert.Equal(key, c.Key);
        }
    }
}
