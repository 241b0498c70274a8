using System.Numerics;
using Kolvane.Core.Config;

namespace Kolvane.Core.Hints;

/// <summary>
/// The search for a route from the board to the target: cells with values such that each follows from a pair of
/// cells before it (the board's grounded cells first) and the target's value from a pair of them, and such that
/// no line of three breaks among the route, the board's values and the target.
/// </summary>
/// <remarks>
/// No assignment of values to a whole region keeps every line of three (the line rule has no solution in two
/// dimensions), so routes are thin and a cell may need another value on one route than on the next. The search
/// is the level search over cells with values: level by level, every cell a pair of cells of lower levels gives a
/// value gets that value (a few values per cell at most, the first levels and smallest paths first), each with the
/// smallest union of its pair's paths, until a pair gives the target its value. When the route found breaks a
/// line, the values of the route's highest cells on the broken lines are barred and the search runs again. When
/// that settles nothing, <see cref="ForwardPlay"/> is the second way.
/// </remarks>
internal sealed class RouteSearch
{
    private const int PerCell = 10;
    private const int MaxLevels = 40;
    private const int MaxRuns = 8;

    private readonly HashSet<long> barred = new();
    private int n, words;
    private int[] slotA = Array.Empty<int>(), slotB = Array.Empty<int>();
    private int[] revStart = Array.Empty<int>(), revSlot = Array.Empty<int>();
    private int target, targetValue;
    private GameSettings settings = null!;
    private bool[] boardHas = Array.Empty<bool>(), open = Array.Empty<bool>(), keepsOwn = Array.Empty<bool>(), grounded = Array.Empty<bool>();
    private int[] boardVal = Array.Empty<int>();

    // The cells with values found so far ("nodes"), appended level by level.
    private int count;
    private int[] nodeCell = Array.Empty<int>(), nodeVal = Array.Empty<int>(), nodeLev = Array.Empty<int>();
    private int[] nodeSlot = Array.Empty<int>(), nodeA = Array.Empty<int>(), nodeB = Array.Empty<int>();
    private ulong[] nodePath = Array.Empty<ulong>();
    // The cells of each node's path, to keep one cell from taking two values on one route.
    private ulong[] nodeCells = Array.Empty<ulong>();
    private int cellWords;
    private int[] cellCount = Array.Empty<int>(), cellNodes = Array.Empty<int>();
    private int[] routeNode = Array.Empty<int>();
    private readonly ForwardPlay forward = new();
    private readonly ChoiceSearch choices = new();
    // The values found for each cell in one level: a list per cell through candidateHead and candidateNext.
    private readonly List<(int Cell, int Value, int Slot, int A, int B, int Size)> candidates = new();
    private readonly List<int> candidateNext = new();
    private int[] candidateHead = Array.Empty<int>();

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
    /// </summary>
    public bool Find(int cellCount, int[] slotA, int[] slotB, int target, int targetValue, GameSettings settings,
        bool[] boardHas, int[] boardVal, bool[] grounded, bool[] open, bool[] keepsOwn)
    {
        Setup(cellCount, slotA, slotB, target, targetValue, settings, boardHas, boardVal, grounded, open, keepsOwn);
        barred.Clear();
        for (var run = 0; run < MaxRuns; run++)
        {
            var (a, b, k) = Search();
            if (a < 0)
            {
                return FindByForwardPlay();
            }

            if (!Check(a, b, k))
            {
                return true;
            }
        }

        return FindByForwardPlay();
    }

    private bool FindByForwardPlay()
    {
        if (choices.Find(n, slotA, slotB, revStart, revSlot, target, targetValue, settings, boardHas, boardVal, grounded, open, keepsOwn))
        {
            for (var i = 0; i < n; i++)
            {
                (OnRoute[i], Value[i], Level[i], Slot[i]) = (choices.OnRoute[i], choices.Value[i], choices.Level[i], choices.Slot[i]);
            }

            TargetSlot = choices.TargetSlot;
            return true;
        }

        if (!forward.Find(n, slotA, slotB, target, targetValue, settings, boardHas, boardVal, grounded, open, keepsOwn, OnRoute, Value, Level, Slot))
        {
            return false;
        }

        TargetSlot = forward.TargetSlot;
        return true;
    }

    private static long Key(int cell, int v) => ((long)cell << 32) | (uint)v;

    private static int Demand(int slot, int a, int b) => LineSlots.Demand(slot, a, b);

    private void Setup(int cells, int[] sa, int[] sb, int t, int tv, GameSettings gs, bool[] has, int[] values, bool[] ground, bool[] free, bool[] own)
    {
        (slotA, slotB, target, targetValue, settings) = (sa, sb, t, tv, gs);
        (boardHas, boardVal, grounded, open, keepsOwn) = (has, values, ground, free, own);
        if (n != cells)
        {
            n = cells;
            var capacity = n * (PerCell + 1);
            words = (capacity + 63) >> 6;
            nodeCell = new int[capacity];
            nodeVal = new int[capacity];
            nodeLev = new int[capacity];
            nodeSlot = new int[capacity];
            nodeA = new int[capacity];
            nodeB = new int[capacity];
            nodePath = new ulong[capacity * words];
            cellWords = (n + 63) >> 6;
            nodeCells = new ulong[capacity * cellWords];
            cellCount = new int[n];
            cellNodes = new int[n * (PerCell + 1)];
            OnRoute = new bool[n];
            Value = new int[n];
            Level = new int[n];
            Slot = new int[n];
            revStart = new int[n + 1];
            revSlot = new int[n * 18];
            routeNode = new int[n];

            candidateHead = new int[n];
        }

        LineSlots.BuildReverse(n, slotA, slotB, revStart, revSlot);
    }

    // The level search; the two nodes whose pair gives the target, and the slot, or -1.
    private (int A, int B, int Slot) Search()
    {
        count = 0;
        Array.Clear(cellCount);
        for (var i = 0; i < n; i++)
        {
            if (grounded[i])
            {
                AddNode(i, boardVal[i], 0, -1, -1, -1);
            }
        }

        var levelStart = 0;
        var best = candidates;
        for (var level = 1; level <= MaxLevels; level++)
        {
            var levelEnd = count;
            if (levelStart == levelEnd)
            {
                return (-1, -1, -1);
            }

            best.Clear();
            candidateNext.Clear();
            Array.Fill(candidateHead, -1);
            int tA = -1, tB = -1, tSlot = -1, tSize = int.MaxValue;
            for (var na = levelStart; na < levelEnd; na++)
            {
                var a = nodeCell[na];
                for (var r = revStart[a]; r < revStart[a + 1]; r++)
                {
                    var k = revSlot[r];
                    var c = k / 9;
                    var isTarget = c == target;
                    if (!isTarget && !open[c] && !keepsOwn[c])
                    {
                        continue;
                    }

                    var other = slotA[k] == a ? slotB[k] : slotA[k];
                    for (var j = 0; j < cellCount[other]; j++)
                    {
                        var nb = cellNodes[other * (PerCell + 1) + j];
                        // A pair of two new nodes is met from both sides; once is enough.
                        if (nb >= levelStart && nb < na && nodeCell[nb] != a)
                        {
                            continue;
                        }

                        var (first, second) = slotA[k] == a ? (na, nb) : (nb, na);
                        var d = Demand(k % 9, nodeVal[first], nodeVal[second]);
                        if (isTarget)
                        {
                            if (d == targetValue)
                            {
                                var size = UnionSize(first, second);
                                if (size < tSize)
                                {
                                    (tA, tB, tSlot, tSize) = (first, second, k, size);
                                }
                            }

                            continue;
                        }

                        if (!settings.IsAllowedCellValue(d) || (keepsOwn[c] && d != boardVal[c]) || HasValue(c, d) || barred.Contains(Key(c, d))
                            || !Joins(first, second, c) || !AgreesWithBoard(c, d))
                        {
                            continue;
                        }

                        var s = UnionSize(first, second) + 1;
                        var found = -1;
                        for (var e = candidateHead[c]; e >= 0; e = candidateNext[e])
                        {
                            if (best[e].Value == d)
                            {
                                found = e;
                                break;
                            }
                        }

                        if (found < 0)
                        {
                            candidateNext.Add(candidateHead[c]);
                            candidateHead[c] = best.Count;
                            best.Add((c, d, k, first, second, s));
                        }
                        else if (s < best[found].Size || (s == best[found].Size && k < best[found].Slot))
                        {
                            best[found] = (c, d, k, first, second, s);
                        }
                    }
                }
            }

            if (tA >= 0)
            {
                return (tA, tB, tSlot);
            }

            // The smallest paths first, so a cell's few places go to its shortest derivations.
            best.Sort((p, q) => p.Size != q.Size ? p.Size.CompareTo(q.Size) : p.Cell != q.Cell ? p.Cell.CompareTo(q.Cell) : p.Value.CompareTo(q.Value));
            levelStart = levelEnd;
            foreach (var e in best)
            {
                if (cellCount[e.Cell] < PerCell)
                {
                    AddNode(e.Cell, e.Value, level, e.Slot, e.A, e.B);
                }
            }
        }

        return (-1, -1, -1);
    }

    // The two paths give no cell two values, and neither holds the cell itself.
    private bool Joins(int a, int b, int c)
    {
        int sharedCells = 0, sharedNodes = 0;
        for (var w = 0; w < cellWords; w++)
        {
            sharedCells += BitOperations.PopCount(nodeCells[a * cellWords + w] & nodeCells[b * cellWords + w]);
        }

        for (var w = 0; w < words; w++)
        {
            sharedNodes += BitOperations.PopCount(nodePath[a * words + w] & nodePath[b * words + w]);
        }

        var bit = 1UL << (c & 63);
        return sharedCells == sharedNodes
            && ((nodeCells[a * cellWords + (c >> 6)] | nodeCells[b * cellWords + (c >> 6)]) & bit) == 0;
    }

    // No line through the cell whose other two cells are values on the board (or the target) breaks.
    private bool AgreesWithBoard(int c, int d) => LineSlots.AgreesWithBoard(c, d, slotA, slotB, boardHas, boardVal, target, targetValue);

    private bool HasValue(int c, int d)
    {
        for (var j = 0; j < cellCount[c]; j++)
        {
            if (nodeVal[cellNodes[c * (PerCell + 1) + j]] == d)
            {
                return true;
            }
        }

        return false;
    }

    private void AddNode(int cell, int v, int level, int slot, int a, int b)
    {
        var id = count++;
        (nodeCell[id], nodeVal[id], nodeLev[id], nodeSlot[id], nodeA[id], nodeB[id]) = (cell, v, level, slot, a, b);
        var path = nodePath.AsSpan(id * words, words);
        var own = nodeCells.AsSpan(id * cellWords, cellWords);
        path.Clear();
        own.Clear();
        if (level > 0)
        {
            for (var w = 0; w < words; w++)
            {
                path[w] = nodePath[a * words + w] | nodePath[b * words + w];
            }

            for (var w = 0; w < cellWords; w++)
            {
                own[w] = nodeCells[a * cellWords + w] | nodeCells[b * cellWords + w];
            }

            path[id >> 6] |= 1UL << (id & 63);
            own[cell >> 6] |= 1UL << (cell & 63);
        }

        cellNodes[cell * (PerCell + 1) + cellCount[cell]++] = id;
    }

    private int UnionSize(int a, int b)
    {
        var size = 0;
        for (var w = 0; w < words; w++)
        {
            size += BitOperations.PopCount(nodePath[a * words + w] | nodePath[b * words + w]);
        }

        return size;
    }

    // The route of the target's pair checked line by line; false when it holds, else true with the values to bar
    // added: on each broken line, that of the line's highest route cell.
    private bool Check(int a, int b, int k)
    {
        Array.Clear(OnRoute);
        var node = routeNode;
        Array.Fill(node, -1);
        var broken = false;
        for (var w = 0; w < words; w++)
        {
            var bits = nodePath[a * words + w] | nodePath[b * words + w];
            while (bits != 0)
            {
                var id = (w << 6) + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                var c = nodeCell[id];
                if (node[c] >= 0 && nodeVal[node[c]] != nodeVal[id])
                {
                    // One cell with two values on one route: bar the later one.
                    var later = nodeLev[id] >= nodeLev[node[c]] ? id : node[c];
                    barred.Add(Key(nodeCell[later], nodeVal[later]));
                    return true;
                }

                node[c] = id;
            }
        }

        for (var c = 0; c < n; c++)
        {
            OnRoute[c] = node[c] >= 0 || c == nodeCell[a] || c == nodeCell[b];
            if (node[c] >= 0)
            {
                (Value[c], Level[c], Slot[c]) = (nodeVal[node[c]], nodeLev[node[c]], nodeSlot[node[c]]);
            }
            else if (OnRoute[c])
            {
                (Value[c], Level[c], Slot[c]) = (boardVal[c], 0, -1);
            }
        }

        int Present(int c) => c == target ? targetValue : node[c] >= 0 ? nodeVal[node[c]] : boardHas[c] ? boardVal[c] : int.MinValue;
        bool Holds(int c) => c == target || node[c] >= 0 || boardHas[c];
        for (var c = 0; c < n; c++)
        {
            if (node[c] < 0)
            {
                continue;
            }

            for (var s = 0; s < 9; s++)
            {
                var slot = c * 9 + s;
                int p = slotA[slot], q = slotB[slot];
                if (p < 0 || !Holds(p) || !Holds(q) || Demand(s, Present(p), Present(q)) == nodeVal[node[c]])
                {
                    continue;
                }

                // Of the line's route cells, the highest.
                var pick = node[c];
                foreach (var o in new[] { p, q })
                {
                    if (o != target && node[o] >= 0 && nodeLev[node[o]] > nodeLev[pick])
                    {
                        pick = node[o];
                    }
                }

                barred.Add(Key(nodeCell[pick], nodeVal[pick]));
                broken = true;
            }
        }

        TargetSlot = k;
        return broken;
    }
}
