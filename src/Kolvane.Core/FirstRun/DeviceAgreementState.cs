using Kolvane.Core.Legal;

namespace Kolvane.Core.FirstRun;

/// <summary>
/// What the device agreement overlay knows without its widgets: the body for a language, the two addresses in
/// it, and which of the two documents the player has opened since the body was last set.
/// </summary>
public sealed class DeviceAgreementState
{
    public string Body { get; private set; } = "";

    /// <summary>The body's pieces, for a view that shows the links as controls of their own.</summary>
    public FirstRunLegalParts? Parts { get; private set; }

    public string LanguageCode { get; private set; } = "";

    public string EulaUrl { get; private set; } = "";

    public string PrivacyUrl { get; private set; } = "";

    public bool HasClickedEulaLink { get; private set; }

    public bool HasClickedPrivacyLink { get; private set; }

    public bool CanAgree => DeviceAgreementGate.CanAgree(HasClickedEulaLink, HasClickedPrivacyLink);

    /// <summary>Sets the body for a language; a new body has to be read again, so both marks are cleared.</summary>
    public void SetLanguage(string? languageCode)
    {
        LanguageCode = Config.GameSettings.NormalizeLanguageCode(languageCode);
        Body = LegalDocumentLoader.BuildFirstRunLegalBody(LanguageCode);
        Parts = LegalDocumentLoader.BuildFirstRunLegalParts(LanguageCode);
        EulaUrl = Parts.EulaUrl;
        PrivacyUrl = Parts.PrivacyUrl;
        ClearMarks();
    }

    public void ClearMarks()
    {
        HasClickedEulaLink = false;
        HasClickedPrivacyLink = false;
    }

    /// <summary>Marks the document a followed link names; returns its type, or null for another address.</summary>
    public string? Follow(string? url)
    {
        if (url == EulaUrl && url.Length > 0)
        {
            HasClickedEulaLink = true;
            return LegalDocumentType.Eula;
        }

        if (url == PrivacyUrl && url.Length > 0)
        {
            HasClickedPrivacyLink = true;
            return LegalDocumentType.Privacy;
        }

        return null;
    }
}
