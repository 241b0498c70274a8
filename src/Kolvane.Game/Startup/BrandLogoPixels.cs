using Kolvane.Platform.Scene;

namespace Kolvane.Game.Startup;

/// <summary>
/// The maker's logo, drawn in code: seven flat-topped hexagons, one in the middle and six around it, as the cells
/// of the board stand. Pixels are RGBA with premultiplied alpha, row by row from the top, smoothed at the edges.
/// </summary>
public static class BrandLogoPixels
{
    private const int Samples = 3;
    private static readonly float Sqrt3 = MathF.Sqrt(3);

    public static readonly Rgba Middle = new(0.102f, 0.157f, 0.251f, 1f);
    public static readonly Rgba Ring = new(0.8078f, 0.8902f, 0.5922f, 1f);
    public static readonly Rgba RingAlternate = new(1f, 1f, 1f, 1f);
    public static readonly Rgba Outline = new(0.102f, 0.157f, 0.251f, 1f);

    /// <summary>The centres of the seven hexagons and their circumradius, in pixels of a square of <paramref name="size"/>.</summary>
    public static (IReadOnlyList<(float X, float Y)> Centres, float Radius) Geometry(int size)
    {
        // The six outer cells stand a little apart, so the cluster spans about 5.8 radii.
        var radius = size / 5.9f;
        var step = Sqrt3 * radius * 1.08f;
        var c = size / 2f;
        var centres = new List<(float, float)> { (c, c) };
        for (var i = 0; i < 6; i++)
        {
            var angle = MathF.PI / 6 + i * MathF.PI / 3;
            centres.Add((c + step * MathF.Cos(angle), c - step * MathF.Sin(angle)));
        }

        return (centres, radius);
    }

    public static byte[] Render(int size) => Render(size, skipPlainPixels: true);

    /// <summary>
    /// The logo's pixels. The curtain is the first frame of the game, so this is on the way to it: only pixels
    /// near an edge are sampled; a pixel whose samples all miss every hexagon, or all fall into the inner part of
    /// one, gets the value the samples would give (the same sums), without testing them one by one. With
    /// <paramref name="skipPlainPixels"/> false every sample of every pixel is tested (the picture must not change).
    /// </summary>
    public static byte[] Render(int size, bool skipPlainPixels)
    {
        size = Math.Max(size, 1);
        var (centreList, radius) = Geometry(size);
        var centres = centreList.ToArray(); // read per sample: an array, not an interface
        var outline = Math.Max(1.5f, radius * 0.09f);
        var inner = radius - outline * 2 / Sqrt3;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                var plain = skipPlainPixels ? PlainPixel(x + 0.5f, y + 0.5f, centres, radius, inner) : -2;
                if (plain == -1)
                {
                    continue; // no sample in any hexagon: all four bytes stay 0
                }

                if (plain >= 0)
                {
                    var colour = plain == 0 ? Middle : plain % 2 == 0 ? RingAlternate : Ring;
                    for (var k = 0; k < Samples * Samples; k++)
                    {
                        r += colour.R;
                        g += colour.G;
                        b += colour.B;
                        a += 1;
                    }

                    Store(pixels, (y * size + x) * 4, r, g, b, a);
                    continue;
                }

                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var px = x + (sx + 0.5f) / Samples;
                        var py = y + (sy + 0.5f) / Samples;
                        if (ColourAt(px, py, centres, radius, outline) is { } colour)
                        {
                            r += colour.R;
                            g += colour.G;
                            b += colour.B;
                            a += 1;
                        }
                    }
                }

                Store(pixels, (y * size + x) * 4, r, g, b, a);
            }
        }

        return pixels;
    }

    private static void Store(byte[] pixels, int i, float r, float g, float b, float a)
    {
        const int n = Samples * Samples;
        pixels[i] = ToByte(r / n);
        pixels[i + 1] = ToByte(g / n);
        pixels[i + 2] = ToByte(b / n);
        pixels[i + 3] = ToByte(a / n);
    }

    // -1: every sample of the pixel misses every hexagon; i >= 0: every sample lies in the inner part of hexagon i
    // and in no hexagon before it; -2: the samples must be looked at. A sample lies within 0.48 of the pixel's
    // centre; a hexagon grown by 0.5 on every side holds every point that near to it, one shrunk by 0.5 only points
    // whose neighbourhood lies inside (the margin keeps rounding on the safe side).
    private static int PlainPixel(float x, float y, (float X, float Y)[] centres, float radius, float inner)
    {
        const float reach = 0.5f;
        var grown = radius + reach * 2 / Sqrt3;
        var shrunk = inner - reach * 2 / Sqrt3;
        for (var i = 0; i < centres.Length; i++)
        {
            var (cx, cy) = centres[i];
            if (!InHexagon(x, y, cx, cy, grown))
            {
                continue;
            }

            return shrunk > 0 && InHexagon(x, y, cx, cy, shrunk) ? i : -2;
        }

        return -1;
    }

    /// <summary>True when the point lies in a flat-topped hexagon of that centre and circumradius.</summary>
    public static bool InHexagon(float x, float y, float cx, float cy, float radius)
    {
        var dx = MathF.Abs(x - cx);
        var dy = MathF.Abs(y - cy);
        return dy <= Sqrt3 / 2 * radius && dx <= radius - dy / Sqrt3;
    }

    private static Rgba? ColourAt(float x, float y, (float X, float Y)[] centres, float radius, float outline)
    {
        for (var i = 0; i < centres.Length; i++)
        {
            var (cx, cy) = centres[i];
            if (!InHexagon(x, y, cx, cy, radius))
            {
                continue;
            }

            if (!InHexagon(x, y, cx, cy, radius - outline * 2 / Sqrt3))
            {
                return Outline;
            }

            return i == 0 ? Middle : i % 2 == 0 ? RingAlternate : Ring;
        }

        return null;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
