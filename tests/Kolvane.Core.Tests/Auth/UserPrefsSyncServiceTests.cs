/*
 * Checks how user settings and games travel between the device, the offline copy and the server:
 * push on save, pull, upload of the offline copy, one-time import, silent restore at start and
 * reconnect. Saving through conf reaches the sync service by way of the account seam, and the
 * tests then advance frames or run a routine to its end. Outcomes are read from the requests sent,
 * the pending copy, the stored tokens, the log and the last status. A new program start is
 * imitated by dropping the session instance while preferences and secrets stay.
 */
using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Platform;

namespace Kolvane.Core.Tests.Auth;

public class UserPrefsSyncServiceTests : SyncFixture
{
    /// <summary>
    /// Forces the state, runs one probe so that the service takes it over, then lifts the force.
    /// The service stays online afterwards because no further probe runs: these tests start no
    /// monitor.
    /// </summary>
    private void GoOnline()
    {
        GServerConnectivityService.SetForcedState(true);
        Run(GServerConnectivityService.ProbeRoutine());
        GServerConnectivityService.SetForcedState(null);
    }

    /// <summary>
    /// The offline copy is kept per user id, and 7 is the id the tests log in with.
    /// </summary>
    private bool Pending(int id = 7) => UserOfflinePrefsCache.HasPendingChanges(id, Prefs);

    /// <summary>
    /// Uses the same request type as the service, so a body can be compared as exact text,
    /// including the escaping of the two blobs.
    /// </summary>
    private static string PrefsBody(string settings, string games) =>
        new ApiUserPrefsUpdateRequest(settings, games).ToJson();

    private void AddGame(string name) => conf.MyUserGames.Save(name, "{\"t\":[[0,0,5]]}");

    // ---- push ----

    [Fact]
    public void A_save_with_cloud_sync_uploads_both_blobs_at_once_and_marks_nothing_pending()
    {
        LogIn();
        GoOnline();
        Http.On("PUT", "/users/me/prefs", 200, "{}");
        conf.SaveGameSettings();
        Frames(2);
        var put = Assert.Single(Http.To("PUT", "/users/me/prefs"));
        // Only the settings were saved, yet the body carries the games as well: a push sends both
        // blobs together.
        Assert.Equal(PrefsBody(conf.GetGameSettingsJson(), conf.GetUserGamesJson()), put.Call.Body);
        Assert.False(Pending());
        Assert.True(Log.Contains("UserPrefsSyncService: pushed (200)"));
        Assert.Equal(SyncStatus.Pushed, UserPrefsSyncService.LastStatus);
    }

    /// <summary>
    /// An upload of both blobs holds all that the older copy could add, so the copy is removed
    /// together with its per-user key.
    /// </summary>
    [Fact]
    public void A_successful_full_push_clears_an_older_pending_copy()
    {
        LogIn();
        UserOfflinePrefsCache.SavePending(conf, 7, Prefs);
        GoOnline();
        Http.On("PUT", "/users/me/prefs", 200, "{}");
        conf.SaveGameSettings();
        Frames(2);
        Assert.False(Pending());
        Assert.False(Prefs.HasKey("USER_OFFLINE_USER_GAMES_7"));
    }

    /// <summary>
    /// The answer belongs to the first save, but the copy holds the second one. If the late 200
    /// cleared the copy, the change to "fr" would exist nowhere but in memory.
    /// </summary>
    [Fact]
    public void A_push_that_succeeds_after_a_newer_change_was_kept_offline_keeps_that_copy()
    {
        LogIn();
        GoOnline();
        conf.SaveGameSettings(); // its answer is held back
        // No route is registered, so the request goes out and waits in Http.Pending until the test
        // replies.
        Frames(1);
        GServerConnectivityService.SetForcedState(false); // the server is gone before the answer arrives
        Run(GServerConnectivityService.ProbeRoutine());
        conf.MyGameSettings!.LanguageCode = "fr";
        conf.SaveGameSettings(); // a newer change, kept offline
        Assert.True(Pending());
        // Single also shows that the second save sent nothing while the server was gone.
        Http.Pending.Single().Reply(200, "{}");
        Frames(2);
        Assert.True(Pending());
    }

    /// <summary>
    /// Columns are label, answer, the reason expected in the log, and status. A 413 gets its own
    /// status, because sending the same data again would not help, while the other failures may
    /// pass.
    /// </summary>
    public static TheoryData<string, HttpAnswer, string, SyncStatus> FailedPushes => new()
    {
        { "no connection", HttpAnswer.NoConnection, "no answer", SyncStatus.KeptOffline },
        { "time-out", HttpAnswer.TimedOut, "timed out", SyncStatus.KeptOffline },
        { "429", new(HttpOutcome.Answered, 429, ""), "status 429", SyncStatus.KeptOffline },
        { "503", new(HttpOutcome.Answered, 503, ""), "status 503", SyncStatus.KeptOffline },
        { "413", new(HttpOutcome.Answered, 413, "{\"detail\":\"user_games is larger than 1 MiB\"}"), "too large", SyncStatus.TooLarge },
    };

    [Theory]
    [MemberData(nameof(FailedPushes))]
    public void A_push_that_does_not_get_through_keeps_the_change_in_the_offline_copy(string label, HttpAnswer answer, string reason, SyncStatus status)
    {
        LogIn();
        GoOnline();
        AddGame("g1");
        Http.On("PUT", "/users/me/prefs", _ => answer);
        conf.SaveUserGames();
        Frames(2);
        Assert.True(Pending(), label);
        Assert.True(UserOfflinePrefsCache.TryGetPendingUserGames(7, out var games, Prefs));
        // The copy must hold the change that failed to upload, not merely be marked as pending.
        Assert.Contains("g1", games);
        Assert.True(Log.Contains("UserPrefsSyncService: kept offline (" + reason + ")"));
        Assert.Equal(status, UserPrefsSyncService.LastStatus);
        // A failed push says nothing about the login, so the session has to survive it.
        Assert.True(Session.IsLoggedIn);
    }

    /// <summary>
    /// The size is checked before sending: no request leaves, the data goes to the offline copy,
    /// and listeners hear of it exactly once.
    /// </summary>
    [Fact]
    public void Blobs_over_the_servers_limit_are_not_sent_and_wait_offline_with_a_status()
    {
        LogIn();
        GoOnline();
        AddGame("big");
        // The value alone has MaxBlobBytes characters of one byte each, so the name and the JSON
        // around it push the blob over the limit.
        conf.MyUserGames.Save("big", new string('x', UserPrefsSyncService.MaxBlobBytes));
        var statuses = new List<SyncStatus>();
        UserPrefsSyncService.StatusChanged += statuses.Add;
        conf.SaveUserGames();
        Frames(2);
        Assert.Empty(Http.Sent);
        Assert.True(Pending());
        Assert.Equal(new[] { SyncStatus.TooLarge }, statuses);
        Assert.True(Log.Contains("UserPrefsSyncService: kept offline (too large)"));
    }

    /// <summary>
    /// The connectivity service reports online here, so it is the offline session itself that
    /// blocks the upload. PushAll then does not call back at all, whereas a save still lands in the
    /// offline copy.
    /// </summary>
    [Fact]
    public void A_push_during_an_offline_session_sends_nothing_and_the_save_is_kept_offline()
    {
        LogIn();
        Session.EnterOfflineSession();
        GoOnline();
        var called = false;
        UserPrefsSyncService.PushAll(conf, _ => called = true);
        conf.SaveGameSettings();
        Frames(2);
        Assert.Empty(Http.Sent);
        Assert.False(called);
        Assert.True(Pending());
    }

    // ---- pull ----

    [Fact]
    public void A_pull_keeps_the_devices_language_uploads_it_and_marks_nothing_pending()
    {
        LogIn();
        conf.MyGameSettings!.LanguageCode = "en";
        // Each blob is a JSON text inside a JSON string, hence the doubled escaping.
        Http.On("GET", "/users/me/prefs", 200,
            "{\"game_settings\":\"{\\\"LanguageCode\\\":\\\"de\\\",\\\"Level\\\":4}\",\"user_games\":\"{}\",\"local_import_done\":false}");
        Http.On("PUT", "/users/me/prefs", 200, "{}");
        (bool Ok, string? Error)? outcome = null;
        var applied = 0;
        UserPrefsSyncService.ApplySyncedSettings = _ => applied++;
        Run(UserPrefsSyncService.PullAndApplyRoutine(conf, (ok, e) => outcome = (ok, e)));
        Assert.Equal((true, (string?)null), outcome);
        Assert.Equal("en", conf.MyGameSettings.LanguageCode);
        var put = Assert.Single(Http.To("PUT", "/users/me/prefs"));
        Assert.Contains("\\\"LanguageCode\\\":\\\"en\\\"", put.Call.Body);
        Assert.False(Pending()); // the monitor has not probed yet at start: still no offline copy
        Assert.Equal(1, applied);
        Assert.True(Log.Contains("UserPrefsSyncService: pulled"));
    }

    /// <summary>
    /// An empty object from the server means that nothing is stored there. It must not wipe the
    /// local data, and it gives no reason to upload either.
    /// </summary>
    [Fact]
    public void A_pull_of_empty_blobs_changes_nothing_and_succeeds()
    {
        LogIn();
        AddGame("mine");
        conf.SaveUserGames();
        var before = (conf.GetGameSettingsJson(), conf.GetUserGamesJson());
        Http.On("GET", "/users/me/prefs", 200, "{\"game_settings\":\"{}\",\"user_games\":\"{}\"}");
        bool? ok = null;
        Run(UserPrefsSyncService.PullAndApplyRoutine(conf, (s, _) => ok = s));
        Assert.True(ok);
        Assert.Equal(before, (conf.GetGameSettingsJson(), conf.GetUserGamesJson()));
        Assert.Empty(Http.To("PUT", "/users/me/prefs"));
    }

    /// <summary>
    /// The server's own detail is reported when there is one, otherwise a general text. A 200 whose
    /// body is not JSON counts as a failure too.
    /// </summary>
    public static TheoryData<string, HttpAnswer, string> FailedPulls => new()
    {
        { "no connection", HttpAnswer.NoConnection, "Failed to load prefs" },
        { "500 with detail", new(HttpOutcome.Answered, 500, "{\"detail\":\"db down\"}"), "db down" },
        { "200 not json", new(HttpOutcome.Answered, 200, "<html>"), "Failed to load prefs" },
    };

    [Theory]
    [MemberData(nameof(FailedPulls))]
    public void A_failed_pull_reports_its_error_and_changes_nothing(string label, HttpAnswer answer, string error)
    {
        LogIn();
        Http.On("GET", "/users/me/prefs", _ => answer);
        (bool, string?)? outcome = null;
        var before = conf.GetGameSettingsJson();
        Run(UserPrefsSyncService.PullAndApplyRoutine(conf, (ok, e) => outcome = (ok, e)));
        Assert.Equal((false, (string?)error), outcome);
        Assert.Equal(before, conf.GetGameSettingsJson());
        Assert.Equal(SyncStatus.SyncFailed, UserPrefsSyncService.LastStatus);
        _ = label;
    }

    [Fact]
    public void Pulling_without_a_session_answers_not_logged_in_at_once()
    {
        (bool, string?)? outcome = null;
        // No frame is run afterwards, so the callback has to be called before PullAndApply
        // returns.
        UserPrefsSyncService.PullAndApply(conf, (ok, e) => outcome = (ok, e));
        Assert.Equal((false, (string?)"Not logged in"), outcome);
        Assert.Empty(Http.Sent);
    }

    // ---- offline upload ----

    [Fact]
    public void The_offline_upload_sends_the_copy_then_drops_it_and_applies_the_answer()
    {
        LogIn();
        AddGame("offline work");
        UserOfflinePrefsCache.SavePending(conf, 7, Prefs);
        // The game is removed from memory after the copy was made. Finding it in the request
        // proves that the copy was sent, and finding it in conf at the end proves that the answer
        // was applied.
        Kolvane.Core.Store.StringStoreOps.Delete(conf.MyUserGames, "offline work");
        // Echoes the copy as it stands when the request arrives. If the service dropped it before
        // sending, the answer would carry an empty text and the last check would fail.
        Http.On("PUT", "/users/me/prefs", c => Answer(200,
            "{\"game_settings\":\"{}\",\"user_games\":" + System.Text.Json.JsonSerializer.Serialize(
                UserOfflinePrefsCache.TryGetPendingUserGames(7, out var g, Prefs) ? g : "") + "}"));
        (bool, string?)? outcome = null;
        Run(UserPrefsSyncService.PushOfflineCacheRoutine(conf, 7, (ok, e) => outcome = (ok, e)));
        Assert.Equal((true, (string?)null), outcome);
        Assert.Contains("offline work", Http.Sent.Single().Call.Body);
        Assert.False(Pending());
        Assert.False(Prefs.HasKey("USER_OFFLINE_GAME_SETTINGS_7") || Prefs.HasKey("USER_OFFLINE_USER_GAMES_7"));
        Assert.Contains("offline work", conf.GetUserGamesJson());
    }

    [Fact]
    public void A_failed_offline_upload_keeps_the_copy()
    {
        LogIn();
        UserOfflinePrefsCache.SavePending(conf, 7, Prefs);
        Http.On("PUT", "/users/me/prefs", 503, "{\"detail\":\"busy\"}");
        (bool, string?)? outcome = null;
        Run(UserPrefsSyncService.PushOfflineCacheRoutine(conf, 7, (ok, e) => outcome = (ok, e)));
        Assert.Equal((false, (string?)"busy"), outcome);
        Assert.True(Pending());
    }

    // ---- import ----

    [Theory]
    [InlineData(200, true, false)]
    [InlineData(409, true, true)]
    [InlineData(500, false, false)]
    [InlineData(0, false, false)]
    public void The_import_clears_its_mark_on_success_and_on_conflict_pulls_instead(int status, bool cleared, bool pulled)
    {
        LogIn();
        Session.MarkPendingLocalImport("alice");
        Http.On("POST", "/users/me/prefs/import-local",
            _ => status == 0 ? HttpAnswer.NoConnection : Answer(status, status == 200 ? "{\"game_settings\":\"{}\",\"user_games\":\"{}\"}" : "{\"detail\":\"x\"}"));
        Http.On("GET", "/users/me/prefs", 200, "{\"game_settings\":\"{}\",\"user_games\":\"{}\"}");
        bool? ok = null;
        Run(UserPrefsSyncService.ImportLocalOnceRoutine(conf, (s, _) => ok = s));
        Assert.Equal(!cleared, Session.PendingLocalImport);
        Assert.Equal(pulled, Http.To("GET", "/users/me/prefs").Any());
        Assert.Equal(status is 200 or 409, ok);
    }

    // ---- silent restore at start ----

    private void StoredSession(int id = 7, bool offlineMark = false)
    {
        LogIn(id);
        if (offlineMark)
        {
            Session.EnterOfflineSession();
        }

        AuthSession.ResetInstance(); // a new start
    }

    /// <summary>
    /// Answers the three requests of a restore: token refresh, profile and preferences. The refresh
    /// hands out new tokens, so "acc-2" and "ref-2" in later checks show that it took place. The
    /// default blobs are empty and leave local data alone.
    /// </summary>
    private void ServerUp(string prefs = "{\"game_settings\":\"{}\",\"user_games\":\"{}\"}")
    {
        Http.On("POST", "/auth/refresh", 200, Tokens("acc-2", "ref-2"));
        Http.On("GET", "/users/me", 200, Profile(7));
        Http.On("GET", "/users/me/prefs", 200, prefs);
    }

    /// <summary>
    /// The stored offline mark must not keep the next start offline. Once the refresh succeeds, the
    /// mark is deleted and the rotated refresh token replaces the old one.
    /// </summary>
    [Fact]
    public void A_start_after_an_offline_run_asks_the_server_first_and_is_online_again()
    {
        StoredSession(offlineMark: true);
        ServerUp();
        Run(UserPrefsSyncService.TrySilentRestoreRoutine(conf));
        Assert.False(Session.IsOfflineSession);
        Assert.Equal("acc-2", Session.AccessToken);
        Assert.Equal("ref-2", Secrets.Get(AuthSession.RefreshTokenKey));
        Assert.False(Prefs.HasKey(AuthSession.OfflineSessionKey));
        Assert.Single(Http.To("GET", "/users/me/prefs"));
        Assert.True(Log.Contains("AuthSession: restored"));
    }

    /// <summary>
    /// A 429 or 502 is treated like no connection: the server did not judge the token, so the login
    /// must not be thrown away.
    /// </summary>
    public static TheoryData<string, HttpAnswer> ServerDown => new()
    {
        { "no connection", HttpAnswer.NoConnection },
        { "429", new(HttpOutcome.Answered, 429, "") },
        { "502", new(HttpOutcome.Answered, 502, "") },
    };

    [Theory]
    [MemberData(nameof(ServerDown))]
    public void A_start_that_cannot_reach_the_server_continues_offline_with_everything_kept(string label, HttpAnswer answer)
    {
        StoredSession();
        AddGame("offline work");
        UserOfflinePrefsCache.SavePending(conf, 7, Prefs);
        // Removed from memory only, so that its return in conf shows the offline copy being
        // applied during the start.
        Kolvane.Core.Store.StringStoreOps.Delete(conf.MyUserGames, "offline work");
        Http.On("POST", "/auth/refresh", _ => answer);
        Run(UserPrefsSyncService.TrySilentRestoreRoutine(conf));
        Assert.True(Session.IsOfflineSession, label);
        Assert.Equal(7, Session.CurrentUser?.id);
        Assert.Equal("ref-1", Secrets.Get(AuthSession.RefreshTokenKey));
        Assert.True(Pending());
        Assert.Contains("offline work", conf.GetUserGamesJson());
        Assert.True(Log.Contains("AuthSession: offline session"));
    }

    /// <summary>
    /// Here the server did reject the token, so the session ends and the token is deleted. The
    /// pending copy stays, as it may hold work that was never uploaded.
    /// </summary>
    [Theory]
    [InlineData(400)]
    [InlineData(401)]
    [InlineData(403)]
    public void A_refused_restore_ends_the_session_but_keeps_pending_changes(int status)
    {
        StoredSession();
        UserOfflinePrefsCache.SavePending(conf, 7, Prefs);
        Http.On("POST", "/auth/refresh", status);
        Run(UserPrefsSyncService.TrySilentRestoreRoutine(conf));
        Assert.False(Session.IsLoggedIn);
        Assert.Null(Secrets.Get(AuthSession.RefreshTokenKey));
        Assert.True(Pending());
    }

    /// <summary>
    /// Without a session the start just deletes the stored password. With one it signs in by
    /// refresh token, and the password appears in no request body.
    /// </summary>
    [Fact]
    public void A_start_never_sends_a_saved_password_and_deletes_one_left_by_an_older_version()
    {
        Prefs.SetInt(StayLoggedInStorage.EnabledKey, 1);
        Prefs.SetString(StayLoggedInStorage.LoginKey, "alice");
        Secrets.Set(StayLoggedInStorage.PasswordKey, "pw-secret");
        Run(UserPrefsSyncService.TrySilentRestoreRoutine(conf));
        Assert.Empty(Http.Sent);
        Assert.Null(Secrets.Get(StayLoggedInStorage.PasswordKey));

        StoredSession();
        Secrets.Set(StayLoggedInStorage.PasswordKey, "pw-secret");
        ServerUp();
        Run(UserPrefsSyncService.TrySilentRestoreRoutine(conf));
        Assert.Empty(Http.To("POST", "/auth/login"));
        Assert.DoesNotContain(Http.Sent, t => (t.Call.Body ?? "").Contains("pw-secret"));
    }

    [Fact]
    public void A_restore_that_outlasts_45_seconds_is_abandoned_and_the_start_goes_on_offline_but_a_late_rotated_token_is_kept()
    {
        StoredSession();
        // The request's own limit is raised to 120 s so that the 45 s limit of the restore is the
        // one that strikes. With 30 s the request would give up first.
        GServerAPIConfig.Use(Base, timeoutSeconds: 120);
        var co = Host.StartCoroutine(UserPrefsSyncService.TrySilentRestoreRoutine(conf));
        // At 44 s the routine still waits, and two frames later, at 46 s, it has given up and left
        // an offline session behind.
        Frames(44, 1.0);
        Assert.False(co.IsDone);
        Frames(2, 1.0);
        Assert.True(co.IsDone);
        Assert.True(Log.Contains("UserPrefsSyncService: silent restore timed out; continuing startup."));
        Assert.True(Session.IsOfflineSession);
        // The refresh already went out: throwing its answer away would show the rotated token again later.
        Http.Sent.Single().Reply(200, Tokens("acc-late", "ref-late"));
        // The refresh outlives the abandoned restore and needs these frames to pick up its answer
        // and store the token.
        Frames(2);
        Assert.Equal("ref-late", Secrets.Get(AuthSession.RefreshTokenKey));
        Assert.False(GServerAPIClient.IsRefreshing);
    }

    /// <summary>
    /// Until the store is ready it returns null for each key. Read too early, that would look like
    /// a missing refresh token, and the start would go on logged out.
    /// </summary>
    [Fact]
    public void A_start_waits_frame_by_frame_for_a_credential_store_that_is_still_deciding()
    {
        StoredSession();
        var slow = new SlowStore(Secrets);
        PlatformServices.Credentials = slow;
        ServerUp();
        var co = Host.StartCoroutine(UserPrefsSyncService.TrySilentRestoreRoutine(conf));
        Frames(30);
        Assert.False(co.IsDone);
        Assert.Empty(Http.Sent);
        slow.Ready = true;
        Frames(10);
        Assert.True(co.IsDone);
        Assert.Equal("acc-2", Session.AccessToken);
    }

    private sealed class SlowStore(ICredentialStore inner) : ICredentialStore
    {
        public bool Ready { get; set; }

        public bool IsReady => Ready;

        /// <summary>
        /// Only reading is held back; writing and deleting pass straight through to the inner
        /// store.
        /// </summary>
        public string? Get(string key) => Ready ? inner.Get(key) : null;

        public bool Set(string key, string value) => inner.Set(key, value);

        public void Delete(string key) => inner.Delete(key);
    }

    [Fact]
    public void A_start_without_a_refresh_token_contacts_nobody()
    {
        Run(UserPrefsSyncService.TrySilentRestoreRoutine(conf));
        Assert.Empty(Http.Sent);
        Assert.False(Session.IsLoggedIn);
    }

    // ---- reconnect ----

    [Fact]
    public void Reconnecting_an_offline_session_refreshes_and_pulls_unless_changes_wait()
    {
        StoredSession(offlineMark: true);
        Session.LoadOfflineSessionIfNeeded();
        Assert.True(UserPrefsSyncService.NeedsReconnect());
        ServerUp();
        Run(UserPrefsSyncService.TryRestoreOnlineSessionRoutine(conf));
        Assert.False(Session.IsOfflineSession);
        Assert.Equal("acc-2", Session.AccessToken);
        Assert.Single(Http.To("GET", "/users/me/prefs"));
        Assert.False(UserPrefsSyncService.NeedsReconnect());

        StoredSession(offlineMark: true);
        Session.LoadOfflineSessionIfNeeded();
        UserOfflinePrefsCache.SavePending(conf, 7, Prefs);
        Run(UserPrefsSyncService.TryRestoreOnlineSessionRoutine(conf));
        Assert.False(Session.IsOfflineSession);
        // Requests add up over both halves of the test, so a count of one is the pull of the first
        // half.
        Assert.Single(Http.To("GET", "/users/me/prefs")); // no second pull: the player decides about the copy
        Assert.True(UserPrefsSyncService.NeedsReconnect());
    }

    /// <summary>
    /// The attempt must cost nothing: the offline session, the waiting copy and the old refresh
    /// token are as before, so that a later attempt can still succeed.
    /// </summary>
    [Fact]
    public void A_reconnect_that_gets_no_answer_leaves_the_offline_session_as_it_was()
    {
        StoredSession(offlineMark: true);
        Session.LoadOfflineSessionIfNeeded();
        UserOfflinePrefsCache.SavePending(conf, 7, Prefs);
        Http.On("POST", "/auth/refresh", _ => HttpAnswer.NoConnection);
        Run(UserPrefsSyncService.TryRestoreOnlineSessionRoutine(conf));
        Assert.True(Session.IsOfflineSession);
        Assert.True(Pending());
        Assert.Equal("ref-1", Secrets.Get(AuthSession.RefreshTokenKey));
    }

    [Fact]
    public void After_a_reconnect_and_a_push_the_old_copy_no_longer_comes_back_at_the_next_start()
    {
        // The fault this guards: a pending copy re-applied after every start's pull and pushed back over newer data.
        StoredSession(offlineMark: true);
        Session.LoadOfflineSessionIfNeeded();
        AddGame("old");
        UserOfflinePrefsCache.SavePending(conf, 7, Prefs);
        ServerUp();
        // The copy is waiting, so this reconnects without a pull and leaves the copy with "old" in
        // place.
        Run(UserPrefsSyncService.TryRestoreOnlineSessionRoutine(conf));
        GoOnline();
        Http.On("PUT", "/users/me/prefs", 200, "{}");
        Kolvane.Core.Store.StringStoreOps.Delete(conf.MyUserGames, "old");
        AddGame("newer");
        // The full push carries "newer" without "old", and its success removes the copy. The apply
        // call below then finds nothing to bring back.
        conf.SaveUserGames();
        Frames(2);
        Assert.False(Pending());
        conf.ApplyOfflineCacheIfPending();
        Assert.DoesNotContain("\"old\"", conf.GetUserGamesJson());
    }
}
