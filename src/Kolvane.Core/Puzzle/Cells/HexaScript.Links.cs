namespace Kolvane.Core.Puzzle;

/// <summary>Neighbours, pairs and the evaluation of one cell by the line rule.</summary>
public sealed partial class HexaScript
{
    // Places in the neighbour table, in the order of HexaUtil.AllDirections.
    internal const int NUp = 0, NUpLeft = 1, NDownLeft = 2, NDown = 3, NDownRight = 4, NUpRight = 5;
    internal const int NUp2 = 6, NUpLeft2 = 7, NDownLeft2 = 8, NDown2 = 9, NDownRight2 = 10, NUpRight2 = 11;

    public HexaScript? UpObj() => Neighbour(LinkValueType.Up);
    public HexaScript? DownObj() => Neighbour(LinkValueType.Down);
    public HexaScript? UpRightObj() => Neighbour(LinkValueType.UpRight);
    public HexaScript? DownLeftObj() => Neighbour(LinkValueType.DownLeft);
    public HexaScript? UpLeftObj() => Neighbour(LinkValueType.UpLeft);
    public HexaScript? DownRightObj() => Neighbour(LinkValueType.DownRight);
    public HexaScript? Up2Obj() => Neighbour(LinkValueType.Up2);
    public HexaScript? Down2Obj() => Neighbour(LinkValueType.Down2);
    public HexaScript? UpRight2Obj() => Neighbour(LinkValueType.UpRight2);
    public HexaScript? DownLeft2Obj() => Neighbour(LinkValueType.DownLeft2);
    public HexaScript? UpLeft2Obj() => Neighbour(LinkValueType.UpLeft2);
    public HexaScript? DownRight2Obj() => Neighbour(LinkValueType.DownRight2);

    // The twelve cells around, in the order of HexaUtil.AllDirections; the grid does not move while the cell lives.
    private HexaScript?[]? neighbours;

    /// <summary>The cell one or two steps away in a direction on the same field, or null.</summary>
    public HexaScript? Neighbour(LinkValueType d)
    {
        var i = HexaUtil.DirectionIndex(d);
        return neighbours is not null && i >= 0 ? neighbours[i] : MyFieldScript?.hpArr?.StepObj(d, X, Y);
    }

    /// <summary>The neighbour at a place of the table (<see cref="NUp"/> ...), read without a direction lookup.</summary>
    internal HexaScript? NeighbourAt(int i) =>
        neighbours is not null ? neighbours[i] : MyFieldScript?.hpArr?.StepObj(HexaUtil.AllDirections[i], X, Y);

    internal void CacheNeighbours()
    {
        var grid = MyFieldScript?.hpArr;
        if (grid is null)
        {
            return;
        }

        var n = new HexaScript?[12];
        for (var i = 0; i < 12; i++)
        {
            n[i] = grid.StepObj(HexaUtil.AllDirections[i], X, Y);
        }

        neighbours = n;
    }

    /// <summary>
    /// The pairs that demand a value of this cell, at most three per axis, each oriented so that its associated
    /// value is what the line rule demands here: (A2, A) as lower end, (A, B) as middle, (B2, B) as upper end.
    /// </summary>
    public List<HexaPair> GetAssociatedPairList()
    {
        Span<int> values = stackalloc int[9];
        var members = new HexaScript[18];
        var n = LinePairs.Fill(this, values, members);
        var list = new List<HexaPair>(n);
        for (var i = 0; i < n; i++)
        {
            list.Add(new HexaPair(members[2 * i], members[2 * i + 1]));
        }

        return list;
    }

    /// <summary>The existing cells among the twelve whose evaluation can depend on this cell's value.</summary>
    public List<HexaScript> GetConnectedCells()
    {
        var list = new List<HexaScript>(12);
        foreach (var d in HexaUtil.AllDirections)
        {
            var c = Neighbour(d);
            if (c is not null)
            {
                list.Add(c);
            }
        }

        return list;
    }

    /// <summary>Runs <see cref="CheckMyStatus"/> on each of <see cref="GetConnectedCells"/> in order.</summary>
    internal void CheckConnectedCells()
    {
        for (var i = 0; i < 12; i++)
        {
            NeighbourAt(i)?.CheckMyStatus();
        }
    }

    /// <summary>Evaluates the cell against every pair that demands a value of it; sources and targets stay.</summary>
    public void CheckMyStatus()
    {
        if (state is HexaState.Source or HexaState.Target)
        {
            return;
        }

        Span<int> demanded = stackalloc int[9];
        var n = LinePairs.Fill(this, demanded, null);
        var v = GetValue();
        if (v is int own)
        {
            if (Settings is not null && !Settings.IsAllowedCellValue(own))
            {
                MyState = HexaState.Error;
                return;
            }

            for (var i = 0; i < n; i++)
            {
                if (demanded[i] != own)
                {
                    MyState = HexaState.Error;
                    return;
                }
            }

            MyState = HexaState.Set;
            return;
        }

        // The first pair gives the candidate; any other demand makes the empty cell a conflict.
        for (var i = 1; i < n; i++)
        {
            if (demanded[i] != demanded[0])
            {
                MyState = HexaState.Conflict;
                return;
            }
        }

        MyState = Settings is not null && n > 0 && !Settings.IsAllowedCellValue(demanded[0])
            ? HexaState.Conflict
            : HexaState.None;
    }
}
