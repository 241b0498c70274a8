namespace Kolvane.Core.Puzzle;

/// <summary>Set operations on cells and pairs for the grounding pass and the task set-up.</summary>
public static class HexaScriptHelper
{
    public static bool TwoCellsAreConnected(HexaScript h1, HexaScript h2) =>
        HexaUtil.GetLinkValueType(h1.X, h1.Y, h2.X, h2.Y) != LinkValueType.None;

    /// <summary>Every connected pair (list[i], list[j]) with i &lt; j.</summary>
    public static List<HexaPair> FindConnectedPairs(IReadOnlyList<HexaScript> list)
    {
        var pairs = new List<HexaPair>();
        for (var i = 0; i < list.Count; i++)
        {
            for (var j = i + 1; j < list.Count; j++)
            {
                if (TwoCellsAreConnected(list[i], list[j]))
                {
                    pairs.Add(new HexaPair(list[i], list[j]));
                }
            }
        }

        return pairs;
    }

    public static SortedSet<HexaScript> FindConnectedHexasByPairList(IEnumerable<HexaPair> pairs)
    {
        var set = new SortedSet<HexaScript>();
        foreach (var p in pairs)
        {
            set.UnionWith(p.GetConnectedCells());
        }

        return set;
    }

    /// <summary>Pairs between the two sets, then pairs within the second set.</summary>
    public static List<HexaPair> FindConnectedPairsByOptAndMandSet(SortedSet<HexaScript> good1Cells, SortedSet<HexaScript> good2Cells)
    {
        var pairs = new List<HexaPair>();
        foreach (var h1 in good1Cells)
        {
            foreach (var h2 in good2Cells)
            {
                if (TwoCellsAreConnected(h1, h2))
                {
                    pairs.Add(new HexaPair(h1, h2));
                }
            }
        }

        pairs.AddRange(FindConnectedPairs(good2Cells.ToList()));
        return pairs;
    }

    /// <summary>Moves the cells of <paramref name="badCells"/> that complete a line with a pair into the result.</summary>
    public static SortedSet<HexaScript> FindRemoveCellsConnectedByPairs(SortedSet<HexaScript> badCells, IEnumerable<HexaPair> pairs)
    {
        var result = new SortedSet<HexaScript>();
        foreach (var c in FindConnectedHexasByPairList(pairs))
        {
            if (badCells.Remove(c))
            {
                result.Add(c);
            }
        }

        return result;
    }
}
