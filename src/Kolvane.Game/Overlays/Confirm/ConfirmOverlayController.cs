/*
 * Asks the player a question and runs a stored action only if they choose to go on. Ask stores the
 * message key and the action and shows the view; Confirm takes the action out and runs it, while
 * Keep and Escape drop it. The texts are held here as properties, which ConfirmView copies into
 * its widgets.
 */
using Kolvane.Core.Localization;
using Kolvane.Game.Screens;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;

namespace Kolvane.Game.Overlays.Confirm;

/// <summary>
/// A question before something that cannot be undone: "keep editing" (the first focus and Escape) or go on.
/// </summary>
public sealed class ConfirmOverlayController : ScreenController
{
    private Action? onConfirm;

    public override string ScreenName => "Confirm";

    protected override int DefaultSortingOrder => VantCanvasOrder.MenuOverlays + 10;

    public string MessageKey { get; private set; } = "overlay.confirm_unsaved";

    public string Message { get; private set; } = "";

    public string ConfirmLabel { get; private set; } = "";

    public string KeepLabel { get; private set; } = "";

    public ConfirmView? Panel => View as ConfirmView;

    /// <summary>Asks; <paramref name="confirmed"/> runs only when the player chooses to go on.</summary>
    public void Ask(string messageKey, Action confirmed)
    {
        MessageKey = messageKey;
        onConfirm = confirmed;
        // A question asked while another is open replaces its message and action, so the visible
        // labels must change at once. The earlier action is dropped without being run.
        if (IsShown)
        {
            ApplyLocalizedLabels();
        }

        Show();
    }

    public void Confirm()
    {
        // The field is cleared and the overlay hidden before the action runs. An action that calls
        // Ask itself would otherwise have its new question wiped or hidden again.
        var action = onConfirm;
        onConfirm = null;
        Hide();
        DialogActionGuard.Run("Confirm", action);
    }

    public void Keep()
    {
        onConfirm = null;
        Hide();
    }

    public override void OnCancel() => Keep();

    public override void ApplyLocalizedLabels()
    {
        // Filled before the base call because ConfirmView.ApplyLabels reads these properties and
        // would otherwise copy the previous question's texts.
        Message = HexLocalization.Get(MessageKey);
        ConfirmLabel = HexLocalization.Get("overlay.confirm_discard");
        KeepLabel = HexLocalization.Get("overlay.confirm_keep");
        base.ApplyLocalizedLabels();
    }

    protected override ScreenView CreateView() => new ConfirmView(this);
}
