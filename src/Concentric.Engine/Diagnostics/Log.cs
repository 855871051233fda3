namespace Concentric.Engine.Diagnostics;

/// <summary>Severity of a log line, from the most ordinary to the most serious.</summary>
public enum LogLevel
{
    Log = 0,
    Warning = 1,
    Assert = 2,
    Error = 3,
    Exception = 4,
}

/// <summary>Receives every line the log writes (after the filter).</summary>
public delegate void LogListener(LogLevel level, string? tag, string message);

/// <summary>
/// Receives a message with the stack trace it was written from (an exception's own trace for
/// exceptions) and its level; see <see cref="Log.AddMainThreadListener"/>.
/// </summary>
public delegate void LogMessageListener(string message, string stackTrace, LogLevel level);

/// <summary>
/// The engine's one log. Lines below <see cref="Filter"/> are dropped; the rest go to stderr,
/// to the log file when one is open, and to every listener. Safe to call from any thread, and it
/// never throws: a sink that fails (a full disk, a closed stream) is dropped, and the file is
/// opened again a little later.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogListener> Listeners = new();
    private static readonly List<(LogMessageListener Listener, int Thread)> ThreadListeners = new();
    private static TextWriter? _file;
    private static string? _filePath;
    private static long _reopenAt;
    private static int _linesLost;

    /// <summary>After the log file failed, how long lines go to the other sinks only before the file is tried again.</summary>
    internal static TimeSpan FileRetryInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Opens the log file for appending; tests put a stream of their own in its place.</summary>
    internal static Func<string, Stream> OpenStream { get; set; } =
        path => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);

    /// <summary>The lowest level that is written. Everything by default.</summary>
    public static LogLevel Filter { get; set; } = LogLevel.Log;

    /// <summary>A fixed tag put in front of every line, or null.</summary>
    public static string? Tag { get; set; }

    /// <summary>Whether lines are also written to stderr.</summary>
    public static bool ToStandardError { get; set; } = true;

    /// <summary>Whether the log file is open and taking lines.</summary>
    public static bool IsFileOpen
    {
        get { lock (Gate) return _file is not null; }
    }

    public static void Info(string message) => Write(LogLevel.Log, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Assert(bool condition, string message)
    {
        if (!condition) Write(LogLevel.Assert, message);
    }
    public static void Exception(Exception exception, string? context = null)
    {
        var head = exception.GetType().FullName + ": " + exception.Message;
        Write(LogLevel.Exception, context is null ? exception.ToString() : context + ": " + exception,
            context is null ? head : context + ": " + head, exception.StackTrace ?? "");
    }

    public static void AddListener(LogListener listener)
    {
        lock (Gate) Listeners.Add(listener);
    }

    public static void RemoveListener(LogListener listener)
    {
        lock (Gate) Listeners.Remove(listener);
    }

    /// <summary>
    /// Adds a listener that hears only the messages written on the calling thread (the engine's main
    /// thread, which runs the scene), with their stack traces. Messages written by workers never reach
    /// it, so a listener whose own work reports failures from a worker cannot loop back into itself.
    /// </summary>
    public static void AddMainThreadListener(LogMessageListener listener)
    {
        lock (Gate) ThreadListeners.Add((listener, CurrentThread));
    }

    [ThreadStatic]
    private static int _standsFor;

    /// <summary>The thread the calling thread writes as: itself, or the thread it stands in for.</summary>
    private static int CurrentThread => _standsFor != 0 ? _standsFor : Environment.CurrentManagedThreadId;

    /// <summary>
    /// Until the returned scope ends, the calling thread counts as thread <paramref name="threadId"/>
    /// for the main-thread listeners: it does that thread's own work ahead of it (start-up builds the
    /// first frame on a worker while the window opens), so the listeners it adds and the messages it
    /// writes are the main thread's, as when the main thread did that work itself.
    /// </summary>
    public static IDisposable StandInFor(int threadId)
    {
        var previous = _standsFor;
        _standsFor = threadId;
        return new StandIn(previous);
    }

    private sealed class StandIn(int previous) : IDisposable
    {
        public void Dispose() => _standsFor = previous;
    }

    public static void RemoveMainThreadListener(LogMessageListener listener)
    {
        lock (Gate) ThreadListeners.RemoveAll(entry => entry.Listener == listener);
    }

    /// <summary>Opens (appending) the log file; the previous file is kept as ".1" once it grows past a megabyte.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            DropFile();
            _filePath = Path.GetFullPath(path);
            _linesLost = 0;
            if (!TryOpenFile(rotate: true, out var reason))
                WriteStandardError("log file not opened: " + reason);
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            DropFile();
            _filePath = null;
        }
    }

    public static void Write(LogLevel level, string message) => Write(level, message, message, null);

    /// <param name="message">The line for stderr, the file and the plain listeners.</param>
    /// <param name="threadMessage">The message for the main-thread listeners, beside <paramref name="stackTrace"/>.</param>
    /// <param name="stackTrace">The trace for the main-thread listeners; null takes the writer's own.</param>
    private static void Write(LogLevel level, string message, string threadMessage, string? stackTrace)
    {
        if (level < Filter) return;
        LogListener[] listeners;
        lock (Gate)
        {
            var tag = Tag;
            var line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {(tag is null ? "" : tag + " ")}{message}";
            if (ToStandardError) WriteStandardError(line);
            WriteFile(line);
            listeners = Listeners.ToArray();
        }
        foreach (var listener in listeners)
        {
            try { listener(level, Tag, message); }
            catch (Exception) { /* a broken listener must not break logging */ }
        }
        NotifyThreadListeners(level, threadMessage, stackTrace);
    }

    private static void NotifyThreadListeners(LogLevel level, string message, string? stackTrace)
    {
        List<LogMessageListener>? heard = null;
        var thread = CurrentThread;
        lock (Gate)
        {
            foreach (var (listener, owner) in ThreadListeners)
                if (owner == thread) (heard ??= new()).Add(listener);
        }
        if (heard is null) return;
        stackTrace ??= CallerTrace();
        foreach (var listener in heard)
        {
            try { listener(message, stackTrace, level); }
            catch (Exception) { /* a broken listener must not break logging */ }
        }
    }

    /// <summary>The stack of the code that wrote to the log, without the log's own frames.</summary>
    private static string CallerTrace()
    {
        var frames = new System.Diagnostics.StackTrace(0, false).GetFrames();
        var own = 0;
        while (own < frames.Length && frames[own].GetMethod()?.DeclaringType == typeof(Log)) own++;
        return new System.Diagnostics.StackTrace(own, true).ToString();
    }

    private static void WriteStandardError(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { /* nowhere to say it */ }
    }

    private static void WriteFile(string line)
    {
        if (_file is null)
        {
            if (_filePath is null) return;
            if (Environment.TickCount64 < _reopenAt || !TryOpenFile(rotate: false, out _))
            {
                _linesLost++;
                return;
            }
            if (_linesLost > 0 && !TryWriteLine($"{DateTime.Now:HH:mm:ss.fff} [{LogLevel.Warning}] log file: {_linesLost} lines could not be written")) return;
            _linesLost = 0;
        }
        TryWriteLine(line);
    }

    /// <summary>Writes one line to the open file; on failure the file is closed and tried again later.</summary>
    private static bool TryWriteLine(string line)
    {
        try
        {
            _file!.WriteLine(line);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            DropFile();
            _linesLost++;
            _reopenAt = Environment.TickCount64 + (long)FileRetryInterval.TotalMilliseconds;
            if (ToStandardError) WriteStandardError($"log file {_filePath} could not be written ({e.Message}); trying again later");
            return false;
        }
    }

    private static bool TryOpenFile(bool rotate, out string reason)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath!)!);
            var info = new FileInfo(_filePath!);
            if (rotate && info.Exists && info.Length > 1024 * 1024)
                File.Move(_filePath!, _filePath + ".1", overwrite: true);
            _file = new StreamWriter(OpenStream(_filePath!)) { AutoFlush = true };
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _reopenAt = Environment.TickCount64 + (long)FileRetryInterval.TotalMilliseconds;
            reason = e.Message;
            return false;
        }
    }

    /// <summary>Closes the file without letting the flush of a failed line escape.</summary>
    private static void DropFile()
    {
        var file = _file;
        _file = null;
        if (file is null) return;
        try { file.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException) { /* the handle is closed even when the flush failed */ }
    }
}
