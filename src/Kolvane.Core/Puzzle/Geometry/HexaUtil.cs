namespace Kolvane.Core.Puzzle;

/// <summary>
/// Index arithmetic of the grid: flat-topped hexagons in columns, odd columns half a row higher. No range checks.
/// </summary>
public static class HexaUtil
{
    /// <summary>The twelve directions in the order in which a cell lists its connected cells.</summary>
    public static readonly LinkValueType[] AllDirections =
    {
        LinkValueType.Up, LinkValueType.UpLeft, LinkValueType.DownLeft, LinkValueType.Down, LinkValueType.DownRight,
        LinkValueType.UpRight, LinkValueType.Up2, LinkValueType.UpLeft2, LinkValueType.DownLeft2, LinkValueType.Down2,
        LinkValueType.DownRight2, LinkValueType.UpRight2,
    };

    public static (int, int) UpIdx(int x, int y) => (x, y + 1);

    public static (int, int) Up2Idx(int x, int y) => (x, y + 2);

    public static (int, int) DownIdx(int x, int y) => (x, y - 1);

    public static (int, int) Down2Idx(int x, int y) => (x, y - 2);

    public static (int, int) UpLeftIdx(int x, int y) => (x - 1, y + (x & 1));

    public static (int, int) UpLeft2Idx(int x, int y) => (x - 2, y + 1);

    public static (int, int) DownLeftIdx(int x, int y) => (x - 1, y - 1 + (x & 1));

    public static (int, int) DownLeft2Idx(int x, int y) => (x - 2, y - 1);

    public static (int, int) DownRightIdx(int x, int y) => (x + 1, y - 1 + (x & 1));

    public static (int, int) DownRight2Idx(int x, int y) => (x + 2, y - 1);

    public static (int, int) UpRightIdx(int x, int y) => (x + 1, y + (x & 1));

    public static (int, int) UpRight2Idx(int x, int y) => (x + 2, y + 1);

    /// <summary>The index reached from (x, y) in a direction; (x, y) itself for None.</summary>
    public static (int, int) Step(LinkValueType d, int x, int y) => d switch
    {
        LinkValueType.Up => UpIdx(x, y),
        LinkValueType.UpLeft => UpLeftIdx(x, y),
        LinkValueType.DownLeft => DownLeftIdx(x, y),
        LinkValueType.Down => DownIdx(x, y),
        LinkValueType.DownRight => DownRightIdx(x, y),
        LinkValueType.UpRight => UpRightIdx(x, y),
        LinkValueType.Up2 => Up2Idx(x, y),
        LinkValueType.UpLeft2 => UpLeft2Idx(x, y),
        LinkValueType.DownLeft2 => DownLeft2Idx(x, y),
        LinkValueType.Down2 => Down2Idx(x, y),
        LinkValueType.DownRight2 => DownRight2Idx(x, y),
        LinkValueType.UpRight2 => UpRight2Idx(x, y),
        _ => (x, y),
    };

    /// <summary>The place of a direction in <see cref="AllDirections"/>; -1 for None or unknown codes.</summary>
    public static int DirectionIndex(LinkValueType d) => d switch
    {
        LinkValueType.Up => 0,
        LinkValueType.UpLeft => 1,
        LinkValueType.DownLeft => 2,
        LinkValueType.Down => 3,
        LinkValueType.DownRight => 4,
        LinkValueType.UpRight => 5,
        LinkValueType.Up2 => 6,
        LinkValueType.UpLeft2 => 7,
        LinkValueType.DownLeft2 => 8,
        LinkValueType.Down2 => 9,
        LinkValueType.DownRight2 => 10,
        LinkValueType.UpRight2 => 11,
        _ => -1,
    };

    /// <summary>The direction pointing the other way on the same line.</summary>
    public static LinkValueType Opposite(LinkValueType d) => d switch
    {
        LinkValueType.Up => LinkValueType.Down,
        LinkValueType.Down => LinkValueType.Up,
        LinkValueType.UpLeft => LinkValueType.DownRight,
        LinkValueType.DownRight => LinkValueType.UpLeft,
        LinkValueType.UpRight => LinkValueType.DownLeft,
        LinkValueType.DownLeft => LinkValueType.UpRight,
        LinkValueType.Up2 => LinkValueType.Down2,
        LinkValueType.Down2 => LinkValueType.Up2,
        LinkValueType.UpLeft2 => LinkValueType.DownRight2,
        LinkValueType.DownRight2 => LinkValueType.UpLeft2,
        LinkValueType.UpRight2 => LinkValueType.DownLeft2,
        LinkValueType.DownLeft2 => LinkValueType.UpRight2,
        _ => LinkValueType.None,
    };

    /// <summary>The one-step direction of a two-step one; one-step directions stay.</summary>
    public static LinkValueType OneStep(LinkValueType d) => (int)d >= 100 ? (LinkValueType)((int)d / 100) : d;

    public static bool IsTwoStep(LinkValueType d) => (int)d >= 100;

    /// <summary>The direction in which cell 2 lies as seen from cell 1.</summary>
    public static LinkValueType GetLinkValueType(int x1, int y1, int x2, int y2)
    {
        foreach (var d in AllDirections)
        {
            if (Step(d, x1, y1) == (x2, y2))
            {
                return d;
            }
        }

        return LinkValueType.None;
    }

    /// <summary>True when both lie on one axis, or either is None; false for codes outside the enumeration.</summary>
    public static bool LinkValuesAreParallel(LinkValueType a, LinkValueType b)
    {
        if (a == LinkValueType.None || b == LinkValueType.None)
        {
            return true;
        }

        var ga = AxisOf(a);
        return ga >= 0 && ga == AxisOf(b);
    }

    /// <summary>0 vertical, 1 rising to the left, 2 rising to the right, -1 no direction.</summary>
    /// <remarks>Only the twelve codes count: a code like 150 is no direction, though it divides down to Up.</remarks>
    public static int AxisOf(LinkValueType d) => d switch
    {
        LinkValueType.Up or LinkValueType.Down or LinkValueType.Up2 or LinkValueType.Down2 => 0,
        LinkValueType.UpLeft or LinkValueType.DownRight or LinkValueType.UpLeft2 or LinkValueType.DownRight2 => 1,
        LinkValueType.DownLeft or LinkValueType.UpRight or LinkValueType.DownLeft2 or LinkValueType.UpRight2 => 2,
        _ => -1,
    };
}
