/*
 * Walks a first start from the language choice through the agreement and the tutorial to the
 * board, once with the keyboard alone and once with the mouse alone, and covers a change of
 * language and a refusal on the way. The overlays follow each other over several frames, so a test
 * waits with StepUntil for the next one before it touches its widgets. OverlayFixture finds the
 * overlays and records what reaches the shell. Language, preferences and shell are static state,
 * which FirstStart and the shared screen host collection keep usable from test to test.
 */
using Kolvane.Core.FirstRun;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using Kolvane.Ui.Styles;
using static Kolvane.Game.Tests.Overlays.OverlayFixture;

namespace Kolvane.Game.Tests.Overlays;

[Collection(ScreenHostCollection.Name)]
public sealed class FirstRunOverlayTests(OffscreenScreenHost host)
{
    [Fact]
    public void With_the_keyboard_alone_a_first_start_leads_through_language_agreement_and_tutorial_to_a_German_board()
    {
        using var f = FirstStart(host);
        var language = Language(f);
        StepUntil(f, () => language.IsShown);
        // The last entry of ShownLines names the screen reported most recently, so this also fails
        // if another screen was announced after this one.
        Assert.Equal("Screen: LanguageSelection shown", f.ShownLines[^1]);
        var buttons = language.Widgets!.LanguageButtons;
        Assert.Equal(["English", "Deutsch", "Italiano", "Русский", "Français", "Español"], buttons.Select(b => VantUgUiStyles.FirstLabel(b)!.Text));
        Assert.Same(buttons[0], Focused());
        f.Press(KeyCode.Escape); // does nothing
        Assert.True(language.IsShown);
        f.Press(KeyCode.Tab);
        Assert.Same(buttons[1], Focused());
        f.Press(KeyCode.Return);

        var agreement = Agreement(f);
        StepUntil(f, () => agreement.IsShown);
        // The choice must arrive in three places: the running localization, the settings object
        // and the stored preferences, which a later start reads.
        Assert.Equal("de", HexLocalization.CurrentLanguageCode);
        Assert.Equal("de", f.Settings.LanguageCode);
        Assert.False(FirstRunLanguageService.NeedsSelection());
        Assert.Contains("\"LanguageCode\":\"de\"", PlatformServices.Preferences.GetString("GAME_SETTINGS"));
        var view = agreement.Widgets!;
        Assert.Equal("Bevor du spielst", view.Title!.Text);
        // The focus starts on the licence link because Agree is still disabled; both documents
        // have to be opened first.
        Assert.Same(view.EulaLink, Focused());
        Assert.False(view.AgreeButton!.Enabled);
        // Tab walks the two links, Agree (skipped while disabled), Decline.
        f.Press(KeyCode.Tab);
        Assert.Same(view.PrivacyLink, Focused());
        f.Press(KeyCode.Tab);
        Assert.Same(view.DeclineButton, Focused());
        f.Press(KeyCode.Tab);
        Assert.Same(view.EulaLink, Focused());

        var viewer = Viewer(f);
        f.Press(KeyCode.Return);
        Assert.True(viewer.IsShown);
        Assert.Equal("Screen: LegalViewer shown", f.ShownLines[^1]);
        Assert.Equal("Endbenutzer-Lizenzvertrag", viewer.Widgets!.Title!.Text);
        Assert.Contains("Was du darfst", viewer.Widgets.Body!.Markup);
        f.Press(KeyCode.Escape);
        Assert.False(viewer.IsShown);
        // Closing the viewer gives the focus back to the link that opened it, and the Tab presses
        // below count from there.
        Assert.Same(view.EulaLink, Focused());
        // One document is not enough: Agree stays disabled until the privacy notice has been
        // opened too.
        Assert.False(view.AgreeButton.Enabled);
        f.Press(KeyCode.Tab);
        f.Press(KeyCode.Return);
        Assert.Contains("Was der Spielserver speichert", viewer.Widgets.Body!.Markup);
        f.Press(KeyCode.Escape);
        Assert.Same(view.PrivacyLink, Focused());
        Assert.True(view.AgreeButton.Enabled);
        // Agree now takes part in the Tab order, so the step from the privacy link lands on it,
        // where the same key went on to Decline before.
        f.Press(KeyCode.Tab);
        Assert.Same(view.AgreeButton, Focused());
        f.Press(KeyCode.Return);
        // Agreeing writes the accepted version to the preferences; without such an entry the
        // agreement would be due again.
        Assert.Equal("2.0", PlatformServices.Preferences.GetString(DeviceAgreementService.VersionKey));

        var tutorial = Tutorial(f);
        StepUntil(f, () => tutorial.IsShown);
        Assert.Equal("Screen: Tutorial shown", f.ShownLines[^1]);
        Assert.Same(tutorial.Widgets!.NextButton, Focused());
        // Runs for pages 1 to 4, so Return is pressed four times and the fifth page is reached,
        // where the button has its other label.
        for (var page = 1; page < 5; page++)
        {
            Assert.Equal("Weiter", VantUgUiStyles.FirstLabel(tutorial.Widgets.NextButton!)!.Text);
            f.Press(KeyCode.Return);
        }

        Assert.Equal("Los geht's", VantUgUiStyles.FirstLabel(tutorial.Widgets.NextButton!)!.Text);
        // Confirms that the fifth page is the last one, so the next Return finishes the tutorial
        // instead of turning a page.
        Assert.Equal(TutorialPictures.Pages[^1], tutorial.Widgets.Picture!.Cells);
        f.Press(KeyCode.Return);
        StepUntil(f, () => f.Disp.MainState == MainStateType.InGame);
        Assert.True(TutorialService.IsCompleted);
        Assert.Equal("Screen: Board shown", f.ShownLines[^1]);
        Assert.Contains(f.Log.Lines, l => l.Message == "Startup: first game");
        // A text of the board itself is resolved in German, so the language chosen at the start
        // holds beyond the overlays.
        Assert.Equal("Zurück", HexLocalization.ResolveDisplayText("@choice.undo"));
    }

    [Fact]
    public void With_the_mouse_alone_the_same_first_start_reaches_the_board()
    {
        using var f = FirstStart(host);
        // The viewer's browser button is used below, and it is offered only when the release names
        // a web site.
        using var site = ReleaseSite.Use("PRODUCT_WEB_SITE_BASE=https://games.test\n");
        var language = Language(f);
        StepUntil(f, () => language.IsShown);
        // Index 4 is Français in the button order that the keyboard test checks.
        f.Click(language.Widgets!.LanguageButtons[4]);
        var agreement = Agreement(f);
        StepUntil(f, () => agreement.IsShown);
        Assert.Equal("fr", HexLocalization.CurrentLanguageCode);
        var view = agreement.Widgets!;
        var viewer = Viewer(f);

        // The privacy notice alone leaves Agree disabled; the licence afterwards enables it.
        f.Click(view.PrivacyLink!);
        Assert.True(viewer.IsShown);
        f.Click(viewer.Widgets!.CloseButton!);
        Assert.False(viewer.IsShown);
        f.Click(view.AgreeButton!);
        // Agree was clicked while disabled, and the click must not close the agreement.
        Assert.True(agreement.IsShown);
        f.Click(view.EulaLink!);
        f.Click(viewer.Widgets.BrowserButton!);
        // The list holds exactly one address: the links themselves opened the viewer in the game,
        // and only the browser button went to the shell, with the address for the chosen language.
        Assert.Equal([Core.Legal.ApplicationSettings.GetEulaUrl("fr")], Shell.OpenedUrls);
        f.Click(viewer.Widgets.CloseButton!);
        Assert.True(view.AgreeButton!.Enabled);
        f.Click(view.AgreeButton);

        var tutorial = Tutorial(f);
        StepUntil(f, () => tutorial.IsShown);
        f.Click(tutorial.Widgets!.NextButton!);
        f.Click(tutorial.Widgets.NextButton!);
        // Two clicks on Next lead to the third page, so this skips from the middle; skipping
        // counts as completed, just as reading to the end does.
        f.Click(tutorial.Widgets.SkipButton!);
        StepUntil(f, () => f.Disp.MainState == MainStateType.InGame);
        Assert.True(TutorialService.IsCompleted);
        Assert.False(tutorial.IsShown);
    }

    [Fact]
    public void A_change_of_language_while_the_agreement_is_up_sets_its_text_anew_and_asks_for_both_documents_again()
    {
        using var f = FirstStart(host);
        StepUntil(f, () => Language(f).IsShown);
        f.Press(KeyCode.Return); // English
        var agreement = Agreement(f);
        StepUntil(f, () => agreement.IsShown);
        // Follows the links by the addresses in the state, without clicks, since this test is
        // about what counts as opened and not about the input.
        agreement.FollowLink(agreement.State.EulaUrl);
        Viewer(f).Close();
        agreement.FollowLink(agreement.State.PrivacyUrl);
        Viewer(f).Close();
        f.Step();
        // Makes sure that Agree was enabled before the change of language; otherwise the check for
        // a disabled button below would prove nothing.
        Assert.True(agreement.Widgets!.AgreeButton!.Enabled);

        f.Disp.ApplyLanguage("it", persistSettings: false);
        f.Step();
        // Having opened the English documents does not count for the Italian ones, so both must be
        // opened again before Agree works.
        Assert.False(agreement.Widgets.AgreeButton.Enabled);
        Assert.EndsWith("eula_it.html", agreement.State.EulaUrl);
        Assert.Contains("Leggi il contratto", agreement.Widgets.Intro!.Markup);
    }

    [Fact]
    public void Declining_closes_the_game_after_the_curtain_and_the_board_never_shows()
    {
        using var f = FirstStart(host);
        StepUntil(f, () => Language(f).IsShown);
        f.Press(KeyCode.Return);
        var agreement = Agreement(f);
        StepUntil(f, () => agreement.IsShown);
        f.Click(agreement.Widgets!.DeclineButton!);
        Assert.False(agreement.IsShown);
        // The agreement is hidden at once, but the request to quit comes only after the curtain,
        // so the test has to wait for it.
        StepUntil(f, () => Shell.QuitRequests > 0, 60 * 4);
        Assert.False(f.Disp.GameControllerGO!.ActiveSelf);
        // Declining stores no acceptance, so the agreement is still due.
        Assert.True(DeviceAgreementService.NeedsAcceptance());
    }
}
