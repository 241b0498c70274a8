namespace Kolvane.Core.Stats;

/// <summary>
/// The player's statistics over every category: what the game records at each start and solve, what the
/// statistics screen and the win overlay read, and what travels with the settings to the account.
/// </summary>
public sealed partial class PlayStatistics
{
    private readonly Dictionary<StatsCategory, CategoryStats> categories = new();

    /// <summary>
    /// The account these statistics were gathered under (0: the device without an account). A copy from the server
    /// merges only into statistics of the same account; any other replace them, as settings and games do.
    /// </summary>
    public int OwnerUserId { get; set; }

    public bool IsEmpty => categories.Values.All(c => c.IsEmpty);

    /// <summary>The statistics of one category; empty ones for a category never played.</summary>
    public CategoryStats Get(StatsCategory category) =>
        categories.TryGetValue(category, out var stats) ? stats : new CategoryStats();

    public void RecordStart(StatsCategory category) => Slot(category).AddStart();

    /// <summary>Counts a solve of <paramref name="seconds"/> on the UTC day <paramref name="utcDay"/>.</summary>
    public SolveRecord RecordSolve(StatsCategory category, int seconds, bool usedHints, DateOnly utcDay) =>
        Slot(category).AddSolve(seconds, usedHints, utcDay);

    /// <summary>Both copies merged category by category (<see cref="CategoryStats.Merge"/>); the owner is <paramref name="a"/>'s.</summary>
    public static PlayStatistics Merge(PlayStatistics a, PlayStatistics b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var merged = new PlayStatistics { OwnerUserId = a.OwnerUserId };
        foreach (var category in StatsCategory.All)
        {
            var inA = a.categories.TryGetValue(category, out var x);
            var inB = b.categories.TryGetValue(category, out var y);
            if (inA || inB)
            {
                merged.categories[category] = inA && inB ? CategoryStats.Merge(x!, y!) : (x ?? y)!.Copy();
            }
        }

        return merged;
    }

    /// <summary>The UTC calendar day of a wall-clock time of any kind (local from the game's clock, or UTC).</summary>
    public static DateOnly UtcDay(DateTime time) =>
        DateOnly.FromDateTime(time.Kind == DateTimeKind.Utc ? time : time.ToUniversalTime());

    private CategoryStats Slot(StatsCategory category)
    {
        if (!categories.TryGetValue(category, out var stats))
        {
            stats = new CategoryStats();
            categories[category] = stats;
        }

        return stats;
    }
}
