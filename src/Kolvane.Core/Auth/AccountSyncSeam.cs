using Kolvane.Core.Config;

namespace Kolvane.Core.Auth;

/// <summary>The user configuration's view of the real session, the connectivity monitor and the preference sync.</summary>
public sealed class AccountSyncSeam : IAccountSyncSeam
{
    public static readonly AccountSyncSeam Instance = new();

    public string? AccessToken => AuthSession.Instance.AccessToken;

    public bool IsOfflineSession => AuthSession.Instance.IsOfflineSession;

    public int? CurrentUserId => AuthSession.Instance.CurrentUser?.id;

    public string? CurrentUserName => AuthSession.Instance.CurrentUser?.username;

    /// <summary>
    /// The monitor's answer, or a server that has just answered a request of this session (before the monitor's
    /// first probe, at start, a save is uploaded rather than kept as an offline change).
    /// </summary>
    public bool IsServerOnline => GServerConnectivityService.IsOnline || GServerAPIClient.ServerAnsweredLast;

    public void PushAll(UserConf userConf) => UserPrefsSyncService.PushAll(userConf, null);

    /// <summary>Makes the configuration report to the real account layer.</summary>
    public static void Install(UserConf userConf)
    {
        ArgumentNullException.ThrowIfNull(userConf);
        userConf.Account = Instance;
    }
}
