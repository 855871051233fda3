using System.Runtime.InteropServices;

namespace Concentric.Desktop.Platform;

/// <summary>
/// The C library's allocator, where it can be told how to hold memory. The renderer, the picture
/// decoder and the sound output allocate there. With the GNU C library on Linux: big blocks (decoded
/// pictures, texture storage) get pages of their own, given back to the system when freed, instead of
/// leaving holes in the heap that stay resident (<see cref="MapLargeBlocks"/>); and free pages can be
/// given back at quiet moments (<see cref="Trim"/>). Elsewhere (another C library, another system)
/// there is nothing to call and both do nothing.
/// </summary>
public static unsafe class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD of mallopt

    private static readonly delegate* unmanaged<nuint, int> MallocTrim;
    private static readonly delegate* unmanaged<int, int, int> Mallopt;

    static NativeHeap()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        // Only the GNU C library has both calls with these meanings.
        if (!NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _)) return;
        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)) MallocTrim = (delegate* unmanaged<nuint, int>)trim;
        if (NativeLibrary.TryGetExport(libc, "mallopt", out var opt)) Mallopt = (delegate* unmanaged<int, int, int>)opt;
    }

    /// <summary>Whether this system's allocator can be told anything (the GNU C library).</summary>
    public static bool IsTunable => Mallopt != null && MallocTrim != null;

    /// <summary>
    /// Blocks of <paramref name="bytes"/> or more get mappings of their own from now on, returned whole
    /// when freed. The allocator would otherwise raise this bound to the biggest block freed so far (a
    /// decoded atlas of tens of megabytes), after which every big block lands in the heap and leaves a
    /// resident hole there when freed. Called first thing, before the decoding workers start.
    /// </summary>
    public static bool MapLargeBlocks(int bytes) => Mallopt != null && Mallopt(MmapThreshold, bytes) != 0;

    /// <summary>Gives the allocator's free pages back to the system; returns whether any were given.</summary>
    public static bool Trim() => MallocTrim != null && MallocTrim(0) != 0;
}
