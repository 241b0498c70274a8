/*
 * Draws the start-up panel and its one line of status text. BuildContent creates the label,
 * LayOutContent stretches the root, and ApplyTheme restyles those same widgets in place. Text
 * arrives from StartupOverlayController through SetStatus, which drops it while no label exists;
 * the controller therefore keeps its own copy and sends it again in OnShowing.
 */
using System.Numerics;
using Kolvane.Core.Layout;
using Kolvane.Game.Screens;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Styles;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Startup;

/// <summary>The start-up overlay's widgets: the whole window in the panel colour, the status line in its upper part.</summary>
public sealed class StartupOverlayView() : ScreenView(CanvasName, VantCanvasOrder.Startup)
{
    public const string CanvasName = "StartupOverlayCanvas";
    public const string RootName = "StartupOverlayRoot";
    /// <summary>
    /// Size before MobileUiFontScale scales it, which happens when BuildContent makes the label.
    /// </summary>
    private const float StatusBaseFontSize = 22f;

    private Label? statusLabel;

    public Label? Status => statusLabel;

    public void SetStatus(string text)
    {
        // Unchanged text asks for no redraw, so the controller can resend its status freely.
        if (statusLabel is not null && statusLabel.Text != text)
        {
            statusLabel.Text = text;
            VantUiRuntime.Current?.RequestRedraw();
        }
    }

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics metrics)
    {
        VantUgUiStyles.ApplyPanelBackground(root);
        statusLabel = new Label
        {
            Id = "Status",
            Wrap = true,
            Font = UiFonts.Get(MobileUiFontScale.ScaledTmpFontSize(StatusBaseFontSize)),
        };
        statusLabel.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        VantUgUiStyles.ApplyBodyLabel(statusLabel);
        root.Widgets.Add(statusLabel);
        // Anchors are fractions of the root with zero offsets, so the label scales with it: a root
        // 1000 wide gives it 800, from 100 to 900.
        VantAnchoredPanel.SetAnchors(statusLabel, new VantAnchors(new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.3f), Vector2.Zero, Vector2.Zero));
    }

    // The whole window, not the virtual screen: nothing of the board shows beside it in a wide window.
    protected override void LayOutContent(DialogLayoutMetrics metrics)
    {
        if (Root is not null)
        {
            VantAnchoredPanel.SetAnchors(Root, VantAnchors.Stretch);
        }
    }

    public override void ApplyTheme()
    {
        VantUgUiStyles.ApplyPanelBackground(Root);
        VantUgUiStyles.ApplyBodyLabel(statusLabel);
        VantUiRuntime.Current?.RequestRedraw();
    }
}
