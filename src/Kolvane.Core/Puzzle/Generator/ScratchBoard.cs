using System.Runtime.CompilerServices;
using Kolvane.Core.Config;

namespace Kolvane.Core.Puzzle;

/// <summary>
/// The generator's scratch task as plain arrays over the play field's cells: values, a neighbour index, the cells
/// a move may fill, and the derivation levels. It plays the line rule forwards exactly as the cells and the rule
/// engine would on the field, without cell objects, looks or a state index, and without touching the field.
/// </summary>
/// <remarks>
/// While the generator plays, every value on the board follows from the sources: a move fills an empty cell whose
/// pairs all demand one allowed value (any other empty cell is in conflict), so no cell is ever in error and every
/// valued cell is grounded. An empty cell's state is then a function of its neighbourhood alone, which is what
/// lets this board keep the fillable cells up to date around each move instead of evaluating cells.
/// <para>
/// Its hot methods are compiled fully at their first call: a game generates one task per set-up, so the tiered
/// compiler's first, unoptimised code would be what most tasks run on.
/// </para>
/// </remarks>
internal sealed class ScratchBoard
{
    // Places in the neighbour table per axis (vertical, rising to the right, rising to the left): one step towards
    // the upper end, two steps, one step towards the lower end, two steps; the order of the cells' own pair lists.
    private static readonly int[] AxisPlaces =
    {
        HexaScript.NUp, HexaScript.NUp2, HexaScript.NDown, HexaScript.NDown2,
        HexaScript.NUpRight, HexaScript.NUpRight2, HexaScript.NDownLeft, HexaScript.NDownLeft2,
        HexaScript.NUpLeft, HexaScript.NUpLeft2, HexaScript.NDownRight, HexaScript.NDownRight2,
    };

    private readonly GameSettings settings;
    private readonly int n;
    private readonly int words;
    private readonly int[] neighbours; // 12 per cell, -1 where the grid ends
    private readonly int[] values;
    private readonly bool[] valued;
    private readonly bool[] source;
    private readonly bool[] fillable;
    private readonly List<int> filled = new(); // valued cells in the order they were filled
    // Levels and paths of every valued cell, kept up to date move by move: 0 for a source, the step of the level
    // search that derives a cell, -1 for a cell it cannot derive. Cell i's path is paths[i * words ..] (lev > 0).
    private readonly int[] lev;
    private readonly ulong[] paths;
    // Per valued cell that is no source: its pairs' cells, two per pair in pair-list order (at most nine pairs).
    private readonly int[] pairCount;
    private readonly int[] pairCells;

    public ScratchBoard(FieldScript field, GameSettings settings)
    {
        this.settings = settings;
        Cells = field.CellArray;
        n = Cells.Length;
        words = (n + 63) >> 6;
        neighbours = new int[n * 12];
        for (var i = 0; i < n; i++)
        {
            for (var d = 0; d < 12; d++)
            {
                neighbours[i * 12 + d] = Cells[i].NeighbourAt(d) is { } c && c.Index < n && ReferenceEquals(Cells[c.Index], c) ? c.Index : -1;
            }
        }

        values = new int[n];
        valued = new bool[n];
        source = new bool[n];
        fillable = new bool[n];
        lev = new int[n];
        paths = new ulong[n * words];
        pairCount = new int[n];
        pairCells = new int[n * 18];
    }

    /// <summary>The field's cells; a cell's index here is its place on the scratch board.</summary>
    public HexaScript[] Cells { get; }

    /// <summary>Empties the board.</summary>
    public void Reset()
    {
        foreach (var i in filled)
        {
            valued[i] = false;
            source[i] = false;
        }

        filled.Clear();
        Array.Clear(fillable);
    }

    /// <summary>
    /// Puts a value on a cell (a source, or a move), brings the fillable cells around it up to date, and the levels:
    /// a cell of level s changes nothing at levels up to s, so only the cells above are derived again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Place(int cell, int value, bool isSource)
    {
        values[cell] = value;
        valued[cell] = true;
        source[cell] = isSource;
        fillable[cell] = false;
        filled.Add(cell);
        for (var d = 0; d < 12; d++)
        {
            var c = neighbours[cell * 12 + d];
            if (c >= 0 && !valued[c])
            {
                fillable[c] = IsFillable(c);
            }
            else if (c >= 0 && !source[c])
            {
                ListPairs(c);
            }
        }

        if (isSource)
        {
            lev[cell] = 0;
            Relevel(0);
            return;
        }

        ListPairs(cell);
        lev[cell] = -1;
        var s = int.MaxValue;
        for (var j = 0; j < pairCount[cell]; j++)
        {
            int la = lev[pairCells[cell * 18 + 2 * j]], lb = lev[pairCells[cell * 18 + 2 * j + 1]];
            if (la >= 0 && lb >= 0)
            {
                s = Math.Min(s, Math.Max(la, lb) + 1);
            }
        }

        if (s != int.MaxValue)
        {
            Derive(cell, s);
            Relevel(s);
        }
    }

    /// <summary>The complexity of the cell's derivation: per level of its path, k cells add k(k+1)/2.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Complexity(int cell)
    {
        if (lev[cell] <= 0)
        {
            return 0;
        }

        // The k-th cell of a level adds k.
        Span<int> perLevel = stackalloc int[n + 1];
        perLevel.Clear();
        var complexity = 0;
        for (var w = 0; w < words; w++)
        {
            var bits = paths[cell * words + w];
            while (bits != 0)
            {
                var i = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                complexity += ++perLevel[lev[i]];
            }
        }

        return complexity;
    }

    /// <summary>The cell's path in level order, ties by position (the cell itself last).</summary>
    public void PathInLevelOrder(int cell, List<int> into)
    {
        into.Clear();
        if (lev[cell] <= 0)
        {
            return;
        }

        for (var w = 0; w < words; w++)
        {
            var bits = paths[cell * words + w];
            while (bits != 0)
            {
                into.Add((w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits));
                bits &= bits - 1;
            }
        }

        into.Sort((p, q) => lev[p] != lev[q] ? lev[p].CompareTo(lev[q]) : p.CompareTo(q));
    }

    public int Value(int cell) => values[cell];

    /// <summary>The empty cells whose pairs all demand one allowed value, in position order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ListFillable(List<int> into)
    {
        into.Clear();
        for (var i = 0; i < n; i++)
        {
            if (fillable[i])
            {
                into.Add(i);
            }
        }
    }

    /// <summary>
    /// The values the cell's pairs demand, in the order of the cell's own pair list, and optionally the pairs'
    /// cells (two per pair). Returns the number of pairs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Pairs(int cell, Span<int> demanded, Span<int> members)
    {
        var count = 0;
        var row = cell * 12;
        for (var k = 0; k < 12; k += 4)
        {
            var a = Member(neighbours[row + AxisPlaces[k]]);
            var b = Member(neighbours[row + AxisPlaces[k + 2]]);
            if (a >= 0)
            {
                var a2 = Member(neighbours[row + AxisPlaces[k + 1]]);
                if (a2 >= 0)
                {
                    Add(ref count, demanded, members, a2, a, unchecked(values[a2] - values[a]));
                }

                if (b >= 0)
                {
                    Add(ref count, demanded, members, a, b, unchecked(values[a] - values[b]));
                }
            }

            if (b >= 0)
            {
                var b2 = Member(neighbours[row + AxisPlaces[k + 3]]);
                if (b2 >= 0)
                {
                    Add(ref count, demanded, members, b2, b, unchecked(values[b2] + values[b]));
                }
            }
        }

        return count;
    }

    // The level search from step s + 1 on: every cell above level s (or not derived) is open again, and each
    // step derives the open cells that have a pair of one cell of the step before and one below it, taking the
    // smallest union of the two paths (the first pair wins a tie). Cells of one step do not help each other, so
    // the order within a step does not matter.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Relevel(int s)
    {
        var open = 0;
        foreach (var c in filled)
        {
            if (!source[c] && (lev[c] > s || lev[c] < 0))
            {
                lev[c] = -1;
                open++;
            }
        }

        for (var step = s + 1; open > 0; step++)
        {
            var fresh = 0;
            foreach (var c in filled)
            {
                if (lev[c] == -1 && !source[c] && TryDerive(c, step))
                {
                    fresh++;
                }
            }

            if (fresh == 0)
            {
                return;
            }

            open -= fresh;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TryDerive(int cell, int step)
    {
        var bestSize = int.MaxValue;
        int bestA = -1, bestB = -1;
        var row = cell * 18;
        for (var j = 0; j < pairCount[cell]; j++)
        {
            int a = pairCells[row + 2 * j], b = pairCells[row + 2 * j + 1];
            int la = lev[a], lb = lev[b];
            // Cells derived in this same step carry the step's number and so do not count.
            if (!((la == step - 1 && lb >= 0 && lb < step) || (lb == step - 1 && la >= 0 && la < step)))
            {
                continue;
            }

            var size = PathSearch.UnionSize(paths, la > 0 ? a : -1, lb > 0 ? b : -1, cell, words);
            if (size < bestSize)
            {
                (bestSize, bestA, bestB) = (size, la > 0 ? a : -1, lb > 0 ? b : -1);
            }
        }

        if (bestSize == int.MaxValue)
        {
            return false;
        }

        for (var w = 0; w < words; w++)
        {
            paths[cell * words + w] = (bestA >= 0 ? paths[bestA * words + w] : 0) | (bestB >= 0 ? paths[bestB * words + w] : 0);
        }

        paths[cell * words + (cell >> 6)] |= 1UL << (cell & 63);
        lev[cell] = step;
        return true;
    }

    private void Derive(int cell, int step)
    {
        if (!TryDerive(cell, step))
        {
            throw new InvalidOperationException("ScratchBoard: a cell's level step derived nothing");
        }
    }

    // The pairs of a valued cell, none when its own value is not allowed (the level search skips such cells).
    private void ListPairs(int cell)
    {
        if (!settings.IsAllowedCellValue(values[cell]))
        {
            pairCount[cell] = 0;
            return;
        }

        Span<int> demanded = stackalloc int[9];
        pairCount[cell] = Pairs(cell, demanded, pairCells.AsSpan(cell * 18, 18));
    }

    // An empty cell stays in None, rather than conflict, when all its pairs demand one value the settings allow;
    // the generator fills only such cells.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool IsFillable(int cell)
    {
        Span<int> demanded = stackalloc int[9];
        var count = Pairs(cell, demanded, default);
        if (count == 0)
        {
            return false;
        }

        for (var k = 1; k < count; k++)
        {
            if (demanded[k] != demanded[0])
            {
                return false;
            }
        }

        return settings.IsAllowedCellValue(demanded[0]);
    }

    private int Member(int cell) => cell >= 0 && valued[cell] ? cell : -1;

    private static void Add(ref int count, Span<int> demanded, Span<int> members, int as1, int as2, int value)
    {
        demanded[count] = value;
        if (!members.IsEmpty)
        {
            members[2 * count] = as1;
            members[2 * count + 1] = as2;
        }

        count++;
    }
}
