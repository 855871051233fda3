/*
 * Checks single tweens from creation to end: delays, loops, kills, dead targets, the two clocks,
 * value types, callbacks and the cost per frame. A test creates tweens on the shared tweener,
 * usually through a Box that counts its setter calls, then advances time with Run or with Update,
 * which takes game time first and real time second. Setter counts show whether a tween wrote at
 * all, which an unchanged value alone would not prove.
 */
using System.Numerics;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Tweens;

namespace Concentric.Engine.Tests.Tweens;

[Collection(ProcessWideState.Name)] // one test turns the log's stderr output off for a moment
public class TweenerTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no tweens carry over from one test to the
    /// next.
    /// </summary>
    private readonly Tweener _tweener = new();

    [Fact]
    public void To_UsesOutQuadAndLandsOnTheEnd()
    {
        var box = new Box();
        int completions = 0;
        box.Tween(_tweener, 100f, 1f).OnComplete(() => completions++);

        _tweener.Run(0.5f);
        // No ease is set, so half-way gives OutQuad's 0.75 of 100; a linear tween would show 50.
        Assert.Equal(75f, box.Value, 3);
        Assert.Equal(0, completions);

        _tweener.Run(0.5f);
        Assert.Equal(100f, box.Value);
        Assert.Equal(1, completions);

        // Running on past the end must neither call the completion again nor keep the tween in the
        // list.
        _tweener.Run(1f);
        Assert.Equal(1, completions);
        Assert.Equal(0, _tweener.Count);
    }

    [Fact]
    public void Delay_LeavesTheValueAloneThenReadsTheStartWhenItBegins()
    {
        var box = new Box();
        var tween = box.Tween(_tweener, 10f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear);

        // Half of the delay has passed: the tween counts as active but not as playing, and its
        // setter has not been called.
        _tweener.Run(0.125f);
        Assert.Equal(0, box.Sets);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        box.Value = 6f; // set while the tween waits: the tween starts from here
        // This frame uses up the delay exactly, so the tween begins with no progress and the value
        // stays at 6. Half-way from 6 to 10 is then 8; a start read at creation would give 5.
        _tweener.Run(0.125f);
        Assert.True(tween.IsPlaying);
        Assert.Equal(6f, box.Value);

        _tweener.Run(0.25f);
        Assert.Equal(8f, box.Value, 3);
        _tweener.Run(0.25f);
        Assert.Equal(10f, box.Value);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Each pass takes 1 s from 0 to 10. Yoyo at 1.25 s is a quarter of the way back, 7.5;
    /// Incremental at 2.5 s has two finished passes of 10 plus a half, 25. At 101.5 s an endless
    /// Yoyo is in a backward pass, half-way, at 5.
    /// </summary>
    [Theory]
    // loop kind, passes, seconds run, expected value, still active
    [InlineData(LoopType.Restart, 2, 0.5, 5f, true)]
    [InlineData(LoopType.Restart, 2, 1.5, 5f, true)]
    [InlineData(LoopType.Restart, 2, 2.0, 10f, false)]
    [InlineData(LoopType.Yoyo, 2, 1.25, 7.5f, true)]
    [InlineData(LoopType.Yoyo, 2, 2.0, 0f, false)]
    [InlineData(LoopType.Yoyo, 3, 2.5, 5f, true)]
    [InlineData(LoopType.Yoyo, 3, 3.0, 10f, false)]
    [InlineData(LoopType.Incremental, 3, 2.5, 25f, true)]
    [InlineData(LoopType.Incremental, 3, 4.0, 30f, false)]
    [InlineData(LoopType.Yoyo, -1, 101.5, 5f, true)]
    [InlineData(LoopType.Restart, -1, 100.25, 2.5f, true)]
    public void Loops_PlayTheirPasses(LoopType type, int passes, double seconds, float expected, bool active)
    {
        var box = new Box();
        int completions = 0;
        var tween = box.Tween(_tweener, 10f, 1f).SetEase(Ease.Linear).SetLoops(passes, type)
            .OnComplete(() => completions++);

        // Quarter seconds are exact in binary, so even the 406 frames of the longest run leave no
        // drift.
        _tweener.Run((float)seconds, 0.25f);

        Assert.Equal(expected, box.Value, 3);
        Assert.Equal(active, tween.IsActive);
        // An endless tween stays active and so does not complete on its own.
        Assert.Equal(active ? 0 : 1, completions);
    }

    [Fact]
    public void Yoyo_PlaysTheEaseBackwardOnTheWayBack()
    {
        var box = new Box();
        box.Tween(_tweener, 100f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);

        _tweener.Run(0.5f);
        Assert.Equal(25f, box.Value, 3);
        // At 1.5 s the way back is half done. Easing anew from 100 down to 0 would give 75 here,
        // while the reversed curve gives 25 again.
        _tweener.Run(1f); // half-way back: the same point of the curve
        Assert.Equal(25f, box.Value, 3);
    }

    /// <summary>
    /// A finite tween jumps to the end of its last pass: Yoyo ends at 10 after three passes and at
    /// 0 after two, Incremental at 30. An endless one ends the pass it is in, so Yoyo at 1.25 s, on
    /// its way back, goes to 0. The last row kills before any update has run.
    /// </summary>
    [Theory]
    // passes, loop kind, seconds run before the kill, value after a completing kill
    [InlineData(1, LoopType.Restart, 0.25, 10f)]
    [InlineData(3, LoopType.Yoyo, 0.25, 10f)]
    [InlineData(2, LoopType.Yoyo, 0.25, 0f)]
    [InlineData(3, LoopType.Incremental, 0.25, 30f)]
    [InlineData(-1, LoopType.Yoyo, 1.25, 0f)]
    [InlineData(-1, LoopType.Restart, 1.25, 10f)]
    [InlineData(1, LoopType.Restart, 0, 10f)]
    public void KillCompleting_JumpsToTheEndAndRunsTheCompletionInTheCall(int passes, LoopType type, double before, float end)
    {
        var box = new Box();
        var events = new List<string>();
        var tween = box.Tween(_tweener, 10f, 1f).SetLoops(passes, type).OnComplete(() => events.Add($"done {box.Value}"));
        _tweener.Run((float)before, 0.25f);

        tween.Kill(complete: true);

        // The logged text holds the value seen by the callback, so the end must be written before
        // the completion runs.
        Assert.Equal(new[] { $"done {end}" }, events);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        // A second kill and further updates must not repeat the completion.
        tween.Kill(complete: true);
        _tweener.Run(2f);
        Assert.Single(events);
    }

    [Fact]
    public void KillWithoutCompleting_LeavesTheValueAndCallsNothing()
    {
        var box = new Box();
        bool completed = false;
        var tween = box.Tween(_tweener, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        _tweener.Run(0.5f);
        // Comparing the setter count as well catches a tween that keeps writing the same value
        // after the kill.
        int sets = box.Sets;

        tween.Kill();
        _tweener.Run(1f);

        Assert.Equal(5f, box.Value, 3);
        Assert.Equal(sets, box.Sets);
        Assert.False(completed);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    /// <summary>
    /// The tween on b is created first, so its completion comes first although a ends in the same
    /// update. Its callback adds a tween while the tweener is still updating, and that one must not
    /// use the time of the running update: c has no setter call yet, and the next 0.125 s bring it
    /// to exactly half.
    /// </summary>
    [Fact]
    public void Completions_FireInCreationOrder_AndTweensStartedInThemMoveNextUpdate()
    {
        var events = new List<string>();
        var a = new Box();
        var b = new Box();
        var c = new Box();
        b.Tween(_tweener, 1f, 0.25f).OnComplete(() =>
        {
            events.Add("b");
            c.Tween(_tweener, 1f, 0.25f).SetEase(Ease.Linear).OnComplete(() => events.Add("c"));
        });
        a.Tween(_tweener, 1f, 0.25f).OnComplete(() => events.Add("a"));

        _tweener.Update(0.25f, 0.25f);
        Assert.Equal(new[] { "b", "a" }, events);
        Assert.Equal(0, c.Sets);

        _tweener.Update(0.125f, 0.125f);
        Assert.Equal(0.5f, c.Value, 3);
        _tweener.Update(0.125f, 0.125f);
        Assert.Equal(new[] { "b", "a", "c" }, events);
    }

    [Fact]
    public void KillByTarget_StopsOnlyThatTargetsTweens()
    {
        var a = new Box();
        var b = new Box();
        var events = new List<string>();
        a.Tween(_tweener, 10f, 1f).OnComplete(() => events.Add("a1"));
        a.Tween(_tweener, 10f, 2f).OnComplete(() => events.Add("a2"));
        b.Tween(_tweener, 10f, 1f).OnComplete(() => events.Add("b"));
        _tweener.Run(0.5f);

        // Both tweens of a count, though they differ in length. The second Kill on a returns 0,
        // since killed tweens are no longer found.
        Assert.Equal(2, _tweener.Kill(a, complete: false));
        float frozen = a.Value;
        _tweener.Run(1f);

        Assert.Equal(frozen, a.Value);
        Assert.Equal(new[] { "b" }, events);
        Assert.Equal(10f, b.Value);
        Assert.Equal(0, _tweener.Kill(a));
    }

    [Fact]
    public void KillByTargetCompleting_RunsEachCompletionInCreationOrder()
    {
        var a = new Box();
        var events = new List<string>();
        // Both tweens write the same value, which makes the order visible: each one jumps to its
        // end and calls back before the next is touched. If all values were set first, both
        // callbacks would see 20.
        a.Tween(_tweener, 10f, 1f).OnComplete(() => events.Add($"first {a.Value}"));
        _tweener.To(() => a.Value, v => a.Value = v, 20f, 1f).SetTarget(a).OnComplete(() => events.Add($"second {a.Value}"));

        _tweener.Kill(a, complete: true);

        Assert.Equal(new[] { "first 10", "second 20" }, events);
    }

    [Fact]
    public void DeadTarget_StopsTheTweenSilentlyAtItsNextUpdate()
    {
        var box = new Box();
        bool completed = false;
        var tween = box.Tween(_tweener, 10f, 0.5f).OnComplete(() => completed = true);
        _tweener.Run(0.25f);
        int sets = box.Sets;

        // The tweener asks the target whether it is alive, so nobody has to kill the tween. It
        // ends like a kill without completion: no last write, no callback, and it leaves the list.
        box.IsAlive = false;
        _tweener.Run(1f);

        Assert.Equal(sets, box.Sets);
        Assert.False(completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, _tweener.Count);
    }

    [Fact]
    public void DeadTarget_NewTweenAndCompletingKillDoNothing()
    {
        // The target is dead from the start, so neither an update nor a completing kill may reach
        // its setter or the callback.
        var box = new Box { IsAlive = false };
        bool completed = false;

        var tween = box.Tween(_tweener, 10f, 0.5f).OnComplete(() => completed = true);
        _tweener.Run(1f);
        tween.Kill(complete: true);

        Assert.False(tween.IsActive);
        Assert.Equal(0, box.Sets);
        Assert.False(completed);
        Assert.Equal(0, _tweener.Kill(box, complete: true));
    }

    [Fact]
    public void RealTimeTweens_AdvanceWhileGameTimeStands()
    {
        var scaled = new Box();
        var real = new Box();
        scaled.Tween(_tweener, 10f, 1f).SetEase(Ease.Linear);
        var realTween = real.Tween(_tweener, 10f, 1f).SetEase(Ease.Linear).SetUpdate(realTime: true);
        _tweener.Update(0.25f, 0.25f);

        // The real-time tween gains 4 * 0.125 = 0.5 s on top of the first 0.25 s and reaches 7.5,
        // while the game-time one stays at 2.5. The later loop swaps the roles to show that
        // neither clock leaks into the other.
        for (int i = 0; i < 4; i++) _tweener.Update(0f, 0.125f); // the game is paused

        Assert.Equal(2.5f, scaled.Value, 3);
        Assert.Equal(7.5f, real.Value, 3);
        Assert.True(realTween.IsRealTime);

        for (int i = 0; i < 3; i++) _tweener.Update(0.25f, 0f);
        Assert.Equal(10f, scaled.Value);
        Assert.Equal(7.5f, real.Value, 3);
    }

    [Fact]
    public void IntTween_WritesRoundedStepsAndEndsOnTheTarget()
    {
        int shown = 100;
        var seen = new List<int>();
        _tweener.To(() => shown, v => { shown = v; seen.Add(v); }, 250, 1f).SetDelay(0.25f);

        _tweener.Run(0.25f);
        Assert.Equal(100, shown);
        _tweener.Run(1f, 1f / 60f);
        // Sixty frames of a sixtieth may fall just short of 1 s in floating point, so a little
        // extra time makes the tween land.
        _tweener.Run(0.25f);

        Assert.Equal(250, shown);
        Assert.All(seen, v => Assert.InRange(v, 100, 250));
        Assert.Equal(seen.OrderBy(v => v), seen); // OutQuad never turns back
    }

    [Fact]
    public void VectorAndCustomTypes_BlendPartByPart()
    {
        var position = Vector2.Zero;
        var colour = new Vector4(1f, 1f, 1f, 0f);
        var tint = new Tint(0f, 0f);
        _tweener.To(() => position, v => position = v, new Vector2(10f, -20f), 1f).SetEase(Ease.Linear);
        _tweener.To(() => colour, v => colour = v, new Vector4(0f, 0.5f, 1f, 1f), 1f).SetEase(Ease.Linear);
        // OutBack passes 1 on purpose: at half time the blend gets t = 1.0876975, which a blend
        // limited to 0 to 1 would cut to 1.
        _tweener.To(() => tint, v => tint = v, new Tint(1f, 2f), 1f, Tint.LerpUnclamped).SetEase(Ease.OutBack);

        _tweener.Run(0.5f);
        Assert.Equal(new Vector2(5f, -10f), position);
        Assert.Equal(new Vector4(0.5f, 0.75f, 1f, 0.5f), colour);
        Assert.Equal(1.0876975f, tint.R, 4); // the overshoot reaches the custom blend
        _tweener.Run(0.5f);
        Assert.Equal(new Tint(1f, 2f), tint);
    }

    private readonly record struct Tint(float R, float G)
    {
        /// <summary>
        /// Takes t as it comes, also outside 0 to 1, so that eases which overshoot keep their
        /// shape.
        /// </summary>
        public static Tint LerpUnclamped(Tint a, Tint b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t);
    }

    [Fact]
    public void ZeroDuration_SetsTheEndAtTheFirstUpdate()
    {
        var box = new Box();
        bool completed = false;
        box.Tween(_tweener, 3f, 0f).OnComplete(() => completed = true);

        // No time passes at all, yet the tween must finish. Progress taken as time divided by
        // duration would be 0 / 0 here, which is NaN.
        _tweener.Update(0f, 0f);

        Assert.Equal(3f, box.Value);
        Assert.True(completed);
    }

    [Fact]
    public void OnUpdate_RunsAfterEachChange()
    {
        var box = new Box();
        var seen = new List<float>();
        box.Tween(_tweener, 1f, 0.5f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(box.Value));

        _tweener.Run(1f);

        // The callback reads the box, so it must run after the setter, on the last frame too. Run
        // makes eight updates, but the four after the end add nothing.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, seen);
    }

    [Fact]
    public void Settings_ThatChangeTheLengthAreRefusedOnceStarted()
    {
        var tween = new Box().Tween(_tweener, 1f, 1f);
        // One update starts the tween. After that a new delay or loop count would change a length
        // already being played, so both calls throw instead of being ignored.
        _tweener.Update(0.1f, 0.1f);

        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => tween.SetLoops(2));
    }

    [Fact]
    public void ThrowingCallback_IsLoggedEndsItsTweenAndTheOthersGoOn()
    {
        var logged = new List<string>();
        LogListener listener = (level, _, message) => { if (level == LogLevel.Exception) logged.Add(message); };
        Log.AddListener(listener);
        // The log settings are shared by the whole process, so the old value is kept and put back
        // in the finally block along with removing the listener, even when an assertion fails.
        bool old = Log.ToStandardError;
        Log.ToStandardError = false;
        try
        {
            // The setter throws at its first call. Four updates follow but a single message is
            // logged, so the tween was ended and not tried again, and the tween created after it
            // still reaches its end.
            var broken = _tweener.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
            var box = new Box();
            box.Tween(_tweener, 1f, 0.5f);

            _tweener.Run(0.5f);

            Assert.False(broken.IsActive);
            Assert.Equal(1f, box.Value);
            Assert.Single(logged, m => m.Contains("setter broke"));
        }
        finally
        {
            Log.ToStandardError = old;
            Log.RemoveListener(listener);
        }
    }

    [Fact]
    public void SteadyState_AllocatesNothingPerFrame()
    {
        var boxes = Enumerable.Range(0, 50).Select(_ => new Box()).ToArray();
        // Endless loops keep every tween busy, so the measurement covers real work and not an
        // empty list.
        foreach (var box in boxes) box.Tween(_tweener, 1f, 1f).SetLoops(-1, LoopType.Yoyo);
        var seq = _tweener.Sequence().Append(new Box().Tween(_tweener, 1f, 0.5f)).AppendInterval(0.5f).SetLoops(-1);
        // A hundred frames let one-time costs, such as first calls and growing lists, happen
        // before the count begins.
        _tweener.Run(1f, 0.01f); // warm up

        // A round of 200 frames is 2 s, longer than the 1 s passes, so it also covers the Yoyo
        // turns and the restart of the sequence.
        Assert.Equal(0, Allocations.InQuietestRound(() => _tweener.Update(0.01f, 0.01f), framesPerRound: 200));
        Assert.True(seq.IsActive);
    }
}
