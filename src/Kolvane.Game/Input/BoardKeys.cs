using Kolvane.Platform;

namespace Kolvane.Game.Input;

/// <summary>
/// Turns a key of the hardware keyboard into the key code the keypad tables use, so the board can be played
/// without a mouse. Keys the board has no use for give <see cref="KeyCode.None"/>.
/// </summary>
public static class BoardKeys
{
    public static KeyCode ToBoardKey(KeyCode key, KeyModifiers modifiers)
    {
        if (modifiers.HasFlag(KeyModifiers.Control))
        {
            // The usual shortcuts for undo and redo; Ctrl+Shift+Z redoes as in most editors.
            return key switch
            {
                KeyCode.Z when modifiers.HasFlag(KeyModifiers.Shift) => KeyCode.PageDown,
                KeyCode.Z => KeyCode.PageUp,
                KeyCode.Y => KeyCode.PageDown,
                _ => KeyCode.None,
            };
        }

        if (modifiers.HasFlag(KeyModifiers.Alt))
        {
            return KeyCode.None;
        }

        return key switch
        {
            >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => key,
            >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => KeyCode.Alpha0 + (key - KeyCode.Keypad0),
            KeyCode.Minus or KeyCode.KeypadMinus => KeyCode.Minus,
            KeyCode.Delete or KeyCode.Backspace => KeyCode.Delete,
            KeyCode.Escape => KeyCode.Escape,
            KeyCode.Return or KeyCode.KeypadEnter => KeyCode.Return,
            KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow => key,
            KeyCode.PageUp or KeyCode.PageDown => key,
            // Source, target and reset: only the creator keypad has them, the decoding drops them elsewhere.
            KeyCode.S or KeyCode.T or KeyCode.R => key,
            _ => KeyCode.None,
        };
    }
}
