/*
 * Takes accounts through registration, mail verification and login as extension methods on
 * RunningServer. NewSessionAsync runs the three in that order, since the server refuses a login
 * before the address is verified. The steps share one password, so a login needs only the name or
 * email.
 */
using System.Net;

namespace Kolvane.Server.Tests.Infrastructure;

/// <summary>Account steps that many tests start from, each checked on the way.</summary>
public static class TestAccounts
{
    private static int counter;

    public const string Password = "correct horse 42";

    /// <summary>
    /// The counter makes names differ within the process even when tests run in parallel; the
    /// random part makes a clash with names from another run unlikely. An example is player7x40213.
    /// </summary>
    public static string NewName(string prefix = "player") => $"{prefix}{Interlocked.Increment(ref counter)}x{Random.Shared.Next(100000)}";

    public static async Task<(string UserName, string Email)> RegisterAsync(this RunningServer server, string? userName = null)
    {
        var name = userName ?? NewName();
        var email = $"{name}@example.org";
        var answer = await server.Api.PostAsync("/auth/register", new { username = name, email, password = Password });
        // The answer serves as the failure message, so a failed step shows the status and body.
        Assert.True(answer.Status == HttpStatusCode.Created, answer.ToString());
        return (name, email);
    }

    public static async Task VerifyAsync(this RunningServer server, string email)
    {
        var token = await server.Outbox.LatestTokenAsync(email);
        var answer = await server.Api.PostAsync("/auth/verify-email", new { token });
        Assert.True(answer.Status == HttpStatusCode.OK, answer.ToString());
    }

    /// <summary>
    /// Login may be the name or the email. Pass userName with an email, or the session's UserName
    /// will hold the email.
    /// </summary>
    public static async Task<Session> LoginAsync(this RunningServer server, string login, string email, string? userName = null)
    {
        var answer = await server.Api.PostAsync("/auth/login", new { login, password = Password });
        Assert.True(answer.Status == HttpStatusCode.OK, answer.ToString());
        return new Session(userName ?? login, email, Password, answer.Text("access_token"), answer.Text("refresh_token"));
    }

    /// <summary>Registered, verified through the mail and logged in.</summary>
    public static async Task<Session> NewSessionAsync(this RunningServer server)
    {
        var (name, email) = await server.RegisterAsync();
        await server.VerifyAsync(email);
        return await server.LoginAsync(name, email, name);
    }

    /// <summary>The token with its last character changed, so it is surely another token.</summary>
    public static string Altered(string token) => token[..^1] + (token[^1] == 'A' ? 'B' : 'A');

    /// <summary>
    /// Returns the answer unchecked, unlike the steps above, because tests also use it to expect a
    /// refusal.
    /// </summary>
    public static async Task<ApiAnswer> RefreshAsync(this RunningServer server, string refreshToken) =>
        await server.Api.PostAsync("/auth/refresh", new { refresh_token = refreshToken });
}
