using System.Numerics;
using Kolvane.Platform;

namespace Kolvane.Desktop.Input;

/// <summary>
/// Input that a test scripts: presses and releases at screen points, keys and typed text, each handed out in the
/// frame it is queued for. Screen points have their origin at the top left, as on a window.
/// </summary>
public sealed class ScriptedInputSource : IFrameInputSource
{
    private readonly Queue<FrameInput> frames = new();
    private Vector2? pointer;

    public int Pending => frames.Count;

    /// <summary>A press in one frame and a release in the next, at one point.</summary>
    public void Click(float x, float y, int screenHeight)
    {
        var p = new Vector2(x, screenHeight - y);
        pointer = p;
        frames.Enqueue(new FrameInput { Touches = [new TouchPoint(0, TouchPhase.Began, p)], MousePosition = p, MouseHeld = MouseButtons.Left, MousePressed = MouseButtons.Left });
        frames.Enqueue(new FrameInput { Touches = [new TouchPoint(0, TouchPhase.Ended, p)], MousePosition = p, MouseReleased = MouseButtons.Left });
    }

    /// <summary>The pointer moves to a point (no button), for one frame; it stays there after.</summary>
    public void MoveTo(float x, float y, int screenHeight)
    {
        pointer = new Vector2(x, screenHeight - y);
        frames.Enqueue(new FrameInput { MousePosition = pointer });
    }

    /// <summary>The pointer leaves the window.</summary>
    public void Leave()
    {
        pointer = null;
        frames.Enqueue(new FrameInput());
    }

    public void Key(KeyCode key, KeyModifiers modifiers = KeyModifiers.None) =>
        frames.Enqueue(new FrameInput { KeysDown = [key], Modifiers = modifiers, MousePosition = pointer });

    public void Type(string text) => frames.Enqueue(new FrameInput { Text = text, MousePosition = pointer });

    public void Wheel(float notches) => frames.Enqueue(new FrameInput { Wheel = notches, MousePosition = pointer });

    public void Idle(int frameCount = 1)
    {
        for (var i = 0; i < frameCount; i++)
        {
            frames.Enqueue(new FrameInput { MousePosition = pointer });
        }
    }

    public FrameInput Capture(int screenHeight)
    {
        if (frames.Count > 0)
        {
            return frames.Dequeue();
        }

        // A quiet frame: the same input object while the pointer rests, as the window's own source does.
        if (idle is null || idle.MousePosition != pointer)
        {
            idle = new FrameInput { MousePosition = pointer };
        }

        return idle;
    }

    private FrameInput? idle;
}
