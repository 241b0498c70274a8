/*
 * Samples single pixels through BoardPictures.Pixel, with no host running, to hold the lens ring
 * to the radius the focus geometry uses and the celebration pictures to clear corners.
 */
using Kolvane.Desktop.Rendering;
using Kolvane.Game.Input;

namespace Kolvane.Desktop.Tests.EndToEnd;

public class BoardPicturesTests
{
    [Theory]
    [InlineData(200)]
    [InlineData(64)]
    public void The_lens_rings_stroke_lies_where_the_focus_geometry_expects_it(int size)
    {
        // Along the horizontal axis the hexagon's corner is the farthest point: the stroke's centre must be there.
        var covered = Enumerable.Range(size / 2, size / 2)
            .Where(x => BoardPictures.Pixel("lensring", x + 0.5, size / 2.0, size, size) is { Alpha: > 0.99f, Value: 1f })
            .ToList();
        Assert.NotEmpty(covered);
        // Samples sit at x + 0.5, so pixel x spans x to x + 1 and the band ends at max + 1; pixels
        // 180 to 189 at size 200 would give 185, thus 85 from the middle.
        var centre = (covered.Min() + covered.Max() + 1) / 2.0 - size / 2.0;
        Assert.Equal(FocusLensGeometry.RingStrokeExtentFactor * size / 2.0, centre, 0);
        Assert.Equal(BoardPictures.LensStrokeFraction, FocusLensGeometry.RingStrokeExtentFactor, 5);

        // Inside the ring the focused cell shows through.
        Assert.Equal(0f, BoardPictures.Pixel("lensring", size / 2.0, size / 2.0, size, size).Alpha);
    }

    [Theory]
    [InlineData("glow")]
    [InlineData("circlering")]
    [InlineData("sparkle")]
    public void Celebration_pictures_fade_to_nothing_at_their_corners(string id)
    {
        Assert.True(BoardPictures.Has(id));
        Assert.Equal(0f, BoardPictures.Pixel(id, 0.5, 0.5, 100, 100).Alpha, 2);
    }
}
