using System.Diagnostics;

namespace Concentric.TestSupport;

/// <summary>
/// Waits for something another process does (a table created, a line written, a window shown):
/// looks at the condition again and again until it holds, and gives up only after a bound generous
/// enough for a machine under heavy load. No test outcome depends on how long it took.
/// </summary>
public static class Eventually
{
    /// <summary>How long a condition may take before the wait fails.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(90);

    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(50);
    private static readonly ManualResetEventSlim Never = new(false);

    /// <summary>
    /// Returns once <paramref name="condition"/> holds; throws <see cref="TimeoutException"/> naming
    /// <paramref name="what"/> after the bound, or as soon as <paramref name="child"/> ended without it.
    /// </summary>
    public static void Until(Func<bool> condition, string what, Process? child = null, TimeSpan? bound = null)
    {
        var looks = (int)((bound ?? Bound) / Interval);
        for (var look = 0; look < looks; look++)
        {
            if (condition()) return;
            if (child is null)
            {
                Pause();
            }
            else if (child.WaitForExit(Interval))
            {
                if (condition()) return;
                throw new TimeoutException($"{what}: the child process ended first (exit code {child.ExitCode})");
            }
        }
        throw new TimeoutException($"{what}: not seen within {(bound ?? Bound).TotalSeconds:0} s");
    }

    /// <summary>The short pause between two looks at a condition.</summary>
    public static void Pause() => Never.Wait(Interval);
}
