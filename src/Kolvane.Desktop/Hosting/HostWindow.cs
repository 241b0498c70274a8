using Kolvane.Desktop.Rendering;
using Kolvane.Platform;
using Microsoft.Xna.Framework;

namespace Kolvane.Desktop.Hosting;

/// <summary>
/// The window on a real desktop: its icon and smallest size, the size and place of last time (kept in the
/// preferences when the game ends), and the events after which its picture must be drawn again.
/// </summary>
internal sealed class HostWindow
{
    internal const int RedrawFramesAfterWindowEvent = 3;
    private const int PlacementCheckFrame = 20;

    private readonly HostOptions options;
    private readonly Func<IPreferences> preferences;
    private GameWindow? window;
    private GraphicsDeviceManager? graphics;
    private WindowPlacement? normalPlacement;
    private bool placementApplied;
    private WindowPlacement? beforeFullscreen;
    private bool maximisedBeforeFullscreen;
    private int lastFrame;
    // After leaving fullscreen: the frame on which the window is put where it stood, once the window manager
    // has framed it again.
    private (int Frame, WindowPlacement Asked)? returnCheck;

    public const string FullscreenKey = "WINDOW_FULLSCREEN";

    public HostWindow(HostOptions options, Func<IPreferences> preferences)
    {
        this.options = options;
        this.preferences = preferences;
        Placement = RememberedPlacement();
    }

    /// <summary>Where and how large the window was last time, fitted to today's displays; null when not used.</summary>
    public WindowPlacement? Placement { get; }

    /// <summary>The window took another size: the back buffer follows, the whole picture is drawn again.</summary>
    public event Action? Resized;

    /// <summary>The window's picture may be lost or stale for this many frames.</summary>
    public event Action<int>? RedrawNeeded;

    /// <summary>The pointer left or entered the window.</summary>
    public event Action<bool>? PointerInWindow;

    public void Attach(GameWindow gameWindow, GraphicsDeviceManager deviceManager)
    {
        window = gameWindow;
        graphics = deviceManager;
        window.Title = "Kolvane";
        window.AllowUserResizing = true;
        window.ClientSizeChanged += OnClientSizeChanged;
        Ports.SdlEvents.WatchWindow(OnWindowEvent);
        Dress();
    }

    /// <summary>Once a frame: the first one places the window, a later one puts it where it was asked to be.</summary>
    public void PlaceOnFrame(int framesRun)
    {
        if (window is null)
        {
            return;
        }

        lastFrame = framesRun;
        if (returnCheck is { } check && framesRun >= check.Frame)
        {
            returnCheck = null;
            var now = window.ClientBounds;
            if (!IsFullscreen && (now.X != check.Asked.X || now.Y != check.Asked.Y))
            {
                window.Position = new Point(check.Asked.X, check.Asked.Y);
            }
        }

        if (!placementApplied)
        {
            placementApplied = true;
            // Placed once the window is shown: before that a window manager's frame is not known, and the
            // window would stand a frame's width off from where it was.
            if (Placement is { } p)
            {
                window.Position = new Point(p.X, p.Y);
                if (p.Maximized)
                {
                    Ports.Sdl.MaximizeWindow(window.Handle);
                }
            }

            NoteNormalPlacement();
            if (options.VirtualFrameSeconds is null && !options.SizeGiven && preferences().GetInt(FullscreenKey) == 1)
            {
                // On the display where the window was placed, over the bounds it comes back to.
                SetFullscreen(true);
            }
        }
        else if (framesRun == PlacementCheckFrame && !IsFullscreen && Placement is { Maximized: false } asked)
        {
            // A window manager may have put the frame where the window was asked (SDL did not know the frame's
            // size yet); now it does, so asking again puts the window itself there.
            var b = window.ClientBounds;
            if (b.X != asked.X || b.Y != asked.Y)
            {
                window.Position = new Point(asked.X, asked.Y);
            }
        }
    }

    /// <summary>Keeps the window's normal bounds and whether it is maximised for the next start.</summary>
    public void Remember()
    {
        if (options.VirtualFrameSeconds is not null)
        {
            return;
        }

        NoteNormalPlacement();
        if (normalPlacement is { } p)
        {
            var fullscreen = IsFullscreen;
            var maximised = fullscreen ? maximisedBeforeFullscreen : (WindowFlags() & Ports.Sdl.WindowMaximized) != 0;
            var prefs = preferences();
            prefs.SetString(WindowPlacement.PreferenceKey, ((fullscreen ? beforeFullscreen ?? p : p) with { Maximized = maximised }).Format());
            prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
            prefs.Flush();
        }
    }

    /// <summary>The window covers its display without a frame (the desktop's mode, no mode switch).</summary>
    public bool IsFullscreen => graphics?.IsFullScreen == true;

    /// <summary>Borderless fullscreen on the display the window is on, or back to the window exactly as it was.</summary>
    public void ToggleFullscreen() => SetFullscreen(!IsFullscreen);

    public void SetFullscreen(bool on)
    {
        if (window is null || graphics is null || on == IsFullscreen)
        {
            return;
        }

        if (on)
        {
            maximisedBeforeFullscreen = (WindowFlags() & Ports.Sdl.WindowMaximized) != 0;
            NoteNormalPlacement();
            var b = window.ClientBounds;
            // A maximised window comes back maximised over its normal bounds; any other exactly where it stood.
            beforeFullscreen = maximisedBeforeFullscreen ? normalPlacement : new WindowPlacement(b.X, b.Y, b.Width, b.Height, false);
            graphics.HardwareModeSwitch = false;
            graphics.IsFullScreen = true;
            graphics.ApplyChanges();
            GameLog.Info("Host: fullscreen");
        }
        else
        {
            graphics.IsFullScreen = false;
            if (beforeFullscreen is { } p)
            {
                graphics.PreferredBackBufferWidth = p.Width;
                graphics.PreferredBackBufferHeight = p.Height;
            }

            graphics.ApplyChanges();
            if (beforeFullscreen is { } q)
            {
                window.Position = new Point(q.X, q.Y);
                if (!maximisedBeforeFullscreen)
                {
                    returnCheck = (lastFrame + PlacementCheckFrame, q);
                }
            }

            if (maximisedBeforeFullscreen)
            {
                Ports.Sdl.MaximizeWindow(window.Handle);
            }

            GameLog.Info("Host: back to the window");
        }

        RedrawNeeded?.Invoke(RedrawFramesAfterWindowEvent);
        Resized?.Invoke();
    }

    // Under X without a compositor the window's picture is gone whenever it is mapped, uncovered, resized or moved
    // to another display; and the first frames after a map or resize can be drawn into a buffer of the old size
    // (the window opens at 800 x 480 before it takes its real size). A few frames drawn after each of these
    // events put the whole picture back; an idle window draws nothing between them.
    public void OnWindowEvent(Ports.WindowEventKind kind)
    {
        if (kind is Ports.WindowEventKind.Shown or Ports.WindowEventKind.Exposed or Ports.WindowEventKind.Resized
            or Ports.WindowEventKind.SizeChanged or Ports.WindowEventKind.Maximized or Ports.WindowEventKind.Restored
            or Ports.WindowEventKind.DisplayChanged or Ports.WindowEventKind.Moved)
        {
            RedrawNeeded?.Invoke(RedrawFramesAfterWindowEvent);
        }

        if (kind is Ports.WindowEventKind.Moved or Ports.WindowEventKind.SizeChanged)
        {
            NoteNormalPlacement();
        }

        if (kind is Ports.WindowEventKind.Leave or Ports.WindowEventKind.Enter)
        {
            PointerInWindow?.Invoke(kind == Ports.WindowEventKind.Enter);
        }
    }

    // Its icon and a size below which the layout stops being usable.
    private void Dress()
    {
        try
        {
            var handle = window!.Handle;
            Ports.Sdl.SetWindowMinimumSize(
                handle,
                Math.Min(WindowPlacement.MinimumWidth, graphics!.PreferredBackBufferWidth),
                Math.Min(WindowPlacement.MinimumHeight, graphics.PreferredBackBufferHeight));
            SetIcon(handle);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            GameLog.Warning($"Host: the window cannot be dressed ({ex.Message})");
        }
    }

    private static unsafe void SetIcon(IntPtr handle)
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
            Ports.Sdl.SetWindowIcon(handle, surface);
            Ports.Sdl.FreeSurface(surface);
        }
    }

    // The size and place of last time, unless the command line names a size or the host runs on virtual time.
    private WindowPlacement? RememberedPlacement()
    {
        if (options.SizeGiven || options.VirtualFrameSeconds is not null
            || WindowPlacement.Parse(preferences().GetString(WindowPlacement.PreferenceKey)) is not { } p)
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
            return window is null ? 0 : Ports.Sdl.GetWindowFlags(window.Handle);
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
        if (window is null || options.VirtualFrameSeconds is not null || (WindowFlags() & (Ports.Sdl.WindowMaximized | Ports.Sdl.WindowFullscreen)) != 0)
        {
            return;
        }

        var b = window.ClientBounds;
        if (b.Width > 0 && b.Height > 0)
        {
            normalPlacement = new WindowPlacement(b.X, b.Y, b.Width, b.Height, false);
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var b = window!.ClientBounds;
        if (b.Width > 0 && b.Height > 0 && (b.Width != graphics!.PreferredBackBufferWidth || b.Height != graphics.PreferredBackBufferHeight))
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
        }

        Resized?.Invoke();
    }
}
