using System.Numerics;

namespace Kolvane.Platform;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch point. Positions are in screen pixels with the origin at the bottom left.</summary>
public readonly record struct TouchPoint(int FingerId, TouchPhase Phase, Vector2 Position);

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

[Flags]
public enum MouseButtons
{
    None = 0,
    Left = 1,
    Right = 2,
    Middle = 4,
}

/// <summary>
/// Everything the player did in one frame, as a plain value. Screen positions have their origin at the bottom left
/// and y growing upwards, as the board's arithmetic expects.
/// </summary>
public sealed record FrameInput
{
    public static readonly FrameInput Empty = new();

    public IReadOnlyList<TouchPoint> Touches { get; init; } = Array.Empty<TouchPoint>();

    /// <summary>Mouse position, or null when the pointer is outside the window.</summary>
    public Vector2? MousePosition { get; init; }

    public MouseButtons MouseHeld { get; init; }

    public MouseButtons MousePressed { get; init; }

    public MouseButtons MouseReleased { get; init; }

    /// <summary>Wheel movement this frame in notches; positive scrolls up.</summary>
    public float Wheel { get; init; }

    /// <summary>Keys that went down this frame, in the order they were pressed.</summary>
    public IReadOnlyList<KeyCode> KeysDown { get; init; } = Array.Empty<KeyCode>();

    public KeyModifiers Modifiers { get; init; }

    /// <summary>Text typed this frame (already composed by the OS).</summary>
    public string Text { get; init; } = "";

    public bool IsKeyDown(KeyCode key)
    {
        foreach (var k in KeysDown)
        {
            if (k == key)
            {
                return true;
            }
        }

        return false;
    }
}
