/*
 * Tests the dispatcher's states, start-up, quitting and language changes on a scene built without
 * a window. The constructor installs a manual clock, a recording shell and in-memory preferences,
 * builds the scene and creates the dispatcher; Frames then moves clock and scene together. State
 * requests take effect only in a later frame, which is why tests call StartGame first and step
 * after each request. Set-ups are counted from the log, saves from the preferences' flush count
 * and quits from the shell. The services are process-wide and are put back to their defaults
 * around each test.
 */
using System.Collections;
using Kolvane.Core.Config;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Scene;
using Kolvane.Game.Tests.Screens;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;

namespace Kolvane.Game.Tests.Scene;

public sealed class DispatcherScriptTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly SceneGraph scene = new() { RethrowFrameErrors = true };
    private readonly RecordingLogSink log = new();
    private readonly RecordingShell shell = new();
    private readonly MemoryPreferences prefs = new();
    private readonly DispatcherScript dispatcher;

    /// <summary>
    /// The order matters: the reset comes first because it would undo the services installed after
    /// it, and those must be in place before settings are loaded and the scene is built. Seeding
    /// the first-run answers keeps the start-up from stopping at a question. The last call clears
    /// the state-change flag, which is static and is raised by creating the dispatcher or left from
    /// before.
    /// </summary>
    public DispatcherScriptTests()
    {
        PlatformServices.ResetToDefaults();
        Kolvane.Ui.Hosting.VantUiRuntime.ForgetCurrent();
        Kolvane.Ui.Input.VantDialogInputHub.Reset();
        PlatformServices.Clock = clock;
        PlatformServices.Shell = shell;
        PlatformServices.Preferences = prefs;
        UserConf.Instance.LoadGameSettings();
        FirstRunAnswers.SeedAllAnswered(prefs);
        dispatcher = SceneBuilder.Build(scene, Kolvane.Core.GameContext.Current);
        dispatcher.SkipStartupCurtain = true;
        dispatcher.Create();
        DispatcherScript.CheckStateChangeEvent();
    }

    public void Dispose()
    {
        log.Dispose();
        PlatformServices.ResetToDefaults();
    }

    /// <summary>
    /// The clock moves before the scene, so each step sees the new time. Without arguments it runs
    /// one frame of a sixtieth of a second.
    /// </summary>
    private void Frames(int n = 1, double dt = 1.0 / 60)
    {
        for (var i = 0; i < n; i++)
        {
            clock.AdvanceFrame(dt);
            scene.Step(clock);
        }
    }

    // The start-up hands over the first game within a few frames (no curtain, everything answered before).
    private void StartGame()
    {
        // Stops after 30 frames even if no game came; the tests' own assertions then show the
        // state that was reached.
        for (var i = 0; i < 30 && dispatcher.MainState != MainStateType.InGame; i++)
        {
            Frames();
        }

        Frames();
    }

    private ProbeScreen AddProbe() => ProbeScreen.AddTo(dispatcher);

    /// <summary>
    /// Counts the log lines that report the change to InGame, one for each game set up. The log
    /// covers the whole test, so later tests compare with a count taken beforehand.
    /// </summary>
    private int SetUps => log.Lines.Count(l => l.Message.Contains("<state:InGame,", StringComparison.Ordinal));

    [Fact]
    public void The_window_opens_on_a_game_set_up_by_the_first_frames()
    {
        StartGame();
        Assert.Equal(MainStateType.InGame, dispatcher.MainState);
        Assert.Equal(GameModeType.Dazazovid, dispatcher.GameMode);
        Assert.Equal(1, SetUps);
        Assert.True(dispatcher.IsStartupComplete);
    }

    [Fact]
    public void Damaged_saved_games_are_set_aside_at_start_and_the_game_still_starts()
    {
        // The text breaks off inside the nested arrays and cannot be parsed.
        prefs.SetString(UserConf.UserGamesKey, "{\"Name\":\"Root\",\"Children\":[[[[[");
        StartGame();
        Assert.Equal(MainStateType.InGame, dispatcher.MainState);
        // Exactly one copy is set aside, and it holds the damaged text unchanged.
        Assert.Equal("{\"Name\":\"Root\",\"Children\":[[[[[", prefs.GetString(DamagedCopies.Keys(prefs, UserConf.UserGamesKey).Single()));
        Assert.Contains(log.Lines, l => l.Level != LogLevel.Info && l.Message.StartsWith("USER_GAMES", StringComparison.Ordinal));
    }

    [Fact]
    public void Setting_the_same_state_and_mode_again_raises_no_flag()
    {
        StartGame();
        dispatcher.SetMainStateGameMode(MainStateType.NewGame, GameModeType.Dazazovid);
        // Reading the flag also clears it, so the second check sees only what the repeated request
        // did.
        Assert.True(DispatcherScript.CheckStateChangeEvent());
        dispatcher.SetMainStateGameMode(MainStateType.NewGame, GameModeType.Dazazovid);
        Assert.False(DispatcherScript.CheckStateChangeEvent());
        Assert.Contains(log.Lines, l => l.Message == "DispatcherScript.SetMainStateGameMode, NewState: <state:NewGame, gameMode:Dazazovid>");
    }

    [Fact]
    public void Two_requests_before_one_frame_step_set_up_one_game()
    {
        StartGame();
        var before = SetUps;
        dispatcher.SetMainState(MainStateType.OuterGame);
        // This replaces the request before it, since no frame has run between them; the one set-up
        // uses the later mode.
        dispatcher.SetMainStateGameMode(MainStateType.NewGame, GameModeType.Rededudude);
        Frames(3);
        Assert.Equal(before + 1, SetUps);
        Assert.Equal(MainStateType.InGame, dispatcher.MainState);
        Assert.Equal(GameModeType.Rededudude, dispatcher.GameMode);
    }

    [Fact]
    public void A_new_game_requested_while_the_board_is_hidden_is_dropped()
    {
        StartGame();
        var before = SetUps;
        // With the board inactive the request is used up rather than kept: showing the board again
        // sets up nothing, and the state stays at NewGame.
        dispatcher.GameControllerGO!.SetActive(false);
        dispatcher.SetMainState(MainStateType.NewGame);
        Frames(1);
        dispatcher.GameControllerGO.SetActive(true);
        Frames(3);
        Assert.Equal(before, SetUps);
        Assert.Equal(MainStateType.NewGame, dispatcher.MainState);
    }

    [Fact]
    public void The_end_state_quits_at_once_without_a_curtain()
    {
        StartGame();
        dispatcher.QuitCurtain = null; // the start-up's curtain taken away
        dispatcher.SetMainState(MainStateType.End);
        Frames(1);
        Assert.Equal(1, shell.QuitRequests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a curtain that breaks must not keep the game from ending
    public void With_a_curtain_the_quit_saves_first_lets_it_fall_and_hold_briefly_and_ends_within_half_a_second(bool failing)
    {
        StartGame();
        var probe = AddProbe();
        var curtain = new FakeCurtain(failing);
        dispatcher.QuitCurtain = curtain;
        var flushes = prefs.FlushCount;
        // On game time a curtain of 0.5 seconds would last 2 seconds at this scale, and the upper
        // limit below would fail.
        clock.TimeScale = 0.25; // the curtain runs in real time; the game clock does not stretch it
        var start = clock.UnscaledTime;
        dispatcher.RequestQuit();
        dispatcher.RequestQuit(); // a second close of the window starts nothing new
        // No frame has run since the request, so hiding the screens and saving happen within
        // RequestQuit itself, and only once for two calls.
        Assert.Equal(1, probe.QuitHides);
        Assert.True(prefs.FlushCount > flushes, "the preferences are written before the curtain falls");
        const double curtainSeconds = DispatcherScript.QuitCurtainFallSeconds + DispatcherScript.QuitCurtainHoldSeconds;
        Assert.True(curtainSeconds <= 0.5, "the process needs the rest of the second to end");
        // 80 frames of 0.0125 seconds make one second, which goes well past the end of the
        // curtain.
        for (var i = 0; i < 80; i++)
        {
            clock.AdvanceFrame(0.0125);
            scene.Step(clock);
            // The end follows the curtain within a frame or two (each wait ends at a frame boundary).
            var elapsed = clock.UnscaledTime - start;
            // A breaking curtain must have led to the quit by the third frame. A working one must
            // not quit before 0.5 seconds and must have done so by 0.53; between the two nothing
            // is checked. The 1e-9 absorbs rounding in the summed frame times.
            if (failing ? i >= 2 : elapsed >= curtainSeconds + 0.03)
            {
                Assert.Equal(1, shell.QuitRequests);
            }
            else if (!failing && elapsed < curtainSeconds - 1e-9)
            {
                Assert.Equal(0, shell.QuitRequests);
            }
        }

        // Holds for the failing curtain as well: after the fall breaks, the hold is still tried.
        Assert.Equal(new[] { "fall 0.35", "hold 0.15" }, curtain.Calls);
    }

    [Theory]
    [InlineData("screen")] // a screen that fails to hide
    [InlineData("curtain")] // a curtain that throws before its routine even starts: the next close ends the game
    public void A_part_of_the_quit_that_fails_does_not_keep_the_game_from_ending(string failing)
    {
        StartGame();
        // The curtain is removed for both rows, and the second row then puts in its own.
        dispatcher.QuitCurtain = null; // the start-up's curtain taken away: only the part under test may fail
        if (failing == "screen")
        {
            AddProbe().FailWith = "the menu broke";
        }
        else
        {
            dispatcher.QuitCurtain = new ThrowingCurtain();
        }

        dispatcher.RequestQuit();
        Frames(2);
        dispatcher.RequestQuit(); // closing the window again
        Frames(2);
        // Two closes give one quit request in total, whichever of them brought it.
        Assert.Equal(1, shell.QuitRequests);
    }

    /// <summary>
    /// These methods are no iterators, so they throw at the call, before the dispatcher has a
    /// routine to step. FakeCurtain covers the other case, a routine that breaks while it runs.
    /// </summary>
    private sealed class ThrowingCurtain : IQuitCurtain
    {
        public IEnumerator FallRoutine(double seconds) => throw new InvalidOperationException("no curtain");

        public IEnumerator HoldAfterFallRoutine(double seconds) => throw new InvalidOperationException("no curtain");

        public bool CoversScreen => false;
    }

    /// <summary>
    /// Notes each call with its length at once, then hands out a routine that waits or breaks. The
    /// invariant format keeps the decimal point, so the expected texts match under any system
    /// culture.
    /// </summary>
    private sealed class FakeCurtain(bool failing) : IQuitCurtain
    {
        public List<string> Calls { get; } = new();

        public bool CoversScreen => false;

        public IEnumerator FallRoutine(double seconds)
        {
            Calls.Add(FormattableString.Invariant($"fall {seconds}"));
            return Run(seconds);
        }

        public IEnumerator HoldAfterFallRoutine(double seconds)
        {
            Calls.Add(FormattableString.Invariant($"hold {seconds}"));
            return Run(seconds);
        }

        /// <summary>
        /// As an iterator it throws only at its first step, after the call has been noted and the
        /// routine returned.
        /// </summary>
        private IEnumerator Run(double seconds)
        {
            if (failing)
            {
                throw new InvalidOperationException("the curtain broke");
            }

            // Waits in real time, so the clock's scale has no effect on it.
            yield return new WaitForSecondsRealtime(seconds);
        }
    }

    [Theory]
    [InlineData("de", "xx", "en", true)] // an unknown code falls back to English, which is stored and saved
    [InlineData("en", "xx", "en", false)] // already English: labels refresh, nothing is saved
    [InlineData("en", "fr", "fr", true)]
    [InlineData("de", "FR", "en", true)] // codes compare exactly
    public void Applying_a_language_normalises_it_and_saves_only_a_change(string current, string requested, string stored, bool saved)
    {
        // Sets the starting language without saving. The probe and the flush count come
        // afterwards, so they see only the request under test.
        dispatcher.ApplyLanguage(current, persistSettings: false);
        var probe = AddProbe();
        var flushes = prefs.FlushCount;

        dispatcher.ApplyLanguage(requested, persistSettings: true);

        Assert.Equal(stored, dispatcher.MyGameSettings.LanguageCode);
        Assert.Equal(saved, prefs.FlushCount > flushes);
        // The labels are refreshed once in every row, including the one where the language stays
        // the same and nothing is saved.
        Assert.Equal(1, probe.LabelRefreshes);
    }
}
