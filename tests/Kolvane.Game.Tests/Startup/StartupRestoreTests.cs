/*
 * Runs the start-up's restore step through the real session code against scripted HTTP replies,
 * and checks which overlays follow from the restored account. The constructor answers the language
 * and agreement steps and skips the curtain, which leaves terms and tutorial as the overlays that
 * can still appear. A test scripts the server and stores a refresh token before it calls Start.
 */
using Kolvane.Core.Auth;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Puzzle;
using Kolvane.Platform;
using Kolvane.Platform.Testing;

namespace Kolvane.Game.Tests.Startup;

/// <summary>The start-up's restore step on the account client, with a scripted server.</summary>
public sealed class StartupRestoreTests : IDisposable
{
    private readonly StartupFixture f;
    private readonly ScriptedHttp http;

    public StartupRestoreTests()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(FirstRunLanguageService.SelectedKey, 1);
        prefs.SetString(DeviceAgreementService.VersionKey, DeviceAgreementService.CurrentVersion);
        f = new StartupFixture(prefs, skipCurtain: true);
        // Taken after the fixture is built, because its constructor resets the platform services.
        http = (ScriptedHttp)PlatformServices.Http;
        GServerAPIConfig.Use("http://127.0.0.1:9/api/v1");
        AuthSession.ResetInstance();
    }

    public void Dispose()
    {
        // The scene goes first, so that its objects no longer listen when the session and the
        // connection state are reset; the fixture then resets the services underneath.
        f.Scene.Clear();
        AuthSession.ResetInstance();
        GServerConnectivityService.Reset();
        GServerAPIConfig.Reset();
        f.Dispose();
    }

    /// <summary>
    /// Scripts the three calls of a restore: token refresh, profile and stored preferences. The
    /// terms version in the profile is the one part that varies.
    /// </summary>
    private void Server(string termsVersion)
    {
        http.On("POST", "/auth/refresh", 200, "{\"access_token\":\"acc-2\",\"refresh_token\":\"ref-2\"}");
        http.On("GET", "/users/me", 200, "{\"id\":7,\"username\":\"alice\",\"terms_version\":\"" + termsVersion + "\"}");
        http.On("GET", "/users/me/prefs", 200, "{\"game_settings\":\"{}\",\"user_games\":\"{}\"}");
    }

    [Fact]
    public void A_stored_session_is_restored_with_its_pull_before_the_first_run_steps_and_a_signed_in_player_gets_no_tutorial()
    {
        Server("1.0");
        PlatformServices.Credentials.Set(AuthSession.RefreshTokenKey, "ref-1");
        f.Start();
        Assert.True(f.RunUntilWithin(() => f.Disp.MainState == MainStateType.InGame, 2));
        // The stored token was "ref-1", so "acc-2" can only have come from the scripted refresh.
        Assert.Equal("acc-2", AuthSession.Instance.AccessToken);
        Assert.Single(http.To("GET", "/users/me/prefs"));
        Assert.DoesNotContain("tutorial shown", f.Journal);
        Assert.DoesNotContain("terms shown", f.Journal);
        Assert.False(TutorialService.IsCompleted); // not shown, so not marked either
        var lines = f.StartupLines.ToList();
        Assert.True(lines.IndexOf("Startup: silent auth/prefs restore.") < lines.IndexOf("Startup: load/sync finished."));
    }

    [Fact]
    public void Terms_the_restored_account_has_not_accepted_are_asked_for()
    {
        Server("");
        // The stored token is what makes the restore contact the server at all.
        PlatformServices.Credentials.Set(AuthSession.RefreshTokenKey, "ref-1");
        f.Start();
        Assert.True(f.RunUntilWithin(() => f.Terms.IsShown, 2));
        Assert.False(f.BoardShown);
        f.Terms.Answer(true);
        Assert.True(f.RunUntilWithin(() => f.BoardShown, 1));
    }

    [Fact]
    public void Without_a_stored_session_nothing_is_asked_of_the_server_and_the_tutorial_is_shown()
    {
        // The routes are there although none should be used: requests would succeed and show up in
        // the list of sent calls. Only health checks are let through.
        Server("1.0");
        f.Start();
        Assert.True(f.RunUntilWithin(() => f.Tutorial.IsShown, 2));
        Assert.DoesNotContain(http.Sent, t => !t.Call.Url.EndsWith("/health", StringComparison.Ordinal));
        Assert.Null(AuthSession.Instance.AccessToken);
    }

    [Fact]
    public void A_server_that_does_not_answer_leaves_the_start_offline_and_the_game_goes_on()
    {
        // No routes: the refresh stays unanswered until the restore's own time limit.
        PlatformServices.Credentials.Set(AuthSession.RefreshTokenKey, "ref-1");
        f.Start();
        // Longer frames reach the time limit in fewer steps. Either ending is accepted, since the
        // point is that the start goes on.
        Assert.True(f.RunUntilWithin(() => f.Tutorial.IsShown || f.BoardShown, 60, frame: 0.25));
        Assert.Null(AuthSession.Instance.AccessToken);
        Assert.Contains("Startup: load/sync finished.", f.StartupLines);
    }
}
