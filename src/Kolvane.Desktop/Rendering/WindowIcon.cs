namespace Kolvane.Desktop.Rendering;

/// <summary>
/// The game's icon, drawn here rather than shipped as a file: a flat-topped board cell in the board's green
/// holding one line of three cells, two sources and the target, as the line rule reads them.
/// </summary>
public static class WindowIcon
{
    private const int Samples = 4;

    public static readonly (byte R, byte G, byte B) BorderColor = (0x2f, 0x6f, 0x6a);
    public static readonly (byte R, byte G, byte B) FieldColor = (0xbf, 0xff, 0xbf);
    public static readonly (byte R, byte G, byte B) SourceColor = (0xff, 0xcc, 0x99);
    public static readonly (byte R, byte G, byte B) TargetColor = (0x66, 0xe0, 0x66);

    private static readonly (byte R, byte G, byte B) Border = BorderColor;
    private static readonly (byte R, byte G, byte B) Field = FieldColor;
    private static readonly (byte R, byte G, byte B) Source = SourceColor;
    private static readonly (byte R, byte G, byte B) Target = TargetColor;

    /// <summary>The measures of the drawing on a square of side <paramref name="s"/>, centred on its middle.</summary>
    public static (double OuterW, double OuterH, double Stroke, double SmallW, double SmallH, double Step) Geometry(double s)
    {
        // The big cell fills the width; a flat-topped hexagon is sqrt(3)/2 as tall as it is wide.
        var outerW = s * 0.98;
        var outerH = outerW * Math.Sqrt(3) / 2;
        var stroke = Math.Max(1.2, s * 0.06);
        // Three small cells stacked along the vertical axis, touching the big cell's flat edges with a gap.
        var smallH = (outerH - 2 * stroke) / 3.4;
        var smallW = smallH * 2 / Math.Sqrt(3);
        var gap = smallH * 0.12;
        return (outerW, outerH, stroke, smallW, smallH, smallH + gap);
    }

    /// <summary>Straight (not premultiplied) RGBA bytes, rows from the top, of a square icon.</summary>
    public static byte[] Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var data = new byte[size * size * 4];
        double s = size;
        var (outerW, outerH, stroke, smallW, smallH, step) = Geometry(s);
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var x = px + (sx + 0.5) / Samples - s / 2;
                        var y = py + (sy + 0.5) / Samples - s / 2;
                        (byte R, byte G, byte B)? c = null;
                        if (InHexagon(x, y, outerW / 2, outerH / 2))
                        {
                            c = InHexagon(x, y, outerW / 2 - stroke, outerH / 2 - stroke) ? Field : Border;
                            for (var i = -1; i <= 1 && c == Field; i++)
                            {
                                var cy = y - i * step;
                                if (InHexagon(x, cy, smallW / 2, smallH / 2))
                                {
                                    var inner = InHexagon(x, cy, smallW / 2 - stroke * 0.6, smallH / 2 - stroke * 0.6);
                                    // The target is the upper end of the line: the sum of the two below it.
                                    c = !inner ? Border : i == -1 ? Target : Source;
                                }
                            }
                        }

                        if (c is { } col)
                        {
                            r += col.R;
                            g += col.G;
                            b += col.B;
                            a += 1;
                        }
                    }
                }

                var o = (py * size + px) * 4;
                if (a > 0)
                {
                    data[o] = (byte)Math.Round(r / a);
                    data[o + 1] = (byte)Math.Round(g / a);
                    data[o + 2] = (byte)Math.Round(b / a);
                    data[o + 3] = (byte)Math.Round(255 * a / (Samples * Samples));
                }
            }
        }

        return data;
    }

    // A flat-topped hexagon centred on the origin with half width hw and half height hh.
    private static bool InHexagon(double x, double y, double hw, double hh)
    {
        var dx = Math.Abs(x);
        var dy = Math.Abs(y);
        return hw > 0 && hh > 0 && dy <= hh && dx <= hw - dy * (hw / 2) / hh;
    }
}
