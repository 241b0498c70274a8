/*
 * Checks which parts of a session live in memory, in preferences and in the credential store, and
 * what setting tokens, restarting, going offline and clearing leave behind. The tests call the
 * session directly and script no HTTP answers. ResetInstance plays the restart: memory is lost
 * while the two stores remain, and the Load methods then have to be called to bring anything back.
 */
using Kolvane.Core.Auth;
using Kolvane.Core.Config;

namespace Kolvane.Core.Tests.Auth;

public class AuthSessionTests : AccountFixture
{
    [Fact]
    public void Tokens_persist_only_the_refresh_token_and_only_in_the_credential_store()
    {
        Session.SetTokens("acc-secret", "ref-secret", persistSession: true);
        Assert.Equal("ref-secret", Secrets.Get(AuthSession.RefreshTokenKey));
        Assert.DoesNotContain(Prefs.Values.Values, v => v.ToString()!.Contains("secret"));
        // An empty refresh token removes the stored one instead of storing an empty string, so an
        // outdated token cannot come back after a restart.
        Session.SetTokens("acc", "", persistSession: true);
        Assert.Null(Secrets.Get(AuthSession.RefreshTokenKey));
        // With persistSession false the token serves the running session only and never reaches
        // the store.
        Session.SetTokens("acc", "ref", persistSession: false);
        Assert.Null(Secrets.Get(AuthSession.RefreshTokenKey));
    }

    [Fact]
    public void A_restart_brings_back_the_refresh_token_and_profile_but_never_the_access_token()
    {
        LogIn(id: 7, access: "acc", refresh: "ref");
        AuthSession.ResetInstance();
        Assert.Null(Session.AccessToken);
        Assert.False(Session.IsLoggedIn);
        // Loading is an explicit step after the restart. It restores the refresh token alone,
        // which is not a login: an access token still has to be fetched with it.
        Session.LoadPersistedRefreshToken();
        Assert.Equal("ref", Session.RefreshToken);
        Assert.Equal(7, AuthSession.RestoreStoredProfile()?.id);
        Secrets.Delete(AuthSession.RefreshTokenKey);
        AuthSession.ResetInstance();
        Session.LoadPersistedRefreshToken();
        // A missing entry loads as an empty string, not null.
        Assert.Equal("", Session.RefreshToken);
    }

    [Fact]
    public void A_locked_credential_store_keeps_the_session_in_memory_and_writes_no_secret_elsewhere()
    {
        // Makes writes to the credential store fail. The session must go on from memory, and the
        // token must not fall back to preferences or appear in the logged warning.
        Secrets.Writable = false;
        Session.SetTokens("acc", "ref-secret", persistSession: true);
        Assert.Equal("ref-secret", Session.RefreshToken);
        Assert.DoesNotContain(Prefs.Values.Values, v => v.ToString()!.Contains("secret"));
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains("secret"));
        Assert.True(Log.Contains("AuthSession: the refresh token could not be stored"));
    }

    /// <summary>
    /// An offline session returns only if the mark is 1 and the stored profile can be read and has
    /// an id other than 0. Each of the other rows breaks one of these conditions and must end
    /// without a user.
    /// </summary>
    public static TheoryData<string, string?, int, bool, int?> OfflineCases => new()
    {
        // label, stored profile, offline mark, offline afterwards, user id
        { "profile and mark", "{\"id\":7,\"username\":\"al\"}", 1, true, 7 },
        { "mark without profile", null, 1, false, null },
        { "profile with id 0", "{\"id\":0,\"username\":\"al\"}", 1, false, null },
        { "damaged profile", "{not json", 1, false, null },
        { "profile without mark", "{\"id\":7}", 0, false, null },
    };

    [Theory]
    [MemberData(nameof(OfflineCases))]
    public void The_offline_session_of_the_last_run_comes_back_only_with_a_real_profile(string label, string? profile, int mark, bool offline, int? id)
    {
        // Null leaves the key absent, which is a different case from a stored but damaged profile.
        if (profile is not null)
        {
            Prefs.SetString(AuthSession.LocalProfileKey, profile);
        }

        Prefs.SetInt(AuthSession.OfflineSessionKey, mark);
        Session.LoadOfflineSessionIfNeeded();
        // Assert.True is used for its message, so that a failure names the row.
        Assert.True(offline == Session.IsOfflineSession, label);
        Assert.Equal(offline, Session.IsLoggedIn);
        Assert.Equal(id, Session.CurrentUser?.id);
    }

    [Fact]
    public void Entering_an_offline_session_needs_a_stored_profile_and_drops_the_access_token()
    {
        Session.SetTokens("acc", "ref", persistSession: true);
        // No profile is stored yet, so this call must change nothing; the access token is still
        // there afterwards.
        Session.EnterOfflineSession();
        Assert.False(Session.IsOfflineSession);
        Assert.Equal("acc", Session.AccessToken);

        Session.SetCurrentUser(ApiUserProfileResponse.FromJson(Profile(7)));
        // SetCurrentUser has stored the profile, so the same call now succeeds. It trades the
        // access token for the offline mark, which is why leaving the offline session below ends
        // as not logged in.
        Session.EnterOfflineSession();
        Assert.True(Session.IsOfflineSession && Session.IsLoggedIn);
        Assert.Null(Session.AccessToken);
        Assert.Equal(1, Prefs.GetInt(AuthSession.OfflineSessionKey));
        Session.ExitOfflineSession();
        Assert.False(Prefs.HasKey(AuthSession.OfflineSessionKey));
        Assert.False(Session.IsLoggedIn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clear_ends_everything_of_the_session_and_drops_the_offline_copy_unless_told_to_keep_it(bool keep)
    {
        LogIn(id: 7);
        Session.EnterOfflineSession();
        // Gives SavePending real settings and games to write, so there is an offline copy for
        // Clear to drop or keep.
        var conf = new UserConf(Prefs);
        conf.LoadGameSettings(new GameSettings());
        UserOfflinePrefsCache.SavePending(conf, 7, Prefs);
        Session.MarkPendingLocalImport("alice");
        StayLoggedInStorage.Save("alice");
        var changes = 0;
        // Subscribed after the setup, so only the notifications from Clear are counted. It must
        // raise exactly one, although it empties several places.
        Session.Changed += () => changes++;

        Session.Clear(keepOfflineCopy: keep);

        Assert.False(Session.IsLoggedIn || Session.IsOfflineSession);
        Assert.Null(Session.CurrentUser);
        Assert.Null(Secrets.Get(AuthSession.RefreshTokenKey));
        Assert.False(Prefs.HasKey(AuthSession.LocalProfileKey) || Prefs.HasKey(AuthSession.OfflineSessionKey));
        Assert.Equal(keep, UserOfflinePrefsCache.HasPendingChanges(7, Prefs));
        // The offline keys end in the user id, here 7, which keeps the copies of different
        // accounts apart.
        Assert.Equal(keep, Prefs.HasKey("USER_OFFLINE_USER_GAMES_7"));
        Assert.True(Session.PendingLocalImport); // left to the logout flow
        Assert.Equal("alice", StayLoggedInStorage.SavedLogin);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void The_pending_import_belongs_to_the_account_it_was_marked_for()
    {
        // The capital letter is deliberate: the name is compared without regard to case.
        Session.MarkPendingLocalImport("Alice");
        var alice = ApiUserProfileResponse.FromJson(Profile(7, "alice"));
        var bob = ApiUserProfileResponse.FromJson(Profile(8, "bob"));
        Assert.True(Session.PendingLocalImport);
        Assert.True(Session.IsLocalImportPendingFor(alice));
        Assert.False(Session.IsLocalImportPendingFor(bob));
        // A new mark replaces the old one. This one matches bob through the e-mail address in his
        // profile instead of his name.
        Session.MarkPendingLocalImport("bob@example.org");
        Assert.True(Session.IsLocalImportPendingFor(bob));
        Session.PendingLocalImport = false;
        Assert.False(Session.IsLocalImportPendingFor(bob));
        // Switching the mark off stores 0 and keeps the key; the default of -1 would show if it
        // had been deleted. The account name, in contrast, is removed.
        Assert.Equal(0, Prefs.GetInt(AuthSession.PendingLocalImportKey, -1));
        Assert.False(Prefs.HasKey(AuthSession.PendingLocalImportAccountKey));
    }

    [Fact]
    public void Staying_logged_in_keeps_the_login_name_and_never_a_password()
    {
        Secrets.Set(StayLoggedInStorage.PasswordKey, "old-password"); // left by an older version
        // Saving the login name also deletes any password found in the credential store.
        StayLoggedInStorage.Save("alice");
        Assert.True(StayLoggedInStorage.IsEnabled);
        Assert.Equal("alice", StayLoggedInStorage.SavedLogin);
        Assert.Null(Secrets.Get(StayLoggedInStorage.PasswordKey));
        StayLoggedInStorage.Clear();
        Assert.False(StayLoggedInStorage.IsEnabled);
        Assert.Equal("", StayLoggedInStorage.SavedLogin);
    }

    [Fact]
    public void Setting_the_user_stores_all_eight_fields_and_takes_over_accepted_terms()
    {
        // The ninth field, "extra", is unknown and must not be stored. The comparison below is on
        // exact text, so renaming or reordering the stored fields breaks it.
        var profile = ApiUserProfileResponse.FromJson(
            "{\"id\":7,\"username\":\"al\",\"email\":\"a@b\",\"email_verified\":true,\"auth_provider\":\"local\",\"terms_version\":\"1.0\",\"terms_accepted_at\":\"2026\",\"newsletter_opt_in\":true,\"extra\":1}");
        Session.SetCurrentUser(profile);
        Assert.Equal(
            "{\"id\":7,\"username\":\"al\",\"email\":\"a@b\",\"email_verified\":true,\"auth_provider\":\"local\",\"terms_version\":\"1.0\",\"terms_accepted_at\":\"2026\",\"newsletter_opt_in\":true}",
            Prefs.GetString(AuthSession.LocalProfileKey));
        // Terms accepted on the server count on this device too, so the accepted version follows
        // from the profile without a separate call.
        Assert.Equal("1.0", UserAgreementService.AcceptedVersion);
        Session.SetCurrentUser(null);
        Assert.False(Prefs.HasKey(AuthSession.LocalProfileKey));
    }
}
