using System.Text;
using Kolvane.Platform;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using GameWindow = Microsoft.Xna.Framework.GameWindow;
using InputKeyEventArgs = Microsoft.Xna.Framework.InputKeyEventArgs;
using TextInputEventArgs = Microsoft.Xna.Framework.TextInputEventArgs;
using Vector2 = System.Numerics.Vector2;

namespace Kolvane.Desktop.Input;

/// <summary>
/// Input from the real window. Key presses and left-button presses and releases are latched from the window's
/// events and handed out one per frame, so a press and release inside one frame, or two quick presses, are never
/// lost. Text typed arrives whole.
/// </summary>
public sealed class WindowInputSource : IFrameInputSource
{
    private readonly GameWindow window;
    private readonly Queue<(KeyCode Key, KeyModifiers Modifiers)> keys = new();
    private readonly StringBuilder text = new();
    private MouseState lastMouse;
    private int lastWheel;
    private bool hadTouch;
    private readonly LeftButtonLatch left = new();
    private MouseButtons lastHeld;
    private FrameInput? lastIdle;
    // An empty array, not an empty list: readers walk the touches through the read-only interface, and a list's
    // enumerator is allocated each time where an empty array's is shared.
    private static readonly TouchPoint[] NoTouches = Array.Empty<TouchPoint>();

    public WindowInputSource(GameWindow window)
    {
        this.window = window;
        window.KeyDown += OnKeyDown;
        window.TextInput += OnTextInput;
        lastMouse = Mouse.GetState(window);
        lastWheel = lastMouse.ScrollWheelValue;
        Ports.SdlEvents.WatchLeftButton(left.OnButton);
    }

    // SDL keeps the last position inside the window after the pointer left it; its leave event says it is gone.
    private bool pointerLeft;

    /// <summary>The pointer left the window (nothing is under it) or came back.</summary>
    public void SetPointerInWindow(bool inWindow) => pointerLeft = !inWindow;

    public FrameInput Capture(int screenHeight)
    {
        var mouse = Mouse.GetState(window);
        var bounds = window.ClientBounds;
        // MonoGame keeps the last position it saw while the window has no pointer in it: only a window with the
        // pointer inside reports one (else a key under the spot where the pointer once was would show a hover).
        var inside = !pointerLeft && HasMouseFocus() && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < bounds.Width && mouse.Y < bounds.Height;
        var pos = new Vector2(mouse.X, screenHeight - mouse.Y);
        var button = left.Next(mouse.LeftButton == ButtonState.Pressed);
        if (button.At is { } at)
        {
            pos = new Vector2(at.X, screenHeight - at.Y);
        }

        var held = (Buttons(mouse) & ~MouseButtons.Left) | (button.Held ? MouseButtons.Left : 0);
        var before = lastHeld;
        IReadOnlyList<TouchPoint> touches = RealTouches(screenHeight);
        if (touches.Count == 0 && (button.Pressed || button.Released || button.Held))
        {
            // The left button stands in for the first finger.
            var moved = mouse.X != lastMouse.X || mouse.Y != lastMouse.Y;
            var phase = button.Pressed ? TouchPhase.Began : button.Released ? TouchPhase.Ended : moved ? TouchPhase.Moved : TouchPhase.Stationary;
            touches = new List<TouchPoint> { new TouchPoint(0, phase, pos) };
        }

        var wheelNow = mouse.ScrollWheelValue;
        var mousePosition = inside ? pos : (Vector2?)null;
        var modifiers = keys.Count > 0 ? keys.Peek().Modifiers : KeyMap.Modifiers(Keyboard.GetState());
        if (touches.Count == 0 && keys.Count == 0 && text.Length == 0 && wheelNow == lastWheel && held == before
            && lastIdle is { } idle && idle.MousePosition == mousePosition && idle.MouseHeld == held && idle.Modifiers == modifiers)
        {
            // Nothing happened: the same input as the last quiet frame, so a still frame allocates nothing.
            lastMouse = mouse;
            return idle;
        }

        var input = new FrameInput
        {
            Touches = touches,
            MousePosition = mousePosition,
            MouseHeld = held,
            MousePressed = held & ~before,
            MouseReleased = before & ~held,
            Wheel = (wheelNow - lastWheel) / 120f,
            KeysDown = keys.Count > 0 ? [keys.Peek().Key] : Array.Empty<KeyCode>(),
            Modifiers = modifiers,
            Text = text.ToString(),
        };
        if (keys.Count > 0)
        {
            keys.Dequeue();
        }

        text.Clear();
        lastIdle = touches.Count == 0 && input.KeysDown.Count == 0 && input.Text.Length == 0 && input.Wheel == 0
            && input.MousePressed == MouseButtons.None && input.MouseReleased == MouseButtons.None ? input : null;
        lastMouse = mouse;
        lastHeld = held;
        lastWheel = wheelNow;
        return input;
    }

    /// <summary>True when the last frame's capture found anything worth redrawing for.</summary>
    public static bool IsActive(FrameInput input) =>
        input.Touches.Count > 0 || input.KeysDown.Count > 0 || input.Text.Length > 0 || input.Wheel != 0
        || input.MousePressed != MouseButtons.None || input.MouseReleased != MouseButtons.None;

    private IReadOnlyList<TouchPoint> RealTouches(int screenHeight)
    {
        TouchCollection state;
        try
        {
            state = TouchPanel.GetState();
        }
        catch (InvalidOperationException)
        {
            return NoTouches;
        }

        if (state.Count == 0 && !hadTouch)
        {
            // No touch screen in use: the shared empty array (the mouse path makes its own list).
            return NoTouches;
        }

        var list = new List<TouchPoint>();

        foreach (var t in state)
        {
            var phase = t.State switch
            {
                TouchLocationState.Pressed => TouchPhase.Began,
                TouchLocationState.Moved => TouchPhase.Moved,
                TouchLocationState.Released => TouchPhase.Ended,
                _ => TouchPhase.Canceled,
            };
            list.Add(new TouchPoint(t.Id, phase, new Vector2(t.Position.X, screenHeight - t.Position.Y)));
        }

        hadTouch |= list.Count > 0;
        return hadTouch ? list : NoTouches;
    }

    private bool HasMouseFocus()
    {
        if (!sdlAvailable)
        {
            return true;
        }

        try
        {
            return (Ports.Sdl.GetWindowFlags(window.Handle) & Ports.Sdl.WindowMouseFocus) != 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            sdlAvailable = false;
            return true;
        }
    }

    private bool sdlAvailable = true;

    private static MouseButtons Buttons(MouseState m) =>
        (m.LeftButton == ButtonState.Pressed ? MouseButtons.Left : 0)
        | (m.RightButton == ButtonState.Pressed ? MouseButtons.Right : 0)
        | (m.MiddleButton == ButtonState.Pressed ? MouseButtons.Middle : 0);

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        var code = KeyMap.ToKeyCode(e.Key);
        if (code != KeyCode.None)
        {
            keys.Enqueue((code, KeyMap.Modifiers(Keyboard.GetState())));
        }
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Control characters (Backspace, Enter, Tab) arrive as keys; only printable text counts as typing.
        if (!char.IsControl(e.Character))
        {
            text.Append(e.Character);
        }
    }
}
