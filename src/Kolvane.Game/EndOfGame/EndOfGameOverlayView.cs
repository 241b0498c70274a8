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

/// <summary>
/// The overlay's widgets: an opaque panel that covers the keypad whole (so no key shows through or sticks out)
/// with the "solved" title and two action buttons, centred in it; laid out again for every window size.
/// </summary>
public sealed class EndOfGameOverlayView(EndOfGameOverlayController owner) : ScreenView(CanvasName, VantCanvasOrder.EndOfGame)
{
    public const string CanvasName = "EndOfGameOverlayCanvas";

    public Button? SaveSolutionButton { get; private set; }

    public Button? NewGameButton { get; private set; }

    public VerticalStackPanel? BottomBar { get; private set; }

    public Label? Title { get; private set; }

    public Label? SolveTime { get; private set; }

    private const float TitleScale = 1.5f;

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics metrics)
    {
        BottomBar = new VerticalStackPanel { Id = "BottomBar", HorizontalAlignment = HorizontalAlignment.Stretch };
        // Opaque: the keypad under it must not show through.
        VantUgUiStyles.ApplySolidFill(BottomBar, VantUiStyleProvider.Current.PanelBackground);
        root.Widgets.Add(BottomBar);
        Title = VantUgUiDialogScaffold.CreateTitle(BottomBar, "Title", "", metrics);
        // Its own height only: the panel centres title and buttons as one block.
        Kolvane.Ui.Widgets.VantLayoutElement.Ensure(Title).FlexibleHeight = false;
        SolveTime = VantUgUiDialogScaffold.CreateLabel(BottomBar, "SolveTime", "", metrics);
        SolveTime.HorizontalAlignment = HorizontalAlignment.Center;
        SolveTime.Wrap = true;
        Kolvane.Ui.Widgets.VantLayoutElement.Ensure(SolveTime).FlexibleHeight = false;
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
        if (Title is not null)
        {
            VantPlainText.Set(Title, owner.SolvedTitle);
        }

        if (SolveTime is not null)
        {
            VantPlainText.Set(SolveTime, owner.SolveTimeText);
            SolveTime.Visible = owner.SolveTimeText.Length > 0;
        }

        VantUgUiDialogScaffold.SetButtonLabel(SaveSolutionButton, owner.SaveSolutionLabel);
        VantUgUiDialogScaffold.SetButtonLabel(NewGameButton, owner.NewGameLabel);
    }

    protected override void LayOutContent(DialogLayoutMetrics m)
    {
        if (BottomBar is null)
        {
            return;
        }

        var spacing = VantUgUiDialogScaffold.Round(m.Spacing);
        // The title says it loud: half as large again as a dialog's title.
        var titleRow = m.TitleRowHeight;
        if (Title is not null)
        {
            Title.Font = Kolvane.Ui.Fonts.UiFonts.Get(m.TitleFontSize * TitleScale, Kolvane.Ui.Fonts.UiFontStyle.Bold);
            Title.MinHeight = VantUgUiDialogScaffold.Round(titleRow);
        }

        var content = titleRow + 2 * m.ButtonHeight + 2 * spacing;
        if (SolveTime is { Visible: true })
        {
            content += m.BodyFontSize * 1.4f + spacing;
        }
        var w = Math.Max(VantUiRuntimeScreen.WindowWidth, 1);
        var h = Math.Max(VantUiRuntimeScreen.WindowHeight, 1);
        var scale = Math.Max(VantUiRuntimeScreen.CanvasScale, 0.0001f);
        if (Root is not null && owner.CoverArea() is { } a)
        {
            // Over the whole window, the panel on the keypad's area and a few pixels beyond it on every side (the
            // canvas places widgets in whole canvas units, which are up to two window pixels at small sizes).
            const float bleed = 3f;
            VantAnchoredPanel.SetAnchors(Root, VantAnchors.Stretch);
            VantAnchoredPanel.SetAnchors(BottomBar, new VantAnchors(
                // Within the window: a widget wider than its parent is cut to it, which would shift its far edge.
                new Vector2(Math.Max(0, (a.Left - bleed) / w), Math.Max(0, (a.Bottom - bleed) / h)),
                new Vector2(Math.Min(1, (a.Right + bleed) / w), Math.Min(1, (a.Top + bleed) / h)),
                Vector2.Zero,
                Vector2.Zero));
            var panelHeight = (a.Top - a.Bottom + 2 * bleed) / scale;
            var side = VantUgUiDialogScaffold.Round(Math.Max(m.PanelPaddingHorizontal, spacing));
            var top = VantUgUiDialogScaffold.Round(Math.Max((panelHeight - content) / 2, spacing));
            BottomBar.Padding = new Myra.Graphics2D.Thickness(side, top, side, 0);
        }
        else
        {
            // No board to cover (the overlay alone in a test): a bar along the bottom of the virtual screen.
            VantAnchoredPanel.SetAnchors(BottomBar, new VantAnchors(
                Vector2.Zero,
                new Vector2(1, 0),
                new Vector2(m.PanelPaddingHorizontal, m.PanelPaddingBottom),
                new Vector2(-m.PanelPaddingHorizontal, m.PanelPaddingBottom + content + spacing)));
            BottomBar.Padding = new Myra.Graphics2D.Thickness(spacing, spacing, spacing, 0);
        }

        BottomBar.Spacing = spacing;
        VantOverlayWidgets.RefreshOverlayButtonLabels(BottomBar, m);
    }
}
