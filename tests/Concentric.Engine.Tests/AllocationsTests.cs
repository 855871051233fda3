namespace Concentric.Engine.Tests;

/// <summary>
/// The measure every "allocates nothing" test relies on, taken while another thread of the process
/// keeps the collector busy, as the tests running beside it do on a loaded machine.
/// </summary>
[Collection(ProcessWideState.Name)] // the churn below collects for the whole process
public class AllocationsTests
{
    private static long _sink;

    // Work that allocates nothing and takes a while, so that collections fall inside every round.
    private static void Work(int steps)
    {
        for (var i = 0; i < steps; i++) _sink += i ^ (_sink >> 3);
    }

    /// <summary>
    /// A thread that allocates small arrays, a few bytes for each step of work, and keeps the last
    /// thousands of them: young and old collections follow one another, as beside a busy test.
    /// </summary>
    private sealed class Churn : IDisposable
    {
        private readonly Thread _thread;
        private volatile bool _stop;

        public Churn()
        {
            _thread = new Thread(() =>
            {
                // Enough kept that survivors reach the old generation and its collections run too.
                var kept = new byte[8192][];
                for (var n = 0; !_stop; n++)
                {
                    kept[n % kept.Length] = new byte[4000];
                    Work(2000);
                }
            }) { IsBackground = true };
            _thread.Start();
        }

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void TheQuietestRound_CountsWhatTheFramesAllocate_AndNothingElse_WhileOtherThreadsCollect(int objectsPerFrame)
    {
        const int frames = 100;
        object? last = null;
        long bytes;
        using (new Churn())
        {
            bytes = Allocations.InQuietestRound(() =>
            {
                for (var i = 0; i < objectsPerFrame; i++) last = new object();
                Work(100_000);
            }, framesPerRound: frames);
        }
        GC.KeepAlive(last);
        // An object of no fields takes 24 bytes on a 64-bit runtime.
        Assert.Equal(frames * objectsPerFrame * 24L, bytes);
    }
}
