/*
 * Checks motions on a hexagonal grid through HexaTransformer, taking neighbours and directions
 * from HexaUtil as the reference. Fixed examples pin single motions and the coordinate conversion,
 * while CsCheck samples random cells and chains for rules that must hold whatever the numbers:
 * linked cells stay linked, and six equal rotations cancel out. Tests that move cells build a
 * fresh transformer, add elements and then call doTransform, so no motion carries over between
 * cases.
 */
using CsCheck;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Tests.Puzzle;

public class TransformTests
{
    /// <summary>
    /// Columns are staggered, so the change in y depends on the column's parity: moving by (1, 0)
    /// takes (3, 2) to (4, 3) but (4, 2) to (5, 2). The vertical flip uses only a, giving x = 2 * 4
    /// - 6 = 2 with y kept, which is why b can be 99.
    /// </summary>
    [Theory]
    [InlineData(HexaTransformType.Rotate60AroundPoint, 4, 2, 4, 3, 3, 2)]
    [InlineData(HexaTransformType.Rotate60AroundPoint, 4, 2, 4, 2, 4, 2)]
    [InlineData(HexaTransformType.MoveByVector, 1, 0, 3, 2, 4, 3)]
    [InlineData(HexaTransformType.MoveByVector, 1, 0, 4, 2, 5, 2)]
    [InlineData(HexaTransformType.MoveByVector, 2, 1, 3, 2, 5, 3)]
    [InlineData(HexaTransformType.FlipAroundHorizontalAxis, 4, 2, 4, 3, 4, 1)]
    [InlineData(HexaTransformType.FlipAroundHorizontalAxis, 4, 2, 5, 2, 5, 1)]
    [InlineData(HexaTransformType.FlipAroundVerticalAxis, 4, 99, 6, 1, 2, 1)]
    public void Single_motions(HexaTransformType type, int a, int b, int x, int y, int ex, int ey)
    {
        var ht = new HexaTransformer();
        ht.addTransformElement(type, a, b);
        Assert.Equal((ex, ey), ht.doTransform(x, y));
        ht.removeLastTransformElement();
        // The single element is already gone, so this second removal must be harmless; with no
        // elements left, a cell maps to itself.
        ht.removeLastTransformElement();
        Assert.Equal((x, y), ht.doTransform(new[] { x, y }));
    }

    [Fact]
    public void Rotation_turns_the_neighbours_counter_clockwise()
    {
        var ht = new HexaTransformer();
        ht.addTransformElement(HexaTransformType.Rotate60AroundPoint, 5, 3);
        var ring = new[] { LinkValueType.Up, LinkValueType.UpLeft, LinkValueType.DownLeft, LinkValueType.Down, LinkValueType.DownRight, LinkValueType.UpRight };
        for (var i = 0; i < 6; i++)
        {
            var (x, y) = HexaUtil.Step(ring[i], 5, 3);
            // The modulo wraps the last neighbour, UpRight, round to Up.
            Assert.Equal(HexaUtil.Step(ring[(i + 1) % 6], 5, 3), ht.doTransform(x, y));
        }
    }

    /// <summary>
    /// Here r is y minus half of x rounded down: (-3, 0) gives 0 - (-2) = 2. C# integer division
    /// rounds toward zero and would give 1, so negative odd columns need floorDiv2.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, -3, 2)]
    [InlineData(-1, 0, -1, 1)]
    [InlineData(4, 3, 4, 1)]
    public void UrU_coordinates_round_trip(int x, int y, int q, int r)
    {
        Assert.Equal((q, r), HexaTransformer.coordTransStd2UrU(x, y));
        Assert.Equal((x, y), HexaTransformer.coordTransUrU2Std(q, r));
        Assert.Equal(-2, HexaTransformer.floorDiv2(-3));
    }

    private static readonly Gen<TransformElement> Element =
        Gen.Select(Gen.Int[0, 3], Gen.Int[-20, 20], Gen.Int[-20, 20], (t, a, b) => new TransformElement((HexaTransformType)t, a, b));

    [Fact]
    public void A_chain_of_motions_keeps_cells_on_a_common_line()
    {
        Gen.Select(Element.Array[0, 8], Gen.Int[-30, 30], Gen.Int[-30, 30], Gen.Int[0, 11])
            .Sample((chain, x, y, dir) =>
            {
                var ht = new HexaTransformer();
                foreach (var e in chain)
                {
                    ht.addTransformElement(e.type, e.x, e.y);
                }

                var d = HexaUtil.AllDirections[dir];
                var (x2, y2) = HexaUtil.Step(d, x, y);
                var (x3, y3) = HexaUtil.Step(HexaUtil.OneStep(d), x2, y2);
                var (ax, ay) = ht.doTransform(x, y);
                var (bx, by) = ht.doTransform(x2, y2);
                var (cx, cy) = ht.doTransform(x3, y3);
                var moved = HexaUtil.GetLinkValueType(ax, ay, bx, by);
                // None would mean that the images of two linked cells are no longer linked.
                Assert.NotEqual(LinkValueType.None, moved);
                Assert.Equal(HexaUtil.IsTwoStep(d), HexaUtil.IsTwoStep(moved));
                // three cells of one line stay one line
                Assert.True(HexaUtil.LinkValuesAreParallel(moved, HexaUtil.GetLinkValueType(bx, by, cx, cy)));
            }, iter: 2000);
    }

    [Fact]
    public void Six_rotations_are_the_identity()
    {
        Gen.Select(Gen.Int[-50, 50], Gen.Int[-50, 50], Gen.Int[-50, 50], Gen.Int[-50, 50]).Sample((cx, cy, x, y) =>
        {
            var ht = new HexaTransformer();
            for (var i = 0; i < 6; i++)
            {
                ht.addTransformElement(HexaTransformType.Rotate60AroundPoint, cx, cy);
            }

            Assert.Equal((x, y), ht.doTransform(x, y));
            ht.removeLastTransformElement();
            // Five remaining turns equal one turn back, which moves every cell except the centre.
            // If the sample is the centre itself, a shifted tuple is compared instead so that the
            // assertion still holds.
            Assert.NotEqual((x, y), (x, y) == (cx, cy) ? (x + 1, y) : ht.doTransform(x, y));
        }, iter: 2000);
    }
}
