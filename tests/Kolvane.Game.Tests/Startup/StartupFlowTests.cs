/*
 * Checks the game's start-up from the first frame to the first board: how long the curtain stays,
 * which overlays come up and in what order, how a slow or broken restore is handled, and what a
 * quit or a launch link changes. A test prepares preferences, builds a StartupFixture through
 * Make, swaps in account steps where it needs them, and only then calls Start and steps frames
 * until a condition holds. The outcome is read from the fixture's journal, its start-up log lines
 * and the dispatcher's state. The fixture sets process-wide services, so Make ends the previous
 * one before it builds another.
 */
using System.Collections;
using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Startup;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Tests.Startup;

public sealed class StartupFlowTests : IDisposable
{
    /// <summary>
    /// Tests compare this with the whole of StartupLines, so a missing, repeated, reordered or
    /// extra line with the "Startup: " prefix fails them.
    /// </summary>
    private static readonly string[] LoadLines =
    [
        "Startup: loading game settings.",
        "Startup: loading user games tree.",
        "Startup: silent auth/prefs restore.",
        "Startup: load/sync finished.",
    ];

    /// <summary>
    /// The fixture made last; xUnit creates a new instance of this class for every test case, so it
    /// is not shared between tests.
    /// </summary>
    private StartupFixture? fixture;

    /// <summary>
    /// The launch link is static and would reach the next test's start, so it is cleared here
    /// together with any game still pending from it.
    /// </summary>
    public void Dispose()
    {
        fixture?.Dispose();
        GameDeepLinkLoader.ApplicationUrl = null;
        GameDeepLinkLoader.TryConsumePendingGame(null);
    }

    /// <summary>
    /// The old fixture must go first: its Dispose resets the platform services and the account, and
    /// run later it would wipe what the new constructor has just set.
    /// </summary>
    private StartupFixture Make(MemoryPreferences? prefs = null, bool skipCurtain = false, Action<Kolvane.Game.Scene.DispatcherScript>? configure = null,
        string? launchArgument = null)
    {
        fixture?.Dispose();
        return fixture = new StartupFixture(prefs, skipCurtain, configure, launchArgument);
    }

    /// <summary>
    /// Preferences of a player who has been through the first run; tests then remove or overwrite
    /// one answer to bring back a single overlay.
    /// </summary>
    private static MemoryPreferences Answered()
    {
        var prefs = new MemoryPreferences();
        FirstRunAnswers.SeedAllAnswered(prefs);
        return prefs;
    }

    [Fact]
    public void With_everything_answered_the_board_shows_four_and_a_half_seconds_after_the_start_and_only_the_curtain_before()
    {
        var f = Make(Answered());
        f.Start();
        Assert.True(f.Curtain.IsVisible);
        Assert.Equal(0, f.Curtain.Offset);
        Assert.True(f.Flow.IsBlockingGameInput);
        Assert.True(f.Disp.IsBlockingGameInputForOverlay());

        // Elapsed is read in the first frame that has the board, so the 4.5 s bound is missed by a
        // few frames at most.
        Assert.True(f.RunUntil(() => f.BoardShown));
        Assert.InRange(f.Elapsed, 4.5, 4.5 + 3 * StartupFixture.Frame);
        // BoardShown only tells that the controller object is active; two more frames let the flow
        // end before the final state is checked.
        f.Frames(2);
        Assert.Equal(MainStateType.InGame, f.Disp.MainState);
        Assert.True(f.Disp.IsStartupComplete);
        Assert.False(f.Flow.IsBlockingGameInput);
        Assert.False(f.Curtain.IsVisible);
        Assert.DoesNotContain(f.Journal, j => j.EndsWith(" shown", StringComparison.Ordinal));
        Assert.Equal([.. LoadLines, "Startup: first game"], f.StartupLines);
    }

    [Fact]
    public void The_curtain_holds_still_then_rises_in_every_frame_and_a_slowed_game_clock_does_not_stretch_it()
    {
        var f = Make(Answered());
        // Elapsed counts unscaled time. A curtain that followed the game clock would need 4.5 /
        // 0.25 = 18 s, and the loop below would give up at 10 s.
        f.Clock.TimeScale = 0.25;
        f.Start();
        var offsets = new List<float>();
        var versions = new List<long>();
        // One sample is taken after each frame, so the last one belongs to the frame in which the
        // curtain went away.
        while (f.Curtain.IsVisible && f.Elapsed < 10)
        {
            f.Frames();
            offsets.Add(f.Curtain.Offset);
            versions.Add(SceneChanges.Version);
        }

        Assert.InRange(f.Elapsed, 4.5, 4.5 + 2 * StartupFixture.Frame);
        // The curtain rests for 2.5 s, about 150 frames at 60 a second; one is taken off so that
        // rounding at the border cannot put a moving frame among the still ones.
        var holding = (int)(2.5 / StartupFixture.Frame) - 1;
        Assert.All(offsets.Take(holding), o => Assert.Equal(0, o));
        // Skips the border frames and the closing sample. Of about 270 samples in 4.5 s some 118
        // remain, hence the check for more than 100; without it an empty list would pass the
        // comparison of neighbours.
        var rising = offsets.Skip(holding + 2).SkipLast(1).ToList();
        Assert.True(rising.Count > 100);
        Assert.True(rising.Zip(rising.Skip(1)).All(p => p.Second > p.First), "the curtain moves up in every frame of its rise");
        // Each moving frame counts as a change, so the host draws it.
        var risingVersions = versions.Skip(holding + 2).ToList();
        Assert.True(risingVersions.Zip(risingVersions.Skip(1)).All(p => p.Second > p.First));
        Assert.Equal(f.Curtain.TravelDistance, f.Curtain.Offset);
    }

    [Fact]
    public void A_first_start_asks_language_then_agreement_then_shows_the_tutorial_and_a_second_start_asks_nothing()
    {
        var f = Make();
        f.Start();
        // With nothing answered yet, the language overlay takes the place of the board when the
        // curtain has gone.
        Assert.True(f.RunUntil(() => f.Language.IsShown));
        Assert.InRange(f.Elapsed, 4.5, 4.6);
        Assert.False(f.Curtain.IsVisible);
        // The overlay has no time limit in the fake: it stays up over these frames until Answer is
        // called.
        f.Frames(30);
        f.Language.Answer(true);
        Assert.True(f.RunUntil(() => f.Agreement.IsShown, 1));
        Assert.False(f.BoardShown);
        f.Agreement.Answer(true);
        Assert.True(f.RunUntil(() => f.Tutorial.IsShown, 1));
        Assert.False(f.BoardShown);
        Assert.True(f.Flow.IsBlockingGameInput);
        f.Tutorial.Answer(true);
        Assert.True(f.RunUntil(() => f.Disp.MainState == MainStateType.InGame, 1));

        // Label refreshes are left out because they depend on the load and the language change,
        // which have a test of their own.
        Assert.Equal(
            ["language shown", "language accepted", "agreement shown", "agreement accepted", "tutorial shown", "tutorial accepted"],
            f.Journal.Where(j => !j.EndsWith(" labels", StringComparison.Ordinal)));
        // The fixture gives the tutorial fake no OnAnswer, so this mark has to come from the flow;
        // the language and agreement marks are set by their fakes' OnAnswer.
        Assert.True(TutorialService.IsCompleted);
        Assert.False(FirstRunLanguageService.NeedsSelection());
        Assert.False(DeviceAgreementService.NeedsAcceptance());

        var prefs = f.Prefs;
        // Only the preferences object passes to the second start; Make disposes the first scene
        // and its services.
        var second = Make(prefs);
        second.Start();
        Assert.True(second.RunUntil(() => second.Disp.MainState == MainStateType.InGame));
        Assert.DoesNotContain(second.Journal, j => j.EndsWith(" shown", StringComparison.Ordinal));
    }

    [Fact]
    public void The_overlays_set_their_texts_again_after_the_load_and_after_the_language_was_chosen()
    {
        var f = Make();
        f.Start();
        // The first frame alone must not refresh the labels, which places the first refresh after
        // the load.
        Assert.DoesNotContain("language labels", f.Journal);
        Assert.True(f.RunUntil(() => f.Language.IsShown));
        Assert.Equal(["language labels", "agreement labels", "terms labels", "tutorial labels", "language shown"], f.Journal);
        f.Language.Answer(true);
        // A single frame has to carry the flow from the answer through the label refresh to the
        // next overlay. Skip(5) drops the five entries checked above.
        f.Frames();
        Assert.Equal(["language accepted", "language labels", "agreement labels", "terms labels", "tutorial labels", "agreement shown"], f.Journal.Skip(5));
    }

    [Fact]
    public void A_declined_agreement_quits_after_the_falling_curtain_with_nothing_else_going_on_and_the_next_start_asks_again()
    {
        var prefs = new MemoryPreferences();
        // With the language already chosen, the agreement is the first overlay to appear.
        prefs.SetInt(FirstRunLanguageService.SelectedKey, 1);
        var f = Make(prefs);
        f.Start();
        Assert.True(f.RunUntil(() => f.Agreement.IsShown));
        // The fake's OnAnswer calls RequestQuit inside this call, so the time taken on the next
        // line is the start of the quit.
        f.Agreement.Answer(false);
        var declinedAt = f.Clock.UnscaledTime;
        Assert.True(f.RunUntil(() => f.Shell.QuitRequests > 0));
        // Each of the quit's two waits ends at a frame boundary.
        const double quit = Kolvane.Game.Scene.DispatcherScript.QuitCurtainFallSeconds + Kolvane.Game.Scene.DispatcherScript.QuitCurtainHoldSeconds;
        Assert.InRange(f.Clock.UnscaledTime - declinedAt, quit, quit + 5 * StartupFixture.Frame);
        Assert.False(f.BoardShown);
        // Neither running nor finished: the flow was stopped on the way, so the start must not
        // count as complete.
        Assert.False(f.Flow.IsRunning);
        Assert.False(f.Flow.IsFinished);
        Assert.False(f.Disp.IsStartupComplete);
        Assert.DoesNotContain("tutorial shown", f.Journal);
        Assert.DoesNotContain("Startup: first game", f.StartupLines);
        // Offset 0 on a visible curtain means that it has come all the way down and covers the
        // screen again.
        Assert.True(f.Curtain.IsVisible);
        Assert.Equal(0, f.Curtain.Offset);

        // Declining stored no accepted version, so the same preferences lead back to the
        // agreement.
        var again = Make(f.Prefs);
        again.Start();
        Assert.True(again.RunUntil(() => again.Agreement.IsShown));
    }

    [Theory]
    [InlineData("1.0")]
    [InlineData("")]
    [InlineData("2.1")]
    public void An_agreement_accepted_in_another_version_is_asked_again(string stored)
    {
        var prefs = Answered();
        // Replaces only the accepted version; the language stays answered, which is why its
        // overlay must not come back.
        prefs.SetString(DeviceAgreementService.VersionKey, stored);
        var f = Make(prefs);
        f.Start();
        Assert.True(f.RunUntil(() => f.Agreement.IsShown));
        Assert.DoesNotContain("language shown", f.Journal);
    }

    [Fact]
    public void A_load_longer_than_the_curtain_keeps_the_overlay_with_the_loading_status_until_it_ends()
    {
        // The restore step polls this flag once a frame, so the test decides when the load ends.
        var restoreDone = false;
        var f = Make(Answered(), configure: d => d.MyUserConf.Account = NotLoggedInAccountSeam.Instance);
        // Replaced after Make, which creates the flow, and before Start, which sets it going.
        f.Flow.Account = new StartupAccountSteps { SilentRestore = _ => StartupFixture.Waiting(() => restoreDone) };
        f.Start();
        f.RunUntil(() => !f.Curtain.IsVisible);
        // Two more seconds of frames at 60 a second, to show that the flow waits for the load and
        // not for the curtain alone.
        f.Frames(120);
        Assert.False(f.BoardShown);
        Assert.True(f.Flow.IsBlockingGameInput);
        Assert.Equal("Loading your settings and games…", f.Flow.StatusText);
        Assert.DoesNotContain("Startup: load/sync finished.", f.StartupLines);
        restoreDone = true;
        Assert.True(f.RunUntil(() => f.BoardShown, 1));
        Assert.Equal("", f.Flow.StatusText);
        Assert.Equal([.. LoadLines, "Startup: first game"], f.StartupLines);
    }

    [Fact]
    public void A_restore_that_breaks_ends_only_itself_and_the_start_goes_on()
    {
        var f = Make(Answered(), skipCurtain: true);
        f.Flow.Account = new StartupAccountSteps { SilentRestore = _ => Broken() };
        f.Start();
        // The error must stay within the restore step: the load still logs its end and the first
        // game follows.
        Assert.True(f.RunUntil(() => f.Disp.MainState == MainStateType.InGame, 1));
        Assert.Equal([.. LoadLines, "Startup: first game"], f.StartupLines);

        // Yields once before it throws, so the error comes when the step is resumed and not when
        // it is first entered.
        static IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("server said no");
        }
    }

    /// <summary>
    /// A token or an offline session is enough to count as signed in; the tutorial is left for the
    /// row that has neither, nor a user id.
    /// </summary>
    [Theory]
    [InlineData("token", false, 5, false)]
    [InlineData(null, true, 5, false)]
    [InlineData(null, false, null, true)]
    public void The_tutorial_is_shown_at_start_only_to_a_player_who_is_not_signed_in(string? token, bool offline, int? user, bool shown)
    {
        var prefs = Answered();
        prefs.DeleteKey(TutorialService.CompletedKey);
        var f = Make(prefs, skipCurtain: true);
        f.Disp.MyUserConf.Account = new SignedIn(token, offline, user);
        f.Start();
        // Stops at whichever comes first, so the check below tells a shown tutorial from a start
        // that went straight to the board.
        Assert.True(f.RunUntil(() => f.Tutorial.IsShown || f.BoardShown, 1));
        Assert.Equal(shown, f.Tutorial.IsShown);
    }

    [Fact]
    public void Account_terms_that_need_acceptance_are_shown_after_the_agreement_and_before_the_tutorial()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(FirstRunLanguageService.SelectedKey, 1);
        var f = Make(prefs, skipCurtain: true);
        // The need for terms is answered by this delegate, so no account or server takes part.
        f.Flow.Account = new StartupAccountSteps { AccountTermsNeeded = () => true };
        f.Start();
        Assert.True(f.RunUntil(() => f.Agreement.IsShown, 1));
        f.Agreement.Answer(true);
        Assert.True(f.RunUntil(() => f.Terms.IsShown, 1));
        f.Terms.Answer(false); // declined terms keep the account unaccepted; the game goes on
        Assert.True(f.RunUntil(() => f.Tutorial.IsShown, 1));
        f.Tutorial.Answer(true);
        Assert.True(f.RunUntil(() => f.BoardShown, 1));
    }

    [Fact]
    public void Without_the_curtain_the_board_is_there_within_a_few_frames()
    {
        var f = Make(Answered(), skipCurtain: true);
        f.Start();
        Assert.False(f.Curtain.IsVisible);
        Assert.True(f.RunUntil(() => f.Disp.MainState == MainStateType.InGame, 0.1));
        Assert.Equal([.. LoadLines, "Startup: first game"], f.StartupLines);
    }

    /// <summary>
    /// The link holds only the task, so the board must open with the heap row [2, 0, -2] and not
    /// with a drawn game.
    /// </summary>
    [Fact]
    public void A_share_link_that_launched_the_game_opens_its_game_in_player_mode_as_the_first_board()
    {
        var game = new PuzzleGame { t = [[2, 0, -2]], s = [[4, 2, 1], [3, 2, -1]] };
        var link = GameRecordIo.Serialize(game, GameSaveKind.TaskOnly, null, null, GameShareFormat.Base64Url);
        // The configured mode differs from the expected one on purpose: ending in Dazazovid shows
        // that the link overrides it.
        var f = Make(Answered(), skipCurtain: true, configure: d => d.InitialGameMode = GameModeType.Rededudude, launchArgument: link);
        f.Start();
        Assert.True(f.RunUntil(() => f.Disp.MainState == MainStateType.InGame, 1));
        Assert.Equal(GameModeType.Dazazovid, f.Disp.GameMode);
        // The preset was consumed by the first board, so a later new game cannot open it again.
        Assert.Null(f.Disp.PendingPresetGame);
        Assert.Equal([[2, 0, -2]], f.Disp.GameControllerSCR!.MyGameLogic!.CurrentGame.t);
    }

    [Fact]
    public void The_first_game_without_a_link_is_in_the_mode_the_command_line_asked_for()
    {
        var f = Make(Answered(), skipCurtain: true, configure: d => d.InitialGameMode = GameModeType.Rededudude);
        f.Start();
        Assert.True(f.RunUntil(() => f.Disp.MainState == MainStateType.InGame, 1));
        Assert.Equal(GameModeType.Rededudude, f.Disp.GameMode);
    }

    [Fact]
    public void A_quit_asked_during_the_start_ends_the_flow_and_no_board_appears_behind_the_curtain()
    {
        var f = Make();
        f.Start();
        Assert.True(f.RunUntil(() => f.Language.IsShown));
        // The quit comes while the language overlay is still waiting. Answering it afterwards
        // would normally bring up the agreement, which must not happen now.
        f.Disp.RequestQuit();
        f.Language.Answer(true);
        Assert.True(f.RunUntil(() => f.Shell.QuitRequests > 0));
        Assert.False(f.BoardShown);
        // A flow ended by a quit has to release the input block as well.
        Assert.False(f.Flow.IsBlockingGameInput);
        Assert.DoesNotContain("agreement shown", f.Journal);
    }

    /// <summary>
    /// An account with fixed answers for the tutorial check; PushAll does nothing, so no save
    /// leaves the test.
    /// </summary>
    private sealed class SignedIn(string? token, bool offline, int? user) : IAccountSyncSeam
    {
        public string? AccessToken => token;

        public bool IsOfflineSession => offline;

        public int? CurrentUserId => user;

        public string? CurrentUserName => user is null ? null : "player";

        public bool IsServerOnline => false;

        public void PushAll(UserConf userConf)
        {
        }
    }
}
