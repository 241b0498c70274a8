using Kolvane.Core.Layout;
using Kolvane.Ui.Input;
using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.UI;
using RectangleF = Kolvane.Ui.Widgets.RectangleF;

namespace Kolvane.Ui.Hosting;

/// <summary>
/// Draws what lies above every widget: the keyboard focus ring of the selected control (four 3-unit edges, 3 units
/// outside it) and the caret of the text field being edited. Both follow the clipping of an enclosing scroll area.
/// </summary>
internal sealed class VantUiOverlayPainter(GraphicsDevice device)
{
    public const float RingThickness = 3f;
    public const float RingOutset = 3f;

    private readonly SpriteBatch batch = new(device);
    private readonly Texture2D white = MakeWhite(device);

    public void Paint(Desktop desktop, float scale)
    {
        var focused = desktop.FocusedKeyboardWidget;
        if (focused is null || !MyraWidgetTree.IsShownInHierarchy(focused))
        {
            return;
        }

        var clip = ClipOf(focused, desktop);
        var old = device.ScissorRectangle;
        device.ScissorRectangle = clip;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, null, new RasterizerState { ScissorTestEnable = true });
        if (focused.Enabled && MyraDialogControl.Find(focused) is not null)
        {
            PaintRing(focused, scale);
        }

        if (focused is VantTextBox box)
        {
            PaintCaret(box, scale);
        }

        batch.End();
        device.ScissorRectangle = old;
    }

    /// <summary>The edges of the ring, in canvas units relative to the control's top-left corner.</summary>
    public static RectangleF[] RingEdges(float width, float height)
    {
        var o = RingOutset;
        var t = RingThickness;
        return
        [
            new RectangleF(-o, -o, width + 2 * o, t), // Top
            new RectangleF(-o, height + o - t, width + 2 * o, t), // Bottom
            new RectangleF(-o, -o, t, height + 2 * o), // Left
            new RectangleF(width + o - t, -o, t, height + 2 * o), // Right
        ];
    }

    private void PaintRing(Widget widget, float scale)
    {
        var origin = widget.ToGlobal(Vector2.Zero);
        var color = ToColor(VantUiTheme.KeyboardFocusRingColor);
        foreach (var e in RingEdges(widget.Bounds.Width, widget.Bounds.Height))
        {
            Fill(origin.X + e.X * scale, origin.Y + e.Y * scale, e.Width * scale, e.Height * scale, color);
        }
    }

    private void PaintCaret(VantTextBox box, float scale)
    {
        if (!box.AcceptsInput || !box.Caret.IsBlinkOn || box.Font is null)
        {
            return;
        }

        var text = box.PasswordField ? new string('*', (box.Text ?? "").Length) : box.Text ?? "";
        var index = VantCaretState.ClampIndex(box.CursorPosition, text.Length);
        var (w, h) = VantCaretState.CaretSize(MobileUiDpiScale.ComputeScale(), box.Font.FontSize);
        var before = index == 0 ? 0f : box.Font.MeasureString(text[..index]).X;
        var origin = box.ToGlobal(Vector2.Zero);
        var x = MathF.Min(before + box.Padding.Left, box.Bounds.Width - w);
        var y = (box.Bounds.Height - h) / 2f;
        Fill(origin.X + x * scale, origin.Y + y * scale, MathF.Max(w * scale, 1f), h * scale, Color.White);
    }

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
