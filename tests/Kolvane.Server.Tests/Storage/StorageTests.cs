/*
 * Checks through the HTTP API that accounts, tokens and preferences stay correct across restarts,
 * races, expiry and two servers on one database. A derived class supplies the database through
 * CreateStorageAsync and may remove it in DropStorageAsync. StartAsync prepares that storage,
 * starts a server on it and records it with Track; DisposeAsync stops the recorded servers and
 * then drops the storage. xUnit makes a new instance for each test, so the list of servers belongs
 * to one test. The races send their requests together with Task.WhenAll and then count the answers
 * by status.
 */
using System.Net;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests.Storage;

/// <summary>What the storage must keep true, run once per database provider.</summary>
public abstract class StorageTests : IAsyncLifetime
{
    private readonly List<RunningServer> servers = [];

    /// <summary>
    /// Receives the options a test asked for and returns the setup the server starts with, so an
    /// override must carry those options over along with its own database settings.
    /// </summary>
    protected abstract Task<ServerSetup> CreateStorageAsync(ServerSetup setup);

    /// <summary>
    /// Runs after the servers are disposed. The default does nothing, for a provider that has
    /// nothing to remove.
    /// </summary>
    protected virtual Task DropStorageAsync() => Task.CompletedTask;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The servers go first, because a running one may still hold connections to the storage
        // about to be dropped.
        foreach (var server in servers)
        {
            await server.DisposeAsync();
        }

        await DropStorageAsync();
    }

    [SkippableFact]
    public async Task Accounts_tokens_and_blobs_survive_a_restart()
    {
        var server = await StartAsync();
        var session = await server.NewSessionAsync();
        // The repeated piece is a two-byte letter, an escaped quote and a four-byte emoji: 8 bytes
        // in UTF-8, so about 400,000 bytes in all. It shows that size, escapes and characters
        // beyond the basic plane come back unchanged.
        var games = "{\"tree\":\"" + string.Concat(Enumerable.Repeat("ü\\\"🎲", 50_000)) + "\"}";
        Assert.Equal(HttpStatusCode.OK, (await server.Api.PutAsync("/users/me/prefs", new { game_settings = "{\"lang\":\"fr\"}", user_games = games }, session.AccessToken)).Status);
        await server.Api.PostAsync("/users/me/accept-terms", new { terms_version = "1.0", newsletter_opt_in = true }, session.AccessToken);

        // The restarted server is a new object and did not come from StartAsync, so it has to be
        // tracked here to be disposed.
        var restarted = Track(await server.RestartAsync());

        var prefs = await restarted.Api.GetAsync("/users/me/prefs", session.AccessToken);
        Assert.Equal(("{\"lang\":\"fr\"}", games), (prefs.Text("game_settings"), prefs.Text("user_games")));
        var me = await restarted.Api.GetAsync("/users/me", session.AccessToken);
        Assert.Equal(("1.0", true), (me.Text("terms_version"), me.Flag("newsletter_opt_in")));
        Assert.Equal(HttpStatusCode.OK, (await restarted.RefreshAsync(session.RefreshToken)).Status);
        // The upper-case address must still find the account, so the match may not depend on case.
        await restarted.LoginAsync(session.Email.ToUpperInvariant(), session.Email);
    }

    [SkippableFact]
    public async Task Writers_racing_with_one_if_match_let_exactly_one_through_and_the_rest_see_its_copy()
    {
        var server = await StartAsync();
        var session = await server.NewSessionAsync();
        var based = (await server.Api.GetAsync("/users/me/prefs", session.AccessToken)).ETag;

        // Each round starts from the ETag the last winner got, so all 16 writers hold a current
        // version when they set off and just one can still hold it when its write lands.
        for (var round = 0; round < 6; round++)
        {
            // The first round has the one-time import race the puts as well.
            var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => server.Api.SendAsync(
                round == 0 && i % 4 == 0 ? HttpMethod.Post : HttpMethod.Put,
                round == 0 && i % 4 == 0 ? "/users/me/prefs/import-local" : "/users/me/prefs",
                System.Text.Json.JsonSerializer.Serialize(new { game_settings = $"{{\"round\":{round},\"writer\":{i}}}", user_games = "{}" }),
                session.AccessToken, ifMatch: based)));
            var stored = await server.Api.GetAsync("/users/me/prefs", session.AccessToken);

            var winner = Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
            // True when an import won the first round. Then the other three imports (of writers 0,
            // 4, 8 and 12) expect 409; had a put won, the losing imports would expect 412 like the
            // puts.
            var imported = stored.Flag("local_import_done");
            Assert.All(answers.Select((a, i) => (Answer: a, Import: round == 0 && i % 4 == 0)).Where(x => x.Answer != winner), x =>
            {
                // A second import hears that the import is done, before any word of versions.
                if (x.Import && imported)
                {
                    Assert.Equal(HttpStatusCode.Conflict, x.Answer.Status);
                    return;
                }

                Assert.Equal(HttpStatusCode.PreconditionFailed, x.Answer.Status);
                // A refused writer gets the stored copy and its ETag in the 412 itself, so it can
                // merge and retry without another read.
                Assert.Equal((stored.ETag, stored.Body), (x.Answer.ETag, x.Answer.Body));
            });
            Assert.Equal((winner.ETag, winner.Text("game_settings")), (stored.ETag, stored.Text("game_settings")));
            based = winner.ETag;
        }
    }

    [SkippableFact]
    public async Task Concurrent_registrations_of_one_name_in_different_case_let_exactly_one_through()
    {
        var server = await StartAsync();
        var name = TestAccounts.NewName("race");

        // Four requests use the name as made and four in upper case. The addresses differ by
        // number, so a conflict can come from the name and not from the mail address.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => server.Api.PostAsync("/auth/register", new
        {
            username = i % 2 == 0 ? name : name.ToUpperInvariant(),
            email = $"{name}{i}@example.org",
            password = TestAccounts.Password,
        })));

        Assert.Single(answers, a => a.Status == HttpStatusCode.Created);
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.Created), a => Assert.Equal(HttpStatusCode.Conflict, a.Status));
    }

    [SkippableFact]
    public async Task Concurrent_imports_store_exactly_one()
    {
        var server = await StartAsync();
        var session = await server.NewSessionAsync();

        // No If-Match is sent, so it is the one-time rule of the import, not a version check, that
        // must turn seven of the eight away.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => server.Api.PostAsync("/users/me/prefs/import-local",
            new { game_settings = $"{{\"n\":{i}}}", user_games = "{}" }, session.AccessToken)));

        var winner = Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        Assert.Equal(7, answers.Count(a => a.Status == HttpStatusCode.Conflict));
        var prefs = await server.Api.GetAsync("/users/me/prefs", session.AccessToken);
        Assert.Equal(winner.Text("game_settings"), prefs.Text("game_settings"));
    }

    [SkippableFact]
    public async Task Concurrent_presentations_of_one_refresh_token_leave_no_live_session_without_grace()
    {
        // With no grace, a second presentation of a refresh token counts as reuse at once instead
        // of passing as a client's retry.
        var server = await StartAsync(new ServerSetup().With("Tokens:RefreshReuseGrace", "00:00:00"));
        var session = await server.NewSessionAsync();

        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => server.RefreshAsync(session.RefreshToken)));

        // No success at all is allowed too, and then the loop has nothing to check. If one request
        // did get new tokens, the other five were reuse and must have ended that session, so both
        // its new tokens are refused.
        Assert.True(answers.Count(a => a.Status == HttpStatusCode.OK) <= 1, string.Join("; ", answers.Select(a => a.ToString())));
        foreach (var issued in answers.Where(a => a.Status == HttpStatusCode.OK))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await server.RefreshAsync(issued.Text("refresh_token"))).Status);
            Assert.Equal(HttpStatusCode.Unauthorized, (await server.Api.GetAsync("/users/me", issued.Text("access_token"))).Status);
        }
    }

    [SkippableFact]
    public async Task Writes_of_many_players_at_once_each_land_in_their_own_row_in_order()
    {
        var server = await StartAsync();
        var sessions = new List<Session>();
        for (var i = 0; i < 8; i++)
        {
            sessions.Add(await server.NewSessionAsync());
        }

        // The players run side by side, but each awaits its answer before its next write. So every
        // answer must echo that player's own value, and the last one stored must be n = 9.
        await Task.WhenAll(sessions.Select(async (session, player) =>
        {
            for (var n = 0; n < 10; n++)
            {
                var answer = await server.Api.PutAsync("/users/me/prefs", new { game_settings = $"{{\"player\":{player},\"n\":{n}}}", user_games = "{}" }, session.AccessToken);
                Assert.Equal(HttpStatusCode.OK, answer.Status);
                Assert.Equal($"{{\"player\":{player},\"n\":{n}}}", answer.Text("game_settings"));
            }
        }));

        for (var player = 0; player < sessions.Count; player++)
        {
            var prefs = await server.Api.GetAsync("/users/me/prefs", sessions[player].AccessToken);
            Assert.Equal($"{{\"player\":{player},\"n\":9}}", prefs.Text("game_settings"));
        }
    }

    [SkippableFact]
    public async Task A_verification_token_verifies_once_under_concurrency()
    {
        var server = await StartAsync();
        var (_, email) = await server.RegisterAsync();
        var token = await server.Outbox.LatestTokenAsync(email);

        // Six requests carry the same token; a check and a later update that were not one atomic
        // step could let two of them succeed.
        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => server.Api.PostAsync("/auth/verify-email", new { token })));

        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
    }

    [SkippableFact]
    public async Task Token_lifetimes_hold_on_stored_times()
    {
        var server = await StartAsync();
        var session = await server.NewSessionAsync();

        // The clock is moved by hand, so nothing waits. The access token must be refused at
        // exactly 15 minutes, and the refresh token once 30 more days have passed.
        server.Time.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Api.GetAsync("/users/me", session.AccessToken)).Status);
        server.Time.Advance(TimeSpan.FromDays(30));
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.RefreshAsync(session.RefreshToken)).Status);
        // Expired rows are cleared at the next login; the account goes on.
        await server.LoginAsync(session.UserName, session.Email);
    }

    [SkippableFact]
    public async Task A_logout_through_one_server_reaches_another_on_the_same_database_within_the_cache_time()
    {
        var first = await StartAsync(new ServerSetup().With("Tokens:AccessCacheTime", "00:00:30"));
        // Started from the first server's setup and data directory, not through StartAsync, which
        // would call CreateStorageAsync again.
        var second = Track(await RunningServer.StartAsync(first.Setup with { DataDir = first.DataDir }));
        var session = await first.NewSessionAsync();
        // This puts the token into the second server's cache; without it the last check would not
        // show that a cached token expires.
        Assert.Equal(HttpStatusCode.OK, (await second.Api.GetAsync("/users/me", session.AccessToken)).Status);

        await first.Api.PostAsync("/auth/logout", new { refresh_token = session.RefreshToken });

        Assert.Equal(HttpStatusCode.Unauthorized, (await first.Api.GetAsync("/users/me", session.AccessToken)).Status);
        // A refresh must be refused at once, before the clock moves: the cache time applies to
        // access tokens.
        Assert.Equal(HttpStatusCode.Unauthorized, (await second.RefreshAsync(session.RefreshToken)).Status);
        // Both servers share the clock of the setup; past the cache time the second asks the database again.
        first.Time.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(HttpStatusCode.Unauthorized, (await second.Api.GetAsync("/users/me", session.AccessToken)).Status);
    }

    [SkippableFact]
    public async Task Texts_holding_a_nul_character_are_refused_like_any_other_bad_text()
    {
        // PostgreSQL takes no NUL in a text, so such a text must never reach a query.
        var server = await StartAsync();
        var session = await server.NewSessionAsync();

        var login = await server.Api.SendAsync(HttpMethod.Post, "/auth/login", $$"""{"login":"{{session.UserName}}\u0000","password":"x"}""");
        var loginByMail = await server.Api.SendAsync(HttpMethod.Post, "/auth/login", """{"login":"a\u0000@example.org","password":"x"}""");
        var resend = await server.Api.SendAsync(HttpMethod.Post, "/auth/resend-verification", """{"email":"a\u0000@example.org"}""");
        var terms = await server.Api.SendAsync(HttpMethod.Post, "/users/me/accept-terms", """{"terms_version":"1.0\u0000","newsletter_opt_in":false}""", session.AccessToken);

        // Each endpoint keeps its own way of refusing: the logins answer 401, the resend gives its
        // usual 200 and the terms a 400.
        Assert.Equal((HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.OK, HttpStatusCode.BadRequest),
            (login.Status, loginByMail.Status, resend.Status, terms.Status));
        Assert.Equal("", (await server.Api.GetAsync("/users/me", session.AccessToken)).Text("terms_version"));
    }

    private async Task<RunningServer> StartAsync(ServerSetup? setup = null) =>
        Track(await RunningServer.StartAsync(await CreateStorageAsync(setup ?? new ServerSetup())));

    /// <summary>
    /// Hands the server back so that a start can be wrapped in one expression. A server that is not
    /// passed through here is not disposed.
    /// </summary>
    private RunningServer Track(RunningServer server)
    {
        servers.Add(server);
        return server;
    }
}
