using System.Numerics;
using Kolvane.Core.Config;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Board;
using Kolvane.Game.Input;
using Kolvane.Game.Scene;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;
using Kolvane.Tests.Shared;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Tests;

/// <summary>
/// The game's scene without a window: built as the host builds it, stepped frame by frame on a manual clock,
/// fed with touches and keys through the frame input by the driver's steps.
/// </summary>
public sealed class BoardFixture : SceneDriver, ISceneStage
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public BoardFixture(GameModeType mode = GameModeType.Dazazovid, PuzzleGame? preset = null, Action<GameSettings>? configure = null, int width = DefaultWidth, int height = DefaultHeight,
        string? launchArgument = null)
    {
        this.width = width;
        this.height = height;
        PlatformServices.ResetToDefaults();
        // What the game was started with belongs to this game only.
        Kolvane.Core.Exchange.GameDeepLinkLoader.ApplicationUrl = launchArgument;
        // The board alone: no widgets, whatever a test with a user interface left behind.
        VantUiRuntime.ForgetCurrent();
        VantDialogInputHub.Reset();
        PlatformServices.Screen = new FixedScreen(width, height, 96);
        PlatformServices.Clock = Clock;
        PlatformServices.Resources = RepoDictionaries;
        Log = new RecordingLogSink();
        // The same tasks every run: a board drawn from whatever seed an earlier test left is a different test each time.
        GameSource.SeedShared(20261224);
        // The settings object is process-wide: what an earlier test chose must not leak into this one.
        GameSettings.Standard().ApplyPersistedSettingsDefaults();
        scene = new SceneGraph { RethrowFrameErrors = true };
        Scene.Camera.ScreenWidth = width;
        Scene.Camera.ScreenHeight = height;
        // A player who answered the first-run questions before, starting without the curtain: straight to a board.
        FirstRunAnswers.SeedAllAnswered(PlatformServices.Preferences);
        disp = SceneBuilder.Build(Scene, Kolvane.Core.GameContext.Current);
        Disp.SkipStartupCurtain = true;
        Disp.InitialGameMode = mode;
        Disp.Create();
        // The configuration is process-wide: a language left by an earlier test must not leak into this one.
        Disp.ApplyLanguage("en", persistSettings: false);
        configure?.Invoke(Settings);
        // The start-up hands over the first game: in the mode asked for, the preset one when there is one.
        Disp.PendingPresetGame = preset;
        for (var i = 0; i < 10 && Disp.MainState != MainStateType.InGame; i++)
        {
            Frames();
        }

        Frames();
    }

    private readonly int width;
    private readonly int height;

    private static readonly Lazy<MemoryResources> Dictionaries = new(LoadDictionaries);

    /// <summary>The repository's own dictionaries, read once.</summary>
    internal static MemoryResources RepoDictionaries => Dictionaries.Value;

    public ManualClock Clock { get; } = new();

    public RecordingLogSink Log { get; }

    private readonly SceneGraph scene;

    private readonly DispatcherScript disp;

    SceneGraph ISceneStage.Scene => scene;

    DispatcherScript ISceneStage.Disp => disp;

    int ISceneStage.Width => width;

    int ISceneStage.Height => height;

    double ISceneStage.FrameSeconds => 1.0 / 60;

    IReadOnlyList<string> ISceneStage.LogLines => Log.Lines.Select(l => l.Message).ToList();

    void ISceneStage.Frame(FrameInput input, double seconds)
    {
        Clock.AdvanceFrame(seconds);
        Scene.Step(Clock, input);
    }

    // The board alone draws no widgets: there is no picture to take.
    string? ISceneStage.Picture(string? folder, string name) => null;

    // The repository's own dictionaries, so labels are the ones a player sees.
    private static MemoryResources LoadDictionaries()
    {
        var res = new MemoryResources();
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var folder = Path.Combine(dir.FullName, "resources", "Localization", "Vant");
            if (Directory.Exists(folder))
            {
                foreach (var file in Directory.GetFiles(folder, "*.json"))
                {
                    res.Texts["Localization/Vant/" + Path.GetFileNameWithoutExtension(file)] = File.ReadAllText(file);
                }

                break;
            }
        }

        return res;
    }

    public override void Dispose()
    {
        base.Dispose();
        // The scene ends with its test: its objects leave the process-wide events (online state, theme) they joined.
        Scene.Clear();
        Log.Dispose();
        GameSettings.Standard().ApplyPersistedSettingsDefaults();
        PlatformServices.ResetToDefaults();
    }
}
