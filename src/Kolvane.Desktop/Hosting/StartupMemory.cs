using System.Runtime;
using System.Runtime.InteropServices;

namespace Kolvane.Desktop.Hosting;

/// <summary>
/// The start leaves garbage behind (dictionaries parsed, screens built, pictures made, workers' buffers); once it is
/// over, one full, compacting collection and a trim of the C heap hand that memory back to the system instead of
/// keeping it resident until the collector happens to run.
/// </summary>
internal static partial class StartupMemory
{
    public static void GiveBack()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // What the start's threads freed stays in their malloc arenas until trimmed.
                MallocTrim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not glibc: nothing to trim by hand.
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
