using System.Collections.Concurrent;
using Kolvane.Core.Config;
using Kolvane.Core.Localization;
using Kolvane.Platform;

namespace Kolvane.Core.Legal;

/// <summary>
/// Finds a legal document's text for a language (a pre-converted text first, else the HTML, each falling back
/// to English), converts it once and keeps it for the rest of the process; builds the short links-only body of
/// the first-run agreement.
/// </summary>
public static class LegalDocumentLoader
{
    public const string HtmlResourcePrefix = "Legal/";
    public const string BakedResourcePrefix = "Legal/baked/";

    // Per game: the texts come from that game's resources.
    private sealed class Caches
    {
        public readonly ConcurrentDictionary<string, string> Documents = new(StringComparer.Ordinal);
        public readonly ConcurrentDictionary<string, string> Bodies = new(StringComparer.Ordinal);
    }

    private static Caches Cached => Platform.PlatformContext.Current.Slot(() => new Caches());

    private static ConcurrentDictionary<string, string> documentCache => Cached.Documents;

    private static ConcurrentDictionary<string, string> bodyCache => Cached.Bodies;

    public static string LoadEula(string? languageCode) => LoadConvertedDocument(LegalDocumentType.Eula, languageCode);

    public static string LoadPrivacyPolicy(string? languageCode) => LoadConvertedDocument(LegalDocumentType.Privacy, languageCode);

    /// <summary>The converted text of a document; empty when neither a pre-converted text nor HTML exists.</summary>
    public static string LoadConvertedDocument(string type, string? languageCode)
    {
        var language = languageCode ?? string.Empty;
        var key = type + ":" + language;
        if (documentCache.TryGetValue(key, out var cached))
        {
            return cached;
        }

        var resources = GameContext.Current.Ports.Resources;
        var text = LoadWithEnglishFallback(resources, BakedResourcePrefix + type, language);
        if (text.Length == 0)
        {
            text = LegalHtmlToTmpConverter.Convert(LoadWithEnglishFallback(resources, HtmlResourcePrefix + type, language));
        }

        documentCache[key] = text;
        return text;
    }

    /// <summary>
    /// The first-run agreement's body: an introduction, the two links and a footer, in the given language. The
    /// texts come from that language's dictionary; the interface's own language is left as it is.
    /// </summary>
    public static string BuildFirstRunLegalBody(string? languageCode)
    {
        var code = GameSettings.NormalizeLanguageCode(languageCode);
        return bodyCache.GetOrAdd(code, BuildLinksOnlyBody);
    }

    public static void ResetCacheForTests()
    {
        documentCache.Clear();
        bodyCache.Clear();
    }

    private static string BuildLinksOnlyBody(string code) => BuildFirstRunLegalParts(code).Body;

    /// <summary>The agreement body's pieces in the given language, for a view that lays the links out as controls.</summary>
    public static FirstRunLegalParts BuildFirstRunLegalParts(string? languageCode)
    {
        var code = GameSettings.NormalizeLanguageCode(languageCode);
        var texts = new LocalizationCatalog();
        texts.Initialize(code, GameContext.Current.Ports.Resources);
        return new FirstRunLegalParts(
            code,
            texts.Get("device_agreement.urls_intro"),
            ApplicationSettings.GetEulaUrl(code),
            texts.Get("about.button.eula"),
            ApplicationSettings.GetPrivacyPolicyUrl(code),
            texts.Get("about.button.privacy"),
            texts.Get("device_agreement.footer"));
    }

    private static string LoadWithEnglishFallback(IResources resources, string prefix, string language)
    {
        // A code is part of a resource path: anything but letters, digits, '-' and '_' finds nothing of its own.
        var text = IsPlainCode(language) ? resources.LoadText(prefix + "_" + language) ?? string.Empty : string.Empty;
        if (text.Length == 0 && language != LocalizationLanguages.FallbackCode)
        {
            text = resources.LoadText(prefix + "_" + LocalizationLanguages.FallbackCode) ?? string.Empty;
        }

        return text;
    }

    private static bool IsPlainCode(string code) =>
        code.Length > 0 && code.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
