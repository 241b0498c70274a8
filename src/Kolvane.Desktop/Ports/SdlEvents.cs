using System.Runtime.InteropServices;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// Mouse button events straight from SDL's queue, as they are added: MonoGame keeps only the button's state,
/// which loses a press and release that fall inside one frame.
/// </summary>
internal static unsafe class SdlEvents
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private static Action<bool, int, int>? onLeftButton;
    private static bool installed;

    /// <summary>Calls <paramref name="handler"/> with (down, x, y) for every left button event; false when SDL is not there.</summary>
    public static bool WatchLeftButton(Action<bool, int, int> handler)
    {
        onLeftButton = handler;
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
            Kolvane.Platform.GameLog.Warning($"Input: SDL events are not available ({ex.Message}); quick clicks may be lost");
        }

        return installed;
    }

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
    [UnmanagedCallersOnly]
    private static int Watch(IntPtr userdata, IntPtr sdlEvent)
    {
        var type = *(uint*)sdlEvent;
        if (type is MouseButtonDown or MouseButtonUp && *((byte*)sdlEvent + 16) == LeftButton)
        {
            onLeftButton?.Invoke(type == MouseButtonDown, *(int*)((byte*)sdlEvent + 20), *(int*)((byte*)sdlEvent + 24));
        }

        return 1;
    }
}
