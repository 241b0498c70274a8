/*
 * Pins how a LocalizationCatalog picks its language, loads its dictionaries and falls back when a
 * text is absent. The tests put JSON texts into in-memory resources, initialise a fresh catalog
 * from them and read it through Get, LoadedKeys and FallbackKeys. A lookup goes from the chosen
 * language to English and ends at the key in brackets, so broken or missing data shows up as text
 * and log lines, not as an exception. Where warnings matter, the recording sink is created before
 * the catalog is initialised, because they are written during Initialize.
 */
using Kolvane.Core.Localization;
using Kolvane.Platform;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.Localization;

public class LocalizationCatalogTests
{
    /// <summary>
    /// The two dictionaries differ on purpose: each has a key the other lacks, and empty.in.german
    /// is present but blank in German, which separates a blank text from a missing one.
    /// </summary>
    private const string English = """
        { "menu.title": "Menu", "menu.quit": "Quit", "only.english": "English only", "choice.source": "Source",
          "empty.in.german": "Filled in English" }
        """;

    private const string German = """
        { "menu.title": "Menü", "menu.quit": "Beenden", "empty.in.german": "", "only.german": "Nur Deutsch" }
        """;

    /// <summary>
    /// Stores each text under the path the loader asks for, which has neither the "Resources/"
    /// prefix seen in the log messages nor a file extension.
    /// </summary>
    private static MemoryResources Resources(params (string Code, string Json)[] dictionaries)
    {
        var resources = new MemoryResources();
        foreach (var (code, json) in dictionaries)
        {
            resources.Texts["Localization/Vant/" + code] = json;
        }

        return resources;
    }

    private static LocalizationCatalog Catalog(string? code, MemoryResources resources)
    {
        var catalog = new LocalizationCatalog();
        catalog.Initialize(code, resources);
        return catalog;
    }

    /// <summary>
    /// The choice.seed row covers two steps: neither dictionary holds that key, yet it yields
    /// "Source", the text of choice.source, and since German lacks choice.source too, the text
    /// comes from English.
    /// </summary>
    [Theory]
    [InlineData("menu.title", "Menü")]
    [InlineData("only.german", "Nur Deutsch")]
    [InlineData("only.english", "English only")]
    [InlineData("empty.in.german", "Filled in English")]
    [InlineData("nowhere.at.all", "[nowhere.at.all]")]
    [InlineData("choice.seed", "Source")]
    [InlineData("", "[]")]
    [InlineData(null, "[]")]
    public void German_lookups_fall_back_to_English_and_then_to_the_bracketed_key(string? key, string expected)
    {
        var catalog = Catalog("de", Resources(("en", English), ("de", German)));

        Assert.Equal(expected, catalog.Get(key));
    }

    /// <summary>
    /// Codes must match exactly: other casing, a region suffix or a leading space is enough to end
    /// up with English, as nothing is trimmed or shortened.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("EN")]
    [InlineData("De")]
    [InlineData("de-DE")]
    [InlineData("pt")]
    [InlineData(" de")]
    public void Unsupported_codes_load_English_as_both_dictionaries(string? code)
    {
        var catalog = Catalog(code, Resources(("en", English), ("de", German)));

        Assert.Equal("en", catalog.CurrentLanguageCode);
        Assert.Equal("Menu", catalog.Get("menu.title"));
        // Had "de-DE" or " de" been accepted as German, this would return "Nur Deutsch".
        Assert.Equal("[only.german]", catalog.Get("only.german"));
        Assert.Equal(catalog.FallbackKeys.OrderBy(k => k), catalog.LoadedKeys.OrderBy(k => k));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("it")]
    [InlineData("ru")]
    [InlineData("fr")]
    [InlineData("es")]
    public void Every_supported_code_is_kept(string code)
    {
        // For the codes other than "en" the dictionary is missing here, which must not change the
        // chosen code.
        Assert.Equal(code, Catalog(code, Resources(("en", English))).CurrentLanguageCode);
    }

    [Fact]
    public void Only_string_members_are_entries_and_a_later_duplicate_wins()
    {
        const string json = """
            { "a.number": 3, "a.object": { "x": "y" }, "a.array": ["z"], "a.null": null, "a.bool": true,
              "a.text": "first", "a.text": "second" }
            """;
        var catalog = Catalog("en", Resources(("en", json)));

        Assert.Equal(["a.text"], catalog.LoadedKeys);
        Assert.Equal("second", catalog.Get("a.text"));
        Assert.Equal("[a.number]", catalog.Get("a.number"));
    }

    /// <summary>
    /// Three failures are told apart: no text at all, valid JSON whose root is not an object, and
    /// text that does not parse.
    /// </summary>
    [Theory]
    [InlineData(null, "HexLocalization: missing dictionary at Resources/Localization/Vant/de")]
    [InlineData("[\"a\", \"b\"]", "HexLocalization: invalid dictionary JSON at Resources/Localization/Vant/de")]
    [InlineData("\"text\"", "HexLocalization: invalid dictionary JSON at Resources/Localization/Vant/de")]
    [InlineData("{ \"menu.title\": \"Menü\", ", "HexLocalization: failed to parse Resources/Localization/Vant/de: ")]
    [InlineData("not json", "HexLocalization: failed to parse Resources/Localization/Vant/de: ")]
    public void A_missing_or_broken_dictionary_logs_a_warning_and_English_takes_over(string? germanText, string warning)
    {
        var resources = Resources(("en", English));
        if (germanText is not null)
        {
            resources.Texts["Localization/Vant/de"] = germanText;
        }

        using var log = new RecordingLogSink();
        var catalog = Catalog("de", resources);

        Assert.Equal("de", catalog.CurrentLanguageCode);
        Assert.Empty(catalog.LoadedKeys);
        Assert.Equal("Menu", catalog.Get("menu.title"));
        // Exactly one line may carry the prefix, so the English load must stay silent while the
        // German one fails.
        var line = Assert.Single(log.Lines, l => l.Message.StartsWith("HexLocalization:", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        // Compares the start alone, because the parse warnings go on with details after the colon.
        Assert.StartsWith(warning, line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_any_dictionary_every_lookup_is_the_bracketed_key()
    {
        using var log = new RecordingLogSink();
        var catalog = Catalog("fr", new MemoryResources());

        Assert.Equal("[menu.title]", catalog.Get("menu.title"));
        Assert.True(log.Contains("missing dictionary at Resources/Localization/Vant/en"));
        Assert.True(log.Contains("missing dictionary at Resources/Localization/Vant/fr"));
    }

    [Fact]
    public void A_resource_port_that_throws_counts_as_a_missing_dictionary()
    {
        using var log = new RecordingLogSink();
        var catalog = new LocalizationCatalog();

        // The exception must not leave Initialize; its message ends up in the log line instead.
        catalog.Initialize("en", new ThrowingResources());

        Assert.Equal("[menu.title]", catalog.Get("menu.title"));
        Assert.True(log.Contains("HexLocalization: failed to load Resources/Localization/Vant/en: disk gone"));
    }

    [Fact]
    public void A_byte_order_mark_before_the_object_is_accepted()
    {
        var catalog = Catalog("en", Resources(("en", "\uFEFF{ \"menu.title\": \"Menu\" }")));

        Assert.Equal("Menu", catalog.Get("menu.title"));
    }

    [Fact]
    public void Every_initialisation_reads_the_resources_again()
    {
        var resources = Resources(("en", English), ("de", German));
        var catalog = Catalog("de", resources);

        resources.Texts["Localization/Vant/de"] = """{ "menu.title": "Hauptmenü" }""";
        // The new German text has no menu.quit, so "Quit" below shows that "Beenden" from the
        // first load was dropped and not merged.
        catalog.Initialize("de", resources);

        Assert.Equal("Hauptmenü", catalog.Get("menu.title"));
        Assert.Equal("Quit", catalog.Get("menu.quit"));
    }

    private sealed class ThrowingResources : IResources
    {
        public string? LoadText(string path) => throw new IOException("disk gone");
    }
}
