using FontStashSharp;
using TextStyle = Kolvane.Platform.Scene.TextStyle;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Fonts;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using Vector2 = System.Numerics.Vector2;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kolvane.Desktop.Rendering;

/// <summary>
/// Draws the board's world texts with the game's fonts: bold and italic faces, underline and strikethrough as
/// lines of a tenth of the glyph height, centred on the text's point at whole pixels so digits stay sharp.
/// </summary>
public sealed class BoardTextPainter : ITextPainter
{
    private Texture2D? pixel;

    public void Draw(SpriteBatch batch, string text, Vector2 centre, float lineHeight, Rgba color, TextStyle style)
    {
        if (text.Length == 0 || lineHeight < 1)
        {
            return;
        }

        var faceStyle = (style.HasFlag(TextStyle.Bold) ? UiFontStyle.Bold : 0) | (style.HasFlag(TextStyle.Italic) ? UiFontStyle.Italic : 0);
        var font = UiFonts.Get(lineHeight, faceStyle);
        var size = font.MeasureString(text);
        var bounds = font.TextBounds(text, XnaVector2.Zero);
        // Centre the ink, not the line box: digits have no descenders and would sit high otherwise.
        var inkTop = bounds.Y;
        var inkHeight = bounds.Y2 - bounds.Y;
        var x = MathF.Round(centre.X - size.X / 2);
        var y = MathF.Round(centre.Y - inkTop - inkHeight / 2);
        var c = SceneRenderer.ToColor(color);
        var pos = new XnaVector2(x, y);
        font.DrawText(batch, text, pos, c);
        if (style.HasFlag(TextStyle.Bold) && UiFonts.IsBoldSynthesized)
        {
            font.DrawText(batch, text, pos + new XnaVector2(MathF.Max(1, MathF.Round(lineHeight / 24)), 0), c);
        }

        var thickness = Math.Max(1, (int)MathF.Round(inkHeight / 10));
        if (style.HasFlag(TextStyle.Underline))
        {
            Line(batch, x, y + inkTop + inkHeight + thickness, size.X, thickness, c);
        }

        if (style.HasFlag(TextStyle.Strikethrough))
        {
            Line(batch, x, y + inkTop + inkHeight / 2 - thickness / 2f, size.X, thickness, c);
        }
    }

    private void Line(SpriteBatch batch, float x, float y, float width, int thickness, Color color)
    {
        if (pixel is null)
        {
            pixel = new Texture2D(batch.GraphicsDevice, 1, 1);
            pixel.SetData([Color.White]);
        }

        batch.Draw(pixel, new Rectangle((int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Ceiling(width), thickness), color);
    }
}
