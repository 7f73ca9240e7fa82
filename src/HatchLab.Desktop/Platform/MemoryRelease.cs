using System.Diagnostics;
using System.Runtime;
using HatchLab.Engine.Diagnostics;

namespace HatchLab.Desktop.Platform;

/// <summary>
/// One full, compacting collection that hands the freed pages of the managed heap back to the system, then the C
/// heap's: a pause of a few milliseconds, for moments the player does not see it (the first frame, a level's end).
/// </summary>
internal static class MemoryRelease
{
    public static void Now()
    {
        long start = Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        Log.Debug($"Memory released in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms.");
    }
}
