using Kolvane.Core.Config;

namespace Kolvane.Core.Hints;

/// <summary>
/// A second search for a route to the target (see <see cref="RouteSearch"/>), by choices that it takes back where
/// they break a line.
/// </summary>
/// <remarks>
/// No assignment of values to a whole region keeps every line of three (the line rule has no solution in two
/// dimensions), so routes are thin and a cell may need another value on one route than on the next. The search has
/// two halves. First the values each cell can reach: level by level, every value a pair of reached values gives a
/// cell, that agrees with the lines the cell has with the board and the target (the first few per cell). Then,
/// backwards from the target, a depth-first search picks for each cell of the route the pair that gives its value,
/// keeping one value per cell, every line among the chosen cells whole and the derivations free of cycles, and
/// backtracks where a choice breaks a line. A generated task was built by playing the rule forwards from its
/// sources, so such a route exists; the level search is widened when the depth-first search finds none within its
/// budget.
/// </remarks>
internal sealed class ChoiceSearch
{
    private const int PerCell = 8;
    private const int MaxLevels = 40;
    private const int Budget = 3000;

    private int n;
    private int[] slotA = Array.Empty<int>(), slotB = Array.Empty<int>();
    private int[] revStart = Array.Empty<int>(), revSlot = Array.Empty<int>();
    private int target, targetValue;
    private GameSettings settings = null!;
    private bool[] boardHas = Array.Empty<bool>(), open = Array.Empty<bool>(), keepsOwn = Array.Empty<bool>(), grounded = Array.Empty<bool>();
    private int[] boardVal = Array.Empty<int>();

    // The values reached ("nodes"), appended level by level, and per cell the list of its nodes.
    private int count;
    private int[] nodeCell = Array.Empty<int>(), nodeVal = Array.Empty<int>(), nodeLev = Array.Empty<int>();
    private int[] cellCount = Array.Empty<int>(), cellNodes = Array.Empty<int>();
    private int levelsBuilt, levelStart;
    private bool targetReached, grew;

    // The route being built: per cell the node chosen for it (-1: none), per node the pair chosen for it.
    private int[] chosen = Array.Empty<int>();
    private int[] justSlot = Array.Empty<int>(), justA = Array.Empty<int>(), justB = Array.Empty<int>();
    private int[] pending = Array.Empty<int>();
    private int pendingCount;
    private int[] mark = Array.Empty<int>();
    private int markStamp;
    private int[] depth = Array.Empty<int>();
    private int steps;
    private readonly List<(int Slot, int A, int B, int Cost)> options = new();

    /// <summary>The route found: per cell whether it is on it, its value, level and the slot of its pair.</summary>
    public bool[] OnRoute { get; private set; } = Array.Empty<bool>();

    public int[] Value { get; private set; } = Array.Empty<int>();

    public int[] Level { get; private set; } = Array.Empty<int>();

    public int[] Slot { get; private set; } = Array.Empty<int>();

    /// <summary>The slot of the pair that gives the target.</summary>
    public int TargetSlot { get; private set; }

    /// <summary>
    /// Searches a route. <paramref name="boardHas"/> and <paramref name="boardVal"/>: the values the route must
    /// keep lines with; <paramref name="grounded"/>: the cells it starts from; <paramref name="open"/>: the cells
    /// it may give a value; <paramref name="keepsOwn"/>: cells it may only derive with their own value.
    /// <paramref name="revStart"/> and <paramref name="revSlot"/>: the slots each cell is one of the pair in, as
    /// <see cref="LineSlots.BuildReverse"/> makes them.
    /// </summary>
    public bool Find(int cellCount, int[] slotA, int[] slotB, int[] revStart, int[] revSlot, int target, int targetValue,
        GameSettings settings, bool[] boardHas, int[] boardVal, bool[] grounded, bool[] open, bool[] keepsOwn)
    {
        (this.revStart, this.revSlot) = (revStart, revSlot);
        Setup(cellCount, slotA, slotB, target, targetValue, settings, boardHas, boardVal, grounded, open, keepsOwn);
        StartLevels();
        var tried = -1;
        while (true)
        {
            // Levels until the target's value is reached, then a few more each time the route search fails.
            while (levelsBuilt < MaxLevels && (!targetReached || levelsBuilt < tried + 2) && AddLevel())
            {
            }

            if (!targetReached || levelsBuilt == tried || (tried >= 0 && !grew))
            {
                break;
            }

            tried = levelsBuilt;
            if (Route())
            {
                return true;
            }
        }

        return false;
    }

    private static int Demand(int slot, int a, int b) => LineSlots.Demand(slot, a, b);

    // The value the second cell of a slot needs, given the first cell's value, for the slot to demand v.
    private static int SecondFor(int slot, int a, int v) => (slot % 3) == 2 ? unchecked(v - a) : unchecked(a - v);

    private void Setup(int cells, int[] sa, int[] sb, int t, int tv, GameSettings gs, bool[] has, int[] values, bool[] ground, bool[] free, bool[] own)
    {
        (slotA, slotB, target, targetValue, settings) = (sa, sb, t, tv, gs);
        (boardHas, boardVal, grounded, open, keepsOwn) = (has, values, ground, free, own);
        if (n != cells)
        {
            n = cells;
            var capacity = n * PerCell;
            nodeCell = new int[capacity];
            nodeVal = new int[capacity];
            nodeLev = new int[capacity];
            justSlot = new int[capacity];
            justA = new int[capacity];
            justB = new int[capacity];
            pending = new int[capacity];
            mark = new int[capacity];
            depth = new int[capacity];
            cellCount = new int[n];
            cellNodes = new int[n * PerCell];
            chosen = new int[n];
            OnRoute = new bool[n];
            Value = new int[n];
            Level = new int[n];
            Slot = new int[n];
        }
    }

    // --- The values each cell can reach ---------------------------------------------------------------------------

    private void StartLevels()
    {
        count = 0;
        levelsBuilt = 0;
        levelStart = 0;
        targetReached = false;
        grew = true;
        Array.Clear(cellCount);
        for (var i = 0; i < n; i++)
        {
            if (grounded[i])
            {
                AddNode(i, boardVal[i], 0);
            }
        }
    }

    // One more level: every value a pair of one node of the last level and one of any level gives a cell. False
    // when the level adds nothing.
    private bool AddLevel()
    {
        var level = levelsBuilt + 1;
        var levelEnd = count;
        if (levelStart == levelEnd)
        {
            return false;
        }

        for (var na = levelStart; na < levelEnd; na++)
        {
            var a = nodeCell[na];
            for (var r = revStart[a]; r < revStart[a + 1]; r++)
            {
                var k = revSlot[r];
                var c = k / 9;
                var isTarget = c == target;
                if (!isTarget && ((!open[c] && !keepsOwn[c]) || cellCount[c] >= PerCell))
                {
                    continue;
                }

                var aFirst = slotA[k] == a;
                var other = aFirst ? slotB[k] : slotA[k];
                for (var j = 0; j < cellCount[other]; j++)
                {
                    var nb = cellNodes[other * PerCell + j];
                    // Nodes of this level do not help each other; a pair of two nodes of the last level is met twice.
                    if (nodeLev[nb] >= level || (nb >= levelStart && nb > na))
                    {
                        continue;
                    }

                    var d = aFirst ? Demand(k % 9, nodeVal[na], nodeVal[nb]) : Demand(k % 9, nodeVal[nb], nodeVal[na]);
                    if (isTarget)
                    {
                        targetReached |= d == targetValue;
                        continue;
                    }

                    if (cellCount[c] < PerCell && settings.IsAllowedCellValue(d) && (!keepsOwn[c] || d == boardVal[c])
                        && NodeOf(c, d) < 0 && AgreesWithBoard(c, d))
                    {
                        AddNode(c, d, level);
                    }
                }
            }
        }

        levelStart = levelEnd;
        levelsBuilt = level;
        grew = count > levelEnd;
        return grew;
    }

    // No line through the cell whose other two cells are values on the board (or the target) breaks.
    private bool AgreesWithBoard(int c, int d) => LineSlots.AgreesWithBoard(c, d, slotA, slotB, boardHas, boardVal, target, targetValue);

    private int NodeOf(int c, int v)
    {
        for (var j = 0; j < cellCount[c]; j++)
        {
            var id = cellNodes[c * PerCell + j];
            if (nodeVal[id] == v)
            {
                return id;
            }
        }

        return -1;
    }

    private void AddNode(int cell, int v, int level)
    {
        var id = count++;
        (nodeCell[id], nodeVal[id], nodeLev[id]) = (cell, v, level);
        cellNodes[cell * PerCell + cellCount[cell]++] = id;
    }

    // --- The route, backwards from the target ------------------------------------------------------------------

    private bool Route()
    {
        Array.Fill(chosen, -1);
        pendingCount = 0;
        steps = 0;
        for (var i = 0; i < n; i++)
        {
            if (grounded[i])
            {
                chosen[i] = cellNodes[i * PerCell];
            }
        }

        // The target is justified like a route cell, by a pair of nodes whose demand is its value.
        Options(target, targetValue, out var first, out var last);
        for (var o = first; o < last; o++)
        {
            var (k, a, b, _) = options[o];
            var added = 0;
            if (!Take(a, ref added) || !Take(b, ref added))
            {
                Drop(added);
                continue;
            }

            if (Justify())
            {
                Write(k);
                options.RemoveRange(first, options.Count - first);
                return true;
            }

            Drop(added);
            if (steps > Budget)
            {
                break;
            }
        }

        options.RemoveRange(first, options.Count - first);
        return false;
    }

    // Gives every pending node a pair, depth first; true when all have one.
    private bool Justify()
    {
        if (pendingCount == 0)
        {
            return true;
        }

        if (++steps > Budget)
        {
            return false;
        }

        // The pending node of the highest level first: its pair brings the nodes the lower ones may share.
        var pick = 0;
        for (var i = 1; i < pendingCount; i++)
        {
            if (nodeLev[pending[i]] > nodeLev[pending[pick]])
            {
                pick = i;
            }
        }

        var x = pending[pick];
        pending[pick] = pending[--pendingCount];
        Options(nodeCell[x], nodeVal[x], out var first, out var last);
        for (var o = first; o < last; o++)
        {
            var (k, a, b, _) = options[o];
            if (Reaches(a, x) || Reaches(b, x))
            {
                continue;
            }

            var added = 0;
            if (Take(a, ref added) && Take(b, ref added))
            {
                (justSlot[x], justA[x], justB[x]) = (k, a, b);
                if (Justify())
                {
                    options.RemoveRange(first, options.Count - first);
                    return true;
                }

                justSlot[x] = -1;
            }

            Drop(added);
            if (steps > Budget)
            {
                break;
            }
        }

        options.RemoveRange(first, options.Count - first);
        pending[pendingCount++] = pending[pick];
        pending[pick] = x;
        return false;
    }

    // The pairs of nodes that give cell c the value v and fit the cells chosen so far, cheapest first (fewest new
    // cells, then the lowest levels), appended to options from first to last.
    private void Options(int c, int v, out int first, out int last)
    {
        first = options.Count;
        for (var s = 0; s < 9; s++)
        {
            var k = c * 9 + s;
            int p = slotA[k], q = slotB[k];
            if (p < 0 || p == target || q == target)
            {
                continue;
            }

            for (var j = 0; j < cellCount[p]; j++)
            {
                var a = cellNodes[p * PerCell + j];
                if (chosen[p] >= 0 && chosen[p] != a)
                {
                    continue;
                }

                var b = NodeOf(q, SecondFor(s, nodeVal[a], v));
                if (b < 0 || (chosen[q] >= 0 && chosen[q] != b))
                {
                    continue;
                }

                var fresh = (chosen[p] < 0 ? 1 : 0) + (chosen[q] < 0 ? 1 : 0);
                options.Add((k, a, b, fresh * 64 + Math.Max(nodeLev[a], nodeLev[b])));
            }
        }

        last = options.Count;
        if (last - first > 1)
        {
            options.Sort(first, last - first, CostOrder.Instance);
        }
    }

    // Puts a node on the route unless its cell is on it already; false when that breaks a line or the cell holds
    // another value.
    private bool Take(int id, ref int added)
    {
        var c = nodeCell[id];
        if (chosen[c] >= 0)
        {
            return chosen[c] == id;
        }

        for (var s = 0; s < 9; s++)
        {
            var k = c * 9 + s;
            int p = slotA[k], q = slotB[k];
            if (p < 0 || (chosen[p] < 0 && chosen[q] < 0))
            {
                continue; // lines with the board and the target alone were checked when the value was reached
            }

            if (Present(p, out var pv) && Present(q, out var qv) && Demand(s, pv, qv) != nodeVal[id])
            {
                return false;
            }
        }

        chosen[c] = id;
        justSlot[id] = -1;
        pending[pendingCount++] = id;
        added++;
        return true;
    }

    // Takes back the last nodes put on the route (they are the last pending ones, none justified yet).
    private void Drop(int added)
    {
        for (var i = 0; i < added; i++)
        {
            var id = pending[--pendingCount];
            chosen[nodeCell[id]] = -1;
        }
    }

    private bool Present(int c, out int v)
    {
        if (c == target)
        {
            v = targetValue;
            return true;
        }

        if (chosen[c] >= 0)
        {
            v = nodeVal[chosen[c]];
            return true;
        }

        v = boardVal[c];
        return boardHas[c];
    }

    // Whether the derivation of node from leads through node to (so to's pair may not use from).
    private bool Reaches(int from, int to)
    {
        markStamp++;
        return Walk(from, to);
    }

    private bool Walk(int id, int to)
    {
        if (id == to)
        {
            return true;
        }

        if (nodeLev[id] == 0 || mark[id] == markStamp || justSlot[id] < 0 || chosen[nodeCell[id]] != id)
        {
            return false;
        }

        mark[id] = markStamp;
        return Walk(justA[id], to) || Walk(justB[id], to);
    }

    // The route as cells: values, the slot of each cell's pair, and levels from the board up.
    private void Write(int targetSlot)
    {
        Array.Clear(OnRoute);
        markStamp++;
        for (var c = 0; c < n; c++)
        {
            var id = chosen[c];
            if (id >= 0 && (nodeLev[id] > 0 || !grounded[c]))
            {
                Depth(id);
            }
        }

        for (var c = 0; c < n; c++)
        {
            var id = chosen[c];
            if (id < 0)
            {
                continue;
            }

            var derived = nodeLev[id] > 0;
            OnRoute[c] = derived || UsedByRoute(c);
            (Value[c], Level[c], Slot[c]) = derived ? (nodeVal[id], depth[id], justSlot[id]) : (boardVal[c], 0, -1);
        }

        TargetSlot = targetSlot;
    }

    private int Depth(int id)
    {
        if (nodeLev[id] == 0)
        {
            return 0;
        }

        if (mark[id] == markStamp)
        {
            return depth[id];
        }

        mark[id] = markStamp;
        depth[id] = 1 + Math.Max(Depth(justA[id]), Depth(justB[id]));
        return depth[id];
    }

    // A grounded cell is on the route when a route cell's pair (or the target's) uses it.
    private bool UsedByRoute(int c)
    {
        for (var o = 0; o < n; o++)
        {
            var id = chosen[o];
            if (id >= 0 && nodeLev[id] > 0 && (nodeCell[justA[id]] == c || nodeCell[justB[id]] == c))
            {
                return true;
            }
        }

        return false;
    }

    private sealed class CostOrder : IComparer<(int Slot, int A, int B, int Cost)>
    {
        public static readonly CostOrder Instance = new();

        public int Compare((int Slot, int A, int B, int Cost) x, (int Slot, int A, int B, int Cost) y) =>
            x.Cost != y.Cost ? x.Cost.CompareTo(y.Cost) : x.Slot != y.Slot ? x.Slot.CompareTo(y.Slot) : x.A.CompareTo(y.A);
    }
}
