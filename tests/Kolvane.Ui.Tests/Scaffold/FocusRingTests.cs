/*
 * Checks the focus ring's four rectangles for a 100 by 40 control, in coordinates that start at
 * the control's top left corner.
 */
using Kolvane.Ui.Widgets;

namespace Kolvane.Ui.Tests.Scaffold;

public sealed class FocusRingTests
{
    [Fact]
    public void The_ring_is_four_3_unit_edges_3_units_outside_the_control()
    {
        var edges = VantSelectableFocusRing.Edges(100, 40).ToDictionary(e => e.Name, e => e.Rect);
        Assert.Equal(["Top", "Bottom", "Left", "Right"], edges.Keys);
        // The length is 100 plus 3 on both sides, so the edges also cover the corners.
        Assert.Equal(new RectangleF(-3, -3, 106, 3), edges["Top"]);
        Assert.Equal(new RectangleF(-3, 40, 106, 3), edges["Bottom"]);
        Assert.Equal(new RectangleF(-3, -3, 3, 46), edges["Left"]);
        Assert.Equal(new RectangleF(100, -3, 3, 46), edges["Right"]);
    }
}
