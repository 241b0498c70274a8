using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Hints;

/// <summary>
/// The board played forwards round by round: each round fills every cell a pair of earlier cells gives a value
/// that every line through it agrees with (the cells filled before and the target included). Every line of such a
/// board holds, so a route taken from it does too. Which cells a round fills first decides what it can still
/// fill; further plays take the cells of each round in orders drawn from a fixed seed.
/// </summary>
internal sealed class ForwardPlay
{
    private const int ClosurePlays = 8;

    private int n, cellWords, target, targetValue;
    private int[] slotA = Array.Empty<int>(), slotB = Array.Empty<int>(), boardVal = Array.Empty<int>();
    private bool[] boardHas = Array.Empty<bool>(), grounded = Array.Empty<bool>(), open = Array.Empty<bool>(), keepsOwn = Array.Empty<bool>();
    private GameSettings settings = null!;
    private bool[] closureHas = Array.Empty<bool>();
    private int[] closureVal = Array.Empty<int>(), closureLev = Array.Empty<int>(), closureSlot = Array.Empty<int>(), closureFresh = Array.Empty<int>();
    private ulong[] closurePaths = Array.Empty<ulong>();

    // Where the route found goes: the caller's arrays.
    private bool[] onRoute = Array.Empty<bool>();
    private int[] routeValue = Array.Empty<int>(), routeLevel = Array.Empty<int>(), routeSlot = Array.Empty<int>();

    /// <summary>The slot of the pair that gives the target on the route found.</summary>
    public int TargetSlot { get; private set; }

    private static int Demand(int slot, int a, int b) => LineSlots.Demand(slot, a, b);

    /// <summary>
    /// A route from a consistent forward play, when the level search over values gives no route that holds: the board played forwards
    /// round by round, each round filling every cell a pair of earlier cells gives a value that every line through
    /// it agrees with (the cells filled before and the target included). Every line of such a board holds, so a
    /// route taken from it does too; which cells a round fills first decides what it can still fill, so further
    /// plays take the cells of each round in orders drawn from a fixed seed.
    /// </summary>
    public bool Find(int cells, int[] sa, int[] sb, int t, int tv, GameSettings gs, bool[] has, int[] values, bool[] ground, bool[] free, bool[] own,
        bool[] onRoute, int[] routeValue, int[] routeLevel, int[] routeSlot)
    {
        (slotA, slotB, target, targetValue, settings) = (sa, sb, t, tv, gs);
        (boardHas, boardVal, grounded, open, keepsOwn) = (has, values, ground, free, own);
        (this.onRoute, this.routeValue, this.routeLevel, this.routeSlot) = (onRoute, routeValue, routeLevel, routeSlot);
        if (n != cells)
        {
            n = cells;
            cellWords = (n + 63) >> 6;
            closureHas = new bool[n];
            closureVal = new int[n];
            closureLev = new int[n];
            closureSlot = new int[n];
            closureFresh = new int[n];
            closurePaths = new ulong[n * cellWords];
        }

        var random = new SplitMix64(0x4B6F6C76616E65);
        for (var play = 0; play < ClosurePlays; play++)
        {
            if (Closure(play == 0 ? null : random))
            {
                return true;
            }
        }

        return false;
    }

    private bool Closure(SplitMix64? shuffle)
    {
        var cw = cellWords;
        var has = closureHas;
        var val = closureVal;
        var lev = closureLev;
        var slot = closureSlot;
        var paths = closurePaths;
        Array.Clear(paths);
        for (var i = 0; i < n; i++)
        {
            has[i] = boardHas[i];
            val[i] = boardVal[i];
            lev[i] = grounded[i] ? 0 : -1;
            slot[i] = -1;
        }

        var fresh = closureFresh;
        for (var round = 1; round <= n + 1; round++)
        {
            if (FirstSlot(target, round, targetValue) is int t)
            {
                TargetSlot = t;
                Array.Clear(onRoute);
                int ta = slotA[t], tb = slotB[t];
                for (var i = 0; i < n; i++)
                {
                    var inPath = ((paths[ta * cw + (i >> 6)] | paths[tb * cw + (i >> 6)]) & (1UL << (i & 63))) != 0;
                    onRoute[i] = inPath || i == ta || i == tb;
                    (routeValue[i], routeLevel[i], routeSlot[i]) = (val[i], lev[i], slot[i]);
                }

                return true;
            }

            var count = 0;
            for (var i = 0; i < n; i++)
            {
                if (lev[i] < 0 && (open[i] || keepsOwn[i]) && FirstSlot(i, round, has[i] ? val[i] : null) is not null)
                {
                    fresh[count++] = i;
                }
            }

            if (shuffle is not null)
            {
                for (var j = count - 1; j > 0; j--)
                {
                    var r = shuffle.Next(0, j + 1);
                    (fresh[j], fresh[r]) = (fresh[r], fresh[j]);
                }
            }

            var progress = false;
            for (var j = 0; j < count; j++)
            {
                var i = fresh[j];
                if (BestSlot(i, round, has[i] ? val[i] : null) is not int k)
                {
                    continue;
                }

                var d = Demand(k % 9, val[slotA[k]], val[slotB[k]]);
                if (!has[i] && !AllLinesAgree(i, d))
                {
                    continue;
                }

                (has[i], val[i], lev[i], slot[i], progress) = (true, d, round, k, true);
                int a = slotA[k], b = slotB[k];
                for (var w = 0; w < cw; w++)
                {
                    paths[i * cw + w] = paths[a * cw + w] | paths[b * cw + w];
                }

                paths[i * cw + (i >> 6)] |= 1UL << (i & 63);
            }

            if (!progress)
            {
                return false;
            }
        }

        return false;
    }

    // The first slot whose two cells were derived before the round, demanding the wanted value if one is given
    // (else an allowed one); the target takes no part as a member.
    private int? FirstSlot(int i, int round, int? wanted)
    {
        for (var s = 0; s < 9; s++)
        {
            var k = i * 9 + s;
            int a = slotA[k], b = slotB[k];
            if (a < 0 || a == target || b == target || closureLev[a] < 0 || closureLev[a] >= round || closureLev[b] < 0 || closureLev[b] >= round)
            {
                continue;
            }

            var d = Demand(s, closureVal[a], closureVal[b]);
            if (wanted is int v ? d == v : settings.IsAllowedCellValue(d))
            {
                return k;
            }
        }

        return null;
    }

    // Of those slots, the one with the smallest union of the two paths.
    private int? BestSlot(int i, int round, int? wanted)
    {
        int? best = null;
        var bestSize = int.MaxValue;
        for (var s = 0; s < 9; s++)
        {
            var k = i * 9 + s;
            int a = slotA[k], b = slotB[k];
            if (a < 0 || a == target || b == target || closureLev[a] < 0 || closureLev[a] >= round || closureLev[b] < 0 || closureLev[b] >= round)
            {
                continue;
            }

            var d = Demand(s, closureVal[a], closureVal[b]);
            if (wanted is int v ? d != v : !settings.IsAllowedCellValue(d))
            {
                continue;
            }

            var size = PathSearch.UnionSize(closurePaths, a, b, i, cellWords);
            if (size < bestSize)
            {
                (best, bestSize) = (k, size);
            }
        }

        return best;
    }

    // Every line through the cell whose other two cells hold values on the played board (or are the target).
    private bool AllLinesAgree(int i, int d)
    {
        for (var s = 0; s < 9; s++)
        {
            var k = i * 9 + s;
            int a = slotA[k], b = slotB[k];
            if (a >= 0 && (closureHas[a] || a == target) && (closureHas[b] || b == target)
                && Demand(s, a == target ? targetValue : closureVal[a], b == target ? targetValue : closureVal[b]) != d)
            {
                return false;
            }
        }

        return true;
    }
}
