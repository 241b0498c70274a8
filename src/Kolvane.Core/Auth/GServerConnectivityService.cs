/*
 * Forwards static calls to the connectivity monitor of whichever game is current at that moment,
 * and holds the timing and failure limits which that monitor reads.
 */
using System.Collections;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Auth;

/// <summary>The current game's connectivity monitor (<see cref="ConnectivityMonitor"/>) under its established name.</summary>
public static class GServerConnectivityService
{
    public const double ProbeTimeoutSeconds = 5;
    /// <summary>
    /// Counted from the end of a probe, so one that times out after 5 s puts about 35 s between
    /// probe starts.
    /// </summary>
    public const double PollIntervalSeconds = 30;
    public const int FailuresBeforeOffline = 2;

    private static ConnectivityMonitor Monitor => GameContext.Current.Account.Connectivity;

    public static bool IsOnline => Monitor.IsOnline;

    public static int ConsecutiveFailures => Monitor.ConsecutiveFailures;

    /// <summary>
    /// Handlers attach to the current game's monitor, so unsubscribe while that same game is
    /// current; Reset drops them all.
    /// </summary>
    public static event Action<bool>? OnlineStateChanged
    {
        add => Monitor.OnlineStateChanged += value;
        remove => Monitor.OnlineStateChanged -= value;
    }

    public static bool IsMonitoring => Monitor.IsMonitoring;

    public static string HealthCheckUrl => Monitor.HealthCheckUrl;

    public static void StartMonitoring(Behaviour? routineHost) => Monitor.StartMonitoring(routineHost);

    public static void StopMonitoring() => Monitor.StopMonitoring();

    public static void ProbeNow() => Monitor.ProbeNow();

    public static void SetForcedState(bool? state) => Monitor.SetForcedState(state);

    public static void Reset() => Monitor.Reset();

    public static bool IsLoopbackServer() => Monitor.IsLoopbackServer();

    /// <summary>
    /// Nothing is sent until the returned routine is stepped.
    /// </summary>
    public static IEnumerator ProbeRoutine() => Monitor.ProbeRoutine();
}
