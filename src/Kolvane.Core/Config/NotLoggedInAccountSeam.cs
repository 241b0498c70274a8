/*
 * Answers for UserConf while no account is set: IsLoggedIn and IsCloudSyncEnabled both come out
 * false, so a save stays in the local preferences.
 */
namespace Kolvane.Core.Config;

/// <summary>No session, no user, nothing uploaded.</summary>
public sealed class NotLoggedInAccountSeam : IAccountSyncSeam
{
    public static readonly NotLoggedInAccountSeam Instance = new();

    public string? AccessToken => null;

    public bool IsOfflineSession => false;

    public int? CurrentUserId => null;

    public string? CurrentUserName => null;

    public bool IsServerOnline => false;

    public void PushAll(UserConf userConf)
    {
    }
}
