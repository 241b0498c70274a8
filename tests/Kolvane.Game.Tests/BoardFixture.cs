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
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Tests;

/// <summary>
/// The game's scene without a window: built as the host builds it, stepped frame by frame on a manual clock,
/// fed with touches and keys through the frame input.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    public BoardFixture(GameModeType mode = GameModeType.Dazazovid, PuzzleGame? preset = null, Action<GameSettings>? configure = null, int width = Width, int height = Height,
        string? launchArgument = null)
    {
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
        Scene = new SceneGraph { RethrowFrameErrors = true };
        Scene.Camera.ScreenWidth = width;
        Scene.Camera.ScreenHeight = height;
        // A player who answered the first-run questions before, starting without the curtain: straight to a board.
        FirstRunAnswers.SeedAllAnswered(PlatformServices.Preferences);
        Disp = SceneBuilder.Build(Scene, Kolvane.Core.GameContext.Current);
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
            Step();
        }

        Step();
    }

    private static readonly Lazy<MemoryResources> Dictionaries = new(LoadDictionaries);

    /// <summary>The repository's own dictionaries, read once.</summary>
    internal static MemoryResources RepoDictionaries => Dictionaries.Value;

    public ManualClock Clock { get; } = new();

    public RecordingLogSink Log { get; }

    public SceneGraph Scene { get; }

    public DispatcherScript Disp { get; }

    public GameControllerScript Ctr => Disp.GameControllerSCR!;

    public GameSettings Settings => Disp.MyUserConf.MyGameSettings!;

    public UserEventMachine Machine => Ctr.MyUserEventMachine!;

    public HexaScript? Focused => Machine.FocusedPfCell;

    public HexaScript Cell(int x, int y) => Ctr.PlayFieldScript!.HpArr!.GetObj(x, y) ?? throw new ArgumentException($"no cell {x},{y}");

    public HexaScript Key(KeyCode key)
    {
        var k = Ctr.ChoiceFieldKeysAndTexts![key];
        return Ctr.ChoiceFieldScript!.HpArr!.GetObj(k.Column, k.Row)!;
    }

    /// <summary>One frame with this input.</summary>
    public void Step(FrameInput? input = null, double seconds = 1.0 / 60)
    {
        Clock.AdvanceFrame(seconds);
        Scene.Step(Clock, input ?? FrameInput.Empty);
    }

    public void Press(KeyCode key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Step(new FrameInput { KeysDown = [key], Modifiers = modifiers });
        Step();
    }

    public void Type(params KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            Press(k);
        }
    }

    /// <summary>A press and release at a screen point (bottom-left origin).</summary>
    public void ClickScreen(Vector2 screen)
    {
        Step(new FrameInput { Touches = [new TouchPoint(0, TouchPhase.Began, screen)] });
        Step(new FrameInput { Touches = [new TouchPoint(0, TouchPhase.Ended, screen)] });
        Step();
    }

    public void ClickWorld(Vector2 world) => ClickScreen(Scene.Camera.WorldToScreen(world));

    public void Click(HexaScript cell) => ClickWorld(cell.GameObject.WorldPosition);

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

    public void Dispose()
    {
        // The scene ends with its test: its objects leave the process-wide events (online state, theme) they joined.
        Scene.Clear();
        Log.Dispose();
        GameSettings.Standard().ApplyPersistedSettingsDefaults();
        PlatformServices.ResetToDefaults();
    }
}
