using System.Runtime;

namespace Concentric.TestSupport;

/// <summary>Managed memory that steady frames allocate on the test's thread.</summary>
public static class Allocations
{
    // A round holds the collector off with this much room for every thread of the process.
    private const long QuietBudget = 200L * 1024 * 1024;

    // The collector's quiet mode is one for the whole process: one measuring round at a time.
    private static readonly object Measuring = new();

    /// <summary>
    /// Runs <paramref name="rounds"/> rounds of <paramref name="framesPerRound"/> calls of
    /// <paramref name="frame"/> and returns the bytes the quietest round allocated. Code that
    /// allocates on every frame allocates in every round; work that comes now and then (a tick once a
    /// minute) lands in one round, not in all.
    /// <para>A collection during a round, started by any thread of the process (the tests running
    /// beside this one, a worker of the game), retires the thread's allocation buffer, and the thread's
    /// count then jumps by the unused rest of it: up to several kilobytes that nothing allocated. So
    /// each round runs with the collector held off, and a round that a collection broke into all the
    /// same is run again.</para>
    /// </summary>
    public static long InQuietestRound(Action frame, int framesPerRound = 100, int rounds = 8)
    {
        var least = long.MaxValue;
        var broken = 0;
        for (var round = 0; round < rounds && least > 0; round++)
        {
            long bytes;
            var held = false;
            var quiet = false;
            lock (Measuring)
            {
                try
                {
                    held = HoldCollections();
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    for (var i = 0; i < framesPerRound; i++) frame();
                    bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                }
                finally
                {
                    if (held) quiet = ReleaseCollections();
                }
            }
            // Broken rounds are run again; after many, they count as they are.
            if (held && !quiet && ++broken < rounds * 4)
            {
                round--;
                continue;
            }
            least = Math.Min(least, bytes);
        }
        return least;
    }

    private static bool HoldCollections()
    {
        try
        {
            return GC.TryStartNoGCRegion(QuietBudget);
        }
        catch (ArgumentOutOfRangeException)
        {
            return false; // more than this runtime's limit: measure without
        }
        catch (InvalidOperationException)
        {
            return false; // already held (cannot happen under the lock)
        }
    }

    /// <summary>Ends the quiet mode; false when a collection happened during it after all.</summary>
    private static bool ReleaseCollections()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return false;
        try
        {
            GC.EndNoGCRegion();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false; // a collection was asked for, or the room ran out
        }
    }
}
