using System.Runtime;

namespace Kolvane.Desktop.Hosting;

/// <summary>
/// The start leaves garbage behind (dictionaries parsed, screens built, pictures made); once the first frame is
/// on screen one full, compacting collection hands that memory back to the system instead of keeping it
/// resident until the collector happens to run.
/// </summary>
internal static class StartupMemory
{
    public static void GiveBack()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
