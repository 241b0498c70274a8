namespace Kolvane.Core.Puzzle;

/// <summary>Neighbours, pairs and the evaluation of one cell by the line rule.</summary>
public sealed partial class HexaScript
{
    // Places in the neighbour table, in the order of HexaUtil.AllDirections.
    internal const int NUp = 0, NUpLeft = 1, NDownLeft = 2, NDown = 3, NDownRight = 4, NUpRight = 5;
    internal const int NUp2 = 6, NUpLeft2 = 7, NDownLeft2 = 8, NDown2 = 9, NDownRight2 = 10, NUpRight2 = 11;

    // Per axis: the one-step place towards the upper end, the two-step one, then the same towards the lower end.
    // Axes in the order vertical, rising to the right, rising to the left.
    private static readonly (int Up, int Up2, int Down, int Down2)[] Axes =
    {
        (NUp, NUp2, NDown, NDown2),
        (NUpRight, NUpRight2, NDownLeft, NDownLeft2),
        (NUpLeft, NUpLeft2, NDownRight, NDownRight2),
    };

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
    /// The associated values of <see cref="GetAssociatedPairList"/> in the same order, and optionally the pairs'
    /// two cells (2 per pair), without building pair objects. Returns the number of pairs (at most 9).
    /// </summary>
    internal int FillAssociatedPairs(Span<int> values, HexaScript[]? members)
    {
        var count = 0;
        foreach (var axis in Axes)
        {
            var a = Member(axis.Up);
            var b = Member(axis.Down);
            if (a is not null)
            {
                var a2 = Member(axis.Up2);
                if (a2 is not null)
                {
                    Add(ref count, values, members, a2, a, unchecked(a2.GetValue()!.Value - a.GetValue()!.Value));
                }

                if (b is not null)
                {
                    Add(ref count, values, members, a, b, unchecked(a.GetValue()!.Value - b.GetValue()!.Value));
                }
            }

            if (b is not null)
            {
                var b2 = Member(axis.Down2);
                if (b2 is not null)
                {
                    Add(ref count, values, members, b2, b, unchecked(b2.GetValue()!.Value + b.GetValue()!.Value));
                }
            }
        }

        return count;
    }

    private static void Add(ref int count, Span<int> values, HexaScript[]? members, HexaScript as1, HexaScript as2, int value)
    {
        values[count] = value;
        if (members is not null)
        {
            members[2 * count] = as1;
            members[2 * count + 1] = as2;
        }

        count++;
    }

    /// <summary>
    /// The pairs that demand a value of this cell, at most three per axis, each oriented so that its associated
    /// value is what the line rule demands here: (A2, A) as lower end, (A, B) as middle, (B2, B) as upper end.
    /// </summary>
    public List<HexaPair> GetAssociatedPairList()
    {
        var list = new List<HexaPair>(9);
        foreach (var axis in Axes)
        {
            var a = Member(axis.Up);
            var b = Member(axis.Down);
            if (a is not null)
            {
                var a2 = Member(axis.Up2);
                if (a2 is not null)
                {
                    list.Add(new HexaPair(a2, a));
                }

                if (b is not null)
                {
                    list.Add(new HexaPair(a, b));
                }
            }

            if (b is not null)
            {
                var b2 = Member(axis.Down2);
                if (b2 is not null)
                {
                    list.Add(new HexaPair(b2, b));
                }
            }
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
        var n = FillAssociatedPairs(demanded, null);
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

    private HexaScript? Member(int i)
    {
        var c = NeighbourAt(i);
        return c is not null && c.IsPairMember() ? c : null;
    }
}
