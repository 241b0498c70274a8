/*
 * Checks the logic behind the first-run and information overlays without drawing them: the
 * language list, the device agreement, the tutorial pages, document addresses and the about text.
 * The models take their texts from static services, so the constructor loads the repository's
 * dictionaries and starts in English, and Dispose puts the defaults back. The agreement tests
 * follow links in the order a player might, since the right to agree depends on which documents
 * were opened since the language was last set.
 */
using Kolvane.Core.FirstRun;
using Kolvane.Core.Legal;
using Kolvane.Core.Localization;
using Kolvane.Core.Tests.Localization;
using Kolvane.Platform;

namespace Kolvane.Core.Tests.FirstRun;

public sealed class OverlayModelTests : IDisposable
{
    /// <summary>
    /// The order matters: the resources are in place and the old caches cleared before the language
    /// is initialised, so that its texts come from these dictionaries and not from an earlier test.
    /// </summary>
    public OverlayModelTests()
    {
        PlatformServices.ResetToDefaults();
        PlatformServices.Resources = RepoFiles.RealDictionaries();
        LegalDocumentLoader.ResetCacheForTests();
        HexLocalization.ResetForTests();
        HexLocalization.Initialize("en");
    }

    /// <summary>
    /// Clears the same static state again, so that later test classes do not see these dictionaries
    /// or cached documents.
    /// </summary>
    public void Dispose()
    {
        LegalDocumentLoader.ResetCacheForTests();
        HexLocalization.ResetForTests();
        PlatformServices.ResetToDefaults();
    }

    [Fact]
    public void The_languages_stand_in_their_display_order_and_an_unknown_code_points_at_English()
    {
        Assert.Equal(["en", "de", "it", "ru", "fr", "es"], LanguageOptions.All.Select(o => o.Code));
        Assert.Equal(["English", "Deutsch", "Italiano", "Русский", "Français", "Español"], LanguageOptions.All.Select(o => o.Label));
        Assert.Equal(3, LanguageOptions.IndexOf("ru"));
        // An unknown or missing code gives 0, which is the position of English; moving English in
        // the list would change the fallback.
        Assert.Equal(0, LanguageOptions.IndexOf("xx"));
        Assert.Equal(0, LanguageOptions.IndexOf(null));
    }

    [Fact]
    public void Opening_only_the_privacy_notice_leaves_agree_disabled_and_the_licence_afterwards_enables_it()
    {
        var state = new DeviceAgreementState();
        state.SetLanguage("de");
        Assert.Contains(state.EulaUrl, state.Body);
        Assert.Contains(state.PrivacyUrl, state.Body);
        Assert.False(state.CanAgree);

        // Follow returns the document that an address names and records it as opened. A foreign
        // address returns null and changes nothing, so only the licence completes the pair.
        Assert.Equal(LegalDocumentType.Privacy, state.Follow(state.PrivacyUrl));
        Assert.False(state.CanAgree);
        Assert.Null(state.Follow("https://elsewhere.example/"));
        Assert.False(state.CanAgree);
        Assert.Equal(LegalDocumentType.Eula, state.Follow(state.EulaUrl));
        Assert.True(state.CanAgree);
    }

    [Fact]
    public void A_new_language_sets_a_new_body_and_both_documents_must_be_opened_again()
    {
        var state = new DeviceAgreementState();
        state.SetLanguage("en");
        state.Follow(state.EulaUrl);
        state.Follow(state.PrivacyUrl);
        Assert.True(state.CanAgree);

        // Setting a language clears both marks and replaces the addresses. The English licence
        // link no longer counts, since the player has to open the text in the language now shown.
        state.SetLanguage("it");
        Assert.False(state.CanAgree);
        Assert.EndsWith("eula_it.html", state.EulaUrl);
        Assert.Null(state.Follow(ApplicationSettings.GetEulaUrl("en")));
        // The choice lives in the agreement state only; the language of the program stays English.
        Assert.Equal("en", HexLocalization.CurrentLanguageCode);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Agree_needs_both_documents(bool eula, bool privacy, bool can)
    {
        Assert.Equal(can, DeviceAgreementGate.CanAgree(eula, privacy));
    }

    [Fact]
    public void The_tutorial_reads_done_on_its_fifth_page_and_closes_when_it_is_pressed()
    {
        var pager = new TutorialPager();
        var seen = new List<(string, string)>();
        // The page is recorded before Next is pressed. Next returns true only when pressed on the
        // last page, so the loop collects five pairs.
        do
        {
            seen.Add((pager.PageKey, pager.NextLabelKey));
        }
        while (!pager.Next());

        Assert.Equal(
            [("tutorial.step1", "tutorial.next"), ("tutorial.step2", "tutorial.next"), ("tutorial.step3", "tutorial.next"), ("tutorial.step4", "tutorial.next"),
                ("tutorial.step5", "tutorial.done")],
            seen);
        // Finishing leaves the pager on the fifth page, so one step back gives the fourth. After a
        // reset, going back stays at index 0 and does not turn negative.
        pager.Back();
        Assert.Equal("tutorial.step4", pager.PageKey);
        pager.Reset();
        pager.Back();
        Assert.Equal(0, pager.Index);
    }

    [Theory]
    [InlineData("eula", "de")]
    [InlineData("privacy", "ru")]
    [InlineData("licenses", "en")]
    public void A_document_address_names_its_document_again(string type, string code)
    {
        // The address is built and parsed by the same class, so a change to the file name pattern
        // on one side alone fails here.
        var url = ApplicationSettings.GetDocumentUrl(type, code);
        Assert.True(ApplicationSettings.TryParseDocumentUrl(url, out var parsedType, out var parsedCode));
        Assert.Equal((type, code), (parsedType, parsedCode));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("https://kolvane.example/kolvane#help")]
    [InlineData("https://kolvane.example/kolvane/legal/eula_xx.html")]
    [InlineData("https://kolvane.example/kolvane/legal/other_en.html")]
    [InlineData("https://kolvane.example/kolvane/legal/licenses_de.html")]
    [InlineData("https://evil.example/kolvane/legal/eula_en.html")]
    public void Other_addresses_name_no_document(string? url)
    {
        // Document, language and host must all fit. "licenses_de" is refused although both parts
        // are known, because the licences exist in English only.
        Assert.False(ApplicationSettings.TryParseDocumentUrl(url, out _, out _));
    }

    [Fact]
    public void The_about_text_carries_version_build_both_documents_guide_credits_and_the_libraries_licences()
    {
        // Switches from the constructor's English, so the German titles below prove that the body
        // follows the current language.
        HexLocalization.Initialize("de");
        // Without a site the about text has no web links, so the guide link checked below needs
        // one.
        using var site = Exchange.ProductSite.Use();
        var body = AboutBody.Build();
        Assert.StartsWith("<size=115%><b>KOLVANE</b></size>\n\n<color=#C8C8CC>Version " + BuildInfo.VersionLabel + "</color>\n", body);
        Assert.Contains(LegalMarkup.BuildTmpLink(ApplicationSettings.GetEulaUrl("de"), "Endbenutzer-Lizenzvertrag"), body);
        Assert.Contains(LegalMarkup.BuildTmpLink(ApplicationSettings.GetPrivacyPolicyUrl("de"), "Datenschutzerklärung"), body);
        Assert.Contains("\n" + LegalMarkup.BuildTmpLink(ApplicationSettings.GameGuideUrl, HexLocalization.Get("about.button.guide")), body);
        Assert.EndsWith(LegalMarkup.BuildTmpLink(ApplicationSettings.GetDocumentUrl("licenses", "de")!, "Lizenzen der Bibliotheken"), body);
        Assert.Contains("MonoGame, SDL2", body);
        // Guards against a text key in brackets showing up where a translation belongs.
        Assert.DoesNotContain("[about.", body);
        var credits = body.IndexOf(HexLocalization.Get("about.section.credits"), StringComparison.Ordinal);
        // IndexOf gives -1 for a missing heading, so the first comparison also proves that the
        // credits are there, and the second that they stand before the licences.
        Assert.True(credits > 0 && credits < body.IndexOf(HexLocalization.Get("about.section.licenses"), StringComparison.Ordinal));
    }

    [Fact]
    public void The_licences_document_is_English_in_every_language()
    {
        // Replaces the constructor's resources with the real folder, as the documents themselves
        // are needed here; Dispose undoes it.
        PlatformServices.Resources = new FileResources(Path.Combine(RepoFiles.Root, "resources"));
        var english = LegalDocumentLoader.LoadConvertedDocument(LegalDocumentType.Licenses, "en");
        Assert.Contains("Microsoft Public License", english);
        Assert.Equal(english, LegalDocumentLoader.LoadConvertedDocument(LegalDocumentType.Licenses, "ru"));
    }
}
