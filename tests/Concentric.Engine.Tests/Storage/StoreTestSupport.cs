using Concentric.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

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

/// <summary>Reads the store file with a connection of its own, as a later run of the game would.</summary>
internal static class StoreFile
{
    public static Dictionary<string, object?> ReadRows(string path)
    {
        var rows = new Dictionary<string, object?>();
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) rows[reader.GetString(0)] = reader.IsDBNull(1) ? null : reader.GetValue(1);
        return rows;
    }
}
