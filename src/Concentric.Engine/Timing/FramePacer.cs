namespace Concentric.Engine.Timing;

/// <summary>
/// Keeps a window's frames to a rate by sleeping until each frame's slot: slots are a fixed period
/// apart, so a sleep cut short by the timer's grain is made up at the next frame and the average
/// rate is exact. A frame that ends after its slot starts the schedule again from now, so a slow
/// frame is never followed by a burst of quick ones. It never spins: waits shorter than
/// <see cref="ShortestSleep"/> are skipped.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The rate of a window nobody can see (minimised or hidden).</summary>
    public const int HiddenFrameRate = 10;

    /// <summary>Waits shorter than this are not worth a sleep (the timer's grain is about this).</summary>
    public static readonly TimeSpan ShortestSleep = TimeSpan.FromMilliseconds(1);

    private readonly Func<double> _now;
    private readonly Action<TimeSpan> _sleep;
    private double _slot = double.NaN;

    /// <param name="now">Seconds on a steady clock.</param>
    /// <param name="sleep">Blocks the thread for about that long.</param>
    public FramePacer(Func<double> now, Action<TimeSpan> sleep)
    {
        _now = now;
        _sleep = sleep;
    }

    /// <summary>A pacer on the system's steady clock that sleeps the thread.</summary>
    public static FramePacer System()
    {
        var start = global::System.Diagnostics.Stopwatch.GetTimestamp();
        return new FramePacer(
            () => global::System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds,
            span => Thread.Sleep(span));
    }

    /// <summary>Time slept by the last <see cref="WaitForSlot"/>.</summary>
    public TimeSpan LastSleep { get; private set; }

    /// <summary>
    /// Called once per frame before it starts: sleeps until the frame's slot at
    /// <paramref name="framesPerSecond"/>. A rate of 0 or less does not pace (the schedule starts
    /// again when pacing comes back).
    /// </summary>
    public void WaitForSlot(int framesPerSecond)
    {
        LastSleep = TimeSpan.Zero;
        if (framesPerSecond <= 0)
        {
            _slot = double.NaN;
            return;
        }
        var period = 1.0 / framesPerSecond;
        var now = _now();
        if (double.IsNaN(_slot))
        {
            _slot = now;
            return;
        }
        // A change of rate (hidden to shown) may leave the next slot too far ahead: never wait longer than one period.
        var slot = Math.Min(_slot + period, now + period);
        var wait = TimeSpan.FromSeconds(slot - now);
        if (wait >= ShortestSleep)
        {
            _sleep(wait);
            LastSleep = wait;
            _slot = slot;
        }
        else
        {
            // Due, or late: a late frame starts the schedule again from now.
            _slot = Math.Max(slot, now);
        }
    }
}
