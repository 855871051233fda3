using Concentric.Engine.Timing;

namespace Concentric.Desktop.Tests;

/// <summary>Which rate the window keeps its frames to, and when it does not wait at all.</summary>
public class FramePacingTests
{
    [Theory]
    // fixed frames, frames drawn, hidden, swap interval, expected rate
    [InlineData(false, 5, false, 0, 60)]                          // a virtual display: paced to the target
    [InlineData(false, 5, false, 1, 0)]                           // the swap waits for the display itself
    [InlineData(false, 0, false, 0, 0)]                           // the first frame is drawn at once, after start-up's updates
    [InlineData(false, 0, true, 0, FramePacer.HiddenFrameRate)]   // a window minimised from the start still idles slowly
    [InlineData(false, 5, true, 1, FramePacer.HiddenFrameRate)]
    [InlineData(true, 5, false, 0, 0)]                            // frames stepped by hand (tests)
    public void TheRateFramesAreKeptTo(bool fixedFrames, int framesDrawn, bool hidden, int swapInterval, int expected) =>
        Assert.Equal(expected, DesktopHost.PacedFrameRate(fixedFrames, framesDrawn, hidden, () => swapInterval, 60));
}
