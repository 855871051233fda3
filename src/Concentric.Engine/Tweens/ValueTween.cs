namespace Concentric.Engine.Tweens;

/// <summary>
/// Blends between two values of <typeparamref name="T"/>; called with the eased progress, which Back and
/// Elastic curves carry outside 0..1 (and incremental loops beyond 1), so it must not clamp.
/// </summary>
public delegate T TweenLerp<T>(T from, T to, float t);

/// <summary>
/// A tween of one value reached through a getter and a setter. The start value is read from the getter when
/// the first pass begins (after the delay), so a value set just before the tween starts is honoured.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenLerp<T> _lerp;
    private readonly float _duration;
    private T _start = default!;
    private bool _hasStart;

    internal ValueTween(Tweener owner, Func<T> getter, Action<T> setter, T end, float seconds, TweenLerp<T> lerp)
        : base(owner)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        End = end;
        _duration = MathF.Max(0f, seconds);
    }

    /// <summary>The value the tween moves to.</summary>
    public T End { get; }

    public override float Duration => _duration;

    internal override void RenderPlayTime(float playTime)
    {
        if (!_hasStart)
        {
            _start = _getter();
            _hasStart = true;
        }
        SplitPlayTime(playTime, out int pass, out float progress);
        float t = LoopType switch
        {
            LoopType.Yoyo when (pass & 1) == 1 => Easing.Evaluate(Ease, 1f - progress),
            LoopType.Incremental => pass + Easing.Evaluate(Ease, progress),
            _ => Easing.Evaluate(Ease, progress),
        };
        _setter(_lerp(_start, End, t));
    }

    internal override void Rewind()
    {
        if (_hasStart && IsActive && TargetAlive) _setter(_start);
    }
}
