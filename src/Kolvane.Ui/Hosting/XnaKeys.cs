/*
 * Translates KeyCode values to MonoGame Keys through one stateless switch; null means the key has
 * no mapping here, so callers must check for it.
 */
using Kolvane.Platform;
using Microsoft.Xna.Framework.Input;

namespace Kolvane.Ui.Hosting;

/// <summary>The game's key codes back to MonoGame keys, for the keys a widget reacts to.</summary>
public static class XnaKeys
{
    /// <summary>
    /// Letters and digits map by offset, so both enums must keep each run contiguous and in the
    /// same order: KeyCode.C lies 2 past A and gives Keys.A + 2, which is Keys.C.
    /// </summary>
    public static Keys? From(KeyCode code) => code switch
    {
        >= KeyCode.A and <= KeyCode.Z => Keys.A + (code - KeyCode.A),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => Keys.D0 + (code - KeyCode.Alpha0),
        KeyCode.Backspace => Keys.Back,
        KeyCode.Delete => Keys.Delete,
        KeyCode.Return or KeyCode.KeypadEnter => Keys.Enter,
        KeyCode.Space => Keys.Space,
        KeyCode.LeftArrow => Keys.Left,
        KeyCode.RightArrow => Keys.Right,
        KeyCode.UpArrow => Keys.Up,
        KeyCode.DownArrow => Keys.Down,
        KeyCode.Home => Keys.Home,
        KeyCode.End => Keys.End,
        KeyCode.Insert => Keys.Insert,
        KeyCode.PageUp => Keys.PageUp,
        KeyCode.PageDown => Keys.PageDown,
        KeyCode.Escape => Keys.Escape,
        KeyCode.Tab => Keys.Tab,
        _ => null,
    };
}
