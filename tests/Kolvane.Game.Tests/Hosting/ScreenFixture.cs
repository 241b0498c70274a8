using System.Numerics;
using Kolvane.Core.Config;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Board;
using Kolvane.Game.Scene;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;
using Kolvane.Tests.Shared;
using Kolvane.Ui.Input;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;
using MouseButtons = Kolvane.Platform.MouseButtons;

namespace Kolvane.Game.Tests.Hosting;

/// <summary>
/// The game's scene with real widgets on the offscreen host: each frame the input router hands the dialogs the
/// input first and the scene what they left, as the game's host does; then the widgets are drawn. Screens are
/// driven by the driver's steps (keys, clicks on their widgets), and what is visible is asserted.
/// </summary>
public sealed class ScreenFixture : SceneDriver, ISceneStage
{
    public const double FrameLength = 1.0 / 60;
    private readonly OffscreenScreenHost host;
    private readonly VantInputRouter router;
    private FrameInput pending = FrameInput.Empty;
    private double pendingSeconds = FrameLength;
    private (int W, int H) laidOutFor;

    /// <param name="stored">Writes the preferences an earlier run left, before the scene is created.</param>
    /// <param name="returningPlayer">
    /// True: a player who answered the first-run questions before, so the start hands over a board at once; false:
    /// a first start, whose overlays the test drives (the curtain is skipped either way).
    /// </param>
    public ScreenFixture(OffscreenScreenHost host, int width = 540, int height = 960, GameModeType mode = GameModeType.Dazazovid, Action<GameSettings>? configure = null, bool returningPlayer = true, Action<IPreferences>? stored = null,
        string? launchArgument = null)
        : base("screenshots")
    {
        PointerStays = false;
        this.host = host;
        PlatformServices.ResetToDefaults();
        // What the game was started with belongs to this game only.
        Kolvane.Core.Exchange.GameDeepLinkLoader.ApplicationUrl = launchArgument;
        VantDialogInputHub.Reset();
        host.Resize(width, height);
        host.Ui.ResetForTests();
        router = new VantInputRouter(host.Ui);
        PlatformServices.Screen = new FixedScreen(width, height, 96);
        PlatformServices.Clock = Clock;
        PlatformServices.Resources = BoardFixture.RepoDictionaries;
        // The same tasks every run, so a test never meets a board it did not expect.
        GameSource.SeedShared(20261224);
        Log = new RecordingLogSink();
        // The settings object is process-wide: what an earlier test chose must not leak into this one.
        GameSettings.Standard().ApplyPersistedSettingsDefaults();
        scene = new SceneGraph { RethrowFrameErrors = true };
        Scene.Camera.ScreenWidth = width;
        Scene.Camera.ScreenHeight = height;
        host.Ui.Update(FrameInput.Empty, 0, width, height);
        laidOutFor = (width, height);
        host.FrameStep = FrameStep;
        if (returningPlayer)
        {
            FirstRunAnswers.SeedAllAnswered(PlatformServices.Preferences);
        }

        // What an earlier run of the game left in its preferences (a restart).
        stored?.Invoke(PlatformServices.Preferences);

        disp = SceneBuilder.Build(Scene, Kolvane.Core.GameContext.Current);
        Disp.SkipStartupCurtain = true;
        Disp.InitialGameMode = mode;
        Disp.Create();
        // The machine's own locale must not decide what a test's first start proposes.
        Disp.StartupFlowControllerSCR!.SystemLanguageSource = () => "en";
        Disp.ApplyLanguage("en", persistSettings: false);
        configure?.Invoke(Settings);
        Frames();
        if (!returningPlayer)
        {
            return;
        }

        // The start-up hands over the first game in the mode asked for.
        for (var i = 0; i < 10 && Disp.MainState != MainStateType.InGame; i++)
        {
            Frames();
        }

        Frames(2);
    }

    public ManualClock Clock { get; } = new();

    public RecordingLogSink Log { get; }

    private readonly SceneGraph scene;

    private readonly DispatcherScript disp;

    SceneGraph ISceneStage.Scene => scene;

    DispatcherScript ISceneStage.Disp => disp;

    public Desktop Desktop => host.Ui.Desktop;

    int ISceneStage.Width => host.Width;

    int ISceneStage.Height => host.Height;

    double ISceneStage.FrameSeconds => FrameLength;

    IReadOnlyList<string> ISceneStage.LogLines => Log.Lines.Select(l => l.Message).ToList();

    void ISceneStage.Frame(FrameInput input, double seconds)
    {
        pending = input;
        pendingSeconds = seconds;
        host.RunOneFrame();
    }

    string? ISceneStage.Picture(string? folder, string name) => host.SavePng(folder, name);

    public Microsoft.Xna.Framework.Color PixelAt(int x, int y) => host.PixelAt(x, y);

    public void Resize(int width, int height)
    {
        host.Resize(width, height);
        PlatformServices.Screen = new FixedScreen(width, height, 96);
        Scene.Camera.ScreenWidth = width;
        Scene.Camera.ScreenHeight = height;
        Frames();
    }

    private void FrameStep()
    {
        Clock.AdvanceFrame(pendingSeconds);
        PlatformServices.Clock = Clock;
        Scene.Step(Clock, router.Route(pending, pendingSeconds, host.Width, host.Height));
        if ((host.Width, host.Height) != laidOutFor)
        {
            // As the game's host does: a new window size lays the board and the screens out again.
            laidOutFor = (host.Width, host.Height);
            Disp.OnScreenResized();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        host.FrameStep = null;
        // The scene ends with its test: its screens leave the theme event and its root the online-state event, so a
        // later test (after this host is gone) never reaches their widgets.
        Scene.Clear();
        Log.Dispose();
        // What this test chose (a level, bounds no task can meet, a theme) must not reach the next one.
        GameSettings.Standard().ApplyPersistedSettingsDefaults();
        Kolvane.Ui.Theme.VantUiStyleProvider.ApplyStyleCode("classic");
        VantDialogInputHub.Reset();
        host.Ui.ResetForTests();
        // Tests without widgets must not build views on this host's runtime (it goes when the collection ends).
        Kolvane.Ui.Hosting.VantUiRuntime.ForgetCurrent();
        Kolvane.Core.Localization.HexLocalization.Initialize("en");
        PlatformServices.ResetToDefaults();
    }
}
