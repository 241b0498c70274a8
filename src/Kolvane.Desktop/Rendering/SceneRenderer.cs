using Kolvane.Platform.Scene;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kolvane.Desktop.Rendering;

/// <summary>
/// Draws the scene's sprites and texts through the main camera, lowest drawing order first; objects of equal
/// order keep the scene's depth-first order.
/// <para>
/// <see cref="Update"/> keeps a picture of the scene up to date at the cost of what changed: it remembers the
/// look of every item it drew, and after a change it draws again only the screen rectangles of items whose look
/// changed (where they were and where they are), with everything that overlaps them, in order. The pixels are
/// those of a whole drawing, since each pixel sees the same items in the same order.
/// </para>
/// <para>
/// Items at or above <see cref="LiveFromOrder"/> stay out of the kept picture: they animate above everything else,
/// so <see cref="DrawLive"/> draws them over a copy of it in every frame. A frame of theirs then costs their own
/// pixels, not those of all they overlap drawn again below them.
/// </para>
/// </summary>
public sealed class SceneRenderer
{
    // Past this share of the picture a whole drawing is cheaper than many clipped ones.
    private const float WholeDrawShare = 0.45f;
    private const int MaxRegions = 12;
    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly PictureCache pictures;
    private readonly ITextPainter? text;
    private readonly List<Item> items = new();
    private readonly List<Rectangle> dirty = new();
    private Dictionary<Component, Look> drawn = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Component, Look> next = new(ReferenceEqualityComparer.Instance);
    private int drawnWidth = -1;
    private int drawnHeight = -1;
    private int liveFromOrder = int.MaxValue;
    // Items from this index on are live (the list is sorted by order).
    private int liveStart;

    public SceneRenderer(PictureCache pictures, ITextPainter? text)
    {
        this.pictures = pictures;
        this.text = text;
    }

    /// <summary>How many pixels the last <see cref="Update"/> drew again (for tests and measurements).</summary>
    public long LastDrawnPixels { get; private set; }

    /// <summary>The rectangles the last <see cref="Update"/> drew again; one whole-screen rectangle after a whole drawing.</summary>
    public IReadOnlyList<Rectangle> LastRegions => dirty;

    /// <summary>The drawing order from which items are drawn over the kept picture instead of into it; none by default.</summary>
    public int LiveFromOrder
    {
        get => liveFromOrder;
        set
        {
            if (value != liveFromOrder)
            {
                liveFromOrder = value;
                Invalidate();
            }
        }
    }

    /// <summary>How many pixels the last <see cref="DrawLive"/> covered (for measurements).</summary>
    public long LastLivePixels { get; private set; }

    /// <summary>Forgets what was drawn: the next <see cref="Update"/> draws everything.</summary>
    public void Invalidate()
    {
        drawnWidth = -1;
        drawn.Clear();
    }

    /// <summary>Draws the whole scene into the current render target over <paramref name="clear"/>.</summary>
    public void Draw(SpriteBatch batch, SceneGraph scene, int screenWidth, int screenHeight, Color clear)
    {
        Collect(scene, screenWidth, screenHeight);
        batch.GraphicsDevice.Clear(clear);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var item in items)
        {
            DrawItem(batch, item.Look);
        }

        batch.End();
    }

    /// <summary>
    /// Brings the picture in the current render target (which holds what the last call drew) up to date with the
    /// scene, drawing only where looks changed. Returns false when nothing had changed.
    /// </summary>
    public bool Update(SpriteBatch batch, SceneGraph scene, int screenWidth, int screenHeight, Color clear)
    {
        Collect(scene, screenWidth, screenHeight);
        dirty.Clear();
        var whole = screenWidth != drawnWidth || screenHeight != drawnHeight;
        if (!whole)
        {
            FindChanges(screenWidth, screenHeight);
            whole = Area(dirty) > WholeDrawShare * screenWidth * screenHeight || dirty.Count > MaxRegions;
        }

        if (whole)
        {
            dirty.Clear();
            dirty.Add(new Rectangle(0, 0, screenWidth, screenHeight));
        }

        Remember(screenWidth, screenHeight);
        if (dirty.Count == 0)
        {
            LastDrawnPixels = 0;
            return false;
        }

        var device = batch.GraphicsDevice;
        var scissor = device.ScissorRectangle;
        LastDrawnPixels = 0;
        foreach (var region in dirty)
        {
            LastDrawnPixels += (long)region.Width * region.Height;
            device.ScissorRectangle = region;
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Clipped);
            batch.Draw(pictures.Pixel, region, clear);
            batch.End();
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Clipped);
            for (var i = 0; i < liveStart; i++)
            {
                var look = items[i].Look;
                if (look.Bounds.Intersects(region))
                {
                    DrawItem(batch, look);
                }
            }

            batch.End();
        }

        device.ScissorRectangle = scissor;
        return true;
    }

    /// <summary>
    /// Draws the live items of the last <see cref="Update"/> into the current target, which holds the kept picture;
    /// together they are a whole drawing.
    /// </summary>
    public void DrawLive(SpriteBatch batch, int screenWidth, int screenHeight)
    {
        LastLivePixels = 0;
        if (liveStart >= items.Count)
        {
            return;
        }

        var screen = new Rectangle(0, 0, screenWidth, screenHeight);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (var i = liveStart; i < items.Count; i++)
        {
            var look = items[i].Look;
            var on = Rectangle.Intersect(look.Bounds, screen);
            LastLivePixels += (long)on.Width * on.Height;
            DrawItem(batch, look);
        }

        batch.End();
    }

    public static Color ToColor(Rgba c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    private void DrawItem(SpriteBatch batch, in Look look)
    {
        if (look.Text is null)
        {
            var tex = pictures.Get(look.PictureId!, look.TextureWidth, look.TextureHeight);
            batch.Draw(tex, new XnaVector2(look.X, look.Y), null, look.Color, 0f, XnaVector2.Zero, new XnaVector2(look.W / tex.Width, look.H / tex.Height), SpriteEffects.None, 0f);
        }
        else
        {
            text!.Draw(batch, look.Text, new Vector2(look.X, look.Y), look.H, look.TextColor, look.Style);
        }
    }

    // Every item whose look differs from the one drawn marks where it was and where it is now.
    private void FindChanges(int screenWidth, int screenHeight)
    {
        var screen = new Rectangle(0, 0, screenWidth, screenHeight);
        for (var i = 0; i < liveStart; i++)
        {
            var item = items[i];
            if (drawn.Remove(item.Component, out var before))
            {
                if (!before.Equals(item.Look))
                {
                    AddDirty(Rectangle.Intersect(before.Bounds, screen));
                    AddDirty(Rectangle.Intersect(item.Look.Bounds, screen));
                }
            }
            else
            {
                AddDirty(Rectangle.Intersect(item.Look.Bounds, screen));
            }
        }

        // What is left was drawn and is gone now.
        foreach (var gone in drawn.Values)
        {
            AddDirty(Rectangle.Intersect(gone.Bounds, screen));
        }
    }

    private void Remember(int screenWidth, int screenHeight)
    {
        next.Clear();
        for (var i = 0; i < liveStart; i++)
        {
            next[items[i].Component] = items[i].Look;
        }

        (drawn, next) = (next, drawn);
        next.Clear();
        drawnWidth = screenWidth;
        drawnHeight = screenHeight;
    }

    // Overlapping or touching rectangles are merged, so no pixel is drawn twice in one update.
    private void AddDirty(Rectangle r)
    {
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        var merged = true;
        while (merged)
        {
            merged = false;
            for (var i = 0; i < dirty.Count; i++)
            {
                var d = dirty[i];
                if (d.Left <= r.Right && r.Left <= d.Right && d.Top <= r.Bottom && r.Top <= d.Bottom)
                {
                    r = Rectangle.Union(d, r);
                    dirty.RemoveAt(i);
                    merged = true;
                    break;
                }
            }
        }

        dirty.Add(r);
    }

    private static long Area(List<Rectangle> list)
    {
        long sum = 0;
        foreach (var r in list)
        {
            sum += (long)r.Width * r.Height;
        }

        return sum;
    }

    private void Collect(SceneGraph scene, int screenWidth, int screenHeight)
    {
        var cam = scene.Camera;
        cam.ScreenWidth = screenWidth;
        cam.ScreenHeight = screenHeight;
        var ppu = cam.PixelsPerUnit;
        items.Clear();
        // The scene's own order: depth first, children in order, hidden subtrees skipped.
        scene.ForEachActive((this, cam, ppu, screenHeight), static (obj, s) => s.Item1.CollectObject(obj, s.cam, s.ppu, s.screenHeight));
        items.Sort(ItemOrder.Instance);
        liveStart = items.Count;
        while (liveStart > 0 && items[liveStart - 1].Order >= liveFromOrder)
        {
            liveStart--;
        }
    }

    private void CollectObject(SceneObject obj, Camera2D cam, float ppu, int screenHeight)
    {
        var components = obj.Components;
        if (components.Count == 0)
        {
            return;
        }

        var baseOrder = obj.EffectiveDrawOrder;
        var screen = cam.WorldToScreen(obj.WorldPosition);
        var centre = new Vector2(screen.X, screenHeight - screen.Y);
        var scale = obj.WorldScale;
        foreach (var component in components)
        {
            switch (component)
            {
                case SpriteRenderer { Enabled: true } s:
                    var w = Math.Abs(s.Size.X * scale.X * ppu);
                    var h = Math.Abs(s.Size.Y * scale.Y * ppu);
                    if (w >= 0.5f && h >= 0.5f)
                    {
                        var x = centre.X - w / 2;
                        var y = centre.Y - h / 2;
                        var bounds = Outer(x, y, w, h, 1);
                        var look = new Look(baseOrder + s.SortingOrder, bounds, s.PictureId, ToColor(s.Color), x, y, w, h,
                            (int)MathF.Ceiling(w), (int)MathF.Ceiling(h), null, default, default);
                        items.Add(new Item(look.Order, items.Count, s, look));
                    }

                    break;
                case WorldText { Enabled: true } t when t.Text.Length > 0 && text is not null:
                    var height = Math.Abs(t.FontSize * scale.Y * ppu);
                    if (height >= 1f)
                    {
                        var size = text.Measure(t.Text, height, t.Style);
                        // Rounding of the text's origin, a synthesized bold pass and italic overhang stay inside.
                        var bounds = Outer(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y, 2 + (int)MathF.Ceiling(height * 0.15f));
                        var look = new Look(baseOrder + t.SortingOrder, bounds, null, default, centre.X, centre.Y, 0, height, 0, 0, t.Text, t.Color, t.Style);
                        items.Add(new Item(look.Order, items.Count, t, look));
                    }

                    break;
            }
        }
    }

    private static Rectangle Outer(float x, float y, float w, float h, int margin)
    {
        var left = (int)MathF.Floor(x) - margin;
        var top = (int)MathF.Floor(y) - margin;
        var right = (int)MathF.Ceiling(x + w) + margin;
        var bottom = (int)MathF.Ceiling(y + h) + margin;
        return new Rectangle(left, top, right - left, bottom - top);
    }

    /// <summary>Everything that decides an item's pixels, and the screen rectangle they fall in.</summary>
    private readonly record struct Look(
        int Order,
        Rectangle Bounds,
        string? PictureId,
        Color Color,
        float X,
        float Y,
        float W,
        float H,
        int TextureWidth,
        int TextureHeight,
        string? Text,
        Rgba TextColor,
        TextStyle Style);

    private readonly record struct Item(int Order, int Index, Component Component, Look Look);

    private sealed class ItemOrder : IComparer<Item>
    {
        public static readonly ItemOrder Instance = new();

        public int Compare(Item a, Item b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);
    }
}
