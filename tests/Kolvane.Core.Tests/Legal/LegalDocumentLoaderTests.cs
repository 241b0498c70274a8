/*
 * Checks where LegalDocumentLoader finds a legal text, what it keeps in its cache and how it
 * builds the links-only body for the first run. CountingResources stands behind PlatformServices
 * and records each path asked for, so tests can see the search order and notice when a result came
 * from the cache. The loader, HexLocalization and PlatformServices hold static state, which is
 * reset around each test. The last test reads the real HTML documents from the repository and runs
 * them through the converter.
 */
using Kolvane.Core.Legal;
using Kolvane.Core.Localization;
using Kolvane.Core.Tests.Localization;
using Kolvane.Platform;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.Legal;

public sealed class LegalDocumentLoaderTests : IDisposable
{
    private readonly CountingResources resources = new();

    public LegalDocumentLoaderTests()
    {
        // This reset must come before the assignment below it, or it would put the default
        // resources back in place of the counting ones.
        PlatformServices.ResetToDefaults();
        PlatformServices.Resources = resources;
        LegalDocumentLoader.ResetCacheForTests();
        HexLocalization.ResetForTests();
    }

    public void Dispose()
    {
        LegalDocumentLoader.ResetCacheForTests();
        HexLocalization.ResetForTests();
        PlatformServices.ResetToDefaults();
    }

    [Fact]
    public void No_text_in_the_language_nor_in_English_gives_an_empty_result_that_is_kept()
    {
        Assert.Equal(string.Empty, LegalDocumentLoader.LoadEula("de"));
        var asked = resources.Asked.Count;
        // Baked texts are tried before HTML, and within each kind the language comes before
        // English. The exact list also shows that no path is asked for twice.
        Assert.Equal(["Legal/baked/eula_de", "Legal/baked/eula_en", "Legal/eula_de", "Legal/eula_en"], resources.Asked);

        Assert.Equal(string.Empty, LegalDocumentLoader.LoadEula("de"));
        // An unchanged count means that the empty result was cached too; otherwise a missing
        // document would be searched for on each call.
        Assert.Equal(asked, resources.Asked.Count);
    }

    /// <summary>
    /// A baked English text wins even over HTML in the language asked for, so baking only the
    /// English document hides the translations that exist as HTML.
    /// </summary>
    [Fact]
    public void An_English_baked_text_serves_another_language_without_reading_any_HTML()
    {
        resources.Texts["Legal/baked/privacy_en"] = "baked english";
        resources.Texts["Legal/privacy_de"] = "<p>german html</p>";

        Assert.Equal("baked english", LegalDocumentLoader.LoadPrivacyPolicy("de"));
        Assert.DoesNotContain(resources.Asked, p => !p.StartsWith("Legal/baked/", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null own means that no document is registered for that language. French, a null code and a
    /// code that is really a path must all end at the English text.
    /// </summary>
    [Theory]
    [InlineData("de", "<p>deutsch</p>", "deutsch")]
    [InlineData("fr", null, "english")]
    [InlineData(null, null, "english")]
    [InlineData("../Localization/Vant/en", null, "english")]
    public void The_HTML_of_the_language_or_else_of_English_is_converted(string? language, string? own, string expected)
    {
        resources.Texts["Legal/eula_en"] = "<p>english</p>";
        if (own is not null)
        {
            resources.Texts["Legal/eula_" + language] = own;
        }

        Assert.Equal(expected, LegalDocumentLoader.LoadEula(language));
    }

    [Fact]
    public void Each_language_is_cached_under_the_code_as_given()
    {
        resources.Texts["Legal/eula_en"] = "<p>one</p>";
        Assert.Equal("one", LegalDocumentLoader.LoadEula("en"));
        resources.Texts["Legal/eula_en"] = "<p>two</p>";
        Assert.Equal("one", LegalDocumentLoader.LoadEula("en"));
        // "EN" misses the entry cached under "en" and loads again. The new text can only come from
        // Legal/eula_en, as the test resources compare paths by exact case.
        Assert.Equal("two", LegalDocumentLoader.LoadEula("EN"));
    }

    [Fact]
    public void The_links_only_body_is_in_its_own_language_and_leaves_the_interface_language_alone()
    {
        foreach (var (path, text) in RepoFiles.RealDictionaries().Texts)
        {
            // Must happen before Initialize below, because HexLocalization reads its dictionaries
            // through these same resources.
            resources.Texts[path] = text;
        }

        HexLocalization.Initialize("fr");
        var french = HexLocalization.Get("device_agreement.footer");

        var body = LegalDocumentLoader.BuildFirstRunLegalBody("de");

        Assert.Equal("fr", HexLocalization.CurrentLanguageCode);
        // Comparing a text as well as the code catches a build that restores the language code but
        // leaves the German dictionary loaded.
        Assert.Equal(french, HexLocalization.Get("device_agreement.footer"));
        // Read straight from the file and not through HexLocalization, so building the expected
        // text cannot itself switch the language.
        var german = DictionaryFilesTests.ReadEntries("de");
        Assert.Equal(
            german["device_agreement.urls_intro"] + "\n\n"
            + LegalMarkup.BuildTmpLink(ApplicationSettings.GetEulaUrl("de"), german["about.button.eula"]) + "\n"
            + LegalMarkup.BuildTmpLink(ApplicationSettings.GetPrivacyPolicyUrl("de"), german["about.button.privacy"]) + "\n\n"
            + german["device_agreement.footer"],
            body);
        Assert.Contains("/kolvane/legal/eula_de.html", body);
        // Assert.Same needs the identical instance, which shows that the body is cached and not
        // built again.
        Assert.Same(body, LegalDocumentLoader.BuildFirstRunLegalBody("de"));
        Assert.Contains("/kolvane/legal/privacy_en.html", LegalDocumentLoader.BuildFirstRunLegalBody("xx"));
    }

    [Fact]
    public void Every_shipped_document_exists_in_all_six_languages_and_converts_to_readable_text()
    {
        var folder = Path.Combine(RepoFiles.Root, "resources", "Legal");
        var english = new Dictionary<string, int>();
        foreach (var type in new[] { LegalDocumentType.Eula, LegalDocumentType.Privacy })
        {
            // English must come before the other codes in SupportedCodes: its heading count is
            // stored on its turn, and the lookup for another language throws if it is not there
            // yet.
            foreach (var code in LocalizationLanguages.SupportedCodes)
            {
                var file = Path.Combine(folder, type + "_" + code + ".html");
                Assert.True(File.Exists(file), file + " is missing");
                var markup = LegalHtmlToTmpConverter.Convert(File.ReadAllText(file));
                Assert.DoesNotContain("<p", markup, StringComparison.OrdinalIgnoreCase);
                Assert.DoesNotContain("<li", markup, StringComparison.OrdinalIgnoreCase);
                // A plain ampersand between blanks is allowed and removed first; one that remains
                // points to an entity left undecoded, such as "&nbsp;".
                Assert.DoesNotContain("&", markup.Replace(" & ", " ", StringComparison.Ordinal));
                Assert.StartsWith("<size=130%><b>", markup);
                // Split yields one part more than there are headings. Both sides of the comparison
                // carry that extra one, and only the message subtracts it.
                var headings = markup.Split("<size=115%>").Length;
                if (code == "en")
                {
                    english[type] = headings;
                }
                else
                {
                    // Every translation has the sections of the English text.
                    Assert.True(english[type] == headings, $"{type}_{code}: {headings - 1} sections, English has {english[type] - 1}");
                }
            }
        }
    }

    private sealed class CountingResources : IResources
    {
        public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

        public List<string> Asked { get; } = [];

        public string? LoadText(string path)
        {
            // Recorded before the lookup, so paths without a text are listed as well.
            Asked.Add(path);
            return Texts.TryGetValue(path, out var t) ? t : null;
        }
    }
}
