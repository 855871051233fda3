namespace Concentric.Desktop.Platform;

/// <summary>
/// When the game gives memory back to the system. Start-up's goes in two collections: at the first
/// drawn frame the decoded images uploaded for it are garbage, and one compacting collection frees
/// them at once instead of at some later one; a few seconds later (<see cref="SettledFrame"/>) the
/// rest of start-up is over as well (the later uploads, the music's start, the menu's opening), and
/// an aggressive collection frees its garbage and also returns the managed heap's free pages, which
/// an ordinary collection keeps committed for allocations to come. The C library's allocator is
/// trimmed after every full collection (the objects that went held native memory: pictures, sounds,
/// buffers) and at the latest every <see cref="TrimFrames"/> frames, since the compiler and the
/// renderer free native memory between collections too.
/// </summary>
internal sealed class MemoryRelease
{
    /// <summary>The frame after which start-up's late work is over: 5 s at 60 frames a second.</summary>
    public const int SettledFrame = 300;

    /// <summary>Frames between two trims at most: 10 s at 60 frames a second.</summary>
    public const int TrimFrames = 600;

    private int _startupCollections;
    private int _fullCollectionsSeen;
    private int _trimmedAtFrame;

    /// <summary>
    /// Called once a frame, before the frame's update, with the frames drawn so far; makes start-up's
    /// collections when they are due and says whether the allocator should be trimmed now.
    /// </summary>
    public bool AfterFramesDrawn(int framesDrawn)
    {
        if (_startupCollections == 0 && framesDrawn >= 1)
        {
            _startupCollections = 1;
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
