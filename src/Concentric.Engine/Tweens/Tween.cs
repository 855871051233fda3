namespace Concentric.Engine.Tweens;

/// <summary>
/// One running animation: a value tween or a sequence. Created by a <see cref="Tweener"/>, configured with
/// the fluent settings of <see cref="TweenSettings"/> before its first update, advanced by the tweener once per frame.
/// A tween object is never reused, so a reference kept in a field stays safe to ask and to kill after it ended.
/// </summary>
public abstract class Tween
{
    private enum State { Active, Completed, Killed }

    private State _state;
    private float _elapsed;
    private bool _begun;
    private bool _renderingEnd;

    internal Tween(Tweener owner)
    {
        Owner = owner;
    }

    internal Tweener Owner { get; }

    /// <summary>The sequence this tween was put into, or null for a tween the tweener drives itself.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>Seconds before the first pass begins (counted once, not per loop).</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of passes; −1 plays for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; } = LoopType.Restart;

    public Ease Ease { get; internal set; } = Easing.Default;

    /// <summary>True when the tween advances with real time and ignores the game's time scale and pause.</summary>
    public bool IsRealTime { get; internal set; }

    /// <summary>The object the tween animates, for <see cref="Tweener.Kill(object, bool)"/> and the lifetime check.</summary>
    public object? Target { get; internal set; }

    internal Action? CompleteAction { get; set; }
    internal Action? UpdateAction { get; set; }

    /// <summary>Seconds of one pass, without the delay.</summary>
    public abstract float Duration { get; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => _state == State.Active;

    /// <summary>True while the tween is active and past its delay, that is while it is changing its value.</summary>
    public bool IsPlaying => IsActive && _begun;

    /// <summary>True once the tween has run to its end (also through <c>Kill(complete: true)</c>).</summary>
    public bool IsComplete => _state == State.Completed;

    /// <summary>Seconds of all passes and the delay; infinity for an endless tween.</summary>
    internal float Span => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>True once the first update, a sequence or a kill has started driving the tween.</summary>
    internal bool Started { get; private set; }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end (the end of the last pass;
    /// for an endless tween the end of the current pass) and runs its completion, inside this call.
    /// Without it, the value stays where it is and nothing is called. A dead target stops it silently either way.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && TargetAlive)
        {
            float play = _begun ? _elapsed - Delay : 0f;
            Started = true;
            _begun = true;
            _renderingEnd = true;
            try
            {
                RenderPlayTime(FinalPlayTime(play));
            }
            finally
            {
                _renderingEnd = false;
            }
            UpdateAction?.Invoke();
            Finish(State.Completed);
            CompleteAction?.Invoke();
        }
        else
        {
            Finish(State.Killed);
        }
    }

    internal bool TargetAlive => Target is not ITweenLifetime life || life.IsAlive;

    /// <summary>The tweener's step for a top-level tween: advance by <paramref name="delta"/> seconds.</summary>
    internal void Advance(float delta)
    {
        if (!IsActive) return;
        if (!TargetAlive)
        {
            Finish(State.Killed);
            return;
        }
        Started = true;
        _elapsed += delta;
        if (_elapsed < Delay) return;
        _begun = true;

        float play = _elapsed - Delay;
        float total = Loops < 0 ? float.PositiveInfinity : Duration * Loops;
        bool finished = play >= total;
        RenderPlayTime(finished ? total : play);
        if (!IsActive) return; // a callback inside a sequence killed it
        UpdateAction?.Invoke();
        if (!finished || !IsActive) return;
        Finish(State.Completed);
        CompleteAction?.Invoke();
    }

    /// <summary>
    /// Puts a tween nested in a sequence at <paramref name="localTime"/> seconds from its own start
    /// (delay included, 0..<see cref="Span"/>).
    /// </summary>
    internal void GotoNested(float localTime)
    {
        if (!IsActive || !TargetAlive) return;
        if (!Started && localTime < Delay) return;
        Started = true;
        _begun = true;
        RenderPlayTime(MathF.Max(0f, localTime - Delay));
        UpdateAction?.Invoke();
    }

    /// <summary>Runs the completion of a nested tween that its sequence has carried to its end.</summary>
    internal void CompleteNested()
    {
        if (IsActive && TargetAlive) CompleteAction?.Invoke();
    }

    /// <summary>Puts a nested tween back at its start, for a sequence that restarts.</summary>
    internal abstract void Rewind();

    /// <summary>Shows the state at <paramref name="playTime"/> seconds into the passes (the delay excluded).</summary>
    internal abstract void RenderPlayTime(float playTime);

    /// <summary>Marks the tween (and what it holds) ended without running anything.</summary>
    internal virtual void MarkEnded(bool completed) => _state = completed ? State.Completed : State.Killed;

    private void Finish(State state) => MarkEnded(state == State.Completed);

    // The play time at which a completed tween stands: the end of the last pass, or of the current one when endless.
    private float FinalPlayTime(float play)
    {
        float d = Duration;
        if (Loops >= 0) return d * Loops;
        if (d <= 0f) return 0f;
        float passes = MathF.Floor(MathF.Max(0f, play) / d) + 1f;
        return passes * d;
    }

    /// <summary>Splits a play time into the pass it falls in and the linear progress 0..1 within that pass.</summary>
    internal void SplitPlayTime(float playTime, out int pass, out float progress)
    {
        float d = Duration;
        int lastPass = Loops < 0 ? int.MaxValue : Math.Max(0, Loops - 1);
        if (d <= 0f)
        {
            pass = Loops < 0 ? 0 : lastPass;
            progress = 1f;
            return;
        }
        float whole = MathF.Floor(playTime / d);
        if (whole > lastPass)
        {
            pass = lastPass;
            progress = 1f;
            return;
        }
        pass = (int)whole;
        progress = (playTime - whole * d) / d;
        // A completing kill of an endless tween stops at the end of the pass, not the start of the next one.
        if (_renderingEnd && pass > 0 && progress <= 0f)
        {
            pass--;
            progress = 1f;
        }
    }
}
