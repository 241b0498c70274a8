/*
 * Binds the native SDL2 functions the host calls directly, plus the C library's setenv. The static
 * constructor registers Resolve, which turns the two library names used here into loaded modules,
 * so it is in place before the first native call. Callers get raw pointers and SDL's own return
 * codes; freeing memory and checking results is left to them, as SdlClipboard does with its text.
 * The window constants are bits to test in the value GetWindowFlags returns.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Kolvane.Desktop.Ports;

/// <summary>The few SDL2 calls the host makes itself, on the SDL library that MonoGame ships.</summary>
internal static partial class Sdl
{
    private const string Library = "SDL2";

    /// <summary>
    /// An assembly can have one resolver only: a second SetDllImportResolver call for it throws, so
    /// names for other native libraries belong in Resolve too.
    /// </summary>
    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    /// <summary>
    /// The text is a copy allocated by SDL that the caller owns and must hand to Free, even when
    /// reading it fails.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_GetClipboardText")]
    public static partial IntPtr GetClipboardText();

    /// <summary>
    /// Returns 0 on success and a negative number on failure.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_SetClipboardText", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SetClipboardText(string text);

    [LibraryImport(Library, EntryPoint = "SDL_free")]
    public static partial void Free(IntPtr memory);

    /// <summary>
    /// Takes a plain function pointer, so the callback must be a static UnmanagedCallersOnly
    /// method; there is no delegate to keep alive. SDL may call it on whichever thread adds the
    /// event.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_AddEventWatch")]
    public static unsafe partial void AddEventWatch(delegate* unmanaged<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [LibraryImport(Library, EntryPoint = "SDL_GetDisplayDPI")]
    public static partial int GetDisplayDpi(int displayIndex, out float ddpi, out float hdpi, out float vdpi);

    /// <summary>
    /// SDL_bool is a four-byte integer, hence the I4 return marshalling.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_SetHint", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.I4)]
    public static partial bool SetHint(string name, string value);

    [LibraryImport(Library, EntryPoint = "SDL_SetWindowMinimumSize")]
    public static partial void SetWindowMinimumSize(IntPtr window, int width, int height);

    [LibraryImport(Library, EntryPoint = "SDL_SetWindowIcon")]
    public static partial void SetWindowIcon(IntPtr window, IntPtr surface);

    /// <summary>
    /// The surface refers to the caller's pixels without copying them, so they must stay pinned or
    /// allocated until FreeSurface; pitch is the length of a row in bytes.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_CreateRGBSurfaceWithFormatFrom")]
    public static partial IntPtr CreateRgbSurfaceWithFormatFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [LibraryImport(Library, EntryPoint = "SDL_FreeSurface")]
    public static partial void FreeSurface(IntPtr surface);

    [LibraryImport(Library, EntryPoint = "SDL_GetWindowFlags")]
    public static partial uint GetWindowFlags(IntPtr window);

    [LibraryImport(Library, EntryPoint = "SDL_MaximizeWindow")]
    public static partial void MaximizeWindow(IntPtr window);

    [LibraryImport(Library, EntryPoint = "SDL_RaiseWindow")]
    public static partial void RaiseWindow(IntPtr window);

    [LibraryImport(Library, EntryPoint = "SDL_RestoreWindow")]
    public static partial void RestoreWindow(IntPtr window);

    [LibraryImport(Library, EntryPoint = "SDL_SetWindowInputFocus")]
    public static partial int SetWindowInputFocus(IntPtr window);

    [LibraryImport(Library, EntryPoint = "SDL_GetNumVideoDisplays")]
    public static partial int GetNumVideoDisplays();

    [LibraryImport(Library, EntryPoint = "SDL_GetDisplayUsableBounds")]
    public static partial int GetDisplayUsableBounds(int displayIndex, out SdlRect rect);

    /// <summary>
    /// Sets a variable in the C environment, which SDL reads for a few settings (its X11 window class among them)
    /// and which Environment.SetEnvironmentVariable does not change on Unix.
    /// </summary>
    public static void SetNativeEnvironment(string name, string value)
    {
        if (!OperatingSystem.IsWindows())
        {
            // The 1 lets the new value replace one that is already set.
            _ = setenv(name, value, 1);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    /// <summary>Bytes R, G, B, A in memory (SDL_PIXELFORMAT_RGBA32 on a little-endian machine).</summary>
    public const uint PixelFormatAbgr8888 = 0x16762004;

    /// <summary>
    /// Flags combine: 0x480 is a maximized window that has the mouse focus, so test single bits
    /// with &amp; and not with ==.
    /// </summary>
    public const uint WindowMaximized = 0x80;

    public const uint WindowMinimized = 0x40;

    public const uint WindowFullscreen = 0x01;

    public const uint WindowMouseFocus = 0x400;

    /// <summary>
    /// SDL writes four 32-bit integers in this order; reordering the fields would swap the values
    /// silently.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SdlRect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name == "libc")
        {
            // Zero hands the name back to the runtime's default lookup.
            return OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) ? libc : IntPtr.Zero;
        }

        if (name != Library)
        {
            return IntPtr.Zero;
        }

        string[] candidates = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        // The name is the outer loop: a system copy under the first name wins over a bundled one
        // under the second, such as libSDL2-2.0.so.0 over libSDL2.so on Linux.
        foreach (var candidate in candidates)
        {
            foreach (var dir in new[] { AppContext.BaseDirectory, Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native") })
            {
                if (NativeLibrary.TryLoad(Path.Combine(dir, candidate), out var handle))
                {
                    return handle;
                }
            }

            if (NativeLibrary.TryLoad(candidate, assembly, path, out var fromSystem))
            {
                return fromSystem;
            }
        }

        // If the default lookup fails as well, the call throws DllNotFoundException, which
        // SdlClipboard and SdlEvents catch.
        return IntPtr.Zero;
    }
}
