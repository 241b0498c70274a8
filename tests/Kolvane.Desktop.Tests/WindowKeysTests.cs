/*
 * Checks which key and modifier pairs WindowKeys.Take treats as window commands, and what remains
 * of the frame afterwards. Take returns the action together with the frame to pass on, so the
 * tests look at both halves.
 */
using Kolvane.Desktop.Hosting;
using Kolvane.Platform;

namespace Kolvane.Desktop.Tests;

public sealed class WindowKeysTests
{
    /// <summary>
    /// Modifiers are matched as a whole, not as a minimum: F11 with Control held yields None, as
    /// does Return with Control and Alt.
    /// </summary>
    public static TheoryData<KeyCode, KeyModifiers, WindowKeys.Action> Cases => new()
    {
        { KeyCode.Q, KeyModifiers.Control, WindowKeys.Action.Quit },
        { KeyCode.F11, KeyModifiers.None, WindowKeys.Action.ToggleFullscreen },
        { KeyCode.Return, KeyModifiers.Alt, WindowKeys.Action.ToggleFullscreen },
        { KeyCode.KeypadEnter, KeyModifiers.Alt, WindowKeys.Action.ToggleFullscreen },
        // a plain Q is a letter, a plain Enter confirms, Ctrl+Alt+Q is somebody else's
        { KeyCode.Q, KeyModifiers.None, WindowKeys.Action.None },
        { KeyCode.Q, KeyModifiers.Control | KeyModifiers.Alt, WindowKeys.Action.None },
        { KeyCode.Return, KeyModifiers.None, WindowKeys.Action.None },
        { KeyCode.Return, KeyModifiers.Control | KeyModifiers.Alt, WindowKeys.Action.None },
        { KeyCode.F11, KeyModifiers.Control, WindowKeys.Action.None },
        { KeyCode.F1, KeyModifiers.None, WindowKeys.Action.None },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_keys_are_taken_out_of_the_frame_and_others_pass(KeyCode key, KeyModifiers modifiers, WindowKeys.Action expected)
    {
        // Space stands beside the tested key to show that only the window key is removed, and the
        // text is there to show that it is dropped with it.
        var frame = new FrameInput { KeysDown = [KeyCode.Space, key], Modifiers = modifiers, Text = "q" };
        var (action, left) = WindowKeys.Take(frame);
        Assert.Equal(expected, action);
        if (expected == WindowKeys.Action.None)
        {
            // With no action the very same frame object comes back, not an equal copy.
            Assert.Same(frame, left);
        }
        else
        {
            // Nothing else acts on the key, nor types it.
            Assert.Equal([KeyCode.Space], left.KeysDown);
            Assert.Equal("", left.Text);
            Assert.Equal(modifiers, left.Modifiers);
        }
    }

    [Fact]
    public void A_frame_without_keys_passes_as_it_is()
    {
        var frame = new FrameInput { MousePressed = MouseButtons.Left };
        Assert.Equal((WindowKeys.Action.None, frame), WindowKeys.Take(frame));
    }
}
