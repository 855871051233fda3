namespace Concentric.Desktop.Platform;

/// <summary>
/// When the game collects and gives memory back to the system. Start-up allocates without a collection
/// until its first frame (<see cref="HoldCollectionsThroughStartup"/>). Its memory goes in two collections: at the first
/// drawn frame the decoded images uploaded for it are garbage, and one compacting collection frees
/// them at once instead of at some later one; a few seconds later (<see cref="SettledFrame"/>) the
/// rest of start-up is over as well (the later uploads, the music's start, the menu's opening), and
/// an aggressive collection frees its garbage and also returns the managed heap's free pages, which
/// an ordinary collection keeps committed for allocations to come. The C library's allocator is
/// trimmed after every full collection (the objects that went held native memory: pictures, sounds,
/// buffers) and at the latest every <see cref="TrimFrames"/> frames, since the compiler and the
/// renderer free native memory between collections too.
/// </summary>
public sealed class MemoryRelease
{
    /// <summary>What start-up may allocate before its first collection; it allocates about 16 MiB.</summary>
    public const long StartupAllocation = 64L << 20;

    /// <summary>The frame after which start-up's late work is over: 5 s at 60 frames a second.</summary>
    public const int SettledFrame = 300;

    /// <summary>Frames between two trims at most: 10 s at 60 frames a second.</summary>
    public const int TrimFrames = 600;

    private int _startupCollections;
    private int _fullCollectionsSeen;
    private int _trimmedAtFrame;

    /// <summary>
    /// Start-up's managed objects (some 16 MiB: tables, layouts, the scene) mostly live on, and with the
    /// game's small young budget each of the four or five collections they would cause stops every
    /// thread to copy them: about 10 ms in all before the first frame. Until the first frame no
    /// collection runs, unless start-up allocates more than <see cref="StartupAllocation"/>, which ends
    /// the hold by itself. Called first thing in the program, before its workers start.
    /// </summary>
    public static bool HoldCollectionsThroughStartup()
    {
        try
        {
            return GC.TryStartNoGCRegion(StartupAllocation);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            return false; // a runtime that cannot set that much aside, or a hold already taken
        }
    }

    private static void EndStartupHold()
    {
        if (System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The hold ended by itself in the meantime (start-up allocated more than it was given).
        }
    }

    /// <summary>
    /// Called once a frame, before the frame's update, with the frames drawn so far; makes start-up's
    /// collections when they are due and says whether the allocator should be trimmed now.
    /// </summary>
    public bool AfterFramesDrawn(int framesDrawn)
    {
        if (_startupCollections == 0 && framesDrawn >= 1)
        {
            _startupCollections = 1;
            EndStartupHold();
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        else if (_startupCollections == 1 && framesDrawn >= SettledFrame)
        {
            _startupCollections = 2;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        var full = GC.CollectionCount(GC.MaxGeneration);
        if (full == _fullCollectionsSeen && framesDrawn - _trimmedAtFrame < TrimFrames) return false;
        _fullCollectionsSeen = full;
        _trimmedAtFrame = framesDrawn;
        return true;
    }
}
