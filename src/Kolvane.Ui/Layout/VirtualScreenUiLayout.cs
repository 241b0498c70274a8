/*
 * Turns the virtual screen computed for a ratio into anchors, which VantAnchoredPanel resolves
 * when it next arranges the widget. Both overloads ignore a null widget, and the shorter one keeps
 * the vertical anchors already set.
 */
using System.Numerics;
using Kolvane.Core.Layout;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Layout;

/// <summary>Keeps a screen inside the virtual screen: its horizontal anchors follow the strip, its offsets are zero.</summary>
public static class VirtualScreenUiLayout
{
    public static void ApplyHorizontalBounds(Widget? rect, float ratio)
    {
        if (rect is null)
        {
            return;
        }

        // A widget without anchors counts as stretched, so its vertical range becomes 0 to 1.
        var current = VantAnchoredPanel.GetAnchors(rect) ?? VantAnchors.Stretch;
        ApplyHorizontalBounds(rect, current.Min.Y, current.Max.Y, ratio);
    }

    public static void ApplyHorizontalBounds(Widget? rect, float anchorMinY, float anchorMaxY, float ratio)
    {
        if (rect is null)
        {
            return;
        }

        var screen = VirtualScreen.ComputeCurrent(ratio);
        VantAnchoredPanel.SetAnchors(rect, new VantAnchors(
            new Vector2(screen.NormalizedLeft, anchorMinY),
            new Vector2(screen.NormalizedRight, anchorMaxY),
            Vector2.Zero,
            Vector2.Zero));
    }
}
