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
/// to the log file when one is open, and to every listener. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogListener> Listeners = new();
    private static readonly List<(LogMessageListener Listener, int Thread)> ThreadListeners = new();
    private static TextWriter? _file;

    /// <summary>The lowest level that is written. Everything by default.</summary>
    public static LogLevel Filter { get; set; } = LogLevel.Log;

    /// <summary>A fixed tag put in front of every line, or null.</summary>
    public static string? Tag { get; set; }

    /// <summary>Whether lines are also written to stderr.</summary>
    public static bool ToStandardError { get; set; } = true;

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
        lock (Gate) ThreadListeners.Add((listener, Environment.CurrentManagedThreadId));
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
            _file?.Dispose();
            _file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var info = new FileInfo(path);
                if (info.Exists && info.Length > 1024 * 1024)
                    File.Move(path, path + ".1", overwrite: true);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("log file not opened: " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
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
            if (ToStandardError) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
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
        var thread = Environment.CurrentManagedThreadId;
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
}
