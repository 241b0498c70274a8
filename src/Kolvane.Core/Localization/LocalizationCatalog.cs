using Kolvane.Platform;

namespace Kolvane.Core.Localization;

/// <summary>
/// The two dictionaries of one interface language: the current one and English behind it. The process-wide
/// instance lives in <see cref="HexLocalization"/>; tests make their own over in-memory resources.
/// </summary>
public sealed class LocalizationCatalog
{
    private static readonly Dictionary<string, string> none = new(StringComparer.Ordinal);

    private Dictionary<string, string> primary = none;
    private Dictionary<string, string> fallback = none;

    public string CurrentLanguageCode { get; private set; } = LocalizationLanguages.FallbackCode;

    public bool IsInitialized { get; private set; }

    /// <summary>Loads both dictionaries afresh for the normalised code.</summary>
    public void Initialize(string? languageCode, IResources resources)
    {
        var code = LocalizationLanguages.Normalize(languageCode);
        var english = LocalizationDictionaryLoader.Load(resources, LocalizationLanguages.FallbackCode);
        var current = code == LocalizationLanguages.FallbackCode
            ? english
            : LocalizationDictionaryLoader.Load(resources, code);

        CurrentLanguageCode = code;
        fallback = english;
        primary = current;
        IsInitialized = true;
    }

    /// <summary>The text for the key: current language, else English, else the key in brackets.</summary>
    public string Get(string? key)
    {
        var normalized = NormalizeKey(key);
        if (primary.TryGetValue(normalized, out var text) && text.Length > 0)
        {
            return text;
        }

        if (fallback.TryGetValue(normalized, out text) && text.Length > 0)
        {
            return text;
        }

        return "[" + normalized + "]";
    }

    public IReadOnlyCollection<string> LoadedKeys => primary.Keys;

    public IReadOnlyCollection<string> FallbackKeys => fallback.Keys;

    /// <summary>Old tables called the source key "seed"; both spellings mean the same key.</summary>
    public static string NormalizeKey(string? key)
    {
        if (key is null)
        {
            return string.Empty;
        }

        return key == "choice.seed" ? "choice.source" : key;
    }
}
