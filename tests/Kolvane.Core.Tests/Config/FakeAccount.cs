/*
 * Stands in for the account in UserConf tests: its state is set freely, and pushes are counted
 * instead of sent. The factories give the combinations of token, offline session and server
 * reachability that the tests choose between.
 */
using Kolvane.Core.Config;

namespace Kolvane.Core.Tests.Config;

public sealed class FakeAccount : IAccountSyncSeam
{
    public string? AccessToken { get; set; }

    public bool IsOfflineSession { get; set; }

    public int? CurrentUserId { get; set; }

    public string? CurrentUserName { get; set; }

    public bool IsServerOnline { get; set; }

    public int Pushes { get; private set; }

    public void PushAll(UserConf userConf) => Pushes++;

    public static FakeAccount OnlineUser(int id) => new() { AccessToken = "token", CurrentUserId = id, IsServerOnline = true };

    public static FakeAccount TokenButUnreachable(int id) => new() { AccessToken = "token", CurrentUserId = id };

    /// <summary>
    /// Reachable server but no token: the offline mark alone sets this session apart.
    /// </summary>
    public static FakeAccount OfflineSession(int id) => new() { IsOfflineSession = true, CurrentUserId = id, IsServerOnline = true };
}
