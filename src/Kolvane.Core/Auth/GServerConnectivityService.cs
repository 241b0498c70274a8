using System.Collections;
using System.Net;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Auth;

/// <summary>
/// Whether the game counts as online: the server's health address is probed at start, every 30 seconds and on
/// demand. An online game goes offline only on the second failed probe in a row; one success brings it back.
/// </summary>
public static class GServerConnectivityService
{
    public const double ProbeTimeoutSeconds = 5;
    public const double PollIntervalSeconds = 30;
    public const int FailuresBeforeOffline = 2;

    private static bool isOnline;
    private static int consecutiveFailures;
    private static Behaviour? host;
    private static Coroutine? monitor;
    private static bool? forcedState;

    // What the probe needs of the server's address, worked out once per address and reused, as the monitor reuses
    // its probe: a still board costs no allocation every 30 s.
    private static ServerFacts? server;

    public static bool IsOnline => isOnline;

    public static int ConsecutiveFailures => consecutiveFailures;

    /// <summary>Raised with the new state on every change (and on every forced probe), on the main thread.</summary>
    public static event Action<bool>? OnlineStateChanged;

    public static bool IsMonitoring => monitor is { IsDone: false };

    public static string HealthCheckUrl
    {
        get
        {
            var baseUrl = GServerAPIConfig.BaseUrl;
            return baseUrl.EndsWith(GServerAPIConfig.ApiPath, StringComparison.OrdinalIgnoreCase)
                ? baseUrl[..^GServerAPIConfig.ApiPath.Length] + "/health"
                : baseUrl.TrimEnd('/') + "/../health";
        }
    }

    public static void StartMonitoring(Behaviour? routineHost)
    {
        if (routineHost is null)
        {
            return;
        }

        StopRoutine();
        host = routineHost;
        monitor = host.StartCoroutine(MonitorRoutine());
    }

    public static void StopMonitoring()
    {
        StopRoutine();
        monitor = null;
        host = null;
    }

    /// <summary>One extra probe at once (the game regained focus); it may run beside the monitor's own.</summary>
    public static void ProbeNow()
    {
        if (host is { IsActiveAndEnabled: true } h)
        {
            h.StartCoroutine(ProbeRoutine());
        }
    }

    /// <summary>While set, every probe answers this state instead of asking the server; null lifts it.</summary>
    public static void SetForcedState(bool? state) => forcedState = state;

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void Reset()
    {
        StopMonitoring();
        isOnline = false;
        consecutiveFailures = 0;
        forcedState = null;
        OnlineStateChanged = null;
    }

    /// <summary>A server on this machine is reached without any network interface, so the "no network" shortcut skips it.</summary>
    public static bool IsLoopbackServer() => Server().Loopback;

    private sealed record ServerFacts(string? BaseUrl, HttpCall HealthCall, bool Loopback);

    private static ServerFacts Server()
    {
        var baseUrl = GServerAPIConfig.BaseUrl;
        if (server is null || !string.Equals(server.BaseUrl, baseUrl, StringComparison.Ordinal))
        {
            var loopback = Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri)
                && (uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip)));
            server = new ServerFacts(baseUrl, new HttpCall("GET", HealthCheckUrl, null, [], TimeSpan.FromSeconds(ProbeTimeoutSeconds)), loopback);
        }

        return server;
    }

    private static IEnumerator MonitorRoutine()
    {
        var probe = new HealthProbe();
        while (true)
        {
            yield return probe.Restart();
            var until = PlatformServices.Clock.UnscaledTime + PollIntervalSeconds;
            while (PlatformServices.Clock.UnscaledTime < until)
            {
                yield return null;
            }
        }
    }

    /// <summary>One probe: asks the server's health address (or counts a failure at once) and updates the state.</summary>
    public static IEnumerator ProbeRoutine() => new HealthProbe().Restart();

    private static void ProbeEnded(bool ok)
    {
        if (ok)
        {
            consecutiveFailures = 0;
            SetState(true, force: false);
        }
        else
        {
            CountFailure();
        }
    }

    /// <summary>
    /// A probe as a routine that can be run again: it sends, then waits frame by frame until the answer comes or
    /// its time limit passes on the frame clock. Stopping the routine releases the request.
    /// </summary>
    private sealed class HealthProbe : IEnumerator, IDisposable
    {
        private IHttpTransfer? transfer;
        private double deadline;
        private bool started;

        public object? Current => null;

        public HealthProbe Restart()
        {
            Release();
            started = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!started)
            {
                started = true;
                if (forcedState is { } forced)
                {
                    SetState(forced, force: true);
                    return false;
                }

                if (!GServerAPIConfig.IsUsable || (!PlatformServices.Network.IsNetworkAvailable && !IsLoopbackServer()))
                {
                    CountFailure();
                    return false;
                }

                transfer = PlatformServices.Http.Send(Server().HealthCall);
                deadline = PlatformServices.Clock.UnscaledTime + ProbeTimeoutSeconds;
            }

            if (transfer is not { } t)
            {
                return false;
            }

            if (!t.IsDone)
            {
                if (PlatformServices.Clock.UnscaledTime < deadline)
                {
                    return true;
                }

                Release();
                ProbeEnded(false);
                return false;
            }

            var answer = t.Answer;
            Release();
            ProbeEnded(answer.Completed && answer.StatusCode is >= 200 and < 300);
            return false;
        }

        public void Reset() => Restart();

        public void Dispose() => Release();

        private void Release()
        {
            var t = transfer;
            transfer = null;
            t?.Dispose();
        }
    }

    private static void CountFailure()
    {
        consecutiveFailures++;
        if (!isOnline || consecutiveFailures >= FailuresBeforeOffline)
        {
            SetState(false, force: false);
        }
    }

    private static void SetState(bool online, bool force)
    {
        if (online == isOnline && !force)
        {
            return;
        }

        var changed = online != isOnline;
        isOnline = online;
        if (!online)
        {
            GServerAPIClient.ForgetServerAnswer();
        }

        if (changed)
        {
            GameLog.Info("GServerConnectivityService: " + (online ? "online" : "offline"));
        }

        foreach (var subscriber in OnlineStateChanged?.GetInvocationList() ?? [])
        {
            // A subscriber that fails must not end the monitor that called it.
            try
            {
                ((Action<bool>)subscriber)(online);
            }
            catch (Exception ex)
            {
                GameLog.Error("GServerConnectivityService: a listener of the online state failed: " + ex.Message);
            }
        }
    }

    private static void StopRoutine()
    {
        if (monitor is not null && host is not null)
        {
            host.StopCoroutine(monitor);
        }
    }
}
