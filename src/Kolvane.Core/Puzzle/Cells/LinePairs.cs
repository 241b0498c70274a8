namespace Kolvane.Core.Puzzle;

/// <summary>
/// The pairs that demand a value of a cell by the line rule, read from its neighbour table without building pair
/// objects: the evaluation, the path search and the hint finder walk them many times per edit.
/// </summary>
internal static class LinePairs
{
    // Per axis: the one-step place towards the upper end, the two-step one, then the same towards the lower end.
    // Axes in the order vertical, rising to the right, rising to the left.
    private static readonly (int Up, int Up2, int Down, int Down2)[] Axes =
    {
        (HexaScript.NUp, HexaScript.NUp2, HexaScript.NDown, HexaScript.NDown2),
        (HexaScript.NUpRight, HexaScript.NUpRight2, HexaScript.NDownLeft, HexaScript.NDownLeft2),
        (HexaScript.NUpLeft, HexaScript.NUpLeft2, HexaScript.NDownRight, HexaScript.NDownRight2),
    };

    /// <summary>
    /// The associated values of the cell's pair list in its order, and optionally the pairs' two cells (2 per
    /// pair, as1 then as2). Each pair is oriented so that its value is what the line rule demands of the cell:
    /// (A2, A) as lower end, (A, B) as middle, (B2, B) as upper end. Returns the number of pairs (at most 9).
    /// </summary>
    public static int Fill(HexaScript cell, Span<int> values, HexaScript[]? members)
    {
        var count = 0;
        foreach (var axis in Axes)
        {
            var a = Member(cell, axis.Up);
            var b = Member(cell, axis.Down);
            if (a is not null)
            {
                var a2 = Member(cell, axis.Up2);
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
                var b2 = Member(cell, axis.Down2);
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

    private static HexaScript? Member(HexaScript cell, int place)
    {
        var c = cell.NeighbourAt(place);
        return c is not null && c.IsPairMember() ? c : null;
    }
}
