using Kolvane.Core.Config;

namespace Kolvane.Core.Tests.Config;

public sealed class FakeAccount : IAccountSyncSeam
{
    public string? AccessToken { get; set; }

    public bool IsOfflineSession { get; set; }

    public long? CurrentUserId { get; set; }

    public bool IsServerOnline { get; set; }

    public int Pushes { get; private set; }

    public void PushAll(UserConf userConf) => Pushes++;

    public static FakeAccount OnlineUser(long id) => new() { AccessToken = "token", CurrentUserId = id, IsServerOnline = true };

    public static FakeAccount TokenButUnreachable(long id) => new() { AccessToken = "token", CurrentUserId = id };

    public static FakeAccount OfflineSession(long id) => new() { IsOfflineSession = true, CurrentUserId = id, IsServerOnline = true };
}
