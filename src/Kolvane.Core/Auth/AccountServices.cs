using Kolvane.Core.Config;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Auth;

/// <summary>Wires a game's account into the running game: routine host, the configuration's seam, the revocation retry.</summary>
public static class AccountServices
{
    /// <summary>The scene root calls this at creation with itself as the host of the account routines.</summary>
    public static void Start(AccountContext account, Behaviour routineHost, UserConf userConf)
    {
        ArgumentNullException.ThrowIfNull(account);
        account.RoutineHost = routineHost;
        AccountSyncSeam.Install(userConf);
        if (account.Upkeep is null)
        {
            account.Upkeep = online => OnOnlineStateChanged(account, online);
            account.Connectivity.OnlineStateChanged += account.Upkeep;
        }
    }

    /// <summary>The same for the current game.</summary>
    public static void Start(Behaviour routineHost, UserConf userConf) => Start(GameContext.Current.Account, routineHost, userConf);

    /// <summary>The scene root calls this when it is destroyed.</summary>
    public static void Stop(AccountContext account)
    {
        ArgumentNullException.ThrowIfNull(account);
        account.Connectivity.StopMonitoring();
        account.Connectivity.OnlineStateChanged -= account.Upkeep;
        account.Upkeep = null;
        account.RoutineHost = null;
    }

    /// <summary>The same for the current game.</summary>
    public static void Stop() => Stop(GameContext.Current.Account);

    private static void OnOnlineStateChanged(AccountContext account, bool online)
    {
        if (online && account.ActiveHost is { } host)
        {
            // A logout that could not reach the server is completed now.
            host.StartCoroutine(AccountFlows.RevokePendingRoutine());
        }
    }
}
