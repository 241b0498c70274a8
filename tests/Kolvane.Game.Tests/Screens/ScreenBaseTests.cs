/*
 * Checks what the screen base does for its screens, with ProbeScreen as the example: showing and
 * hiding, cancel and focus, failing buttons, layout and logging. Tests add the probe below the
 * fixture's dispatcher, show it and step frames, so that view, input scope and blocking have
 * caught up before they are read.
 */
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Widgets;

namespace Kolvane.Game.Tests.Screens;

[Collection(ScreenHostCollection.Name)]
public sealed class ScreenBaseTests(OffscreenScreenHost host)
{
    [Fact]
    public void Shown_follows_the_active_flag_view_scope_and_the_boards_blocking_together()
    {
        using var f = new ScreenFixture(host);
        var probe = ProbeScreen.AddTo(f.Disp);
        Assert.Null(probe.View); // nothing is built before it is first shown

        // Sets the flag directly and does not call Show, to prove that the view, the scope and the
        // blocking follow the flag itself. Show comes later and must lead to the same view.
        probe.GameObject.SetActive(true);
        f.Frames();
        var view = probe.Widgets!;
        Assert.True(view.IsShown);
        Assert.True(MyraWidgetTree.IsShownInHierarchy(view.Close!));
        Assert.Same(probe.InputScope, VantDialogInputHub.Instance!.Top);
        Assert.True(f.Disp.IsBlockingGameInputForOverlay());

        probe.GameObject.SetActive(false);
        f.Frames();
        Assert.False(view.IsShown);
        Assert.False(MyraWidgetTree.IsShownInHierarchy(view.Close!));
        Assert.False(VantDialogInputHub.HasActiveScope);
        Assert.False(f.Disp.IsBlockingGameInputForOverlay());

        probe.Show();
        f.Frames();
        Assert.Same(view, probe.Widgets); // built once and kept
        Assert.True(view.IsShown);
    }

    [Fact]
    public void Escape_runs_the_screens_cancel_and_tab_and_return_drive_its_buttons()
    {
        using var f = new ScreenFixture(host);
        var probe = ProbeScreen.AddTo(f.Disp);
        probe.Show();
        f.Frames();
        f.Press(KeyCode.Escape);
        Assert.False(probe.IsShown);
        Assert.Equal(1, probe.Cancels);

        probe.Show();
        f.Frames();
        f.Press(KeyCode.Return); // the first button has the focus: Close
        Assert.False(probe.IsShown);
        // Still 1 from the Escape above: Close hides the screen without going through OnCancel.
        Assert.Equal(1, probe.Cancels);
    }

    [Fact]
    public void A_failing_button_is_logged_with_its_name_and_the_game_goes_on()
    {
        using var f = new ScreenFixture(host);
        var probe = ProbeScreen.AddTo(f.Disp);
        probe.Show();
        f.Frames();
        f.Click(probe.Widgets!.Broken!);
        Assert.Contains(f.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "B_Broken: action failed: InvalidOperationException: the button broke");
        Assert.True(probe.IsShown);

        f.Frames(2);
        // A second click after the failure shows that input still reaches the screen.
        f.Click(probe.Widgets!.Close!);
        Assert.False(probe.IsShown);
    }

    [Fact]
    public void A_new_window_size_lays_a_shown_screen_out_on_the_new_virtual_screen()
    {
        using var f = new ScreenFixture(host);
        var probe = ProbeScreen.AddTo(f.Disp);
        probe.Show();
        f.Frames();
        var root = probe.Widgets!.Root!;
        // At the starting size the virtual screen begins at the window's left edge, so the anchor
        // is 0.
        Assert.Equal(0f, VantAnchoredPanel.GetAnchors(root)!.Value.Min.X, 3);

        f.Resize(1280, 720);
        // The virtual screen of a ratio of 100 is 720 wide in the middle of 1280: it starts at 280.
        Assert.Equal(280f / 1280, VantAnchoredPanel.GetAnchors(root)!.Value.Min.X, 3);
        // The right edge is 280 + 720 = 1000, so the anchors go from 0.21875 to 0.78125 of the
        // width.
        Assert.Equal(1000f / 1280, VantAnchoredPanel.GetAnchors(root)!.Value.Max.X, 3);
        // The host is shared with other tests, so the window goes back to 540x960, the size their
        // pictures are named after.
        f.Resize(540, 960);
    }

    [Fact]
    public void Each_change_of_the_screen_in_front_is_logged_once()
    {
        using var f = new ScreenFixture(host);
        var probe = ProbeScreen.AddTo(f.Disp);
        probe.Show();
        // Several frames pass in each state, so a line logged per frame and not per change would
        // show up as an extra entry in the exact list below.
        f.Frames(3);
        probe.Hide();
        f.Frames(3);
        Assert.Equal(new[] { "Screen: Board shown", "Screen: Probe shown", "Screen: Board shown" }, f.ShownLines);
    }
}
