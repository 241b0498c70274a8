namespace Kolvane.Core.Legal;

/// <summary>The two legal documents the game ships, by the names their resources and web pages carry.</summary>
public static class LegalDocumentType
{
    public const string Eula = "eula";

    public const string Privacy = "privacy";
}
