using Kolvane.Core.Config;

namespace Kolvane.Core.Puzzle;

/// <summary>
/// The search for derivation levels and paths over a field's cells. It keeps its scratch space between searches,
/// so one per rule engine; only the levels and the path sets go to the cells.
/// </summary>
internal sealed class PathSearch
{
    private readonly List<int> scratchCandidates = new();
    private readonly List<int> scratchOpen = new();
    private readonly List<int> scratchFresh = new();
    private readonly HexaScript[] scratchMembers = new HexaScript[18];
    private int[] scratchLev = Array.Empty<int>();
    private int[] scratchPairStart = Array.Empty<int>();
    private int[] scratchPairCells = Array.Empty<int>();
    private ulong[] scratchPaths = Array.Empty<ulong>();

    /// <summary>
    /// Levels and paths of the whole field, level by level from the sources (level 0), until the target is
    /// derived or a level step derives nothing. A cell of level n has a pair of one member of level n - 1 and
    /// one of any level below n, and takes the smallest union of their paths (the first one wins a tie).
    /// </summary>
    public void Run(HexaScript[] cells, HexaScript? target, GameSettings settings)
    {
        var n = cells.Length;
        var words = (n + 63) >> 6;
        // Scratch space of the search, kept between searches; only the path sets go to the cells.
        var lev = scratchLev.Length == n ? scratchLev : scratchLev = new int[n];
        // Cell i's path is paths[i * words ..] once it has a level above 0; sources and cells not derived have none.
        var paths = scratchPaths.Length >= n * words ? scratchPaths : scratchPaths = new ulong[n * words];
        var candidates = scratchCandidates;
        candidates.Clear();
        for (var i = 0; i < n; i++)
        {
            var cell = cells[i];
            lev[i] = -2;
            if (cell.GetValue() is null || cell.MyState == HexaState.Error)
            {
                continue;
            }

            if (cell.MyState == HexaState.Source)
            {
                cell.Lev = lev[i] = 0;
            }
            else
            {
                cell.Lev = lev[i] = -1;
                candidates.Add(i);
            }
        }

        // The board does not change during the search: each candidate's pairs are listed once, as cell indexes.
        var members = scratchMembers;
        Span<int> values = stackalloc int[9];
        var pairStart = scratchPairStart.Length > candidates.Count ? scratchPairStart : scratchPairStart = new int[n + 1];
        var pairCells = scratchPairCells.Length >= candidates.Count * 18 ? scratchPairCells : scratchPairCells = new int[n * 18];
        var used = 0;
        for (var k = 0; k < candidates.Count; k++)
        {
            pairStart[k] = used;
            var c = cells[candidates[k]];
            if (!settings.IsAllowedCellValue(c.GetValue()!.Value))
            {
                continue;
            }

            var count = LinePairs.Fill(c, values, members);
            for (var j = 0; j < 2 * count; j++)
            {
                pairCells[used++] = members[j].Index;
            }
        }

        pairStart[candidates.Count] = used;
        var open = scratchOpen;
        open.Clear();
        for (var k = 0; k < candidates.Count; k++)
        {
            open.Add(k);
        }

        var fresh = scratchFresh;
        for (var step = 1; ; step++)
        {
            fresh.Clear();
            foreach (var k in open)
            {
                var ci = candidates[k];
                var bestSize = int.MaxValue;
                int bestA = -1, bestB = -1;
                for (var j = pairStart[k]; j < pairStart[k + 1]; j += 2)
                {
                    int a = pairCells[j], b = pairCells[j + 1];
                    int la = lev[a], lb = lev[b];
                    if (!((la == step - 1 && lb >= 0 && lb < step) || (lb == step - 1 && la >= 0 && la < step)))
                    {
                        continue;
                    }

                    var size = UnionSize(paths, la > 0 ? a : -1, lb > 0 ? b : -1, ci, words);
                    if (size < bestSize)
                    {
                        (bestSize, bestA, bestB) = (size, la > 0 ? a : -1, lb > 0 ? b : -1);
                    }
                }

                if (bestSize == int.MaxValue)
                {
                    continue;
                }

                var union = paths.AsSpan(ci * words, words);
                for (var w = 0; w < words; w++)
                {
                    union[w] = (bestA >= 0 ? paths[bestA * words + w] : 0) | (bestB >= 0 ? paths[bestB * words + w] : 0);
                }

                union[ci >> 6] |= 1UL << (ci & 63);
                cells[ci].Lev = lev[ci] = step;
                fresh.Add(ci);
            }

            // Cells derived in this step leave the candidates; their level keeps them from helping each other.
            var kept = 0;
            for (var i = 0; i < open.Count; i++)
            {
                if (lev[candidates[open[i]]] != step)
                {
                    open[kept++] = open[i];
                }
            }

            open.RemoveRange(kept, open.Count - kept);
            if (fresh.Count == 0 || (target is not null && lev[target.Index] == step && ReferenceEquals(cells[target.Index], target)))
            {
                break;
            }
        }

        for (var i = 0; i < n; i++)
        {
            if (lev[i] >= -1)
            {
                cells[i].SetPathBits(lev[i] > 0 ? paths.AsSpan(i * words, words) : default, cells);
            }
        }
    }

    // Cells of the union of two paths (an index of -1 has none) and the cell itself; paths[i * words ..] is i's.
    public static int UnionSize(ulong[] paths, int a, int b, int self, int words)
    {
        var size = 0;
        for (var w = 0; w < words; w++)
        {
            var bits = (a >= 0 ? paths[a * words + w] : 0) | (b >= 0 ? paths[b * words + w] : 0);
            if (w == self >> 6)
            {
                bits |= 1UL << (self & 63);
            }

            size += System.Numerics.BitOperations.PopCount(bits);
        }

        return size;
    }

    /// <summary>Cells counted per level; k cells of one level add k(k+1)/2.</summary>
    public static int CountComplexity(IEnumerable<HexaScript> cells)
    {
        var perLevel = new Dictionary<int, int>();
        foreach (var c in cells)
        {
            perLevel[c.Lev] = perLevel.GetValueOrDefault(c.Lev) + 1;
        }

        var complexity = 0;
        foreach (var k in perLevel.Values)
        {
            complexity += k * (k + 1) / 2;
        }

        return complexity;
    }
}
