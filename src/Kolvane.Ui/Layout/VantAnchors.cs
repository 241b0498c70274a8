using System.Numerics;

namespace Kolvane.Ui.Layout;

/// <summary>
/// Where a child sits in its anchored parent: anchor corners as fractions of the parent (0,0 the bottom left, 1,1
/// the top right) plus offsets of its lower-left and upper-right corners in canvas units.
/// </summary>
public readonly record struct VantAnchors(Vector2 Min, Vector2 Max, Vector2 OffsetMin, Vector2 OffsetMax)
{
    public static readonly VantAnchors Stretch = new(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>The child's box in the parent, top-left origin and y down: left, top, width, height.</summary>
    public (float Left, float Top, float Width, float Height) Resolve(float parentWidth, float parentHeight)
    {
        var left = parentWidth * Min.X + OffsetMin.X;
        var right = parentWidth * Max.X + OffsetMax.X;
        var bottom = parentHeight * Min.Y + OffsetMin.Y;
        var top = parentHeight * Max.Y + OffsetMax.Y;
        return (left, parentHeight - top, MathF.Max(0, right - left), MathF.Max(0, top - bottom));
    }
}
