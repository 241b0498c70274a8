namespace Kolvane.Server.Security;

/// <summary>What became of a presented refresh token.</summary>
public enum RefreshOutcome
{
    Rotated,
    Unknown,
    Expired,
    Revoked,
    ReuseDetected,
}
