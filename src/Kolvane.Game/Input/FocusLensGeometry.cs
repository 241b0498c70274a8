using System.Numerics;

namespace Kolvane.Game.Input;

/// <summary>
/// Sizes the focus lens so that its ring's stroke lies on the enlarged cell's outermost vertices, whatever the
/// size of the ring picture.
/// </summary>
public static class FocusLensGeometry
{
    /// <summary>Circumradius of the hex-cell picture at scale 1.</summary>
    public const float HexSpriteCircumradius = 0.5f;

    /// <summary>Circumradius of the ring picture's stroke at scale 1.</summary>
    public const float RingSpriteCircumradius = 0.35f;

    /// <summary>Where the ring's stroke lies, as a fraction of the ring picture's half extent.</summary>
    public const float RingStrokeExtentFactor = 0.7f;

    public const float FlatTopVertexStartAngleDeg = 0f;

    /// <summary>The largest distance of a vertex of the flat-topped hex picture from its centre after scaling.</summary>
    public static float ComputeHexVertexRadiusWorld(float focusScaleFactor, Vector2 scaleBeforeFocus)
    {
        var max = 0.0;
        for (var k = 0; k < 6; k++)
        {
            var angle = (FlatTopVertexStartAngleDeg + 60.0 * k) * Math.PI / 180.0;
            var x = scaleBeforeFocus.X * focusScaleFactor * HexSpriteCircumradius * Math.Cos(angle);
            var y = scaleBeforeFocus.Y * focusScaleFactor * HexSpriteCircumradius * Math.Sin(angle);
            max = Math.Max(max, Math.Sqrt(x * x + y * y));
        }

        return (float)max;
    }

    public static float ComputeFocusLensScale(float focusScaleFactor, Vector2 scaleBeforeFocus) =>
        ComputeHexVertexRadiusWorld(focusScaleFactor, scaleBeforeFocus) / RingSpriteCircumradius;

    public static float ComputeFocusLensScale(float focusScaleFactor, Vector2 scaleBeforeFocus, float ringStrokeRadius) =>
        ComputeHexVertexRadiusWorld(focusScaleFactor, scaleBeforeFocus) / (ringStrokeRadius > 0 ? ringStrokeRadius : RingSpriteCircumradius);

    /// <summary>The ring's stroke radius for a ring picture of the given size (null: no picture).</summary>
    public static float ResolveRingStrokeRadius(Vector2? pictureSize) =>
        pictureSize is { } size
            ? Math.Max(Math.Abs(size.X) / 2, Math.Abs(size.Y) / 2) * RingStrokeExtentFactor
            : RingSpriteCircumradius;
}
