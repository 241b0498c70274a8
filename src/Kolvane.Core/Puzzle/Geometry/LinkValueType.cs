namespace Kolvane.Core.Puzzle;

/// <summary>
/// Where a cell lies as seen from another: one step (odd codes, counter-clockwise from Up) or two steps along the
/// same line (the one-step code times 100). None: not on a common line within two steps.
/// </summary>
public enum LinkValueType
{
    None = 0,
    Up = 1,
    UpLeft = 3,
    DownLeft = 5,
    Down = 7,
    DownRight = 9,
    UpRight = 11,
    Up2 = 100,
    UpLeft2 = 300,
    DownLeft2 = 500,
    Down2 = 700,
    DownRight2 = 900,
    UpRight2 = 1100,
}
