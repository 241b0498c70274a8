/*
 * Plays on a board through BoardFixture and checks UserEventMachine by its state, the cells' text
 * and state, the focus and the history of recorded events. A click gives a cell the focus, the
 * first accepted key takes the machine from INIT to CHANGING, and Return, an arrow or a click on
 * another cell confirms the value as one event, while Escape drops the edit. Undo and redo then
 * walk that history and take the focus with them. Most tests use the player's mode; those about
 * authoring build the fixture in the creator's mode, where sources and targets can be changed.
 */
using System.Numerics;
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Input;
using Kolvane.Platform;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Tests.Input;

public class UserEventMachineTests
{
    // Three sources in the middle and a target far away, so no edit of these tests wins the game.
    private const string Task = "{\"t\":[[8, 8, 40]],\"s\":[[4, 5, 1], [4, 6, 2], [5, 5, 3]]}";

    /// <summary>
    /// The task is parsed anew for each fixture, so edits made in one test do not show up in
    /// another.
    /// </summary>
    private static BoardFixture Player(Action<GameSettings>? configure = null) =>
        new(GameModeType.Dazazovid, PuzzleGame.FromJson(Task), configure);

    /// <summary>
    /// Minus toggles the sign of the whole value wherever it is typed, so a second one removes it.
    /// A fifth digit pushes out the oldest (12345 becomes 2345), and a digit replaces a lone zero.
    /// Delete on an empty cell leaves the text empty but still starts an edit.
    /// </summary>
    public static TheoryData<KeyCode[], string> Typing => new()
    {
        { new[] { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Minus }, "-12" },
        { new[] { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Minus, KeyCode.Minus }, "12" },
        { new[] { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5 }, "2345" },
        { new[] { KeyCode.Alpha0, KeyCode.Alpha5 }, "5" },
        { new[] { KeyCode.Minus, KeyCode.Alpha0 }, "0" },
        { new[] { KeyCode.Alpha9, KeyCode.Delete, KeyCode.Alpha4 }, "4" },
        { new[] { KeyCode.Delete }, "" },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void Typing_on_the_keypad_edits_the_focused_cell_and_OK_records_it(KeyCode[] keys, string expected)
    {
        using var b = Player();
        var cell = b.Cell(2, 3);
        b.Click(cell);
        b.Type(keys);
        Assert.Equal(UserEventMachine.UEM_STATE.CHANGING, b.Machine.CurrentState);
        Assert.Equal(HexaState.Changing, cell.MyState);
        Assert.Equal(expected, cell.Text);

        b.Press(KeyCode.Return);
        Assert.Equal(UserEventMachine.UEM_STATE.INIT, b.Machine.CurrentState);
        Assert.Equal(expected, cell.Text);
        Assert.NotEqual(HexaState.Changing, cell.MyState);
        // However many keys were typed, confirming records one event, even in the last row, where
        // the text is empty before and after.
        Assert.Single(b.Ctr.MyGameEventContainer.GameEventStack);
    }

    [Fact]
    public void Clicking_keypad_cells_types_like_the_keys_do()
    {
        using var b = Player();
        var cell = b.Cell(2, 3);
        b.Click(cell);
        // Clicking a keypad cell must not take the focus from the board cell, or the digits would
        // have nowhere to go.
        b.Click(b.Key(KeyCode.Alpha4));
        b.Click(b.Key(KeyCode.Alpha2));
        Assert.Equal("42", cell.Text);
        b.Click(b.Key(KeyCode.Return));
        Assert.Equal("42", cell.Text);
        // The index points just past the last event, so 1 means that one edit was recorded and
        // none is undone.
        Assert.Equal(1, b.Ctr.MyGameEventContainer.AfterLastEventIndex);
    }

    [Fact]
    public void Under_positive_only_a_leading_zero_is_ignored_but_zero_over_a_value_starts_typing()
    {
        using var b = Player(s => s.NumberSignMode = NumberSignMode.PositiveOnly);
        var cell = b.Cell(2, 3);
        b.Click(cell);
        b.Press(KeyCode.Alpha0);
        Assert.Equal(UserEventMachine.UEM_STATE.INIT, b.Machine.CurrentState);
        Assert.Equal("", cell.Text);

        // Return confirms the 7 and keeps the focus, so the zero opens a new edit that replaces
        // the value instead of making 70. That edit is still open when the text is checked.
        b.Type(KeyCode.Alpha7, KeyCode.Return, KeyCode.Alpha0);
        Assert.Equal("0", cell.Text);
        Assert.Equal(HexaState.Changing, cell.MyState);
    }

    [Fact]
    public void Under_non_negative_the_minus_key_is_hidden_and_ignored()
    {
        using var b = Player(s => s.NumberSignMode = NumberSignMode.NonNegative);
        Assert.False(b.Key(KeyCode.Minus).GameObject.ActiveSelf);
        var cell = b.Cell(2, 3);
        b.Click(cell);
        b.Press(KeyCode.Minus);
        Assert.Equal("", cell.Text);
        // An ignored key must not open an edit either, or a later Return would record a change
        // that never happened.
        Assert.Equal(UserEventMachine.UEM_STATE.INIT, b.Machine.CurrentState);

        // Nor does the hidden key's place type a sign into a value being typed.
        b.Press(KeyCode.Alpha5);
        b.Click(b.Key(KeyCode.Minus));
        Assert.Equal("5", cell.Text);
    }

    /// <summary>
    /// The source starts as 1. A player can focus it but not type over it; the creator's 9 replaces
    /// the 1.
    /// </summary>
    [Theory]
    [InlineData(GameModeType.Dazazovid, "1")]
    [InlineData(GameModeType.Rededudude, "9")]
    public void Sources_are_read_only_for_the_player_and_editable_for_the_creator(GameModeType mode, string expected)
    {
        using var b = new BoardFixture(mode, PuzzleGame.FromJson(Task));
        var source = b.Cell(4, 5);
        b.Click(source);
        Assert.Same(source, b.Focused);
        b.Press(KeyCode.Alpha9);
        Assert.Equal(expected, source.Text);
        b.Press(KeyCode.Return);
        // The deletion shows at once, while the edit is still open; no second Return is needed to
        // see the empty text.
        b.Press(KeyCode.Delete);
        Assert.Equal(mode == GameModeType.Dazazovid ? "1" : "", source.Text);
    }

    [Fact]
    public void Escape_restores_the_value_the_cell_had_when_it_got_the_focus_and_records_nothing()
    {
        using var b = Player();
        var cell = b.Cell(2, 3);
        b.Click(cell);
        b.Type(KeyCode.Alpha7, KeyCode.Return);
        Assert.Equal("7", cell.Text);
        // The cell kept the focus after Return, so Escape goes back to the empty text it had when
        // it was clicked, not to the confirmed 7.
        b.Type(KeyCode.Alpha8, KeyCode.Escape);
        Assert.Equal("", cell.Text);
        Assert.Equal(HexaState.None, cell.MyState);
        // The one event is the confirmed 7; Escape neither adds nor removes any.
        Assert.Single(b.Ctr.MyGameEventContainer.GameEventStack);
    }

    [Fact]
    public void Undo_and_redo_at_the_ends_of_the_history_do_nothing()
    {
        using var b = Player();
        var focus = b.Focused;
        b.Press(KeyCode.PageUp);
        b.Press(KeyCode.PageDown);
        Assert.Same(focus, b.Focused);
        Assert.Empty(b.Ctr.MyGameEventContainer.GameEventStack);
        Assert.False(b.Ctr.MyGameEventContainer.CheckEventIsFired());
    }

    [Fact]
    public void Undo_and_redo_move_the_focus_to_the_changed_cell()
    {
        using var b = Player();
        var first = b.Cell(2, 3);
        b.Click(first);
        // There is no Return here: the click on the other cell below is what confirms the 7 and
        // puts it in the history.
        b.Type(KeyCode.Alpha7);
        var other = b.Cell(7, 2);
        b.Click(other);
        Assert.Equal("7", first.Text);
        Assert.Same(other, b.Focused);

        b.Press(KeyCode.Z, KeyModifiers.Control);
        Assert.Same(first, b.Focused);
        Assert.Equal("", first.Text);
        b.Press(KeyCode.Y, KeyModifiers.Control);
        Assert.Equal("7", first.Text);
    }

    /// <summary>
    /// Undo can reach the cell in two ways: it already has the focus, or the undo moves the focus
    /// there. Both are tried with an edit that is cancelled and one that is confirmed.
    /// </summary>
    [Theory]
    [InlineData(true, KeyCode.Escape)]
    [InlineData(true, KeyCode.Return)]
    [InlineData(false, KeyCode.Escape)]
    [InlineData(false, KeyCode.Return)]
    public void After_an_undo_the_undone_value_does_not_come_back(bool focusedAlready, KeyCode end)
    {
        using var b = Player();
        var cell = b.Cell(2, 3);
        b.Click(cell);
        b.Type(KeyCode.Alpha7, KeyCode.Return);
        b.ClickCell(7, 2);
        if (focusedAlready)
        {
            // The cell now gets the focus while it holds 7. The undo therefore also has to renew
            // the value that Escape restores, or the 7 would come back.
            b.Click(cell);
        }

        b.Press(KeyCode.PageUp);
        Assert.Same(cell, b.Focused);
        Assert.Equal("", cell.Text);

        b.Type(KeyCode.Alpha5, end);
        if (end == KeyCode.Escape)
        {
            Assert.Equal("", cell.Text);
            Assert.Equal(HexaState.None, cell.MyState);
            return;
        }

        Assert.Equal("5", cell.Text);
        // Undoing the new value goes back to what the cell held before it, not to the value undone earlier.
        b.Press(KeyCode.PageUp);
        Assert.Equal("", cell.Text);
    }

    /// <summary>
    /// Left and right change the column and keep the row, from even and odd columns alike; up
    /// raises the row number. At the corner 0, 0 an arrow that would leave the field keeps the
    /// focus where it is.
    /// </summary>
    [Theory]
    [InlineData(4, 3, KeyCode.LeftArrow, 3, 3)]
    [InlineData(5, 3, KeyCode.LeftArrow, 4, 3)]
    [InlineData(4, 3, KeyCode.RightArrow, 5, 3)]
    [InlineData(5, 3, KeyCode.RightArrow, 6, 3)]
    [InlineData(4, 3, KeyCode.UpArrow, 4, 4)]
    [InlineData(4, 3, KeyCode.DownArrow, 4, 2)]
    [InlineData(0, 0, KeyCode.LeftArrow, 0, 0)]
    [InlineData(0, 0, KeyCode.DownArrow, 0, 0)]
    public void Arrows_move_the_focus_to_the_neighbour_on_their_side(int x, int y, KeyCode arrow, int toX, int toY)
    {
        using var b = Player();
        b.ClickCell(x, y);
        b.Press(arrow);
        Assert.Same(b.Cell(toX, toY), b.Focused);
    }

    [Fact]
    public void An_arrow_while_typing_confirms_the_value_before_moving()
    {
        using var b = Player();
        var cell = b.Cell(2, 3);
        b.Click(cell);
        // The arrow does the work of Return first, so the 6 is recorded before the focus leaves.
        b.Type(KeyCode.Alpha6, KeyCode.UpArrow);
        Assert.Equal("6", cell.Text);
        Assert.Same(b.Cell(2, 4), b.Focused);
        Assert.Single(b.Ctr.MyGameEventContainer.GameEventStack);
    }

    [Fact]
    public void The_focused_cell_is_enlarged_raised_and_ringed_and_gives_both_back_when_the_focus_moves()
    {
        using var b = Player();
        var a = b.Cell(2, 3);
        // The resting scale is read from a cell that is not focused, since a focused one is
        // already enlarged.
        var before = b.Cell(7, 7).GameObject.LocalScale;
        b.Click(a);
        Assert.Equal(before * b.Settings.FocusScaleFactor, a.GameObject.LocalScale);
        Assert.Equal(UserEventMachine.FocusDrawOrderLift, a.GameObject.DrawOrder);
        var lens = b.Ctr.FocusLensGO!;
        Assert.Equal(a.GameObject.WorldPosition, lens.WorldPosition);
        // The radius of the ring's stroke at unit scale, times the lens's world scale, gives its
        // drawn size.
        var ringRadius = FocusLensGeometry.ResolveRingStrokeRadius(Vector2.One) * lens.WorldScale.X;
        // The ring has to meet the corners of the enlarged cell. The focus factor is passed
        // separately, so the cell size must come from the resting scale; the current scale would
        // count the enlargement twice.
        Assert.Equal(FocusLensGeometry.ComputeHexVertexRadiusWorld(b.Settings.FocusScaleFactor, before * a.GameObject.Parent!.WorldScale), ringRadius, 4);

        b.ClickCell(6, 6);
        Assert.Equal(before, a.GameObject.LocalScale);
        Assert.Equal(0, a.GameObject.DrawOrder);
    }

    [Fact]
    public void The_creator_marks_a_target_once_and_reset_only_clears_sources_and_targets()
    {
        using var b = new BoardFixture(GameModeType.Rededudude);
        // The creator starts with the focus in the middle of the field, so authoring can begin from the keyboard.
        Assert.Same(b.Cell(5, 5), b.Focused);
        var ring = b.Ctr.FocusLensGO!.GetComponent<Kolvane.Platform.Scene.SpriteRenderer>()!;
        var cell = b.Cell(3, 3);
        b.Click(cell);
        Assert.True(ring.Enabled);
        // Reset on a cell that is neither source nor target records nothing, so it leaves no empty
        // step for undo.
        b.Press(KeyCode.R);
        Assert.Empty(b.Ctr.MyGameEventContainer.GameEventStack);

        b.Press(KeyCode.T);
        // The cell is already a target, so the second press adds no event.
        b.Press(KeyCode.T);
        Assert.Equal(HexaState.Target, cell.MyState);
        Assert.Single(b.Ctr.MyGameEventContainer.GameEventStack);

        // A target turns into a source directly, without a reset between. Marks are recorded at
        // once and need no Return.
        b.Press(KeyCode.S);
        Assert.Equal(HexaState.Source, cell.MyState);
        b.Press(KeyCode.R);
        Assert.Equal(HexaState.None, cell.MyState);
        // The three events are the first T, the S and the last R.
        Assert.Equal(3, b.Ctr.MyGameEventContainer.GameEventStack.Count);
    }

    [Fact]
    public void Source_and_target_keys_do_nothing_in_player_mode()
    {
        using var b = Player();
        var cell = b.Cell(2, 3);
        b.Click(cell);
        // The same keys mark cells for the creator; here they must change neither the cell nor the
        // history.
        b.Press(KeyCode.T);
        b.Press(KeyCode.S);
        Assert.Equal(HexaState.None, cell.MyState);
        Assert.Empty(b.Ctr.MyGameEventContainer.GameEventStack);
    }
}
