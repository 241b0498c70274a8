/*
 * Builds, sizes, colours and opens or closes a modal yes/no box. Build creates the widgets once
 * under the panel's root, and until then the widget properties are null and the other methods skip
 * what is missing. Show measures the given question, reveals the overlay and hands the keys to its
 * scope; Hide undoes the last two. The answers go straight to the owner's ConfirmNo and
 * ConfirmYes, so nothing here closes the box by itself. LayOut and ApplyTheme can run again on the
 * same widgets when the metrics or the palette change.
 */
using System.Numerics;
using Kolvane.Core.Layout;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Screens.GamesPanel;

/// <summary>
/// The yes/no question over the whole panel: a tint and a box that grows with its text up to the panel's size,
/// with the text wrapped (long names and paths too) and "No" before "Yes". It has a scope of its own, so Escape
/// answers no and the panel below takes no keys meanwhile.
/// </summary>
public sealed class GamesPanelConfirm(UserGamesTreePanelController owner, Func<Widget?> panelRoot)
{
    private const float ConfirmMinWidth = 600f;
    /// <summary>
    /// Used both as the box's padding and in the width sums of LayOut, so the two stay in step: a
    /// box 600 wide leaves 552 for the text.
    /// </summary>
    private const int ConfirmPadX = 24;
    private const int ConfirmPadY = 20;
    private const int ConfirmSpacing = 16;

    public VantAnchoredPanel? ConfirmOverlay { get; private set; }
    public VerticalStackPanel? ConfirmBox { get; private set; }
    public Label? ConfirmBody { get; private set; }
    public Button? ConfirmNoButton { get; private set; }
    public Button? ConfirmYesButton { get; private set; }
    public VantDialogInputScope? ConfirmScope { get; private set; }

    /// <summary>
    /// False before Build as well, since there is no overlay yet.
    /// </summary>
    public bool IsConfirmVisible => ConfirmOverlay is { Visible: true };

    public void Show(string text, DialogLayoutMetrics metrics)
    {
        if (ConfirmOverlay is null || ConfirmBody is null)
        {
            return;
        }

        // Sized from the text passed in, while the overlay is still hidden, so the box doesn't
        // appear with the previous question's size.
        LayOut(metrics, text);
        ConfirmOverlay.Visible = true;
        ConfirmScope?.Activate();
        if (ConfirmNoButton is not null)
        {
            // Selects No on each opening, whichever button was selected when the box last closed.
            VantDialogInputHub.Selection.Select(MyraDialogControl.For(ConfirmNoButton));
        }

        Kolvane.Ui.Hosting.VantUiRuntime.Current?.RequestRedraw();
    }

    /// <summary>
    /// Only closes the box: neither answer is run from here.
    /// </summary>
    public void Hide()
    {
        if (ConfirmOverlay is null)
        {
            return;
        }

        ConfirmScope?.Deactivate();
        ConfirmOverlay.Visible = false;
    }

    public void Build(VantAnchoredPanel root, DialogLayoutMetrics m)
    {
        ConfirmOverlay = new VantAnchoredPanel { Id = "ConfirmOverlay", Visible = false };
        VantAnchoredPanel.SetAnchors(ConfirmOverlay, VantAnchors.Stretch);
        root.Widgets.Add(ConfirmOverlay);
        ConfirmScope = MyraPanelRoot.ScopeOf(ConfirmOverlay);
        // The cancel action is the same handler as the No button's, so both ways of declining end
        // alike.
        ConfirmScope.SetCancelAction(owner.ConfirmNo);

        ConfirmBox = new VerticalStackPanel
        {
            Id = "ConfirmBox",
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Padding = new Thickness(ConfirmPadX, ConfirmPadY),
            Spacing = ConfirmSpacing,
            BorderThickness = new Thickness(2),
        };
        ConfirmOverlay.Widgets.Add(ConfirmBox);
        ConfirmBody = new Label { Id = "ConfirmBody", Wrap = true, HorizontalAlignment = HorizontalAlignment.Stretch, Font = UiFonts.Get(m.BodyFontSize) };
        VantLayoutElement.Ensure(ConfirmBody).FlexibleHeight = true;
        ConfirmBox.Widgets.Add(ConfirmBody);
        var buttons = new HorizontalStackPanel { Id = "ConfirmButtons", HorizontalAlignment = HorizontalAlignment.Right, Spacing = ConfirmSpacing };
        ConfirmBox.Widgets.Add(buttons);
        ConfirmNoButton = VantUgUiDialogScaffold.CreateActionButton(buttons, "B_ConfirmNo", "", owner.ConfirmNo, m, ConfirmScope);
        ConfirmYesButton = VantUgUiDialogScaffold.CreateActionButton(buttons, "B_ConfirmYes", "", owner.ConfirmYes, m, ConfirmScope);
        ConfirmScope.SetFirstFocus(MyraDialogControl.For(ConfirmNoButton));
        // Comes last because it colours only widgets that already exist.
        ApplyTheme();
    }

    public void ApplyTheme()
    {
        var p = VantUiStyleProvider.Current;
        if (ConfirmOverlay is not null)
        {
            ConfirmOverlay.Background = VantUgUiStyles.Brush(p.ModalOverlay);
        }

        if (ConfirmBox is not null)
        {
            ConfirmBox.Background = VantUgUiStyles.Brush(p.PanelBackground);
            ConfirmBox.Border = VantUgUiStyles.Brush(p.FieldBorder);
        }

        VantUgUiStyles.ApplyBodyLabel(ConfirmBody);
    }

    /// <summary>
    /// For a new layout while the question stands: the text is taken again from the owner, as no
    /// copy is kept here.
    /// </summary>
    public void LayOut(DialogLayoutMetrics m) => LayOut(m, owner.ConfirmText);

    /// <summary>
    /// At least 600 wide, wider (up to the panel) for a long text, which is wrapped to fit; as high as its text
    /// needs, up to the panel. A box of one fixed size cut long names and paths off.
    /// </summary>
    private void LayOut(DialogLayoutMetrics m, string text)
    {
        if (ConfirmBox is null || ConfirmBody is null)
        {
            return;
        }

        var root = panelRoot();
        // A root that is missing or not laid out yet has no usable size, so the virtual screen's
        // size stands in.
        var panelWidth = root?.ActualBounds.Width is > 0 and var w ? w : m.VirtualScreenWidth;
        var panelHeight = root?.ActualBounds.Height is > 0 and var h ? h : m.VirtualScreenHeight;
        var font = UiFonts.Get(m.BodyFontSize);
        ConfirmBody.Font = font;
        // Never below 600, which keeps the lower bound of the clamp from passing the upper one,
        // where Math.Clamp would throw.
        var maxWidth = Math.Max(ConfirmMinWidth, panelWidth - 2 * m.PanelPaddingHorizontal);
        var wanted = font.MeasureString(text).X + 2 * ConfirmPadX;
        // With a panel 1000 wide and a side padding of 40 the limit is 920: a text of 700 gives
        // 748, one of 2000 gives 920 and wraps at 872.
        var width = Math.Clamp(wanted, Math.Min(ConfirmMinWidth, maxWidth), maxWidth);
        ConfirmBox.Width = VantUgUiDialogScaffold.Round(width);
        // A cap only: a short question keeps the height its content needs.
        ConfirmBox.MaxHeight = VantUgUiDialogScaffold.Round(panelHeight - 2 * m.PanelPaddingTop);
        // Needs the final width, because words are broken to the room left between the side
        // paddings.
        VantPlainText.Set(ConfirmBody, TextWrapping.BreakLongWords(text, font, width - 2 * ConfirmPadX));
        foreach (var b in new[] { ConfirmNoButton, ConfirmYesButton })
        {
            if (b is not null)
            {
                // A third of the inner width less the gap: a box 748 wide gives buttons of 228.
                b.Width = VantUgUiDialogScaffold.Round(Math.Max(160f, (width - 2 * ConfirmPadX - ConfirmSpacing) / 3f));
                b.Height = VantUgUiDialogScaffold.Round(m.ButtonHeight);
            }
        }
    }
}
