/*
 * Runs each authenticated endpoint against each way of lacking a valid access token, and checks
 * both the 401 and that the account is unchanged. Matrix builds the pairs; the test opens a new
 * session, turns its token into the refused form, sends the request, then logs in again to read
 * the stored state. A second group of checks shows that a valid token reaches only its own user's
 * data. The server and its movable clock are shared by the tests of this class, so each test
 * creates its own users.
 */
using System.Net;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

/// <summary>Every authenticated endpoint against every way of holding no valid access token.</summary>
public sealed class AuthorisationMatrixTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Differs from a new account's "{}" settings, so a write that slipped past the refusal would
    /// be seen in the final check.
    /// </summary>
    private const string blobs = """{"game_settings":"{\"x\":1}","user_games":"{}"}""";

    private RunningServer Server => fixture.Server;

    public static readonly (string Method, string Path, string? Body)[] Endpoints =
    [
        ("GET", "/users/me", null),
        ("GET", "/users/me/prefs", null),
        ("PUT", "/users/me/prefs", blobs),
        ("POST", "/users/me/prefs/import-local", blobs),
        ("POST", "/users/me/accept-terms", """{"terms_version":"1.0","newsletter_opt_in":false}"""),
    ];

    public static readonly string[] Refusals =
        ["no header", "other scheme", "empty bearer", "unknown token", "refresh token as access", "expired", "after logout", "after reuse"];

    /// <summary>
    /// Passes an index instead of the endpoint itself, so the test looks the row up again. Five
    /// endpoints and eight refusals give 40 cases.
    /// </summary>
    public static TheoryData<int, string> Matrix()
    {
        var data = new TheoryData<int, string>();
        for (var i = 0; i < Endpoints.Length; i++)
        {
            foreach (var refusal in Refusals)
            {
                data.Add(i, refusal);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Matrix))]
    public async Task Refused_with_401_and_nothing_changes(int endpoint, string refusal)
    {
        var (method, path, body) = Endpoints[endpoint];
        var session = await Server.NewSessionAsync();
        // Used once first, so that a token the server remembers must be forgotten on revocation and expiry.
        Assert.Equal(HttpStatusCode.OK, (await Server.Api.GetAsync("/users/me", session.AccessToken)).Status);
        // Stays null for "no header", which has no case below, so that request is sent without an
        // Authorization header.
        string? authorization = null;
        switch (refusal)
        {
            case "other scheme": authorization = "Basic " + session.AccessToken; break;
            case "empty bearer": authorization = "Bearer "; break;
            case "unknown token": authorization = "Bearer " + TestAccounts.Altered(session.AccessToken); break;
            case "refresh token as access": authorization = "Bearer " + session.RefreshToken; break;
            case "expired":
                // A token issued 15 minutes before now; the clock is shared, so the old token is made, then time moves.
                authorization = "Bearer " + session.AccessToken;
                Server.Time.Advance(TimeSpan.FromMinutes(15));
                break;
            case "after logout":
                // Only the refresh token is handed in, yet the access token of the same session
                // must stop working too.
                await Server.Api.PostAsync("/auth/logout", new { refresh_token = session.RefreshToken });
                authorization = "Bearer " + session.AccessToken;
                break;
            case "after reuse":
                // The first refresh replaces the refresh token. Using the old one again a minute
                // later is refused, and it must also end the access token that the first refresh
                // issued. That token is only a minute old, well within its 15 minutes, so the 401
                // comes from the reuse and not from its age.
                var rotated = await Server.RefreshAsync(session.RefreshToken);
                Server.Time.Advance(TimeSpan.FromMinutes(1));
                Assert.Equal(HttpStatusCode.Unauthorized, (await Server.RefreshAsync(session.RefreshToken)).Status);
                authorization = "Bearer " + rotated.Text("access_token");
                break;
        }

        // Sent as a ready-made header value, because several cases are not a Bearer scheme with a
        // token.
        var answer = await Server.Api.SendAsync(new HttpMethod(method), path, body, authorization: authorization);

        Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
        Assert.False(string.IsNullOrEmpty(answer.Detail));
        // The session's own token may be expired or revoked by now, so the state is read with a
        // new login. Empty settings, no import flag and no accepted terms are what the account
        // started with.
        var fresh = await Server.LoginAsync(session.UserName, session.Email);
        var prefs = await Server.Api.GetAsync("/users/me/prefs", fresh.AccessToken);
        Assert.Equal("{}", prefs.Text("game_settings"));
        Assert.False(prefs.Flag("local_import_done"));
        Assert.Equal("", (await Server.Api.GetAsync("/users/me", fresh.AccessToken)).Text("terms_version"));
    }

    /// <summary>
    /// Alice writes by PUT and Bob by import, with different contents, so a mixed-up row shows in
    /// either direction. Only the import sets local_import_done, and only Bob accepts the terms,
    /// which makes both values differ between the two users.
    /// </summary>
    [Fact]
    public async Task Each_token_reaches_only_its_own_row()
    {
        var alice = await Server.NewSessionAsync();
        var bob = await Server.NewSessionAsync();

        await Server.Api.PutAsync("/users/me/prefs", new { game_settings = """{"owner":"alice"}""", user_games = """{"a":1}""" }, alice.AccessToken);
        await Server.Api.PostAsync("/users/me/prefs/import-local", new { game_settings = """{"owner":"bob"}""", user_games = "{}" }, bob.AccessToken);
        await Server.Api.PostAsync("/users/me/accept-terms", new { terms_version = "1.0", newsletter_opt_in = true }, bob.AccessToken);

        var alicePrefs = await Server.Api.GetAsync("/users/me/prefs", alice.AccessToken);
        var bobPrefs = await Server.Api.GetAsync("/users/me/prefs", bob.AccessToken);
        var aliceMe = await Server.Api.GetAsync("/users/me", alice.AccessToken);
        var bobMe = await Server.Api.GetAsync("/users/me", bob.AccessToken);
        Assert.Equal("""{"owner":"alice"}""", alicePrefs.Text("game_settings"));
        Assert.False(alicePrefs.Flag("local_import_done"));
        Assert.Equal("""{"owner":"bob"}""", bobPrefs.Text("game_settings"));
        Assert.True(bobPrefs.Flag("local_import_done"));
        Assert.Equal((alice.UserName, ""), (aliceMe.Text("username"), aliceMe.Text("terms_version")));
        Assert.Equal((bob.UserName, "1.0"), (bobMe.Text("username"), bobMe.Text("terms_version")));
        Assert.NotEqual(aliceMe.Json.GetProperty("id").GetInt32(), bobMe.Json.GetProperty("id").GetInt32());
    }

    [Fact]
    public async Task A_refused_request_says_which_scheme_to_use()
    {
        var answer = await Server.Api.GetAsync("/users/me");

        Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
        Assert.Contains("Bearer", answer.Headers.WwwAuthenticate.ToString());
    }
}
