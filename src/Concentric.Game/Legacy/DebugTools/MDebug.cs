using System.Diagnostics;
using System.Globalization;
using System.Text;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using EngineLog = Concentric.Engine.Diagnostics.Log;
using LogKind = Concentric.Engine.Diagnostics.LogLevel;

namespace Concentric.Game.Legacy;

/// <summary>The debug logger's levels; compared with its masks as bits.</summary>
public enum LogLevel : byte
{
    None = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
}

/// <summary>
/// A development logger: it listens to the engine's log (messages of the main thread) and routes
/// each message by level to the on-screen console (<see cref="ScreenDebug"/>) and to a daily file
/// in the data folder's "log" folder. It sets itself up on the first call of
/// <see cref="SetWriteLog"/>, <see cref="SetScreenDebug"/>, <see cref="WriteLog"/> or
/// <see cref="Release"/>; its logging calls only forward to the engine's log and set nothing up.
/// Nothing in the game calls it.
/// </summary>
public static class MDebug
{
    private static LogWriter? _logWriter;
    private static bool _setUp;
    private static Concentric.Engine.Diagnostics.LogMessageListener? _listener;

    /// <summary>Levels shown on the on-screen console.</summary>
    public static LogLevel CurrentScreenLevels = LogLevel.Error;

    /// <summary>Levels written to the file.</summary>
    public static LogLevel CurrentWriteLevels = LogLevel.Error;

    private static bool _isOpenWrite;
    private static bool _isOpenScreenDebug = true;

    /// <summary>The folder the "log" folder goes in; the game's data folder (tests point it elsewhere).</summary>
    internal static Func<string> DataFolder = () => AppPaths.DataFolder;

    public static void Info(string message) => EngineLog.Info(message);
    public static void Log(string message) => EngineLog.Info(message);
    public static void Warning(string message) => EngineLog.Warning(message);
    public static void Error(string message) => EngineLog.Error(message);

    public static void SetWriteLog(bool isOpen)
    {
        EnsureSetUp();
        _isOpenWrite = isOpen;
    }

    public static void SetScreenDebug(bool isOpen)
    {
        EnsureSetUp();
        _isOpenScreenDebug = isOpen;
    }

    /// <summary>Whether the logger has set itself up.</summary>
    public static bool IsSetUp => _setUp;

    /// <summary>A level passes a mask when every bit of the level is in the mask.</summary>
    public static bool Passes(LogLevel level, LogLevel mask) => (level & mask) == level;

    /// <summary>The logger's level for a kind of engine log message.</summary>
    public static LogLevel LevelOf(LogKind kind) => kind switch
    {
        LogKind.Error => LogLevel.Error,
        LogKind.Assert => LogLevel.Debug,
        LogKind.Warning => LogLevel.Warning,
        LogKind.Log => LogLevel.Info,
        LogKind.Exception => LogLevel.Error,
        _ => LogLevel.Debug,
    };

    /// <summary>The listener on the engine's log: console and file, each by its own mask and switch.</summary>
    public static void ProcessExceptionReport(string message, string stackTrace, LogKind kind)
    {
        // A failure reported while a message is being routed (the file not opening) goes to the
        // engine's log only: routing it again would try the file again, without end.
        if (_routing) return;
        _routing = true;
        try
        {
            var level = LevelOf(kind);
            if (Passes(level, CurrentScreenLevels) && _isOpenScreenDebug)
                MonoSingleton<ScreenDebug>.Instance?.LogInfo(message + "\n" + stackTrace, stackTrace, kind);
            if (Passes(level, CurrentWriteLevels) && _isOpenWrite)
                WriteLog(" [SYS_" + level + "]: " + message + "\n" + stackTrace, level);
        }
        finally
        {
            _routing = false;
        }
    }

    [ThreadStatic]
    private static bool _routing;

    /// <summary>Stamps the line with the local time and hands it to the file writer (made on the first line).</summary>
    public static void WriteLog(string message, LogLevel level)
    {
        EnsureSetUp();
        var now = Now();
        // The invariant culture: a Gregorian year and a colon between the parts of the time on every machine.
        var line = now.ToString("yyyy-MM-dd HH:mm:ss,fff", CultureInfo.InvariantCulture) + message;
        _logWriter ??= new LogWriter(DataFolder(), now);
        _logWriter.WriteLog(line, level);
    }

    /// <summary>Closes the file once the lines handed over before it are written.</summary>
    public static void Release()
    {
        EnsureSetUp();
        _logWriter?.Release();
    }

    /// <summary>The caller's call stack, innermost frame first, one frame a line.</summary>
    public static string GetStacksInfo()
    {
        var text = new StringBuilder();
        var frames = new StackTrace(2, true).GetFrames();
        foreach (var frame in frames) text.AppendLine(new StackTrace(frame).ToString().TrimEnd());
        return text.ToString();
    }

    /// <summary>The writer of the daily file, once a line has gone to it.</summary>
    internal static LogWriter? Writer => _logWriter;

    private static DateTime Now() => Scene.Current?.Clock.Now() ?? DateTime.Now;

    private static void EnsureSetUp()
    {
        if (_setUp) return;
        _setUp = true;
        CurrentScreenLevels = LogLevel.Error;
        CurrentWriteLevels = LogLevel.Error;
        _isOpenWrite = false;
        _isOpenScreenDebug = true;
        if (_listener is not null) return;
        _listener = ProcessExceptionReport;
        EngineLog.AddMainThreadListener(_listener);
    }

    /// <summary>Back to the state before set-up: the listener removed, the file written and closed (tests).</summary>
    internal static void ResetForTests()
    {
        if (_listener is not null) EngineLog.RemoveMainThreadListener(_listener);
        _listener = null;
        _logWriter?.Release();
        _logWriter?.WaitIdle(TimeSpan.FromSeconds(30));
        _logWriter = null;
        _setUp = false;
        CurrentScreenLevels = LogLevel.Error;
        CurrentWriteLevels = LogLevel.Error;
        _isOpenWrite = false;
        _isOpenScreenDebug = true;
        DataFolder = () => AppPaths.DataFolder;
    }
}
