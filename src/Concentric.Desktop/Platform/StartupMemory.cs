namespace Concentric.Desktop.Platform;

/// <summary>
/// Gives start-up's memory back in two collections, each followed by the native heap's trim (the
/// host trims after every full collection). At the first drawn frame the decoded images uploaded
/// for it are garbage: one compacting collection frees them at once instead of at some later one.
/// A few seconds later (<see cref="SettledFrame"/>) the rest of start-up is over as well (the later
/// uploads, the music's start, the menu's opening): an aggressive collection then frees its garbage
/// and also returns the managed heap's free pages to the system, which an ordinary collection keeps
/// committed for allocations to come.
/// </summary>
internal sealed class StartupMemory
{
    /// <summary>The frame after which start-up's late work is over: 5 s at 60 frames a second.</summary>
    public const int SettledFrame = 300;

    private int _collectionsMade;

    /// <summary>Called once a frame, before the frame's update, with the frames drawn so far.</summary>
    public void AfterFramesDrawn(int framesDrawn)
    {
        if (_collectionsMade == 0 && framesDrawn >= 1)
        {
            _collectionsMade = 1;
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        else if (_collectionsMade == 1 && framesDrawn >= SettledFrame)
        {
            _collectionsMade = 2;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }
}
