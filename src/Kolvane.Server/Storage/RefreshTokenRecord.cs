namespace Kolvane.Server.Storage;

/// <summary>A refresh token, known only by its hash. All tokens descended from one login share a family.</summary>
public sealed class RefreshTokenRecord
{
    public long Id { get; set; }

    public int UserId { get; set; }

    public string FamilyId { get; set; } = "";

    public string TokenHash { get; set; } = "";

    public long CreatedAt { get; set; }

    public long ExpiresAt { get; set; }

    /// <summary>When this token was exchanged for a new one; presenting it again afterwards is reuse.</summary>
    public long? RotatedAt { get; set; }

    public long? RevokedAt { get; set; }
}
