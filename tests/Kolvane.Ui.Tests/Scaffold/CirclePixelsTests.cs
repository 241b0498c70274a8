/*
 * Checks the pixel masks behind round widgets and the arithmetic that places anchored rectangles
 * in a parent. Masks are flat byte arrays read row by row, and each probe is chosen by the
 * distance of a pixel's centre from the circle's centre.
 */
using Kolvane.Ui.Layout;
using Kolvane.Ui.Styles;

namespace Kolvane.Ui.Tests.Scaffold;

public sealed class CirclePixelsTests
{
    [Fact]
    public void A_filled_circle_covers_the_inside_and_leaves_the_corners()
    {
        var d = 9;
        var mask = CirclePixels.Filled(d);
        byte At(int x, int y) => mask[y * d + x];
        Assert.Equal(255, At(4, 4));
        Assert.Equal(255, At(0, 4)); // distance 4 = 9/2 - 0.5
        Assert.Equal(0, At(0, 0));
        Assert.Equal(0, At(8, 8));
        Assert.Equal(mask.Count(b => b == 255), mask.Reverse().Count(b => b == 255));
    }

    [Fact]
    public void A_ring_is_hollow()
    {
        var d = 40;
        var ring = CirclePixels.Ring(d, 3);
        // Distances run between centres: pixel (1, 20) has its centre at (1.5, 20.5), which is
        // 18.5 across and 0.5 down from the circle's centre at (20, 20).
        byte At(int x, int y) => ring[y * d + x];
        Assert.Equal(0, At(20, 20)); // the middle
        Assert.Equal(0, At(0, 20)); // r = 19.506: just outside
        Assert.Equal(255, At(1, 20)); // r = 18.5: the outer band
        Assert.Equal(255, At(2, 20)); // r = 17.5: within 3 of the edge
        Assert.Equal(0, At(4, 20)); // r = 15.5: inside the hole
        Assert.True(ring.Count(b => b == 255) < CirclePixels.Filled(d).Count(b => b == 255) / 2);
    }

    [Theory]
    [InlineData(0.3f, 0.7f, 0f, 1f, 2000f, 1200f, 600f, 0f, 800f, 1200f)]
    [InlineData(0f, 1f, 0f, 0.5f, 1000f, 1000f, 0f, 500f, 1000f, 500f)] // the lower half
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1000f, 1000f, 500f, 500f, 0f, 0f)] // a point
    public void Anchors_resolve_in_the_parent(float minX, float maxX, float minY, float maxY, float w, float h, float left, float top, float width, float height)
    {
        // Anchors count upwards from the bottom while the result counts down from the top: a
        // maximum y of 0.5 in a height of 1000 gives top 500.
        var a = new VantAnchors(new(minX, minY), new(maxX, maxY), default, default);
        Assert.Equal((left, top, width, height), a.Resolve(w, h));
        // Moving the left edge by 10 and the right by -10 takes 20 off the width; the point case
        // would reach -20 and must stop at 0.
        var offset = a with { OffsetMin = new(10, 20), OffsetMax = new(-10, -20) };
        var r = offset.Resolve(w, h);
        Assert.Equal(left + 10, r.Left);
        Assert.Equal(Math.Max(0, width - 20), r.Width);
    }
}
