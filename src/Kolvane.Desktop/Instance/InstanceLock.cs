namespace Kolvane.Desktop.Instance;

/// <summary>
/// The data folder's lock, held for the life of the process. It is an OS lock on an open file, so the system lets
/// go of it when the process ends, however it ends: a crashed game never blocks the next start. The file itself
/// stays; removing it would let two games hold locks on two different files of one name.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream file;

    private InstanceLock(FileStream file) => this.file = file;

    /// <summary>
    /// The lock, or null with <paramref name="heldElsewhere"/> true when a running game holds it. Other failures
    /// (a folder that cannot be written) throw, for the start to report.
    /// </summary>
    public static InstanceLock? TryTake(string dataDirectory, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            // On Unix the runtime takes an exclusive flock for FileShare.None; on Windows the share mode excludes.
            return new InstanceLock(new FileStream(Path.Combine(dataDirectory, FileName), options));
        }
        catch (IOException ex) when (IsHeld(ex))
        {
            heldElsewhere = true;
            return null;
        }
    }

    // A sharing or lock violation on Windows; EWOULDBLOCK of a refused flock on Linux (11) and macOS (35).
    private static bool IsHeld(IOException ex) =>
        OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 32 or 33
            : ex.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => file.Dispose();
}
