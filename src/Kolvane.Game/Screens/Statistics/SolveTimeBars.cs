namespace Kolvane.Game.Screens.Statistics;

/// <summary>
/// The bar chart of recent solve times as rectangles in a box (top-left origin, y down): one bar per time, oldest
/// at the left, the longest time filling the height; a time of zero still shows a sliver.
/// </summary>
public static class SolveTimeBars
{
    public const float GapShare = 0.25f;

    public static IReadOnlyList<(float X, float Y, float Width, float Height)> Layout(IReadOnlyList<int> seconds, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(seconds);
        if (seconds.Count == 0 || width <= 0 || height <= 0)
        {
            return [];
        }

        var longest = Math.Max(1, seconds.Max());
        // Slots for the times a category keeps at most: a few solves give a few narrow bars, not a wall.
        var slot = width / Math.Max(seconds.Count, Kolvane.Core.Stats.CategoryStats.KeptRecentTimes / 2);
        var bar = slot * (1 - GapShare);
        var bars = new List<(float, float, float, float)>(seconds.Count);
        for (var i = 0; i < seconds.Count; i++)
        {
            var h = Math.Max(2f, height * Math.Max(0, seconds[i]) / longest);
            bars.Add((i * slot + (slot - bar) / 2, height - h, bar, h));
        }

        return bars;
    }
}
