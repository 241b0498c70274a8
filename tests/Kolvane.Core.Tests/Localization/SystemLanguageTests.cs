/*
 * Checks how SystemLanguage.Detect chooses a language code from the locale variables or from the
 * interface culture, depending on its first argument. Each test also supplies a value through the
 * source that must be ignored, so reading the wrong one gives a different language.
 */
using Kolvane.Core.Localization;

namespace Kolvane.Core.Tests.Localization;

public class SystemLanguageTests
{
    /// <summary>
    /// An empty variable counts as not set, so "", "it_IT", "" gives "it", while "C" counts as set
    /// and ends the search with "en". The language part must match as a whole: "deu" does not
    /// become "de".
    /// </summary>
    public static TheoryData<string?, string?, string?, string> LocaleVariables => new()
    {
        // LC_ALL, LC_MESSAGES, LANG, proposed
        { null, null, "de_DE.UTF-8", "de" },
        { null, null, "ru_RU", "ru" },
        { null, null, "it_IT@euro", "it" },
        { null, null, "fr_CA.ISO-8859-1", "fr" },
        { null, null, "es", "es" },
        { null, null, "en_GB.UTF-8", "en" },
        { null, null, "pt_BR.UTF-8", "en" },
        { null, null, "C", "en" },
        { null, null, "POSIX", "en" },
        { null, null, "C.UTF-8", "en" },
        { null, null, "", "en" },
        { null, null, null, "en" },
        { null, null, "DE_de", "de" },
        { null, null, "de-DE", "de" },
        { null, null, "deu", "en" },
        { null, null, "../../de", "en" },
        // the first one set decides, also when it names no language of ours
        { null, "fr_FR.UTF-8", "de_DE.UTF-8", "fr" },
        { "es_ES.UTF-8", "fr_FR.UTF-8", "de_DE.UTF-8", "es" },
        { "C", "fr_FR.UTF-8", "de_DE.UTF-8", "en" },
        { "", "", "ru_RU.UTF-8", "ru" },
        { "", "it_IT", "", "it" },
    };

    [Theory]
    [MemberData(nameof(LocaleVariables))]
    public void On_linux_the_locale_variables_decide(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        // With no variable set the expected answer is "en" and not "it", so the culture is not a
        // fallback here.
        Assert.Equal(expected, SystemLanguage.Detect(true, name => env.GetValueOrDefault(name), uiCultureName: "it-IT"));
    }

    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("ru", "ru")]
    [InlineData("es-419", "es")]
    [InlineData("fr-CH", "fr")]
    [InlineData("zh-Hans-CN", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void On_windows_and_macos_the_interface_culture_decides_and_the_variables_do_not(string? culture, string expected)
    {
        // The lookup answers Russian for whatever name is asked, yet an empty or null culture must
        // still give "en".
        Assert.Equal(expected, SystemLanguage.Detect(false, _ => "ru_RU.UTF-8", culture));
    }
}
