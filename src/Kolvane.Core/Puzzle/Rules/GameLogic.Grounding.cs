namespace Kolvane.Core.Puzzle;

/// <summary>The grounding pass: which values follow from the sources through pairs of grounded cells.</summary>
public sealed partial class GameLogic
{
    /// <summary>
    /// Grows the grounded set from the sources outwards: each round, the pairs between grounded and new cells
    /// justify the consistent valued cells that complete their lines. It looks only at positions and texts; every
    /// valued cell's own evaluation has already put the disagreeing ones into Error.
    /// </summary>
    public void setGroundedFlagGlobally()
    {
        var ungrounded = new SortedSet<HexaScript>();
        var fresh = new SortedSet<HexaScript>();
        foreach (var cell in pf.AllCells())
        {
            if (cell.IsSet() && cell.MyState != HexaState.Error)
            {
                ungrounded.Add(cell);
            }
            else if (cell.MyState == HexaState.Source)
            {
                fresh.Add(cell);
            }
        }

        var grounded = new SortedSet<HexaScript>();
        while (fresh.Count > 0)
        {
            var pairs = HexaScriptHelper.FindConnectedPairsByOptAndMandSet(grounded, fresh);
            grounded.UnionWith(fresh);
            fresh = HexaScriptHelper.FindRemoveCellsConnectedByPairs(ungrounded, pairs);
        }

        foreach (var cell in grounded)
        {
            if (cell.MyState != HexaState.Source)
            {
                cell.IsGrounded = true;
                cell.MyState = HexaState.SetAndGrounded;
            }
        }

        foreach (var cell in ungrounded)
        {
            cell.IsGrounded = false;
            cell.MyState = HexaState.SetAndUngrounded;
        }
    }
}
