/*
 * Translates MonoGame keyboard input into the platform's key codes and modifier flags, and holds
 * no state. WindowInputSource uses both methods when a key goes down, queueing the code together
 * with the modifiers held at that moment. In a frame with no key queued it asks for the modifiers
 * alone.
 */
using Kolvane.Platform;
using Microsoft.Xna.Framework.Input;

namespace Kolvane.Desktop.Input;

/// <summary>MonoGame keys to the game's key codes.</summary>
public static class KeyMap
{
    /// <summary>
    /// A key in a range keeps its offset from the first one, so D7 gives Alpha0 + 7; this needs the
    /// matching KeyCode members to be consecutive and in the same order. A key with no arm gives
    /// None, which the window source does not queue.
    /// </summary>
    public static KeyCode ToKeyCode(Keys key) => key switch
    {
        >= Keys.D0 and <= Keys.D9 => KeyCode.Alpha0 + (key - Keys.D0),
        >= Keys.NumPad0 and <= Keys.NumPad9 => KeyCode.Keypad0 + (key - Keys.NumPad0),
        >= Keys.A and <= Keys.Z => KeyCode.A + (key - Keys.A),
        >= Keys.F1 and <= Keys.F12 => KeyCode.F1 + (key - Keys.F1),
        Keys.Back => KeyCode.Backspace,
        Keys.Tab => KeyCode.Tab,
        Keys.Enter => KeyCode.Return,
        Keys.Escape => KeyCode.Escape,
        Keys.Space => KeyCode.Space,
        Keys.OemMinus => KeyCode.Minus,
        Keys.OemComma => KeyCode.Comma,
        Keys.Subtract => KeyCode.KeypadMinus,
        Keys.Add => KeyCode.KeypadPlus,
        Keys.Multiply => KeyCode.KeypadMultiply,
        Keys.Divide => KeyCode.KeypadDivide,
        Keys.Decimal => KeyCode.KeypadPeriod,
        Keys.Delete => KeyCode.Delete,
        Keys.Insert => KeyCode.Insert,
        Keys.Home => KeyCode.Home,
        Keys.End => KeyCode.End,
        Keys.PageUp => KeyCode.PageUp,
        Keys.PageDown => KeyCode.PageDown,
        Keys.Up => KeyCode.UpArrow,
        Keys.Down => KeyCode.DownArrow,
        Keys.Left => KeyCode.LeftArrow,
        Keys.Right => KeyCode.RightArrow,
        Keys.LeftShift => KeyCode.LeftShift,
        Keys.RightShift => KeyCode.RightShift,
        Keys.LeftControl => KeyCode.LeftControl,
        Keys.RightControl => KeyCode.RightControl,
        Keys.LeftAlt => KeyCode.LeftAlt,
        Keys.RightAlt => KeyCode.RightAlt,
        _ => KeyCode.None,
    };

    /// <summary>
    /// Left and right keys set the same flag, so left Shift with right Control gives Shift |
    /// Control.
    /// </summary>
    public static KeyModifiers Modifiers(KeyboardState state) =>
        (state.IsKeyDown(Keys.LeftShift) || state.IsKeyDown(Keys.RightShift) ? KeyModifiers.Shift : 0)
        | (state.IsKeyDown(Keys.LeftControl) || state.IsKeyDown(Keys.RightControl) ? KeyModifiers.Control : 0)
        | (state.IsKeyDown(Keys.LeftAlt) || state.IsKeyDown(Keys.RightAlt) ? KeyModifiers.Alt : 0);
}
