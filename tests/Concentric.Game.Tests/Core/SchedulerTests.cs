/*
 * Pins down when Scheduler fires time timers, frame timers and updaters, in which order, and what
 * happens when a callback adds, removes or throws during a tick. Time comes from the _now field
 * through TimeSource, so nothing happens until Tick sets a time and runs one Update. Named
 * callbacks count their calls and write to the shared trace, and their Also hook changes the
 * scheduler from inside the running tick.
 */
using Concentric.Game.Core;

namespace Concentric.Game.Tests.Core;

public class SchedulerTests
{
    private float _now;
    private readonly Scheduler _s;
    private readonly List<string> _trace = new();

    public SchedulerTests()
    {
        // The filter is static and outlives the test; a stricter one left by other code could hide
        // the exception text that a test below looks for.
        Concentric.Engine.Diagnostics.Log.Filter = Concentric.Engine.Diagnostics.LogLevel.Log;
        _s = new Scheduler { TimeSource = () => _now };
    }

    private sealed class Named(List<string> trace, string name)
    {
        public int Count;
        public Action? Also;
        public void Fire()
        {
            // Count and trace are updated before Also runs, so a call whose hook throws is still
            // recorded, and a hook sees Count as 1 during the first call.
            Count++;
            trace.Add(name);
            Also?.Invoke();
        }
    }

    private void Tick(float at)
    {
        _now = at;
        _s.Update();
    }

    [Fact]
    public void TimersDueInOneTick_FireNewestFirst_FrameTimersBeforeTimeTimersBeforeUpdaters()
    {
        var a = new Named(_trace, "time-a");
        var b = new Named(_trace, "time-b");
        var f1 = new Named(_trace, "frame-1");
        var f2 = new Named(_trace, "frame-2");
        var u = new Named(_trace, "updater");
        _s.AddUpdator(u.Fire);
        _s.AddTimer(1, false, a.Fire);
        _s.AddTimer(1, false, b.Fire);
        _s.AddFrame(1, false, f1.Fire);
        _s.AddFrame(1, false, f2.Fire);
        Tick(1.0f);
        // The updater was added first and still runs last, so the kind decides before age does;
        // within each kind of timer the newest goes first.
        Assert.Equal(new[] { "frame-2", "frame-1", "time-b", "time-a", "updater" }, _trace);
    }

    /// <summary>
    /// In the first row the due times 1, 2 and 3 are met by the ticks 1.0, 2.0 and 3.5. In the last
    /// row ten periods have passed at 1.0, but one tick fires once and moves the due time by one
    /// period, so the timer is still behind at 1.01 and 1.02.
    /// </summary>
    [Theory]
    // period, tick times, expected fire count
    [InlineData(1.0f, new[] { 0.5f, 1.0f, 1.5f, 2.0f, 3.5f }, 3)]
    [InlineData(0.0f, new[] { 0.1f, 0.2f, 0.3f }, 3)]          // period 0: once every tick
    [InlineData(0.1f, new[] { 1.0f, 1.01f, 1.02f }, 3)]        // behind: at most once per tick
    public void LoopingTimer_FiresAtMostOncePerTick(float period, float[] ticks, int expected)
    {
        var t = new Named(_trace, "t");
        _s.AddTimer(period, true, t.Fire);
        foreach (var at in ticks) Tick(at);
        Assert.Equal(expected, t.Count);
    }

    [Fact]
    public void LoopingTimer_DoesNotDriftWithLateTicks()
    {
        var t = new Named(_trace, "t");
        _s.AddTimer(1.0f, true, t.Fire);
        var fired = new List<float>();
        for (var at = 0.3f; at < 5.0f; at += 0.3f)
        {
            var before = t.Count;
            Tick(at);
            if (t.Count > before) fired.Add(at);
        }
        // First ticks at or after 1, 2, 3, 4 seconds: 1.2, 2.1, 3.0, 4.2 (0.3 steps), never later ones.
        Assert.Equal(4, fired.Count);
        // The range catches drift that the count misses: rescheduling from the late tick would
        // fire at 1.2, 2.4, 3.6 and 4.8, also four times, but 2.4 lies outside 2 to 2.3.
        for (var i = 0; i < fired.Count; i++) Assert.InRange(fired[i], i + 1, i + 1.3f);
    }

    [Fact]
    public void DuplicateAddTimer_IsIgnored_OtherPeriodIsAdded_RemoveTakesTheFirst()
    {
        var t = new Named(_trace, "t");
        _s.AddTimer(1.0f, true, t.Fire);
        // Each t.Fire creates a new delegate, but delegates with the same target and method are
        // equal, which is how the duplicate is recognised and how RemoveTimer finds its match.
        _s.AddTimer(1.0f, true, t.Fire);
        Assert.Equal(1, _s.TimerCount);
        _s.AddTimer(2.0f, true, t.Fire);
        Assert.Equal(2, _s.TimerCount);
        _s.RemoveTimer(t.Fire);
        Assert.False(_s.IsAddTimer(1.0f, true, t.Fire));
        Assert.True(_s.IsAddTimer(2.0f, true, t.Fire));
    }

    [Fact]
    public void FrameTimer_FiresExactlyThatManyTicksLater()
    {
        var t = new Named(_trace, "t");
        _s.AddFrame(3, false, t.Fire);
        // The clock stays at 0 on purpose: frame timers count updates, not time.
        Tick(0); Tick(0);
        Assert.Equal(0, t.Count);
        Tick(0);
        Assert.Equal(1, t.Count);
        Tick(0);
        Assert.Equal(1, t.Count);
    }

    [Fact]
    public void CallbackRemovingTimers_CompletesTheTick_AndStillDueTimersFire()
    {
        var first = new Named(_trace, "first");
        var second = new Named(_trace, "second");
        var remover = new Named(_trace, "remover");
        _s.AddTimer(1, false, first.Fire);
        _s.AddTimer(1, false, second.Fire);
        _s.AddTimer(1, true, remover.Fire);
        // The remover was added last, so it fires first and takes out "second" before its turn as
        // well as itself. The list shrinks from three to one during the walk, which must still
        // reach "first".
        remover.Also = () =>
        {
            _s.RemoveTimer(second.Fire);
            _s.RemoveTimer(remover.Fire);
        };
        Tick(1);
        Assert.Equal(new[] { "remover", "first" }, _trace);
        Assert.Equal(0, _s.TimerCount);
    }

    [Fact]
    public void UpdaterAddedDuringTheWalk_RunsInTheSameWalk()
    {
        var late = new Named(_trace, "late");
        var adder = new Named(_trace, "adder");
        // Updaters differ from timers here: one added during the walk runs in that walk, while a
        // timer added by a callback waits for the next tick.
        adder.Also = () => { if (adder.Count == 1) _s.AddUpdator(late.Fire); };
        _s.AddUpdator(adder.Fire);
        Tick(0);
        Assert.Equal(new[] { "adder", "late" }, _trace);
    }

    [Fact]
    public void ThrowingCallback_IsLogged_AndTheTickGoesOn_AndAOneShotDoesNotFireAgain()
    {
        var thrower = new Named(_trace, "thrower") { Also = () => throw new InvalidOperationException("bad timer") };
        var other = new Named(_trace, "other");
        var updater = new Named(_trace, "updater");
        _s.AddTimer(1, false, other.Fire);
        _s.AddTimer(1, false, thrower.Fire);
        _s.AddUpdator(updater.Fire);
        using var log = new LogCapture();
        Tick(1);
        Tick(2);
        // The thrower appears once although its call failed, so a one-shot is used up even when it
        // throws. The updater appears twice, once for each tick.
        Assert.Equal(new[] { "thrower", "other", "updater", "updater" }, _trace);
        Assert.Contains(log.Messages, m => m.Contains("bad timer"));
        Assert.Equal(0, _s.TimerCount);
    }

    [Fact]
    public void TimerAddedByACallback_IsNotExaminedBeforeTheNextTick()
    {
        var added = new Named(_trace, "added");
        // A period of 0 makes the new timer due at once, so only the rule about the next tick
        // holds it back at time 1.
        var adder = new Named(_trace, "adder") { Also = () => _s.AddTimer(0, false, added.Fire) };
        _s.AddTimer(1, false, adder.Fire);
        Tick(1);
        Assert.Equal(new[] { "adder" }, _trace);
        Tick(1.01f);
        Assert.Equal(new[] { "adder", "added" }, _trace);
    }
}
