using Kolvane.Platform.Scene;

namespace Kolvane.Tests.Shared;

/// <summary>
/// Colour arithmetic for the look checks: sRGB to CIELAB (D65), the CIE76 colour difference, the WCAG contrast
/// ratio, and colour-blind vision simulated with the Machado, Oliveira and Fernandes (2009) matrices at full severity.
/// </summary>
public static class ColourVision
{
    public static readonly double[,] Deuteranopia =
    {
        { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 },
    };

    public static readonly double[,] Protanopia =
    {
        { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 },
    };

    public static double Linear(double c)
    {
        c = Math.Clamp(c, 0, 1);
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    public static double Encode(double c)
    {
        c = Math.Clamp(c, 0, 1);
        return c <= 0.0031308 ? 12.92 * c : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055;
    }

    /// <summary>The colour as seen under a simulation matrix (applied to linear RGB).</summary>
    public static Rgba Simulate(Rgba c, double[,] m)
    {
        var l = new[] { Linear(c.R), Linear(c.G), Linear(c.B) };
        var o = new double[3];
        for (var i = 0; i < 3; i++)
        {
            o[i] = Encode(m[i, 0] * l[0] + m[i, 1] * l[1] + m[i, 2] * l[2]);
        }

        return new Rgba((float)o[0], (float)o[1], (float)o[2], c.A);
    }

    public static (double L, double A, double B) Lab(Rgba c)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        var x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        var y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        var z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    public static double DeltaE76(Rgba a, Rgba b)
    {
        var p = Lab(a);
        var q = Lab(b);
        return Math.Sqrt(Math.Pow(p.L - q.L, 2) + Math.Pow(p.A - q.A, 2) + Math.Pow(p.B - q.B, 2));
    }

    public static double Luminance(Rgba c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    public static double Contrast(Rgba a, Rgba b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>A translucent colour laid over an opaque one.</summary>
    public static Rgba Over(Rgba top, Rgba below) =>
        new(top.R * top.A + below.R * (1 - top.A), top.G * top.A + below.G * (1 - top.A), top.B * top.A + below.B * (1 - top.A), 1);
}
