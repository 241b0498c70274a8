/*
 * Ranks cells by null first, then target state, then Lev, then the cells' own CompareTo.
 */
namespace Kolvane.Core.Puzzle;

/// <summary>Order of a derivation path: by level, targets last, ties by position.</summary>
public sealed class HexaScriptLevelComparer : IComparer<HexaScript?>
{
    public static readonly HexaScriptLevelComparer Instance = new();

    public int Compare(HexaScript? a, HexaScript? b)
    {
        if (a is null || b is null)
        {
            return a is null ? (b is null ? 0 : -1) : 1;
        }

        // Lev is not read for a target, so one with Lev 1 still sorts after a plain cell with Lev
        // 5.
        if (a.MyState == HexaState.Target)
        {
            return ReferenceEquals(a, b) ? 0 : 1;
        }

        if (b.MyState == HexaState.Target)
        {
            return -1;
        }

        var c = a.Lev.CompareTo(b.Lev);
        return c != 0 ? c : a.CompareTo(b);
    }
}
