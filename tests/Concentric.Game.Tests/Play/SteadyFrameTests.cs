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
        // Rounds of two seconds: each holds two ticks of the play-time clock and of the ad count-down.
        Assert.Equal(0, Allocations.InQuietestRound(() => play.Host.Step(), framesPerRound: 120));
    }
}
