/*
 * Turns seconds into clock text; the TimeSpan overload reduces its input to whole seconds for the
 * int one.
 */
using System.Globalization;

namespace Kolvane.Core.Stats;

/// <summary>A duration as players read it: "0:07", "3:12", and with hours "1:02:03".</summary>
public static class ElapsedText
{
    public static string Format(int seconds)
    {
        var s = Math.Max(0, seconds);
        var hours = s / 3600;
        var minutes = s / 60 % 60;
        var rest = s % 60;
        return hours > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{hours}:{minutes:00}:{rest:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{minutes}:{rest:00}");
    }

    /// <summary>
    /// Clamping before the cast keeps durations beyond int.MaxValue seconds in range; 59.9 seconds
    /// shows as 0:59.
    /// </summary>
    public static string Format(TimeSpan elapsed) =>
        Format((int)Math.Clamp(Math.Floor(elapsed.TotalSeconds), 0, int.MaxValue));
}
