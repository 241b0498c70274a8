namespace Kolvane.Server.Operations;

/// <summary>
/// Lines about refused logins and tokens, for an operator watching for guessing. They name a user by id where
/// one is known, never by password, token or e-mail address.
/// </summary>
public static class SecurityLog
{
    public const string Category = "Kolvane.Server.Security";

    public static void LoginFailed(ILogger log, int? userId, string reason, string? client)
    {
        ServerMetrics.LoginFailed();
        if (userId is { } id)
        {
            log.LogWarning("Auth: login failed for user {UserId} ({Reason}) from {Client}", id, reason, client ?? "-");
        }
        else
        {
            log.LogWarning("Auth: login failed for an unknown account ({Reason}) from {Client}", reason, client ?? "-");
        }
    }

    public static void RefreshRefused(ILogger log, string outcome, string? client) =>
        log.LogWarning("Auth: refresh token refused ({Outcome}) from {Client}", outcome, client ?? "-");
}
