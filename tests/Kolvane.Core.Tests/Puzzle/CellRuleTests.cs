/*
 * Pins the rule that ties three neighbouring cells on a line, lower + middle = upper, and the cell
 * states that follow from it. Most tests write cells with Put, which evaluates nothing, then read
 * the pairs of a cell or call CheckMyStatus to have its state worked out. A pair consists of two
 * valued cells on a line with the cell in question and demands one value of it. An empty cell
 * whose demands cannot be met becomes Conflict, a valued cell that breaks a demand or the sign
 * mode becomes Error. Because nothing is re-evaluated by Put, CheckMyStatus has to be called again
 * after each change.
 */
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Tests.Puzzle;

public class CellRuleTests
{
    [Theory]
    [InlineData(4, 3, 5)] // upper end: 2 + 3
    [InlineData(4, 0, 1)] // lower end: 3 - 2
    public void Vertical_pairs_demand_the_line_rule_value(int x, int y, int demanded)
    {
        var b = BoardBuilder.Board();
        b.Put(4, 1, 2);
        b.Put(4, 2, 3);
        var pairs = b.Cell(x, y).GetAssociatedPairList();
        Assert.Equal(demanded, Assert.Single(pairs).GetAssociatedValue());
    }

    /// <summary>
    /// Between 1 below and 3 above the cell must hold 3 - 1 = 2. The upper cell comes first in such
    /// a pair, so the order of as1 and as2 matters to the subtraction.
    /// </summary>
    [Fact]
    public void The_middle_cell_takes_upper_minus_lower()
    {
        var b = BoardBuilder.Board();
        b.Put(4, 0, 1);
        b.Put(4, 2, 3);
        var pair = Assert.Single(b.Cell(4, 1).GetAssociatedPairList());
        Assert.Equal((4, 2, 4, 0), (pair.as1.X, pair.as1.Y, pair.as2.X, pair.as2.Y));
        Assert.Equal(2, pair.GetAssociatedValue());
    }

    /// <summary>
    /// The second row is the line of the first walked backwards, and the third rises to the left.
    /// In the first, 7 + 2 = 9.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 4, 3, 5, 3, 7, 2, 9)]
    [InlineData(5, 3, 4, 3, 3, 2, 4, 1, 5)]
    [InlineData(5, 2, 4, 3, 3, 3, 7, 2, 9)]
    public void Slanted_lines_obey_the_same_rule(int lx, int ly, int mx, int my, int ux, int uy, int lower, int middle, int upper)
    {
        var b = BoardBuilder.Board();
        var lowerEnd = HexaUtil.GetLinkValueType(lx, ly, mx, my);
        // Both steps must have the same link type, otherwise the three cells do not lie on one
        // line and the row itself is wrong.
        Assert.Equal(lowerEnd, HexaUtil.GetLinkValueType(mx, my, ux, uy));
        bool towardsUpper = lowerEnd is LinkValueType.UpRight or LinkValueType.UpLeft;
        // Swaps the ends when the given direction runs downwards, so that the lower value really
        // lands on the lower cell.
        var (loX, loY, upX, upY) = towardsUpper ? (lx, ly, ux, uy) : (ux, uy, lx, ly);
        b.Put(loX, loY, lower);
        b.Put(mx, my, middle);
        Assert.Equal(upper, Assert.Single(b.Cell(upX, upY).GetAssociatedPairList()).GetAssociatedValue());
        b.Put(upX, upY, upper);
        // Emptying the middle leaves the two ends as its one pair, which must give back the middle
        // value, 9 - 7 = 2 in the first row.
        b.Put(mx, my, null, HexaState.None);
        Assert.Equal(middle, Assert.Single(b.Cell(mx, my).GetAssociatedPairList()).GetAssociatedValue());
    }

    /// <summary>
    /// Three pairs meet at (4, 3): besides the demands of 5 and 7, the cells above and below it
    /// demand 2 - 3 = -1. Emptying (4, 4) removes two of them, and the remaining demand of 5 is no
    /// conflict.
    /// </summary>
    [Fact]
    public void Empty_cell_between_disagreeing_pairs_is_in_conflict_until_one_goes()
    {
        var b = BoardBuilder.Board();
        b.Put(4, 1, 2);
        b.Put(4, 2, 3); // demands 5 of (4, 3)
        b.Put(4, 5, 9);
        b.Put(4, 4, 2); // demands 9 - 2 = 7 of (4, 3)
        var cell = b.Cell(4, 3);
        cell.CheckMyStatus();
        Assert.Equal(HexaState.Conflict, cell.MyState);
        Assert.True(cell.IsReadOnly());
        b.Put(4, 4, null, HexaState.None);
        cell.CheckMyStatus();
        Assert.Equal(HexaState.None, cell.MyState);
    }

    [Theory]
    [InlineData(5, HexaState.Set)]
    [InlineData(6, HexaState.Error)]
    public void Valued_cell_must_agree_with_every_pair(int value, HexaState expected)
    {
        var b = BoardBuilder.Board();
        b.Put(4, 1, 2);
        b.Put(4, 2, 3);     // 2 + 3 = 5
        b.Put(3, 3, 1);
        b.Put(2, 4, 6);     // rising to the left: 6 - 1 = 5
        var c = b.Put(4, 3, value);
        // Makes sure both the vertical and the slanted pair are seen; with one of them lost, the
        // states below would come out the same.
        Assert.Equal(2, c.GetAssociatedPairList().Count);
        c.CheckMyStatus();
        Assert.Equal(expected, c.MyState);
    }

    /// <summary>
    /// The cells at (4, 1) and (4, 2) hold allowed values themselves, so the forbidden number
    /// arises only as a demand: 2 - 3 = -1 or 3 - 3 = 0.
    /// </summary>
    [Theory]
    [InlineData(NumberSignMode.NonNegative, -1)]
    [InlineData(NumberSignMode.PositiveOnly, 0)]
    public void Sign_mode_forbids_demanded_and_held_values(NumberSignMode mode, int forbidden)
    {
        var b = BoardBuilder.Board(mode);
        b.Put(4, 1, 3);
        b.Put(4, 2, 3 + forbidden); // (4,0) is demanded (3 + f) - 3 = f
        var empty = b.Cell(4, 0);
        empty.CheckMyStatus();
        Assert.Equal(HexaState.Conflict, empty.MyState);

        // No valued cell is near (7, 7), so the Error comes from the sign mode alone and not from
        // a pair.
        var held = b.Put(7, 7, forbidden);
        held.CheckMyStatus();
        Assert.Equal(HexaState.Error, held.MyState);
    }

    /// <summary>
    /// If the cell at (4, 2) counted, the pair would demand 2 + 9 = 11 of (4, 3).
    /// </summary>
    [Theory]
    [InlineData(HexaState.Target)]
    [InlineData(HexaState.Error)]
    public void Targets_and_cells_in_error_never_take_part_in_pairs(HexaState state)
    {
        var b = BoardBuilder.Board();
        b.Put(4, 1, 2);
        b.Put(4, 2, 9, state);
        var c = b.Cell(4, 3);
        Assert.Empty(c.GetAssociatedPairList());
        c.CheckMyStatus();
        Assert.Equal(HexaState.None, c.MyState);
    }

    /// <summary>
    /// With all twelve neighbours filled, each of the three axes gives three pairs: two cells on
    /// one side, two on the other, and the two that enclose the centre. That makes 3 x 3 = 9.
    /// </summary>
    [Fact]
    public void A_cell_lists_at_most_nine_pairs_in_axis_order()
    {
        var b = BoardBuilder.Board();
        var centre = b.Cell(4, 5);
        foreach (var n in centre.GetConnectedCells())
        {
            b.Put(n.X, n.Y, 1);
        }

        var pairs = centre.GetAssociatedPairList();
        Assert.Equal(9, pairs.Count);
        // The type is taken from as1 to as2, so the expected list fixes the direction inside each
        // pair as well as the order of the pairs.
        var dirs = pairs.Select(p => HexaUtil.GetLinkValueType(p.as1.X, p.as1.Y, p.as2.X, p.as2.Y)).ToArray();
        Assert.Equal(new[]
        {
            LinkValueType.Down, LinkValueType.Down2, LinkValueType.Up,
            LinkValueType.DownLeft, LinkValueType.DownLeft2, LinkValueType.UpRight,
            LinkValueType.DownRight, LinkValueType.DownRight2, LinkValueType.UpLeft,
        }, dirs);
        Assert.Equal(12, centre.GetConnectedCells().Count);
        // In the corner just two cells straight up and two up to the right lie on the board.
        Assert.Equal(4, b.Cell(0, 0).GetConnectedCells().Count);
    }

    /// <summary>
    /// 2147483647 + 1 must come out as -2147483648; checked arithmetic would throw here.
    /// </summary>
    [Fact]
    public void Sums_wrap_around_in_32_bits()
    {
        var b = BoardBuilder.Board();
        b.Put(4, 1, int.MaxValue);
        b.Put(4, 2, 1);
        Assert.Equal(int.MinValue, b.Cell(4, 3).GetAssociatedPairList()[0].GetAssociatedValue());
    }

    [Theory]
    [InlineData("2", "3", "HP:[2, 3]")]
    [InlineData("-4", "", "HP:[-4, ]")]
    public void A_pair_shows_the_texts_of_its_two_cells(string text1, string text2, string expected)
    {
        var b = BoardBuilder.Board();
        b.Cell(4, 1).Text = text1;
        b.Cell(4, 2).Text = text2;
        Assert.Equal(expected, new HexaPair(b.Cell(4, 1), b.Cell(4, 2)).ToString());
    }

    /// <summary>
    /// Two adjacent cells can be completed at either end, upper end first; two cells with a gap of
    /// one can be completed in the gap alone; cells further apart share no line of three.
    /// </summary>
    [Fact]
    public void Connected_cells_of_a_pair_are_the_cells_completing_its_line()
    {
        var b = BoardBuilder.Board();
        var lower = b.Put(4, 1, 2);
        var upper = b.Put(4, 2, 3);
        var oneStep = new HexaPair(lower, upper).GetConnectedCells();
        Assert.Equal(new[] { (4, 3), (4, 0) }, oneStep.Select(c => (c.X, c.Y)));
        var far = b.Put(4, 3, 5);
        Assert.Equal(new[] { (4, 2) }, new HexaPair(lower, far).GetConnectedCells().Select(c => (c.X, c.Y)));
        Assert.Empty(new HexaPair(lower, b.Cell(4, 9)).GetConnectedCells());
    }

    [Fact]
    public void State_writes_keep_the_index_and_the_look_current()
    {
        var b = BoardBuilder.Board();
        var c = b.Put(2, 2, 7, HexaState.Error);
        var field = b.PlayFieldScript;
        Assert.Contains(c, field.CellsInState(HexaState.Error));
        Assert.DoesNotContain(c, field.CellsInState(HexaState.None));
        // The board has 110 cells, and the one written above has left the None set.
        Assert.Equal(109, field.CellsInState(HexaState.None).Count);
        var look = b.MyGameSettings.HexaTypesColors[HexaState.Error];
        Assert.Equal(look.Bg2Color, c.RendererBg2!.Color);
        Assert.Equal(TextStyle.Italic | TextStyle.Strikethrough, c.MyTextObj!.Style);
        Assert.Equal("7", c.MyTextObj.Text);
        // A temporary colour leaves the state alone, so ResetColor can restore the look that
        // belongs to Error.
        c.SetTemporaryColor(Rgba.Black);
        c.ResetColor();
        Assert.Equal(look.Bg2Color, c.RendererBg2.Color);
    }

    [Fact]
    public void A_hidden_cell_is_deactivated_at_its_next_state_write()
    {
        var b = BoardBuilder.Board();
        var c = b.Cell(1, 1);
        c.IsVisible = false;
        c.MyState = HexaState.Choice;
        Assert.False(c.GameObject.ActiveSelf);
        c.IsVisible = true;
        // Writes the state the cell already has, so the setter must not skip equal values, or the
        // cell would stay inactive.
        c.MyState = HexaState.Choice;
        Assert.True(c.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The target has the lowest level and still comes last. The tie at level 1 goes to (2, 5) over
    /// (3, 1), so Y in rising order is not the first criterion.
    /// </summary>
    [Fact]
    public void Level_order_puts_targets_last_and_breaks_ties_by_position()
    {
        var b = BoardBuilder.Board();
        var t = b.Put(0, 0, 1, HexaState.Target);
        var a = b.Put(3, 1, 1);
        var c = b.Put(2, 5, 1);
        a.Lev = 1;
        c.Lev = 1;
        t.Lev = 0;
        var sorted = new[] { t, a, c }.OrderBy(x => x, HexaScriptLevelComparer.Instance).ToArray();
        Assert.Equal(new[] { c, a, t }, sorted);
        // A null sorts before a cell, and two nulls are equal.
        Assert.Equal(-1, HexaScriptLevelComparer.Instance.Compare(null, a));
        Assert.Equal(0, HexaScriptLevelComparer.Instance.Compare(null, null));
    }

    [Fact]
    public void A_cell_text_that_is_not_an_integer_fails_to_read()
    {
        var c = BoardBuilder.Board().Cell(1, 1);
        c.Text = "-12";
        Assert.Equal(-12, c.GetValue());
        c.Text = "1.5";
        Assert.Throws<FormatException>(() => c.GetValue());
        c.Text = "--";
        Assert.Throws<FormatException>(() => c.GetValue());
        c.Text = null!;
        Assert.Null(c.GetValue());
    }

    [Fact]
    public void A_lone_minus_sign_is_a_cell_without_a_value()
    {
        // The editor commits a sign typed without digits as it stands.
        var b = BoardBuilder.Board();
        var sign = b.Put(4, 2, null);
        sign.Text = "-";
        Assert.Null(sign.GetValue());
        b.Put(4, 1, 2);
        // Were the sign read as 0, the pair below would demand 2 + 0 = 2 of this cell, and its 7
        // would turn into Error.
        var above = b.Put(4, 3, 7);
        Assert.Empty(above.GetAssociatedPairList());
        sign.CheckMyStatus();
        Assert.Equal(HexaState.None, sign.MyState);
        above.CheckMyStatus();
        Assert.Equal(HexaState.Set, above.MyState);
    }
}
