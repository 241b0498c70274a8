/*
 * Checks that LeftButtonLatch turns button events, which can arrive several to a frame, into at
 * most one press or release per call of Next. OnButton queues an event with its position; Next,
 * called once a frame, hands out the oldest and falls back on the polled state when none is
 * waiting.
 */
using Kolvane.Desktop.Input;

namespace Kolvane.Desktop.Tests;

public class LeftButtonLatchTests
{
    [Fact]
    public void A_click_inside_one_frame_becomes_a_press_then_a_release_on_two_frames()
    {
        var latch = new LeftButtonLatch();
        latch.OnButton(true, 10, 20);
        latch.OnButton(false, 11, 20);

        // The poll of both frames says "up": the events still come out, in order, one per frame.
        Assert.Equal((true, false, true, ((int, int)?)(10, 20)), latch.Next(polledDown: false));
        Assert.Equal((false, true, false, ((int, int)?)(11, 20)), latch.Next(polledDown: false));
        Assert.Equal((false, false, false, ((int, int)?)null), latch.Next(polledDown: false));
    }

    [Fact]
    public void Two_quick_clicks_are_two_clicks()
    {
        var latch = new LeftButtonLatch();
        foreach (var down in new[] { true, false, true, false })
        {
            latch.OnButton(down, 5, 5);
        }

        var presses = 0;
        var releases = 0;
        // Four queued events take four frames; the two further frames would expose a click counted
        // twice.
        for (var i = 0; i < 6; i++)
        {
            var f = latch.Next(polledDown: false);
            presses += f.Pressed ? 1 : 0;
            releases += f.Released ? 1 : 0;
        }

        Assert.Equal((2, 2), (presses, releases));
    }

    [Fact]
    public void A_held_button_stays_held_and_missed_events_follow_the_polled_state()
    {
        var latch = new LeftButtonLatch();
        latch.OnButton(true, 1, 1);
        Assert.True(latch.Next(polledDown: true).Pressed);
        var held = latch.Next(polledDown: true);
        Assert.True(held.Held && !held.Pressed && !held.Released);

        // The release happened where no event reached us (outside the window, say).
        var released = latch.Next(polledDown: false);
        // No event is queued, but the latch was down and the poll says up, so it makes the release
        // itself.
        Assert.True(released.Released);
        Assert.False(latch.IsDown);

        // A repeated event changes nothing.
        latch.OnButton(false, 1, 1);
        // The tuple is evaluated left to right, so this spans two frames with IsDown read between
        // them.
        Assert.Equal((false, false, false), (latch.Next(false).Pressed, latch.IsDown, latch.Next(false).Released));
    }
}
