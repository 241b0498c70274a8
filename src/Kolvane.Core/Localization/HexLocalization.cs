using Kolvane.Platform;

namespace Kolvane.Core.Localization;

/// <summary>
/// Turns the keys used in code ("auth.login", "menu.level") into texts of the current interface language,
/// with English behind it. Keypad texts that begin with "@" are keys as well. Lookups never fail: a key that
/// no dictionary knows comes back as "[key]".
/// </summary>
public static class HexLocalization
{
    public const string ResourcePathPrefix = LocalizationDictionaryLoader.ResourcePathPrefix;
    public const string FallbackLanguageCode = LocalizationLanguages.FallbackCode;
    public const string TokenPrefix = "@";

    // Each game has its own dictionaries (the language is a setting of that game).
    private static LocalizationCatalog catalog => PlatformContext.Current.Slot(() => new LocalizationCatalog());

    /// <summary>The normalised code of the current language; "en" until the first initialisation.</summary>
    public static string CurrentLanguageCode => catalog.CurrentLanguageCode;

    /// <summary>Loads English and the given language afresh from the game's resources.</summary>
    public static void Initialize(string? languageCode) =>
        Platform.Diagnostics.StartupPhases.Note("dictionaries", () => catalog.Initialize(languageCode, GameContext.Current.Ports.Resources));

    public static string Get(string? key)
    {
        EnsureInitialized();
        return catalog.Get(key);
    }

    /// <summary>The text of <paramref name="key"/> with its placeholders filled from (name, value) pairs.</summary>
    public static string Format(string? key, params object?[]? nameValuePairs) =>
        PlaceholderText.Fill(Get(key), nameValuePairs);

    /// <summary>The label of a keypad text: "@" + key gives the key's text, anything else shows as it is.</summary>
    public static string ResolveDisplayText(string? raw)
    {
        if (string.IsNullOrEmpty(raw))
        {
            return string.Empty;
        }

        return raw.StartsWith(TokenPrefix, StringComparison.Ordinal) ? Get(raw[TokenPrefix.Length..]) : raw;
    }

    /// <summary>What a keypad text means, independent of the language: the key without "@", or the text itself.</summary>
    public static string ResolvePurpose(string? rawToken)
    {
        if (string.IsNullOrEmpty(rawToken))
        {
            return string.Empty;
        }

        var key = rawToken.StartsWith(TokenPrefix, StringComparison.Ordinal) ? rawToken[TokenPrefix.Length..] : rawToken;
        return LocalizationCatalog.NormalizeKey(key);
    }

    public static IReadOnlyCollection<string> GetLoadedKeys()
    {
        EnsureInitialized();
        return catalog.LoadedKeys;
    }

    public static IReadOnlyCollection<string> GetFallbackKeys()
    {
        EnsureInitialized();
        return catalog.FallbackKeys;
    }

    /// <summary>Back to the state before the first initialisation (empty dictionaries, "en").</summary>
    public static void ResetForTests() => PlatformContext.Current.SetSlot(new LocalizationCatalog());

    private static void EnsureInitialized()
    {
        if (!catalog.IsInitialized)
        {
            Initialize(FallbackLanguageCode);
        }
    }
}
