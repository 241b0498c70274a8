/*
 * Puts one legal document on screen and hands the player's actions back to the controller, which
 * owns the document. BuildContent creates the widgets without texts; the controller then calls
 * ShowDocument whenever a document is opened, also when a link replaces the one on show.
 * LayOutContent fits the text area to the window, and ApplyLabels renews the title and button
 * texts.
 */
using Kolvane.Core.Layout;
using Kolvane.Core.Localization;
using Kolvane.Game.Screens;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.RichText;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Overlays.LegalViewer;

/// <summary>The viewer's widgets: the document's title, its text in a scroll area, and two buttons.</summary>
public sealed class LegalViewerView(LegalViewerController owner) : ScreenView("LegalViewerCanvas", SortingOrderValue)
{
    /// <summary>
    /// Ten above the prompts, so a document opened from a prompt covers it. The controller returns
    /// the same value as its default order.
    /// </summary>
    public const int SortingOrderValue = PromptOverlay.PromptSortingOrder + 10;

    private VerticalStackPanel? column;

    public Label? Title { get; private set; }

    public VantRichTextLabel? Body { get; private set; }

    public Button? BrowserButton { get; private set; }

    public Button? CloseButton { get; private set; }

    public VerticalStackPanel? ButtonRow { get; private set; }

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics m)
    {
        var panel = VantUgUiDialogScaffold.CreatePanelRoot(root, "LegalViewerPanel");
        column = new VerticalStackPanel { Id = "Column", HorizontalAlignment = HorizontalAlignment.Stretch };
        panel.Widgets.Add(column);
        Title = VantUgUiDialogScaffold.CreateTitle(column, "Title", "", m);
        Body = VantOverlayWidgets.CreateScrollableBody(column, m, scope);
        // FollowLink may open another document in this same view, so the handler is attached once
        // here and not per document.
        Body.LinkClicked += url => DialogActionGuard.Run("LegalViewer link", () => owner.FollowLink(url));
        ButtonRow = OverlayParts.CreateButtonRow(column, "Buttons", m);
        CloseButton = OverlayParts.AddRowButton(ButtonRow, "B_Close", owner.Close, m, scope);
        BrowserButton = OverlayParts.AddRowButton(ButtonRow, "B_OpenInBrowser", owner.OpenInBrowser, m, scope);
        // The keyboard starts on Close, not on the button that leaves for the browser.
        scope.SetFirstFocus(MyraDialogControl.For(CloseButton));
    }

    public void ShowDocument(string title, string text)
    {
        VantPlainText.Set(Title, title);
        OverlayParts.SetText(Body, text, Metrics.BodyFontSize);
        // Without the reset, a link followed near the end of a long text would open the next
        // document scrolled down.
        VantOverlayWidgets.RefreshScrollableBody(Body, resetToTop: true);
    }

    protected override void LayOutContent(DialogLayoutMetrics m)
    {
        if (column is null)
        {
            return;
        }

        column.Padding = new Myra.Graphics2D.Thickness(
            VantUgUiDialogScaffold.Round(m.PanelPaddingHorizontal), VantUgUiDialogScaffold.Round(m.PanelPaddingTop),
            VantUgUiDialogScaffold.Round(m.PanelPaddingHorizontal), VantUgUiDialogScaffold.Round(m.PanelPaddingBottom));
        column.Spacing = VantUgUiDialogScaffold.Round(m.Spacing);
        // The text takes what the title and the buttons leave.
        var rest = m.HeightLayoutUnits(100) - m.TitleRowHeight - 2 * m.ButtonHeight - 5 * m.Spacing - m.PanelPaddingTop - m.PanelPaddingBottom;
        // Both buttons stand one under the other, hence two button heights. With a full height of
        // 600, a title row and buttons of 40, spacing of 10 and paddings of 20, the text gets 600
        // - 40 - 80 - 50 - 40 = 390.
        VantOverlayWidgets.SetScrollableBodyHeight(Body, rest);
        OverlayParts.LayOutButtons(ButtonRow, m);
        if (Body is not null)
        {
            Body.BaseFontSize = m.BodyFontSize;
        }
    }

    public override void ApplyLabels()
    {
        VantUgUiDialogScaffold.SetButtonLabel(CloseButton, HexLocalization.Get("panel.close"));
        VantUgUiDialogScaffold.SetButtonLabel(BrowserButton, HexLocalization.Get("about.button.open_in_browser"));
        if (BrowserButton is not null)
        {
            // Without a product web site there is no page to open.
            BrowserButton.Visible = Core.Legal.ApplicationSettings.HasProductSite;
        }
        // The title is looked up again from the document type, while the body keeps the text that
        // Open loaded.
        VantPlainText.Set(Title, owner.Title);
    }
}
