namespace Kolvane.Core.Puzzle;

/// <summary>Derivation levels and paths, the complexity number, and writing the board back into the game.</summary>
public sealed partial class GameLogic
{
    /// <summary>
    /// Levels and paths of the whole field, level by level from the sources (level 0), until the target is
    /// derived or a level step derives nothing.
    /// </summary>
    public void CalculatePathOfTargetCell(HexaScript? target)
    {
        var previous = new SortedSet<HexaScript>();
        var last = new SortedSet<HexaScript>();
        var candidates = new SortedSet<HexaScript>();
        foreach (var cell in pf.AllCells())
        {
            if (cell.GetValue() is null || cell.MyState == HexaState.Error)
            {
                continue;
            }

            // A fresh position-ordered set: a level-ordered one would fall out of order as levels change.
            cell.Path = new SortedSet<HexaScript>();
            if (cell.MyState == HexaState.Source)
            {
                cell.Lev = 0;
                last.Add(cell);
                previous.Add(cell);
            }
            else
            {
                cell.Lev = -1;
                candidates.Add(cell);
            }
        }

        for (var n = 1; ; n++)
        {
            var fresh = addNewLevelWithPaths(n, last, previous, candidates);
            if (target is not null && fresh.Contains(target))
            {
                return;
            }

            last = fresh;
            previous.UnionWith(fresh);
            if (last.Count == 0)
            {
                return;
            }
        }
    }

    /// <summary>Orders the cell's path by level and returns the sum of k(k+1)/2 over the k cells of each level.</summary>
    public int SortPathCalculateComplexity(HexaScript? cell)
    {
        if (cell?.Path is null)
        {
            return 0;
        }

        cell.Path = new SortedSet<HexaScript>(cell.Path, HexaScriptLevelComparer.Instance!);
        var complexity = 0;
        foreach (var group in cell.Path.GroupBy(c => c.Lev))
        {
            var k = group.Count();
            complexity += k * (k + 1) / 2;
        }

        return complexity;
    }

    /// <summary>Replaces the game's solution by the target's path when the board holds a valid solution.</summary>
    public bool CheckSolutionAndWriteToGame()
    {
        g.sol = null;
        if (!HasValidSolutionOnField())
        {
            return false;
        }

        var target = ha!.GetObj(g.getTargetX(), g.getTargetY())!;
        CalculatePathOfTargetCell(target);
        SortPathCalculateComplexity(target);
        g.sol = target.Path.Where(c => c.GetValue() is not null).Select(Triple).ToList();
        return true;
    }

    /// <summary>Every valued cell that is neither source nor target (cells in error included), column by column.</summary>
    public List<int[]> CollectStateCellsFromPlayField() =>
        pf.AllCells()
            .Where(c => c.MyState is not (HexaState.Source or HexaState.Target) && c.GetValue() is not null)
            .Select(Triple)
            .ToList();

    public bool HasStateCellsOnField() => CollectStateCellsFromPlayField().Count > 0;

    /// <summary>Creator mode: the board's sources and targets become the game's; its solution is dropped.</summary>
    public void SyncGameFromPlayField()
    {
        var targets = new List<int[]>();
        var sources = new List<int[]>();
        foreach (var c in pf.AllCells())
        {
            if (c.GetValue() is null)
            {
                continue;
            }

            if (c.MyState == HexaState.Target)
            {
                targets.Add(Triple(c));
            }
            else if (c.MyState == HexaState.Source)
            {
                sources.Add(Triple(c));
            }
        }

        g.t = targets;
        g.s = sources;
        g.sol = null;
    }

    private static int[] Triple(HexaScript c) => new[] { c.X, c.Y, c.GetValue()!.Value };

    // One level step: every candidate with a pair of one member from the last level and one from any level before
    // takes the smallest such union of paths; cells derived here do not help others of the same step.
    private SortedSet<HexaScript> addNewLevelWithPaths(int n, SortedSet<HexaScript> last, SortedSet<HexaScript> previous, SortedSet<HexaScript> candidates)
    {
        var fresh = new SortedSet<HexaScript>();
        foreach (var c in candidates)
        {
            if (c.GetValue() is int v && !MyGameSettings.IsAllowedCellValue(v))
            {
                continue;
            }

            SortedSet<HexaScript>? best = null;
            foreach (var p in c.GetAssociatedPairList())
            {
                if ((last.Contains(p.as1) && previous.Contains(p.as2)) || (last.Contains(p.as2) && previous.Contains(p.as1)))
                {
                    var set = new SortedSet<HexaScript>(p.as1.Path);
                    set.UnionWith(p.as2.Path);
                    set.Add(c);
                    if (best is null || set.Count < best.Count)
                    {
                        best = set;
                    }
                }
            }

            if (best is null)
            {
                continue;
            }

            c.Lev = n;
            c.Path.UnionWith(best);
            fresh.Add(c);
        }

        candidates.ExceptWith(fresh);
        return fresh;
    }
}
