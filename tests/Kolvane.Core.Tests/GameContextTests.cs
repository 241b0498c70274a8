/*
 * Checks that games living in one process stay apart: account state, stored credentials, log lines
 * and the current game. Two tests build a pair of games with GameContext.InMemory and compare them
 * directly. The other two set PlatformContext.Current first, because GameContext.Current and the
 * static GServerAPIConfig answer for the game set in the running flow of control.
 */
using Kolvane.Core;
using Kolvane.Core.Auth;
using Kolvane.Platform;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests;

public sealed class GameContextTests
{
    [Fact]
    public void Two_games_share_no_account_state()
    {
        var a = GameContext.InMemory();
        var b = GameContext.InMemory();
        a.Account.Config.Use("http://127.0.0.1:9/api/v1", timeoutSeconds: 3);
        a.Account.Session.SetTokens("access-a", "refresh-a", persistSession: true);
        a.Account.Connectivity.SetForcedState(true);

        Assert.Equal(ServerAddress.DefaultBaseUrl, b.Account.Config.BaseUrl);
        Assert.Null(b.Account.Session.AccessToken);
        Assert.Null(b.Ports.Credentials.Get(AuthSession.RefreshTokenKey));
        // Shows that persistSession did store the token in the first game, without which the null
        // found in the second would prove nothing.
        Assert.Equal("refresh-a", a.Ports.Credentials.Get(AuthSession.RefreshTokenKey));
        Assert.NotSame(a.Settings, b.Settings);
        Assert.Same(a.Ports.Preferences, a.Settings.Preferences);
    }

    [Fact]
    public async Task Each_flow_of_control_sees_the_game_it_set()
    {
        var outer = GameContext.InMemory();
        PlatformContext.Current = outer;
        GServerAPIConfig.Use("http://127.0.0.1:1/api/v1");

        // Holds the inner read back until both flows have set their game and address, so
        // seenInside is read while the two are in force together.
        using var bothSet = new Barrier(2);
        string? seenInside = null;
        var inner = Task.Run(() =>
        {
            // Inherits the outer game until it sets its own; setting it does not reach the outer flow.
            Assert.Same(outer, GameContext.Current);
            PlatformContext.Current = GameContext.InMemory();
            GServerAPIConfig.Use("http://127.0.0.1:2/api/v1");
            bothSet.SignalAndWait();
            seenInside = GServerAPIConfig.BaseUrl;
        });
        bothSet.SignalAndWait();
        await inner;

        Assert.Same(outer, GameContext.Current);
        Assert.Equal("http://127.0.0.1:1/api/v1", GServerAPIConfig.BaseUrl);
        Assert.Equal("http://127.0.0.1:2/api/v1", seenInside);
    }

    [Fact]
    public void A_game_made_below_the_core_keeps_its_ports_log_and_counter_when_seen_whole()
    {
        var ports = PlatformPorts.InMemory();
        // A bare PlatformContext, not a GameContext; reading GameContext.Current below has to
        // build the whole game around it.
        var below = new PlatformContext(ports, new ManualClock());
        PlatformContext.Current = below;
        using var log = new RecordingLogSink();
        // Touched before the whole game is first read, so a counter started afresh would show up
        // as another version.
        Platform.Scene.SceneChanges.Touch();
        var version = Platform.Scene.SceneChanges.Version;

        var whole = GameContext.Current;

        Assert.Same(ports, whole.Ports);
        Assert.Same(below.Clock, whole.Clock);
        Assert.Equal(version, Platform.Scene.SceneChanges.Version);
        GameLog.Info("Test: one line");
        Assert.True(log.Contains("Test: one line"));
        // A second read gives the same object, so the whole game is built once and then kept.
        Assert.Same(whole, GameContext.Current);
    }

    [Fact]
    public void Log_lines_of_one_game_do_not_reach_another()
    {
        var a = GameContext.InMemory();
        var b = GameContext.InMemory();
        using var seenByA = new RecordingLogSink(a.Log);
        using var seenByB = new RecordingLogSink(b.Log);

        a.Log.Info("A: hello");

        Assert.True(seenByA.Contains("A: hello"));
        Assert.Empty(seenByB.Lines);
    }
}
