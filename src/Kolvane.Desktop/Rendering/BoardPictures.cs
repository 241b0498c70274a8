namespace Kolvane.Desktop.Rendering;

/// <summary>
/// The board's own generated pictures: the focus lens ring, the celebration's glow, ring and sparkle. Each gives
/// a coverage in 0..1 and a brightness in 0..1 per pixel (dark edges keep a white ring visible on light cells).
/// </summary>
public static class BoardPictures
{
    /// <summary>Where the lens ring's stroke lies, as a fraction of the picture's half size.</summary>
    public const double LensStrokeFraction = 0.7;

    public static bool Has(string id) => id is "lensring" or "glow" or "circlering" or "sparkle";

    public static (float Alpha, float Value) Pixel(string id, double x, double y, int w, int h) => id switch
    {
        "lensring" => LensRing(x, y, w, h),
        "glow" => (Glow(x, y, w, h), 1f),
        "circlering" => (CircleRing(x, y, w, h), 1f),
        "sparkle" => (Sparkle(x, y, w, h), 1f),
        _ => (0f, 1f),
    };

    // A flat-topped hexagon outline whose stroke centre has its corners at 0.7 of the half size: a broad light
    // core between dark borders, and a dark shadow outside, so the focus stands out on white and coloured cells.
    private static (float, float) LensRing(double x, double y, int w, int h)
    {
        var half = Math.Min(w, h) / 2.0;
        var r = half * LensStrokeFraction;
        var apothem = r * Math.Sqrt(3) / 2;
        var dx = Math.Abs(x - w / 2.0);
        var dy = Math.Abs(y - h / 2.0);
        var d = Math.Max(dy, dx * Math.Sqrt(3) / 2 + dy * 0.5) - apothem;
        var stroke = Math.Max(5.0, half * 0.15);
        var edge = Math.Max(1.5, stroke * 0.27);
        var ad = Math.Abs(d);
        var cover = Clamp(stroke / 2 + 0.5 - ad);
        if (cover > 0)
        {
            var value = ad > stroke / 2 - edge ? 0.12f : 1f;
            return ((float)cover, value);
        }

        var halo = d > 0 ? 0.45 * Math.Exp(-(d - stroke / 2) / Math.Max(1.5, stroke * 0.6)) : 0;
        return ((float)halo, 0.05f);
    }

    // A soft round glow, strongest in the middle.
    private static float Glow(double x, double y, int w, int h)
    {
        var nx = (x - w / 2.0) / (w / 2.0);
        var ny = (y - h / 2.0) / (h / 2.0);
        var d = Math.Sqrt(nx * nx + ny * ny);
        if (d >= 1)
        {
            return 0f;
        }

        var t = 1 - d;
        return (float)(t * t * (3 - 2 * t));
    }

    // A thin circle at the picture's edge, anti-aliased.
    private static float CircleRing(double x, double y, int w, int h)
    {
        var half = Math.Min(w, h) / 2.0;
        var stroke = Math.Max(3.0, half * 0.09);
        var d = Math.Sqrt(Math.Pow(x - w / 2.0, 2) + Math.Pow(y - h / 2.0, 2));
        var centre = half - stroke / 2 - 0.5;
        return (float)Clamp(stroke / 2 + 0.5 - Math.Abs(d - centre));
    }

    // A four-pointed star with a bright core.
    private static float Sparkle(double x, double y, int w, int h)
    {
        var nx = Math.Abs((x - w / 2.0) / (w / 2.0));
        var ny = Math.Abs((y - h / 2.0) / (h / 2.0));
        var star = Math.Pow(nx, 0.5) + Math.Pow(ny, 0.5);
        var body = Clamp((1 - star) * 4);
        var core = Math.Max(0, 1 - Math.Sqrt(nx * nx + ny * ny) * 2.5);
        return (float)Math.Min(1, body + core);
    }

    private static double Clamp(double v) => v < 0 ? 0 : v > 1 ? 1 : v;
}
