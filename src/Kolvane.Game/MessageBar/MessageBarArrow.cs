using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D.TextureAtlases;

namespace Kolvane.Game.MessageBar;

/// <summary>The arrow zones' chevrons, drawn once as white pictures the zones tint and scale.</summary>
public static class MessageBarArrow
{
    private const int Width = 48;
    private const int Height = 72;
    private const int Samples = 4;

    /// <summary>The chevron, made once per user interface runtime (none without one).</summary>
    public static TextureRegion? Get(bool pointsRight) =>
        Kolvane.Ui.Hosting.VantUiRuntime.Current?.Picture(pointsRight ? "MessageBarArrowRight" : "MessageBarArrowLeft", device => Make(device, pointsRight)) is { } picture
            ? new TextureRegion(picture)
            : null;

    /// <summary>How much of the pixel (x, y) of a chevron picture of the given size the stroke covers, 0 to 1.</summary>
    public static float Coverage(int x, int y, int w, int h, bool pointsRight)
    {
        var hits = 0;
        for (var sy = 0; sy < Samples; sy++)
        {
            for (var sx = 0; sx < Samples; sx++)
            {
                var px = x + (sx + 0.5f) / Samples;
                var py = y + (sy + 0.5f) / Samples;
                if (OnStroke(pointsRight ? px : w - px, py, w, h))
                {
                    hits++;
                }
            }
        }

        return hits / (float)(Samples * Samples);
    }

    // A ">" of two strokes meeting at the right middle, with a stroke a fifth of the width thick.
    private static bool OnStroke(float x, float y, int w, int h)
    {
        var stroke = w * 0.22f;
        var tipX = w - stroke * 0.6f;
        var midY = h / 2f;
        var startX = stroke * 0.6f;
        var topY = stroke * 0.6f;
        // Distance from (x, y) to the segment from (startX, topY or h - topY) to (tipX, midY).
        var endY = y < midY ? topY : h - topY;
        var dx = tipX - startX;
        var dy = midY - endY;
        var t = Math.Clamp(((x - startX) * dx + (y - endY) * dy) / (dx * dx + dy * dy), 0f, 1f);
        var cx = startX + t * dx - x;
        var cy = endY + t * dy - y;
        return cx * cx + cy * cy <= stroke * stroke / 4;
    }

    private static Texture2D Make(GraphicsDevice device, bool pointsRight)
    {
        var data = new Color[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var a = Coverage(x, y, Width, Height, pointsRight);
                data[y * Width + x] = new Color(a, a, a, a);
            }
        }

        var texture = new Texture2D(device, Width, Height);
        texture.SetData(data);
        return texture;
    }
}
