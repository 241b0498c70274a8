/*
 * Exercises the login, registration, logout and terms flows against canned HTTP answers, and
 * judges them by the reported outcome, the requests sent and what is left in the preference and
 * credential stores. A test registers its routes, runs a routine to its end and reads the outcome
 * that Done has kept. SyncFixture resets connectivity and sync state around each test and supplies
 * conf, a user configuration whose saves report to AccountSyncSeam. Session, stay-logged-in and
 * connectivity state is reached through statics, so the tests depend on not running in parallel.
 */
using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Core.Localization;
using Kolvane.Platform;

namespace Kolvane.Core.Tests.Auth;

public class AccountFlowsTests : SyncFixture
{
    /// <summary>
    /// Null until a flow reports, so reading it after a flow that never called Done fails the test.
    /// A later flow in the same test overwrites it.
    /// </summary>
    private AccountFlowOutcome? outcome;

    private void Done(AccountFlowOutcome o) => outcome = o;

    /// <summary>
    /// Both members are strings that hold JSON themselves, hence the quoted {}: an account with no
    /// settings and no games.
    /// </summary>
    private const string EmptyPrefs = "{\"game_settings\":\"{}\",\"user_games\":\"{}\"}";

    /// <summary>
    /// Registers what a successful login may ask for, with both the pull and the import answered,
    /// so a test can see which of the two the flow chose. Both tokens contain the word "secret",
    /// which the leak check searches for.
    /// </summary>
    private void ServerAccepts(string name = "alice", int id = 7)
    {
        Http.On("POST", "/auth/login", 200, Tokens("acc-secret", "ref-secret"));
        Http.On("GET", "/users/me", 200, Profile(id, name));
        Http.On("GET", "/users/me/prefs", 200, EmptyPrefs);
        Http.On("POST", "/users/me/prefs/import-local", 200, EmptyPrefs);
    }

    /// <summary>
    /// Finds only values that contain "secret", so a test calling this must use such tokens and
    /// passwords; "acc" or "pw" would slip past it.
    /// </summary>
    private void AssertNoSecretOutsideTheCredentialStore()
    {
        Assert.DoesNotContain(Prefs.Values.Values, v => v.ToString()!.Contains("secret"));
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains("secret"));
    }

    [Fact]
    public void A_login_keeps_the_refresh_token_and_login_name_only_then_pulls()
    {
        ServerAccepts();
        Run(AccountFlows.LoginRoutine(conf, "  alice ", "pw-secret", Done));
        Assert.Equal("auth.status_logged_in", outcome!.StatusKey);
        // The spaces around the name are trimmed before sending, and the trimmed form is also what
        // is saved as the login name.
        Assert.Equal("{\"login\":\"alice\",\"password\":\"pw-secret\"}", Http.To("POST", "/auth/login").Single().Call.Body);
        Assert.Equal("ref-secret", Secrets.Get(AuthSession.RefreshTokenKey));
        Assert.Null(Secrets.Get(StayLoggedInStorage.PasswordKey));
        Assert.Equal("alice", StayLoggedInStorage.SavedLogin);
        Assert.Single(Http.To("GET", "/users/me/prefs"));
        Assert.Equal("alice", AccountSyncSeam.Instance.CurrentUserName);
        Assert.True(Log.Contains("AuthSession: logged in as alice"));
        AssertNoSecretOutsideTheCredentialStore();
    }

    [Fact]
    public void A_login_refused_as_unverified_shows_the_verify_form_and_stores_nothing()
    {
        Http.On("POST", "/auth/login", 403, "{\"detail\":\"EMAIL_NOT_VERIFIED\"}");
        Run(AccountFlows.LoginRoutine(conf, "alice", "pw", Done));
        // Compared as a whole, so an unexpected detail text would fail the test too.
        Assert.Equal(new AccountFlowOutcome("auth.error_email_not_verified", ShowVerifyForm: true), outcome);
        Assert.False(Session.IsLoggedIn);
        Assert.False(StayLoggedInStorage.IsEnabled);
    }

    [Fact]
    public void A_refused_login_shows_the_servers_text_as_plain_text()
    {
        // The doubled backslashes leave JSON escapes for the parser: a line feed, which becomes a
        // space, and a trailing bell character, which disappears. The [color=red] tag has to
        // survive as literal text.
        Http.On("POST", "/auth/login", 401, "{\"detail\":\"Wrong\\n[color=red]login\\u0007\"}");
        Run(AccountFlows.LoginRoutine(conf, "alice", "pw", Done));
        Assert.Equal("auth.error_login_failed", outcome!.StatusKey);
        Assert.Equal("Wrong [color=red]login", outcome.Detail);
    }

    [Fact]
    public void A_login_whose_profile_request_fails_still_counts_as_logged_in()
    {
        Http.On("POST", "/auth/login", 200, Tokens("acc", "ref"));
        // Only the profile request fails; the tokens are already valid by then, so the login
        // stands.
        Http.On("GET", "/users/me", 500);
        Http.On("GET", "/users/me/prefs", 200, EmptyPrefs);
        Run(AccountFlows.LoginRoutine(conf, "alice", "pw", Done));
        Assert.True(Session.IsLoggedIn);
        Assert.True(outcome!.Succeeded);
    }

    [Theory]
    [InlineData("alice", true)]
    [InlineData("alice@example.org", true)]
    [InlineData("bob", false)]
    public void The_pending_import_runs_only_for_the_account_it_was_marked_for(string markedFor, bool imports)
    {
        ServerAccepts("alice");
        Session.MarkPendingLocalImport(markedFor);
        Run(AccountFlows.LoginRoutine(conf, "alice", "pw", Done));
        // Import and pull exclude each other. Marked for alice, by name or address, the import is
        // sent, no pull follows and the mark is cleared; marked for bob, the prefs are pulled and
        // the mark waits for him.
        Assert.Equal(imports, Http.To("POST", "/users/me/prefs/import-local").Any());
        Assert.Equal(!imports, Http.To("GET", "/users/me/prefs").Any());
        Assert.Equal(!imports, Session.PendingLocalImport);
    }

    [Theory]
    [InlineData("import", "auth.error_import_failed")]
    [InlineData("pull", "auth.error_sync_failed")]
    public void A_failed_import_or_sync_stays_on_the_status_line(string step, string key)
    {
        ServerAccepts();
        if (step == "import")
        {
            Session.MarkPendingLocalImport("alice");
            // Registered after ServerAccepts, this answer takes the place of the 200 for the same
            // path.
            Http.On("POST", "/users/me/prefs/import-local", 500, "{\"detail\":\"db\"}");
        }
        else
        {
            Http.On("GET", "/users/me/prefs", 503, "{\"detail\":\"db\"}");
        }

        Run(AccountFlows.LoginRoutine(conf, "alice", "pw", Done));
        Assert.Equal(key, outcome!.StatusKey);
        Assert.Equal("db", outcome.Detail);
        Assert.True(Session.IsLoggedIn);
    }

    [Fact]
    public void A_login_with_changes_waiting_from_an_offline_run_does_not_pull_them_away()
    {
        ServerAccepts();
        // Stored under id 7, the id in the profile that ServerAccepts returns, so the flow finds
        // these changes as this user's own.
        UserOfflinePrefsCache.SavePending(conf, 7, Prefs);
        Run(AccountFlows.LoginRoutine(conf, "alice", "pw", Done));
        Assert.True(outcome!.OfflineChangesWaiting);
        // A pull would overwrite the waiting changes with the server's older copy, so the flow
        // reports them and leaves them in place.
        Assert.Empty(Http.To("GET", "/users/me/prefs"));
        Assert.True(UserOfflinePrefsCache.HasPendingChanges(7, Prefs));
    }

    [Fact]
    public void Without_the_import_choice_the_devices_games_never_reach_an_empty_account_and_come_back_at_logout()
    {
        // Saved with nobody logged in, so this game belongs to the device and not to an account.
        conf.MyUserGames.Save("device game", "{\"t\":[[0,0,5]]}");
        conf.SaveUserGames();
        ServerAccepts("alice", 7); // the account holds nothing yet ("{}")
        Run(AccountFlows.LoginRoutine(conf, "alice", "pw", Done));
        Assert.Equal("auth.status_logged_in", outcome!.StatusKey);
        Assert.False(conf.MyUserGames.Exists("device game"));

        // Makes the server count as reachable, so that the save below is pushed and not kept back.
        GServerConnectivityService.SetForcedState(true);
        Run(GServerConnectivityService.ProbeRoutine());
        Http.On("PUT", "/users/me/prefs", 200, "{}");
        conf.MyUserGames.Save("alice game", "{\"t\":[[0,0,6]]}");
        conf.SaveUserGames();
        // The push is not finished when SaveUserGames returns; these frames let it go out.
        Frames(2);
        var pushed = Http.To("PUT", "/users/me/prefs").Single().Call.Body!;
        Assert.Contains("alice game", pushed);
        Assert.DoesNotContain("device game", pushed);

        AccountFlows.Logout(conf);
        // Loaded again so that the checks see what logout left in the preferences, not what conf
        // still held in memory.
        conf.LoadGameSettings();
        conf.LoadUserGames();
        Assert.True(conf.MyUserGames.Exists("device game"));
        Assert.False(conf.MyUserGames.Exists("alice game"));

        // The next account, also empty, gets neither the device's nor alice's games.
        Http.ClearRoutes();
        ServerAccepts("bob", 8);
        Http.On("PUT", "/users/me/prefs", 200, "{}");
        Run(AccountFlows.LoginRoutine(conf, "bob", "pw", Done));
        conf.MyUserGames.Save("bob game", "{\"t\":[[0,0,7]]}");
        conf.SaveUserGames();
        Frames(2);
        // ClearRoutes drops the answers but not the record of sent requests, so alice's push is
        // still listed and Last picks bob's.
        var bobs = Http.To("PUT", "/users/me/prefs").Last().Call.Body!;
        Assert.DoesNotContain("device game", bobs);
        Assert.DoesNotContain("alice game", bobs);
    }

    [Fact]
    public void Register_with_a_mismatching_confirmation_sends_nothing_and_leaves_the_import_mark()
    {
        // A mark from an earlier registration. The mismatch is caught before anything is sent or
        // changed, so even importLocal: false must not clear it.
        Session.MarkPendingLocalImport("someone");
        Run(AccountFlows.RegisterRoutine("al", "a@b", "pw1", "pw2", importLocal: false, Done));
        Assert.Equal("auth.error_password_mismatch", outcome!.StatusKey);
        Assert.Empty(Http.Sent);
        Assert.True(Session.PendingLocalImport);
    }

    [Theory]
    [InlineData(201, true)]
    [InlineData(409, false)]
    public void Register_marks_the_import_for_the_new_account_and_drops_it_on_failure(int status, bool marked)
    {
        Http.On("POST", "/auth/register", status, status == 201 ? "{\"message\":\"ok\"}" : "{\"detail\":\"taken\"}");
        Run(AccountFlows.RegisterRoutine(" alice ", " alice@example.org ", "pw", "pw", importLocal: true, Done));
        Assert.Equal("{\"username\":\"alice\",\"email\":\"alice@example.org\",\"password\":\"pw\",\"language\":\"" + HexLocalization.CurrentLanguageCode + "\"}", Http.Sent.Single().Call.Body);
        // Asks with the profile a login would bring: after a 201 the mark matches alice, after a
        // 409 no mark may remain to import into some later account.
        Assert.Equal(marked, Session.IsLocalImportPendingFor(ApiUserProfileResponse.FromJson(Profile(7, "alice"))));
        Assert.Equal(marked ? "auth.status_register_success" : "auth.error_register_failed", outcome!.StatusKey);
    }

    [Fact]
    public void Logout_while_the_server_is_unreachable_ends_the_session_here_and_revokes_once_online()
    {
        AccountServices.Start(Host, conf);
        LogIn(id: 7, refresh: "ref-secret");
        StayLoggedInStorage.Save("alice");
        Session.MarkPendingLocalImport("alice");
        UserOfflinePrefsCache.SavePending(conf, 7, Prefs);
        // The revocation cannot reach the server, which must not keep the user logged in on this
        // device.
        Http.On("POST", "/auth/logout", _ => HttpAnswer.NoConnection);

        var result = AccountFlows.Logout();
        Frames(2);

        Assert.Equal("auth.status_logged_out", result.StatusKey);
        Assert.False(Session.IsLoggedIn);
        Assert.Null(Secrets.Get(AuthSession.RefreshTokenKey));
        Assert.False(StayLoggedInStorage.IsEnabled || Session.PendingLocalImport);
        Assert.Equal("", UserAgreementService.AcceptedVersion);
        Assert.False(UserOfflinePrefsCache.HasPendingChanges(7, Prefs));
        // The token has moved from the session's key to the pending one: the session can no longer
        // use it, but it is kept until the server has revoked it.
        Assert.Equal("ref-secret", Secrets.Get(AccountFlows.RevokePendingKey));
        Assert.True(Log.Contains("AuthSession: logged out"));

        Http.ClearRoutes();
        Http.On("POST", "/auth/logout", 200, "{}");
        GServerConnectivityService.SetForcedState(true);
        Run(GServerConnectivityService.ProbeRoutine());
        Frames(2);
        // One failed try at logout and one retry after the probe; the pending key is emptied once
        // the retry succeeds.
        Assert.Equal(2, Http.To("POST", "/auth/logout").Count());
        Assert.Equal("{\"refresh_token\":\"ref-secret\"}", Http.To("POST", "/auth/logout").Last().Call.Body);
        Assert.Null(Secrets.Get(AccountFlows.RevokePendingKey));
        AssertNoSecretOutsideTheCredentialStore();
    }

    [Fact]
    public void The_terms_acceptance_carries_the_newsletter_choice()
    {
        LogIn();
        Http.On("POST", "/users/me/accept-terms", 200, Profile(7));
        bool? ok = null;
        // The version is sent to the server and also kept locally as accepted, so both sides are
        // checked.
        Run(UserAgreementService.AcceptAndSync("1.0", r => ok = r, newsletterOptIn: true));
        Assert.True(ok);
        Assert.Equal("{\"terms_version\":\"1.0\",\"newsletter_opt_in\":true}", Http.Sent.Single().Call.Body);
        Assert.Equal("1.0", UserAgreementService.AcceptedVersion);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("  a\r\n\tb  ", "a b")]
    [InlineData("<b>x</b>", "<b>x</b>")]
    public void Server_texts_become_one_plain_line(string? text, string plain)
    {
        // Null gives an empty string, and a run of whitespace becomes one space with the ends
        // trimmed, so "  a\r\n\tb  " gives "a b". Markup is left as it is.
        Assert.Equal(plain, AccountFlows.PlainServerText(text));
        // 5000 characters are cut to exactly the limit, with nothing appended beyond it.
        Assert.Equal(AccountFlows.MaxServerTextLength, AccountFlows.PlainServerText(new string('x', 5000)).Length);
    }
}
