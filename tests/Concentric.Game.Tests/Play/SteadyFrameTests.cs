using Concentric.Game.Core;

namespace Concentric.Game.Tests.Play;

public class SteadyFrameTests
{
    [Theory]
    [InlineData(GameMode.Classic)]
    [InlineData(GameMode.OneRing)]
    public void SecondsOfAPlayScreenWhereNothingHappens_AllocateNothing(GameMode mode)
    {
        var play = new PlayFixture(mode, 3);
        // Warm: the opening, the first deal and every once-a-second tick (play time, the ad count-down) have run.
        play.Host.Run(3f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        play.Host.Run(5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
