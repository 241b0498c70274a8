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

namespace Kolvane.Game.EndOfGame;

/// <summary>The overlay's widgets: a bar along the bottom of the virtual screen with two action buttons.</summary>
public sealed class EndOfGameOverlayView(EndOfGameOverlayController owner) : ScreenView(CanvasName, VantCanvasOrder.EndOfGame)
{
    public const string CanvasName = "EndOfGameOverlayCanvas";

    public Button? SaveSolutionButton { get; private set; }

    public Button? NewGameButton { get; private set; }

    public VerticalStackPanel? BottomBar { get; private set; }

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics metrics)
    {
        BottomBar = new VerticalStackPanel { Id = "BottomBar", HorizontalAlignment = HorizontalAlignment.Stretch };
        VantUgUiStyles.ApplySolidFill(BottomBar, VantUiStyleProvider.Current.PanelBackgroundSemiTransparent);
        root.Widgets.Add(BottomBar);
        SaveSolutionButton = VantUgUiDialogScaffold.CreateActionButton(BottomBar, "SaveSolution", "", owner.ClickSaveSolution, metrics, scope);
        NewGameButton = VantUgUiDialogScaffold.CreateActionButton(BottomBar, "NewGame", "", owner.ClickNewGame, metrics, scope);
        scope.SetFirstFocus(MyraDialogControl.For(SaveSolutionButton));
    }

    public void SetSaveEnabled(bool enabled)
    {
        if (SaveSolutionButton is not null)
        {
            SaveSolutionButton.Enabled = enabled;
        }
    }

    public override void ApplyLabels()
    {
        VantUgUiDialogScaffold.SetButtonLabel(SaveSolutionButton, owner.SaveSolutionLabel);
        VantUgUiDialogScaffold.SetButtonLabel(NewGameButton, owner.NewGameLabel);
    }

    protected override void LayOutContent(DialogLayoutMetrics m)
    {
        if (BottomBar is null)
        {
            return;
        }

        var height = 2 * m.ButtonHeight + 3 * m.Spacing;
        VantAnchoredPanel.SetAnchors(BottomBar, new VantAnchors(
            Vector2.Zero,
            new Vector2(1, 0),
            new Vector2(m.PanelPaddingHorizontal, m.PanelPaddingBottom),
            new Vector2(-m.PanelPaddingHorizontal, m.PanelPaddingBottom + height)));
        var spacing = VantUgUiDialogScaffold.Round(m.Spacing);
        BottomBar.Spacing = spacing;
        BottomBar.Padding = new Myra.Graphics2D.Thickness(spacing, spacing, spacing, 0);
        VantOverlayWidgets.RefreshOverlayButtonLabels(BottomBar, m);
    }
}
