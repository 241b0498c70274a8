/*
 * Starts real servers and scrapes them over HTTP to pin down which port serves metrics and what
 * gets counted. Tests that need a metrics listener first take a port from FreePort, pass it as
 * Metrics:Urls and read the text with a plain HttpClient beside the server's own API client.
 * Because the counters belong to the process and not to one server, the counting test scrapes
 * before and after its requests and compares differences through Value. The remaining tests cover
 * a server without the setting, the separation of the two ports, and addresses that must stop the
 * start.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

/// <summary>/metrics in Prometheus text on a listener of its own, never on the game's port.</summary>
[Collection(nameof(MetricsTests))]
public sealed class MetricsTests
{
    /// <summary>
    /// Port 0 lets the system choose an unused port. The number is read before the using disposes
    /// the listener, which frees the port for the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Reads one sample from the scraped text by its full series name, labels included. A series
    /// that is absent counts as 0, so a labelled counter that first appears during the test still
    /// gives a correct difference.
    /// </summary>
    private static double Value(string text, string series)
    {
        // The name is escaped because label braces and dots mean something in a pattern. Multiline
        // ties the match to one whole line, so a longer series name does not match.
        var match = Regex.Match(text, "^" + Regex.Escape(series) + " ([0-9.eE+-]+)$", RegexOptions.Multiline);
        return match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }

    [Fact]
    public async Task Without_an_address_no_port_serves_metrics()
    {
        await using var server = await RunningServer.StartAsync();

        using var answer = await server.Api.Http.GetAsync("metrics");

        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }

    [Fact]
    public async Task The_metrics_port_counts_requests_logins_registrations_mails_prefs_and_database_commands()
    {
        var port = FreePort();
        // A limit of one resend makes the second of the two identical requests below the rejected
        // one.
        await using var server = await RunningServer.StartAsync(new ServerSetup().With("Metrics:Urls", $"http://127.0.0.1:{port}")
            .With("RateLimits:Resend:PermitLimit", "1"));
        using var scraper = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
        var before = await scraper.GetStringAsync("metrics");

        // Accounts for one registration, one sent mail and one successful login in the differences
        // below.
        var session = await server.NewSessionAsync();
        await server.Api.PostAsync("/auth/login", new { login = session.UserName, password = "not the password 1" });
        await server.Api.PutAsync("/users/me/prefs", new { game_settings = "{\"a\":\"ü\"}", user_games = "{}" }, session.AccessToken);
        await server.Api.PostAsync("/auth/resend-verification", new { email = "x@example.org" });
        await server.Api.PostAsync("/auth/resend-verification", new { email = "x@example.org" });
        using var response = await scraper.GetAsync("metrics");
        var after = await response.Content.ReadAsStringAsync();
        double Delta(string series) => Value(after, series) - Value(before, series);

        Assert.StartsWith("text/plain", response.Content.Headers.ContentType?.ToString());
        Assert.Equal(1, Delta("kolvane_registrations_total"));
        Assert.Equal(1, Delta("kolvane_logins_total{outcome=\"succeeded\"}"));
        Assert.Equal(1, Delta("kolvane_logins_total{outcome=\"failed\"}"));
        Assert.Equal(1, Delta("kolvane_mails_total{outcome=\"sent\"}"));
        // The settings blob has 9 characters but 10 bytes, as ü takes two in UTF-8. With the 2
        // bytes of {} that makes 12, where counting characters would give 11.
        Assert.Equal(12, Delta("kolvane_prefs_written_bytes_total"));
        Assert.Equal(1, Delta("kolvane_rate_limit_rejections_total{route=\"/api/v1/auth/resend-verification\"}"));
        Assert.True(Delta("kolvane_db_command_duration_seconds_count{outcome=\"ok\"}") > 0);
        // [^}]* allows further labels between method and endpoint without leaving the label set.
        Assert.Matches("http_request_duration_seconds_count\\{code=\"200\",method=\"PUT\",[^}]*endpoint=\"/api/v1/users/me/prefs\"\\} 1", after);
        Assert.Contains("process_working_set_bytes", after);
    }

    [Fact]
    public async Task The_metrics_port_serves_nothing_else_and_the_game_port_no_metrics_whatever_the_host_header()
    {
        var port = FreePort();
        await using var server = await RunningServer.StartAsync(new ServerSetup().With("Metrics:Urls", $"http://127.0.0.1:{port}"));
        using var scraper = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
        using var spoofed = new HttpRequestMessage(HttpMethod.Get, "metrics");
        // The request goes to the game port but names the metrics port in its Host header, so a
        // server that chose by header would answer it with metrics.
        spoofed.Headers.Host = $"127.0.0.1:{port}";

        using var apiOnMetricsPort = await scraper.GetAsync("health");
        using var metricsOnGamePort = await server.Api.Http.SendAsync(spoofed);

        Assert.Equal(HttpStatusCode.NotFound, apiOnMetricsPort.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, metricsOnGamePort.StatusCode);
    }

    /// <summary>
    /// The addresses fail in turn for a missing scheme, port 0, a path, https, no explicit port,
    /// and two addresses in one value.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:9464")]
    [InlineData("http://127.0.0.1:0")]
    [InlineData("http://127.0.0.1:9464/metrics")]
    [InlineData("https://127.0.0.1:9464")]
    [InlineData("http://127.0.0.1")]
    [InlineData("http://127.0.0.1:9464;http://127.0.0.1:9465")]
    public async Task A_metrics_address_the_server_cannot_tell_apart_stops_the_start(string urls)
    {
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => RunningServer.StartAsync(new ServerSetup().With("Metrics:Urls", urls)));

        // The message has to name the setting, so that whoever starts the server knows what to
        // correct.
        Assert.Contains("Metrics:Urls", failure.Message);
    }
}

/// <summary>The counters are process-wide: the metrics tests run alone, so other tests' requests do not move them.</summary>
[CollectionDefinition(nameof(MetricsTests), DisableParallelization = true)]
public sealed class MetricsTestsCollection;
