/*
 * Sends requests to a running server and then searches the lines its log collected. One group of
 * tests checks the access line: route template, status, duration and client address, without
 * anything the caller typed into path or query. The other checks the security lines, which must
 * tell the reasons for a refusal apart without containing passwords, addresses or tokens. The
 * requests come first in each test and the log is read afterwards, and each test starts its own
 * server so that exact line counts hold.
 */
using System.Net;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

/// <summary>The access log and the lines about refused logins and tokens.</summary>
public sealed class OperationsLogTests
{
    [Fact]
    public async Task Every_request_gets_one_access_line_with_route_template_status_and_client()
    {
        await using var server = await RunningServer.StartAsync();
        var session = await server.NewSessionAsync();

        // The query string is there only to be missed: the access line must show the route without
        // it.
        await server.Api.GetAsync("/users/me/prefs?secret=query-text", session.AccessToken);
        // This path matches no route. The response is disposed at once because only its log line
        // matters.
        using (await server.Api.Http.GetAsync("no/such/path/typed-by-someone"))
        {
        }

        var access = server.Logs.Lines.Where(l => l.Contains("Access: ", StringComparison.Ordinal)).ToList();
        // The template carries the /api/v1 prefix, which the test's API client adds to the short
        // path. The client address follows the duration.
        Assert.Single(access, l => l.Contains("Access: GET /api/v1/users/me/prefs 200 ", StringComparison.Ordinal) && l.Contains(" ms 127.0.0.1", StringComparison.Ordinal));
        // This login was made by NewSessionAsync, the only login in the test.
        Assert.Single(access, l => l.Contains("Access: POST /api/v1/auth/login 200 ", StringComparison.Ordinal));
        // Without a matching route the line shows a dash, so the typed path stays out of the log.
        Assert.Single(access, l => l.Contains("Access: GET - 404 ", StringComparison.Ordinal));
        Assert.DoesNotContain(access, l => l.Contains("query-text", StringComparison.Ordinal) || l.Contains("typed-by-someone", StringComparison.Ordinal));
        Assert.DoesNotContain(access, l => l.Contains(session.AccessToken, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_access_line_names_the_client_the_trusted_proxy_reports()
    {
        await using var server = await RunningServer.StartAsync(new ServerSetup().With("Server:TrustedProxies:0", "127.0.0.1"));
        using var request = new HttpRequestMessage(HttpMethod.Get, "health");
        request.Headers.Add("X-Forwarded-For", "203.0.113.7");

        using (await server.Api.Http.SendAsync(request))
        {
        }

        Assert.Contains(server.Logs.Lines, l => l.Contains("Access: GET /health 200 ", StringComparison.Ordinal) && l.Contains(" ms 203.0.113.7", StringComparison.Ordinal));
    }

    /// <summary>
    /// Five refused attempts follow, each meant to leave one distinguishable line: wrong password,
    /// unknown account, unverified address, altered refresh token and altered access token.
    /// </summary>
    [Fact]
    public async Task Failed_logins_and_refused_tokens_get_a_line_with_the_user_id_and_never_the_secrets()
    {
        await using var server = await RunningServer.StartAsync();
        var session = await server.NewSessionAsync();
        // The log identifies a known account by its number, so the test asks the API for it before
        // provoking failures.
        var userId = (await server.Api.GetAsync("/users/me", session.AccessToken)).Json.GetProperty("id").GetInt32();
        const string wrong = "a wrong password 77";
        // This account is registered but not verified. Its login below uses the right password, so
        // the address is the only reason left to refuse it.
        var (unverified, unverifiedEmail) = await server.RegisterAsync();

        await server.Api.PostAsync("/auth/login", new { login = session.Email, password = wrong });
        await server.Api.PostAsync("/auth/login", new { login = "nobody-here@example.org", password = wrong });
        await server.Api.PostAsync("/auth/login", new { login = unverified, password = TestAccounts.Password });
        await server.RefreshAsync(TestAccounts.Altered(session.RefreshToken));
        await server.Api.GetAsync("/users/me", TestAccounts.Altered(session.AccessToken));

        // Narrowed to the security category, so that access lines for the same requests do not
        // disturb the counts.
        var security = server.Logs.Lines.Where(l => l.Contains("Kolvane.Server.Security", StringComparison.Ordinal)).ToList();
        Assert.Single(security, l => l.Contains($"login failed for user {userId} (wrong password) from 127.0.0.1", StringComparison.Ordinal));
        Assert.Single(security, l => l.Contains("login failed for an unknown account", StringComparison.Ordinal));
        Assert.Single(security, l => l.Contains("(e-mail address not verified)", StringComparison.Ordinal));
        Assert.Single(security, l => l.Contains("refresh token refused", StringComparison.Ordinal));
        Assert.Single(security, l => l.Contains("access token refused on GET /api/v1/users/me", StringComparison.Ordinal));
        // The search covers the whole log and not just the security lines. Tokens are looked for
        // by their first 20 characters, which also finds one that was logged cut short.
        foreach (var secret in new[] { wrong, TestAccounts.Password, session.Email, unverifiedEmail, "nobody-here", session.RefreshToken[..20], session.AccessToken[..20] })
        {
            Assert.DoesNotContain(server.Logs.Lines, l => l.Contains(secret, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// A missing token gets 401 like a bad one, but anonymous requests must not fill the log with
    /// refusals. The request is built by hand so that it has no Authorization header.
    /// </summary>
    [Fact]
    public async Task A_request_without_a_token_is_no_refused_token()
    {
        await using var server = await RunningServer.StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/v1/users/me");

        using var answer = await server.Api.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
        Assert.DoesNotContain(server.Logs.Lines, l => l.Contains("access token refused", StringComparison.Ordinal));
    }
}
