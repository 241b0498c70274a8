using Kolvane.Core.Auth;
using Kolvane.Core.Config;

namespace Kolvane.Core.Tests.Auth;

/// <summary>The account fixture with a user configuration that reports to the real seam, and the sync reset around it.</summary>
public abstract class SyncFixture : AccountFixture
{
    protected SyncFixture()
    {
        GServerConnectivityService.Reset();
        UserPrefsSyncService.Reset();
        conf = new UserConf(Prefs, AccountSyncSeam.Instance);
        conf.LoadGameSettings(new GameSettings());
        conf.LoadUserGames();
    }

    protected readonly UserConf conf;

    public override void Dispose()
    {
        AccountServices.Stop();
        GServerConnectivityService.Reset();
        UserPrefsSyncService.Reset();
        base.Dispose();
    }
}
