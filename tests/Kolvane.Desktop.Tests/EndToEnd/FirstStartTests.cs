/*
 * Plays the start of the game frame by frame and checks which screens appear, in what order and
 * after how many frames. The nested Start builds a host on a given data folder, and its
 * preferences file there is what links one start to the next. The first test therefore depends on
 * its order: the answers clicked in the first start are what let the second and third go straight
 * to the board. The other test writes the same kind of answers into the file itself before its
 * only start.
 */
using Kolvane.Core.FirstRun;
using Kolvane.Core.Legal;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Desktop.Hosting;
using Kolvane.Desktop.Ports;
using Kolvane.Game.Overlays.DeviceAgreement;
using Kolvane.Game.Overlays.LanguageSelection;
using Kolvane.Game.Overlays.LegalViewer;
using Kolvane.Game.Overlays.Tutorial;
using Kolvane.Game.Scene;
using Kolvane.Platform;
using Kolvane.Platform.Testing;
using Kolvane.Tests.Shared;
using Myra.Graphics2D.UI;

namespace Kolvane.Desktop.Tests.EndToEnd;

/// <summary>
/// The first minutes in the real host, offscreen, on the virtual clock: a fresh data folder through the first-run
/// overlays to a German board, then later starts of the same folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FirstStartTests
{
    /// <summary>
    /// Turns a count of frames into seconds on the virtual clock; it has to match the FrameLength
    /// that Start passes to the host, or the time ranges below mean nothing.
    /// </summary>
    private const double Frame = 1.0 / 60;

    private sealed class Start : HostScene
    {
        /// <summary>
        /// Null until the host calls the factory given to TestHost, so Content and GameDispatcher
        /// can be read only after that.
        /// </summary>
        private KolvaneContent? content;

        public Start(string name, string dataDir, bool noCurtain, int width = 540, int height = 960)
            : base(name, width, height)
        {
            // Created ahead of the host so that it exists while the game is being built; the log
            // lines the stage reports are read from it.
            GameLog = new RecordingLogSink();
            var options = new HostOptions { WindowWidth = width, WindowHeight = height, VirtualFrameSeconds = FrameLength, NoCurtain = noCurtain };
            // The factory sets the static services first and constructs the content last, so the
            // game is built with this folder's preferences in place and not those of an earlier
            // start in the same process.
            Host = new TestHost(width, height, g =>
            {
                // The game's own preferences file in the data folder, as a player's start has it.
                PlatformServices.Preferences = new JsonFilePreferences(Path.Combine(dataDir, "config", "preferences.json"));
                PlatformServices.Resources = FileResources.NextToBinaries();
                // The cache is static and outlives a single start, so it is emptied once the
                // resources have been replaced.
                LegalDocumentLoader.ResetCacheForTests();
                return content = new KolvaneContent(g, options, Kolvane.Core.GameContext.Current);
            });
        }

        protected override DispatcherScript GameDispatcher => content!.Dispatcher;

        public KolvaneContent Content => content!;

        /// <summary>
        /// Single throws unless the named child carries exactly one component of type T, so a
        /// missing or doubled overlay fails here and not at a later click.
        /// </summary>
        public T Overlay<T>(string name)
            where T : class => Disp.GameObject.FindChild(name)!.Components.OfType<T>().Single();
    }

    [Fact]
    public void A_fresh_folder_leads_to_a_German_board_and_later_starts_show_only_the_curtain_or_nothing()
    {
        // Declared outside the three starts, so the folder outlives them; each start is disposed
        // before the next one opens the same preferences file.
        using var data = new TempDir();
        using (var s = new Start("first-start", data.Path, noCurtain: false))
        {
            var curtain = s.Disp.StartupFlowControllerSCR!.BrandCurtain!;
            Assert.True(curtain.IsVisible);
            s.Picture("01-curtain");

            var language = s.Overlay<LanguageSelectionOverlay>(LanguageSelectionOverlay.ObjectName);
            // The limit is in frames: 400 are about 6.7 seconds, enough for the curtain to pass
            // first.
            Assert.True(s.RunUntil(() => language.IsShown, 400));
            Assert.False(curtain.IsVisible);
            s.Picture("02-language");
            // Button 1 is German, which the language code check after the agreement appears
            // confirms.
            s.Click(language.Widgets!.LanguageButtons[1]);

            var agreement = s.Overlay<DeviceAgreementOverlay>(DeviceAgreementOverlay.ObjectName);
            Assert.True(s.RunUntil(() => agreement.IsShown, 10));
            Assert.Equal("de", HexLocalization.CurrentLanguageCode);
            s.Picture("03-agreement");
            var viewer = s.Overlay<LegalViewerController>(LegalViewerController.ObjectName);
            s.Click(agreement.Widgets!.EulaLink!);
            Assert.True(viewer.IsShown);
            s.Picture("04-licence");
            // The viewer is closed once with Escape and once with its button, so both ways back to
            // the agreement are covered.
            s.Press(KeyCode.Escape);
            s.Click(agreement.Widgets.PrivacyLink!);
            Assert.True(viewer.IsShown);
            // A German word in the text shows that the document follows the language just chosen.
            Assert.Contains("Einstellungsdatei", viewer.Text);
            s.Picture("05-privacy");
            s.Click(viewer.Widgets!.CloseButton!);
            s.Click(agreement.Widgets.AgreeButton!);

            var tutorial = s.Overlay<TutorialOverlayPresenter>(TutorialOverlayPresenter.ObjectName);
            Assert.True(s.RunUntil(() => tutorial.IsShown, 10));
            // One Return per page; the one on the last page ends the tutorial, which the wait for
            // the board relies on.
            for (var page = 0; page < Kolvane.Core.FirstRun.TutorialPager.PageKeys.Count; page++)
            {
                s.Picture($"06-tutorial-{page + 1}");
                s.Press(KeyCode.Return);
            }

            Assert.True(s.RunUntil(() => s.Disp.MainState == MainStateType.InGame, 10));
            s.Frames(2);
            s.Picture("07-board-de");
            Assert.Equal("Zurück", HexLocalization.ResolveDisplayText("@choice.undo"));
            // Closing the viewer logs the agreement again, so two visits give three agreement
            // lines among the eight.
            Assert.Equal(
                ["Screen: LanguageSelection shown", "Screen: DeviceAgreement shown", "Screen: LegalViewer shown", "Screen: DeviceAgreement shown",
                 "Screen: LegalViewer shown", "Screen: DeviceAgreement shown", "Screen: Tutorial shown", "Screen: Board shown"],
                s.ShownLines);
        }

        // The answers are in the preferences file: the next start shows the curtain, then the board.
        using (var s = new Start("second-start", data.Path, noCurtain: false))
        {
            var curtain = s.Disp.StartupFlowControllerSCR!.BrandCurtain!;
            Assert.True(curtain.IsVisible);
            Assert.True(curtain.HoldsLogoPicture);
            // While the curtain holds, the host need not draw the board under it; not once it moves.
            var coveredFrames = new List<bool>();
            var frames = 0;
            // The counter does not move once the board is there, so frames is the number of frames
            // run. Running out of tries leaves 401, or 6.68 seconds, which fails the range below.
            while (s.Disp.MainState != MainStateType.InGame && frames++ < 400)
            {
                // Sampled before the frame runs, so index i holds the state after i frames of this
                // loop.
                coveredFrames.Add(s.Content.CoversWindow);
                s.Frames(1);
            }

            // That is 270 to 282 frames from the first sample to the board.
            Assert.InRange(frames * Frame, 4.5, 4.7);
            Assert.True(coveredFrames[0]);
            // The first uncovered sample, expected at index 144 to 162. If there were none,
            // IndexOf would give -1 and the negative time would fail the range.
            var lifted = coveredFrames.IndexOf(false);
            Assert.InRange(lifted * Frame, 2.4, 2.7);
            // Once uncovered, the window must stay so: a single later true would mean the host
            // stops drawing a board that is visible.
            Assert.DoesNotContain(true, coveredFrames.Skip(lifted));
            Assert.False(s.Content.CoversWindow);
            // The risen curtain gives its picture back; a fall (the quit's) draws it again.
            Assert.False(curtain.HoldsLogoPicture);
            // The fall is only begun here; one frame of its 0.2 seconds is enough to see the
            // picture return.
            s.Disp.StartCoroutine(curtain.FallRoutine(0.2));
            s.Frames(1);
            Assert.True(curtain.HoldsLogoPicture);
            Assert.Equal(["Screen: Board shown"], s.ShownLines);
            Assert.Equal("de", HexLocalization.CurrentLanguageCode);
        }

        using (var s = new Start("no-curtain", data.Path, noCurtain: true))
        {
            Assert.False(s.Disp.StartupFlowControllerSCR!.BrandCurtain!.IsVisible);
            // 60 frames are one second, far less than the curtain alone takes in the start before.
            Assert.True(s.RunUntil(() => s.Disp.MainState == MainStateType.InGame, 60), "the board within the first second");
            s.Picture("board");
        }
    }

    [Fact]
    public void The_three_answers_set_before_the_start_give_only_the_curtain_then_the_board()
    {
        using var data = new TempDir();
        // The same path that Start uses. Flush has to come before the start, because the host
        // reads the file through a JsonFilePreferences of its own.
        var prefs = new JsonFilePreferences(Path.Combine(data.Path, "config", "preferences.json"));
        prefs.SetInt(FirstRunLanguageService.SelectedKey, 1);
        prefs.SetString(DeviceAgreementService.VersionKey, "2.0");
        prefs.SetInt(TutorialService.CompletedKey, 1);
        prefs.Flush();

        using var s = new Start("pre-seeded", data.Path, noCurtain: false, 1280, 720);
        Assert.True(s.RunUntil(() => s.Disp.MainState == MainStateType.InGame, 400));
        Assert.Equal(["Screen: Board shown"], s.ShownLines);
    }
}
