using Concentric.Desktop.Platform;

namespace Concentric.Desktop.Tests;

/// <summary>
/// Start-up's memory goes back in two collections: its garbage at the first drawn frame, and once
/// start-up has settled the managed heap's free pages too. The checks read the collector's own
/// figures, so they run beside nothing else.
/// </summary>
[Collection(NativeHeapTests.Name)]
public sealed class StartupMemoryTests
{
    private static long LastFullCollection() => GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;

    /// <summary>Start-up's pictures (16 MiB), held until they are uploaded, then garbage.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void LoadAndUploadPictures()
    {
        var pictures = Enumerable.Range(0, 64).Select(_ => new byte[256 * 1024]).ToList();
        Assert.Equal(64, pictures.Count(p => p.Length > 0));
    }

    [Fact]
    public void StartupGarbage_GoesAtTheFirstFrame_AndTheFreePagesOnceStartupHasSettled()
    {
        var memory = new StartupMemory();
        memory.AfterFramesDrawn(0);
        var beforeFirstFrame = LastFullCollection();

        LoadAndUploadPictures();
        memory.AfterFramesDrawn(1);
        var atFirstFrame = LastFullCollection();
        Assert.True(atFirstFrame > beforeFirstFrame, "no full collection at the first frame");
        Assert.True(GC.GetTotalMemory(false) < 12 << 20, $"{GC.GetTotalMemory(false) >> 20} MiB still held after the first frame's collection");

        // The frames after it allocate as the menu does; the heap keeps its free pages until start-up settles.
        long kept = 0;
        for (var frame = 2; frame < StartupMemory.SettledFrame; frame++)
        {
            for (var i = 0; i < 20; i++) kept += new byte[4096].Length;
            memory.AfterFramesDrawn(frame);
        }
        Assert.Equal(atFirstFrame, LastFullCollection());

        memory.AfterFramesDrawn(StartupMemory.SettledFrame);
        var settled = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        Assert.True(settled.Index > atFirstFrame, "no full collection once start-up settled");
        // An ordinary collection keeps the young generation's pages committed (megabytes on a big cache).
        Assert.True(settled.TotalCommittedBytes - settled.HeapSizeBytes < 1 << 20,
            $"{settled.TotalCommittedBytes >> 10} KiB committed for a heap of {settled.HeapSizeBytes >> 10} KiB after the settled collection");

        // Once each: later frames collect nothing.
        for (var frame = StartupMemory.SettledFrame + 1; frame < StartupMemory.SettledFrame + 60; frame++) memory.AfterFramesDrawn(frame);
        Assert.Equal(settled.Index, LastFullCollection());
        Assert.True(kept > 0);
    }
}
