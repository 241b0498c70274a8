/*
 * Measures and draws world text with the fonts that UiFonts supplies. Measure and Draw ask for the
 * font by the same line height and face, so the size a caller measures is the one Draw centres by.
 * A text style is split in two on the way: bold and italic choose the face, while underline and
 * strikethrough go along as flags of the draw call.
 */
using FontStashSharp;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Fonts;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kolvane.Desktop.Rendering;

/// <summary>World texts in the game's fonts, sized in whole pixels so the glyphs stay sharp.</summary>
public sealed class FontTextPainter : ITextPainter
{
    public Vector2 Measure(string text, float lineHeight, Kolvane.Platform.Scene.TextStyle style)
    {
        var size = UiFonts.Get(lineHeight, Face(style)).MeasureString(text);
        return new Vector2(size.X, size.Y);
    }

    private static UiFontStyle Face(Kolvane.Platform.Scene.TextStyle style) =>
        (style.HasFlag(Kolvane.Platform.Scene.TextStyle.Bold) ? UiFontStyle.Bold : 0)
        | (style.HasFlag(Kolvane.Platform.Scene.TextStyle.Italic) ? UiFontStyle.Italic : 0);

    public void Draw(SpriteBatch batch, string text, Vector2 centre, float lineHeight, Rgba color, Kolvane.Platform.Scene.TextStyle style)
    {
        var face = Face(style);
        var font = UiFonts.Get(lineHeight, face);
        var lines = FontStashSharp.TextStyle.None;
        if (style.HasFlag(Kolvane.Platform.Scene.TextStyle.Underline))
        {
            lines |= FontStashSharp.TextStyle.Underline;
        }

        if (style.HasFlag(Kolvane.Platform.Scene.TextStyle.Strikethrough))
        {
            lines |= FontStashSharp.TextStyle.Strikethrough;
        }

        var size = font.MeasureString(text);
        // Whole-pixel origin, as a fraction would blur the glyphs: centre 100 and width 31 give
        // 84.5, which rounds to the even 84.
        var origin = new XnaVector2(MathF.Round(centre.X - size.X / 2), MathF.Round(centre.Y - size.Y / 2));
        var c = SceneRenderer.ToColor(color);
        font.DrawText(batch, text, origin, c, textStyle: lines);
        // The second pass passes no line style, so underline and strikethrough are drawn only
        // once.
        if (face.HasFlag(UiFontStyle.Bold) && UiFonts.IsBoldSynthesized)
        {
            // No bold face on this system: a second pass one pixel over thickens the strokes.
            font.DrawText(batch, text, origin + XnaVector2.UnitX, c);
        }
    }
}
