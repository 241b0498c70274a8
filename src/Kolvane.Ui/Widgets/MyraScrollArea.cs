/*
 * Lets the dialog input code treat a Myra ScrollViewer as a vertical scroll area whose normalized
 * position runs from 1 at the top to 0 at the bottom. For returns the same adapter for the same
 * viewer, so a Sensitivity set on it is kept for later lookups. Sizes and positions are read from
 * the viewer at each call.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Myra.Graphics2D.UI;
using Point = Microsoft.Xna.Framework.Point;

namespace Kolvane.Ui.Widgets;

/// <summary>A Myra scroll viewer as a dialog scroll area. Lengths are canvas units (the desktop is scaled).</summary>
public sealed class MyraScrollArea : IDialogScrollArea
{
    /// <summary>
    /// Weak keys let a viewer be collected even though its adapter refers back to it.
    /// </summary>
    private static readonly ConditionalWeakTable<ScrollViewer, MyraScrollArea> adapters = new();

    private MyraScrollArea(ScrollViewer viewer) => Viewer = viewer;

    public ScrollViewer Viewer { get; }

    public float Sensitivity { get; set; }

    public bool Exists => Viewer.Desktop is not null;

    public bool HasContent => Viewer.Content is not null;

    public bool IsVertical => true;

    public float ViewportHeight => Viewer.ActualBounds.Height;

    /// <summary>
    /// The viewport plus the scroll range: 300 high with a maximum of 200 gives 500.
    /// </summary>
    public float ContentHeight => ViewportHeight + MathF.Max(Viewer.ScrollMaximum.Y, 0);

    public float VerticalNormalizedPosition
    {
        // With a maximum of 200, position 50 reads as 0.75. Without a scroll range it reads as 1,
        // which also avoids dividing by zero.
        get => Viewer.ScrollMaximum.Y <= 0 ? 1f : 1f - (float)Viewer.ScrollPosition.Y / Viewer.ScrollMaximum.Y;
        set
        {
            var max = Math.Max(Viewer.ScrollMaximum.Y, 0);
            var y = (int)MathF.Round((1f - Math.Clamp(value, 0f, 1f)) * max);
            Viewer.ScrollPosition = new Point(Viewer.ScrollPosition.X, y);
        }
    }

    public float ScrollSensitivity => Sensitivity;

    public int NestingDepth
    {
        get
        {
            var depth = 0;
            // Starts at the parent, so the viewer itself is not counted and an outermost one has
            // depth 0.
            for (var w = Viewer.Parent; w is not null; w = w.Parent)
            {
                if (w is ScrollViewer)
                {
                    depth++;
                }
            }

            return depth;
        }
    }

    public static MyraScrollArea For(ScrollViewer viewer) => adapters.GetValue(viewer, v => new MyraScrollArea(v));

    public bool ViewportContainsScreenPoint(Vector2 screenPoint)
    {
        if (Viewer.Desktop is null)
        {
            return false;
        }

        // Screen points count y from the bottom and Myra from the top: in a window 960 high, y 100
        // becomes 860.
        var windowHeight = VantUiRuntimeScreen.WindowHeight;
        return Viewer.ContainsGlobalPoint(new Point((int)screenPoint.X, windowHeight - (int)screenPoint.Y));
    }

    public bool Contains(IDialogControl control) =>
        control is MyraDialogControl c && MyraWidgetTree.IsUnder(c.Widget, Viewer);

    public (float Top, float Bottom)? ControlSpanInContent(IDialogControl control)
    {
        if (control is not MyraDialogControl c || Viewer.Content is not { } content || !MyraWidgetTree.IsUnder(c.Widget, content))
        {
            return null;
        }

        // Pending layout is applied first, otherwise the positions below could be stale.
        Viewer.Desktop?.UpdateLayout();
        var scale = MathF.Max(VantUiRuntimeScreen.CanvasScale, 0.0001f);
        // Both points move together when scrolling, so the difference does not depend on the
        // scroll position. Dividing by the scale turns pixels into canvas units.
        var top = (c.Widget.ToGlobal(Vector2.Zero.ToXna()).Y - content.ToGlobal(Vector2.Zero.ToXna()).Y) / scale;
        return (top, top + c.Widget.ActualBounds.Height);
    }
}
