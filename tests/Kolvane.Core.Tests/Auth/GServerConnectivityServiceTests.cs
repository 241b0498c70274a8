/*
 * Drives the static connectivity monitor through simulated frames and checks when it probes the
 * health address, when it switches between online and offline, and what it announces. Most tests
 * register a health route, start the monitor on the fixture's host and advance time in one-second
 * frames. State changes are collected by a listener added in the constructor. Tests about
 * allocation and release swap in a port that reuses a single transfer. The service is static, so
 * it is reset before and after each test.
 */
using Kolvane.Core.Auth;
using Kolvane.Platform;

namespace Kolvane.Core.Tests.Auth;

public class GServerConnectivityServiceTests : AccountFixture
{
    private readonly List<bool> events = new();

    public GServerConnectivityServiceTests()
    {
        GServerConnectivityService.Reset();
        GServerConnectivityService.OnlineStateChanged += events.Add;
    }

    public override void Dispose()
    {
        GServerConnectivityService.Reset();
        base.Dispose();
    }

    /// <summary>
    /// A trailing /api/v1 is cut off whatever its letter case, and /health takes its place. A root
    /// that ends otherwise keeps its path and gets /../health appended as plain text, so /api/v2/
    /// gives /api/v2/../health.
    /// </summary>
    [Theory]
    [InlineData("http://h:1/api/v1", "http://h:1/health")]
    [InlineData("http://h:1/x/API/V1", "http://h:1/x/health")]
    [InlineData("http://h:1/api/v2/", "http://h:1/api/v2/../health")]
    public void The_health_address_lies_beside_the_api_root(string baseUrl, string health)
    {
        GServerAPIConfig.Use(baseUrl);
        Assert.Equal(health, GServerConnectivityService.HealthCheckUrl);
    }

    /// <summary>
    /// Read by the route at each request, so flipping it in the middle of a test changes the next
    /// probe without registering the route again. It starts false, which means no connection.
    /// </summary>
    private bool serverUp;

    private void ServeHealth() => Http.On("GET", "/health", _ => serverUp ? Answer(200) : HttpAnswer.NoConnection);

    /// <summary>One poll period of real time, frame by frame at a second each.</summary>
    private void Poll() => Frames((int)GServerConnectivityService.PollIntervalSeconds, 1.0);

    [Fact]
    public void The_monitor_probes_at_once_then_every_30_seconds_and_never_overlaps()
    {
        ServeHealth();
        GServerConnectivityService.StartMonitoring(Host);
        Assert.Single(Http.To("GET", "/health"));
        // At 29 s the second probe is not yet due; two more frames reach 31 s, just past the 30 s
        // interval.
        Frames(29, 1.0);
        Assert.Single(Http.To("GET", "/health"));
        Frames(2, 1.0);
        Assert.Equal(2, Http.To("GET", "/health").Count());
        var call = Http.Sent[0].Call;
        Assert.Equal(TimeSpan.FromSeconds(5), call.Timeout);
        Assert.Null(call.Body);
        // No headers means that the probe carries no access token.
        Assert.Empty(call.Headers);
    }

    /// <summary>
    /// The state starts offline, so three failed probes change nothing and raise no event. A single
    /// success is enough to go online, while going offline takes two failures in a row.
    /// </summary>
    [Fact]
    public void Down_at_start_stays_offline_without_events_then_online_on_the_first_success()
    {
        ServeHealth();
        GServerConnectivityService.StartMonitoring(Host);
        Poll();
        Poll();
        Assert.False(GServerConnectivityService.IsOnline);
        Assert.Empty(events);
        serverUp = true;
        Poll();
        Assert.True(GServerConnectivityService.IsOnline);
        Assert.Equal(new[] { true }, events);
        Assert.True(Log.Contains("GServerConnectivityService: online"));
    }

    /// <summary>
    /// The success between the two outages sets the failure count back. The first failure of the
    /// second outage therefore counts as one again, and only the poll after it announces offline.
    /// </summary>
    [Fact]
    public void One_failure_between_successes_changes_nothing_and_two_in_a_row_go_offline()
    {
        serverUp = true;
        ServeHealth();
        GServerConnectivityService.StartMonitoring(Host);
        serverUp = false;
        Poll();
        serverUp = true;
        Poll();
        Assert.Equal(new[] { true }, events);
        serverUp = false;
        Poll();
        Assert.Equal(new[] { true }, events);
        Poll();
        Assert.Equal(new[] { true, false }, events);
        Assert.Equal(1, Log.Lines.Count(l => l.Message == "GServerConnectivityService: offline"));
    }

    [Fact]
    public void A_probe_that_gets_no_answer_fails_at_its_5_second_limit()
    {
        serverUp = true;
        ServeHealth();
        GServerConnectivityService.StartMonitoring(Host);
        // The first probe was already answered inside StartMonitoring, so the monitor is online
        // before the routes go.
        Http.ClearRoutes(); // from now on the server never answers
        Frames(35, 1.0); // the probe sent at 30 s fails at 35 s: one failure
        Assert.Equal(1, GServerConnectivityService.ConsecutiveFailures);
        // The 30 s wait starts when a probe ends, not when it is sent: 35 + 30 = 65 s. That probe
        // fails at 65 + 5 = 70 s, so at 69 s the service is still online and one frame later it is
        // not.
        Frames(34, 1.0); // the next one is sent at 65 s
        Assert.True(GServerConnectivityService.IsOnline);
        Frames(1, 1.0);
        Assert.False(GServerConnectivityService.IsOnline);
        // A request that ran out of time must be finished or disposed, not left open behind the
        // monitor.
        Assert.All(Http.Sent, t => Assert.True(t.IsDone || t.IsDisposed));
    }

    /// <summary>
    /// With no network a remote server counts as one failure without a request being sent. A
    /// loopback address needs no network, so it is probed as usual, whether given as a name, in
    /// IPv4 or in IPv6.
    /// </summary>
    [Theory]
    [InlineData("http://10.1.2.3:8080/api/v1", false)]
    [InlineData("http://127.0.0.1:8080/api/v1", true)]
    [InlineData("http://localhost:8080/api/v1", true)]
    [InlineData("http://[::1]:8080/api/v1", true)]
    public void Without_any_network_only_a_loopback_server_is_still_asked(string baseUrl, bool asked)
    {
        GServerAPIConfig.Use(baseUrl);
        Network.IsNetworkAvailable = false;
        serverUp = true;
        ServeHealth();
        GServerConnectivityService.StartMonitoring(Host);
        Assert.Equal(asked ? 1 : 0, Http.Sent.Count);
        Assert.Equal(asked, GServerConnectivityService.IsOnline);
        Assert.Equal(asked ? 0 : 1, GServerConnectivityService.ConsecutiveFailures);
    }

    /// <summary>
    /// The opening round and the one after 30 s each announce the forced value, so true appears
    /// twice although the state did not change in between. Real probes announce changes only.
    /// </summary>
    [Fact]
    public void A_forced_state_replaces_every_probe_and_is_announced_each_time()
    {
        GServerConnectivityService.SetForcedState(true);
        GServerConnectivityService.StartMonitoring(Host);
        Poll();
        Assert.Empty(Http.Sent);
        Assert.Equal(new[] { true, true }, events);
        GServerConnectivityService.SetForcedState(null);
    }

    [Fact]
    public void Probe_now_asks_at_once_and_stopping_releases_the_running_probe()
    {
        ServeHealth();
        GServerConnectivityService.ProbeNow(); // no host yet: nothing
        Assert.Empty(Http.Sent);
        // Without a route the requests stay unanswered, so the first one is still running when the
        // monitor is stopped.
        Http.ClearRoutes();
        GServerConnectivityService.StartMonitoring(Host);
        GServerConnectivityService.ProbeNow();
        Assert.Equal(2, Http.Sent.Count);
        GServerConnectivityService.StopMonitoring();
        Assert.True(Http.Sent[0].IsDisposed);
        Assert.False(GServerConnectivityService.IsMonitoring);
        Poll();
        Assert.Equal(2, Http.Sent.Count);
    }

    [Fact]
    public void An_unusable_address_keeps_the_game_offline_without_sending()
    {
        GServerAPIConfig.Use("nonsense");
        GServerConnectivityService.StartMonitoring(Host);
        Poll();
        Assert.Empty(Http.Sent);
        Assert.False(GServerConnectivityService.IsOnline);
    }

    /// <summary>
    /// The listener from the constructor was added first and so runs before the one that throws,
    /// which is why events still holds both changes. The exception has to end up in the log and
    /// leave the polling alive.
    /// </summary>
    [Fact]
    public void A_failing_listener_does_not_end_the_monitor()
    {
        GServerConnectivityService.OnlineStateChanged += _ => throw new InvalidOperationException("listener broke");
        serverUp = true;
        ServeHealth();
        GServerConnectivityService.StartMonitoring(Host);
        serverUp = false;
        Poll();
        Poll();
        Assert.Equal(new[] { true, false }, events);
        Assert.True(GServerConnectivityService.IsMonitoring);
        Assert.True(Log.Contains("listener broke"));
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(503, false)]
    public void The_monitors_rounds_allocate_nothing_on_the_frame_thread(int status, bool online)
    {
        // A port that allocates nothing itself, so that what is counted is the probe's own.
        var port = new ReusedTransferPort(new HttpAnswer(HttpOutcome.Answered, status, ""));
        PlatformServices.Http = port;
        GServerConnectivityService.StartMonitoring(Host);
        // Two rounds run before the measurement, so that first-use costs and the online
        // announcement fall outside it. The three measured rounds contain no change of state.
        Poll();
        Poll();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Poll();
        Poll();
        Poll();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One probe at the start plus five polls makes six, which proves that the measured rounds
        // really sent something.
        Assert.Equal(6, port.Sends); // at once, then every 30 s
        Assert.Equal(online, GServerConnectivityService.IsOnline);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_stopped_monitor_releases_the_request_it_waits_for()
    {
        var port = new ReusedTransferPort(null);
        PlatformServices.Http = port;
        GServerConnectivityService.StartMonitoring(Host);
        // Three seconds is below the 5 s limit, so the request is still held and its release can
        // only come from StopMonitoring.
        Frames(3, 1.0);
        Assert.False(port.Transfer.Released);
        GServerConnectivityService.StopMonitoring();
        Assert.True(port.Transfer.Released);
    }

    /// <summary>
    /// The transfer never reports itself done, so the failure must come from the monitor's own
    /// clock. One frame more than the limit is run to be past it.
    /// </summary>
    [Fact]
    public void A_request_that_outlives_its_time_limit_counts_as_a_failure()
    {
        var port = new ReusedTransferPort(null);
        PlatformServices.Http = port;
        GServerConnectivityService.StartMonitoring(Host);
        Assert.Equal(0, GServerConnectivityService.ConsecutiveFailures);
        Frames((int)GServerConnectivityService.ProbeTimeoutSeconds + 1, 1.0);
        Assert.Equal(1, GServerConnectivityService.ConsecutiveFailures);
        Assert.True(port.Transfer.Released);
    }

    /// <summary>Hands out one transfer again and again; with no answer it never ends.</summary>
    private sealed class ReusedTransferPort(HttpAnswer? answer) : IHttpPort
    {
        public Reused Transfer { get; } = new(answer);

        public int Sends { get; private set; }

        /// <summary>
        /// Clears Released because the same object serves each request; the flag thus speaks for
        /// the latest one. Returning the shared object keeps the port free of allocations.
        /// </summary>
        public IHttpTransfer Send(HttpCall call)
        {
            Sends++;
            Transfer.Released = false;
            return Transfer;
        }

        public sealed class Reused(HttpAnswer? answer) : IHttpTransfer
        {
            public bool Released { get; set; }

            /// <summary>
            /// Fixed at construction: with an answer the transfer is already done when Send
            /// returns, without one it stays open until it is disposed.
            /// </summary>
            public bool IsDone => answer is not null;

            public HttpAnswer Answer => answer ?? default;

            public void Dispose() => Released = true;
        }
    }
}
