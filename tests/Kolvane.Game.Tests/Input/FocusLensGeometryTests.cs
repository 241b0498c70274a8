/*
 * Checks the geometry that sizes the focus ring around an enlarged hexagonal cell: a vertex radius
 * and a stroke radius together give the scale of the ring.
 */
using System.Numerics;
using Kolvane.Game.Input;

namespace Kolvane.Game.Tests.Input;

public class FocusLensGeometryTests
{
    /// <summary>
    /// The last row has a slanted vertex as the farthest: (0.25, 0.433) scaled by (0.5, 2) is
    /// (0.125, 0.866), 0.875 long, and 1.1 times that is 0.9625.
    /// </summary>
    [Theory]
    [InlineData(1.1f, 1f, 0.866f, 0.55f)]
    [InlineData(1f, 2f, 2f, 1f)]
    [InlineData(1.1f, 0.5f, 2f, 0.9625f)]
    public void The_vertex_radius_is_the_farthest_scaled_vertex(float factor, float sx, float sy, float expected) =>
        Assert.Equal(expected, FocusLensGeometry.ComputeHexVertexRadiusWorld(factor, new Vector2(sx, sy)), 0.001f);

    [Fact]
    public void The_ring_stroke_lands_on_the_enlarged_cells_vertices_for_any_ring_picture()
    {
        var cellScale = new Vector2(1.6f, 1.6f * 0.8660254f);
        var vertex = FocusLensGeometry.ComputeHexVertexRadiusWorld(1.1f, cellScale);
        foreach (var picture in new Vector2?[] { null, new Vector2(1, 1), new Vector2(3, 2), new Vector2(0.2f, 0.5f) })
        {
            var stroke = FocusLensGeometry.ResolveRingStrokeRadius(picture);
            var scale = FocusLensGeometry.ComputeFocusLensScale(1.1f, cellScale, stroke);
            // Stroke times scale must give back the vertex radius, whatever the picture's size.
            Assert.Equal(vertex, stroke * scale, 4);
        }

        Assert.Equal(0.35f, FocusLensGeometry.ResolveRingStrokeRadius(null));
        Assert.Equal(1.05f, FocusLensGeometry.ResolveRingStrokeRadius(new Vector2(3, 2)), 4);
        // A stroke radius of zero counts as not given.
        Assert.Equal(FocusLensGeometry.ComputeFocusLensScale(1.1f, cellScale), FocusLensGeometry.ComputeFocusLensScale(1.1f, cellScale, 0));
    }
}
