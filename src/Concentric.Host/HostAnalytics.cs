using System.Globalization;
using System.Text.Json;
using Concentric.Engine.Diagnostics;

namespace Concentric.Host;

/// <summary>One analytics call the game made: the host method and its texts.</summary>
public sealed record HostEvent(string Method, IReadOnlyList<string> Args)
{
    public override string ToString() => Method + "(" + string.Join(", ", Args) + ")";
}

/// <summary>
/// The analytics the game sends ("CustomEvent", "CustomEventObject", "RewardBtnShow",
/// "RewardBtnClick"): the latest kept in memory for tests and every one appended as JSON lines to
/// "host-analytics.jsonl" in the data folder.
/// </summary>
public sealed class HostAnalytics
{
    public const string FileName = "host-analytics.jsonl";

    /// <summary>Events kept in memory: the file has them all, a long session would grow the list for good.</summary>
    public const int EventsKept = 1000;

    private readonly List<HostEvent> _events = new();
    private readonly string? _path;
    private readonly Func<DateTime> _now;
    private bool _writeFailed;

    public HostAnalytics(string? folder, Func<DateTime> now)
    {
        _path = folder is null ? null : Path.Combine(folder, FileName);
        _now = now;
    }

    /// <summary>The latest events of this run (at most <see cref="EventsKept"/>), oldest first.</summary>
    public IReadOnlyList<HostEvent> Events => _events;

    public void Record(string method, object?[] args)
    {
        var texts = args.Select(a => a as string ?? "").ToArray();
        var e = new HostEvent(method, texts);
        if (_events.Count == EventsKept) _events.RemoveAt(0);
        _events.Add(e);
        Log.Info("analytics: " + e);
        if (_path is null || _writeFailed) return;
        var line = JsonSerializer.Serialize(new
        {
            time = _now().ToString("o", CultureInfo.InvariantCulture),
            method,
            args = texts,
        });
        try
        {
            File.AppendAllText(_path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once: the events stay in memory.
            _writeFailed = true;
            Log.Warning($"simulated host: could not append to {_path} ({ex.Message}); analytics stay in memory");
        }
    }
}
