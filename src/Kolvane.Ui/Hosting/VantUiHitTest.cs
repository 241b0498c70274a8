using Kolvane.Ui.Widgets;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Hosting;

/// <summary>
/// Whether a point of the window lies on a widget that takes the pointer: a control, or anything painted with a
/// background. The full-screen canvases and the layout panels on them are see-through, so a press between
/// widgets reaches the board.
/// </summary>
public static class VantUiHitTest
{
    /// <param name="point">Window pixels from the top left, as the widgets count.</param>
    public static bool IsOverUi(Desktop desktop, Point point)
    {
        foreach (var root in desktop.Widgets)
        {
            if (Hits(root, point))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Hits(Widget widget, Point point)
    {
        if (!widget.Visible || widget.Desktop is null)
        {
            return false;
        }

        // Children may be placed outside a see-through parent's box (anchored panels), so they are asked first.
        foreach (var child in MyraWidgetTree.Children(widget))
        {
            if (Hits(child, point))
            {
                return true;
            }
        }

        return TakesPointer(widget) && widget.ContainsGlobalPoint(point);
    }

    private static bool TakesPointer(Widget widget) =>
        widget is ButtonBase<Widget> or TextBox or ScrollViewer || widget.Background is not null;
}
