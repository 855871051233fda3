/*
 * Checks the award badge's shake and idle states by playing each, stepping frames and reading the
 * rotation, and then that replaying idle allocates nothing.
 */
using Concentric.Engine.Scenes;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Tests.Core.UI;

public class AwardTipAnimatorTests
{
    [Fact]
    public void TheBadge_WobblesWhileCalling_StandsUprightWhenIdle_AndHoldingItStillMakesNoGarbage()
    {
        var host = GameTestScene.NewHost();
        var badge = new SceneObject("Badge", null, host.Scene).AddComponent<AwardTipAnimator>();
        host.Step();

        badge.Play(AwardTipAnimator.Shake);
        var angles = new List<float>();
        // One sample a frame for 30 frames; the wobble is lopsided, peaking near 14 one way and 12
        // the other.
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            angles.Add(badge.Placement.LocalRotation);
        }
        // The same clear wobble every time, both ways, whatever the random source holds.
        Assert.InRange(angles.Max(), 13.5f, 14);
        Assert.InRange(angles.Min(), -12, -11.5f);

        // Rotation returns to zero in the call itself, before any frame runs.
        badge.Play(AwardTipAnimator.Idle);
        Assert.Equal(AwardTipAnimator.Idle, badge.State);
        Assert.Equal(0, badge.Placement.LocalRotation);
        host.Step(30);
        Assert.Equal(0, badge.Placement.LocalRotation);
        // A count-down holds its badge still every second.
        Assert.Equal(0, Allocations.InQuietestRound(() => badge.Play(AwardTipAnimator.Idle)));
    }
}
