/*
 * Raises online and offline events on the dispatcher and checks what it does with the account
 * session. The constructor scripts a server that accepts the refresh, and
 * OfflineSessionOfAnEarlierStart puts the session into the state a reconnect needs. Steps then
 * runs the frames in which the reconnect goes forward. Results are read from the session, the user
 * settings and the requests the scripted HTTP recorded. Session and API address are shared by the
 * whole process, so each test starts and ends with a reset.
 */
using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Platform;
using Kolvane.Platform.Testing;

namespace Kolvane.Game.Tests.Scene;

/// <summary>The scene root's handling of the returning connection.</summary>
public sealed class DispatcherAccountTests : IDisposable
{
    /// <summary>
    /// Fields are initialised in this order, so the fixture exists before the HTTP service is
    /// fetched and cast.
    /// </summary>
    private readonly BoardFixture f = new();
    private readonly ScriptedHttp http = (ScriptedHttp)PlatformServices.Http;

    public DispatcherAccountTests()
    {
        GServerAPIConfig.Use("http://127.0.0.1:9/api/v1");
        AuthSession.ResetInstance();
        http.On("POST", "/auth/refresh", 200, "{\"access_token\":\"acc-2\",\"refresh_token\":\"ref-2\"}");
        http.On("GET", "/users/me", 200, "{\"id\":7,\"username\":\"alice\",\"terms_version\":\"1.0\"}");
        http.On("GET", "/users/me/prefs", 200, "{\"game_settings\":\"{}\",\"user_games\":\"{}\"}");
    }

    /// <summary>
    /// The scene is cleared first, so that nothing in it still works with the session while that is
    /// being reset.
    /// </summary>
    public void Dispose()
    {
        f.Scene.Clear();
        AuthSession.ResetInstance();
        GServerConnectivityService.Reset();
        GServerAPIConfig.Reset();
        f.Dispose();
    }

    /// <summary>
    /// Leaves stored tokens and a known user in an offline session; without it an online event
    /// finds nothing to reconnect.
    /// </summary>
    private static void OfflineSessionOfAnEarlierStart()
    {
        var s = AuthSession.Instance;
        s.SetTokens("acc-1", "ref-1", persistSession: true);
        s.SetCurrentUser(ApiUserProfileResponse.FromJson("{\"id\":7,\"username\":\"alice\"}"));
        s.EnterOfflineSession();
    }

    private void Steps(int n)
    {
        for (var i = 0; i < n; i++)
        {
            f.Frames();
        }
    }

    [Fact]
    public void The_first_online_event_reconnects_an_offline_session_instead_of_only_recording_it()
    {
        OfflineSessionOfAnEarlierStart();
        f.Disp.OnOnlineStateChanged(true);
        Steps(5);
        Assert.False(AuthSession.Instance.IsOfflineSession);
        // acc-2 comes only from the scripted refresh, so it proves that the old acc-1 was
        // exchanged.
        Assert.Equal("acc-2", AuthSession.Instance.AccessToken);
        Assert.Equal("alice", UserConf.Instance.Account.CurrentUserName);
    }

    [Fact]
    public void The_first_online_event_with_nothing_waiting_only_records_the_state()
    {
        f.Disp.OnOnlineStateChanged(true);
        Steps(3);
        // Without an offline session not even a token refresh may be sent.
        Assert.Empty(http.To("POST", "/auth/refresh"));
    }

    [Fact]
    public void A_reconnect_with_offline_changes_offers_them_once_between_two_offline_events()
    {
        OfflineSessionOfAnEarlierStart();
        UserOfflinePrefsCache.SavePending(UserConf.Instance, 7);
        var prompts = 0;
        // Replaces the real prompt by one that counts its runs and ends after a frame without
        // choosing anything.
        f.Disp.OfflineSyncPrompt = (_, id) => Prompt(id);
        IEnumerable<object?> PromptSteps(int id)
        {
            Assert.Equal(7, id);
            prompts++;
            yield return null;
        }

        // The prompt is an iterator, so its check and its count run when the dispatcher steps it,
        // not when it is created.
        System.Collections.IEnumerator Prompt(int id) => PromptSteps(id).GetEnumerator();

        f.Disp.OnOnlineStateChanged(true);
        Steps(5);
        // Going offline allows the offer again, so the next online event raises the count from 1
        // to 2.
        f.Disp.OnOnlineStateChanged(false);
        f.Disp.OnOnlineStateChanged(true);
        Steps(5);
        Assert.Equal(2, prompts);
        f.Disp.OnOnlineStateChanged(true); // no offline event between: not offered again
        Steps(5);
        Assert.Equal(2, prompts);
        Assert.Empty(http.To("GET", "/users/me/prefs")); // the player decides before anything is pulled
    }
}
