using System.Numerics;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;

namespace Concentric.Engine.Tweens;

/// <summary>
/// Runs the tweens of one scene. The scene calls <see cref="Update"/> once per frame; every tween's
/// completion fires inside that call.
/// <para>Order within one update: tweens advance in the order they were created (a sequence where it was
/// created; the tweens inside it in timeline order). Each tween takes the real delta when it is set to real
/// time, otherwise the scaled delta; it sets its value, runs its update callback and, when it has reached its
/// end, its completion, before the next tween moves. Tweens created during the update (for example in a
/// completion) first move on the next update; tweens created between updates move on the next one by its full
/// delta. Ended tweens leave the list at the end of the update. An exception from a setter or callback is
/// logged, ends the tween that threw, and the update goes on with the next tween.</para>
/// <para>Main thread only.</para>
/// </summary>
public sealed class Tweener
{
    private static readonly TweenLerp<float> FloatLerp = static (a, b, t) => a + (b - a) * t;
    private static readonly TweenLerp<int> IntLerp =
        static (a, b, t) => (int)Math.Round(a + (b - (double)a) * t, MidpointRounding.AwayFromZero);
    private static readonly TweenLerp<Vector2> Vector2Lerp = static (a, b, t) => a + (b - a) * t;
    private static readonly TweenLerp<Vector3> Vector3Lerp = static (a, b, t) => a + (b - a) * t;
    private static readonly TweenLerp<Vector4> Vector4Lerp = static (a, b, t) => a + (b - a) * t;

    private readonly List<Tween> _tweens = new(64);
    private bool _updating;

    /// <summary>Number of tweens the tweener drives itself (sequences count once).</summary>
    public int Count => _tweens.Count;

    /// <summary>Tweens a float from its current value to <paramref name="end"/> over <paramref name="seconds"/>.</summary>
    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float seconds) =>
        To(getter, setter, end, seconds, FloatLerp);

    /// <summary>Tweens an integer; each step writes the blend rounded to the nearest integer.</summary>
    public ValueTween<int> To(Func<int> getter, Action<int> setter, int end, float seconds) =>
        To(getter, setter, end, seconds, IntLerp);

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float seconds) =>
        To(getter, setter, end, seconds, Vector2Lerp);

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float seconds) =>
        To(getter, setter, end, seconds, Vector3Lerp);

    /// <summary>Tweens a four-part value, such as a colour as (r, g, b, a); each part blends on its own.</summary>
    public ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float seconds) =>
        To(getter, setter, end, seconds, Vector4Lerp);

    /// <summary>Tweens any value with the given blend (for a colour type, its unclamped lerp).</summary>
    public ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T end, float seconds, TweenLerp<T> lerp)
    {
        var tween = new ValueTween<T>(this, getter, setter, end, seconds, lerp);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Where shakes draw their paths; the shared source unless set (tests give a seeded one).</summary>
    public IRandomSource? Random { get; set; }

    /// <summary>
    /// Shakes a position (or any two-part value) around where it stands when the shake begins, and puts it
    /// back there at the end (see <see cref="ShakeTween{T}"/>). <paramref name="vibrato"/> is points per second,
    /// <paramref name="randomness"/> degrees (0..180) of freedom in each turn.
    /// </summary>
    public ShakeTween<Vector2> Shake(Func<Vector2> getter, Action<Vector2> setter, float seconds, float strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        AddShake(getter, setter, static (start, offset) => start + offset, seconds, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes a single value (a rotation in degrees, for example) the same way, along one axis.</summary>
    public ShakeTween<float> Shake(Func<float> getter, Action<float> setter, float seconds, float strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        AddShake(getter, setter, static (start, offset) => start + offset.X, seconds, strength, vibrato, randomness, fadeOut);

    private ShakeTween<T> AddShake<T>(Func<T> getter, Action<T> setter, Func<T, Vector2, T> offset, float seconds,
        float strength, int vibrato, float randomness, bool fadeOut)
    {
        var path = ShakeTween<T>.MakePath(seconds, strength, vibrato, randomness, fadeOut, Random ?? SystemRandomSource.Shared);
        var tween = new ShakeTween<T>(this, getter, setter, offset, seconds, path);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Starts an empty sequence; fill it before the next update.</summary>
    public Sequence Sequence()
    {
        var sequence = new Sequence(this);
        _tweens.Add(sequence);
        return sequence;
    }

    /// <summary>Advances every tween by one frame: scaled seconds for game-time tweens, real seconds for real-time ones.</summary>
    public void Update(float scaledDelta, float realDelta)
    {
        if (_updating) throw new InvalidOperationException("the tweener is already updating");
        _updating = true;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (tween.Parent is not null || !tween.IsActive) continue;
                try
                {
                    tween.Advance(tween.IsRealTime ? realDelta : scaledDelta);
                }
                catch (Exception exception)
                {
                    // One broken setter or callback must not stop the other animations; the tween that threw ends.
                    Log.Exception(exception, "tween");
                    if (tween.IsActive) tween.MarkEnded(false);
                }
            }
        }
        finally
        {
            _updating = false;
            RemoveEnded();
        }
    }

    /// <summary>
    /// Kills every tween aimed at <paramref name="target"/>, also inside sequences, in creation order; with
    /// <paramref name="complete"/> each first jumps to its end and runs its completion. Returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int count = _tweens.Count; // completions may start new tweens; those are left alone
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.Parent is not null || !tween.IsActive) continue;
            if (Equals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
            else if (tween is Sequence sequence)
            {
                killed += sequence.KillNested(target, complete);
            }
        }
        if (!_updating) RemoveEnded();
        return killed;
    }

    /// <summary>Kills every tween without completing it, as when the scene ends.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Kill(false);
        if (!_updating) RemoveEnded();
    }

    // Drops ended tweens and tweens moved into sequences, in place and in order.
    private void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.Parent is not null || !tween.IsActive) continue;
            _tweens[kept++] = tween;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
