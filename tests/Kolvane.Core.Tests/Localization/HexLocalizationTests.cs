/*
 * Checks the static HexLocalization against two tiny dictionaries held in memory. English has four
 * keys and Russian only two of them, so looking up one of the missing keys in Russian shows the
 * fallback to English. The constructor resets the static state before installing the resources,
 * and Dispose clears both again, so each test starts with nothing loaded and chooses its language
 * through Initialize or a first lookup.
 */
using Kolvane.Core.Localization;
using Kolvane.Platform;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.Localization;

public class HexLocalizationTests : IDisposable
{
    private readonly MemoryResources resources = new();

    public HexLocalizationTests()
    {
        HexLocalization.ResetForTests();
        resources.Texts["Localization/Vant/en"] = """
            { "choice.left": "Left", "choice.source": "Source", "menu.level": "Level {level}", "menu.title": "Menu" }
            """;
        resources.Texts["Localization/Vant/ru"] = """{ "choice.left": "Влево", "menu.level": "Уровень {level}" }""";
        PlatformServices.Resources = resources;
    }

    public void Dispose()
    {
        PlatformServices.ResetToDefaults();
        HexLocalization.ResetForTests();
    }

    [Fact]
    public void The_first_lookup_initialises_English_from_the_resource_port()
    {
        // The code is already "en" before anything was looked up, so it does not tell whether a
        // dictionary has been loaded.
        Assert.Equal("en", HexLocalization.CurrentLanguageCode);

        Assert.Equal("Menu", HexLocalization.Get("menu.title"));
        Assert.Equal("en", HexLocalization.CurrentLanguageCode);
    }

    [Fact]
    public void Key_lists_make_sure_a_dictionary_is_loaded()
    {
        // No Initialize and no Get came before, so the key list itself has to trigger the loading.
        Assert.Contains("menu.title", HexLocalization.GetLoadedKeys());
        Assert.Contains("menu.title", HexLocalization.GetFallbackKeys());

        HexLocalization.Initialize("ru");

        Assert.Equal(["choice.left", "menu.level"], HexLocalization.GetLoadedKeys().Order());
        // The fallback keys remain the four English ones while Russian is the current language
        // with two.
        Assert.Equal(4, HexLocalization.GetFallbackKeys().Count);
    }

    [Fact]
    public void Initialize_switches_the_language_and_reports_the_normalised_code()
    {
        HexLocalization.Initialize("ru");
        Assert.Equal("ru", HexLocalization.CurrentLanguageCode);
        Assert.Equal("Уровень 4", HexLocalization.Format("menu.level", "level", 4));
        Assert.Equal("Menu", HexLocalization.Get("menu.title"));

        // Codes are matched by exact case: "RU" is not taken as Russian but becomes English, and
        // the texts change with it.
        HexLocalization.Initialize("RU");
        Assert.Equal("en", HexLocalization.CurrentLanguageCode);
        Assert.Equal("Level 4", HexLocalization.Format("menu.level", "level", 4));
    }

    /// <summary>
    /// With no pairs the text comes back unfilled. An unknown key gives the key in square brackets,
    /// and the pairs passed with it have no effect.
    /// </summary>
    [Fact]
    public void Format_without_pairs_gives_the_text_with_its_braces()
    {
        Assert.Equal("Level {level}", HexLocalization.Format("menu.level"));
        Assert.Equal("[no.such.key]", HexLocalization.Format("no.such.key", "level", 1));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("@choice.left", "Влево")]
    [InlineData("@choice.seed", "Source")]
    [InlineData("@choice.nothing", "[choice.nothing]")]
    [InlineData("@", "[]")]
    [InlineData("choice.left", "choice.left")]
    [InlineData("1", "1")]
    [InlineData("-", "-")]
    [InlineData("Del", "Del")]
    [InlineData("Esc", "Esc")]
    [InlineData("OK", "OK")]
    [InlineData(" @choice.left", " @choice.left")]
    public void ResolveDisplayText_looks_up_only_texts_that_begin_with_the_token_prefix(string? raw, string expected)
    {
        HexLocalization.Initialize("ru");

        Assert.Equal(expected, HexLocalization.ResolveDisplayText(raw));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("@choice.seed", "choice.source")]
    [InlineData("choice.seed", "choice.source")]
    [InlineData("@choice.source", "choice.source")]
    [InlineData("@choice.undo", "choice.undo")]
    [InlineData("choice.undo", "choice.undo")]
    [InlineData("OK", "OK")]
    [InlineData("7", "7")]
    [InlineData("@", "")]
    [InlineData("@@choice.up", "@choice.up")]
    public void ResolvePurpose_is_the_key_without_prefix_and_does_not_depend_on_the_language(string? raw, string expected)
    {
        HexLocalization.Initialize("ru");
        // Resolved once under each language, because code that compares purposes must get the same
        // key whatever language is shown.
        var inRussian = HexLocalization.ResolvePurpose(raw);
        HexLocalization.Initialize("en");

        Assert.Equal(expected, inRussian);
        Assert.Equal(expected, HexLocalization.ResolvePurpose(raw));
    }
}
