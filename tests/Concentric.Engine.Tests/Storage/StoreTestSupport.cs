using Concentric.Engine.Diagnostics;

namespace Concentric.Engine.Tests.Storage;

/// <summary>Collects the log lines of one level that mention a given text (a test's own folder), so parallel tests do not mix.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly string _filter;
    private readonly LogListener _listener;
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public LogCapture(string filter)
    {
        _filter = filter;
        _listener = (level, _, message) =>
        {
            if (!message.Contains(_filter, StringComparison.Ordinal)) return;
            lock (_lines) _lines.Add((level, message));
        };
        Log.AddListener(_listener);
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (_lines) return _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList(); }
    }

    public void Dispose() => Log.RemoveListener(_listener);
}
