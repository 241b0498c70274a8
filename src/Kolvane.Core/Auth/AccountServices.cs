using Kolvane.Core.Config;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Auth;

/// <summary>Wires the account layer into a running game: routine host, the configuration's seam, the revocation retry.</summary>
public static class AccountServices
{
    private static bool subscribed;

    /// <summary>The scene root calls this at creation with itself as the host of the account routines.</summary>
    public static void Start(Behaviour routineHost, UserConf userConf)
    {
        AuthRuntime.RoutineHost = routineHost;
        AccountSyncSeam.Install(userConf);
        if (!subscribed)
        {
            GServerConnectivityService.OnlineStateChanged += OnOnlineStateChanged;
            subscribed = true;
        }
    }

    /// <summary>The scene root calls this when it is destroyed.</summary>
    public static void Stop()
    {
        GServerConnectivityService.StopMonitoring();
        GServerConnectivityService.OnlineStateChanged -= OnOnlineStateChanged;
        subscribed = false;
        AuthRuntime.RoutineHost = null;
    }

    private static void OnOnlineStateChanged(bool online)
    {
        if (online && AuthRuntime.ActiveHost is { } host)
        {
            // A logout that could not reach the server is completed now.
            host.StartCoroutine(AccountFlows.RevokePendingRoutine());
        }
    }
}
