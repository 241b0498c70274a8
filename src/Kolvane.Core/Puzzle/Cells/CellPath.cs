namespace Kolvane.Core.Puzzle;

/// <summary>
/// A cell's derivation path. The path search hands it over as bits over the field's cells; the set is built
/// only when someone reads it, since most searches (the generator's, the win's levels) never do.
/// </summary>
internal sealed class CellPath
{
    private SortedSet<HexaScript>? set = new();
    // The buffer is this path's own and is reused by the next search.
    private ulong[]? bits;
    private bool hasBits;
    private HexaScript[]? universe;

    /// <summary>The cells of the path; ordered by position until sorted by level.</summary>
    public SortedSet<HexaScript> Set
    {
        get => set ??= Materialize(null);
        set
        {
            set = value;
            hasBits = false;
        }
    }

    /// <summary>The path as a bit set over <paramref name="cells"/> (copied; empty when the span is).</summary>
    public void SetBits(ReadOnlySpan<ulong> pathBits, HexaScript[] cells)
    {
        set = null;
        universe = cells;
        hasBits = !pathBits.IsEmpty;
        if (hasBits)
        {
            if (bits is null || bits.Length != pathBits.Length)
            {
                bits = new ulong[pathBits.Length];
            }

            pathBits.CopyTo(bits);
        }
    }

    /// <summary>The same cells in a new set ordered by level (targets last).</summary>
    public SortedSet<HexaScript> SortedByLevel() =>
        set is null ? Materialize(HexaScriptLevelComparer.Instance!) : new SortedSet<HexaScript>(set, HexaScriptLevelComparer.Instance!);

    private SortedSet<HexaScript> Materialize(IComparer<HexaScript>? order)
    {
        var result = new SortedSet<HexaScript>(order);
        if (hasBits && bits is not null && universe is not null)
        {
            for (var w = 0; w < bits.Length; w++)
            {
                var word = bits[w];
                while (word != 0)
                {
                    result.Add(universe[(w << 6) + System.Numerics.BitOperations.TrailingZeroCount(word)]);
                    word &= word - 1;
                }
            }
        }

        return result;
    }
}
