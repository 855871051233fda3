/*
 * Schedules named callbacks for components in one list and runs them from Update once the clock's
 * scaled time reaches their due time, so a paused clock holds them back. Add appends an entry,
 * while the cancel methods drop matching ones by host, or by host and name. Callbacks may add or
 * cancel calls while Update runs, because it walks a copy of the list.
 */
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Scenes;

namespace Concentric.Engine.Timing;

/// <summary>Delayed calls of components' declared methods by name, on scaled game time.</summary>
public sealed class DelayedCalls
{
    private sealed class Entry
    {
        public required Component Host;
        public required string Name;
        public required Action Method;
        public float Due;
        public float Repeat; // < 0: once
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _walk = new();
    private readonly GameClock _clock;

    public DelayedCalls(GameClock clock) => _clock = clock;

    public int Count => _entries.Count;

    /// <summary>
    /// A negative delay counts as zero, yet the method still waits for an Update.
    /// </summary>
    internal void Add(Component host, string name, Action method, float delay, float repeat) =>
        _entries.Add(new Entry { Host = host, Name = name, Method = method, Due = _clock.Time + Math.Max(0, delay), Repeat = repeat });

    public void Cancel(Component host, string name)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Host != host || e.Name != name) continue;
            // The flag stops an entry that Update has already copied into its walk.
            e.Cancelled = true;
            _entries.RemoveAt(i);
        }
    }

    public void CancelAll(Component host)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Host != host) continue;
            e.Cancelled = true;
            _entries.RemoveAt(i);
        }
    }

    public bool IsPending(Component host, string name)
    {
        foreach (var e in _entries)
            if (e.Host == host && e.Name == name) return true;
        return false;
    }

    /// <summary>Runs the calls whose time has come, in the order they were asked for.</summary>
    public void Update()
    {
        if (_entries.Count == 0) return;
        _walk.Clear();
        _walk.AddRange(_entries);
        foreach (var e in _walk)
        {
            if (e.Cancelled || _clock.Time < e.Due) continue;
            if (e.Repeat < 0)
            {
                // Removed before the call, so the method can schedule itself again by name.
                e.Cancelled = true;
                _entries.Remove(e);
            }
            else
            {
                // Steps from the old due time, not from now: due 1.0, repeat 0.5, run at 2.2 gives
                // 1.5, so missed runs catch up one per Update.
                e.Due += Math.Max(e.Repeat, 1e-4f);
            }
            try { e.Method(); }
            catch (Exception ex) { Log.Exception(ex, $"delayed call {e.Name} of {e.Host}"); }
        }
    }
}
