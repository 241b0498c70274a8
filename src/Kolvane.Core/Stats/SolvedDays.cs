namespace Kolvane.Core.Stats;

/// <summary>
/// The days on which a category had a solve, kept as runs of consecutive days, newest last. Only the newest runs are
/// kept; the longest streak is remembered apart so dropping old runs never shortens it.
/// </summary>
public sealed class SolvedDays
{
    /// <summary>Runs kept; enough for the current streak and for merging what two devices saw lately.</summary>
    public const int KeptRuns = 64;

    private readonly List<DayRun> runs;

    public SolvedDays()
        : this([], 0)
    {
    }

    private SolvedDays(List<DayRun> runs, int longestFloor)
    {
        this.runs = runs;
        LongestStreak = Math.Max(longestFloor, runs.Count == 0 ? 0 : runs.Max(r => r.Length));
    }

    public IReadOnlyList<DayRun> Runs => runs;

    /// <summary>The longest run of solved days ever seen, including runs no longer kept.</summary>
    public int LongestStreak { get; private set; }

    public DateOnly? LastDay => runs.Count == 0 ? null : runs[^1].Last;

    /// <summary>
    /// Days in the run that reaches today or yesterday (today may still be solved); 0 once a whole day was missed.
    /// A run that ends after today (another device's clock ahead) still counts.
    /// </summary>
    public int CurrentStreak(DateOnly today) =>
        runs.Count > 0 && runs[^1].Last.DayNumber >= today.DayNumber - 1 ? runs[^1].Length : 0;

    public void Add(DateOnly day)
    {
        var merged = Normalize(runs.Append(new DayRun(day, day)), LongestStreak);
        runs.Clear();
        runs.AddRange(merged.runs);
        LongestStreak = merged.LongestStreak;
    }

    /// <summary>The days of both, each longest streak kept, and the union's own runs measured again.</summary>
    public static SolvedDays Union(SolvedDays a, SolvedDays b) =>
        Normalize(a.runs.Concat(b.runs), Math.Max(a.LongestStreak, b.LongestStreak));

    /// <summary>Sorts and joins overlapping or touching runs, then keeps the newest <see cref="KeptRuns"/>.</summary>
    internal static SolvedDays Normalize(IEnumerable<DayRun> input, int longestFloor)
    {
        var joined = new List<DayRun>();
        foreach (var r in input.OrderBy(r => r.First))
        {
            if (joined.Count > 0 && r.First.DayNumber <= joined[^1].Last.DayNumber + 1)
            {
                var last = joined[^1];
                joined[^1] = last with { Last = r.Last > last.Last ? r.Last : last.Last };
            }
            else
            {
                joined.Add(r);
            }
        }

        var longest = Math.Max(longestFloor, joined.Count == 0 ? 0 : joined.Max(r => r.Length));
        if (joined.Count > KeptRuns)
        {
            joined.RemoveRange(0, joined.Count - KeptRuns);
        }

        return new SolvedDays(joined, longest);
    }

    internal SolvedDays Copy() => new([.. runs], LongestStreak);
}
