namespace Kolvane.Server.Storage;

/// <summary>
/// Failed logins of one account, kept in the database so that every instance counts the same failures and
/// honours the same delay, whatever address the guesses come from.
/// </summary>
public sealed class LoginThrottleRecord
{
    public int UserId { get; set; }

    /// <summary>Failures since the last successful login.</summary>
    public int Failures { get; set; }

    /// <summary>Until when (Unix ms) logins of the account are refused unheard.</summary>
    public long DelayedUntil { get; set; }

    /// <summary>Hash of the client address of the last successful login; the delay does not apply to it.</summary>
    public string? TrustedAddress { get; set; }
}
