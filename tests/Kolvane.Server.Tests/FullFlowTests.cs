/*
 * Drives a real server over HTTP through the whole life of one account, then checks the health
 * endpoint in a second test. The steps of the long test build on each other: the mailed token
 * unlocks the login, the login gives the token pair, and the later calls use that pair until the
 * clock makes the access token expire. Each test starts its own server, so neither sees the
 * other's data or clock.
 */
using System.Net;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

public sealed class FullFlowTests
{
    [Fact]
    public async Task Register_verify_login_sync_import_accept_refresh_and_logout()
    {
        await using var server = await RunningServer.StartAsync();
        var api = server.Api;
        var name = TestAccounts.NewName("flow");
        var email = $"{name}@example.org";

        Assert.Equal(HttpStatusCode.Created, (await api.PostAsync("/auth/register", new { username = name, email, password = TestAccounts.Password })).Status);
        // The password is right, so the 403 and its detail code come from the unverified address
        // alone.
        var refused = await api.PostAsync("/auth/login", new { login = email, password = TestAccounts.Password });
        Assert.Equal((HttpStatusCode.Forbidden, "EMAIL_NOT_VERIFIED"), (refused.Status, refused.Detail));
        Assert.Equal(HttpStatusCode.OK, (await api.PostAsync("/auth/resend-verification", new { email })).Status);
        // Registration sent one mail and the resend another; waiting for two keeps the test from
        // picking up the first token before the second mail is written.
        var token = await server.Outbox.LatestTokenAsync(email, count: 2);
        Assert.Equal(HttpStatusCode.OK, (await api.PostAsync("/auth/verify-email", new { token })).Status);

        // This login goes by user name, the refused one went by email; the server takes both in
        // the same field.
        var login = await api.PostAsync("/auth/login", new { login = name, password = TestAccounts.Password });
        Assert.Equal(HttpStatusCode.OK, login.Status);
        var access = login.Text("access_token");
        var refresh = login.Text("refresh_token");
        var me = await api.GetAsync("/users/me", access);
        Assert.Equal((name, email, true), (me.Text("username"), me.Text("email"), me.Flag("email_verified")));

        // Both values are strings that hold JSON text, not nested objects, and they come back
        // below as the same text.
        var import = await api.PostAsync("/users/me/prefs/import-local", new { game_settings = """{"lang":"en"}""", user_games = """{"Rededudude":{}}""" }, access);
        Assert.Equal(HttpStatusCode.OK, import.Status);
        Assert.True(import.Flag("local_import_done"));
        // The import works once per account: with local_import_done set, a second try is a
        // conflict. The ordinary PUT that follows still works and leaves the flag true.
        Assert.Equal(HttpStatusCode.Conflict, (await api.PostAsync("/users/me/prefs/import-local", new { game_settings = "{}", user_games = "{}" }, access)).Status);

        Assert.Equal(HttpStatusCode.OK, (await api.PutAsync("/users/me/prefs", new { game_settings = """{"lang":"de"}""", user_games = """{"Rededudude":{"a":"b"}}""" }, access)).Status);
        var prefs = await api.GetAsync("/users/me/prefs", access);
        Assert.Equal(("""{"lang":"de"}""", """{"Rededudude":{"a":"b"}}""", true), (prefs.Text("game_settings"), prefs.Text("user_games"), prefs.Flag("local_import_done")));

        var terms = await api.PostAsync("/users/me/accept-terms", new { terms_version = "1.0", newsletter_opt_in = false }, access);
        Assert.Equal(("1.0", false), (terms.Text("terms_version"), terms.Flag("newsletter_opt_in")));
        Assert.NotEqual("", terms.Text("terms_accepted_at"));

        // Moves the server's manual clock, so nothing really waits. Sixteen minutes outlast the
        // access token but not the refresh token.
        server.Time.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(HttpStatusCode.Unauthorized, (await api.GetAsync("/users/me/prefs", access)).Status);
        var renewed = await server.RefreshAsync(refresh);
        Assert.Equal(HttpStatusCode.OK, renewed.Status);
        Assert.Equal("""{"lang":"de"}""", (await api.GetAsync("/users/me/prefs", renewed.Text("access_token"))).Text("game_settings"));

        Assert.Equal(HttpStatusCode.OK, (await api.PostAsync("/auth/logout", new { refresh_token = renewed.Text("refresh_token") })).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.RefreshAsync(renewed.Text("refresh_token"))).Status);
        // The clock has not moved since the renewal, so this access token is refused because of
        // the logout and not because of its age.
        Assert.Equal(HttpStatusCode.Unauthorized, (await api.GetAsync("/users/me", renewed.Text("access_token"))).Status);
    }

    [Fact]
    public async Task Health_answers_200_beside_the_api()
    {
        await using var server = await RunningServer.StartAsync();

        // Http is used directly because these paths lie outside the "api/v1" prefix that ApiClient
        // adds.
        using var get = await server.Api.Http.GetAsync("health");
        using var head = await server.Api.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "health"));
        using var unknown = await server.Api.Http.GetAsync("api/v1/nothing");

        Assert.Equal(HttpStatusCode.OK, get.StatusCode);
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
    }
}
