using Kolvane.Platform;
using Kolvane.Ui.Hosting;

namespace Kolvane.Ui.Input;

/// <summary>
/// The one way a frame's input goes: the dialog layer takes it first, and what it used never reaches the board in
/// the same frame. <see cref="Route"/> steps the user interface and returns what is left for the scene: keys the
/// hub or a popup used, keys and text while a field has the keyboard, every key of a frame in which a dialog
/// closed, and a press (with its moves and release) that began on a widget are taken out.
/// </summary>
public sealed class VantInputRouter(VantUiRuntime ui)
{
    private bool pointerOwnedByUi;

    public VantUiRuntime Ui { get; } = ui;

    public FrameInput Route(FrameInput raw, double unscaledDeltaSeconds, int windowWidth, int windowHeight)
    {
        var dialogBefore = VantDialogInputHub.HasActiveScope;
        var fieldBefore = Ui.HasTextFocus;
        var pressPoint = PressStart(raw);
        if (pressPoint is { } p)
        {
            // The widgets are where the last drawing put them, which is where the player saw them.
            pointerOwnedByUi = Ui.IsOverUi(p);
        }

        var pointerTaken = pointerOwnedByUi;
        var outcome = Ui.Update(raw, unscaledDeltaSeconds, windowWidth, windowHeight);
        var fieldHadKeys = fieldBefore || Ui.HasTextFocus;
        if (fieldHadKeys && !dialogBefore && raw.IsKeyDown(KeyCode.Escape))
        {
            // Escape in a field on the board (the message line) hands the keys back to the board.
            Ui.ReleaseTextFocus();
        }

        var dialogClosed = dialogBefore && !VantDialogInputHub.HasActiveScope;
        var keysTaken = outcome.KeyConsumed || fieldHadKeys || dialogClosed;
        if (Released(raw))
        {
            pointerOwnedByUi = false;
        }

        if (!keysTaken && !pointerTaken && !outcome.WheelConsumed)
        {
            return raw;
        }

        return raw with
        {
            KeysDown = keysTaken ? Array.Empty<KeyCode>() : raw.KeysDown,
            Text = keysTaken ? "" : raw.Text,
            Touches = pointerTaken ? Array.Empty<TouchPoint>() : raw.Touches,
            MouseHeld = pointerTaken ? MouseButtons.None : raw.MouseHeld,
            MousePressed = pointerTaken ? MouseButtons.None : raw.MousePressed,
            MouseReleased = pointerTaken ? MouseButtons.None : raw.MouseReleased,
            Wheel = outcome.WheelConsumed ? 0 : raw.Wheel,
        };
    }

    private static System.Numerics.Vector2? PressStart(FrameInput input)
    {
        if (input.Touches.Count > 0 && input.Touches[0].Phase == TouchPhase.Began)
        {
            return input.Touches[0].Position;
        }

        return input.MousePressed.HasFlag(MouseButtons.Left) ? input.MousePosition : null;
    }

    private static bool Released(FrameInput input) =>
        input.Touches.Count == 0 && !input.MouseHeld.HasFlag(MouseButtons.Left)
        || input.Touches.Count > 0 && input.Touches[0].Phase is TouchPhase.Ended or TouchPhase.Canceled;
}
