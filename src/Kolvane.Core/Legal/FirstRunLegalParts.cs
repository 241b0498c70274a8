namespace Kolvane.Core.Legal;

/// <summary>The pieces of the first-run agreement's body in one language: introduction, the two links, footer.</summary>
public sealed record FirstRunLegalParts(
    string LanguageCode, string Intro, string EulaUrl, string EulaLabel, string PrivacyUrl, string PrivacyLabel, string Footer)
{
    /// <summary>The body as one label text: introduction, both links on lines of their own, footer.</summary>
    public string Body =>
        Intro + "\n\n"
        + LegalMarkup.BuildTmpLink(EulaUrl, EulaLabel) + "\n"
        + LegalMarkup.BuildTmpLink(PrivacyUrl, PrivacyLabel) + "\n\n"
        + Footer;
}
