/*
 * Feeds the trimmer a growing total of allocated bytes, one Tick per interval, and checks which
 * intervals make Tick return true.
 */
using Kolvane.Server.Memory;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kolvane.Server.Tests;

public sealed class IdleMemoryTrimmerTests
{
    private const long busy = IdleMemoryTrimmer.QuietBytes * 4;
    private const long quiet = IdleMemoryTrimmer.QuietBytes / 4;

    [Theory]
    [InlineData(new[] { quiet, quiet, quiet }, new[] { false, false, false })]
    [InlineData(new[] { busy, quiet }, new[] { false, true })]
    [InlineData(new[] { busy, busy, quiet, quiet, quiet }, new[] { false, false, true, false, false })]
    [InlineData(new[] { busy, quiet, busy, quiet }, new[] { false, true, false, true })]
    public void It_trims_once_in_the_first_quiet_interval_after_a_busy_one(long[] allocatedPerInterval, bool[] trims)
    {
        // The constructor gets the same starting total, so the first Tick differs from it by
        // exactly the first interval's bytes.
        var total = 1L << 30;
        var trimmer = new IdleMemoryTrimmer(NullLogger<IdleMemoryTrimmer>.Instance, total);

        // Tick takes the running total, not the interval's share, so each step adds before it
        // passes the sum on.
        var seen = allocatedPerInterval.Select(bytes => trimmer.Tick(total += bytes)).ToArray();

        Assert.Equal(trims, seen);
    }
}
