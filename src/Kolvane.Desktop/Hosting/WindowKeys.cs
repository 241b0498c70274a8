using Kolvane.Platform;

namespace Kolvane.Desktop.Hosting;

/// <summary>
/// The window's own keys, seen before the dialogs and the scene take the frame, so that they act in every state
/// (on the curtain, under the menu, in a dialog): Ctrl+Q quits, F11 and Alt+Enter switch fullscreen. The keys
/// they used are taken out of the frame; nothing else acts on them.
/// </summary>
public static class WindowKeys
{
    public enum Action
    {
        None,
        Quit,
        ToggleFullscreen,
    }

    /// <summary>The action the frame's keys ask for, and the frame without those keys.</summary>
    public static (Action Action, FrameInput Left) Take(FrameInput frame)
    {
        if (frame.KeysDown.Count == 0)
        {
            return (Action.None, frame);
        }

        var control = frame.Modifiers.HasFlag(KeyModifiers.Control);
        var alt = frame.Modifiers.HasFlag(KeyModifiers.Alt);
        foreach (var key in frame.KeysDown)
        {
            var action = key switch
            {
                KeyCode.Q when control && !alt => Action.Quit,
                KeyCode.F11 when !control && !alt => Action.ToggleFullscreen,
                KeyCode.Return or KeyCode.KeypadEnter when alt && !control => Action.ToggleFullscreen,
                _ => Action.None,
            };
            if (action != Action.None)
            {
                return (action, frame with { KeysDown = frame.KeysDown.Where(k => k != key).ToArray(), Text = "" });
            }
        }

        return (Action.None, frame);
    }
}
