using Kolvane.Desktop.Input;
using Kolvane.Desktop.Ports;
using Kolvane.Platform;
using Kolvane.Platform.Diagnostics;
using Kolvane.Platform.Scene;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kolvane.Desktop.Hosting;

/// <summary>
/// The MonoGame host. Each frame: input snapshot, the scene's routines and frame calls, the content's end-of-frame
/// work, then a draw only when something changed. It wires and steps; the game itself lives in the content.
/// </summary>
public sealed class KolvaneGame : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly HostOptions options;
    private readonly ManualClock clock;
    private readonly PlatformPorts? givenPorts;
    private readonly HostWindow window;
    private readonly HostInput input;
    private readonly HostContent content;
    private readonly FramePacer pacer;
    private HostDrawing? drawing;
    private bool wholeRedraw;
    private long drawnVersion = -1;
    private bool forceDraw = true;
    // Frames still to draw whatever changed: the window's picture may have been lost or drawn at a stale size.
    private int redrawFrames;
    private int framesRun;
    private long workStart;
    private double updateMilliseconds;

    // Before SDL starts (in the base constructor): the desktop knows the window by these names, not as "dotnet".
    static KolvaneGame()
    {
        try
        {
            Ports.Sdl.SetHint("SDL_APP_NAME", "Kolvane");
            Ports.Sdl.SetNativeEnvironment("SDL_VIDEO_X11_WMCLASS", "Kolvane");
            Ports.Sdl.SetHint("SDL_VIDEO_X11_WMCLASS", "Kolvane");
            Ports.Sdl.SetHint("SDL_VIDEO_WAYLAND_WMCLASS", "Kolvane");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // MonoGame reports a missing SDL itself.
        }
    }

    /// <param name="portsReady">Waits until the settings can be read (they are loaded beside the window's opening).</param>
    /// <param name="ports">The game's ports; the host adds the screen once the window exists.</param>
    /// <param name="clock">The game's clock, advanced here once per frame.</param>
    public KolvaneGame(HostOptions options, Func<KolvaneGame, IGameContent> contentFactory, IFrameInputSource? input = null, Action? portsReady = null,
        PlatformPorts? ports = null, ManualClock? clock = null)
    {
        this.options = options;
        givenPorts = ports;
        this.clock = clock ?? new ManualClock(DateTime.Now);
        content = new HostContent(contentFactory);
        this.input = new HostInput(input);
        pacer = new FramePacer(options.VirtualFrameSeconds is not null);
        portsReady?.Invoke();
        window = new HostWindow(options, () => HostPorts.Preferences);
        window.Resized += () =>
        {
            forceDraw = true;
            SceneChanges.Touch();
        };
        window.RedrawNeeded += frames => redrawFrames = Math.Max(redrawFrames, frames);
        window.PointerInWindow += this.input.SetPointerInWindow;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = window.Placement?.Width ?? options.WindowWidth,
            PreferredBackBufferHeight = window.Placement?.Height ?? options.WindowHeight,
            SynchronizeWithVerticalRetrace = options.VirtualFrameSeconds is null,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsMouseVisible = true;
        // The host paces frames itself (see FramePacer).
        IsFixedTimeStep = false;
        // A window in the background needs no fast loop.
        InactiveSleepTime = TimeSpan.FromMilliseconds(50);
    }

    public SceneGraph Scene { get; } = new();

    // A host made without ports (the tests' one host for the process) serves whatever set is current.
    private PlatformPorts HostPorts => givenPorts ?? PlatformServices.Current;

    public ManualClock Clock => clock;

    public int FramesRun => framesRun;

    /// <summary>Asked when the user closes the window; true lets it close at once, false means the game quits itself later.</summary>
    public Func<bool>? CloseRequested
    {
        get => content.CloseRequested;
        set => content.CloseRequested = value;
    }

    public int DrawableWidth => GraphicsDevice.PresentationParameters.BackBufferWidth;

    public int DrawableHeight => GraphicsDevice.PresentationParameters.BackBufferHeight;

    /// <summary>How many frames were actually drawn (for idle measurements and tests).</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>
    /// The drawing of before, kept as the baseline of measurements: every frame in which anything changed or the
    /// pointer moved draws the whole scene.
    /// </summary>
    public bool WholeRedraw
    {
        get => wholeRedraw;
        set
        {
            wholeRedraw = value;
            if (drawing is not null)
            {
                drawing.WholeRedraw = value;
            }
        }
    }

    /// <summary>Milliseconds of work in the last frame: its step and, when it drew, its drawing up to the swap (no pacing).</summary>
    public double LastFrameMilliseconds { get; private set; }

    /// <summary>Called after every frame, drawn or not (measurements).</summary>
    public Action<KolvaneGame>? FrameEnded { get; set; }

    /// <summary>Borderless fullscreen on the current display, or back to the window as it was.</summary>
    public void ToggleFullscreen() => window.ToggleFullscreen();

    public bool IsFullscreen => window.IsFullscreen;

    /// <summary>Ends the application now, without asking anybody.</summary>
    public void ExitNow()
    {
        content.ConfirmExit();
        Exit();
    }

    /// <summary>
    /// Puts other content (and input) in the running host: the old scene goes, a new one is built. Tests use one
    /// host for the whole process, since SDL does not survive a second window being made after the first closed.
    /// </summary>
    public void ReplaceContent(Func<KolvaneGame, IGameContent> factory, IFrameInputSource newInput, int width, int height)
    {
        content.Replace(factory, Scene);
        input.Replace(newInput);
        if (width != graphics.PreferredBackBufferWidth || height != graphics.PreferredBackBufferHeight)
        {
            graphics.PreferredBackBufferWidth = width;
            graphics.PreferredBackBufferHeight = height;
            graphics.ApplyChanges();
        }

        InstallHostPorts();
        BuildContent();
    }

    private void InstallHostPorts()
    {
        PlatformServices.Clock = clock;
        HostPorts.Screen = new WindowScreenInfo(this, options.Density);
    }

    /// <summary>Draws the current scene into a PNG file.</summary>
    public void SaveFrame(string path) => drawing!.SaveFrame(path);

    /// <summary>The current frame's pixels, the whole scene drawn anew (for tests that check what is on screen).</summary>
    public Color[] ReadPixels() => drawing!.ReadPixels();

    /// <summary>
    /// The pixels the window shows after the last drawn frame: the kept picture of the scene, as far as it was
    /// brought up to date, with the dialogs above it (tests compare it with <see cref="ReadPixels"/>).
    /// </summary>
    public Color[] ReadPresentedPixels() => drawing!.ReadPresentedPixels();

    /// <summary>How many pixels of the scene the last drawn frame drew again (0 when only the dialogs changed).</summary>
    public long LastSceneDrawnPixels => drawing?.LastSceneDrawnPixels ?? 0;

    /// <summary>How many pixels the last drawn frame drew over the kept picture for the effects that animate above the scene.</summary>
    public long LastLiveDrawnPixels => drawing?.LastLiveDrawnPixels ?? 0;

    /// <summary>The screen rectangles of the scene that the last drawn frame drew again.</summary>
    public IReadOnlyList<Rectangle> LastSceneRegions => drawing?.LastSceneRegions ?? [];

    protected override void Initialize()
    {
        window.Attach(Window, graphics);
        input.UseWindowUnlessGiven(Window);
        InstallHostPorts();
        base.Initialize();
    }

    protected override void LoadContent()
    {
        StartupPhases.End("window and graphics device");
        drawing = new HostDrawing(GraphicsDevice, Scene) { WholeRedraw = wholeRedraw };
        BuildContent();
    }

    private void BuildContent()
    {
        Scene.Camera.ScreenWidth = DrawableWidth;
        Scene.Camera.ScreenHeight = DrawableHeight;
        drawing!.Use(content.Build(this, Scene, GraphicsDevice));
        StartupPhases.End("scene");
        forceDraw = true;
    }

    protected override void Update(GameTime gameTime)
    {
        window.PlaceOnFrame(framesRun);
        workStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var dt = options.VirtualFrameSeconds ?? gameTime.ElapsedGameTime.TotalSeconds;
        clock.AdvanceFrame(dt);
        Scene.Camera.ScreenWidth = DrawableWidth;
        Scene.Camera.ScreenHeight = DrawableHeight;
        var frame = input.Capture(DrawableHeight);
        var game = content.Current!;
        Scene.Step(clock, game.BeforeSceneStep(frame));
        game.AfterSceneStep();
        if (framesRun == 0)
        {
            StartupPhases.End("first frame step");
        }

        framesRun++;

        var last = options.Frames is { } n && framesRun >= n;
        if (last)
        {
            if (options.Screenshot is { } shot)
            {
                SaveFrame(shot);
                GameLog.Info($"Host: saved frame {framesRun} to {shot}");
            }

            ExitNow();
        }

        // A pointer that only moves draws nothing: what it is over shows through the board's hover looks (a change
        // of the scene) and the dialogs' (their own redraw request).
        var asked = input.AsksForDrawing(frame, WholeRedraw);
        var changed = forceDraw || redrawFrames > 0 || SceneChanges.Version != drawnVersion || game.NeedsRedraw || asked;
        updateMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(workStart).TotalMilliseconds;
        if (!changed)
        {
            SuppressDraw();
            LastFrameMilliseconds = updateMilliseconds;
            FrameEnded?.Invoke(this);
        }

        pacer.Note(changed);
        base.Update(gameTime);
        pacer.Wait(FramesDrawn);
    }

    protected override bool BeginDraw()
    {
        workStart = System.Diagnostics.Stopwatch.GetTimestamp();
        return base.BeginDraw();
    }

    protected override void EndDraw()
    {
        base.EndDraw();

        LastFrameMilliseconds = updateMilliseconds + System.Diagnostics.Stopwatch.GetElapsedTime(workStart).TotalMilliseconds;
        FrameEnded?.Invoke(this);
    }

    protected override void Draw(GameTime gameTime)
    {
        forceDraw = false;
        if (redrawFrames > 0)
        {
            redrawFrames--;
        }

        drawnVersion = SceneChanges.Version;
        // The first frame is the start-up curtain over the whole window: the scene under it is drawn on the next
        // frame, still unseen, so that the window shows something sooner.
        var sceneHidden = FramesDrawn == 0 && content.Current!.CoversWindow && !WholeRedraw;
        if (sceneHidden)
        {
            redrawFrames = Math.Max(redrawFrames, 1);
        }

        drawing!.DrawFrame(sceneHidden);
        if (FramesDrawn++ == 0)
        {
            StartupPhases.End("first draw");
            GameLog.Info($"Host: first frame drawn {StartupPhases.SinceProcessStart():0} ms after process start: {StartupPhases.Summarize()}");
        }

        base.Draw(gameTime);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (content.KeepRunningOnClose())
        {
            args.Cancel = true;
            return;
        }

        window.Remember();
        content.Shutdown();
        base.OnExiting(sender, args);
    }

    /// <summary>
    /// Whether a close must be cancelled: only when the game asks to quit by itself later. The quit may also finish
    /// while it is being asked for (no curtain to wait for); then the window closes now.
    /// </summary>
    internal static bool KeepRunningOnClose(Func<bool>? closeRequested, Func<bool> exitConfirmed) =>
        !exitConfirmed() && closeRequested is { } ask && !ask() && !exitConfirmed();

    protected override void UnloadContent()
    {
        drawing?.Dispose();
        base.UnloadContent();
    }

    /// <summary>A window event (tests feed them here as SDL does).</summary>
    internal void OnWindowEvent(Ports.WindowEventKind kind) => window.OnWindowEvent(kind);

    internal const int RedrawFramesAfterWindowEvent = HostWindow.RedrawFramesAfterWindowEvent;
}
