using System.Numerics;
using Concentric.Engine.Platform;

namespace Concentric.Engine.Tweens;

/// <summary>
/// A shake of a value around where it stood when the shake began: the value travels a path of random
/// points and ends exactly where it started. The path is drawn when the shake is made:
/// <c>vibrato × seconds</c> points (at least 2), each at most <c>strength</c> from the start (with the fade,
/// point i of n at strength × (n − i) ÷ n), each turned about half a turn from the one before, give or take
/// <c>randomness</c> degrees. The ease runs over the whole path (OutQuad unless set).
/// <para>A shake adds its offsets to its start value, so two shakes that overlap on one value leave it off
/// its rest; kill the running one with <c>Kill(complete: true)</c> (which puts the value back) before
/// starting another.</para>
/// </summary>
public sealed class ShakeTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, Vector2, T> _offset;
    private readonly float _duration;
    private readonly Vector2[] _points;
    private T _start = default!;
    private bool _hasStart;

    internal ShakeTween(Tweener owner, Func<T> getter, Action<T> setter, Func<T, Vector2, T> offset, float seconds,
        Vector2[] points) : base(owner)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _offset = offset;
        _duration = MathF.Max(0f, seconds);
        _points = points;
    }

    public override float Duration => _duration;

    /// <summary>The offsets the shake passes through from its start, in order; the last is zero (back at rest).</summary>
    public ReadOnlySpan<Vector2> Path => _points;

    /// <summary>The value where the shake began (read when its first pass begins).</summary>
    public T StartValue => _start;

    internal override void RenderPlayTime(float playTime)
    {
        if (!_hasStart)
        {
            _start = _getter();
            _hasStart = true;
        }
        SplitPlayTime(playTime, out int pass, out float progress);
        float t = LoopType == LoopType.Yoyo && (pass & 1) == 1 ? 1f - progress : progress;
        _setter(_offset(_start, OffsetAt(Easing.Evaluate(Ease, t))));
    }

    internal override void Rewind()
    {
        if (_hasStart && IsActive && TargetAlive) _setter(_start);
    }

    // The path runs from the start (offset zero) through every point; t is 0..1 along it.
    private Vector2 OffsetAt(float t)
    {
        if (t <= 0f) return Vector2.Zero;
        if (t >= 1f) return _points[^1];
        float along = t * _points.Length;
        int segment = Math.Min((int)along, _points.Length - 1);
        var from = segment == 0 ? Vector2.Zero : _points[segment - 1];
        return Vector2.Lerp(from, _points[segment], along - segment);
    }

    /// <summary>Draws the points of a shake path (see the class); the last point is always zero.</summary>
    internal static Vector2[] MakePath(float seconds, float strength, int vibrato, float randomness, bool fadeOut, IRandomSource random)
    {
        int count = Math.Max(2, (int)(Math.Max(0, vibrato) * MathF.Max(0f, seconds)));
        randomness = Math.Clamp(randomness, 0f, 180f);
        var points = new Vector2[count + 1];
        float angle = random.Range(0f, 360f);
        for (int i = 0; i < count; i++)
        {
            if (i > 0) angle += 180f + random.Range(-randomness, randomness);
            float s = fadeOut ? strength * (count - i) / count : strength;
            float radians = angle * MathF.PI / 180f;
            points[i] = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * s;
        }
        points[count] = Vector2.Zero;
        return points;
    }
}
