using System.Diagnostics;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// An exclusive OS lock on a small file beside what it guards, taken for one read and write. The system lets go
/// of it when its holder ends, however it ends, so a writer killed mid-write never blocks the next.
/// </summary>
public sealed class WriteLock : IDisposable
{
    private static readonly TimeSpan retryPause = TimeSpan.FromMilliseconds(5);

    private readonly FileStream file;

    private WriteLock(FileStream file) => this.file = file;

    /// <summary>The lock, or null when another holder kept it for longer than <paramref name="wait"/>.</summary>
    public static WriteLock? TryTake(string lockPath, TimeSpan wait)
    {
        var begun = Stopwatch.GetTimestamp();
        while (true)
        {
            if (TryOpen(lockPath, out var held) is { } file)
            {
                return new WriteLock(file);
            }

            if (!held || Stopwatch.GetElapsedTime(begun) >= wait)
            {
                return null;
            }

            Thread.Sleep(retryPause);
        }
    }

    /// <summary>
    /// Opens the lock file (made 0600 when missing) with the exclusive lock, or null with <paramref name="held"/>
    /// true when another holds it; other failures throw.
    /// </summary>
    public static FileStream? TryOpen(string lockPath, out bool held)
    {
        held = false;
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            // On Unix the runtime takes an exclusive flock for FileShare.None; on Windows the share mode excludes.
            return new FileStream(lockPath, options);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            held = true;
            return null;
        }
    }

    // A sharing or lock violation on Windows; EWOULDBLOCK of a refused flock on Linux (11) and macOS (35).
    private static bool IsHeldElsewhere(IOException ex) =>
        OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 32 or 33
            : ex.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => file.Dispose();
}
