using Kolvane.Core.Config;
using Kolvane.Core.Exchange;

namespace Kolvane.Core.Legal;

/// <summary>The web addresses of the product site: the legal documents and the game's own page.</summary>
public static class ApplicationSettings
{
    /// <summary>The product web site base (no trailing slash); shared with the share links.</summary>
    public static string ProductWebSiteBase => GameShareCodec.ProductWebSiteBase.TrimEnd('/');

    /// <summary>
    /// Whether the release names a product web site. Without one the documents' addresses are the game's own
    /// (they open in its viewer) and nothing offers to open them, or the game's page, in a browser.
    /// </summary>
    public static bool HasProductSite => ProductWebSiteBase.Length > 0;

    /// <summary>The document's page on the product web site, for a browser; null when there is no site.</summary>
    public static string? WebDocumentUrl(string type, string? languageCode) => HasProductSite ? GetDocumentUrl(type, languageCode) : null;

    public static string GetEulaUrl(string? languageCode) =>
        PageUrl(LegalDocumentType.Eula, GameSettings.NormalizeLanguageCode(languageCode));

    public static string GetPrivacyPolicyUrl(string? languageCode) =>
        PageUrl(LegalDocumentType.Privacy, GameSettings.NormalizeLanguageCode(languageCode));

    /// <summary>The address of a document type (<see cref="LegalDocumentType"/>); null for any other type.</summary>
    public static string? GetDocumentUrl(string type, string? languageCode) => type switch
    {
        LegalDocumentType.Eula => GetEulaUrl(languageCode),
        LegalDocumentType.Privacy => GetPrivacyPolicyUrl(languageCode),
        LegalDocumentType.Licenses => PageUrl(LegalDocumentType.Licenses, "en"),
        _ => null,
    };

    /// <summary>
    /// The document a web address of <see cref="GetDocumentUrl"/> names, so a link to it can open the document in
    /// the game; false for any other address.
    /// </summary>
    public static bool TryParseDocumentUrl(string? url, out string type, out string languageCode)
    {
        type = "";
        languageCode = "";
        var prefix = ProductWebSiteBase + LegalPath;
        if (url is null || !url.StartsWith(prefix, StringComparison.Ordinal) || !url.EndsWith(".html", StringComparison.Ordinal))
        {
            return false;
        }

        var name = url[prefix.Length..^".html".Length];
        var cut = name.LastIndexOf('_');
        if (cut <= 0)
        {
            return false;
        }

        var candidate = name[..cut];
        var code = name[(cut + 1)..];
        if (GetDocumentUrl(candidate, code) != url)
        {
            return false;
        }

        type = candidate;
        languageCode = code;
        return true;
    }

    private const string LegalPath = "/kolvane/legal/";

    // Every legal page is named TYPE_CODE.html under the legal folder; TryParseDocumentUrl reads that name back.
    private static string PageUrl(string type, string code) => ProductWebSiteBase + LegalPath + type + "_" + code + ".html";

    /// <summary>The game's page on the product site.</summary>
    public static string GameWebPageUrl => ProductWebSiteBase + "/kolvane";

    /// <summary>The help section of the game's page.</summary>
    public static string GameGuideUrl => GameWebPageUrl + "#help";
}
