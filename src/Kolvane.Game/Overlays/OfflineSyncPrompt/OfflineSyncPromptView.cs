/*
 * Lays out the question about offline changes and passes Yes and No to the presenter, which runs
 * the upload or the download. Question and buttons share one scroll area, so a small window can
 * still reach them. The presenter calls SetBusy around its coroutine and again when the prompt is
 * shown, which keeps the buttons in step with its own busy flag.
 */
using Kolvane.Core.Layout;
using Kolvane.Core.Localization;
using Kolvane.Game.Screens;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.RichText;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Overlays.OfflineSyncPrompt;

/// <summary>The prompt's widgets: its question, Yes (focused first) and No.</summary>
public sealed class OfflineSyncPromptView(OfflineSyncPromptPresenter owner) : ScreenView("OfflineSyncPromptCanvas", PromptOverlay.PromptSortingOrder)
{
    private VerticalStackPanel? column;

    public VantRichTextLabel? Body { get; private set; }

    public Button? YesButton { get; private set; }

    public Button? NoButton { get; private set; }

    public VerticalStackPanel? ButtonRow { get; private set; }

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics m)
    {
        var panel = VantUgUiDialogScaffold.CreatePanelRoot(root, "OfflineSyncPanel");
        var (_, content) = VantUgUiDialogScaffold.CreateScrollArea(panel, m, "OfflineSyncScroll", true, scope);
        column = content;
        Body = OverlayParts.CreateText(content, "Body", m);
        ButtonRow = OverlayParts.CreateButtonRow(content, "Buttons", m);
        YesButton = OverlayParts.AddRowButton(ButtonRow, "B_Yes", owner.Yes, m, scope);
        NoButton = OverlayParts.AddRowButton(ButtonRow, "B_No", owner.No, m, scope);
        // Yes takes the first focus; No is the choice that can discard the offline copy, so it has
        // to be picked on purpose.
        scope.SetFirstFocus(MyraDialogControl.For(YesButton));
    }

    /// <summary>
    /// Before BuildContent has run there are no buttons and the call does nothing; the presenter
    /// repeats it in OnShowing, so the state is not lost. The presenter's handlers check busy
    /// themselves, and disabling the buttons makes that visible.
    /// </summary>
    public void SetBusy(bool busy)
    {
        if (YesButton is not null && NoButton is not null)
        {
            YesButton.Enabled = !busy;
            NoButton.Enabled = !busy;
            VantUiRuntime.Current?.RequestRedraw();
        }
    }

    protected override void LayOutContent(DialogLayoutMetrics m)
    {
        // The column is the scroll area's content, not the panel, so the metrics apply to what
        // scrolls.
        VantUgUiDialogScaffold.ApplyDialogMetrics(column, m);
        OverlayParts.LayOutButtons(ButtonRow, m);
    }

    public override void ApplyLabels()
    {
        OverlayParts.SetText(Body, HexLocalization.Get("offline_sync.prompt"), Metrics.BodyFontSize);
        VantUgUiDialogScaffold.SetButtonLabel(YesButton, HexLocalization.Get("offline_sync.yes"));
        VantUgUiDialogScaffold.SetButtonLabel(NoButton, HexLocalization.Get("offline_sync.no"));
    }
}
