using System.Runtime.InteropServices;

namespace Kolvane.Desktop.Instance;

/// <summary>The runtime's own portable shims for the few Unix calls the channel needs.</summary>
internal static partial class UnixNative
{
    private const string Library = "libSystem.Native";

    [LibraryImport(Library, EntryPoint = "SystemNative_GetEUid")]
    public static partial uint GetEUid();

    /// <summary>The user at the other end of a connected Unix socket (0 on success).</summary>
    [LibraryImport(Library, EntryPoint = "SystemNative_GetPeerID")]
    public static partial int GetPeerId(IntPtr socket, out uint euid);

    [LibraryImport(Library, EntryPoint = "SystemNative_RealPath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr RealPath(string path);

    [LibraryImport(Library, EntryPoint = "SystemNative_Free")]
    private static partial void Free(IntPtr memory);

    /// <summary>The path with every symbolic link resolved, or null when it does not resolve.</summary>
    public static string? Resolve(string path)
    {
        var resolved = RealPath(path);
        if (resolved == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            Free(resolved);
        }
    }
}
