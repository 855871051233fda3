using Concentric.Engine.Diagnostics;
using Concentric.Engine.Scenes;

namespace Concentric.Game.Core;

/// <summary>
/// The game's one timer service, ticked once per frame by <see cref="Main"/>: time timers on scaled
/// game time, frame timers in ticks, and per-tick updaters. Callbacks are matched by target and
/// method. A callback that throws is logged and the tick goes on; a one-shot timer is removed
/// before its callback runs, so a throwing one cannot fire again.
/// </summary>
public sealed class Scheduler
{
    /// <summary>A timer callback: no arguments, matched by target object and method.</summary>
    public delegate void OnScheduler();

    public sealed class FrameScheduler
    {
        public uint ID;
        public uint Frame;
        public uint RealFrame;
        public bool IsLoop;
        public OnScheduler Callback = null!;
    }

    public sealed class TimeScheduler
    {
        public uint ID;
        public float RealTime;
        public float Time;
        public bool IsLoop;
        public OnScheduler Callback = null!;
    }

    public static Scheduler Instance { get; private set; } = new();

    private readonly List<FrameScheduler> _frameDelegates = new();
    private readonly List<TimeScheduler> _timeSchedulers = new();
    private readonly List<OnScheduler> _updateScheduler = new();
    private uint _curFrame;
    private uint _curAllotID;

    /// <summary>The game time the timers compare with; the running scene's scaled clock by default.</summary>
    public Func<float> TimeSource { get; set; } = () => Scene.Current?.Clock.Time ?? 0f;

    public uint CurrentFrame => _curFrame;
    public int TimerCount => _timeSchedulers.Count;
    public int FrameTimerCount => _frameDelegates.Count;
    public int UpdaterCount => _updateScheduler.Count;

    public void AddTimer(float time, bool loop, OnScheduler callback)
    {
        if (IsAddTimer(time, loop, callback)) return;
        _timeSchedulers.Add(new TimeScheduler
        {
            ID = ++_curAllotID,
            Time = time,
            RealTime = TimeSource() + time,
            IsLoop = loop,
            Callback = callback,
        });
    }

    public bool IsAddTimer(float time, bool loop, OnScheduler callback)
    {
        foreach (var t in _timeSchedulers)
            if (t.Callback.Equals(callback) && t.Time == time && t.IsLoop == loop) return true;
        return false;
    }

    public void RemoveTimer(OnScheduler? callback)
    {
        if (callback is null) return;
        for (var i = 0; i < _timeSchedulers.Count; i++)
        {
            if (!_timeSchedulers[i].Callback.Equals(callback)) continue;
            _timeSchedulers.RemoveAt(i);
            return;
        }
    }

    public void AddFrame(uint frame, bool loop, OnScheduler callback) =>
        _frameDelegates.Add(new FrameScheduler
        {
            ID = ++_curAllotID,
            Frame = frame,
            RealFrame = _curFrame + frame,
            IsLoop = loop,
            Callback = callback,
        });

    public void RemoveFrame(OnScheduler? callback)
    {
        if (callback is null) return;
        for (var i = 0; i < _frameDelegates.Count; i++)
        {
            if (!_frameDelegates[i].Callback.Equals(callback)) continue;
            _frameDelegates.RemoveAt(i);
            return;
        }
    }

    public void AddUpdator(OnScheduler callback) => _updateScheduler.Add(callback);

    public void RemoveUpdator(OnScheduler? callback)
    {
        if (callback is null) return;
        _updateScheduler.Remove(callback);
    }

    /// <summary>One tick: frame timers, then time timers (each walked from the newest), then updaters.</summary>
    public void Update()
    {
        _curFrame++;

        var i = _frameDelegates.Count - 1;
        while (i >= 0)
        {
            if (i >= _frameDelegates.Count) { i = _frameDelegates.Count - 1; continue; }
            var timer = _frameDelegates[i];
            if (timer.RealFrame <= _curFrame)
            {
                if (timer.IsLoop) timer.RealFrame += timer.Frame;
                else _frameDelegates.Remove(timer);
                Run(timer.Callback);
            }
            i--;
        }

        var now = TimeSource();
        i = _timeSchedulers.Count - 1;
        while (i >= 0)
        {
            if (i >= _timeSchedulers.Count) { i = _timeSchedulers.Count - 1; continue; }
            var timer = _timeSchedulers[i];
            if (timer.RealTime <= now)
            {
                if (timer.IsLoop) timer.RealTime += timer.Time;
                else _timeSchedulers.Remove(timer);
                Run(timer.Callback);
            }
            i--;
        }

        for (var u = 0; u < _updateScheduler.Count; u++) Run(_updateScheduler[u]);
    }

    private static void Run(OnScheduler callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"scheduler callback {callback.Method.Name}");
        }
    }

    /// <summary>A fresh scheduler for a new test scene. The game never replaces it.</summary>
    internal static void ResetForTests() => Instance = new Scheduler();
}
