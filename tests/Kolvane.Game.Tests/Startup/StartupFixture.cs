using System.Collections;
using Kolvane.Core.Config;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Scene;
using Kolvane.Game.Startup;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;
using Kolvane.Tests.Shared;

namespace Kolvane.Game.Tests.Startup;

/// <summary>
/// A cold start of the game's scene on a manual clock, with overlays the test answers. Build it, then
/// <see cref="Start"/> and drive it with the driver's steps; the preferences survive into a second fixture made
/// with them (a second start).
/// </summary>
public sealed class StartupFixture : SceneDriver, ISceneStage
{
    public const double FrameLength = 1.0 / 60;

    public StartupFixture(MemoryPreferences? preferences = null, bool skipCurtain = false, Action<DispatcherScript>? configure = null,
        string? launchArgument = null)
    {
        PlatformServices.ResetToDefaults();
        // What the game was started with belongs to this game only.
        Kolvane.Core.Exchange.GameDeepLinkLoader.ApplicationUrl = launchArgument;
        // The scene alone: no widgets, whatever a test with a user interface left behind.
        Kolvane.Ui.Hosting.VantUiRuntime.ForgetCurrent();
        Kolvane.Ui.Input.VantDialogInputHub.Reset();
        Prefs = preferences ?? new MemoryPreferences();
        PlatformServices.Preferences = Prefs;
        PlatformServices.Clock = Clock;
        PlatformServices.Shell = Shell;
        PlatformServices.Resources = BoardFixture.RepoDictionaries;
        UserConf.Instance.Account = NotLoggedInAccountSeam.Instance;
        // Process-wide as well: the settings (a sign mode, bounds, a theme) and the task seed an earlier test left.
        GameSettings.Standard().ApplyPersistedSettingsDefaults();
        Kolvane.Ui.Theme.VantUiStyleProvider.ApplyStyleCode("classic");
        GameSource.SeedShared(20261224);
        Language = new FakePrompt("language", Journal) { OnAnswer = _ => FirstRunLanguageService.MarkSelected() };
        var agreement = new FakePrompt("agreement", Journal);
        Agreement = agreement;
        agreement.OnAnswer = ok =>
        {
            if (ok)
            {
                DeviceAgreementService.AcceptLocally(DeviceAgreementService.CurrentVersion);
            }
            else
            {
                Disp!.RequestQuit();
            }
        };
        Terms = new FakePrompt("terms", Journal);
        Tutorial = new FakePrompt("tutorial", Journal);
        disp = SceneBuilder.Build(Scene, Kolvane.Core.GameContext.Current);
        Disp.StartupPromptFactory = _ => new StartupPrompts
        {
            LanguageSelection = Language,
            DeviceAgreement = Agreement,
            AccountTerms = Terms,
            Tutorial = Tutorial,
        };
        Disp.SkipStartupCurtain = skipCurtain;
        configure?.Invoke(Disp);
        Disp.Create();
        Disp.StartupFlowControllerSCR!.SystemLanguageSource = () => "en";
        Disp.ApplyLanguage("en", persistSettings: false);
        DispatcherScript.CheckStateChangeEvent();
    }

    public ManualClock Clock { get; } = new();

    public RecordingShell Shell { get; } = new();

    public RecordingLogSink Log { get; } = new();

    public MemoryPreferences Prefs { get; }

    private readonly SceneGraph scene = new() { RethrowFrameErrors = true };

    private readonly DispatcherScript disp;

    SceneGraph ISceneStage.Scene => scene;

    DispatcherScript ISceneStage.Disp => disp;

    public StartupFlowController Flow => Disp.StartupFlowControllerSCR!;

    public BrandCurtainOverlay Curtain => Flow.BrandCurtain!;

    public List<string> Journal { get; } = new();

    public FakePrompt Language { get; }

    public FakePrompt Agreement { get; }

    public FakePrompt Terms { get; }

    public FakePrompt Tutorial { get; }

    public bool BoardShown => Disp.GameControllerGO!.ActiveSelf;

    /// <summary>The real time since the start call (the first frame).</summary>
    public double Elapsed => Clock.UnscaledTime - startedAt;

    private double startedAt;

    /// <summary>The first frame: the engine's start call runs, the curtain covers the screen.</summary>
    public void Start()
    {
        startedAt = Clock.UnscaledTime;
        Scene.Step(Clock);
    }

    int ISceneStage.Width => 540;

    int ISceneStage.Height => 960;

    double ISceneStage.FrameSeconds => FrameLength;

    IReadOnlyList<string> ISceneStage.LogLines => Log.Lines.Select(l => l.Message).ToList();

    void ISceneStage.Frame(FrameInput input, double seconds)
    {
        Clock.AdvanceFrame(seconds);
        Scene.Step(Clock, input);
    }

    // The start-up alone draws no widgets: there is no picture to take.
    string? ISceneStage.Picture(string? folder, string name) => null;

    /// <summary>Lines of the start-up in the order they were logged.</summary>
    public IReadOnlyList<string> StartupLines =>
        Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("Startup: ", StringComparison.Ordinal)).ToList();

    public static IEnumerator Waiting(Func<bool> done)
    {
        while (!done())
        {
            yield return null;
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        // The scene ends with its test: its objects leave the process-wide events (online state, theme) they joined.
        Scene.Clear();
        Log.Dispose();
        GameSettings.Standard().ApplyPersistedSettingsDefaults();
        UserConf.Instance.Account = NotLoggedInAccountSeam.Instance;
        PlatformServices.ResetToDefaults();
    }
}
