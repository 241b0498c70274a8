namespace Kolvane.Core.Puzzle;

/// <summary>Two cells in this order; the order decides which third cell a one-step pair speaks for.</summary>
public sealed class HexaPair
{
    public HexaPair(HexaScript as1, HexaScript as2)
    {
        this.as1 = as1;
        this.as2 = as2;
    }

    public HexaScript as1 { get; }

    public HexaScript as2 { get; }

    /// <summary>Direction from as1 to as2.</summary>
    public LinkValueType Direction => HexaUtil.GetLinkValueType(as1.X, as1.Y, as2.X, as2.Y);

    public bool IsConnected() => Direction != LinkValueType.None;

    public bool IsAssociated() => IsConnected() && as1.Text.Length > 0 && as2.Text.Length > 0;

    public bool IsGrounded() => as1.IsGrounded && as2.IsGrounded;

    /// <summary>
    /// The value the line rule demands of the third cell: beyond as2 for a one-step pair (sum upwards, difference
    /// downwards), between the two for a two-step pair (upper minus lower). Wraps around in 32 bits.
    /// </summary>
    public int? GetAssociatedValue()
    {
        var v1 = as1.GetValue();
        var v2 = as2.GetValue();
        if (v1 is not int a || v2 is not int b)
        {
            return null;
        }

        return Direction switch
        {
            LinkValueType.Up or LinkValueType.UpLeft or LinkValueType.UpRight => unchecked(a + b),
            LinkValueType.Down or LinkValueType.DownLeft or LinkValueType.DownRight => unchecked(a - b),
            LinkValueType.Up2 or LinkValueType.UpLeft2 or LinkValueType.UpRight2 => unchecked(b - a),
            LinkValueType.Down2 or LinkValueType.DownLeft2 or LinkValueType.DownRight2 => unchecked(a - b),
            _ => null,
        };
    }

    /// <summary>The cells whose pair list holds this pair whenever both cells are pair members.</summary>
    public List<HexaScript> GetConnectedCells()
    {
        var list = new List<HexaScript>(2);
        var d = Direction;
        var grid = as1.MyFieldScript?.hpArr;
        if (d == LinkValueType.None || grid is null || GetAssociatedValue() is null)
        {
            return list;
        }

        if (HexaUtil.IsTwoStep(d))
        {
            var between = grid.StepObj(HexaUtil.OneStep(d), as1.X, as1.Y);
            if (between is not null)
            {
                list.Add(between);
            }

            return list;
        }

        var beyond2 = grid.StepObj(d, as2.X, as2.Y);
        if (beyond2 is not null)
        {
            list.Add(beyond2);
        }

        var beyond1 = grid.StepObj(HexaUtil.Opposite(d), as1.X, as1.Y);
        if (beyond1 is not null)
        {
            list.Add(beyond1);
        }

        return list;
    }

    public override string ToString() => "HP:[" + as1.Text + ", " + as2.Text + "]";
}
