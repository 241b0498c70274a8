/*
 * Builds and updates the widgets behind the start-up flow: a canvas holding a stretched panel,
 * with a wrapped status label inside it. BuildView must run before the other two methods have any
 * effect, since they skip null widgets. The flow's own state, such as statusText and overlayShown,
 * is kept in the class's other half, which pushes each change here.
 */
using System.Numerics;
using Kolvane.Core.Layout;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Styles;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Startup;

/// <summary>The start-up overlay: a full-screen panel over the board with one line of status text.</summary>
public sealed partial class StartupFlowController
{
    public const string CanvasName = "StartupOverlayCanvas";
    public const string OverlayRootName = "StartupOverlayRoot";
    private const float StatusBaseFontSize = 22f;

    private VantOverlayCanvas? overlayCanvas;
    private VantAnchoredPanel? overlayRoot;
    private Label? statusLabel;

    /// <summary>The panel the start-up overlays are built on (none without a user interface).</summary>
    public VantAnchoredPanel? OverlayRoot => overlayRoot;

    partial void BuildView()
    {
        // Without a UI runtime the three widget fields stay null; the flow still runs, only with
        // nothing of this view drawn.
        if (VantUiRuntime.Current is not { } runtime)
        {
            return;
        }

        overlayCanvas = runtime.EnsureOverlayCanvas(CanvasName, VantCanvasOrder.Startup);
        overlayRoot = new VantAnchoredPanel { Id = OverlayRootName };
        VantUgUiStyles.ApplyPanelBackground(overlayRoot);
        overlayCanvas.Widgets.Add(overlayRoot);
        VantAnchoredPanel.SetAnchors(overlayRoot, VantAnchors.Stretch);

        statusLabel = new Label
        {
            Id = "Status",
            Wrap = true,
            Font = UiFonts.Get(MobileUiFontScale.ScaledTmpFontSize(StatusBaseFontSize)),
        };
        statusLabel.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        VantUgUiStyles.ApplyBodyLabel(statusLabel);
        overlayRoot.Widgets.Add(statusLabel);
        // Zero offsets leave the size to the anchors alone: 80% of the panel's width, in a band
        // from 20% to 30% of its height, measured upwards.
        VantAnchoredPanel.SetAnchors(statusLabel, new VantAnchors(new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.3f), Vector2.Zero, Vector2.Zero));
    }

    partial void ShowOverlayView(bool shown)
    {
        if (overlayCanvas is not null)
        {
            // Hiding the canvas hides panel and label together, and keeps them for the next
            // showing.
            overlayCanvas.Visible = shown;
            VantUiRuntime.Current?.RequestRedraw();
        }
    }

    partial void ApplyStatusView()
    {
        if (statusLabel is not null)
        {
            // SetStatus stores statusText before calling this, so the label copies the new value;
            // an empty string blanks the line.
            statusLabel.Text = statusText;
            VantUiRuntime.Current?.RequestRedraw();
        }
    }
}
