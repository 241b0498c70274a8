namespace Kolvane.Core.Puzzle;

/// <summary>The grounding pass: which values follow from the sources through pairs of grounded cells.</summary>
internal static class GroundingPass
{
    private const byte NotTaking = 0, Ungrounded = 1, Grounded = 2;

    // Per axis: places in the neighbour table towards the upper end, then towards the lower end, one and two steps.
    private static readonly (int Up, int Up2, int Down, int Down2)[] LineAxes =
    {
        (HexaScript.NUp, HexaScript.NUp2, HexaScript.NDown, HexaScript.NDown2),
        (HexaScript.NUpRight, HexaScript.NUpRight2, HexaScript.NDownLeft, HexaScript.NDownLeft2),
        (HexaScript.NUpLeft, HexaScript.NUpLeft2, HexaScript.NDownRight, HexaScript.NDownRight2),
    };

    /// <summary>
    /// Grows the grounded set from the sources outwards: a consistent valued cell is grounded when the two other
    /// cells of one of its lines of three are grounded. It looks only at positions and texts; every valued cell's
    /// own evaluation has already put the disagreeing ones into Error. The closure does not depend on the order
    /// of the work, so a work list gives the same result as growing the set round by round.
    /// </summary>
    public static void Run(HexaScript[] cells)
    {
        var n = cells.Length;
        Span<byte> status = n <= 512 ? stackalloc byte[n] : new byte[n];
        Span<int> work = n <= 512 ? stackalloc int[n] : new int[n];
        var top = 0;
        for (var i = 0; i < n; i++)
        {
            var cell = cells[i];
            // A cell without a value (an empty source while authoring, a lone "-") forms no pair with a value:
            // it justifies nothing and takes no part.
            if (cell.GetValue() is null)
            {
                status[i] = NotTaking;
            }
            else if (cell.IsSet() && cell.MyState != HexaState.Error)
            {
                status[i] = Ungrounded;
            }
            else if (cell.MyState == HexaState.Source)
            {
                status[i] = Grounded;
                work[top++] = i;
            }
            else
            {
                status[i] = NotTaking;
            }
        }

        while (top > 0)
        {
            var x = cells[work[--top]];
            foreach (var axis in LineAxes)
            {
                var up1 = x.NeighbourAt(axis.Up);
                var up2 = x.NeighbourAt(axis.Up2);
                var down1 = x.NeighbourAt(axis.Down);
                var down2 = x.NeighbourAt(axis.Down2);
                Complete(up1, up2, status, work, ref top);
                Complete(down1, up1, status, work, ref top);
                Complete(down2, down1, status, work, ref top);
            }
        }

        for (var i = 0; i < n; i++)
        {
            if (status[i] == Grounded && cells[i].MyState != HexaState.Source)
            {
                cells[i].IsGrounded = true;
                cells[i].MyState = HexaState.SetAndGrounded;
            }
        }

        for (var i = 0; i < n; i++)
        {
            if (status[i] == Ungrounded)
            {
                cells[i].IsGrounded = false;
                cells[i].MyState = HexaState.SetAndUngrounded;
            }
        }
    }

    // With a grounded cell, the other two of a line of three: one grounded makes the other grounded.
    private static void Complete(HexaScript? p, HexaScript? q, Span<byte> status, Span<int> work, ref int top)
    {
        if (p is null || q is null)
        {
            return;
        }

        if (status[p.Index] == Grounded && status[q.Index] == Ungrounded)
        {
            status[q.Index] = Grounded;
            work[top++] = q.Index;
        }
        else if (status[q.Index] == Grounded && status[p.Index] == Ungrounded)
        {
            status[p.Index] = Grounded;
            work[top++] = p.Index;
        }
    }
}
