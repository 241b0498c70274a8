using System.Diagnostics;
using System.Net.NetworkInformation;
using Kolvane.Platform;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// Whether the machine has a network at all. Listing the interfaces allocates some 70 KB each time, so while the
/// answer is yes the frame reads the last one, and a worker reads it again when the system reports a change or the
/// answer is older than <see cref="MaxAge"/>. A no is read again at once: it is the answer that keeps the game off
/// the server, and it must not outlive the network's return.
/// </summary>
public sealed class DesktopNetworkStatus : INetworkStatus, IThreadPoolWorkItem
{
    public static readonly TimeSpan MaxAge = TimeSpan.FromSeconds(20);

    private const int Unknown = 0;
    private const int Yes = 1;
    private const int No = 2;

    private readonly Func<bool> read;
    private readonly Func<TimeSpan> clock;
    // Null: the thread pool, queued without allocating (the probe asks every 30 s from a still board).
    private readonly Action<Action>? inBackground;
    private readonly Action readAndStore;
    private volatile int answer = Unknown;
    private long answeredAtTicks;
    private int reading;
    // 1 once the system's change reports are listened to (or when they are not to be, in tests).
    private int watching;

    public DesktopNetworkStatus()
        : this(ReadInterfaces, () => Stopwatch.GetElapsedTime(0), inBackground: null, watchChanges: true)
    {
    }

    /// <summary>A status over another reader, clock and worker (tests).</summary>
    internal DesktopNetworkStatus(Func<bool> read, Func<TimeSpan> clock, Action<Action>? inBackground, bool watchChanges)
    {
        this.read = read;
        this.clock = clock;
        this.inBackground = inBackground;
        readAndStore = ReadAndStore;
        watching = watchChanges ? 0 : 1;
    }

    public bool IsNetworkAvailable
    {
        get
        {
            WatchChanges();
            switch (answer)
            {
                case Unknown:
                    // Not known yet: let the server probe decide, and know it next time.
                    ReadInBackground();
                    return true;
                case No:
                    var available = read();
                    Store(available);
                    return available;
                default:
                    if (clock() - TimeSpan.FromTicks(Interlocked.Read(ref answeredAtTicks)) > MaxAge)
                    {
                        ReadInBackground();
                    }

                    return true;
            }
        }
    }

    private void WatchChanges()
    {
        if (Interlocked.Exchange(ref watching, 1) != 0)
        {
            return;
        }

        try
        {
            NetworkChange.NetworkAvailabilityChanged += (_, _) => ReadInBackground();
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            // No change reports here: the age of the answer still bounds it.
        }
    }

    private void ReadInBackground()
    {
        if (Interlocked.Exchange(ref reading, 1) != 0)
        {
            return;
        }

        if (inBackground is null)
        {
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
        else
        {
            inBackground(readAndStore);
        }
    }

    void IThreadPoolWorkItem.Execute() => ReadAndStore();

    private void ReadAndStore()
    {
        try
        {
            Store(read());
        }
        finally
        {
            Volatile.Write(ref reading, 0);
        }
    }

    private void Store(bool available)
    {
        Interlocked.Exchange(ref answeredAtTicks, clock().Ticks);
        answer = available ? Yes : No;
    }

    private static bool ReadInterfaces()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            // When the OS cannot tell, let the server probe decide.
            return true;
        }
    }
}
