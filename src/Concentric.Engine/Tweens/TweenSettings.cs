namespace Concentric.Engine.Tweens;

/// <summary>
/// The fluent settings of a tween, to be chained right after it is created:
/// <c>tweener.To(() => alpha, a => alpha = a, 1f, 0.3f).SetDelay(0.1f).OnComplete(done)</c>.
/// Each returns the tween itself, keeping its type.
/// </summary>
public static class TweenSettings
{
    /// <summary>Sets the easing curve (OutQuad unless set).</summary>
    public static TTween SetEase<TTween>(this TTween tween, Ease ease) where TTween : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first pass.</summary>
    public static TTween SetDelay<TTween>(this TTween tween, float seconds) where TTween : Tween
    {
        EnsureFresh(tween);
        tween.Delay = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> passes (−1: for ever) of the given kind.</summary>
    public static TTween SetLoops<TTween>(this TTween tween, int count, LoopType type = LoopType.Restart)
        where TTween : Tween
    {
        EnsureFresh(tween);
        tween.Loops = count < 0 ? -1 : Math.Max(1, count);
        tween.LoopType = type;
        return tween;
    }

    /// <summary>With <paramref name="realTime"/> the tween runs on real time, also while the game is paused.</summary>
    public static TTween SetUpdate<TTween>(this TTween tween, bool realTime) where TTween : Tween
    {
        tween.IsRealTime = realTime;
        return tween;
    }

    /// <summary>
    /// Ties the tween to <paramref name="target"/> for <see cref="Tweener.Kill(object, bool)"/>; a target that
    /// is an <see cref="ITweenLifetime"/> and no longer alive kills the tween at once, silently.
    /// </summary>
    public static TTween SetTarget<TTween>(this TTween tween, object target) where TTween : Tween
    {
        ArgumentNullException.ThrowIfNull(target);
        tween.Target = target;
        if (!tween.TargetAlive) tween.Kill(false);
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> once when the tween reaches its end (not when killed without completing).</summary>
    public static TTween OnComplete<TTween>(this TTween tween, Action action) where TTween : Tween
    {
        tween.CompleteAction = action;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> after every change of the value.</summary>
    public static TTween OnUpdate<TTween>(this TTween tween, Action action) where TTween : Tween
    {
        tween.UpdateAction = action;
        return tween;
    }

    // Timing settings change the tween's length, which a sequence has already laid out.
    private static void EnsureFresh(Tween tween)
    {
        if (tween.Parent is not null || tween.Started)
            throw new InvalidOperationException("set a tween's delay and loops before it starts and before it joins a sequence");
    }
}
