namespace Kolvane.Core.Puzzle;

/// <summary>
/// A small seeded generator with the same sequence on every machine and runtime (the framework does not promise
/// that of a seeded System.Random), so a shared seed gives the same tasks everywhere.
/// </summary>
public sealed class SplitMix64
{
    private ulong state;

    public SplitMix64(ulong seed) => state = seed;

    /// <summary>A generator seeded from the system's entropy, for unseeded play.</summary>
    public static SplitMix64 FromEntropy() => new((ulong)Random.Shared.NextInt64() ^ ((ulong)Random.Shared.NextInt64() << 1));

    public ulong NextUInt64()
    {
        unchecked
        {
            var z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>Uniform over a, a + 1, ..., b - 1 (rejection keeps every value equally likely).</summary>
    public int Next(int a, int b)
    {
        if (a >= b)
        {
            throw new ArgumentOutOfRangeException(nameof(b), "SplitMix64.Next needs a < b");
        }

        return Draw(a, (ulong)((long)b - a));
    }

    /// <summary>
    /// Uniform over a, a + 1, ..., b, also when b is int.MaxValue; the same draws as Next(a, b + 1) wherever that
    /// exists.
    /// </summary>
    public int NextInclusive(int a, int b)
    {
        if (a > b)
        {
            throw new ArgumentOutOfRangeException(nameof(b), "SplitMix64.NextInclusive needs a <= b");
        }

        return Draw(a, (ulong)((long)b - a + 1));
    }

    private int Draw(int a, ulong range)
    {
        var limit = ulong.MaxValue - ulong.MaxValue % range;
        ulong r;
        do
        {
            r = NextUInt64();
        }
        while (r >= limit);

        return (int)(a + (long)(r % range));
    }
}
