using System.Numerics;
using Kolvane.Core.Config;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Board;
using Kolvane.Game.Scene;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;
using Kolvane.Ui.Input;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;
using MouseButtons = Kolvane.Platform.MouseButtons;

namespace Kolvane.Game.Tests.Hosting;

/// <summary>
/// The game's scene with real widgets on the offscreen host: each frame the input router hands the dialogs the
/// input first and the scene what they left, as the game's host does; then the widgets are drawn. Screens are
/// driven by keys and by clicks on their widgets, and what is visible is asserted.
/// </summary>
public sealed class ScreenFixture : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;
    private readonly OffscreenScreenHost host;
    private readonly VantInputRouter router;
    private FrameInput pending = FrameInput.Empty;
    private (int W, int H) laidOutFor;

    /// <param name="stored">Writes the preferences an earlier run left, before the scene is created.</param>
    /// <param name="returningPlayer">
    /// True: a player who answered the first-run questions before, so the start hands over a board at once; false:
    /// a first start, whose overlays the test drives (the curtain is skipped either way).
    /// </param>
    public ScreenFixture(OffscreenScreenHost host, int width = 540, int height = 960, GameModeType mode = GameModeType.Dazazovid, Action<GameSettings>? configure = null, bool returningPlayer = true, Action<IPreferences>? stored = null,
        string? launchArgument = null)
    {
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
        Scene = new SceneGraph { RethrowFrameErrors = true };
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

        Disp = SceneBuilder.Build(Scene, Kolvane.Core.GameContext.Current);
        Disp.SkipStartupCurtain = true;
        Disp.InitialGameMode = mode;
        Disp.Create();
        // The machine's own locale must not decide what a test's first start proposes.
        Disp.StartupFlowControllerSCR!.SystemLanguageSource = () => "en";
        Disp.ApplyLanguage("en", persistSettings: false);
        configure?.Invoke(Settings);
        Step();
        if (!returningPlayer)
        {
            return;
        }

        // The start-up hands over the first game in the mode asked for.
        for (var i = 0; i < 10 && Disp.MainState != MainStateType.InGame; i++)
        {
            Step();
        }

        Steps(2);
    }

    public ManualClock Clock { get; } = new();

    public RecordingLogSink Log { get; }

    public SceneGraph Scene { get; }

    public DispatcherScript Disp { get; }

    public GameControllerScript Ctr => Disp.GameControllerSCR!;

    public GameSettings Settings => Disp.MyUserConf.MyGameSettings!;

    public Desktop Desktop => host.Ui.Desktop;

    public int Width => host.Width;

    public int Height => host.Height;

    /// <summary>The "Screen: X shown" lines so far, in order.</summary>
    public IReadOnlyList<string> ShownLines => Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("Screen: ", StringComparison.Ordinal)).ToList();

    public HexaScript Cell(int x, int y) => Ctr.PlayFieldScript!.HpArr!.GetObj(x, y) ?? throw new ArgumentException($"no cell {x},{y}");

    /// <summary>An empty cell of the task that does not have the focus (a task's sources lie anywhere).</summary>
    public HexaScript EmptyCell() =>
        new[] { Cell(2, 3), Cell(5, 5), Cell(6, 7), Cell(2, 8), Cell(7, 2) }
            .First(c => c.MyState == HexaState.None && c.GetValue() is null && !ReferenceEquals(c, Ctr.MyUserEventMachine!.FocusedPfCell));

    /// <summary>One frame with this input.</summary>
    public void Step(FrameInput? input = null)
    {
        pending = input ?? FrameInput.Empty;
        host.RunOneFrame();
    }

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
        }
    }

    /// <summary>A key pressed in one frame, then a quiet frame.</summary>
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

    /// <summary>Move, press and release of the left button at a point given from the top left, as a person sees it.</summary>
    public void ClickAt(int x, int yFromTop)
    {
        var p = new Vector2(x, Height - yFromTop);
        Step(new FrameInput { MousePosition = p });
        Step(new FrameInput { MousePosition = p, MouseHeld = MouseButtons.Left, MousePressed = MouseButtons.Left, Touches = [new TouchPoint(0, TouchPhase.Began, p)] });
        Step(new FrameInput { MousePosition = p, MouseReleased = MouseButtons.Left, Touches = [new TouchPoint(0, TouchPhase.Ended, p)] });
        Step(new FrameInput { MousePosition = p });
    }

    /// <summary>A click in the middle of a widget where it was last drawn; it must be on screen.</summary>
    public void Click(Widget widget)
    {
        Assert.True(MyraWidgetTree.IsShownInHierarchy(widget), $"{widget.Id} is not shown");
        var (x, y) = CentreOf(widget);
        ClickAt(x, y);
    }

    /// <summary>The middle of a widget where it was last drawn, in window pixels from the top left.</summary>
    public (int X, int Y) CentreOf(Widget widget)
    {
        var b = widget.ToGlobal(Microsoft.Xna.Framework.Vector2.Zero);
        var scale = host.Ui.CanvasScale;
        return ((int)(b.X + widget.Bounds.Width * scale / 2), (int)(b.Y + widget.Bounds.Height * scale / 2));
    }

    public Microsoft.Xna.Framework.Color PixelAt(int x, int y) => host.PixelAt(x, y);

    public void Click(HexaScript cell)
    {
        var s = Scene.Camera.WorldToScreen(cell.GameObject.WorldPosition);
        ClickAt((int)s.X, Height - (int)s.Y);
    }

    public void Resize(int width, int height)
    {
        host.Resize(width, height);
        PlatformServices.Screen = new FixedScreen(width, height, 96);
        Scene.Camera.ScreenWidth = width;
        Scene.Camera.ScreenHeight = height;
        Step();
    }

    public string? SavePng(string name) => host.SavePng(name);

    private void FrameStep()
    {
        Clock.AdvanceFrame(FrameSeconds);
        PlatformServices.Clock = Clock;
        Scene.Step(Clock, router.Route(pending, FrameSeconds, host.Width, host.Height));
        if ((host.Width, host.Height) != laidOutFor)
        {
            // As the game's host does: a new window size lays the board and the screens out again.
            laidOutFor = (host.Width, host.Height);
            Disp.OnScreenResized();
        }
    }

    public void Dispose()
    {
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
