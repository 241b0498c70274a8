/*
 * Draws the confirm question as a box on a dimmed layer that covers the screen. BuildContent makes
 * the layer, the box and the two buttons, whose presses go straight to the controller's Keep and
 * Confirm. LayOutContent places the box, and ApplyLabels copies the texts the controller has
 * already looked up, so this class does no localization of its own.
 */
using System.Numerics;
using Kolvane.Core.Layout;
using Kolvane.Game.Screens;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Overlays.Confirm;

/// <summary>A dimmed screen with a box in the middle: the question and two buttons.</summary>
public sealed class ConfirmView(ConfirmOverlayController owner) : ScreenView("ConfirmCanvas", VantCanvasOrder.MenuOverlays + 10)
{
    private VerticalStackPanel? box;

    public Label? Message { get; private set; }

    public Button? KeepButton { get; private set; }

    public Button? ConfirmButton { get; private set; }

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics m)
    {
        // The dim takes every press, so nothing behind the question can be reached.
        var dim = new VantAnchoredPanel { Id = "ConfirmDim", HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Stretch };
        VantUgUiStyles.ApplySolidFill(dim, VantUiStyleProvider.Current.ModalOverlay);
        root.Widgets.Add(dim);
        box = new VerticalStackPanel { Id = "ConfirmPanel" };
        VantUgUiStyles.ApplyPanelBackground(box);
        // The box is a child of the dim, not of the root, so it lies on top of it and its anchors
        // are measured against the dim's full area.
        dim.Widgets.Add(box);
        Message = VantUgUiDialogScaffold.CreateLabel(box, "Message", "", m);
        KeepButton = VantUgUiDialogScaffold.CreateActionButton(box, "KeepButton", "", owner.Keep, m, scope);
        ConfirmButton = VantUgUiDialogScaffold.CreateActionButton(box, "ConfirmButton", "", owner.Confirm, m, scope);
        // Keep has the first focus, so a submit key pressed by reflex keeps the edits instead of
        // discarding them.
        scope.SetFirstFocus(MyraDialogControl.For(KeepButton));
    }

    protected override void LayOutContent(DialogLayoutMetrics m)
    {
        // There is no box to place until BuildContent has run.
        if (box is null)
        {
            return;
        }

        VantUgUiDialogScaffold.ApplyOverlayPanelMetrics(box, m);
        // Anchors are fractions of the dim: 88% of its width and 30% of its height, centred. On
        // 1000 by 800 the box spans 60 to 940 across and 280 to 520 down.
        VantAnchoredPanel.SetAnchors(box, new VantAnchors(new Vector2(0.06f, 0.35f), new Vector2(0.94f, 0.65f), Vector2.Zero, Vector2.Zero));
    }

    /// <summary>
    /// Reads the owner's properties, so the controller has to fill them first; its
    /// ApplyLocalizedLabels does so before calling its base.
    /// </summary>
    public override void ApplyLabels()
    {
        VantPlainText.Set(Message, owner.Message);
        VantUgUiDialogScaffold.SetButtonLabel(KeepButton, owner.KeepLabel);
        VantUgUiDialogScaffold.SetButtonLabel(ConfirmButton, owner.ConfirmLabel);
    }
}
