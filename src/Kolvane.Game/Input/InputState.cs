using System.Globalization;
using System.Numerics;
using Kolvane.Core.Config;
using Kolvane.Platform;

namespace Kolvane.Game.Input;

/// <summary>
/// The gestures of one frame: a click (a short press that stays in place), a drag (a press that moved too far or
/// lasted too long) and a drop (the end of a drag), all of the first touch; and the board key of the frame.
/// Positions are screen pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    public InputState()
    {
    }

    public InputState(object? dispatcher) => Init(dispatcher);

    /// <summary>The scene root that owns this state (kept for diagnostics and callers that need it).</summary>
    public object? MyDispatcherScript { get; private set; }

    public bool down0 { get; private set; }
    public bool low0 { get; private set; }
    public bool up0 { get; private set; }
    public Vector3 pos0 { get; private set; }
    public bool down1 { get; private set; }
    public bool low1 { get; private set; }
    public bool up1 { get; private set; }
    public Vector3 pos1 { get; private set; }
    public bool derClick0 { get; private set; }
    public bool derDrag0 { get; private set; }
    public bool derDrop0 { get; private set; }

    // The second finger is sampled but never interpreted.
    public bool derClick1 => false;
    public bool derDrag1 => false;
    public bool derDrop1 => false;

    public bool wasLow0 { get; private set; }
    public Vector3 lastDownPos0 { get; private set; }
    public DateTime lastDownTs0 { get; private set; } = DateTime.MinValue;
    public Vector3 lastDownPos1 { get; private set; }
    public DateTime lastDownTs1 { get; private set; } = DateTime.MinValue;

    /// <summary>The board key pressed this frame, <see cref="KeyCode.None"/> when there is none.</summary>
    public KeyCode keyDown { get; private set; }

    /// <summary>A click, drag or drop of the first touch, or a key.</summary>
    public bool HasEvent => derClick0 || derDrag0 || derDrop0 || keyDown != KeyCode.None;

    public void Init(object? dispatcher) => MyDispatcherScript = dispatcher;

    public void Update(FrameInput input, DateTime now)
    {
        SampleRaw(input.Touches);
        if (down0)
        {
            lastDownPos0 = pos0;
            lastDownTs0 = now;
            wasLow0 = true;
            derClick0 = false;
            derDrag0 = false;
            derDrop0 = false;
        }
        else if (low0)
        {
            derDrag0 = determineTimeOrDistanceIsOver(lastDownPos0, lastDownTs0, pos0, now);
        }
        else if (wasLow0)
        {
            if (derDrag0)
            {
                derDrop0 = true;
                derClick0 = false;
            }
            else
            {
                var over = determineTimeOrDistanceIsOver(lastDownPos0, lastDownTs0, pos0, now);
                derDrop0 = over;
                derClick0 = !over;
            }

            derDrag0 = false;
            wasLow0 = false;
        }
        else
        {
            derDrop0 = false;
            derClick0 = false;
        }

        // Keys a dialog or a text field used were taken out of the frame before it reached the board.
        keyDown = KeyCode.None;
        foreach (var key in input.KeysDown)
        {
            var board = BoardKeys.ToBoardKey(key, input.Modifiers);
            if (board != KeyCode.None)
            {
                keyDown = board;
                break;
            }
        }
    }

    /// <summary>Both limits are exclusive: exactly 15 pixels or exactly 0.35 seconds is still a click.</summary>
    public static bool determineTimeOrDistanceIsOver(Vector3 lastPos, DateTime lastTs, Vector3 currPos, DateTime currTs)
    {
        if (Math.Abs(lastPos.X - currPos.X) + Math.Abs(lastPos.Y - currPos.Y) > GameSettings.CLICK_DEFINITION_MAX_PIXELS_DIFF_FOR_CLICK)
        {
            return true;
        }

        // Whole milliseconds, so that exactly 0.35 seconds is not pushed over by the float constant.
        return (currTs - lastTs).TotalMilliseconds > GameSettings.ClickDefinitionDefaultMaxMilliseconds;
    }

    public override string ToString()
    {
        var part0 = derClick0 || derDrag0 || derDrop0 ? "EV0:{" + Gestures(derClick0, derDrag0, derDrop0) + " pos:" + VectorText(pos0) + "}" : "";
        var part1 = derClick1 || derDrag1 || derDrop1 ? "EV1:{" + Gestures(derClick1, derDrag1, derDrop1) + " pos:" + VectorText(pos1) + "}" : "";
        var keyPart = keyDown != KeyCode.None ? " key:" + keyDown : "";
        return "{" + part0 + part1 + keyPart + "}";
    }

    private static string Gestures(bool click, bool drag, bool drop) =>
        (click ? " click" : "") + (drag ? " drag" : "") + (drop ? ",drop" : "");

    private static string VectorText(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", v.X, v.Y, v.Z);

    private void SampleRaw(IReadOnlyList<TouchPoint> touches)
    {
        if (touches.Count == 0)
        {
            down0 = low0 = up0 = down1 = low1 = up1 = false;
            pos0 = Vector3.Zero;
            pos1 = Vector3.Zero;
            return;
        }

        (down0, low0, up0, pos0) = Raw(touches[0]);
        if (touches.Count >= 2)
        {
            (down1, low1, up1, pos1) = Raw(touches[1]);
        }
        else
        {
            down1 = low1 = up1 = false;
            pos1 = Vector3.Zero;
        }
    }

    private static (bool Down, bool Low, bool Up, Vector3 Pos) Raw(TouchPoint t) =>
        (t.Phase == TouchPhase.Began,
         t.Phase is TouchPhase.Moved or TouchPhase.Stationary,
         t.Phase is TouchPhase.Ended or TouchPhase.Canceled,
         new Vector3(t.Position.X, t.Position.Y, 0));
}
