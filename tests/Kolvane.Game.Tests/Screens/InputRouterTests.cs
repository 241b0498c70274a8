using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;

namespace Kolvane.Game.Tests.Screens;

/// <summary>What a dialog used in a frame does not reach the board in the same frame.</summary>
[Collection(ScreenHostCollection.Name)]
public sealed class InputRouterTests(OffscreenScreenHost host)
{
    [Theory]
    [InlineData(KeyCode.Escape)] // the dialog's cancel
    [InlineData(KeyCode.Return)] // the dialog's focused button (Close)
    public void A_key_that_closes_a_dialog_leaves_the_value_typed_on_the_board_alone(KeyCode closing)
    {
        using var f = new ScreenFixture(host);
        var cell = f.EmptyCell();
        f.Click(cell);
        f.Type(KeyCode.Alpha8);
        Assert.Equal("8", cell.Text);
        var probe = ProbeScreen.AddTo(f.Disp);
        probe.Show();
        f.Frames();

        f.Press(closing);

        Assert.False(probe.IsShown);
        Assert.Equal("8", cell.Text); // an Escape on the board would have restored ""
        Assert.Empty(f.Ctr.MyGameEventContainer.GameEventStack); // a Return on the board would have recorded the 8
        f.Press(KeyCode.Return); // the board has the keys again
        Assert.Single(f.Ctr.MyGameEventContainer.GameEventStack);
    }

    [Fact]
    public void A_press_on_a_widget_does_not_reach_the_board_below_it()
    {
        using var f = new ScreenFixture(host);
        var before = f.Ctr.MyUserEventMachine!.FocusedPfCell;
        // Any cell but the one in focus (where the focus starts depends on the task drawn).
        var cell = f.EmptyCell();
        // A panel over the board that does not block it (as a bar does): its background takes the press.
        var probe = ProbeScreen.AddTo(f.Disp);
        probe.Blocks = false;
        probe.Keyboard = false;
        probe.Show();
        f.Frames();
        Assert.False(f.Disp.IsBlockingGameInputForOverlay());

        f.Click(cell);
        Assert.Same(before, f.Ctr.MyUserEventMachine!.FocusedPfCell);

        probe.Hide();
        f.Frames();
        f.Click(cell);
        Assert.Same(cell, f.Ctr.MyUserEventMachine!.FocusedPfCell);
    }

    [Fact]
    public void Keys_typed_into_a_field_are_the_fields_and_escape_hands_them_back_to_the_board()
    {
        using var f = new ScreenFixture(host, mode: Kolvane.Core.Puzzle.GameModeType.Rededudude);
        var cell = f.Cell(2, 3);
        f.Click(cell);
        var field = Kolvane.Game.MessageBar.GameMessageBarController.EnsureOn(f.Disp)!.InputField!;
        f.Click(field);
        Assert.True(field.IsKeyboardFocused);
        f.Frame(new FrameInput { KeysDown = [KeyCode.Alpha7], Text = "7" });
        f.Frames();
        Assert.Equal("7", field.Text);
        Assert.Equal("", cell.Text);

        f.Press(KeyCode.Escape);
        Assert.False(field.IsKeyboardFocused);
        f.Click(cell);
        f.Type(KeyCode.Alpha5);
        Assert.Equal("5", cell.Text);
        Assert.Equal("7", field.Text);
    }
}
