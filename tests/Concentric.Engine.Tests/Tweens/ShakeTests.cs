/*
 * Checks shakes, which move a vector or an angle along a random path around its start and bring it
 * back exactly. Seeded tweeners make the paths repeatable, so some tests inspect the path right
 * after creation and others play it frame by frame and watch the written value. The last two cover
 * interruption: completing a shake must restore the resting value, whether it is killed directly
 * or by target inside a sequence.
 */
using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Tweens;

namespace Concentric.Engine.Tests.Tweens;

public class ShakeTests
{
    private static Tweener Seeded(int seed) => new() { Random = new SystemRandomSource(seed) };

    /// <summary>
    /// The columns are seconds, strength, vibrato and randomness.
    /// </summary>
    public static TheoryData<float, float, int, float> Shakes => new()
    {
        // the play screens' board shake, the word pop-up's rotation shake, a long weak one
        { 0.2f, 8f, 40, 90f },
        { 0.4f, 90f, 10, 90f },
        { 1.5f, 3f, 25, 180f },
    };

    [Theory]
    [MemberData(nameof(Shakes))]
    public void APositionShake_StaysWithinItsStrength_MovesEveryFrame_AndEndsExactlyWhereItBegan(float seconds, float strength, int vibrato, float randomness)
    {
        var tweener = Seeded(3);
        var start = new Vector2(100, -40);
        var position = start;
        var shake = tweener.Shake(() => position, p => position = p, seconds, strength, vibrato, randomness).SetEase(Ease.OutQuad);
        // The path holds one point per vibration, at least two, plus one more: 40 * 0.2 gives 8 +
        // 1 = 9 points, and 25 * 1.5 = 37.5 is cut to 37 + 1 = 38.
        Assert.Equal(Math.Max(2, (int)(vibrato * seconds)) + 1, shake.Path.Length);

        var seen = new HashSet<Vector2>();
        var farthest = 0f;
        for (var t = 0f; t < seconds - 1e-4f; t += 1f / 60f)
        {
            tweener.Update(1f / 60f, 1f / 60f);
            farthest = MathF.Max(farthest, Vector2.Distance(position, start));
            Assert.True(Vector2.Distance(position, start) <= strength + 1e-3f, $"{position} is more than {strength} from {start}");
            seen.Add(position);
        }
        // Sixtieths do not add up exactly, so one more frame makes sure the end has been passed
        // before the exact comparison.
        tweener.Update(1f / 60f, 1f / 60f);
        Assert.Equal(start, position);
        Assert.False(shake.IsActive);
        // Without these two lower limits a shake that stood still would pass. For 0.2 s, or 12
        // frames, more than 9.6 different positions are needed, so at least 10.
        Assert.True(farthest > strength * 0.3f, $"the shake hardly moved ({farthest})");
        Assert.True(seen.Count > seconds * 60 * 0.8f);
    }

    [Fact]
    public void TheSamePathComesFromTheSameSeed_AndTheFadeShrinksEachPointTowardTheEnd()
    {
        var a = Seeded(9).Shake(() => Vector2.Zero, _ => { }, 0.5f, 10f, 20, 90f);
        var b = Seeded(9).Shake(() => Vector2.Zero, _ => { }, 0.5f, 10f, 20, 90f);
        Assert.Equal(a.Path.ToArray(), b.Path.ToArray());
        var path = a.Path;
        // With 0.5 s and vibrato 20 there are 11 points, whose distances from the centre fall
        // evenly: 10, 9, 8 and so on to 1, then 0.
        for (var i = 0; i < path.Length - 1; i++)
            Assert.Equal(10f * (path.Length - 1 - i) / (path.Length - 1), path[i].Length(), 3);
        Assert.Equal(Vector2.Zero, path[^1]);

        var flat = Seeded(9).Shake(() => Vector2.Zero, _ => { }, 0.5f, 10f, 20, 90f, fadeOut: false);
        for (var i = 0; i < flat.Path.Length - 1; i++) Assert.Equal(10f, flat.Path[i].Length(), 3);
    }

    [Fact]
    public void EachPointTurnsAboutHalfATurn_WithinTheRandomness()
    {
        var shake = Seeded(4).Shake(() => Vector2.Zero, _ => { }, 1f, 10f, 30, 45f, fadeOut: false);
        var path = shake.Path;
        // The last point is the zero vector, which has no direction and would normalize to NaN, so
        // the loop stops before it.
        for (var i = 1; i < path.Length - 1; i++)
        {
            // Acos gives an angle from 0 to 180 without a side, so a turn of 180 plus or minus 45
            // degrees reads as 135 to 180. The clamp keeps a dot product rounded just past 1 from
            // turning into NaN.
            var turn = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(path[i - 1]), Vector2.Normalize(path[i])), -1f, 1f)) * 180f / MathF.PI;
            Assert.InRange(turn, 180f - 45f - 0.1f, 180f);
        }
    }

    [Fact]
    public void ARotationShake_SwingsBothWays_AndComesBackToItsAngle()
    {
        var tweener = Seeded(12);
        var angle = 15f;
        tweener.Shake(() => angle, a => angle = a, 0.4f, 90f, 10, 90f);
        float min = angle, max = angle;
        // Thirty frames are 0.5 s, longer than the 0.4 s shake, so the angle has come to rest when
        // it is compared exactly.
        for (var i = 0; i < 30; i++)
        {
            tweener.Update(1f / 60f, 1f / 60f);
            min = MathF.Min(min, angle);
            max = MathF.Max(max, angle);
            Assert.InRange(angle, 15f - 90f - 1e-3f, 15f + 90f + 1e-3f);
        }
        Assert.True(min < 15f && max > 15f, $"the rotation went only one way ({min}..{max})");
        Assert.Equal(15f, angle);
    }

    [Fact]
    public void KillingAShakeCompleting_PutsTheValueBack_SoASecondShakeStartsFromRest()
    {
        var tweener = Seeded(5);
        var position = new Vector2(10, 10);
        var first = tweener.Shake(() => position, p => position = p, 0.2f, 8f, 40);
        tweener.Update(0.05f, 0.05f);
        Assert.NotEqual(new Vector2(10, 10), position);

        // A shake returns to the value it started from. If the second one began while the first
        // had the position displaced, it would take that displaced point as rest and leave the
        // object there.
        first.Kill(complete: true);
        Assert.Equal(new Vector2(10, 10), position);
        var second = tweener.Shake(() => position, p => position = p, 0.2f, 8f, 40);
        tweener.Run(0.25f, 1f / 60f);
        Assert.Equal(new Vector2(10, 10), second.StartValue);
        Assert.Equal(new Vector2(10, 10), position);
    }

    [Fact]
    public void AShakeInASequence_AndKilledByItsTarget()
    {
        var tweener = Seeded(1);
        var target = new Box();
        var angle = 0f;
        var done = false;
        tweener.Sequence()
            .Append(tweener.Shake(() => angle, a => angle = a, 0.4f, 90f).SetTarget(target))
            .AppendCallback(() => done = true);
        tweener.Run(0.2f, 0.05f);
        Assert.NotEqual(0f, angle);
        // Killing by target completes the nested shake alone, which puts the angle back at once.
        // The sequence plays on, so its callback still comes at 0.4 s.
        Assert.Equal(1, tweener.Kill(target, complete: true));
        Assert.Equal(0f, angle);
        tweener.Run(0.5f, 0.05f);
        Assert.True(done);
    }
}
