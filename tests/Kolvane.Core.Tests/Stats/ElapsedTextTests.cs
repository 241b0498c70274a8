/*
 * Pins how ElapsedText.Format writes a duration: the hour part appears only from 3600 seconds on,
 * and a negative count reads as "0:00".
 */
using Kolvane.Core.Stats;

namespace Kolvane.Core.Tests.Stats;

public class ElapsedTextTests
{
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(7, "0:07")]
    [InlineData(59, "0:59")]
    [InlineData(60, "1:00")]
    [InlineData(192, "3:12")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3723, "1:02:03")]
    [InlineData(36000 + 59, "10:00:59")]
    [InlineData(-4, "0:00")]
    public void Durations_read_as_minutes_and_seconds_with_hours_when_needed(int seconds, string expected)
    {
        Assert.Equal(expected, ElapsedText.Format(seconds));
    }

    [Fact]
    public void A_time_span_is_cut_to_whole_seconds()
    {
        // Rounding 192.99 would give 3:13, so 3:12 shows that the fraction is dropped.
        Assert.Equal("3:12", ElapsedText.Format(TimeSpan.FromSeconds(192.99)));
    }
}
