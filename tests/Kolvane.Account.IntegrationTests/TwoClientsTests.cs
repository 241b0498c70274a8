/*
 * Plays whole account scenarios, from registration through restarts and an outage, with real
 * client code against a server running in the test process. Each test starts from a fresh server
 * and two clients; tests that need other server settings replace the server and client a before
 * using them. A client takes the server's address, port included, when it is built, so it has to
 * be made after the server it talks to. The session is read through the static GameClient.Session,
 * so both clients share that one property and a scenario starts the client it means before looking
 * at it.
 */
using Kolvane.Core.Auth;
using Kolvane.Core.Config;

namespace Kolvane.Account.IntegrationTests;

/// <summary>Two installations with their own data folders against the reference server on loopback.</summary>
public sealed class TwoClientsTests : IAsyncLifetime
{
    private const string Password = "a long password for alice";
    private const string Email = "alice@example.org";
    private ReferenceServer server = null!;
    private GameClient a = null!;
    private GameClient b = null!;

    /// <summary>
    /// xUnit calls this before each test on a new instance of the class, so no account or game
    /// carries over. The server comes first because ApiBase contains the port, which is known only
    /// once StartAsync has returned.
    /// </summary>
    public async Task InitializeAsync()
    {
        server = await ReferenceServer.StartAsync();
        a = new GameClient("a", server.ApiBase);
        b = new GameClient("b", server.ApiBase);
    }

    /// <summary>
    /// The account services stop while the clients still exist, and the clients go before the
    /// server, whose disposal also deletes its data folder. The API configuration is static, so it
    /// is reset here or the next test would inherit it.
    /// </summary>
    public async Task DisposeAsync()
    {
        AccountServices.Stop();
        a.Dispose();
        b.Dispose();
        await server.DisposeAsync();
        GServerAPIConfig.Reset();
    }

    /// <summary>
    /// Game(3) gives {"t":[[0,0,3]],"s":[[1,1,1]]}; a different number for each save keeps the
    /// stored games distinct.
    /// </summary>
    private static string Game(int value) => "{\"t\":[[0,0," + value + "]],\"s\":[[1,1,1]]}";

    /// <summary>
    /// Needs a server that does not know alice yet. The token is read from the mail in the server's
    /// outbox folder, where LatestVerificationToken waits up to ten seconds for it, and the login
    /// comes last because the account must be verified first.
    /// </summary>
    private void RegisterVerifyAndLogIn(GameClient client)
    {
        AccountFlowOutcome? registered = null;
        client.Run(AccountFlows.RegisterRoutine("alice", Email, Password, Password, importLocal: true, o => registered = o));
        // Compared inside Assert.True so that a failure prints the server's detail next to the
        // status key.
        Assert.True("auth.status_register_success" == registered!.StatusKey, registered.StatusKey + " " + registered.Detail);
        var token = server.LatestVerificationToken(Email);
        AccountFlowOutcome? verified = null;
        client.Run(AccountFlows.VerifyRoutine(token, o => verified = o));
        Assert.Equal("auth.status_verify_success", verified!.StatusKey);
        Assert.Equal("auth.status_logged_in", client.Login("alice", Password).StatusKey);
    }

    [Fact]
    public async Task Two_clients_stay_in_sync_across_restarts_and_an_outage_without_losing_a_change()
    {
        // A plays before having an account; the registration imports that game.
        a.Start();
        a.SaveGame("before account", Game(3));
        RegisterVerifyAndLogIn(a);
        Assert.True(a.Probe());
        // Registering with importLocal set the mark; finding it cleared shows that the login
        // carried the import out.
        Assert.False(GameClient.Session.PendingLocalImport);
        a.SaveGame("from a", Game(5));
        Assert.Contains(a.Log.Lines, l => l.Message == "UserPrefsSyncService: pushed (200)");

        // A restarts: the session comes back from the stored refresh token, without any password.
        a.Start();
        a.Restore();
        Assert.True(GameClient.Session.IsLoggedIn && !GameClient.Session.IsOfflineSession);
        Assert.Contains(a.Log.Lines, l => l.Message == "AuthSession: restored");
        Assert.True(a.HasGame("from a") && a.HasGame("before account"));

        // B logs in on another data folder and gets A's games; B's own change reaches A at A's next start.
        b.Start();
        // B logs in with the mail address where A used the name, so both forms are covered.
        Assert.Equal("auth.status_logged_in", b.Login(Email, Password).StatusKey);
        Assert.True(b.HasGame("from a") && b.HasGame("before account"));
        Assert.True(b.Probe());
        b.SaveGame("from b", Game(7));
        a.Start();
        a.Restore();
        Assert.True(a.HasGame("from b"));

        // The server goes away: A's change waits in the offline copy, also across a restart.
        Assert.True(a.Probe());
        // StopAsync keeps the data folder and the port, unlike DisposeAsync, so StartAgainAsync
        // later brings back the same accounts at the same address.
        await server.StopAsync();
        Assert.False(a.Probe());
        a.SaveGame("while down", Game(9));
        Assert.True(a.HasPendingChanges());
        a.Start();
        a.Restore();
        Assert.True(GameClient.Session.IsOfflineSession);
        Assert.Contains(a.Log.Lines, l => l.Message == "AuthSession: offline session");
        Assert.True(a.HasGame("while down"));
        // A second change made after the offline restart; it has to join the waiting one, not
        // replace it.
        a.SaveGame("still down", Game(11));

        // Back: A reconnects and uploads the offline copy; B's next start sees everything.
        await server.StartAgainAsync();
        // A reachable server alone does not end the offline session. The session is restored
        // first, the changes are still pending after that, and only the upload clears them.
        Assert.True(a.Probe());
        Assert.True(UserPrefsSyncService.NeedsReconnect());
        a.Run(UserPrefsSyncService.TryRestoreOnlineSessionRoutine(a.Conf));
        Assert.False(GameClient.Session.IsOfflineSession);
        Assert.True(a.HasPendingChanges());
        // Stays null if the callback never runs, and Assert.True fails on null as well as on
        // false.
        bool? uploaded = null;
        a.Run(UserPrefsSyncService.PushOfflineCacheRoutine(a.Conf, GameClient.Session.CurrentUser!.id, (ok, _) => uploaded = ok));
        Assert.True(uploaded);
        Assert.False(a.HasPendingChanges());

        b.Start();
        b.Restore();
        // Covers each origin: imported at registration, saved online by either client, and saved
        // offline before and after a restart.
        foreach (var game in new[] { "before account", "from a", "from b", "while down", "still down" })
        {
            Assert.True(b.HasGame(game), "B lacks " + game);
        }

        // A later start of A pulls and does not bring an old copy back.
        a.Start();
        a.Restore();
        Assert.False(a.HasPendingChanges());
        Assert.True(a.HasGame("still down"));

        // No secret in any file but the encrypted credential store.
        foreach (var client in new[] { a, b })
        {
            var prefs = File.ReadAllText(client.PreferencesFile);
            Assert.DoesNotContain(Password, prefs);
            Assert.DoesNotContain("refresh", prefs, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(Password, File.ReadAllText(client.CredentialsFile));
            Assert.DoesNotContain(client.Log.Lines, l => l.Message.Contains(Password));
        }
    }

    [Fact]
    public async Task A_short_access_lifetime_is_refreshed_once_for_requests_refused_together_and_never_shows_a_used_token()
    {
        // Settings reach the server only through StartAsync, so other token lifetimes need a new
        // server. Its port is its own, which is why client a is rebuilt too.
        await server.StopAsync();
        await server.DisposeAsync();
        server = await ReferenceServer.StartAsync(new Dictionary<string, string>
        {
            ["Tokens:AccessLifetime"] = "00:00:03",
            ["Tokens:AccessCacheTime"] = "00:00:00",
            ["Tokens:RefreshReuseGrace"] = "00:00:00",
        });
        a.Dispose();
        a = new GameClient("a", server.ApiBase);
        a.Start();
        RegisterVerifyAndLogIn(a);
        Assert.True(a.Probe());

        for (var round = 0; round < 3; round++)
        {
            server.Clock.Advance(TimeSpan.FromSeconds(10)); // every access token has expired
            // Counted anew in each round, so the differences below cover this round's calls alone.
            var refreshes = a.CallsTo("POST /api/v1/auth/refresh");
            var prefsReads = a.CallsTo("GET /api/v1/users/me/prefs");
            // Three requests at once, all refused: one refresh, then each goes again with the new token.
            var results = new List<ApiResult>();
            a.Run(Together(
                GServerAPIClient.Get("/users/me", results.Add, true),
                GServerAPIClient.Get("/users/me/prefs", results.Add, true),
                GServerAPIClient.PutJson("/users/me/prefs", new ApiUserPrefsUpdateRequest(a.Conf.GetGameSettingsJson(), a.Conf.GetUserGamesJson()).ToJson(), results.Add, true)));
            // Three results for three requests: each callback ran once, with the final answer, and
            // the refused first try was not reported.
            Assert.Equal(3, results.Count);
            Assert.All(results, r => Assert.True(r.Success, "status " + r.StatusCode));
            Assert.Equal(refreshes + 1, a.CallsTo("POST /api/v1/auth/refresh"));
            Assert.Equal(prefsReads + 2, a.CallsTo("GET /api/v1/users/me/prefs")); // refused once, then good
        }

        a.SaveGame("after refreshes", Game(4));
        Assert.Contains(a.Log.Lines, l => l.Message == "UserPrefsSyncService: pushed (200)");
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("reuse of a rotated refresh token"));
        Assert.True(GameClient.Session.IsLoggedIn);

        // A restart restores from the latest rotated token.
        a.Start();
        a.Restore();
        Assert.True(GameClient.Session.IsLoggedIn && !GameClient.Session.IsOfflineSession);
        // Checked again because the restore spends the stored refresh token; had an older one been
        // left in the store, the server would log its reuse here.
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("reuse of a rotated refresh token"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_mail_carries_a_game_link_only_when_the_server_is_set_for_it(bool gameLinks)
    {
        await server.DisposeAsync();
        server = await ReferenceServer.StartAsync(new Dictionary<string, string> { ["Server:GameLinks"] = gameLinks ? "true" : "false" });
        a.Dispose();
        a = new GameClient("a", server.ApiBase);
        a.Start();
        a.Run(AccountFlows.RegisterRoutine("carol", "carol@example.org", Password, Password, false, _ => { }));
        var token = server.LatestVerificationToken("carol@example.org");
        // Single holds because this new server has had one registration, and waiting for the token
        // above ensures that the mail is already written.
        var mail = File.ReadAllText(Directory.GetFiles(Path.Combine(server.DataDir, "outbox"), "*.eml").Single());
        var link = "kolvane:verify?code=" + token;
        Assert.Equal(gameLinks, mail.Contains(link, StringComparison.Ordinal));
        if (gameLinks)
        {
            // Round trip: the client's own parser must get the mailed token back out of the link.
            Assert.True(VerificationLink.TryGetCode(link, out var code) && code == token);
        }
    }

    /// <summary>Runs routines side by side and ends when all have ended.</summary>
    private static System.Collections.IEnumerator Together(params System.Collections.IEnumerator[] routines)
    {
        // Needs a routine host to be set, so a client must have been started before.
        var host = AuthRuntime.RoutineHost!;
        // ToList matters: Select is lazy, and without it each pass of the loop below would start
        // the routines, and so their requests, again.
        var started = routines.Select(host.StartCoroutine).ToList();
        while (started.Any(c => !c.IsDone))
        {
            // Gives the frame back so that the started routines can move on.
            yield return null;
        }
    }
}
