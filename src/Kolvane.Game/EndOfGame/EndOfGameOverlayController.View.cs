/*
 * Builds the win overlay's Myra widgets and keeps their visibility, labels and geometry up to
 * date. BuildView creates the canvas, the anchored content root and the bar with its two buttons,
 * and stores them in fields that the other partial methods work on. It has to run first: without
 * those widgets ShowView and LayOutViewCore return at once. Clicks go to the controller's
 * ClickSaveSolution and ClickNewGame, while the label texts and the enabled state of the save
 * button are read from its properties.
 */
using System.Numerics;
using Kolvane.Core.Config;
using Kolvane.Core.Layout;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.EndOfGame;

/// <summary>The overlay's widgets: a bar along the bottom of the virtual screen with two action buttons.</summary>
public sealed partial class EndOfGameOverlayController
{
    public const string CanvasName = "EndOfGameOverlayCanvas";

    private VantOverlayCanvas? overlayCanvas;
    private VantAnchoredPanel? contentRoot;
    private VerticalStackPanel? bottomBar;
    private Button? saveSolutionButton;
    private Button? newGameButton;
    private DialogLayoutMetrics dialogMetrics;
    private VantDialogInputScope? inputScope;

    public Button? SaveSolutionButton => saveSolutionButton;

    public Button? NewGameButton => newGameButton;

    public Widget? BottomBar => bottomBar;

    public VantDialogInputScope? InputScope => inputScope;

    /// <summary>
    /// Feeds both the dialog metrics and the horizontal bounds, so sizes and width follow the same
    /// ratio.
    /// </summary>
    private static float Ratio => GameSettings.Standard().MinimalYXRatioPercent;

    partial void BuildView()
    {
        // Without a UI runtime the widget fields stay null, which the later methods check for.
        if (VantUiRuntime.Current is not { } runtime)
        {
            return;
        }

        overlayCanvas = VantUgUiDialogScaffold.EnsureOverlayCanvas(runtime, CanvasName, VantCanvasOrder.EndOfGame);
        var anchorRoot = new VantAnchoredPanel { Id = "EndOfGameAnchors", HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Stretch };
        overlayCanvas.Widgets.Add(anchorRoot);
        contentRoot = new VantAnchoredPanel { Id = ContentRootName };
        anchorRoot.Widgets.Add(contentRoot);
        inputScope = MyraPanelRoot.ScopeOf(contentRoot);
        // The back key must not close it: the player chooses one of the two buttons.
        inputScope.SetCancelAction(() => { });

        // The buttons need metrics when they are created; LayOutViewCore computes them afresh on
        // each layout.
        dialogMetrics = DialogLayoutMetrics.Compute(Ratio);
        bottomBar = new VerticalStackPanel { Id = "BottomBar", HorizontalAlignment = HorizontalAlignment.Stretch };
        VantUgUiStyles.ApplySolidFill(bottomBar, VantUiStyleProvider.Current.PanelBackgroundSemiTransparent);
        contentRoot.Widgets.Add(bottomBar);
        // Created with an empty text; RefreshViewLabels fills it in.
        saveSolutionButton = VantUgUiDialogScaffold.CreateActionButton(bottomBar, "SaveSolution", "", ClickSaveSolution, dialogMetrics, inputScope);
        newGameButton = VantUgUiDialogScaffold.CreateActionButton(bottomBar, "NewGame", "", ClickNewGame, dialogMetrics, inputScope);
        inputScope.SetFirstFocus(MyraDialogControl.For(saveSolutionButton));
        // Stays hidden until ShowView(true), which also activates the input scope.
        overlayCanvas.Visible = false;
    }

    partial void ShowView(bool shown)
    {
        if (overlayCanvas is null || inputScope is null)
        {
            return;
        }

        // Copied on every call, so a change of SaveSolutionEnabled reaches the button at the next
        // ShowView.
        if (saveSolutionButton is not null)
        {
            saveSolutionButton.Enabled = SaveSolutionEnabled;
        }

        overlayCanvas.Visible = shown;
        if (shown)
        {
            inputScope.Activate();
        }
        else
        {
            inputScope.Deactivate();
        }
    }

    partial void RefreshViewLabels()
    {
        VantUgUiDialogScaffold.SetButtonLabel(saveSolutionButton, SaveSolutionLabel);
        VantUgUiDialogScaffold.SetButtonLabel(newGameButton, NewGameLabel);
    }

    partial void LayOutViewCore()
    {
        if (contentRoot is null || bottomBar is null)
        {
            return;
        }

        dialogMetrics = DialogLayoutMetrics.Compute(Ratio);
        VirtualScreenUiLayout.ApplyHorizontalBounds(contentRoot, 0, 1, Ratio);
        var m = dialogMetrics;
        // Two buttons and three spacings: above, between and below them. With a button height of
        // 100 and a spacing of 10 this gives 230.
        var height = 2 * m.ButtonHeight + 3 * m.Spacing;
        // Both anchors lie on the bottom edge, so the offsets alone set the height: (padding +
        // height) - padding.
        VantAnchoredPanel.SetAnchors(bottomBar, new VantAnchors(
            Vector2.Zero,
            new Vector2(1, 0),
            new Vector2(m.PanelPaddingHorizontal, m.PanelPaddingBottom),
            new Vector2(-m.PanelPaddingHorizontal, m.PanelPaddingBottom + height)));
        var spacing = VantUgUiDialogScaffold.Round(m.Spacing);
        bottomBar.Spacing = spacing;
        // No bottom padding: the third spacing counted in the height is left over below the last
        // button.
        bottomBar.Padding = new Myra.Graphics2D.Thickness(spacing, spacing, spacing, 0);
        VantOverlayWidgets.RefreshOverlayButtonLabels(bottomBar, m);
    }
}
