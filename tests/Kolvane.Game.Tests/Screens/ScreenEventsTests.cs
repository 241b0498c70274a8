/*
 * Checks when a screen's showing or hiding takes effect. A ProbeScreen added to f.Disp stands for
 * any screen: the test sets whether it blocks the board and reads how often it was asked. Each
 * test builds its own ScreenFixture on the shared host, and the place of the assertion, before or
 * after a frame step, tells an immediate effect from one that waits for a frame.
 */
using Kolvane.Game.Tests.Hosting;

namespace Kolvane.Game.Tests.Screens;

/// <summary>Showing and hiding are announced; nothing looks at the screens in a frame in which none of them changed.</summary>
[Collection(ScreenHostCollection.Name)]
public sealed class ScreenEventsTests(OffscreenScreenHost host)
{
    [Fact]
    public void Each_show_and_hide_is_announced_once_to_the_screen_listeners_and_the_scene_root()
    {
        using var f = new ScreenFixture(host);
        var probe = ProbeScreen.AddTo(f.Disp);
        var heard = new List<bool>();
        probe.ShownChanged += s => heard.Add(s.IsShown);
        var sceneHeard = 0;
        f.Disp.ScreensChanged += () => sceneHeard++;

        probe.Show();
        probe.Show(); // already shown: nothing to tell
        probe.Hide();
        Assert.Equal([true, false], heard);
        Assert.Equal(2, sceneHeard);
    }

    [Fact]
    public void Still_frames_ask_no_screen_whether_it_covers_the_board_and_a_change_is_seen_in_its_frame()
    {
        using var f = new ScreenFixture(host);
        var probe = ProbeScreen.AddTo(f.Disp);
        probe.Blocks = false;
        probe.Keyboard = false;
        probe.Show();
        f.Steps(2);
        // Taken after two frames so that reads caused by the show itself are already counted; the
        // 30 frames that follow must then add none.
        var reads = probe.BlocksReads;
        f.Steps(30);
        Assert.Equal(reads, probe.BlocksReads);
        Assert.False(f.Disp.IsBlockingGameInputForOverlay());

        probe.Hide();
        probe.Blocks = true;
        probe.Keyboard = true;
        probe.Show();
        // Asked before any step, so the answer must come from the show itself, while the log line
        // is looked for after a frame.
        Assert.True(f.Disp.IsBlockingGameInputForOverlay());
        f.Step();
        Assert.Equal("Screen: Probe shown", f.ShownLines[^1]);
        probe.Hide();
        f.Step();
        Assert.Equal("Screen: Board shown", f.ShownLines[^1]);
    }

    [Fact]
    public void The_upper_bar_buttons_follow_a_screen_at_once_without_waiting_for_a_frame()
    {
        using var f = new ScreenFixture(host);
        var bar = f.Disp.UpperMenuControllerSCR!.Bar!;
        Assert.True(bar.MenuButton!.Enabled);
        f.Disp.OpenSettings();
        Assert.False(bar.MenuButton.Enabled);
        Assert.False(bar.SettingsButton!.Enabled);
        f.Disp.ShowBoard();
        Assert.True(bar.MenuButton.Enabled);
    }
}
