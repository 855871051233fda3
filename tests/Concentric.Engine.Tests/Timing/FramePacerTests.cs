using Concentric.Engine.Timing;

namespace Concentric.Engine.Tests.Timing;

public class FramePacerTests
{
    /// <summary>A clock that moves only when the pacer sleeps or a frame "works".</summary>
    private sealed class FakeClock
    {
        public double Now;
        public readonly List<double> Sleeps = new();

        public FramePacer Pacer() => new(() => Now, span =>
        {
            // The system's timer wakes at whole milliseconds, never early.
            var ms = Math.Ceiling(span.TotalMilliseconds);
            Sleeps.Add(ms);
            Now += ms / 1000;
        });
    }

    [Theory]
    [InlineData(60, 0.003)]   // a light frame: most of the period is slept
    [InlineData(60, 0.0)]
    [InlineData(30, 0.010)]
    public void FramesKeepTheTargetRate_OnAverage(int rate, double work)
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        var starts = new List<double>();
        for (var i = 0; i < 601; i++)
        {
            pacer.WaitForSlot(rate);
            starts.Add(clock.Now);
            clock.Now += work;
        }
        var average = (starts[^1] - starts[0]) / (starts.Count - 1);
        Assert.InRange(average, 1.0 / rate - 0.0001, 1.0 / rate + 0.0001);
        // No frame starts much before its slot: the grain of the timer is made up, not accumulated.
        Assert.All(starts.Zip(starts.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 1.0 / rate - 0.0015, 1.0 / rate + 0.0015));
    }

    [Fact]
    public void ASlowFrame_IsNotFollowedByABurstOfQuickOnes()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        pacer.WaitForSlot(60);
        clock.Now += 0.100; // a hitch of six periods
        pacer.WaitForSlot(60);
        var afterHitch = clock.Now;
        pacer.WaitForSlot(60);
        // The next frame waits a whole period from the late one, instead of running at once to catch up.
        Assert.InRange(clock.Now - afterHitch, 1.0 / 60 - 0.001, 1.0 / 60 + 0.001);
    }

    [Fact]
    public void WaitsShorterThanTheTimersGrain_AreNotSlept()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        pacer.WaitForSlot(60);
        clock.Now += 1.0 / 60 - 0.0005; // the frame itself took nearly the period (a display that waits, or a busy frame)
        pacer.WaitForSlot(60);
        Assert.Empty(clock.Sleeps);
        Assert.Equal(TimeSpan.Zero, pacer.LastSleep);
    }

    [Fact]
    public void NoRate_DoesNotPace_AndAHiddenWindowRunsAtItsOwnLowRate()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        for (var i = 0; i < 10; i++) pacer.WaitForSlot(0);
        Assert.Empty(clock.Sleeps);

        var start = clock.Now;
        for (var i = 0; i < 11; i++) pacer.WaitForSlot(FramePacer.HiddenFrameRate);
        Assert.InRange(clock.Now - start, 0.99, 1.01);

        // Shown again: the next frame comes within one period of the new rate, not the old one.
        var shown = clock.Now;
        pacer.WaitForSlot(60);
        Assert.InRange(clock.Now - shown, 0, 1.0 / 60 + 0.001);
    }
}
