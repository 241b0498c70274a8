using System.Runtime.InteropServices;

namespace Kolvane.Desktop.Ports;

/// <summary>What a path names, found without opening it: opening a named pipe for reading waits for a writer.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Folder,

    /// <summary>A named pipe, a device, a socket: nothing to read preferences from.</summary>
    Special,
}

internal static partial class FileKinds
{
    private const int typeMask = 0xF000;
    private const int regular = 0x8000;
    private const int folder = 0x4000;

    /// <summary>The kind of what <paramref name="path"/> names, following symbolic links (a dangling one is missing).</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }

        // The runtime's own portable stat: its record starts with flags and then the mode with the file type bits.
        var status = new byte[256];
        int result;
        try
        {
            result = Stat(path, status);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }

        if (result != 0)
        {
            return FileKind.Missing;
        }

        return (BitConverter.ToInt32(status, 4) & typeMask) switch
        {
            regular => FileKind.Regular,
            folder => FileKind.Folder,
            _ => FileKind.Special,
        };
    }

    /// <summary>The user id of the owner of what <paramref name="path"/> names (links followed); null on Windows or when it is missing.</summary>
    public static uint? OwnerOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        // The record: flags, mode, then the owner's user id.
        var status = new byte[256];
        return Stat(path, status) == 0 ? BitConverter.ToUInt32(status, 8) : null;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, [Out] byte[] status);
}
