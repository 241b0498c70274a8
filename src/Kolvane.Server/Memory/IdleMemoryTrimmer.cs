using System.Runtime.InteropServices;

namespace Kolvane.Server.Memory;

/// <summary>
/// Gives memory back once a burst of traffic is over. An idle server allocates nothing, so the collector never
/// runs and the heap, the connection buffers and the C heap stay as large as the busiest second made them.
/// When a check interval passes with next to no allocation after a busy one, this drops the password hashing's
/// kept memory, collects once with decommitting and trims the C heap.
/// </summary>
public sealed partial class IdleMemoryTrimmer : BackgroundService
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(15);

    /// <summary>Less than this allocated in an interval counts as quiet.</summary>
    internal const long QuietBytes = 8L << 20;

    private readonly ILogger<IdleMemoryTrimmer> log;
    private long lastAllocated;
    private bool busySinceTrim;

    public IdleMemoryTrimmer(ILogger<IdleMemoryTrimmer> log)
        : this(log, GC.GetTotalAllocatedBytes())
    {
    }

    internal IdleMemoryTrimmer(ILogger<IdleMemoryTrimmer> log, long allocatedSoFar)
    {
        this.log = log;
        lastAllocated = allocatedSoFar;
    }

    /// <summary>Looks at the bytes allocated so far; true when the time to trim has come.</summary>
    internal bool Tick(long allocatedBytes)
    {
        var quiet = allocatedBytes - lastAllocated < QuietBytes;
        lastAllocated = allocatedBytes;
        if (!quiet)
        {
            busySinceTrim = true;
            return false;
        }

        if (!busySinceTrim)
        {
            return false;
        }

        busySinceTrim = false;
        return true;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            if (!Tick(GC.GetTotalAllocatedBytes()))
            {
                continue;
            }

            var before = Environment.WorkingSet;
            Security.PooledArgon2id.ReleaseIdle();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            TrimNativeHeap();
            lastAllocated = GC.GetTotalAllocatedBytes();
            log.LogDebug("Memory: quiet after a busy spell; resident {Before} MiB, now {After} MiB",
                before >> 20, Environment.WorkingSet >> 20);
        }
    }

    private static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): its heap gives memory back by itself or not at all.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
