using Kolvane.Desktop.Ports;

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
    public static InstanceLock? TryTake(string dataDirectory, out bool heldElsewhere) =>
        WriteLock.TryOpen(Path.Combine(dataDirectory, FileName), out heldElsewhere) is { } file ? new InstanceLock(file) : null;

    public void Dispose() => file.Dispose();
}
