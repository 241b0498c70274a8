using System.Runtime.InteropServices;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// Mouse button and window events straight from SDL's queue, as they are added: MonoGame keeps only the button's
/// state, which loses a press and release that fall inside one frame, and tells nothing when the window's
/// contents were lost (exposed, shown, moved to another display).
/// </summary>
internal static unsafe class SdlEvents
{
    private const uint WindowEvent = 0x200;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    // SDL calls back one static entry point for the process's one window, so what it calls is kept here.
    private static Watchers watchers = new();

    private sealed class Watchers
    {
        public Action<bool, int, int>? OnLeftButton;
        public Action<WindowEventKind>? OnWindow;
        public bool Installed;
    }

    private static Action<bool, int, int>? onLeftButton
    {
        get => watchers.OnLeftButton;
        set => watchers.OnLeftButton = value;
    }

    private static Action<WindowEventKind>? onWindow
    {
        get => watchers.OnWindow;
        set => watchers.OnWindow = value;
    }

    private static bool installed
    {
        get => watchers.Installed;
        set => watchers.Installed = value;
    }

    /// <summary>Calls <paramref name="handler"/> with (down, x, y) for every left button event; false when SDL is not there.</summary>
    public static bool WatchLeftButton(Action<bool, int, int> handler)
    {
        onLeftButton = handler;
        return Install();
    }

    /// <summary>Calls <paramref name="handler"/> for every window event; false when SDL is not there.</summary>
    public static bool WatchWindow(Action<WindowEventKind> handler)
    {
        onWindow = handler;
        return Install();
    }

    private static bool Install()
    {
        if (installed)
        {
            return true;
        }

        try
        {
            Sdl.AddEventWatch(&Watch, IntPtr.Zero);
            installed = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Kolvane.Platform.GameLog.Warning($"Input: SDL events are not available ({ex.Message}); quick clicks may be lost and a lost window picture is redrawn late");
        }

        return installed;
    }

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
    // SDL_WindowEvent: type, timestamp, windowID (4 bytes each), event (1 byte), ...
    [UnmanagedCallersOnly]
    private static int Watch(IntPtr userdata, IntPtr sdlEvent)
    {
        var type = *(uint*)sdlEvent;
        if (type == WindowEvent)
        {
            onWindow?.Invoke((WindowEventKind)(*((byte*)sdlEvent + 12)));
        }
        else if (type is MouseButtonDown or MouseButtonUp && *((byte*)sdlEvent + 16) == LeftButton)
        {
            onLeftButton?.Invoke(type == MouseButtonDown, *(int*)((byte*)sdlEvent + 20), *(int*)((byte*)sdlEvent + 24));
        }

        return 1;
    }
}

/// <summary>SDL's window event ids (SDL_WindowEventID).</summary>
internal enum WindowEventKind : byte
{
    Shown = 1,
    Hidden = 2,
    Exposed = 3,
    Moved = 4,
    Resized = 5,
    SizeChanged = 6,
    Minimized = 7,
    Maximized = 8,
    Restored = 9,
    Enter = 10,
    Leave = 11,
    FocusGained = 12,
    FocusLost = 13,
    Close = 14,
    TakeFocus = 15,
    HitTest = 16,
    IccProfileChanged = 17,
    DisplayChanged = 18,
}
