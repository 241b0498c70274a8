namespace Kolvane.Ui.Styles;

/// <summary>
/// Coverage masks of a filled circle and of a ring, one byte a pixel (255 opaque, 0 transparent), row by row from
/// the top. A pixel counts when its distance from the centre ((d - 1) / 2, (d - 1) / 2) is within the radius d / 2 - 0.5.
/// </summary>
public static class CirclePixels
{
    public static byte[] Filled(int diameter) => Mask(diameter, float.PositiveInfinity);

    public static byte[] Ring(int diameter, float thickness) => Mask(diameter, thickness);

    private static byte[] Mask(int diameter, float thickness)
    {
        var d = Math.Max(diameter, 1);
        var mask = new byte[d * d];
        var centre = (d - 1) / 2f;
        var outer = d / 2f - 0.5f;
        var inner = outer - thickness;
        for (var y = 0; y < d; y++)
        {
            for (var x = 0; x < d; x++)
            {
                var dx = x - centre;
                var dy = y - centre;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                mask[y * d + x] = r <= outer && r >= inner ? (byte)255 : (byte)0;
            }
        }

        return mask;
    }
}
