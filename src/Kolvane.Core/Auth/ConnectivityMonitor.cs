using System.Collections;
using System.Net;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Auth;

/// <summary>
/// Whether one game counts as online: the server's health address is probed at start, every 30 seconds and on
/// demand. An online game goes offline only on the second failed probe in a row; one success brings it back.
/// </summary>
public sealed class ConnectivityMonitor
{
    public const double ProbeTimeoutSeconds = GServerConnectivityService.ProbeTimeoutSeconds;
    public const double PollIntervalSeconds = GServerConnectivityService.PollIntervalSeconds;
    public const int FailuresBeforeOffline = GServerConnectivityService.FailuresBeforeOffline;

    private readonly AccountContext account;

    private bool isOnline;
    private int consecutiveFailures;
    private Behaviour? host;
    private Coroutine? monitor;
    private bool? forcedState;

    // What the probe needs of the server's address, worked out once per address and reused, as the monitor reuses
    // its probe: a still board costs no allocation every 30 s.
    private ServerFacts? server;

    public ConnectivityMonitor(AccountContext account) => this.account = account;

    private PlatformPorts Ports => account.Game.Ports;

    private IClock Clock => account.Game.Clock;

    public bool IsOnline => isOnline;

    public int ConsecutiveFailures => consecutiveFailures;

    /// <summary>Raised with the new state on every change (and on every forced probe), on the main thread.</summary>
    public event Action<bool>? OnlineStateChanged;

    public bool IsMonitoring => monitor is { IsDone: false };

    public string HealthCheckUrl
    {
        get
        {
            var baseUrl = account.Config.BaseUrl;
            return baseUrl.EndsWith(ServerAddress.ApiPath, StringComparison.OrdinalIgnoreCase)
                ? baseUrl[..^ServerAddress.ApiPath.Length] + "/health"
                : baseUrl.TrimEnd('/') + "/../health";
        }
    }

    public void StartMonitoring(Behaviour? routineHost)
    {
        if (routineHost is null)
        {
            return;
        }

        StopRoutine();
        host = routineHost;
        monitor = host.StartCoroutine(MonitorRoutine());
    }

    public void StopMonitoring()
    {
        StopRoutine();
        monitor = null;
        host = null;
    }

    /// <summary>One extra probe at once (the game regained focus); it may run beside the monitor's own.</summary>
    public void ProbeNow()
    {
        if (host is { IsActiveAndEnabled: true } h)
        {
            h.StartCoroutine(ProbeRoutine());
        }
    }

    /// <summary>While set, every probe answers this state instead of asking the server; null lifts it.</summary>
    public void SetForcedState(bool? state) => forcedState = state;

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public void Reset()
    {
        StopMonitoring();
        isOnline = false;
        consecutiveFailures = 0;
        forcedState = null;
        OnlineStateChanged = null;
    }

    /// <summary>A server on this machine is reached without any network interface, so the "no network" shortcut skips it.</summary>
    public bool IsLoopbackServer() => Server().Loopback;

    private sealed record ServerFacts(string? BaseUrl, HttpCall HealthCall, bool Loopback);

    private ServerFacts Server()
    {
        var baseUrl = account.Config.BaseUrl;
        if (server is null || !string.Equals(server.BaseUrl, baseUrl, StringComparison.Ordinal))
        {
            var loopback = Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri)
                && (uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip)));
            server = new ServerFacts(baseUrl, new HttpCall("GET", HealthCheckUrl, null, [], TimeSpan.FromSeconds(ProbeTimeoutSeconds)), loopback);
        }

        return server;
    }

    private IEnumerator MonitorRoutine()
    {
        var probe = new HealthProbe(this);
        while (true)
        {
            yield return probe.Restart();
            var until = Clock.UnscaledTime + PollIntervalSeconds;
            while (Clock.UnscaledTime < until)
            {
                yield return null;
            }
        }
    }

    /// <summary>One probe: asks the server's health address (or counts a failure at once) and updates the state.</summary>
    public IEnumerator ProbeRoutine() => new HealthProbe(this).Restart();

    private void ProbeEnded(bool ok)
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
    private sealed class HealthProbe(ConnectivityMonitor monitor) : IEnumerator, IDisposable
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
                if (monitor.forcedState is { } forced)
                {
                    monitor.SetState(forced, force: true);
                    return false;
                }

                if (!monitor.account.Config.IsUsable || (!monitor.Ports.Network.IsNetworkAvailable && !monitor.IsLoopbackServer()))
                {
                    monitor.CountFailure();
                    return false;
                }

                transfer = monitor.Ports.Http.Send(monitor.Server().HealthCall);
                deadline = monitor.Clock.UnscaledTime + ProbeTimeoutSeconds;
            }

            if (transfer is not { } t)
            {
                return false;
            }

            if (!t.IsDone)
            {
                if (monitor.Clock.UnscaledTime < deadline)
                {
                    return true;
                }

                Release();
                monitor.ProbeEnded(false);
                return false;
            }

            var answer = t.Answer;
            Release();
            monitor.ProbeEnded(answer.Completed && answer.StatusCode is >= 200 and < 300);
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

    private void CountFailure()
    {
        consecutiveFailures++;
        if (!isOnline || consecutiveFailures >= FailuresBeforeOffline)
        {
            SetState(false, force: false);
        }
    }

    private void SetState(bool online, bool force)
    {
        if (online == isOnline && !force)
        {
            return;
        }

        var changed = online != isOnline;
        isOnline = online;
        if (!online)
        {
            account.Api.ForgetServerAnswer();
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

    private void StopRoutine()
    {
        if (monitor is not null && host is not null)
        {
            host.StopCoroutine(monitor);
        }
    }
}
