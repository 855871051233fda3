using System.Globalization;
using System.Text;
using EngineLog = Concentric.Engine.Diagnostics.Log;

namespace Concentric.Game.Legacy;

/// <summary>
/// Writes the debug logger's daily file "log/log_yyyyMMdd.txt" in the data folder: UTF-8 without a
/// byte-order mark, lines ending in a line feed, each flushed as it is written. Callers never wait
/// for the disk: lines are handed to one queue that a thread-pool worker drains in order, so the
/// lines of one thread keep their order, a <see cref="Release"/> closes the file after the lines
/// handed over before it, and what is still queued when the process ends is written first.
/// Failures to write are reported to the engine's log from the worker.
/// </summary>
public sealed class LogWriter
{
    /// <summary>Every writer writes and closes under this one lock.</summary>
    private static readonly object _locker = new();

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string _logPath;
    private readonly string _logFileName;
    private readonly string _logFilePath;
    private readonly FileStream? _fs;
    private readonly StreamWriter? _sw;

    /// <summary>The writer's own <see cref="Write"/>, which the worker runs for each queued line.</summary>
    private readonly Action<string, LogLevel> _logWriter;

    // One queue, one drain at a time: a null line is the release.
    private readonly Queue<(string? Line, LogLevel Level)> _queue = new();
    private bool _draining;

    /// <summary>Opens (appending) today's file, creating the folder when needed.</summary>
    public LogWriter(string dataFolder, DateTime today)
    {
        _logPath = Path.Combine(dataFolder, "log") + Path.DirectorySeparatorChar;
        _logFileName = "log_{0}.txt";
        _logFilePath = "";
        _logWriter = Write;
        try
        {
            Directory.CreateDirectory(_logPath);
            // Gregorian digits on every machine, whatever the player's calendar.
            _logFilePath = _logPath + string.Format(CultureInfo.InvariantCulture, _logFileName,
                today.ToString("yyyyMMdd", CultureInfo.InvariantCulture));
            _fs = new FileStream(_logFilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _sw = new StreamWriter(_fs, Utf8NoBom) { NewLine = "\n", AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Without a file every later line is dropped.
            EngineLog.Error(e.Message);
            _fs?.Dispose();
            _fs = null;
            _sw = null;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitIdle(TimeSpan.FromSeconds(5));
    }

    /// <summary>The file this writer appends to; empty when it could not be opened.</summary>
    public string FilePath => _sw is null ? "" : _logFilePath;

    /// <summary>Hands a line to the worker and returns at once.</summary>
    public void WriteLog(string msg, LogLevel level) => Enqueue(msg, level);

    /// <summary>Writes one line and flushes it; run on the worker. The level is not used.</summary>
    public void Write(string msg, LogLevel level)
    {
        lock (_locker)
        {
            if (_sw is null) return;
            try
            {
                // Line feeds only, also for stack traces written on a machine that ends lines otherwise.
                _sw.WriteLine(msg.Replace("\r\n", "\n"));
                _sw.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
            {
                EngineLog.Error(e.Message);
            }
        }
    }

    /// <summary>Closes the file after the lines handed over before this call; it is not opened again.</summary>
    public void Release() => Enqueue(null, LogLevel.None);

    /// <summary>Does nothing.</summary>
    public void UpdateLog() { }

    /// <summary>Waits until every line handed over so far is written (at most <paramref name="bound"/>); false when time ran out.</summary>
    public bool WaitIdle(TimeSpan bound)
    {
        var until = Environment.TickCount64 + (long)bound.TotalMilliseconds;
        lock (_queue)
        {
            while (_draining || _queue.Count > 0)
            {
                var left = until - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_queue, TimeSpan.FromMilliseconds(left));
            }
        }
        return true;
    }

    private void Enqueue(string? line, LogLevel level)
    {
        lock (_queue)
        {
            _queue.Enqueue((line, level));
            if (_draining) return;
            _draining = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static writer => writer.Drain(), this, preferLocal: false);
    }

    private void Drain()
    {
        while (true)
        {
            (string? Line, LogLevel Level) item;
            lock (_queue)
            {
                if (_queue.Count == 0)
                {
                    _draining = false;
                    Monitor.PulseAll(_queue);
                    return;
                }
                item = _queue.Dequeue();
            }
            try
            {
                if (item.Line is null) Close();
                else _logWriter(item.Line, item.Level);
            }
            catch (Exception e)
            {
                // Nothing may escape a pool thread (it would end the process) or stop the queue.
                EngineLog.Error(e.Message);
            }
        }
    }

    private void Close()
    {
        lock (_locker)
        {
            _sw?.Close();
            _sw?.Dispose();
            _fs?.Close();
            _fs?.Dispose();
        }
    }
}
