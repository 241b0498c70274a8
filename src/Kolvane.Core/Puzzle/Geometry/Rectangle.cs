/*
 * Holds two opposite corners, fixed at construction, and derives size and centre from them on each
 * call.
 */
namespace Kolvane.Core.Puzzle;

/// <summary>An axis-aligned world rectangle; the default one is (0, 0)-(1, 1).</summary>
public sealed class Rectangle
{
    public Rectangle()
        : this(0, 0, 1, 1)
    {
    }

    public Rectangle(double leftBottomX, double leftBottomY, double rightTopX, double rightTopY)
    {
        LeftBottomX = leftBottomX;
        LeftBottomY = leftBottomY;
        RightTopX = rightTopX;
        RightTopY = rightTopY;
    }

    public double LeftBottomX { get; }

    public double LeftBottomY { get; }

    public double RightTopX { get; }

    public double RightTopY { get; }

    /// <summary>
    /// The corners are stored as given, so Width and Height are negative if the right top corner is
    /// passed left of or below the left bottom one.
    /// </summary>
    public double Width() => RightTopX - LeftBottomX;

    public double Height() => RightTopY - LeftBottomY;

    public double MiddleX() => LeftBottomX + Width() * 0.5;

    public double MiddleY() => LeftBottomY + Height() * 0.5;

    public override string ToString() =>
        FormattableString.Invariant($"RECT:{{leftbottom:[{LeftBottomX},{LeftBottomY}],righttop:[{RightTopX},{RightTopY}]}}");
}
