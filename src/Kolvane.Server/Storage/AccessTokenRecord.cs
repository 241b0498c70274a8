namespace Kolvane.Server.Storage;

/// <summary>An access token, known only by its hash; revoked with its refresh family.</summary>
public sealed class AccessTokenRecord
{
    public long Id { get; set; }

    public int UserId { get; set; }

    public string FamilyId { get; set; } = "";

    public string TokenHash { get; set; } = "";

    public long ExpiresAt { get; set; }

    public long? RevokedAt { get; set; }
}
