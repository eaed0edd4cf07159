using System.Runtime;

namespace Skirmish.Rooms.Server;

/// <summary>
/// A long-lived server gives memory back after a crowd has gone: the runtime keeps what it once needed until
/// a full collection runs, and with little being allocated none comes. When the connections and rooms fall to
/// half of what they were (or the heap has grown while they did not), one compacting collection that returns
/// free memory to the system runs, at most every few seconds.
/// </summary>
public sealed partial class RoomServer
{
    private const double TrimCheckSeconds = 2, TrimQuietSeconds = 30;
    private const long TrimHeapGrowth = 32L * 1024 * 1024;
    private double lastTrimCheck, lastTrim;
    private int peakLoad, trimLoad;
    private long trimHeap;

    /// <summary>Collections that gave memory back (for the log and the tests).</summary>
    internal int Trims { get; private set; }

    private void TrimWhenQuiet()
    {
        double now = Now;
        if (now - lastTrimCheck < TrimCheckSeconds) return;
        lastTrimCheck = now;
        int load = connections.Count + rooms.Count;
        peakLoad = Math.Max(peakLoad, load);
        bool crowdLeft = peakLoad >= 64 && load <= peakLoad / 2;
        bool heapGrew = load <= trimLoad && now - lastTrim >= TrimQuietSeconds && GC.GetTotalMemory(false) > trimHeap + TrimHeapGrowth;
        if (!crowdLeft && !heapGrew) return;
        long before = Environment.WorkingSet;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        lastTrim = now;
        peakLoad = trimLoad = load;
        trimHeap = GC.GetTotalMemory(false);
        Log($"memory given back: {before / (1024 * 1024)} MiB resident before, {Environment.WorkingSet / (1024 * 1024)} MiB after ({load} connections and rooms)");
        Trims++;
    }
}
