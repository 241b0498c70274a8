using Kolvane.Platform.Scene;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;

namespace Kolvane.Desktop.Rendering;

/// <summary>
/// Draws the scene's sprites and texts through the main camera, lowest drawing order first; objects of equal
/// order keep the scene's depth-first order.
/// </summary>
public sealed class SceneRenderer
{
    private readonly PictureCache pictures;
    private readonly ITextPainter? text;
    private readonly List<Item> items = new();

    public SceneRenderer(PictureCache pictures, ITextPainter? text)
    {
        this.pictures = pictures;
        this.text = text;
    }

    public void Draw(SpriteBatch batch, SceneGraph scene, int screenWidth, int screenHeight)
    {
        var cam = scene.Camera;
        cam.ScreenWidth = screenWidth;
        cam.ScreenHeight = screenHeight;
        Collect(scene);
        var ppu = cam.PixelsPerUnit;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var item in items)
        {
            var obj = item.Owner;
            var screen = cam.WorldToScreen(obj.WorldPosition);
            var centre = new Vector2(screen.X, screenHeight - screen.Y);
            var scale = obj.WorldScale;
            if (item.Sprite is { } s)
            {
                var w = Math.Abs(s.Size.X * scale.X * ppu);
                var h = Math.Abs(s.Size.Y * scale.Y * ppu);
                if (w < 0.5f || h < 0.5f)
                {
                    continue;
                }

                var tex = pictures.Get(s.PictureId, (int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
                var dest = new Microsoft.Xna.Framework.Vector2(centre.X - w / 2, centre.Y - h / 2);
                batch.Draw(tex, dest, null, ToColor(s.Color), 0f, Microsoft.Xna.Framework.Vector2.Zero, new Microsoft.Xna.Framework.Vector2(w / tex.Width, h / tex.Height), SpriteEffects.None, 0f);
            }
            else if (item.Text is { } t && text is not null)
            {
                var height = Math.Abs(t.FontSize * scale.Y * ppu);
                if (height >= 1f)
                {
                    text.Draw(batch, t.Text, centre, height, t.Color, t.Style);
                }
            }
        }

        batch.End();
    }

    public static Color ToColor(Rgba c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    private void Collect(SceneGraph scene)
    {
        items.Clear();
        var index = 0;
        scene.ForEachActive(obj =>
        {
            var baseOrder = obj.EffectiveDrawOrder;
            foreach (var c in obj.Components)
            {
                switch (c)
                {
                    case SpriteRenderer s when s.IsVisible:
                        items.Add(new Item(baseOrder + s.SortingOrder, index++, obj, s, null));
                        break;
                    case WorldText t when t.IsVisible:
                        items.Add(new Item(baseOrder + t.SortingOrder, index++, obj, null, t));
                        break;
                }
            }
        });
        items.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
    }

    private readonly record struct Item(int Order, int Index, SceneObject Owner, SpriteRenderer? Sprite, WorldText? Text);
}
