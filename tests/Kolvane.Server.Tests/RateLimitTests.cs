/*
 * Verifies the rate limits on the auth endpoints: how many requests pass, whose requests are
 * counted together, and what stays unaffected. Each test starts its own server, since used-up
 * permits would otherwise carry over from one test to the next. A client's identity is varied in
 * two ways: FromAddress opens connections from another loopback address, and LoginFromAsync sends
 * an X-Forwarded-For header. Logins use an account that does not exist, so 401 means that the
 * request passed the limiter and 429 that it did not.
 */
using System.Net;
using System.Net.Sockets;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

public sealed class RateLimitTests
{
    private const int limit = 3;

    /// <summary>
    /// The first column is the section name under RateLimits in the configuration. The bodies need
    /// not succeed, as the test only distinguishes 429 from any other status.
    /// </summary>
    public static TheoryData<string, string, string> Endpoints => new()
    {
        { "Register", "/auth/register", """{"username":"x","email":"y","password":"z"}""" },
        { "Login", "/auth/login", """{"login":"nobody","password":"wrong password"}""" },
        { "Refresh", "/auth/refresh", """{"refresh_token":"nothing"}""" },
        { "Verify", "/auth/verify-email", """{"token":"nothing"}""" },
        { "Resend", "/auth/resend-verification", """{"email":"nobody@example.org"}""" },
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task Past_the_limit_an_address_gets_429_while_other_addresses_and_endpoints_go_on(string rule, string path, string body)
    {
        // A window of one hour cannot run out during the test and hand back permits.
        await using var server = await RunningServer.StartAsync(new ServerSetup()
            .With($"RateLimits:{rule}:PermitLimit", limit.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .With($"RateLimits:{rule}:Window", "01:00:00"));

        // Exactly three requests pass, so the next one is the first over the limit.
        for (var i = 0; i < limit; i++)
        {
            Assert.NotEqual(HttpStatusCode.TooManyRequests, (await server.Api.SendAsync(HttpMethod.Post, path, body)).Status);
        }

        var refused = await server.Api.SendAsync(HttpMethod.Post, path, body);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.False(string.IsNullOrEmpty(refused.Detail));
        Assert.NotNull(refused.Headers.RetryAfter);

        // Same server, path and body; only the source address differs, so a pass shows that
        // counting is per address.
        using var elsewhere = FromAddress(server.Root, "127.0.0.2");
        Assert.NotEqual(HttpStatusCode.TooManyRequests, (await elsewhere.SendAsync(HttpMethod.Post, path, body)).Status);
        // The second endpoint must differ from the exhausted one: login normally, verify-email
        // when login itself is under test.
        var other = path == "/auth/login" ? "/auth/verify-email" : "/auth/login";
        // This body has the fields of both possible endpoints, so it fits whichever was chosen.
        Assert.NotEqual(HttpStatusCode.TooManyRequests, (await server.Api.SendAsync(HttpMethod.Post, other, """{"login":"a","password":"b","token":"c"}""")).Status);
        using var health = await server.Api.Http.GetAsync("health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [Fact]
    public async Task Authenticated_endpoints_are_not_limited_by_the_auth_limits()
    {
        await using var server = await RunningServer.StartAsync();
        var session = await server.NewSessionAsync();
        // The session is opened before the restart, because with a limit of 1 its own login would
        // use the only permit. Its access token remains valid on the restarted server.
        await using var limited = await server.RestartAsync(s => s.With("RateLimits:Login:PermitLimit", "1").With("RateLimits:Refresh:PermitLimit", "1"));

        // Five requests are well past the limit of 1 that login and refresh have here.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await limited.Api.GetAsync("/users/me/prefs", session.AccessToken)).Status);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_forwarded_client_address_counts_only_from_a_trusted_proxy(bool trusted)
    {
        var setup = new ServerSetup().With("RateLimits:Login:PermitLimit", "1");
        await using var server = await RunningServer.StartAsync(trusted ? setup.With("Server:TrustedProxies:0", "127.0.0.1") : setup);

        var first = await LoginFromAsync(server, "203.0.113.5");
        var again = await LoginFromAsync(server, "203.0.113.5");
        var other = await LoginFromAsync(server, "198.51.100.7");

        Assert.Equal(HttpStatusCode.Unauthorized, first);
        Assert.Equal(HttpStatusCode.TooManyRequests, again);
        Assert.Equal(trusted ? HttpStatusCode.Unauthorized : HttpStatusCode.TooManyRequests, other);
    }

    /// <summary>
    /// The first pair shares the network 2001:db8:5:7 and thus one permit; in the second pair the
    /// fourth group differs. An IPv4 address written in IPv6-mapped form counts as the same client,
    /// while plain IPv4 addresses count one by one.
    /// </summary>
    [Theory]
    [InlineData("2001:db8:5:7::1", "2001:db8:5:7:ffff:ffff:ffff:fffe", HttpStatusCode.TooManyRequests)]
    [InlineData("2001:db8:5:7::1", "2001:db8:5:8::1", HttpStatusCode.Unauthorized)]
    [InlineData("203.0.113.5", "::ffff:203.0.113.5", HttpStatusCode.TooManyRequests)]
    [InlineData("203.0.113.5", "203.0.113.6", HttpStatusCode.Unauthorized)]
    public async Task An_ipv6_client_counts_by_its_64_bit_network(string first, string second, HttpStatusCode expected)
    {
        // One subscriber holds a whole /64 and may send from any address in it.
        await using var server = await RunningServer.StartAsync(new ServerSetup()
            .With("RateLimits:Login:PermitLimit", "1")
            .With("Server:TrustedProxies:0", "127.0.0.1"));

        Assert.Equal(HttpStatusCode.Unauthorized, await LoginFromAsync(server, first));

        Assert.Equal(expected, await LoginFromAsync(server, second));
    }

    private static async Task<HttpStatusCode> LoginFromAsync(RunningServer server, string forwardedFor)
    {
        // The message is built by hand because it needs an extra header; the path is relative to
        // the client's base address and so includes the api/v1 prefix.
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/v1/auth/login")
        {
            Content = new StringContent("""{"login":"nobody","password":"wrong password"}""", System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await server.Api.Http.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>A client whose connections come from another loopback address.</summary>
    private static ApiClient FromAddress(Uri root, string local)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Binding before connecting fixes the source address that the server will see;
                // port 0 lets the system choose a free port.
                socket.Bind(new IPEndPoint(IPAddress.Parse(local), 0));
                // The socket is IPv4 only, so the server must be reachable at an IPv4 address.
                await socket.ConnectAsync(context.DnsEndPoint.Host, context.DnsEndPoint.Port, cancellationToken);
                // The stream owns the socket, so closing the connection also releases the socket.
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        return new ApiClient(new HttpClient(handler) { BaseAddress = root });
    }
}
