/*
 * Places children from anchors kept in a table beside the widgets, so a child needs no special
 * type. SetAnchors stores a value and invalidates the arrangement; the next InternalArrange
 * resolves it against the panel's current bounds and writes the outcome into the child's own
 * layout properties.
 */
using System.Runtime.CompilerServices;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Layout;

/// <summary>A container that places each child by anchors and offsets (children without anchors lay out as in a panel).</summary>
public class VantAnchoredPanel : Panel
{
    /// <summary>
    /// Keys are held weakly, so an entry doesn't keep its widget alive.
    /// </summary>
    private static readonly ConditionalWeakTable<Widget, AnchorBox> anchors = new();

    public static void SetAnchors(Widget child, VantAnchors value)
    {
        anchors.AddOrUpdate(child, new AnchorBox(value));
        child.Parent?.InvalidateArrange();
        child.InvalidateArrange();
    }

    public static VantAnchors? GetAnchors(Widget child) => anchors.TryGetValue(child, out var box) ? box.Value : null;

    protected override void InternalArrange()
    {
        var bounds = ActualBounds;
        foreach (var child in Widgets)
        {
            if (GetAnchors(child) is not { } a)
            {
                continue;
            }

            var (left, top, width, height) = a.Resolve(bounds.Width, bounds.Height);
            child.HorizontalAlignment = HorizontalAlignment.Left;
            child.VerticalAlignment = VerticalAlignment.Top;
            child.Left = (int)MathF.Round(left);
            child.Top = (int)MathF.Round(top);
            child.Width = (int)MathF.Round(width);
            child.Height = (int)MathF.Round(height);
        }

        // Runs last because the base pass places children from the alignment, position and size
        // set above.
        base.InternalArrange();
    }

    private sealed record AnchorBox(VantAnchors Value);
}
