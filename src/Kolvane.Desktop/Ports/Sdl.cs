using System.Reflection;
using System.Runtime.InteropServices;

namespace Kolvane.Desktop.Ports;

/// <summary>The few SDL2 calls the host makes itself, on the SDL library that MonoGame ships.</summary>
internal static partial class Sdl
{
    private const string Library = "SDL2";

    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    [LibraryImport(Library, EntryPoint = "SDL_GetClipboardText")]
    public static partial IntPtr GetClipboardText();

    [LibraryImport(Library, EntryPoint = "SDL_SetClipboardText", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SetClipboardText(string text);

    [LibraryImport(Library, EntryPoint = "SDL_free")]
    public static partial void Free(IntPtr memory);

    [LibraryImport(Library, EntryPoint = "SDL_AddEventWatch")]
    public static unsafe partial void AddEventWatch(delegate* unmanaged<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [LibraryImport(Library, EntryPoint = "SDL_GetDisplayDPI")]
    public static partial int GetDisplayDpi(int displayIndex, out float ddpi, out float hdpi, out float vdpi);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
        {
            return IntPtr.Zero;
        }

        string[] candidates = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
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

        return IntPtr.Zero;
    }
}
