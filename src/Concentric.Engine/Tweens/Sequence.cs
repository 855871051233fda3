namespace Concentric.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Build it before its first update: tweens are
/// placed with <see cref="Append"/>, <see cref="Join"/> and <see cref="Insert"/>, pauses with
/// <see cref="AppendInterval"/>, calls with <see cref="AppendCallback"/>. Tweens put into a sequence leave the
/// tweener's own list; the sequence drives them, including their own delays and finite loops.
/// Entries starting at the same time run in the order they were added.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Entry
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Done;      // reached its end (forward) in the current pass
        public bool AtStart;   // put back at its start (backward) in the current pass
    }

    private readonly List<Entry> _entries = new();
    private float _length;
    private float _lastStart;
    private bool _running;
    private int _pass;
    private float _position;

    /// <summary>A sequence's own timeline runs linearly unless given an ease; the tweens in it keep theirs.</summary>
    internal Sequence(Tweener owner) : base(owner)
    {
        Ease = Ease.Linear;
    }

    /// <summary>Seconds of one pass of the timeline.</summary>
    public override float Duration => _length;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(_length, tween);

    /// <summary>Adds <paramref name="tween"/> at the start time of the tween added last (at 0 when none).</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (tween == this || tween.Parent is not null || tween.Started || !tween.IsActive)
            throw new ArgumentException("only a fresh tween that is in no other sequence can be added", nameof(tween));
        if (tween.Owner != Owner)
            throw new ArgumentException("the tween belongs to another tweener", nameof(tween));
        if (tween.Loops < 0)
            throw new ArgumentException("an endless tween cannot be part of a sequence", nameof(tween));
        atTime = MathF.Max(0f, atTime);
        tween.Parent = this;
        Add(new Entry { Start = atTime, Tween = tween });
        _lastStart = atTime;
        _length = MathF.Max(_length, atTime + tween.Span);
        return this;
    }

    /// <summary>Lengthens the timeline by <paramref name="seconds"/>.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        _length += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_length, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atTime"/>.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        atTime = MathF.Max(0f, atTime);
        Add(new Entry { Start = atTime, Callback = callback });
        _length = MathF.Max(_length, atTime);
        return this;
    }

    private void EnsureEditable()
    {
        if (Started || !IsActive) throw new InvalidOperationException("a sequence cannot change once it has started");
    }

    // Keeps the entries ordered by start time, stable for equal times.
    private void Add(Entry entry)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start) i--;
        _entries.Insert(i, entry);
    }

    internal override void RenderPlayTime(float playTime)
    {
        SplitPlayTime(playTime, out int pass, out float progress);
        float local = Math.Clamp(Easing.Evaluate(Ease, progress), 0f, 1f) * _length;
        if (!_running || pass < _pass)
        {
            if (_running) RewindEntries();
            _running = true;
            BeginPass(0);
        }
        while (_pass < pass)
        {
            MoveTo(Forward(_pass) ? _length : 0f);
            if (!IsActive) return;
            BeginPass(_pass + 1);
        }
        MoveTo(Forward(_pass) ? local : _length - local);
    }

    private bool Forward(int pass) => LoopType != LoopType.Yoyo || (pass & 1) == 0;

    private void BeginPass(int pass)
    {
        if (pass > 0 && LoopType != LoopType.Yoyo) RewindEntries();
        _pass = pass;
        _position = Forward(pass) ? 0f : _length;
        foreach (var e in _entries)
        {
            e.Done = false;
            e.AtStart = false;
        }
    }

    // Moves the timeline from the current position to `time`, driving every entry it passes in the direction of travel.
    private void MoveTo(float time)
    {
        if (time >= _position)
        {
            for (int i = 0; i < _entries.Count && IsActive; i++)
            {
                var e = _entries[i];
                if (time < e.Start || e.Done) continue;
                if (e.Callback is not null)
                {
                    e.Done = true;
                    e.Callback();
                    continue;
                }
                var tween = e.Tween!;
                float local = MathF.Min(time - e.Start, tween.Span);
                tween.GotoNested(local);
                e.AtStart = false;
                if (local >= tween.Span)
                {
                    e.Done = true;
                    tween.CompleteNested();
                }
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0 && IsActive; i--)
            {
                var e = _entries[i];
                if (e.Callback is not null)
                {
                    if (time <= e.Start && !e.Done)
                    {
                        e.Done = true;
                        e.Callback();
                    }
                    continue;
                }
                var tween = e.Tween!;
                if (e.AtStart || time >= e.Start + tween.Span) continue;
                float local = MathF.Max(time - e.Start, 0f);
                tween.GotoNested(local);
                e.Done = false;
                if (local <= 0f) e.AtStart = true;
            }
        }
        _position = time;
    }

    internal override void Rewind()
    {
        RewindEntries();
        _running = false;
    }

    // Puts the nested tweens back at their starts, the latest first so that the earliest start wins on a shared value.
    private void RewindEntries()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
            _entries[i].Tween?.Rewind();
    }

    internal override void MarkEnded(bool completed)
    {
        base.MarkEnded(completed);
        foreach (var e in _entries)
            e.Tween?.MarkEnded(completed);
    }

    /// <summary>Kills the nested tweens aimed at <paramref name="target"/>; returns how many.</summary>
    internal int KillNested(object target, bool complete)
    {
        int count = 0;
        foreach (var e in _entries)
        {
            if (e.Tween is not { IsActive: true } tween) continue;
            if (Equals(tween.Target, target))
            {
                tween.Kill(complete);
                count++;
            }
            else if (tween is Sequence inner)
            {
                count += inner.KillNested(target, complete);
            }
        }
        return count;
    }
}
