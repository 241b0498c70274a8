/*
 * Fixes the JSON form of PlayStatistics in both directions. ToJson is compared character by
 * character, and TryFromJson must give back a record that writes the same text. The reader treats
 * input in three ways: unknown names are skipped, counts that contradict each other are corrected,
 * and wrong types, ranges or sizes are refused with a reason. The size bounds are tried from both
 * sides, with oversized texts that must fail and a fullest record that must still fit.
 */
using Kolvane.Core.Stats;

namespace Kolvane.Core.Tests.Stats;

public class StatisticsJsonTests
{
    private static readonly DateOnly day = new(2027, 1, 2);

    /// <summary>
    /// Daily gets two solves and no start, so its Started of 2 in the expected text is derived. The
    /// later day is recorded last, and the two neighbouring days join into one run.
    /// </summary>
    private static PlayStatistics Sample()
    {
        var s = new PlayStatistics { OwnerUserId = 42 };
        s.RecordStart(StatsCategory.ForLevel(10));
        s.RecordStart(StatsCategory.ForLevel(10));
        s.RecordSolve(StatsCategory.ForLevel(10), 192, usedHints: true, day);
        s.RecordSolve(StatsCategory.Daily, 3723, usedHints: false, day.AddDays(-1));
        s.RecordSolve(StatsCategory.Daily, 61, usedHints: false, day);
        return s;
    }

    [Fact]
    public void The_json_form_is_compact_and_reads_back_to_the_same_record()
    {
        var json = Sample().ToJson();

        // An exact comparison makes any change of key order, spacing or date format fail here.
        // Each SolvedDays entry is a pair of first and last day, both included, so a single day is
        // written twice. The Daily total is 3723 + 61 = 3784.
        Assert.Equal(
            "{\"Version\":1,\"Owner\":42,\"Categories\":{"
            + "\"Level10\":{\"Started\":2,\"Solved\":1,\"SolvedWithoutHints\":0,\"BestSeconds\":192,\"TotalSeconds\":192,"
            + "\"RecentSeconds\":[192],\"SolvedDays\":[[\"2027-01-02\",\"2027-01-02\"]],\"LongestStreak\":1},"
            + "\"Daily\":{\"Started\":2,\"Solved\":2,\"SolvedWithoutHints\":2,\"BestSeconds\":61,\"TotalSeconds\":3784,"
            + "\"RecentSeconds\":[3723,61],\"SolvedDays\":[[\"2027-01-01\",\"2027-01-02\"]],\"LongestStreak\":2}}}",
            json);
        Assert.True(PlayStatistics.TryFromJson(json, out var back, out var error), error);
        // Writing the record again compares every stored field at once, without needing equality
        // on PlayStatistics.
        Assert.Equal(json, back!.ToJson());
        Assert.Equal(42, back.OwnerUserId);
        Assert.Equal(2, back.Get(StatsCategory.Daily).CurrentStreak(day));
    }

    [Fact]
    public void Names_a_newer_build_adds_are_skipped_and_a_missing_best_is_none()
    {
        // Unknown names appear at three depths: Future at the top, Creator among the categories
        // and Medals inside one. A higher Version is accepted too, and the missing Owner reads as
        // 0.
        const string json = "{\"Version\":2,\"Future\":[1,2],\"Categories\":{\"Creator\":{\"Started\":9},"
            + "\"Level1\":{\"Started\":3,\"Solved\":1,\"BestSeconds\":null,\"Medals\":{\"gold\":1}}}}";

        Assert.True(PlayStatistics.TryFromJson(json, out var s, out var error), error);
        Assert.Equal((3, 1), (s!.Get(StatsCategory.ForLevel(1)).Started, s.Get(StatsCategory.ForLevel(1)).Solved));
        Assert.Null(s.Get(StatsCategory.ForLevel(1)).BestSeconds);
        Assert.Equal(0, s.OwnerUserId);
    }

    [Fact]
    public void Counts_that_cannot_be_are_brought_back_in_line_and_long_lists_cut_to_what_is_kept()
    {
        var recent = string.Join(",", Enumerable.Range(1, 50));
        var json = "{\"Categories\":{\"Level2\":{\"Started\":1,\"Solved\":4,\"SolvedWithoutHints\":9,\"RecentSeconds\":[" + recent + "],"
            + "\"SolvedDays\":[[\"2027-01-03\",\"2027-01-04\"],[\"2027-01-01\",\"2027-01-02\"]]}}}";

        Assert.True(PlayStatistics.TryFromJson(json, out var s, out var error), error);
        var c = s!.Get(StatsCategory.ForLevel(2));
        // Solved is the count the others are fitted to: Started rises from 1 to 4 and
        // SolvedWithoutHints falls from 9 to 4.
        Assert.Equal((4, 4, 4), (c.Started, c.Solved, c.SolvedWithoutHints));
        // The end of the list counts as newest, so of 1 to 50 the last twenty remain, 31 to 50.
        Assert.Equal(Enumerable.Range(31, 20), c.RecentSeconds);
        // The two runs arrive in the wrong order and touch each other, so reading has to sort and
        // join them. The text has no LongestStreak, and the 4 below comes from this joined run.
        Assert.Equal([new DayRun(new DateOnly(2027, 1, 1), new DateOnly(2027, 1, 4))], c.Days.Runs);
        Assert.Equal(4, c.LongestStreak);
    }

    /// <summary>
    /// Each row pairs a text with a fragment that its error must contain, often the path of the bad
    /// value, such as Level1.Started. Several rows sit on an edge: 99999999999 does not fit an int,
    /// 1001 entries is one over the limit, and the last row's padding alone reaches MaxTextLength
    /// before the surrounding JSON is added.
    /// </summary>
    public static TheoryData<string?, string> Damaged => new()
    {
        { null, "no statistics text" },
        { "", "no statistics text" },
        { "{\"Categories\":", "" },
        { "[1,2]", "statistics" },
        { "{\"Categories\":[]}", "Categories" },
        { "{\"Owner\":-1}", "Owner" },
        { "{\"Categories\":{\"Level1\":{\"Started\":-3}}}", "Level1.Started" },
        { "{\"Categories\":{\"Level1\":{\"Solved\":1.5}}}", "Level1.Solved" },
        { "{\"Categories\":{\"Level1\":{\"Solved\":\"7\"}}}", "Level1.Solved" },
        { "{\"Categories\":{\"Level1\":{\"Solved\":99999999999}}}", "Level1.Solved" },
        { "{\"Categories\":{\"Level1\":{\"TotalSeconds\":-1}}}", "Level1.TotalSeconds" },
        { "{\"Categories\":{\"Level1\":{\"TotalSeconds\":1e300}}}", "Level1.TotalSeconds" },
        { "{\"Categories\":{\"Level1\":{\"RecentSeconds\":[1,-2]}}}", "Level1.RecentSeconds" },
        { "{\"Categories\":{\"Daily\":{\"SolvedDays\":[[\"2027-01-02\"]]}}}", "Daily.SolvedDays" },
        { "{\"Categories\":{\"Daily\":{\"SolvedDays\":[[\"2027-01-03\",\"2027-01-01\"]]}}}", "ends before it starts" },
        { "{\"Categories\":{\"Daily\":{\"SolvedDays\":[[\"2027-13-01\",\"2027-13-01\"]]}}}", "yyyy-MM-dd" },
        { "{\"Categories\":{\"Daily\":{\"SolvedDays\":[[20270101,20270101]]}}}", "yyyy-MM-dd" },
        { "{\"Categories\":{\"Daily\":" + new string('[', 20) + new string(']', 20) + "}}", "" },
        { "{\"Categories\":{\"Level1\":{\"RecentSeconds\":[" + string.Join(",", Enumerable.Repeat(1, 1001)) + "]}}}", "more than 1000" },
        { "{\"Pad\":\"" + new string('x', StatsLimits.MaxTextLength) + "\"}", "longer than" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_or_oversized_texts_are_refused_with_a_reason_and_never_throw(string? text, string reason)
    {
        Assert.False(PlayStatistics.TryFromJson(text, out var s, out var error));
        // A refused text yields no partly filled record, so a caller must check the result before
        // using it.
        Assert.Null(s);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void The_fullest_record_stays_small_and_reads_back_within_the_bounds()
    {
        // The largest int gives the owner id its greatest width, ten digits.
        var s = new PlayStatistics { OwnerUserId = int.MaxValue };
        foreach (var c in StatsCategory.All)
        {
            // every other day for years: the most runs and the longest lists a record can keep
            for (var i = 0; i < 3000; i += 2)
            {
                // With a gap day after each solve no two days join, so each category sees 1500
                // separate runs and has to trim them. Every time has six digits, which keeps the
                // recent lists wide.
                s.RecordSolve(c, 359999 + i, usedHints: false, new DateOnly(2020, 1, 1).AddDays(i));
            }
        }

        var json = s.ToJson();

        // The actual length is passed as the failure message, so a record that outgrows 32768
        // characters reports its size.
        Assert.True(json.Length < 32 * 1024, json.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(PlayStatistics.TryFromJson(json, out var back, out var error), error);
        Assert.Equal(json, back!.ToJson());
    }
}
