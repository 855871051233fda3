using System.Runtime;
using Concentric.Desktop.Platform;

namespace Concentric.Desktop.Tests;

/// <summary>
/// Start-up's memory goes back in two collections: its garbage at the first drawn frame, and once
/// start-up has settled the managed heap's free pages too; the native allocator is trimmed after
/// each full collection and every few seconds between. The checks read the collector's own figures,
/// so they run beside nothing else.
/// </summary>
[Collection(Name)]
public sealed class MemoryReleaseTests
{
    public const string Name = "Memory release, alone";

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
        var memory = new MemoryRelease();
        memory.AfterFramesDrawn(0);
        // What the process holds anyway (other tests' windows and games, when they ran first).
        var held = GC.GetTotalMemory(forceFullCollection: true);
        var beforeFirstFrame = LastFullCollection();

        LoadAndUploadPictures();
        memory.AfterFramesDrawn(1);
        var atFirstFrame = LastFullCollection();
        Assert.True(atFirstFrame > beforeFirstFrame, "no full collection at the first frame");
        var left = GC.GetTotalMemory(false) - held;
        Assert.True(left < 4 << 20, $"{left >> 20} of the pictures' 16 MiB still held after the first frame's collection");

        // The frames after it allocate as the menu does; the heap keeps its free pages until start-up settles.
        for (var frame = 2; frame < MemoryRelease.SettledFrame; frame++)
        {
            for (var i = 0; i < 20; i++) GC.KeepAlive(new byte[1024]);
            memory.AfterFramesDrawn(frame);
        }
        Assert.Equal(atFirstFrame, LastFullCollection());

        memory.AfterFramesDrawn(MemoryRelease.SettledFrame);
        var settled = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        Assert.True(settled.Index > atFirstFrame, "no full collection once start-up settled");
        // An ordinary collection keeps the young generation's pages committed (megabytes on a big cache).
        Assert.True(settled.TotalCommittedBytes - settled.HeapSizeBytes < 1 << 20,
            $"{settled.TotalCommittedBytes >> 10} KiB committed for a heap of {settled.HeapSizeBytes >> 10} KiB after the settled collection");

        // Once each: later frames collect nothing.
        for (var frame = MemoryRelease.SettledFrame + 1; frame < MemoryRelease.SettledFrame + 60; frame++) memory.AfterFramesDrawn(frame);
        Assert.Equal(settled.Index, LastFullCollection());
    }

    /// <summary>
    /// Native memory is freed between collections as well (the compiler's, the renderer's), so the
    /// allocator is trimmed after each full collection and at the latest every so many frames.
    /// </summary>
    [Fact]
    public void TheAllocatorIsTrimmed_AfterEachFullCollection_AndEveryFewSecondsBetween()
    {
        var memory = new MemoryRelease();
        // The first frame's collection, then nothing until the trim falls due.
        Assert.True(memory.AfterFramesDrawn(1));
        var trims = new List<int>();
        for (var frame = 2; frame < MemoryRelease.SettledFrame; frame++)
            if (memory.AfterFramesDrawn(frame)) trims.Add(frame);
        Assert.Empty(trims);
        // The settled collection is full: a trim follows it at once, and the next a whole interval later.
        Assert.True(memory.AfterFramesDrawn(MemoryRelease.SettledFrame));
        for (var frame = MemoryRelease.SettledFrame + 1; frame <= MemoryRelease.SettledFrame + 2 * MemoryRelease.TrimFrames; frame++)
            if (memory.AfterFramesDrawn(frame)) trims.Add(frame);
        Assert.Equal(new[] { MemoryRelease.SettledFrame + MemoryRelease.TrimFrames, MemoryRelease.SettledFrame + 2 * MemoryRelease.TrimFrames }, trims);
        // A full collection of the game's own (a screen's objects going) is followed by a trim at the next frame.
        var frameAfter = MemoryRelease.SettledFrame + 2 * MemoryRelease.TrimFrames + 1;
        GC.Collect();
        Assert.True(memory.AfterFramesDrawn(frameAfter));
        Assert.False(memory.AfterFramesDrawn(frameAfter + 1));
        // A window that is not drawn (minimised) counts no frames: its updates trim nothing, however many.
        Assert.DoesNotContain(true, Enumerable.Range(0, 2 * MemoryRelease.TrimFrames).Select(_ => memory.AfterFramesDrawn(frameAfter + 1)));
    }

    /// <summary>
    /// Start-up allocates without a collection until its first frame, where the hold ends before the
    /// first frame's collection; start-up allocating more than it was given ends the hold by itself.
    /// </summary>
    [Theory]
    [InlineData(48, false)]
    [InlineData(96, true)]
    public void StartupAllocatesWithoutCollections_UntilItsFirstFrame(int allocatedMiB, bool beyondTheHold)
    {
        var before = GCSettings.LatencyMode;
        var memory = new MemoryRelease();
        try
        {
            Assert.True(MemoryRelease.HoldCollectionsThroughStartup());
            var young = GC.CollectionCount(0);
            Allocate(allocatedMiB);
            Assert.Equal(beyondTheHold, GC.CollectionCount(0) > young);
            Assert.Equal(beyondTheHold, GCSettings.LatencyMode != GCLatencyMode.NoGCRegion);
            var full = LastFullCollection();
            memory.AfterFramesDrawn(1);
            Assert.Equal(before, GCSettings.LatencyMode);
            Assert.True(LastFullCollection() > full, "no full collection at the first frame");
        }
        finally
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }

    /// <summary>Objects of 1 KiB that stay alive until the next collection, as start-up's mostly do.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Allocate(int mebibytes)
    {
        var kept = new List<byte[]>();
        for (var i = 0; i < mebibytes * 1024; i++) kept.Add(new byte[1000]);
        Assert.Equal(mebibytes * 1024, kept.Count);
    }
}

[CollectionDefinition(MemoryReleaseTests.Name, DisableParallelization = true)]
public sealed class MemoryReleaseAlone;
