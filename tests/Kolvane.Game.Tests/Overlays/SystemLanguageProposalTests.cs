/*
 * Checks how the first start proposes a language taken from the system. Each test replaces the
 * start-up controller's language source, steps until the language screen shows, and reads the
 * current language and the focused button. Confirming leads on to the agreement screen, and only
 * then may the choice appear in the settings. A source that throws must end in English rather than
 * stop the start.
 */
using Kolvane.Core.FirstRun;
using Kolvane.Core.Localization;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using static Kolvane.Game.Tests.Overlays.OverlayFixture;

namespace Kolvane.Game.Tests.Overlays;

[Collection(ScreenHostCollection.Name)]
public sealed class SystemLanguageProposalTests(OffscreenScreenHost host)
{
    /// <summary>
    /// The number is the index of the language's button on the screen: 0 is English, 3 Russian and
    /// 5 Spanish.
    /// </summary>
    [Theory]
    [InlineData("ru", 3)]
    [InlineData("es", 5)]
    [InlineData("en", 0)]
    public void The_first_start_asks_in_the_systems_language_with_it_focused_and_saves_only_the_confirmation(string system, int button)
    {
        using var f = FirstStart(host);
        // The source is replaced before the first step, because the start-up reads it on its way
        // to the language screen.
        f.Disp.StartupFlowControllerSCR!.SystemLanguageSource = () => system;
        var language = Language(f);
        StepUntil(f, () => language.IsShown);
        Assert.Equal(system, HexLocalization.CurrentLanguageCode);
        Assert.Same(language.Widgets!.LanguageButtons[button], Focused());
        f.SavePng($"language-proposed-{system}-540x960.png");
        // Proposed, not chosen: nothing is saved until the player confirms.
        Assert.True(FirstRunLanguageService.NeedsSelection());
        // The stored settings may still be absent here, which counts as not containing the code.
        Assert.DoesNotContain($"\"LanguageCode\":\"{system}\"", PlatformServices.Preferences.GetString("GAME_SETTINGS") ?? "");

        f.Press(KeyCode.Return);
        StepUntil(f, () => Agreement(f).IsShown);
        Assert.False(FirstRunLanguageService.NeedsSelection());
        Assert.Equal(system, f.Settings.LanguageCode);
        Assert.Contains($"\"LanguageCode\":\"{system}\"", PlatformServices.Preferences.GetString("GAME_SETTINGS"));
    }

    [Fact]
    public void The_player_may_still_choose_another_language_than_the_proposed_one()
    {
        using var f = FirstStart(host);
        f.Disp.StartupFlowControllerSCR!.SystemLanguageSource = () => "de";
        var language = Language(f);
        StepUntil(f, () => language.IsShown);
        // Button 2 is Italian, so the click must override the proposed German in both the running
        // language and the settings.
        f.Click(language.Widgets!.LanguageButtons[2]);
        StepUntil(f, () => Agreement(f).IsShown);
        Assert.Equal("it", HexLocalization.CurrentLanguageCode);
        Assert.Equal("it", f.Settings.LanguageCode);
    }

    [Fact]
    public void A_system_language_that_cannot_be_read_proposes_English()
    {
        using var f = FirstStart(host);
        // The exception comes from the call itself, so the start-up has to catch it to reach the
        // screen at all.
        f.Disp.StartupFlowControllerSCR!.SystemLanguageSource = () => throw new InvalidOperationException("no locale");
        var language = Language(f);
        StepUntil(f, () => language.IsShown);
        Assert.Equal("en", HexLocalization.CurrentLanguageCode);
        Assert.Same(language.Widgets!.LanguageButtons[0], Focused());
    }
}
