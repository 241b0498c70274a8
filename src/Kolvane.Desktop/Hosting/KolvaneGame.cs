using Kolvane.Desktop.Input;
using Kolvane.Desktop.Ports;
using Kolvane.Desktop.Rendering;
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
    private static readonly Color ClearColor = new(40, 40, 40);
    private readonly GraphicsDeviceManager graphics;
    private readonly HostOptions options;
    private Func<KolvaneGame, IGameContent> contentFactory;
    private readonly ManualClock clock;
    private readonly PlatformPorts? givenPorts;
    private IFrameInputSource? input;
    private IGameContent? content;
    private SpriteBatch? batch;
    private PictureCache? pictures;
    private SceneRenderer? renderer;
    private long drawnVersion = -1;
    private bool forceDraw = true;
    // Frames still to draw whatever changed: the window's picture may have been lost or drawn at a stale size.
    private int redrawFrames;
    private bool exitConfirmed;
    private readonly WindowPlacement? placement;
    private WindowPlacement? normalPlacement;
    private bool placementApplied;
    private int framesRun;
    private int quietFrames;
    // The scene's picture, kept between frames and brought up to date where looks changed; each drawn frame
    // puts it on the window and the dialogs above it.
    private RenderTarget2D? layer;
    private long layerVersion = -1;
    private readonly System.Diagnostics.Stopwatch frameTimer = System.Diagnostics.Stopwatch.StartNew();
    private long workStart;
    private double updateMilliseconds;
    private System.Numerics.Vector2? lastPointer;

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
        this.contentFactory = contentFactory;
        this.input = input;
        portsReady?.Invoke();
        placement = RememberedPlacement(options);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = placement?.Width ?? options.WindowWidth,
            PreferredBackBufferHeight = placement?.Height ?? options.WindowHeight,
            SynchronizeWithVerticalRetrace = options.VirtualFrameSeconds is null,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsMouseVisible = true;
        // The host paces frames itself (see Pace): MonoGame's fixed step waits in 1 ms naps, which costs more
        // CPU than the whole idle game.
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
    public Func<bool>? CloseRequested { get; set; }

    public int DrawableWidth => GraphicsDevice.PresentationParameters.BackBufferWidth;

    public int DrawableHeight => GraphicsDevice.PresentationParameters.BackBufferHeight;

    /// <summary>How many frames were actually drawn (for idle measurements and tests).</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>
    /// The drawing of before, kept as the baseline of measurements: every frame in which anything changed or the
    /// pointer moved draws the whole scene.
    /// </summary>
    public bool WholeRedraw { get; set; }

    /// <summary>Milliseconds of work in the last frame: its step and, when it drew, its drawing up to the swap (no pacing).</summary>
    public double LastFrameMilliseconds { get; private set; }

    /// <summary>Called after every frame, drawn or not (measurements).</summary>
    public Action<KolvaneGame>? FrameEnded { get; set; }

    /// <summary>Ends the application now, without asking anybody.</summary>
    public void ExitNow()
    {
        exitConfirmed = true;
        Exit();
    }

    /// <summary>
    /// Puts other content (and input) in the running host: the old scene goes, a new one is built. Tests use one
    /// host for the whole process, since SDL does not survive a second window being made after the first closed.
    /// </summary>
    public void ReplaceContent(Func<KolvaneGame, IGameContent> factory, IFrameInputSource newInput, int width, int height)
    {
        content?.Shutdown();
        Scene.Clear();
        CloseRequested = null;
        input = newInput;
        if (width != graphics.PreferredBackBufferWidth || height != graphics.PreferredBackBufferHeight)
        {
            graphics.PreferredBackBufferWidth = width;
            graphics.PreferredBackBufferHeight = height;
            graphics.ApplyChanges();
        }

        contentFactory = factory;
        InstallHostPorts();
        BuildContent();
    }

    private void InstallHostPorts()
    {
        PlatformServices.Clock = clock;
        HostPorts.Screen = new WindowScreenInfo(this, options.Density);
    }

    /// <summary>Draws the current scene into a PNG file.</summary>
    public void SaveFrame(string path)
    {
        var w = DrawableWidth;
        var h = DrawableHeight;
        using var target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        RenderTo(target);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null)
        {
            Directory.CreateDirectory(dir);
        }

        using var fs = File.Create(path);
        target.SaveAsPng(fs, w, h);
    }

    /// <summary>The current frame's pixels, the whole scene drawn anew (for tests that check what is on screen).</summary>
    public Color[] ReadPixels() => ReadBack(RenderTo);

    /// <summary>
    /// The pixels the window shows after the last drawn frame: the kept picture of the scene, as far as it was
    /// brought up to date, with the dialogs above it (tests compare it with <see cref="ReadPixels"/>).
    /// </summary>
    public Color[] ReadPresentedPixels() => ReadBack(target =>
    {
        GraphicsDevice.SetRenderTarget(target);
        Compose();
        GraphicsDevice.SetRenderTarget(null);
    });

    // A picture of the window's size, drawn by render and read back.
    private Color[] ReadBack(Action<RenderTarget2D> render)
    {
        using var target = new RenderTarget2D(GraphicsDevice, DrawableWidth, DrawableHeight, false, SurfaceFormat.Color, DepthFormat.None);
        render(target);
        var data = new Color[target.Width * target.Height];
        target.GetData(data);
        return data;
    }

    /// <summary>How many pixels of the scene the last drawn frame drew again (0 when only the dialogs changed).</summary>
    public long LastSceneDrawnPixels { get; private set; }

    /// <summary>How many pixels the last drawn frame drew over the kept picture for the effects that animate above the scene.</summary>
    public long LastLiveDrawnPixels => renderer?.LastLivePixels ?? 0;

    /// <summary>The screen rectangles of the scene that the last drawn frame drew again.</summary>
    public IReadOnlyList<Rectangle> LastSceneRegions => LastSceneDrawnPixels > 0 ? renderer!.LastRegions : [];

    protected override void Initialize()
    {
        Window.Title = "Kolvane";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        input ??= new WindowInputSource(Window);
        Ports.SdlEvents.WatchWindow(OnWindowEvent);
        DressWindow();
        InstallHostPorts();
        base.Initialize();
    }

    // A window on a real desktop: its icon, a size below which the layout stops being usable, and the place it
    // had last time.
    private void DressWindow()
    {
        try
        {
            var handle = Window.Handle;
            Ports.Sdl.SetWindowMinimumSize(
                handle,
                Math.Min(WindowPlacement.MinimumWidth, graphics.PreferredBackBufferWidth),
                Math.Min(WindowPlacement.MinimumHeight, graphics.PreferredBackBufferHeight));
            SetIcon(handle);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            GameLog.Warning($"Host: the window cannot be dressed ({ex.Message})");
        }
    }

    private static unsafe void SetIcon(IntPtr window)
    {
        const int size = 64;
        var rgba = WindowIcon.Render(size);
        fixed (byte* p = rgba)
        {
            var surface = Ports.Sdl.CreateRgbSurfaceWithFormatFrom((IntPtr)p, size, size, 32, size * 4, Ports.Sdl.PixelFormatAbgr8888);
            if (surface == IntPtr.Zero)
            {
                GameLog.Warning("Host: the window icon could not be made");
                return;
            }

            // SDL copies the pixels into the window's icon property; the surface can go at once.
            Ports.Sdl.SetWindowIcon(window, surface);
            Ports.Sdl.FreeSurface(surface);
        }
    }

    // The size and place of last time, unless the command line names a size or the host runs on virtual time.
    private WindowPlacement? RememberedPlacement(HostOptions options)
    {
        if (options.SizeGiven || options.VirtualFrameSeconds is not null
            || WindowPlacement.Parse(HostPorts.Preferences.GetString(WindowPlacement.PreferenceKey)) is not { } p)
        {
            return null;
        }

        return p.FitTo(UsableDisplays());
    }

    private static List<(int X, int Y, int W, int H)> UsableDisplays()
    {
        var list = new List<(int, int, int, int)>();
        try
        {
            for (var i = 0; i < Ports.Sdl.GetNumVideoDisplays(); i++)
            {
                if (Ports.Sdl.GetDisplayUsableBounds(i, out var r) == 0 && r.W > 0 && r.H > 0)
                {
                    list.Add((r.X, r.Y, r.W, r.H));
                }
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No displays known: the placement is taken as it is.
        }

        return list;
    }

    private uint WindowFlags()
    {
        try
        {
            return Ports.Sdl.GetWindowFlags(Window.Handle);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    // The normal (not maximised) bounds, so that a window closed while maximised comes back maximised over
    // the size it had before.
    private void NoteNormalPlacement()
    {
        if (options.VirtualFrameSeconds is not null || (WindowFlags() & (Ports.Sdl.WindowMaximized | Ports.Sdl.WindowFullscreen)) != 0)
        {
            return;
        }

        var b = Window.ClientBounds;
        if (b.Width > 0 && b.Height > 0)
        {
            normalPlacement = new WindowPlacement(b.X, b.Y, b.Width, b.Height, false);
        }
    }

    private void RememberPlacement()
    {
        if (options.VirtualFrameSeconds is not null)
        {
            return;
        }

        NoteNormalPlacement();
        if (normalPlacement is { } p)
        {
            var maximised = (WindowFlags() & Ports.Sdl.WindowMaximized) != 0;
            HostPorts.Preferences.SetString(WindowPlacement.PreferenceKey, (p with { Maximized = maximised }).Format());
            HostPorts.Preferences.Flush();
        }
    }

    protected override void LoadContent()
    {
        StartupPhases.End("window and graphics device");
        batch = new SpriteBatch(GraphicsDevice);
        pictures = new PictureCache(GraphicsDevice);
        BuildContent();
    }

    private void BuildContent()
    {
        content = contentFactory(this);
        renderer = new SceneRenderer(pictures!, content.TextPainter);
        layerVersion = -1;
        Scene.Camera.ScreenWidth = DrawableWidth;
        Scene.Camera.ScreenHeight = DrawableHeight;
        content.Build(Scene, GraphicsDevice);
        StartupPhases.End("scene");
        forceDraw = true;
    }

    protected override void Update(GameTime gameTime)
    {
        if (!placementApplied)
        {
            placementApplied = true;
            // Placed once the window is shown: before that a window manager's frame is not known, and the
            // window would stand a frame's width off from where it was.
            if (placement is { } p)
            {
                Window.Position = new Point(p.X, p.Y);
                if (p.Maximized)
                {
                    Ports.Sdl.MaximizeWindow(Window.Handle);
                }
            }

            NoteNormalPlacement();
        }
        else if (framesRun == PlacementCheckFrame && placement is { Maximized: false } asked)
        {
            // A window manager may have put the frame where the window was asked (SDL did not know the frame's
            // size yet); now it does, so asking again puts the window itself there.
            var b = Window.ClientBounds;
            if (b.X != asked.X || b.Y != asked.Y)
            {
                Window.Position = new Point(asked.X, asked.Y);
            }
        }

        workStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var dt = options.VirtualFrameSeconds ?? gameTime.ElapsedGameTime.TotalSeconds;
        clock.AdvanceFrame(dt);
        Scene.Camera.ScreenWidth = DrawableWidth;
        Scene.Camera.ScreenHeight = DrawableHeight;
        var frame = input!.Capture(DrawableHeight);
        PlatformServices.Input = frame;
        content!.BeforeSceneStep();
        Scene.Step(clock);
        content!.AfterSceneStep();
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
        var changed = forceDraw || redrawFrames > 0 || SceneChanges.Version != drawnVersion || content.NeedsRedraw
            || WindowInputSource.IsActive(frame) || (WholeRedraw && frame.MousePosition != lastPointer);
        lastPointer = frame.MousePosition;
        updateMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(workStart).TotalMilliseconds;
        if (!changed)
        {
            SuppressDraw();
            LastFrameMilliseconds = updateMilliseconds;
            FrameEnded?.Invoke(this);
        }

        quietFrames = changed ? 0 : quietFrames + 1;
        base.Update(gameTime);
        Pace();
    }

    // 60 frames a second while anything moves; 30 once the board has been still for half a second.
    private void Pace()
    {
        if (options.VirtualFrameSeconds is not null)
        {
            return;
        }

        if (FramesDrawn == 0)
        {
            // Nothing is on the screen yet (the framework steps once before its first drawn frame): no wait.
            frameTimer.Restart();
            return;
        }

        var target = quietFrames > 30 ? 1000.0 / 30 : 1000.0 / 60;
        var left = target - frameTimer.Elapsed.TotalMilliseconds;
        if (left >= 1)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(left));
        }

        frameTimer.Restart();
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
        var sceneHidden = FramesDrawn == 0 && content!.CoversWindow && !WholeRedraw;
        if (sceneHidden)
        {
            redrawFrames = Math.Max(redrawFrames, 1);
            GraphicsDevice.Clear(ClearColor);
            content!.DrawOverlay(GraphicsDevice);
        }
        else
        {
            UpdateLayer();
            Compose();
        }

        if (FramesDrawn++ == 0)
        {
            StartupPhases.End("first draw");
            GameLog.Info($"Host: first frame drawn {StartupPhases.SinceProcessStart():0} ms after process start: {StartupPhases.Summarize()}");
        }

        base.Draw(gameTime);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (KeepRunningOnClose(CloseRequested, () => exitConfirmed))
        {
            args.Cancel = true;
            return;
        }

        RememberPlacement();
        content?.Shutdown();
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
        pictures?.Dispose();
        layer?.Dispose();
        batch?.Dispose();
        base.UnloadContent();
    }

    // The scene's kept picture, drawn again where looks changed since it was last brought up to date.
    private void UpdateLayer()
    {
        var w = DrawableWidth;
        var h = DrawableHeight;
        if (layer is null || layer.Width != w || layer.Height != h)
        {
            layer?.Dispose();
            layer = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            renderer!.Invalidate();
            layerVersion = -1;
        }

        LastSceneDrawnPixels = 0;
        var version = SceneChanges.Version;
        if (version == layerVersion && !WholeRedraw)
        {
            return;
        }

        GraphicsDevice.SetRenderTarget(layer);
        renderer!.LiveFromOrder = WholeRedraw ? int.MaxValue : LiveDrawOrder;
        if (WholeRedraw)
        {
            renderer.Invalidate();
        }

        renderer!.Update(batch!, Scene, w, h, ClearColor);
        GraphicsDevice.SetRenderTarget(null);
        LastSceneDrawnPixels = renderer.LastDrawnPixels;
        layerVersion = version;
    }

    // The kept picture of the scene, what animates above it, then the dialogs, into the current target.
    private void Compose()
    {
        batch!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(layer!, Vector2.Zero, Color.White);
        batch.End();
        renderer!.DrawLive(batch, layer!.Width, layer.Height);
        content!.DrawOverlay(GraphicsDevice);
    }

    private void RenderTo(RenderTarget2D? target)
    {
        GraphicsDevice.SetRenderTarget(target);
        renderer!.Draw(batch!, Scene, DrawableWidth, DrawableHeight, ClearColor);
        content!.DrawOverlay(GraphicsDevice);
        GraphicsDevice.SetRenderTarget(null);
    }

    // Under X without a compositor the window's picture is gone whenever it is mapped, uncovered, resized or moved
    // to another display; and the first frames after a map or resize can be drawn into a buffer of the old size
    // (the window opens at 800 x 480 before it takes its real size). A few frames drawn after each of these
    // events put the whole picture back; an idle window draws nothing between them.
    internal void OnWindowEvent(Ports.WindowEventKind kind)
    {
        if (kind is Ports.WindowEventKind.Shown or Ports.WindowEventKind.Exposed or Ports.WindowEventKind.Resized
            or Ports.WindowEventKind.SizeChanged or Ports.WindowEventKind.Maximized or Ports.WindowEventKind.Restored
            or Ports.WindowEventKind.DisplayChanged or Ports.WindowEventKind.Moved)
        {
            redrawFrames = Math.Max(redrawFrames, RedrawFramesAfterWindowEvent);
        }

        if (kind is Ports.WindowEventKind.Moved or Ports.WindowEventKind.SizeChanged)
        {
            NoteNormalPlacement();
        }

        if (kind is Ports.WindowEventKind.Leave or Ports.WindowEventKind.Enter && input is WindowInputSource window)
        {
            // A button must not keep its hover look once the pointer is outside the window.
            window.SetPointerInWindow(kind == Ports.WindowEventKind.Enter);
        }
    }

    internal const int RedrawFramesAfterWindowEvent = 3;

    // The win's celebration animates above the board in every frame it plays: drawn over the kept picture, not
    // into it, it costs its own pixels instead of the cells under it drawn again.
    private const int LiveDrawOrder = Kolvane.Game.EndOfGame.EndOfGameCelebration.DrawOrder;

    private const int PlacementCheckFrame = 20;

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var b = Window.ClientBounds;
        if (b.Width > 0 && b.Height > 0 && (b.Width != graphics.PreferredBackBufferWidth || b.Height != graphics.PreferredBackBufferHeight))
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
        }

        forceDraw = true;
        SceneChanges.Touch();
    }
}
