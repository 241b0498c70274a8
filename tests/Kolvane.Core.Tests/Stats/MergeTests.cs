/*
 * Checks how PlayStatistics.Merge joins two copies of a record that may share part of their
 * history. Counts therefore take the larger side instead of a sum, the best time takes the
 * smaller, and solved days are united before streaks are worked out. The tests fill copies through
 * RecordStart and RecordSolve, merge them and read one category back. A randomized test compares
 * whole records as JSON to show that neither order nor repetition changes the result.
 */
using Kolvane.Core.Stats;

namespace Kolvane.Core.Tests.Stats;

public class MergeTests
{
    private static readonly StatsCategory level6 = StatsCategory.ForLevel(6);
    private static readonly DateOnly jan1 = new(2027, 1, 1);

    [Fact]
    public void Two_devices_merge_to_the_larger_counts_and_the_better_time()
    {
        var home = new PlayStatistics();
        var laptop = new PlayStatistics();
        // The laptop's single start is not added to these five: the merged count is max(5, 1) = 5,
        // not 6.
        for (var i = 0; i < 5; i++)
        {
            home.RecordStart(level6);
        }

        // These three solves all used hints, so the merged SolvedWithoutHints of 1 can come only
        // from the laptop, while Solved and the total of 300 + 200 + 100 = 600 come from here.
        home.RecordSolve(level6, 300, usedHints: true, jan1);
        home.RecordSolve(level6, 200, usedHints: true, jan1);
        home.RecordSolve(level6, 100, usedHints: true, jan1);
        laptop.RecordStart(level6);
        laptop.RecordSolve(level6, 80, usedHints: false, jan1);
        laptop.RecordStart(StatsCategory.Daily);

        var m = PlayStatistics.Merge(home, laptop).Get(level6);

        Assert.Equal(5, m.Started);
        Assert.Equal(3, m.Solved);
        Assert.Equal(1, m.SolvedWithoutHints);
        Assert.Equal(80, m.BestSeconds);
        // the total comes with the count it belongs to, so the average is that copy's exact mean
        Assert.Equal(600, m.TotalSeconds);
        Assert.Equal(200.0, m.AverageSeconds);
        // The recent list is also taken from home alone: the laptop's 80 becomes the best time but
        // does not appear here.
        Assert.Equal([300, 200, 100], m.RecentSeconds);
        Assert.Equal(1, PlayStatistics.Merge(home, laptop).Get(StatsCategory.Daily).Started);
    }

    [Fact]
    public void Streaks_are_recomputed_from_the_union_of_solved_days()
    {
        // Each device alone has streaks of one day; together they solved on three days in a row.
        var a = new PlayStatistics();
        var b = new PlayStatistics();
        a.RecordSolve(StatsCategory.Daily, 60, false, jan1);
        a.RecordSolve(StatsCategory.Daily, 60, false, jan1.AddDays(2));
        b.RecordSolve(StatsCategory.Daily, 60, false, jan1.AddDays(1));

        var m = PlayStatistics.Merge(a, b).Get(StatsCategory.Daily);

        Assert.Equal(3, m.LongestStreak);
        // Asked on the day after the last solve, the run of 1 to 3 January still counts as
        // current.
        Assert.Equal(3, m.CurrentStreak(jan1.AddDays(3)));
        Assert.Equal([new DayRun(jan1, jan1.AddDays(2))], m.Days.Runs);
    }

    [Fact]
    public void A_longest_streak_known_only_as_a_number_survives_the_merge()
    {
        var old = new PlayStatistics();
        for (var i = 0; i < 12; i++)
        {
            old.RecordSolve(level6, 60, false, jan1.AddDays(i));
        }

        // Solves two days apart never join, so this adds KeptRuns separate runs and pushes the
        // older twelve-day run out of the kept list. Its length then survives only in
        // LongestStreak, which the merge cannot rebuild from days.
        for (var i = 0; i < 2 * SolvedDays.KeptRuns; i += 2)
        {
            old.RecordSolve(level6, 60, false, jan1.AddDays(30 + i));
        }

        var fresh = new PlayStatistics();
        fresh.RecordSolve(level6, 60, false, jan1.AddDays(500));

        Assert.Equal(12, PlayStatistics.Merge(fresh, old).Get(level6).LongestStreak);
    }

    [Fact]
    public void Merging_is_the_same_either_way_round_and_again_with_itself()
    {
        // The fixed seed makes the sequence of records repeatable, so a failing round can be
        // reproduced.
        var random = new Random(26);
        for (var round = 0; round < 200; round++)
        {
            var a = RandomStats(random);
            var b = RandomStats(random);
            var ab = PlayStatistics.Merge(a, b);

            Assert.Equal(ab.ToJson(), PlayStatistics.Merge(b, a).ToJson());
            // Merging b in a second time must add nothing, which a merge that summed counts would
            // fail.
            Assert.Equal(ab.ToJson(), PlayStatistics.Merge(ab, b).ToJson());
            Assert.Equal(a.ToJson(), PlayStatistics.Merge(a, a).ToJson());
            foreach (var c in StatsCategory.All)
            {
                var m = ab.Get(c);
                Assert.True(m.Started >= m.Solved && m.Solved >= m.SolvedWithoutHints, c.Key);
                Assert.Equal(Math.Max(a.Get(c).Solved, b.Get(c).Solved), m.Solved);
            }
        }
    }

    [Fact]
    public void Merging_leaves_both_inputs_as_they_were()
    {
        var a = new PlayStatistics();
        a.RecordSolve(level6, 40, false, jan1);
        var b = new PlayStatistics();
        var before = (a.ToJson(), b.ToJson());

        var m = PlayStatistics.Merge(a, b);
        // The new day and the faster 10 seconds would show up in a's JSON if the merged record
        // still shared a list or category object with it.
        m.RecordSolve(level6, 10, false, jan1.AddDays(1));

        Assert.Equal(before, (a.ToJson(), b.ToJson()));
    }

    private static PlayStatistics RandomStats(Random random)
    {
        var s = new PlayStatistics();
        // The count runs from 0 to 29, so empty records also take part in the merges.
        for (var i = random.Next(30); i > 0; i--)
        {
            // Drawing from just three categories makes both copies likely to hold data for the
            // same one, where merging has real work to do.
            var c = StatsCategory.All[random.Next(3)];
            if (random.Next(3) == 0)
            {
                s.RecordStart(c);
            }
            else
            {
                // Days fall within a span of twenty, so runs from the two copies often overlap or
                // touch. Solves are drawn twice as often as starts, which also exercises Started
                // being held at or above Solved.
                s.RecordSolve(c, random.Next(1, 400), random.Next(2) == 0, jan1.AddDays(random.Next(20)));
            }
        }

        return s;
    }
}
