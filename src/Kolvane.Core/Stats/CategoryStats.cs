namespace Kolvane.Core.Stats;

/// <summary>
/// The statistics of one category. The average is kept as a total and the solve count, so two copies merge without
/// rounding; <see cref="RecentSeconds"/> feeds the bar chart, oldest first.
/// </summary>
public sealed class CategoryStats
{
    /// <summary>Solve times kept for the bar chart.</summary>
    public const int KeptRecentTimes = 20;

    private readonly List<int> recentSeconds;

    public CategoryStats()
        : this(0, 0, 0, null, 0, [], new SolvedDays())
    {
    }

    internal CategoryStats(int started, int solved, int solvedWithoutHints, int? bestSeconds, long totalSeconds,
        List<int> recentSeconds, SolvedDays days)
    {
        // Every solve was started and counted once; copies that say otherwise are brought back in line.
        Solved = solved;
        Started = Math.Max(started, solved);
        SolvedWithoutHints = Math.Min(solvedWithoutHints, solved);
        BestSeconds = bestSeconds;
        TotalSeconds = totalSeconds;
        this.recentSeconds = recentSeconds.Count > KeptRecentTimes
            ? recentSeconds.GetRange(recentSeconds.Count - KeptRecentTimes, KeptRecentTimes)
            : recentSeconds;
        Days = days;
    }

    public int Started { get; private set; }

    public int Solved { get; private set; }

    public int SolvedWithoutHints { get; private set; }

    /// <summary>The fastest solve in whole seconds; null before the first solve.</summary>
    public int? BestSeconds { get; private set; }

    /// <summary>The sum of all solve times in seconds.</summary>
    public long TotalSeconds { get; private set; }

    /// <summary>Mean solve time in seconds; null before the first solve.</summary>
    public double? AverageSeconds => Solved == 0 ? null : (double)TotalSeconds / Solved;

    public IReadOnlyList<int> RecentSeconds => recentSeconds;

    public SolvedDays Days { get; }

    public int CurrentStreak(DateOnly today) => Days.CurrentStreak(today);

    public int LongestStreak => Days.LongestStreak;

    public bool IsEmpty => Started == 0 && Solved == 0 && Days.Runs.Count == 0 && Days.LongestStreak == 0;

    internal void AddStart() => Started = SaturatingAdd(Started, 1);

    internal SolveRecord AddSolve(int seconds, bool usedHints, DateOnly utcDay)
    {
        seconds = Math.Max(0, seconds);
        var previousBest = BestSeconds;
        Solved = SaturatingAdd(Solved, 1);
        Started = Math.Max(Started, Solved);
        if (!usedHints)
        {
            SolvedWithoutHints = SaturatingAdd(SolvedWithoutHints, 1);
        }

        TotalSeconds = Math.Min(TotalSeconds + seconds, StatsLimits.MaxTotalSeconds);
        if (previousBest is null || seconds < previousBest)
        {
            BestSeconds = seconds;
        }

        recentSeconds.Add(seconds);
        if (recentSeconds.Count > KeptRecentTimes)
        {
            recentSeconds.RemoveAt(0);
        }

        Days.Add(utcDay);
        return new SolveRecord(seconds, previousBest, previousBest is { } p && seconds < p);
    }

    /// <summary>
    /// The larger count and the better time of both; the solve count, the total and the recent times come together
    /// from the copy that saw more solves, so the average stays the exact mean of that copy.
    /// </summary>
    public static CategoryStats Merge(CategoryStats a, CategoryStats b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var solvedFrom = SeesMoreSolves(a, b) ? a : b;
        int? best = (a.BestSeconds, b.BestSeconds) switch
        {
            ({ } x, { } y) => Math.Min(x, y),
            (var x, var y) => x ?? y,
        };
        return new CategoryStats(
            Math.Max(a.Started, b.Started),
            solvedFrom.Solved,
            Math.Max(a.SolvedWithoutHints, b.SolvedWithoutHints),
            best,
            solvedFrom.TotalSeconds,
            [.. solvedFrom.recentSeconds],
            SolvedDays.Union(a.Days, b.Days));
    }

    internal CategoryStats Copy() =>
        new(Started, Solved, SolvedWithoutHints, BestSeconds, TotalSeconds, [.. recentSeconds], Days.Copy());

    // Ties are broken on the values themselves, so merging a with b gives what merging b with a gives.
    private static bool SeesMoreSolves(CategoryStats a, CategoryStats b)
    {
        if (a.Solved != b.Solved)
        {
            return a.Solved > b.Solved;
        }

        if (a.TotalSeconds != b.TotalSeconds)
        {
            return a.TotalSeconds > b.TotalSeconds;
        }

        for (var i = 0; i < Math.Min(a.recentSeconds.Count, b.recentSeconds.Count); i++)
        {
            if (a.recentSeconds[i] != b.recentSeconds[i])
            {
                return a.recentSeconds[i] > b.recentSeconds[i];
            }
        }

        return a.recentSeconds.Count >= b.recentSeconds.Count;
    }

    private static int SaturatingAdd(int value, int add) => value > int.MaxValue - add ? int.MaxValue : value + add;
}
