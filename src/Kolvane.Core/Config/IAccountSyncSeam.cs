namespace Kolvane.Core.Config;

/// <summary>
/// What the user configuration needs to know of the account session and the preference sync. The account
/// layer supplies the real one; until then <see cref="NotLoggedInAccountSeam"/> answers "no account".
/// </summary>
public interface IAccountSyncSeam
{
    /// <summary>The session's access token; empty or null without an online session.</summary>
    string? AccessToken { get; }

    bool IsOfflineSession { get; }

    /// <summary>The current user's numeric id, or null when there is no current user.</summary>
    int? CurrentUserId { get; }

    /// <summary>The current user's name (the upper bar shows it), or null when there is no current user.</summary>
    string? CurrentUserName { get; }

    /// <summary>The connectivity monitor's answer: the server replied to its last health probes.</summary>
    bool IsServerOnline { get; }

    /// <summary>Starts an upload of both blobs of <paramref name="userConf"/>; does not wait for it.</summary>
    void PushAll(UserConf userConf);
}
