/*
 * Builds the about box from the pieces that AboutBody.Parts() gives and keeps its texts up to
 * date. BuildContent makes one paragraph or one link control per piece, still without its text.
 * ShowParts later writes texts and addresses into those controls by position, and LayOutContent
 * calls it with the pieces read again. A press on a link goes through Follow to the owner,
 * together with a callback that gives the focus back to that link.
 */
using Kolvane.Core.Layout;
using Kolvane.Core.Legal;
using Kolvane.Core.Localization;
using Kolvane.Game.Screens;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.RichText;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Overlays.About;

/// <summary>
/// The about box's widgets: a title, a scroll area with the text's paragraphs and its links as focusable
/// controls (built once, in the order of the pieces), and Close.
/// </summary>
public sealed class AboutView(AboutOverlay owner) : ScreenView("AboutCanvas", PromptOverlay.PromptSortingOrder)
{
    private readonly List<VantRichTextLabel> paragraphs = new();
    private readonly List<Button> links = new();
    /// <summary>
    /// Runs parallel to links: entry i is the address behind links[i]. BuildContent adds to both
    /// lists together, and Follow relies on the equal positions.
    /// </summary>
    private readonly List<string> linkUrls = new();
    private VerticalStackPanel? column;
    private VantDialogInputScope? scope;

    public Label? Title { get; private set; }

    public ScrollViewer? Scroll { get; private set; }

    public IReadOnlyList<VantRichTextLabel> Paragraphs => paragraphs;

    public IReadOnlyList<Button> Links => links;

    public Button? CloseButton { get; private set; }

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics m)
    {
        this.scope = scope;
        var panel = VantUgUiDialogScaffold.CreatePanelRoot(root, "AboutPanel");
        var (scroll, content) = VantUgUiDialogScaffold.CreateScrollArea(panel, m, "AboutScroll", true, scope);
        Scroll = scroll;
        column = content;
        Title = VantUgUiDialogScaffold.CreateTitle(content, "Title", "", m);
        foreach (var part in AboutBody.Parts())
        {
            if (part.IsLink)
            {
                // Taken before the button is added, so it equals the button's position, and kept
                // in a local so that each handler holds its own number: 0 for the first link, 1
                // for the second.
                var index = links.Count;
                links.Add(OverlayParts.CreateLink(content, "L_About" + index, () => Follow(index), m, scope));
                linkUrls.Add(part.Url!);
            }
            else
            {
                var text = OverlayParts.CreateText(content, "P_About" + paragraphs.Count, m);
                // A link inside a paragraph brings its own address and, unlike Follow, passes no
                // callback for the focus.
                text.LinkClicked += url => DialogActionGuard.Run("About link", () => owner.FollowLink(url));
                paragraphs.Add(text);
            }
        }

        CloseButton = VantUgUiDialogScaffold.CreateActionButton(content, "B_Close", "", owner.Hide, m, scope);
        scope.SetFirstFocus(MyraDialogControl.For(CloseButton));
    }

    public void ShowParts(IReadOnlyList<AboutPart> parts)
    {
        // Paragraphs and links are counted apart, as they sit in separate lists: text, link, text
        // fills paragraphs[0], links[0], paragraphs[1]. Pieces beyond the built controls are
        // skipped, and controls beyond the pieces keep what they showed.
        int p = 0, l = 0;
        foreach (var part in parts)
        {
            if (part.IsLink && l < links.Count)
            {
                // The address changes with the label, since the button's handler holds only an
                // index and Follow looks the address up at the press.
                linkUrls[l] = part.Url!;
                OverlayParts.SetLinkLabel(links[l++], part.Label!, Metrics.BodyFontSize);
            }
            else if (!part.IsLink && p < paragraphs.Count)
            {
                OverlayParts.SetText(paragraphs[p++], part.Markup!, Metrics.BodyFontSize);
            }
        }

        VantUiRuntime.Current?.RequestRedraw();
    }

    public void ScrollToTop()
    {
        Scroll?.ResetScroll();
        VantUiRuntime.Current?.RequestRedraw();
    }

    private void Follow(int index)
    {
        var link = links[index];
        owner.FollowLink(linkUrls[index], () =>
        {
            if (scope is not null)
            {
                // FocusFirst goes to the scope's first focus, so the link takes that place for a
                // moment and Close gets it back afterwards.
                scope.SetFirstFocus(MyraDialogControl.For(link));
                scope.FocusFirst();
                scope.SetFirstFocus(MyraDialogControl.For(CloseButton!));
            }
        });
    }

    protected override void LayOutContent(DialogLayoutMetrics m)
    {
        VantUgUiDialogScaffold.ApplyDialogMetrics(column, m);
        if (CloseButton is not null)
        {
            CloseButton.Height = VantUgUiDialogScaffold.Round(m.ButtonHeight);
        }

        VantOverlayWidgets.RefreshOverlayButtonLabels(CloseButton, m);
        // Each text is set together with its font size, so a new layout has to write the pieces
        // again.
        ShowParts(AboutBody.Parts());
    }

    /// <summary>
    /// Sets only the title and Close; the texts of paragraphs and links come through ShowParts.
    /// </summary>
    public override void ApplyLabels()
    {
        VantPlainText.Set(Title, HexLocalization.Get("about.title"));
        VantUgUiDialogScaffold.SetButtonLabel(CloseButton, HexLocalization.Get("panel.close"));
    }
}
