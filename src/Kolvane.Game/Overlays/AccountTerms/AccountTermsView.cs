/*
 * Shows the account terms and hands the player's input to the overlay, which keeps the state.
 * BuildContent makes the controls and ApplyLabels gives them their texts in the current language.
 * The overlay calls ShowState at a showing, and SetBusy when its request starts and ends. The
 * newsletter choice lives in the overlay: the toggle writes it there, and ShowState copies it back
 * into the toggle.
 */
using Kolvane.Core.Layout;
using Kolvane.Core.Localization;
using Kolvane.Game.Screens;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.RichText;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Overlays.AccountTerms;

/// <summary>The account terms' widgets: title, text, the newsletter choice, Agree and Decline.</summary>
public sealed class AccountTermsView(AccountTermsOverlay owner) : ScreenView("AccountTermsCanvas", PromptOverlay.PromptSortingOrder)
{
    private VerticalStackPanel? column;

    public Label? Title { get; private set; }

    public VantRichTextLabel? Body { get; private set; }

    public OverlayToggle? Newsletter { get; private set; }

    public Button? AgreeButton { get; private set; }

    public Button? DeclineButton { get; private set; }

    public VerticalStackPanel? ButtonRow { get; private set; }

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics m)
    {
        var panel = VantUgUiDialogScaffold.CreatePanelRoot(root, "AccountTermsPanel");
        var (_, content) = VantUgUiDialogScaffold.CreateScrollArea(panel, m, "TermsScroll", true, scope);
        column = content;
        Title = VantUgUiDialogScaffold.CreateTitle(content, "Title", "", m);
        Body = OverlayParts.CreateText(content, "Body", m);
        // The toggle only stores the choice in the owner. Agree reads it at the moment of the
        // press, so nothing is sent from here.
        Newsletter = OverlayParts.CreateToggle(content, "Newsletter", on => owner.NewsletterOptIn = on, m, scope);
        ButtonRow = OverlayParts.CreateButtonRow(content, "Buttons", m);
        AgreeButton = OverlayParts.AddRowButton(ButtonRow, "B_Agree", owner.Agree, m, scope);
        DeclineButton = OverlayParts.AddRowButton(ButtonRow, "B_Decline", owner.Decline, m, scope);
        scope.SetFirstFocus(MyraDialogControl.For(AgreeButton));
    }

    /// <summary>
    /// Brings the widgets in line with the owner's values, since the same toggle and buttons are
    /// used again at a later showing and could still hold the previous state.
    /// </summary>
    public void ShowState(bool newsletter, bool busy)
    {
        Newsletter?.SetOn(newsletter);

        SetBusy(busy);
    }

    public void SetBusy(bool busy)
    {
        // The toggle is locked along with the buttons because Agree has already passed the choice
        // to the request, and a later change would not be sent. Entries are null until
        // BuildContent has run, hence the check. The owner tests its own busy flag as well, so
        // this is the visible half of the lock.
        foreach (var w in new Widget?[] { AgreeButton, DeclineButton, Newsletter?.Button })
        {
            if (w is not null)
            {
                w.Enabled = !busy;
            }
        }

        VantUiRuntime.Current?.RequestRedraw();
    }

    protected override void LayOutContent(DialogLayoutMetrics m)
    {
        VantUgUiDialogScaffold.ApplyDialogMetrics(column, m);
        OverlayParts.LayOutButtons(ButtonRow, m);
    }

    public override void ApplyLabels()
    {
        VantPlainText.Set(Title, HexLocalization.Get("user_agreement.title"));
        // The body and the newsletter label need the body font size with their text; the title and
        // the buttons take the text alone.
        OverlayParts.SetText(Body, HexLocalization.Get("user_agreement.body"), Metrics.BodyFontSize);
        Newsletter?.SetLabel(HexLocalization.Get("user_agreement.newsletter_label"), Metrics.BodyFontSize);

        VantUgUiDialogScaffold.SetButtonLabel(AgreeButton, HexLocalization.Get("agreement.agree"));
        VantUgUiDialogScaffold.SetButtonLabel(DeclineButton, HexLocalization.Get("agreement.cancel"));
    }
}
