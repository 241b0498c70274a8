/*
 * Plays a reconnect from an offline session with unsynced preferences, using the real prompt and
 * scripted HTTP answers. The theory stages tokens, a user and a pending copy, raises the online
 * event, waits for the prompt and answers No by keyboard. It then checks that one pull was made
 * and whether the pending copy outlived it. Session, connectivity and API address are
 * process-wide, so they are reset even when an assertion fails.
 */
using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Game.Overlays.OfflineSyncPrompt;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using Kolvane.Platform.Testing;
using static Kolvane.Game.Tests.Overlays.OverlayFixture;

namespace Kolvane.Game.Tests.Overlays;

/// <summary>The scene root's reconnect with the real offline-sync prompt and a scripted server.</summary>
[Collection(ScreenHostCollection.Name)]
public sealed class ReconnectPromptTests(OffscreenScreenHost host)
{
    /// <summary>
    /// With 200 the server's preferences arrive and the pending copy is dropped; with 503 nothing
    /// replaces it, so it must survive for a later attempt.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(503, true)]
    public void A_reconnect_with_offline_changes_shows_the_prompt_and_No_keeps_the_copy_unless_the_pull_succeeded(int pullStatus, bool kept)
    {
        using var f = FirstStart(host, returningPlayer: true);
        var http = (ScriptedHttp)PlatformServices.Http;
        GServerAPIConfig.Use("http://127.0.0.1:9/api/v1");
        AuthSession.ResetInstance();
        try
        {
            http.On("POST", "/auth/refresh", 200, "{\"access_token\":\"acc-2\",\"refresh_token\":\"ref-2\"}");
            http.On("GET", "/users/me", 200, "{\"id\":7,\"username\":\"alice\",\"terms_version\":\"1.0\"}");
            http.On("GET", "/users/me/prefs", pullStatus, pullStatus == 200 ? "{\"game_settings\":\"{}\",\"user_games\":\"{}\"}" : "");
            var s = AuthSession.Instance;
            s.SetTokens("acc-1", "ref-1", persistSession: true);
            s.SetCurrentUser(ApiUserProfileResponse.FromJson("{\"id\":7,\"username\":\"alice\"}"));
            s.EnterOfflineSession();
            // The copy is filed under user id 7, the same id that /users/me answers with and the
            // last assertion looks up.
            UserOfflinePrefsCache.SavePending(UserConf.Instance, 7);

            f.Disp.OnOnlineStateChanged(true);
            var prompt = Overlay<OfflineSyncPromptPresenter>(f, OfflineSyncPromptPresenter.ObjectName);
            f.Until(() => prompt.IsShown);
            f.ShowsInFront("OfflineSyncPrompt");
            // Nothing may be pulled while the question is still open.
            Assert.Empty(http.To("GET", "/users/me/prefs"));
            // One Tab moves the focus onto No, so Return activates that button.
            f.Press(KeyCode.Tab);
            f.Press(KeyCode.Return); // No
            // The prompt closes before the pull has been handled, so the wait also covers the
            // handling flag.
            f.Until(() => !prompt.IsShown && !f.Disp.IsReconnectHandling);
            Assert.Single(http.To("GET", "/users/me/prefs"));
            Assert.Equal(kept, UserOfflinePrefsCache.HasPendingChanges(7));
            f.ShowsInFront("Board");
        }
        finally
        {
            AuthSession.ResetInstance();
            GServerConnectivityService.Reset();
            GServerAPIConfig.Reset();
        }
    }
}
