namespace Kolvane.Server.Storage;

/// <summary>A single-use e-mail verification token, known only by its hash.</summary>
public sealed class VerificationTokenRecord
{
    public long Id { get; set; }

    public int UserId { get; set; }

    public string TokenHash { get; set; } = "";

    public long CreatedAt { get; set; }

    public long ExpiresAt { get; set; }

    public long? UsedAt { get; set; }
}
