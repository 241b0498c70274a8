/*
 * Checks the hexagonal grid: stepping between cells, naming the link between two cells, and laying
 * the grid out in a rectangle. Odd columns sit half a row higher than even ones, so sideways steps
 * depend on the column's parity, and most expected indexes follow from that. HexaUtil supplies the
 * index arithmetic without a grid, while HexaPointArr needs Init before its counts, borders,
 * clicks or stored objects can be used.
 */
using System.Numerics;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Tests.Puzzle;

public class HexGeometryTests
{
    /// <summary>
    /// Counts the calls, so that destroying an object twice would be noticed.
    /// </summary>
    private sealed class Dummy : Destroyable
    {
        public int Destroyed;

        public void Destroy() => Destroyed++;
    }

    /// <summary>
    /// Going up-right from even column 4 keeps row 3, but from odd column 5 it leads to row 4.
    /// Column -1 must count as odd, so parity has to work for negative numbers too.
    /// </summary>
    [Theory]
    [InlineData(4, 3, LinkValueType.Up, 4, 4)]
    [InlineData(4, 3, LinkValueType.Down, 4, 2)]
    [InlineData(4, 3, LinkValueType.UpRight, 5, 3)]
    [InlineData(4, 3, LinkValueType.DownRight, 5, 2)]
    [InlineData(4, 3, LinkValueType.UpLeft, 3, 3)]
    [InlineData(4, 3, LinkValueType.DownLeft, 3, 2)]
    [InlineData(5, 3, LinkValueType.UpRight, 6, 4)]
    [InlineData(5, 3, LinkValueType.DownRight, 6, 3)]
    [InlineData(5, 3, LinkValueType.UpLeft, 4, 4)]
    [InlineData(5, 3, LinkValueType.DownLeft, 4, 3)]
    [InlineData(4, 3, LinkValueType.UpRight2, 6, 4)]
    [InlineData(5, 3, LinkValueType.UpRight2, 7, 4)]
    [InlineData(5, 3, LinkValueType.DownLeft2, 3, 2)]
    [InlineData(-1, 0, LinkValueType.UpRight, 0, 1)]
    [InlineData(-1, 0, LinkValueType.DownLeft, -2, 0)]
    public void Neighbours_follow_the_column_parity(int x, int y, LinkValueType d, int ex, int ey)
    {
        Assert.Equal((ex, ey), HexaUtil.Step(d, x, y));
    }

    [Fact]
    public void Two_steps_are_two_one_steps_and_directions_are_symmetric()
    {
        foreach (var x in new[] { -3, -2, 0, 1, 4, 5 })
        {
            foreach (var d in HexaUtil.AllDirections.Take(6))
            {
                var (x1, y1) = HexaUtil.Step(d, x, 3);
                // A two-step direction has the numeric value of its one-step direction times 100,
                // which the cast depends on.
                Assert.Equal(HexaUtil.Step((LinkValueType)((int)d * 100), x, 3), HexaUtil.Step(d, x1, y1));
                Assert.Equal(d, HexaUtil.GetLinkValueType(x, 3, x1, y1));
                Assert.Equal(HexaUtil.Opposite(d), HexaUtil.GetLinkValueType(x1, y1, x, 3));
            }
        }
    }

    /// <summary>
    /// No link exists for a cell with itself, for a distance of three, or for (2,2) to (3,3),
    /// because the upper right neighbour of an even column keeps the row.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3, 6, LinkValueType.None)]
    [InlineData(2, 2, 3, 3, LinkValueType.None)]
    [InlineData(3, 2, 4, 3, LinkValueType.UpRight)]
    [InlineData(3, 3, 3, 1, LinkValueType.Down2)]
    [InlineData(3, 3, 3, 3, LinkValueType.None)]
    [InlineData(2, 2, 0, 1, LinkValueType.DownLeft2)]
    public void Link_types_between_cells(int x1, int y1, int x2, int y2, LinkValueType expected)
    {
        Assert.Equal(expected, HexaUtil.GetLinkValueType(x1, y1, x2, y2));
    }

    /// <summary>
    /// Length and sense are ignored, so Up and Down2 are parallel, and None goes with every
    /// direction. Numbers that are not defined directions give false, even against themselves.
    /// </summary>
    [Theory]
    [InlineData(LinkValueType.Up, LinkValueType.Down2, true)]
    [InlineData(LinkValueType.UpLeft, LinkValueType.UpRight, false)]
    [InlineData(LinkValueType.UpLeft2, LinkValueType.DownRight, true)]
    [InlineData(LinkValueType.DownLeft, LinkValueType.UpRight2, true)]
    [InlineData(LinkValueType.Down, LinkValueType.DownLeft, false)]
    [InlineData(LinkValueType.None, LinkValueType.UpRight, true)]
    [InlineData(LinkValueType.Up, LinkValueType.None, true)]
    [InlineData((LinkValueType)200, (LinkValueType)200, false)]
    [InlineData((LinkValueType)150, LinkValueType.Up, false)]
    [InlineData((LinkValueType)101, (LinkValueType)101, false)]
    [InlineData(LinkValueType.UpRight2, (LinkValueType)1150, false)]
    [InlineData((LinkValueType)(-7), LinkValueType.Down, false)]
    public void Parallel_links(LinkValueType a, LinkValueType b, bool expected)
    {
        Assert.Equal(expected, HexaUtil.LinkValuesAreParallel(a, b));
    }

    /// <summary>
    /// Even columns get the larger half: 5 half rows give 3 rows in even columns and 2 in odd ones.
    /// </summary>
    [Theory]
    [InlineData(10, 22, 11, 11)]
    [InlineData(8, 5, 3, 2)]
    [InlineData(8, 6, 3, 3)]
    public void Row_counts_come_from_the_half_row_count(int cols, int halfRows, int even, int odd)
    {
        var grid = new HexaPointArr<Dummy>();
        // With a null rectangle, index questions still work, so no world size is needed here.
        grid.Init(null, cols, halfRows, 1, 1);
        Assert.Equal(cols, grid.GetColumnCount());
        Assert.Equal(even, grid.GetRowCount(0));
        Assert.Equal(odd, grid.GetRowCount(1));
        Assert.True(grid.IndexExists(cols - 1, odd - 1));
        Assert.False(grid.IndexExists(1, odd));
        Assert.Null(grid.GetPoint(-1, 0));
    }

    [Fact]
    public void Wide_rectangles_are_height_limited_and_centred_horizontally()
    {
        var grid = new HexaPointArr<Dummy>();
        grid.Init(new Rectangle(0, 0, 100, 10), 4, 6, 1, 1);
        Assert.Equal(0, grid.bottomBorderY, 4);
        Assert.Equal(10, grid.topBorderY, 4);
        Assert.Equal(100 - grid.rightBorderX, grid.leftBorderX, 3);
        Assert.True(grid.leftBorderX > 1);
    }

    [Fact]
    public void Tall_rectangles_are_width_limited_and_centred_vertically()
    {
        var grid = new HexaPointArr<Dummy>();
        // The arguments are edges, not sizes: left 2 and right 12 leave a usable width of 10.
        grid.Init(new Rectangle(2, 0, 12, 100), 4, 6, 1, 1);
        Assert.Equal(2, grid.leftBorderX, 4);
        Assert.Equal(12, grid.rightBorderX, 4);
        Assert.Equal(100 - grid.topBorderY, grid.bottomBorderY, 3);
        // Four columns span three steps of 1.5 r plus one full cell of 2 r, that is 6.5 r = 10, so
        // r = 20/13.
        var r = 2 * 10.0 / 13;
        Assert.Equal((float)(r + r * 0.8660254037844386), grid.CommonMult, 4);
        Assert.Equal(1.5 * r, grid.worldStepWidth, 4);
    }

    [Fact]
    public void Clicks_find_the_cell_under_the_point()
    {
        var grid = new HexaPointArr<Dummy>();
        grid.Init(new Rectangle(0, 0, 10, 12), 10, 22, 1, 1);
        for (var x = 0; x < 10; x++)
        {
            for (var y = 0; y < 11; y++)
            {
                var p = grid.GetPoint(x, y)!;
                Assert.Equal((x, y), grid.findClickedIndex(new Vector2(p.WorldX, p.WorldY)));
                // Seven tenths of a column step is 1.05 r, just past the cell's right corner, so
                // the point belongs to the upper right neighbour. At the right and top edges that
                // index lies off the grid and is still returned.
                var nearCorner = new Vector2(p.WorldX + (float)grid.worldStepWidth * 0.7f, p.WorldY + (float)grid.worldStepHeight * 0.25f);
                Assert.Equal(HexaUtil.UpRightIdx(x, y), grid.findClickedIndex(nearCorner));
            }
        }

        Assert.True(grid.findClickedIndex(new Vector2(-50, 3)).Item1 < 0);
        // The index lookup reports a negative column for a miss, and the object lookup turns that
        // into null instead of throwing.
        Assert.Null(grid.getObjByClick(new Vector2(-50, 3)));
    }

    [Fact]
    public void Writing_outside_fails_and_laying_out_again_destroys_the_objects()
    {
        var grid = new HexaPointArr<Dummy>();
        grid.Init(null, 3, 5, 1, 1);
        var held = new Dummy();
        grid.SetObjByIdx(held, 1, 1);
        Assert.Same(held, grid.UpRightObj(0, 1));
        // Five half rows give column 1 the rows 0 and 1, so row 2 is the first one outside. The
        // two setters word their errors differently.
        Assert.Equal("Point by array indexes <1, 2> does not exist", Assert.Throws<ArgumentException>(() => grid.SetObjByIdx(held, 1, 2)).Message);
        Assert.Equal("Point by position indexes <3, 0> does not exist", Assert.Throws<ArgumentException>(() => grid.SetObj(held, 3, 0)).Message);

        grid.Init(null, 3, 5, 1, 1);
        // A second Init owns the clean-up: it destroys the held object once and leaves the cell
        // empty.
        Assert.Equal(1, held.Destroyed);
        Assert.Null(grid.GetObj(1, 1));
    }
}
