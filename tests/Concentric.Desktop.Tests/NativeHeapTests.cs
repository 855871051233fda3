using System.Runtime.InteropServices;
using Concentric.Desktop.Platform;

namespace Concentric.Desktop.Tests;

/// <summary>
/// Native memory freed by the renderer, the decoder and the sound output leaves the process. The
/// checks read the process's resident size, so they run alone: the window tests beside them upload
/// and free textures of many megabytes.
/// </summary>
[Collection(Name)]
public sealed class NativeHeapTests
{
    public const string Name = "Native heap, alone";

    private static double ResidentMiB() =>
        long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1]) * Environment.SystemPageSize / 1048576.0;

    private static IntPtr Touched(int bytes)
    {
        var block = Marshal.AllocHGlobal(bytes);
        for (var i = 0; i < bytes; i += 4096) Marshal.WriteByte(block, i, 1);
        Marshal.WriteByte(block, bytes - 1, 1);
        return block;
    }

    /// <summary>
    /// Decoded pictures of a few megabytes are freed after upload; their memory must leave the process
    /// then, even after a bigger picture was freed (which on its own makes the allocator keep blocks
    /// below that size in its heap, where they stay resident once freed).
    /// </summary>
    [SkippableFact]
    public void BigBlocksFreed_GiveTheirMemoryBack_AfterABiggerOneWasFreed()
    {
        Skip.IfNot(NativeHeap.IsTunable, "the allocator is not the GNU C library's");
        Assert.True(NativeHeap.MapLargeBlocks(256 * 1024));
        Marshal.FreeHGlobal(Touched(24 << 20));
        var blocks = Enumerable.Range(0, 6).Select(_ => Touched(6 << 20)).ToList();
        // The allocator marks a block with pages of its own in the size word just before it.
        const long pagesOfItsOwn = 2;
        Assert.All(blocks, b => Assert.Equal(pagesOfItsOwn, Marshal.ReadInt64(b, -8) & pagesOfItsOwn));
        var held = ResidentMiB();
        foreach (var b in blocks) Marshal.FreeHGlobal(b);
        // 36 MiB were freed.
        Assert.True(held - ResidentMiB() > 24, $"resident {held:F0} MiB before freeing, {ResidentMiB():F0} after");
    }

    [SkippableFact]
    public void SmallBlocksFreed_StayUntilTrimmed_ThenLeave()
    {
        Skip.IfNot(NativeHeap.IsTunable, "the allocator is not the GNU C library's");
        // 36 MiB in blocks of 2 KiB, the last one kept, so the heap cannot shrink from its end by itself.
        var blocks = Enumerable.Range(0, 18 * 1024).Select(_ => Touched(2048)).ToList();
        foreach (var b in blocks.SkipLast(1)) Marshal.FreeHGlobal(b);
        var before = ResidentMiB();
        Assert.True(NativeHeap.Trim());
        Assert.True(before - ResidentMiB() > 24, $"resident {before:F0} MiB before trimming, {ResidentMiB():F0} after");
        Marshal.FreeHGlobal(blocks[^1]);
    }
}

[CollectionDefinition(NativeHeapTests.Name, DisableParallelization = true)]
public sealed class NativeHeapAlone;
