/*
 * Shows the device agreement with its two document links and mirrors the state the overlay holds.
 * A press on a link goes to owner.FollowLink, which updates the Agree button through RefreshAgree
 * and opens the viewer if there is one; the callback given to the viewer leads to FocusAgain.
 * ShowBody writes the texts that belong to the documents' language, and ApplyLabels those of the
 * interface language, which may differ.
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

namespace Kolvane.Game.Overlays.DeviceAgreement;

/// <summary>The agreement's widgets: title, introduction, the two document links, footer, Agree and Decline.</summary>
public sealed class DeviceAgreementView(DeviceAgreementOverlay owner) : ScreenView("DeviceAgreementCanvas", PromptOverlay.PromptSortingOrder)
{
    private VerticalStackPanel? column;
    private VantDialogInputScope? scope;

    public Label? Title { get; private set; }

    public VantRichTextLabel? Intro { get; private set; }

    public Button? EulaLink { get; private set; }

    public Button? PrivacyLink { get; private set; }

    public VantRichTextLabel? Footer { get; private set; }

    public Button? AgreeButton { get; private set; }

    public Button? DeclineButton { get; private set; }

    public VerticalStackPanel? ButtonRow { get; private set; }

    public ScrollViewer? Scroll { get; private set; }

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics m)
    {
        this.scope = scope;
        var panel = VantUgUiDialogScaffold.CreatePanelRoot(root, "DeviceAgreementPanel");
        var (scroll, content) = VantUgUiDialogScaffold.CreateScrollArea(panel, m, "AgreementScroll", true, scope);
        Scroll = scroll;
        column = content;
        Title = VantUgUiDialogScaffold.CreateTitle(content, "Title", "", m);
        Intro = OverlayParts.CreateText(content, "Intro", m);
        // The address is read from the state at the press, not when the button is built, so the
        // link follows whatever address the state holds by then.
        EulaLink = OverlayParts.CreateLink(content, "L_Eula", () => owner.FollowLink(owner.State.EulaUrl), m, scope);
        PrivacyLink = OverlayParts.CreateLink(content, "L_Privacy", () => owner.FollowLink(owner.State.PrivacyUrl), m, scope);
        Footer = OverlayParts.CreateText(content, "Footer", m);
        ButtonRow = OverlayParts.CreateButtonRow(content, "Buttons", m);
        AgreeButton = OverlayParts.AddRowButton(ButtonRow, "B_Agree", owner.Agree, m, scope);
        DeclineButton = OverlayParts.AddRowButton(ButtonRow, "B_Decline", owner.Decline, m, scope);
        // The first focus is a document link rather than Agree, which can be used only after both
        // documents were opened.
        scope.SetFirstFocus(MyraDialogControl.For(EulaLink));
    }

    /// <summary>
    /// Writes the document texts into the existing controls. The overlay passes true for resetToTop
    /// when it shows the agreement or changes its language; LayOutContent passes false, so a resize
    /// does not throw the reader back to the top.
    /// </summary>
    public void ShowBody(FirstRunLegalParts parts, bool resetToTop)
    {
        OverlayParts.SetText(Intro, parts.Intro, Metrics.BodyFontSize);
        OverlayParts.SetLinkLabel(EulaLink, parts.EulaLabel, Metrics.BodyFontSize);
        OverlayParts.SetLinkLabel(PrivacyLink, parts.PrivacyLabel, Metrics.BodyFontSize);
        OverlayParts.SetText(Footer, parts.Footer, Metrics.BodyFontSize);
        if (resetToTop)
        {
            Scroll?.ResetScroll();
        }

        VantUiRuntime.Current?.RequestRedraw();
    }

    public void RefreshAgree(bool canAgree)
    {
        // The overlay calls this after showing, label changes, resets and followed links, often
        // with the same value, so a redraw is requested only when the button really changes. The
        // button is only the visible side: owner.Agree checks CanAgree again.
        if (AgreeButton is not null && AgreeButton.Enabled != canAgree)
        {
            AgreeButton.Enabled = canAgree;
            VantUiRuntime.Current?.RequestRedraw();
        }
    }

    /// <summary>The link that opened a document takes the focus back when the document closes.</summary>
    public void FocusAgain(Button? link)
    {
        // Without built content, or without a link to return to, the focus stays where it is.
        if (scope is not null && link is not null)
        {
            // The link is made the first focus just long enough for FocusFirst to reach it. The
            // licence link then takes the place back, as BuildContent set it.
            scope.SetFirstFocus(MyraDialogControl.For(link));
            scope.FocusFirst();
            scope.SetFirstFocus(MyraDialogControl.For(EulaLink!));
        }
    }

    protected override void LayOutContent(DialogLayoutMetrics m)
    {
        VantUgUiDialogScaffold.ApplyDialogMetrics(column, m);
        OverlayParts.LayOutButtons(ButtonRow, m);
        // Parts is null until the overlay has set a language, and then there is no text to write.
        // Otherwise the texts are set again, because their font size is given along with them.
        if (owner.State.Parts is { } parts)
        {
            ShowBody(parts, resetToTop: false);
        }
    }

    /// <summary>
    /// Intro, link labels and footer are left out here, as they come from the state's parts through
    /// ShowBody.
    /// </summary>
    public override void ApplyLabels()
    {
        VantPlainText.Set(Title, HexLocalization.Get("device_agreement.title"));
        VantUgUiDialogScaffold.SetButtonLabel(AgreeButton, HexLocalization.Get("device_agreement.agree"));
        VantUgUiDialogScaffold.SetButtonLabel(DeclineButton, HexLocalization.Get("agreement.cancel"));
    }
}
