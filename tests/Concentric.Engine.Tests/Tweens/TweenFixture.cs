using Concentric.Engine.Tweens;

namespace Concentric.Engine.Tests.Tweens;

/// <summary>An animated object with one value, a count of setter calls and a lifetime switch.</summary>
internal sealed class Box : ITweenLifetime
{
    public float Value;
    public int Sets;
    public bool IsAlive { get; set; } = true;

    public ValueTween<float> Tween(Tweener tweener, float end, float seconds) =>
        tweener.To(() => Value, v => { Value = v; Sets++; }, end, seconds).SetTarget(this);
}

internal static class TweenClock
{
    /// <summary>Steps the tweener in frames of <paramref name="frame"/> seconds of game time (real time the same).</summary>
    public static void Run(this Tweener tweener, float seconds, float frame = 0.125f)
    {
        for (float t = 0f; t < seconds - 1e-6f; t += frame) tweener.Update(frame, frame);
    }
}
