namespace Kolvane.Core.Legal;

/// <summary>The two legal documents the game ships, by the names their resources and web pages carry.</summary>
public static class LegalDocumentType
{
    public const string Eula = "eula";

    public const string Privacy = "privacy";

    /// <summary>The licences of the libraries the game ships (English only).</summary>
    public const string Licenses = "licenses";
}
