namespace Kolvane.Core.Localization;

/// <summary>
/// The language the first start proposes: the system's, when it is one of ours, else English. On Linux and the
/// other Unix systems (not macOS) the locale variables decide, as for every program there: the first of LC_ALL,
/// LC_MESSAGES and LANG that is set and not empty; "C" and "POSIX" mean no language. Windows and macOS programs
/// follow the interface culture the user chose instead.
/// </summary>
public static class SystemLanguage
{
    private static readonly string[] localeVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The proposal for this machine.</summary>
    public static string Detect() =>
        Detect(UsesLocaleVariables(), Environment.GetEnvironmentVariable,
            System.Globalization.CultureInfo.CurrentUICulture.Name);

    /// <param name="usesLocaleVariables">True on Linux and other Unix systems except macOS.</param>
    /// <param name="environment">Reads one environment variable; null when it is not set.</param>
    /// <param name="uiCultureName">The interface culture's name ("de-DE"), used on Windows and macOS.</param>
    public static string Detect(bool usesLocaleVariables, Func<string, string?> environment, string? uiCultureName)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!usesLocaleVariables)
        {
            return Match(uiCultureName);
        }

        foreach (var name in localeVariables)
        {
            var value = environment(name);
            if (!string.IsNullOrEmpty(value))
            {
                return Match(value);
            }
        }

        return LocalizationLanguages.FallbackCode;
    }

    /// <summary>
    /// The supported code of a locale name: "de_DE.UTF-8", "ru_RU", "fr_CA@euro", "es-ES", "it" give their language;
    /// "C", "POSIX", "C.UTF-8", unknown languages and anything malformed give "en".
    /// </summary>
    public static string Match(string? localeName)
    {
        if (string.IsNullOrWhiteSpace(localeName))
        {
            return LocalizationLanguages.FallbackCode;
        }

        var name = localeName.Trim();
        var end = name.IndexOfAny(['_', '-', '.', '@']);
        var language = (end < 0 ? name : name[..end]).ToLowerInvariant();
        return language.Length is 2 or 3 && language.All(char.IsAsciiLetterLower)
            ? LocalizationLanguages.Normalize(language)
            : LocalizationLanguages.FallbackCode;
    }

    private static bool UsesLocaleVariables() =>
        !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsIOS();
}
