/*
 * Paints the focus ring and the caret straight onto the graphics device, after the desktop has
 * rendered, so they end up above the widgets. Paint takes the focused widget, limits drawing to
 * the clip from ClipOf, and lets PaintRing and PaintCaret add rectangles to one sprite batch
 * through Fill. Origins come from ToGlobal in window pixels, while offsets and sizes are in canvas
 * units and must be multiplied by the scale.
 */
using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Hosting;

/// <summary>
/// Draws what lies above every widget: the keyboard focus ring of the selected control (four 3-unit edges, 3 units
/// outside it) and the caret of the text field being edited. Both follow the clipping of an enclosing scroll area.
/// </summary>
internal sealed class VantUiOverlayPainter(GraphicsDevice device)
{
    private readonly SpriteBatch batch = new(device);
    private readonly Texture2D white = MakeWhite(device);

    public void Paint(Desktop desktop, float scale)
    {
        var focused = desktop.FocusedKeyboardWidget;
        // Leaves before the scissor or the batch is touched, so there is nothing to restore.
        if (focused is null || !MyraWidgetTree.IsShownInHierarchy(focused))
        {
            return;
        }

        var clip = ClipOf(focused, desktop);
        var old = device.ScissorRectangle;
        device.ScissorRectangle = clip;
        // The scissor rectangle has no effect unless the rasterizer state enables the test.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, null, new RasterizerState { ScissorTestEnable = true });
        if (VantSelectableFocusRing.Of(focused) is { ShouldShow: true })
        {
            PaintRing(focused, scale);
        }

        if (focused is VantTextBox box)
        {
            PaintCaret(box, scale);
        }

        // Deferred mode sends the rectangles to the device in End, so the old scissor may return
        // only afterwards.
        batch.End();
        device.ScissorRectangle = old;
    }

    private void PaintRing(Widget widget, float scale)
    {
        var origin = widget.ToGlobal(Vector2.Zero);
        var color = ToColor(VantUiTheme.KeyboardFocusRingColor);
        foreach (var (_, e) in VantSelectableFocusRing.Edges(widget.Bounds.Width, widget.Bounds.Height))
        {
            Fill(origin.X + e.X * scale, origin.Y + e.Y * scale, e.Width * scale, e.Height * scale, color);
        }
    }

    private void PaintCaret(VantTextBox box, float scale)
    {
        // No rectangle means there is no caret to show at this moment.
        if (box.CaretOverlay.CaretRect() is not { } r)
        {
            return;
        }

        var origin = box.ToGlobal(Vector2.Zero);
        Fill(origin.X + r.X * scale, origin.Y + r.Y * scale, MathF.Max(r.Width * scale, 1f), r.Height * scale, Color.White);
    }

    /// <summary>
    /// Starts from the whole window in pixels and narrows it by each enclosing scroll viewer. The
    /// walk begins at the parent, so a widget never clips its own ring, which lies outside its
    /// bounds. Areas that do not overlap give an empty clip, and nothing shows.
    /// </summary>
    private static Rectangle ClipOf(Widget widget, Desktop desktop)
    {
        var bounds = desktop.BoundsFetcher();
        var clip = new Rectangle(0, 0, (int)MathF.Ceiling(bounds.Width * desktop.Scale.X), (int)MathF.Ceiling(bounds.Height * desktop.Scale.Y));
        for (var w = widget.Parent; w is not null; w = w.Parent)
        {
            if (w is ScrollViewer viewer)
            {
                var o = viewer.ToGlobal(Vector2.Zero);
                var r = new Rectangle((int)o.X, (int)o.Y, (int)MathF.Ceiling(viewer.Bounds.Width * desktop.Scale.X), (int)MathF.Ceiling(viewer.Bounds.Height * desktop.Scale.Y));
                clip = Rectangle.Intersect(clip, r);
            }
        }

        return clip;
    }

    /// <summary>
    /// Keeps thin lines visible at small scales: a 3-unit edge at scale 0.1 is 0.3 pixels, rounds
    /// to 0 and is raised to 1.
    /// </summary>
    private void Fill(float x, float y, float w, float h, Color color) =>
        batch.Draw(white, new Rectangle((int)MathF.Round(x), (int)MathF.Round(y), Math.Max(1, (int)MathF.Round(w)), Math.Max(1, (int)MathF.Round(h))), color);

    private static Color ToColor(Kolvane.Platform.Scene.Rgba c) => new(c.R, c.G, c.B, c.A);

    private static Texture2D MakeWhite(GraphicsDevice device)
    {
        var t = new Texture2D(device, 1, 1);
        t.SetData([Color.White]);
        return t;
    }
}
