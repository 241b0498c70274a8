/*
 * Holds a colour as an immutable value; its by-value equality lets SceneChanges.Set skip assigning
 * a colour that is already there. Nothing here clamps the components, so staying within 0..1 is up
 * to the caller.
 */
namespace Kolvane.Platform.Scene;

/// <summary>A colour with float components in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string? text, out Rgba color)
    {
        // Assigned before any check, so a failed parse still hands back opaque black.
        color = Black;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }

        // Alpha is preset to 255: "#FF8000" fills three bytes and stays opaque, while "#FF800080"
        // runs a fourth pass that overwrites it with 128.
        var bytes = new byte[4] { 0, 0, 0, 255 };
        for (var i = 0; i < (text.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(text.AsSpan(1 + 2 * i, 2), System.Globalization.NumberStyles.HexNumber, null, out bytes[i]))
            {
                return false;
            }
        }

        color = FromBytes(bytes[0], bytes[1], bytes[2], bytes[3]);
        return true;
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// A t outside 0..1 extrapolates past the two colours.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public override string ToString() =>
        FormattableString.Invariant($"RGBA({R:0.000}, {G:0.000}, {B:0.000}, {A:0.000})");
}
