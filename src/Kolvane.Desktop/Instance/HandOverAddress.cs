using System.Security.Cryptography;
using System.Text;
using Kolvane.Desktop.Ports;

namespace Kolvane.Desktop.Instance;

/// <summary>
/// Where the running game listens for a second start on the same data folder: on Unix a socket in the user's
/// runtime folder, named after the data folder, or in the data folder itself where there is no runtime folder;
/// on Windows a named pipe, named after the data folder.
/// </summary>
internal static class HandOverAddress
{
    public const string SocketInDataFolder = "instance.sock";

    // A socket's path has 108 bytes on Linux and 104 on macOS, its closing NUL among them.
    private const int maxSocketPathBytes = 100;

    /// <summary>The socket paths to use, best first (the game listens on the first, a second start tries each).</summary>
    public static IReadOnlyList<string> SocketPaths(string dataDirectory)
    {
        var paths = new List<string>();
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (IsPrivateRuntimeFolder(runtime))
        {
            paths.Add(Path.Combine(runtime!, "kolvane-" + FolderId(dataDirectory) + ".sock"));
        }

        paths.Add(Path.Combine(dataDirectory, SocketInDataFolder));
        return paths.Where(p => Encoding.UTF8.GetByteCount(p) <= maxSocketPathBytes).ToList();
    }

    public static string PipeName(string dataDirectory) => "Kolvane-" + FolderId(dataDirectory);

    /// <summary>The same for every spelling of one folder (links resolved; on Windows without case).</summary>
    internal static string FolderId(string dataDirectory)
    {
        var full = Path.GetFullPath(dataDirectory);
        var canonical = OperatingSystem.IsWindows() ? full.ToUpperInvariant() : UnixNative.Resolve(full) ?? full;
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(canonical)))[..16];
    }

    // Only a folder that is this user's and closed to everybody else; the XDG runtime folder is meant to be one.
    private static bool IsPrivateRuntimeFolder(string? dir)
    {
        if (OperatingSystem.IsWindows() || string.IsNullOrEmpty(dir) || !Path.IsPathRooted(dir) || FileKinds.Of(dir) != FileKind.Folder)
        {
            return false;
        }

        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(dir) & others) == 0 && FileKinds.OwnerOf(dir) == UnixNative.GetEUid();
    }
}
