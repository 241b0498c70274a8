/*
 * Makes textures on demand and keeps them by picture id and pixel size. Get answers from the cache
 * or has a shape computed pixel by pixel: plain shapes go through Coverage and Make, board
 * pictures through MakeShaded. Both builders store premultiplied colours. The cache owns its
 * textures and disposes them on eviction or in Dispose, so callers should ask again for each
 * drawing rather than hold on to one.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kolvane.Desktop.Rendering;

/// <summary>
/// Pictures generated at run time, each at the exact pixel size it is drawn at, so edges stay crisp at every
/// window size. White shapes with anti-aliased edges; the sprite's colour tints them.
/// </summary>
public sealed class PictureCache : IDisposable
{
    private const int MaxEntries = 256;
    private const int Samples = 4;
    private readonly GraphicsDevice device;
    private readonly Dictionary<(string Id, int W, int H), Texture2D> cache = new();
    /// <summary>
    /// Keys in the order they were made, in step with the dictionary. A hit does not move its key,
    /// so eviction goes by age, not by last use.
    /// </summary>
    private readonly LinkedList<(string, int, int)> order = new();
    private Texture2D? pixel;

    public PictureCache(GraphicsDevice device) => this.device = device;

    /// <summary>A 1 x 1 white picture for rectangles.</summary>
    public Texture2D Pixel => pixel ??= Make(1, 1, (_, _) => 1f);

    public Texture2D Get(string id, int width, int height)
    {
        // Rectangles need no shape of their own: the caller stretches the single pixel. Empty
        // sizes end here too, before a texture of no size could be requested.
        if (id is "rect" or "" || width <= 0 || height <= 0)
        {
            return Pixel;
        }

        // Clamped before the key is built, so widths 2500 and 3000 share one 2048 entry; the
        // caller scales by the texture's real size.
        width = Math.Min(width, 2048);
        height = Math.Min(height, 2048);
        var key = (id, width, height);
        if (cache.TryGetValue(key, out var tex))
        {
            return tex;
        }

        tex = id switch
        {
            "hex" => Make(width, height, (x, y) => Hexagon(x, y, width, height, 0)),
            "hexring" => Make(width, height, (x, y) => HexRing(x, y, width, height)),
            "circle" => Make(width, height, (x, y) => Ellipse(x, y, width, height)),
            _ when BoardPictures.Has(id) => MakeShaded(width, height, (x, y) => BoardPictures.Pixel(id, x + 0.5, y + 0.5, width, height)),
            _ => Pixel,
        };
        // An unknown id got the shared pixel. It must not enter the cache, where eviction would
        // dispose it while rectangles still use it.
        if (tex == Pixel)
        {
            return tex;
        }

        cache[key] = tex;
        order.AddLast(key);
        // One entry is added per miss, so removing one is enough, and the first key is never the
        // one just added.
        if (order.Count > MaxEntries)
        {
            var oldest = order.First!.Value;
            order.RemoveFirst();
            cache.Remove(oldest, out var old);
            old?.Dispose();
        }

        return tex;
    }

    /// <summary>
    /// Disposes the textures made here; the device was handed in and is left alone.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in cache.Values)
        {
            t.Dispose();
        }

        cache.Clear();
        pixel?.Dispose();
    }

    /// <summary>
    /// Inside test of a flat-topped hexagon that fills the box (corners left and right, flat top and bottom),
    /// shrunk by <paramref name="inset"/> pixels.
    /// </summary>
    internal static bool InHexagon(double x, double y, double w, double h, double inset)
    {
        // Distances from the centre fold the four quadrants into one. In a 100 x 80 box without
        // inset, dy = 20 allows dx up to 50 - 20 * 25 / 40 = 37.5.
        var dx = Math.Abs(x - w / 2);
        var dy = Math.Abs(y - h / 2);
        var hw = w / 2 - inset;
        var hh = h / 2 - inset;
        // An inset that eats up the box leaves nothing inside, and hh is above zero for the
        // division below.
        if (hw <= 0 || hh <= 0 || dy > hh)
        {
            return false;
        }

        // Slanted edges run from (hw, 0) to (hw / 2, hh).
        return dx <= hw - dy * (hw / 2) / hh;
    }

    private static float Hexagon(int px, int py, int w, int h, double inset) =>
        Coverage(px, py, (x, y) => InHexagon(x, y, w, h, inset));

    private static float HexRing(int px, int py, int w, int h)
    {
        // Six percent of the shorter side, but at least 1.5 pixels: 100 gives 6, while 20 would
        // give 1.2 and gets 1.5.
        var stroke = Math.Max(1.5, Math.Min(w, h) * 0.06);
        return Coverage(px, py, (x, y) => InHexagon(x, y, w, h, 0) && !InHexagon(x, y, w, h, stroke));
    }

    private static float Ellipse(int px, int py, int w, int h) =>
        Coverage(px, py, (x, y) =>
        {
            var nx = (x - w / 2.0) / (w / 2.0);
            var ny = (y - h / 2.0) / (h / 2.0);
            return nx * nx + ny * ny <= 1;
        });

    /// <summary>
    /// Tests a 4 x 4 grid of points at offsets 0.125, 0.375, 0.625 and 0.875 within the pixel; 8
    /// hits of 16 give alpha 0.5.
    /// </summary>
    private static float Coverage(int px, int py, Func<double, double, bool> inside)
    {
        var hits = 0;
        for (var sy = 0; sy < Samples; sy++)
        {
            for (var sx = 0; sx < Samples; sx++)
            {
                if (inside(px + (sx + 0.5) / Samples, py + (sy + 0.5) / Samples))
                {
                    hits++;
                }
            }
        }

        return hits / (float)(Samples * Samples);
    }

    private Texture2D MakeShaded(int w, int h, Func<int, int, (float Alpha, float Value)> pixel)
    {
        var data = new Color[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var (a, v) = pixel(x, y);
                // Grey premultiplied by alpha: alpha 0.5 with value 0.8 stores 0.4 in each colour
                // channel.
                data[y * w + x] = new Color(a * v, a * v, a * v, a);
            }
        }

        var tex = new Texture2D(device, w, h);
        tex.SetData(data);
        return tex;
    }

    private Texture2D Make(int w, int h, Func<int, int, float> alpha)
    {
        var data = new Color[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var a = alpha(x, y);
                // Premultiplied white: the sprite batch's default blend expects it.
                data[y * w + x] = new Color(a, a, a, a);
            }
        }

        var tex = new Texture2D(device, w, h);
        tex.SetData(data);
        return tex;
    }
}
