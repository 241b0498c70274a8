using Kolvane.Core.Config;
using Kolvane.Core.Exchange;

namespace Kolvane.Core.Legal;

/// <summary>The web addresses of the product site: the legal documents and the game's own page.</summary>
public static class ApplicationSettings
{
    /// <summary>The product web site base (no trailing slash); shared with the share links.</summary>
    public static string ProductWebSiteBase => GameShareCodec.ProductWebSiteBase.TrimEnd('/');

    public static string GetEulaUrl(string? languageCode) =>
        ProductWebSiteBase + "/kolvane/legal/eula_" + GameSettings.NormalizeLanguageCode(languageCode) + ".html";

    public static string GetPrivacyPolicyUrl(string? languageCode) =>
        ProductWebSiteBase + "/kolvane/legal/privacy_" + GameSettings.NormalizeLanguageCode(languageCode) + ".html";

    /// <summary>The address of a document type (<see cref="LegalDocumentType"/>); null for any other type.</summary>
    public static string? GetDocumentUrl(string type, string? languageCode) => type switch
    {
        LegalDocumentType.Eula => GetEulaUrl(languageCode),
        LegalDocumentType.Privacy => GetPrivacyPolicyUrl(languageCode),
        _ => null,
    };

    /// <summary>The game's page on the product site.</summary>
    public static string GameWebPageUrl => ProductWebSiteBase + "/kolvane";

    /// <summary>The help section of the game's page.</summary>
    public static string GameGuideUrl => GameWebPageUrl + "#help";
}
