/*
 * Shows one tutorial page at a time in a fixed set of widgets that ShowPage refills. The presenter
 * owns the pager: buttons and arrow keys call it, it moves the pager and then calls ShowPage with
 * itself, so this view keeps no page number. ApplyLabels covers the texts that belong to no single
 * page, plus the Next label, and LayOutContent sets the sizes.
 */
using Kolvane.Core.FirstRun;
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

namespace Kolvane.Game.Overlays.Tutorial;

/// <summary>The tutorial's widgets: title, page counter, the page's picture and text, Skip and Next.</summary>
public sealed class TutorialView(TutorialOverlayPresenter owner) : ScreenView("TutorialCanvas", PromptOverlay.PromptSortingOrder)
{
    private VerticalStackPanel? column;

    public Label? Title { get; private set; }

    public Label? PageCounter { get; private set; }

    public TutorialPictureWidget? Picture { get; private set; }

    public VantRichTextLabel? Caption { get; private set; }

    public VantRichTextLabel? Text { get; private set; }

    public Button? SkipButton { get; private set; }

    public Button? NextButton { get; private set; }

    public VerticalStackPanel? ButtonRow { get; private set; }

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics m)
    {
        var panel = VantUgUiDialogScaffold.CreatePanelRoot(root, "TutorialPanel");
        var (_, content) = VantUgUiDialogScaffold.CreateScrollArea(panel, m, "TutorialScroll", true, scope);
        column = content;
        Title = VantUgUiDialogScaffold.CreateTitle(content, "Title", "", m);
        PageCounter = VantUgUiDialogScaffold.CreateDimLabel(content, "Page", "", m);
        PageCounter.HorizontalAlignment = HorizontalAlignment.Center;
        Picture = new TutorialPictureWidget { Id = "Picture", HorizontalAlignment = HorizontalAlignment.Stretch };
        content.Widgets.Add(Picture);
        Caption = OverlayParts.CreateText(content, "Caption", m);
        Caption.HorizontalAlignment = HorizontalAlignment.Center;
        Text = OverlayParts.CreateText(content, "Text", m);
        ButtonRow = OverlayParts.CreateButtonRow(content, "Buttons", m);
        SkipButton = OverlayParts.AddRowButton(ButtonRow, "B_Skip", owner.Skip, m, scope);
        NextButton = OverlayParts.AddRowButton(ButtonRow, "B_Next", owner.Next, m, scope);
        // Next has the first focus, so the pages can be walked with the confirm key alone.
        scope.SetFirstFocus(MyraDialogControl.For(NextButton));
        // The right arrow does the same as the Next button, including closing the tutorial when
        // the pager reports the end. Returning true marks the key as used; other keys return
        // false.
        scope.SetDirectionalKeyHandler(key =>
        {
            switch (key)
            {
                case Kolvane.Platform.KeyCode.RightArrow:
                    owner.Next();
                    return true;
                case Kolvane.Platform.KeyCode.LeftArrow:
                    owner.Back();
                    return true;
                default:
                    return false;
            }
        });
    }

    /// <summary>
    /// Runs when the overlay is shown, after a page change and after the labels are refreshed. The
    /// page index addresses Pages and Captions here and the count comes from PageKeys, so a new
    /// page needs an entry in all three; a missing picture or caption would throw.
    /// </summary>
    public void ShowPage(TutorialOverlayPresenter presenter)
    {
        var index = presenter.Pager.Index;
        if (Picture is not null)
        {
            Picture.Cells = TutorialPictures.Pages[index];
            // Without a dispatcher this is null, and the picture then draws with the standard
            // settings.
            Picture.Settings = presenter.Disp?.MyGameSettings;
        }

        // The index starts at zero, so with four pages the first reads "1 / 4".
        VantPlainText.Set(PageCounter, (index + 1) + " / " + TutorialPager.PageKeys.Count);
        OverlayParts.SetText(Caption, "<b>" + TutorialPictures.Captions[index] + "</b>", Metrics.BodyFontSize * 1.2f);
        if (Caption is not null)
        {
            // The test uses the bare caption, because the markup set above contains the bold tags
            // even when the caption is empty. Hiding the label keeps an empty line out of the
            // column.
            Caption.Visible = TutorialPictures.Captions[index].Length > 0;
        }

        OverlayParts.SetText(Text, presenter.PageText, Metrics.BodyFontSize);
        VantUgUiDialogScaffold.SetButtonLabel(NextButton, presenter.NextLabel);
        VantUiRuntime.Current?.RequestRedraw();
    }

    protected override void LayOutContent(DialogLayoutMetrics m)
    {
        VantUgUiDialogScaffold.ApplyDialogMetrics(column, m);
        OverlayParts.LayOutButtons(ButtonRow, m);
        if (Picture is not null)
        {
            // The picture has no content that could give it a height; it fits its cells into
            // whatever bounds it gets, so the height is set here.
            Picture.Height = VantUgUiDialogScaffold.Round(m.HeightLayoutUnits(26));
        }
    }

    /// <summary>
    /// Page text, caption and counter are not set here; the presenter's ApplyLocalizedLabels calls
    /// ShowPage after the base call, which brings them into the new language too.
    /// </summary>
    public override void ApplyLabels()
    {
        VantPlainText.Set(Title, HexLocalization.Get("tutorial.title"));
        VantUgUiDialogScaffold.SetButtonLabel(SkipButton, HexLocalization.Get("tutorial.skip"));
        VantUgUiDialogScaffold.SetButtonLabel(NextButton, owner.NextLabel);
    }
}
