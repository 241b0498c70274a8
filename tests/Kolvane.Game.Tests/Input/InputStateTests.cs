/*
 * Drives InputState with hand-built frames and explicit timestamps, and checks how it turns
 * touches and key presses into clicks, drags, drops and board keys. One Update call stands for one
 * frame; a gesture is judged against the place and time of its press, so the calls must run in
 * time order, press first. The outcome is read from the state's fields straight after the call it
 * belongs to, because the next frame replaces it. The final test goes through BoardFixture
 * instead, to show that the scene samples the same kind of state with its own clock.
 */
using System.Numerics;
using Kolvane.Game.Input;
using Kolvane.Platform;

namespace Kolvane.Game.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// Only differences from this moment matter. Using a fixed time rather than the real clock lets
    /// the tests hit a limit exactly, such as 0.35 against 0.351 seconds.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 1, 1, 12, 0, 0);

    /// <summary>
    /// The touch number is always 0, so successive frames continue the same finger.
    /// </summary>
    private static FrameInput Touch(TouchPhase phase, float x, float y) =>
        new() { Touches = [new TouchPoint(0, phase, new Vector2(x, y))] };

    /// <summary>
    /// Both positions are fixed, so between two such frames the fingers change phase but never
    /// move.
    /// </summary>
    private static FrameInput Two(TouchPhase first, TouchPhase second) =>
        new() { Touches = [new TouchPoint(0, first, new Vector2(10, 10)), new TouchPoint(1, second, new Vector2(200, 200))] };

    /// <summary>
    /// The rows sit on the limits. Distance is the sum of the horizontal and vertical offsets and
    /// may be at most 15: 10 + 5 clicks and 10 + 6 does not, although its straight-line distance
    /// (about 11.7) is shorter than that of the accepted 15, 0. The hold may last 0.35 seconds
    /// inclusive.
    /// </summary>
    public static TheoryData<float, float, double, bool> Releases => new()
    {
        // dx, dy, seconds held, click expected
        { 10, 5, 0.2, true },
        { 10, 6, 0.2, false },
        { -8, -7, 0.1, true },
        { 0, 0, 0.35, true },
        { 0, 0, 0.351, false },
        { 15, 0, 0.35, true },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_press_released_within_both_limits_is_a_click_otherwise_a_drop(float dx, float dy, double seconds, bool click)
    {
        var s = new InputState();
        s.Update(Touch(TouchPhase.Began, 100, 100), T0);
        s.Update(Touch(TouchPhase.Ended, 100 + dx, 100 + dy), T0.AddSeconds(seconds));

        Assert.Equal(click, s.derClick0);
        Assert.Equal(!click, s.derDrop0);
        // A release ends the drag in its own frame, even when it counts as a drop.
        Assert.False(s.derDrag0);
        Assert.True(s.HasEvent);
    }

    [Fact]
    public void A_click_is_reported_in_exactly_one_frame()
    {
        var s = new InputState();
        s.Update(Touch(TouchPhase.Began, 50, 60), T0);
        // A press alone is no event yet; it may still become a click, a drag or a drop.
        Assert.False(s.HasEvent);
        s.Update(Touch(TouchPhase.Ended, 50, 60), T0.AddSeconds(0.05));
        Assert.True(s.derClick0);
        Assert.Equal(new Vector3(50, 60, 0), s.pos0);

        // A frame without touches clears the click and the position, so a reader that polls once
        // per frame cannot handle the same click twice.
        s.Update(FrameInput.Empty, T0.AddSeconds(0.1));
        Assert.False(s.derClick0);
        Assert.False(s.HasEvent);
        Assert.Equal(Vector3.Zero, s.pos0);
    }

    [Fact]
    public void A_press_held_still_too_long_drags_while_held_and_drops_at_release()
    {
        var s = new InputState();
        s.Update(Touch(TouchPhase.Began, 100, 100), T0);
        s.Update(Touch(TouchPhase.Stationary, 100, 100), T0.AddSeconds(0.2));
        Assert.False(s.derDrag0);
        // The finger has not moved; passing the 0.35 second limit is enough to start the drag.
        s.Update(Touch(TouchPhase.Stationary, 100, 100), T0.AddSeconds(0.4));
        Assert.True(s.derDrag0);
        s.Update(Touch(TouchPhase.Stationary, 100, 100), T0.AddSeconds(0.5));
        Assert.True(s.derDrag0);

        s.Update(Touch(TouchPhase.Ended, 100, 100), T0.AddSeconds(0.55));
        Assert.True(s.derDrop0);
        Assert.False(s.derClick0);
        Assert.False(s.derDrag0);
    }

    [Fact]
    public void A_press_that_moves_away_and_back_in_time_drags_while_away_and_clicks_at_release()
    {
        var s = new InputState();
        s.Update(Touch(TouchPhase.Began, 100, 100), T0);
        // 20 away exceeds the limit of 15, so this drags although the time is still short.
        s.Update(Touch(TouchPhase.Moved, 120, 100), T0.AddSeconds(0.1));
        Assert.True(s.derDrag0);
        // Now 2 + 1 = 3 from the press, which ends the drag. The distance is measured from the
        // press point, not along the path travelled, and an earlier drag does not rule out a
        // click.
        s.Update(Touch(TouchPhase.Moved, 102, 101), T0.AddSeconds(0.2));
        Assert.False(s.derDrag0);
        s.Update(Touch(TouchPhase.Ended, 102, 101), T0.AddSeconds(0.3));
        Assert.True(s.derClick0);
        Assert.False(s.derDrop0);
    }

    [Fact]
    public void A_new_touch_clears_the_gestures_of_the_previous_one()
    {
        var s = new InputState();
        s.Update(Touch(TouchPhase.Began, 0, 0), T0);
        s.Update(Touch(TouchPhase.Ended, 40, 0), T0.AddSeconds(0.1));
        Assert.True(s.derDrop0);
        // No empty frame lies between, so the new press itself has to clear the drop.
        s.Update(Touch(TouchPhase.Began, 0, 0), T0.AddSeconds(0.2));
        Assert.False(s.derDrop0);
        Assert.False(s.HasEvent);
        Assert.True(s.down0);
    }

    [Fact]
    public void The_second_finger_is_sampled_but_never_clicks()
    {
        var s = new InputState();
        s.Update(Two(TouchPhase.Began, TouchPhase.Began), T0);
        Assert.True(s.down1);
        Assert.Equal(new Vector3(200, 200, 0), s.pos1);
        // A still release after 0.05 seconds would be a click for the first finger; for the second
        // only the raw up flag is set.
        s.Update(Two(TouchPhase.Stationary, TouchPhase.Ended), T0.AddSeconds(0.05));
        Assert.True(s.up1);
        Assert.False(s.derClick1);
        Assert.False(s.derClick0);
        Assert.Equal("{}", s.ToString());
    }

    /// <summary>
    /// Each row holds the pressed key, the modifiers and the expected board key. Keypad keys fold
    /// onto the main ones, Control+Z and Control+Y become PageUp and PageDown (the board's undo and
    /// redo), and None means that the board is not to see the key.
    /// </summary>
    public static TheoryData<KeyCode, KeyModifiers, KeyCode> Keys => new()
    {
        { KeyCode.Alpha7, KeyModifiers.None, KeyCode.Alpha7 },
        { KeyCode.Keypad3, KeyModifiers.None, KeyCode.Alpha3 },
        { KeyCode.Alpha0, KeyModifiers.Shift, KeyCode.Alpha0 },
        { KeyCode.Minus, KeyModifiers.None, KeyCode.Minus },
        { KeyCode.KeypadMinus, KeyModifiers.None, KeyCode.Minus },
        { KeyCode.Backspace, KeyModifiers.None, KeyCode.Delete },
        { KeyCode.Delete, KeyModifiers.None, KeyCode.Delete },
        { KeyCode.KeypadEnter, KeyModifiers.None, KeyCode.Return },
        { KeyCode.Return, KeyModifiers.None, KeyCode.Return },
        { KeyCode.Escape, KeyModifiers.None, KeyCode.Escape },
        { KeyCode.LeftArrow, KeyModifiers.None, KeyCode.LeftArrow },
        { KeyCode.PageDown, KeyModifiers.None, KeyCode.PageDown },
        { KeyCode.Z, KeyModifiers.Control, KeyCode.PageUp },
        { KeyCode.Y, KeyModifiers.Control, KeyCode.PageDown },
        { KeyCode.Z, KeyModifiers.Control | KeyModifiers.Shift, KeyCode.PageDown },
        { KeyCode.Z, KeyModifiers.None, KeyCode.None },
        { KeyCode.S, KeyModifiers.None, KeyCode.S },
        { KeyCode.S, KeyModifiers.Control, KeyCode.None },
        { KeyCode.Alpha5, KeyModifiers.Alt, KeyCode.None },
        { KeyCode.Tab, KeyModifiers.None, KeyCode.None },
        { KeyCode.F5, KeyModifiers.None, KeyCode.None },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Keys_of_the_keyboard_become_the_board_keys_of_the_keypad_tables(KeyCode pressed, KeyModifiers mods, KeyCode expected)
    {
        var s = new InputState();
        s.Update(new FrameInput { KeysDown = [pressed], Modifiers = mods }, T0);
        Assert.Equal(expected, s.keyDown);
        Assert.Equal(expected != KeyCode.None, s.HasEvent);

        // A key lasts one frame, like a click.
        s.Update(FrameInput.Empty, T0.AddSeconds(0.02));
        Assert.Equal(KeyCode.None, s.keyDown);
    }

    [Fact]
    public void The_text_form_names_the_gesture_the_position_and_the_key()
    {
        var s = new InputState();
        s.Update(Touch(TouchPhase.Began, 12, 34), T0);
        // The release and the key share one frame, so the text has to show both.
        s.Update(new FrameInput { Touches = [new TouchPoint(0, TouchPhase.Ended, new Vector2(12, 34))], KeysDown = [KeyCode.Alpha1] }, T0.AddSeconds(0.1));
        Assert.Equal("{EV0:{ click pos:(12.00, 34.00, 0.00)} key:Alpha1}", s.ToString());
    }

    [Fact]
    public void The_scene_root_samples_the_input_handed_to_the_frame_at_the_scene_clock()
    {
        using var b = new BoardFixture();
        // A point off the board's cells: a drop of the first touch, whatever lies under it.
        b.Step(Touch(TouchPhase.Began, 5, 5));
        // Half a second is past the hold limit, which makes this a drop without any movement.
        b.Step(Touch(TouchPhase.Ended, 5, 5), seconds: 0.5);

        var s = b.Disp.GetInputState();
        Assert.True(s.derDrop0);
        // The second step moved the clock on by 0.5 seconds, so the press must carry the scene
        // time of the step before it.
        Assert.Equal(b.Clock.Now.AddSeconds(-0.5), s.lastDownTs0, TimeSpan.FromMilliseconds(1));
    }
}
