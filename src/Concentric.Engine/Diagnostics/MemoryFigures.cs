namespace Concentric.Engine.Diagnostics;

/// <summary>Memory figures of the running process and its managed heap, in bytes (the development overlays show them).</summary>
public interface IMemoryFigures
{
    /// <summary>Memory the process holds in physical memory now (its working set).</summary>
    long TotalAllocated { get; }

    /// <summary>Memory the process has committed for itself, in use or not.</summary>
    long TotalReserved { get; }

    /// <summary>The committed memory not held in physical memory: <see cref="TotalReserved"/> − <see cref="TotalAllocated"/>, never below 0.</summary>
    long TotalUnusedReserved { get; }

    /// <summary>Bytes the managed heap holds in objects, read without forcing a collection.</summary>
    long HeapUsed { get; }

    /// <summary>Bytes the managed heap has committed, free space included (never less than <see cref="HeapUsed"/>).</summary>
    long HeapSize { get; }

    /// <summary>Collections of the youngest generation so far.</summary>
    int YoungCollections { get; }
}

/// <summary>The figures of this process, read from the runtime each time they are asked for.</summary>
public sealed class RuntimeMemoryFigures : IMemoryFigures
{
    public static RuntimeMemoryFigures Shared { get; } = new();

    private readonly System.Diagnostics.Process _process = System.Diagnostics.Process.GetCurrentProcess();

    public long TotalAllocated => Environment.WorkingSet;

    public long TotalReserved
    {
        get
        {
            lock (_process)
            {
                _process.Refresh();
                return _process.PrivateMemorySize64;
            }
        }
    }

    public long TotalUnusedReserved => Math.Max(0, TotalReserved - TotalAllocated);

    public long HeapUsed => GC.GetTotalMemory(false);

    // The runtime measures its committed heap at each collection; before the first one it reads 0.
    public long HeapSize => Math.Max(GC.GetGCMemoryInfo().TotalCommittedBytes, HeapUsed);

    public int YoungCollections => GC.CollectionCount(0);
}
