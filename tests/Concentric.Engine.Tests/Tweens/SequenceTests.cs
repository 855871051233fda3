/*
 * Checks how a sequence lays tweens, intervals and callbacks on one timeline and plays them,
 * through loops, nesting, kills and dead targets. Tests build a sequence from Box tweens, advance
 * the shared tweener with Step, and compare box values with a log of callbacks stamped with the
 * time kept in _now. A sequence has to be built before its first update, so each timeline is
 * complete before time moves.
 */
using Concentric.Engine.Tweens;

namespace Concentric.Engine.Tests.Tweens;

public class SequenceTests
{
    private readonly Tweener _tweener = new();
    private readonly List<string> _log = new();
    private float _now;

    /// <summary>
    /// The clock moves before the tweener does, so a callback logs the time at the end of its
    /// frame. Frames of 0.125 s add up exactly in binary, which lets the tests expect exact times;
    /// the 1e-6 keeps rounding from adding a frame with other sizes.
    /// </summary>
    private void Step(float seconds, float frame = 0.125f)
    {
        for (float t = 0f; t < seconds - 1e-6f; t += frame)
        {
            _now += frame;
            _tweener.Update(frame, frame);
        }
    }

    /// <summary>
    /// The time is formatted when the returned action runs, not when the sequence is built.
    /// </summary>
    private Action Note(string what) => () => _log.Add($"{_now:0.###} {what}");

    [Fact]
    public void Timeline_PlacesAppendJoinInsertIntervalAndCallback()
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        // On the timeline a runs from 0 to 0.5, b joins at a's start and its delay moves it to
        // 0.25 to 0.5, the interval ends at 0.75 where the callback sits, and c runs from 0.25 to
        // 0.75. At 0.75 c is logged before the callback although it was added after it.
        var seq = _tweener.Sequence()
            .Append(a.Tween(_tweener, 1f, 0.5f).OnComplete(Note("a")))
            .Join(b.Tween(_tweener, 1f, 0.25f).SetDelay(0.25f).OnComplete(Note("b")))
            .AppendInterval(0.25f)
            .AppendCallback(Note("callback"))
            .Insert(0.25f, c.Tween(_tweener, 1f, 0.5f).OnComplete(Note("c")));
        seq.OnComplete(Note("sequence"));

        Assert.Equal(0.75f, seq.Duration);
        Step(0.125f);
        Assert.Equal(0, b.Sets);
        Assert.Equal(0, c.Sets);
        Step(1f);

        Assert.Equal(new[] { "0.5 a", "0.5 b", "0.75 c", "0.75 callback", "0.75 sequence" }, _log);
        Assert.Equal(0, _tweener.Count);
    }

    [Fact]
    public void AppendedTweensOnOneValue_RunOneAfterTheOther()
    {
        // The second tween must read its start when its turn comes: it then goes from 2 to 1. Read
        // at build time, the start would be 0 and the value at 0.375 s would be 0.5 instead of
        // 1.5.
        var box = new Box();
        _tweener.Sequence()
            .Append(box.Tween(_tweener, 2f, 0.25f).SetEase(Ease.Linear))
            .Append(box.Tween(_tweener, 1f, 0.25f).SetEase(Ease.Linear));

        Step(0.125f);
        Assert.Equal(1f, box.Value, 3);
        Step(0.25f);
        Assert.Equal(1.5f, box.Value, 3); // half-way back from 2 to 1
        Step(0.125f);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void OneLongFrame_CarriesEveryEntryThroughInOrder()
    {
        var box = new Box();
        _tweener.Sequence()
            .Append(box.Tween(_tweener, 2f, 0.25f).OnComplete(() => _log.Add($"up {box.Value}")))
            .AppendCallback(() => _log.Add("between"))
            .Append(box.Tween(_tweener, 1f, 0.25f).OnComplete(() => _log.Add($"down {box.Value}")))
            .OnComplete(() => _log.Add("done"));

        // One update of 5 s covers the whole 0.5 s timeline. The logged values prove that each
        // tween lands on its own end before the next entry runs, so no step is skipped or merged.
        _tweener.Update(5f, 5f);

        Assert.Equal(new[] { "up 2", "between", "down 1", "done" }, _log);
    }

    /// <summary>
    /// One pass lasts 1 s: the tween to 0.5, the interval, then the callback at 1. With Yoyo at
    /// 1.25 s the timeline has turned back to 0.75, so the value still rests at 10, and the
    /// callback has run a second time at the turn. At 1.75 s it is back at 0.25, half-way through
    /// the tween.
    /// </summary>
    [Theory]
    // loop kind, seconds run, expected value, callbacks seen
    [InlineData(LoopType.Restart, 1.25, 5f, 1)]
    [InlineData(LoopType.Restart, 2.0, 10f, 2)]
    [InlineData(LoopType.Yoyo, 1.25, 10f, 2)]
    [InlineData(LoopType.Yoyo, 1.75, 5f, 2)]
    [InlineData(LoopType.Yoyo, 2.0, 0f, 2)]
    public void Loops_ReplayTheTimeline(LoopType type, double seconds, float expected, int callbacks)
    {
        var box = new Box();
        int calls = 0;
        var seq = _tweener.Sequence()
            .Append(box.Tween(_tweener, 10f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls++)
            .SetLoops(2, type);

        Step((float)seconds);

        Assert.Equal(expected, box.Value, 3);
        Assert.Equal(callbacks, calls);
        Assert.Equal(seconds >= 2.0, !seq.IsActive);
    }

    /// <summary>
    /// The looped tween takes 2 * 0.25 s and the inner sequence 0.25 s, which makes 0.75 s. The
    /// inner sequence's last callback comes before the outer completion in the same frame.
    /// </summary>
    [Fact]
    public void NestedLoopsAndSequences_TakeTheirWholeLengthOnTheTimeline()
    {
        var box = new Box();
        var other = new Box();
        var inner = _tweener.Sequence()
            .Append(other.Tween(_tweener, 4f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(Note("inner"));
        var seq = _tweener.Sequence()
            .Append(box.Tween(_tweener, 2f, 0.25f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo))
            .Append(inner)
            .OnComplete(Note("outer"));

        Assert.Equal(0.75f, seq.Duration);
        Step(0.375f);
        Assert.Equal(1f, box.Value, 3); // half-way back on its second pass
        Assert.Equal(0, other.Sets);
        Step(0.25f);
        Assert.Equal(0f, box.Value);
        Assert.Equal(2f, other.Value, 3);
        Step(0.125f);
        Assert.Equal(new[] { "0.75 inner", "0.75 outer" }, _log);
    }

    [Fact]
    public void RestartLoop_StartsTheNestedTweenFromItsFirstStartAgain()
    {
        // A start other than 0 shows that the first start is kept: 0.25 s into the second pass
        // gives 4 + 4 * 0.25 = 5. Reading the start again would find the 8 left by the first pass
        // and stay there.
        var box = new Box { Value = 4f };
        _tweener.Sequence().Append(box.Tween(_tweener, 8f, 1f).SetEase(Ease.Linear)).SetLoops(-1);

        Step(0.5f);
        Assert.Equal(6f, box.Value, 3);
        Step(0.75f);
        Assert.Equal(5f, box.Value, 3);
    }

    [Fact]
    public void KillCompleting_RunsTheRestOfTheTimelineInTheCall()
    {
        var a = new Box();
        var b = new Box();
        var seq = _tweener.Sequence()
            .Append(a.Tween(_tweener, 1f, 0.5f).OnComplete(Note("a")))
            .AppendCallback(Note("callback"))
            .Append(b.Tween(_tweener, 1f, 0.5f).OnComplete(Note("b")))
            .OnComplete(Note("sequence"));
        Step(0.25f);

        // Everything left runs inside this call, including b, which had not begun. All four
        // entries therefore carry the time 0.25, and the later Step must add none.
        seq.Kill(complete: true);

        Assert.Equal(new[] { "0.25 a", "0.25 callback", "0.25 b", "0.25 sequence" }, _log);
        Assert.Equal(1f, b.Value);
        Step(1f);
        Assert.Equal(4, _log.Count);
    }

    [Fact]
    public void KillWithoutCompleting_StopsEveryNestedTween()
    {
        var a = new Box();
        var inner = a.Tween(_tweener, 1f, 1f);
        var seq = _tweener.Sequence().Append(inner).AppendCallback(Note("callback"));
        Step(0.25f);

        seq.Kill();
        int sets = a.Sets;
        Step(1f);

        Assert.Equal(sets, a.Sets);
        Assert.Empty(_log);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void KillByTarget_ReachesIntoSequencesAndTheRestPlaysOn()
    {
        var a = new Box();
        var b = new Box();
        var seq = _tweener.Sequence()
            .Append(a.Tween(_tweener, 1f, 1f).OnComplete(Note("a")))
            .Join(b.Tween(_tweener, 1f, 1f).OnComplete(Note("b")))
            .OnComplete(Note("sequence"));
        Step(0.5f);

        // The kill does not complete, so a's callback stays out of the log while b still carries
        // the sequence to its end at 1 s.
        Assert.Equal(1, _tweener.Kill(a));
        float frozen = a.Value;
        Step(1f);

        Assert.Equal(frozen, a.Value);
        Assert.Equal(1f, b.Value);
        Assert.Equal(new[] { "1 b", "1 sequence" }, _log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void DeadNestedTarget_IsLeftAloneWhileTheSequenceGoesOn()
    {
        var a = new Box();
        var b = new Box();
        _tweener.Sequence()
            .Append(a.Tween(_tweener, 1f, 0.5f).OnComplete(Note("a")))
            .Append(b.Tween(_tweener, 1f, 0.5f).OnComplete(Note("b")));
        Step(0.25f);

        // The dead tween's callback is dropped but its place on the timeline stays: b still runs
        // from 0.5 to 1 s.
        a.IsAlive = false;
        int sets = a.Sets;
        Step(1f);

        Assert.Equal(sets, a.Sets);
        Assert.Equal(new[] { "1 b" }, _log);
    }

    [Fact]
    public void KillSequenceByItsOwnTarget_KillsIt()
    {
        var owner = new Box();
        var seq = _tweener.Sequence().Append(new Box().Tween(_tweener, 1f, 1f)).SetTarget(owner);

        // The nested tween has a different Box as its target, so the count of 1 is the sequence
        // itself.
        Assert.Equal(1, _tweener.Kill(owner, complete: true));
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void RealTimeSequence_RunsWhileTheGameIsPaused()
    {
        var box = new Box();
        // Real time is set on the sequence alone, and the nested tween follows it: four updates
        // with no game time still give it 4 * 0.125 = 0.5 s.
        _tweener.Sequence().Append(box.Tween(_tweener, 1f, 0.5f)).AppendCallback(Note("done")).SetUpdate(realTime: true);

        for (int i = 0; i < 4; i++) _tweener.Update(0f, 0.125f);

        Assert.Equal(1f, box.Value);
        Assert.Single(_log);
    }

    [Fact]
    public void Building_RefusesTweensThatCannotJoin()
    {
        // The update comes before taken is created, so started is refused for having run and taken
        // for already belonging to a sequence. An endless loop has no length to place on a
        // timeline, and a tween from another tweener is refused as well.
        var started = new Box().Tween(_tweener, 1f, 1f);
        _tweener.Update(0.1f, 0.1f);
        var taken = new Box().Tween(_tweener, 1f, 1f);
        _tweener.Sequence().Append(taken);
        var seq = _tweener.Sequence();

        Assert.Throws<ArgumentException>(() => seq.Append(started));
        Assert.Throws<ArgumentException>(() => seq.Append(taken));
        Assert.Throws<ArgumentException>(() => seq.Append(new Box().Tween(_tweener, 1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => seq.Append(new Tweener().To(() => 0f, _ => { }, 1f, 1f)));

        // The update starts even this empty sequence, and from then on building fails with a
        // different exception type.
        _tweener.Update(0.1f, 0.1f);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }
}
