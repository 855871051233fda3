using System.Collections;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Timing;

/// <summary>Wait for seconds of scaled game time. Yield it from a routine.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait for seconds of real time (not stopped by pause or time scale).</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// Wait until the end of the current frame, after the frame has been drawn (screenshots read the
/// finished picture there). Yielded from a step that itself runs at the end of a frame, it waits
/// for the end of the next one.
/// </summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>The one instance; the wait carries no data.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Wait until a condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A running routine: a C# iterator whose yields are waits. Yield null for one frame, a
/// <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="WaitUntil"/>, another
/// <see cref="WaitForEndOfFrame"/>, another <see cref="Routine"/> or a nested iterator (run as a
/// routine of the same host and awaited).
/// </summary>
public sealed class Routine
{
    internal readonly IEnumerator Steps;
    internal int ResumeFrame;
    internal float ResumeTime = float.NegativeInfinity;
    internal float ResumeRealTime = float.NegativeInfinity;
    internal Func<bool>? Until;
    internal Routine? Awaiting;
    internal bool AtEndOfFrame;
    private readonly RoutineRunner _runner;

    internal Routine(RoutineRunner runner, Component host, IEnumerator steps)
    {
        _runner = runner;
        Host = host;
        Steps = steps;
    }

    public Component Host { get; }

    /// <summary>False once the routine has finished or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => _runner.Stop(this);
}

/// <summary>Runs the routines of one scene; resumed once per frame after the per-frame hooks.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _walk = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<Routine> _endOfFrameWalk = new();
    private readonly GameClock _clock;

    public RoutineRunner(GameClock clock) => _clock = clock;

    public int Count => _routines.Count;

    /// <summary>Whether a routine waits for the end of this frame (the backend then keeps the drawn picture readable).</summary>
    public bool WaitingForEndOfFrame => _endOfFrame.Count > 0;

    public Routine Start(Component host, IEnumerator steps)
    {
        var routine = new Routine(this, host, steps);
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        routine.IsRunning = false;
        _routines.Remove(routine);
        if (routine.AtEndOfFrame) _endOfFrame.Remove(routine);
    }

    public void StopAll(Component host)
    {
        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            var r = _routines[i];
            if (r.Host != host) continue;
            r.IsRunning = false;
            _routines.RemoveAt(i);
            if (r.AtEndOfFrame) _endOfFrame.Remove(r);
        }
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    public void Update()
    {
        _walk.Clear();
        _walk.AddRange(_routines);
        foreach (var routine in _walk)
        {
            if (!routine.IsRunning || !IsDue(routine)) continue;
            Step(routine);
        }
    }

    /// <summary>
    /// Resumes the routines that wait for the end of the frame; the backend calls it once the frame
    /// has been drawn. Routines that ask for the end of a frame again here wait for the next one.
    /// </summary>
    public void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        _endOfFrameWalk.Clear();
        _endOfFrameWalk.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (var routine in _endOfFrameWalk)
        {
            routine.AtEndOfFrame = false;
            if (routine.IsRunning) Step(routine);
        }
    }

    private bool IsDue(Routine r)
    {
        if (r.AtEndOfFrame) return false;
        if (_clock.FrameCount < r.ResumeFrame) return false;
        if (r.Awaiting is not null && r.Awaiting.IsRunning) return false;
        if (_clock.Time < r.ResumeTime) return false;
        if (_clock.RealTime < r.ResumeRealTime) return false;
        if (r.Until is not null)
        {
            bool done;
            try { done = r.Until(); }
            catch (Exception e) { Log.Exception(e, "routine condition"); done = true; }
            if (!done) return false;
        }
        return true;
    }

    private void Step(Routine r)
    {
        r.Awaiting = null;
        r.Until = null;
        r.ResumeTime = float.NegativeInfinity;
        r.ResumeRealTime = float.NegativeInfinity;
        bool more;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"routine of {r.Host}");
            more = false;
        }
        if (!r.IsRunning) return;
        if (!more)
        {
            Stop(r);
            return;
        }
        // Every wait lasts at least until the next frame.
        r.ResumeFrame = _clock.FrameCount + 1;
        switch (r.Steps.Current)
        {
            case null:
                break;
            case WaitSeconds w:
                r.ResumeTime = _clock.Time + w.Seconds;
                break;
            case WaitRealSeconds w:
                r.ResumeRealTime = _clock.RealTime + w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.AtEndOfFrame = true;
                _endOfFrame.Add(r);
                break;
            case WaitUntil w:
                r.Until = w.Condition;
                r.ResumeFrame = _clock.FrameCount; // may already hold on the next pass
                break;
            case Routine other:
                r.Awaiting = other;
                break;
            case IEnumerator nested:
                r.Awaiting = Start(r.Host, nested);
                break;
            default:
                break;
        }
    }
}
