namespace Concentric.TestSupport;

/// <summary>Managed memory that steady frames allocate on the test's thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Runs <paramref name="rounds"/> rounds of <paramref name="framesPerRound"/> calls of
    /// <paramref name="frame"/> and returns the bytes the quietest round allocated. Code that
    /// allocates on every frame allocates in every round; the runtime's own occasional work on the
    /// thread (a method compiled again while the machine is busy) lands in one round, not in all.
    /// </summary>
    public static long InQuietestRound(Action frame, int framesPerRound = 100, int rounds = 8)
    {
        var least = long.MaxValue;
        for (var round = 0; round < rounds && least > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < framesPerRound; i++) frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
