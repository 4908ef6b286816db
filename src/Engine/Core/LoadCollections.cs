using System.Runtime;

namespace Engine;

/// <summary>
/// The garbage collector's part in a scene load (see <see cref="SceneManager.CollectAroundLoads"/>): a full collection
/// once the old scene has gone (cheap then: little is alive and the old scene is garbage), then a no-GC region as
/// large as the scene's build allocated the last time it loaded (a default before that), so the objects being built
/// are never marked or copied while the load runs. A build that outgrows its region ends it (the runtime collects
/// then, as it would have anyway) and is given a larger one the next time; a region the runtime refuses leaves the
/// build to the collector as without one. The region is the process's: one manager holds it at a time, and another
/// loading meanwhile builds without one.
/// </summary>
internal sealed class LoadCollections
{
    private static readonly Lock Gate = new();
    private static LoadCollections? holder;

    private readonly Dictionary<string, long> measured = new(StringComparer.Ordinal);
    private string? building;
    private long allocatedAtStart;

    /// <summary>Bytes a build allocated the last time its scene loaded, by scene name.</summary>
    public IReadOnlyDictionary<string, long> Measured => measured;

    /// <summary>True while this manager's no-GC region is open.</summary>
    public bool HoldsRegion
    {
        get
        {
            lock (Gate) return holder == this && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
        }
    }

    /// <summary>Collects, then opens the region for the build of the scene about to begin.</summary>
    public void BeforeBuild(string scene, long defaultBytes)
    {
        Abandon();
        // a quarter more than last time and a MiB: a build allocates a little differently from one load to the next
        var size = measured.TryGetValue(scene, out var last) ? last + last / 4 + (1 << 20) : defaultBytes;
        lock (Gate)
        {
            // (a collection would end a region opened elsewhere in the process)
            if (holder == null && GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
            {
                // the region's own start collects only as much as it needs to make room: the old scene goes first
                GC.Collect();
                if (size > 0 && TryStart(size)) holder = this;
            }
        }
        building = scene;
        allocatedAtStart = GC.GetTotalAllocatedBytes();
    }

    private static bool TryStart(long size)
    {
        try
        {
            return GC.TryStartNoGCRegion(size);
        }
        catch (ArgumentOutOfRangeException)
        {
            // more than the runtime gives in one region
            return false;
        }
        catch (InvalidOperationException)
        {
            // a region opened elsewhere in the process
            return false;
        }
    }

    /// <summary>The build is done: what it allocated is kept for the next time its scene loads, and the region ends.</summary>
    public void AfterBuild()
    {
        if (building != null) measured[building] = Math.Max(0, GC.GetTotalAllocatedBytes() - allocatedAtStart);
        Abandon();
    }

    /// <summary>
    /// One collection of the young generations after a build. The runtime may make it a full collection and run that
    /// in the background (after a big first load, say): <see cref="BackgroundUnderWay"/> is true until it is done.
    /// </summary>
    public void Settle()
    {
        var full = GC.CollectionCount(2);
        GC.Collect(1);
        if (GC.CollectionCount(2) == full) return;
        // the collection's index is the count of collections so far; one done in the frame is the last one finished
        var index = GC.CollectionCount(0);
        if (GC.GetGCMemoryInfo(GCKind.Any).Index < index)
        {
            background = index;
            waited = 0;
            waitedFrom = -1;
        }
    }

    /// <summary>
    /// True while a full collection a settling one set off still runs in the background: for a quarter of a second
    /// of <paramref name="clock"/> at most, or 30 frames with none (should the runtime not report it done).
    /// </summary>
    public bool BackgroundUnderWay(Func<double>? clock)
    {
        if (background == 0) return false;
        var now = clock?.Invoke() ?? ++waited;
        if (waitedFrom < 0) waitedFrom = now;
        if (GC.GetGCMemoryInfo(GCKind.Background).Index < background && now - waitedFrom <= (clock != null ? 0.25 : 30)) return true;
        background = 0;
        return false;
    }

    private long background;
    private int waited;
    private double waitedFrom;

    /// <summary>Ends the region if this manager holds it (a load replaced, the runtime disposed), measuring nothing.</summary>
    public void Abandon()
    {
        building = null;
        lock (Gate)
        {
            if (holder != this) return;
            holder = null;
            if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
            try
            {
                GC.EndNoGCRegion();
            }
            catch (InvalidOperationException)
            {
                // the runtime ended it already: the build outgrew it, or something else collected
            }
        }
    }
}
