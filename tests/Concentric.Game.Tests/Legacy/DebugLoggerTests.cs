/*
 * Checks MDebug, which listens to the engine log and passes what its level masks admit to two
 * sinks: the on-screen ScreenDebug console and a dated text file written in the background by
 * LogWriter. MDebug keeps static state, so the constructor points it at a temporary folder and a
 * frozen clock, and Dispose resets it. A test logs through MDebug, the engine log or a LogWriter
 * of its own, then looks at the console lines and the file. The file may be read only once the
 * writer is idle, which Drain waits for.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Game.Core;
using Concentric.Game.Legacy;
using EngineLog = Concentric.Engine.Diagnostics.Log;
using LogKind = Concentric.Engine.Diagnostics.LogLevel;
using LogLevel = Concentric.Game.Legacy.LogLevel;

namespace Concentric.Game.Tests.Legacy;

/// <summary>The debug logger: its levels and masks, its lazy set-up, its two sinks and its daily file.</summary>
public sealed class DebugLoggerTests : IDisposable
{
    /// <summary>
    /// Fixes both the file name, log_20190315.txt, and the stamp, 2019-03-15 13:04:05,067; the 67
    /// ms show that milliseconds are padded to three digits.
    /// </summary>
    private static readonly DateTime Day = new(2019, 3, 15, 13, 4, 5, 67);
    /// <summary>
    /// Upper limit for waits on threads and on the writer, so that a hang becomes a failed test
    /// instead of a stuck run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this set-up runs before every one of them
    /// and no case inherits another's clock or folder.
    /// </summary>
    public DebugLoggerTests()
    {
        _host = GameTestScene.NewHost();
        // A "Main" for the console to be made under, and a first frame: the game is running.
        new SceneObject("Main");
        _host.Step();
        _host.Scene.Clock.Now = () => Day;
        MDebug.DataFolder = () => _folder.Path;
    }

    public void Dispose()
    {
        // The static logger is reset before the folder is deleted, so that it no longer refers to
        // a path that is gone.
        MDebug.ResetForTests();
        _folder.Dispose();
    }

    private string LogFile => Path.Combine(_folder.Path, "log", "log_20190315.txt");

    /// <summary>
    /// Without a writer there is nothing to wait for, so a null Writer counts as finished; that
    /// lets tests which expect no file use the same path.
    /// </summary>
    private static void Drain() => Assert.True(MDebug.Writer?.WaitIdle(Bound) ?? true, "the log file's writer did not finish");

    /// <summary>
    /// The file ends with a line feed, so the split leaves an empty last element; callers that
    /// compare whole lists filter it out. A missing file gives an empty array, so "nothing was
    /// written" can be asserted without an exception.
    /// </summary>
    private string[] FileLines()
    {
        Drain();
        return File.Exists(LogFile) ? File.ReadAllText(LogFile, Encoding.UTF8).Split('\n') : Array.Empty<string>();
    }

    /// <summary>
    /// HasInstance is asked first because reading Instance can create the console, which would hide
    /// the case where the logger never made one.
    /// </summary>
    private static IReadOnlyList<ScreenDebug.Log> ConsoleLines() =>
        MonoSingleton<ScreenDebug>.HasInstance ? MonoSingleton<ScreenDebug>.Instance.mLines : Array.Empty<ScreenDebug.Log>();

    /// <summary>
    /// Five named kinds fall onto four levels: Exception shares Error, and Assert ends at Debug
    /// together with values outside the enum, such as 42.
    /// </summary>
    [Theory]
    [InlineData(LogKind.Error, LogLevel.Error)]
    [InlineData(LogKind.Assert, LogLevel.Debug)]
    [InlineData(LogKind.Warning, LogLevel.Warning)]
    [InlineData(LogKind.Log, LogLevel.Info)]
    [InlineData(LogKind.Exception, LogLevel.Error)]
    [InlineData((LogKind)42, LogLevel.Debug)]
    public void EachKindOfEngineMessage_MapsToItsLevel(LogKind kind, LogLevel level) =>
        Assert.Equal(level, MDebug.LevelOf(kind));

    /// <summary>
    /// Levels are sets of bits. Warning is 3, the bits of Debug and Info together, so the mask Info
    /// | Error lacks bit 1 and refuses it, while Debug | Info lets it pass.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Error, LogLevel.Error, true)]
    [InlineData(LogLevel.Warning, LogLevel.Error, false)]
    [InlineData(LogLevel.Info, LogLevel.Error, false)]
    [InlineData(LogLevel.Debug, LogLevel.Error, false)]
    [InlineData(LogLevel.Warning, LogLevel.Info | LogLevel.Error, false)] // 3 needs bits 1 and 2
    [InlineData(LogLevel.Warning, LogLevel.Debug | LogLevel.Info, true)]
    [InlineData(LogLevel.Info, LogLevel.Warning, true)]                  // a bit set: 2 is inside 3
    [InlineData(LogLevel.Error, LogLevel.Warning, false)]
    [InlineData(LogLevel.None, LogLevel.None, true)]
    public void ALevelPassesAMask_WhenAllItsBitsAreInIt(LogLevel level, LogLevel mask, bool passes) =>
        Assert.Equal(passes, MDebug.Passes(level, mask));

    [Theory]
    [InlineData(LogKind.Error, true)]
    [InlineData(LogKind.Exception, true)]
    [InlineData(LogKind.Assert, false)]
    [InlineData(LogKind.Warning, false)]
    [InlineData(LogKind.Log, false)]
    public void WithTheFirstMasks_OnlyErrorsAndExceptionsReachTheConsoleAndTheFile(LogKind kind, bool reaches)
    {
        // Only the file's switch is thrown, yet errors are expected in the console too: the call
        // sets up the whole logger, with the console on from the start.
        MDebug.SetWriteLog(true);
        const string text = "sink probe";
        // Exceptions have their own entry point that takes an object, and the logged text may hold
        // more than its message, hence the Contains checks below.
        if (kind == LogKind.Exception) EngineLog.Exception(new InvalidOperationException(text));
        else EngineLog.Write(kind, text);

        Assert.Equal(reaches, ConsoleLines().Any(l => l.message.Contains(text)));
        Assert.Equal(reaches, FileLines().Any(l => l.Contains(text)));
    }

    [Fact]
    public void Error_BeforeAnySetUp_ReachesTheEngineLogOnly()
    {
        using var capture = new LogCapture();
        MDebug.Error("before set-up");

        Assert.Contains("before set-up", capture.Messages);
        // Logging alone must not set anything up: no console object and no log folder may appear
        // as a side effect of an early error.
        Assert.False(MDebug.IsSetUp);
        Assert.False(MonoSingleton<ScreenDebug>.HasInstance);
        Assert.False(Directory.Exists(Path.Combine(_folder.Path, "log")));

        // One switch brings the logger to life; the next error reaches the console.
        MDebug.SetScreenDebug(true);
        MDebug.Error("after set-up");
        Assert.True(MDebug.IsSetUp);
        var line = Assert.Single(ConsoleLines());
        Assert.StartsWith("after set-up\n", line.message);
        Assert.Equal(LogKind.Error, line.type);
        Assert.Contains(nameof(Error_BeforeAnySetUp_ReachesTheEngineLogOnly), line.stackTrace);
        // The trace reaches the console twice, as its own field and as the tail of the message
        // after the text and a line feed.
        Assert.EndsWith(line.stackTrace, line.message);
    }

    [Fact]
    public void TheSwitches_StopEachSinkOnItsOwn()
    {
        MDebug.SetWriteLog(true);
        MDebug.SetScreenDebug(false);
        MDebug.Error("file only");
        MDebug.SetScreenDebug(true);
        MDebug.SetWriteLog(false);
        MDebug.Error("console only");

        // Comparing the whole list also proves that "file only" never arrived. Only the first line
        // of each message is taken, since the stack trace follows it.
        Assert.Equal(new[] { "console only" }, ConsoleLines().Select(l => l.message.Split('\n')[0]));
        var file = FileLines();
        Assert.Contains(file, l => l.EndsWith(" [SYS_Error]: file only"));
        Assert.DoesNotContain(file, l => l.Contains("console only"));
    }

    [Theory]
    [InlineData("th-TH")]   // Buddhist calendar: the year would read 2562
    [InlineData("fi-FI")]   // dots between the parts of the time
    [InlineData("de-DE")]
    [InlineData("ar-SA")]   // Hijri calendar, Arabic digits in some forms
    public void FileLines_HaveTheStampedFormat_UnderAnyCulture_WithoutAByteOrderMark(string culture)
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // The culture belongs to the thread, so it is put back in the finally block; otherwise
            // later tests on the same thread would run under it.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            MDebug.SetWriteLog(true);
            MDebug.Error("boom");
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }

        var lines = FileLines();
        Assert.Equal("2019-03-15 13:04:05,067 [SYS_Error]: boom", lines[0]);
        // The stack trace follows on its own lines, from the code that logged.
        Assert.Contains(lines.Skip(1), l => l.Contains(nameof(FileLines_HaveTheStampedFormat_UnderAnyCulture_WithoutAByteOrderMark)));
        // The raw bytes are needed here because ReadAllText silently strips a byte order mark, so
        // FileLines could not reveal one.
        var bytes = File.ReadAllBytes(LogFile);
        Assert.NotEqual(new byte[] { 0xEF, 0xBB, 0xBF }, bytes.Take(3));
        Assert.DoesNotContain((byte)'\r', bytes);
        Assert.Equal((byte)'\n', bytes[^1]);
    }

    [Fact]
    public void TwoRunsOnOneDay_AppendToOneFile_AndAWriterKeepsTheNameItWasMadeWith()
    {
        MDebug.SetWriteLog(true);
        MDebug.Error("first run");
        // The first run's line must be on disk before the reset, because the second run makes a
        // new writer for the same file.
        Drain();
        MDebug.ResetForTests();
        MDebug.DataFolder = () => _folder.Path;

        MDebug.SetWriteLog(true);
        MDebug.Error("second run");
        // Past midnight the same writer goes on with the same file.
        _host.Scene.Clock.Now = () => Day.AddDays(1);
        MDebug.Error("after midnight");

        var heads = FileLines().Where(l => l.Contains("[SYS_Error]")).ToList();
        Assert.Equal(3, heads.Count);
        Assert.EndsWith("first run", heads[0]);
        Assert.EndsWith("second run", heads[1]);
        // The stamp is taken from the clock for each line, the file name only when the writer is
        // made: the line reads the 16th but sits in the file of the 15th.
        Assert.StartsWith("2019-03-16 ", heads[2]);
        Assert.Single(Directory.GetFiles(Path.Combine(_folder.Path, "log")));
    }

    [Fact]
    public void OneThreadsBurst_LandsInCallOrder()
    {
        // WriteLog needs no switch beforehand. It puts the text straight after the stamp, which is
        // why the text brings its own leading space.
        for (var i = 0; i < 2000; i++) MDebug.WriteLog(" line " + i.ToString(CultureInfo.InvariantCulture), LogLevel.Info);

        var lines = FileLines().Where(l => l.Length > 0).ToList();
        Assert.Equal(Enumerable.Range(0, 2000).Select(i => "2019-03-15 13:04:05,067 line " + i), lines);
    }

    [Fact]
    public void LinesStillQueuedWhenTheProcessEnds_AreWrittenFirst()
    {
        // Only a real process exit can show that queued lines are flushed, so the logging happens
        // in a child that is given this test's folder.
        using (var child = Concentric.TestSupport.KillableChild.Start("Concentric.PlayerDataChild", "debuglog", _folder.Path))
        {
            Assert.True(child.WaitForExit(TimeSpan.FromSeconds(120)), "the child did not end");
            Assert.Equal(0, child.ExitCode);
        }

        // The file is found by listing the folder rather than through LogFile, so the test does
        // not depend on the date in the child.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(_folder.Path, "log")));
        var lines = File.ReadAllLines(file);
        Assert.Equal(DebugLog.Lines, lines.Length);
        Assert.EndsWith(" line " + (DebugLog.Lines - 1), lines[^1]);
    }

    [Fact]
    public void ManyThreads_EveryLineWhole_NoneLost_EachThreadsOrderKept()
    {
        const int threads = 8, perThread = 400;
        // Used directly, without MDebug, the writer adds no stamp, so each line must match the
        // pattern below from its first character. The date only chooses the file name.
        var writer = new LogWriter(_folder.Path, Day);
        // Long lines make a write that is cut or mixed with another thread's easy to detect.
        var padding = new string('x', 300);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++) writer.WriteLog($"T{t} L{i} {padding}", LogLevel.Info);
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => Assert.True(w.Join(Bound)));
        // Release comes while lines may still be queued; they must be written all the same, and
        // the count of 8 × 400 = 3200 proves it.
        writer.Release();
        Assert.True(writer.WaitIdle(Bound));

        var lines = File.ReadAllLines(LogFile);
        Assert.Equal(threads * perThread, lines.Length);
        var shape = new Regex(@"^T(\d) L(\d+) x{300}$");
        // Holds the next number expected from each thread. Lines of different threads may
        // interleave freely, but within one thread the numbers must run 0, 1, 2 without a gap.
        var next = new int[threads];
        foreach (var line in lines)
        {
            var m = shape.Match(line);
            Assert.True(m.Success, "torn line: " + line[..Math.Min(40, line.Length)]);
            var t = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.Equal(next[t]++, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        }
        Assert.All(next, n => Assert.Equal(perThread, n));
    }

    [Fact]
    public void ALineAfterRelease_IsReportedOnce_AndTheFileIsNotOpenedAgain()
    {
        using var capture = new LogCapture();
        MDebug.SetWriteLog(true);
        MDebug.Error("kept");
        MDebug.Release();
        MDebug.Error("after release");
        Drain();
        // Give a report that looped back through the listener the time to show itself.
        MDebug.Error("one more");
        Drain();

        var file = FileLines();
        Assert.Contains(file, l => l.EndsWith("kept"));
        Assert.DoesNotContain(file, l => l.Contains("after release") || l.Contains("one more"));
        // The engine log also carries the three errors the test logs itself; with those taken out,
        // only the writer's own failure reports remain.
        var reports = capture.Lines.Where(l => l.Level == LogKind.Error && !l.Message.Contains("after release")
            && !l.Message.Contains("kept") && !l.Message.Contains("one more")).ToList();
        // One failure per line written after the release, and no more: the worker's reports do not come back.
        Assert.Equal(2, reports.Count);
        Assert.All(reports, r => Assert.Contains("closed", r.Message, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void ReleaseBeforeAnyLine_DoesNothing_AndAFileThatCannotOpen_IsReportedThenLinesDropped()
    {
        MDebug.Release();
        Assert.Null(MDebug.Writer);

        // A file where the log folder should be: the folder cannot be made.
        File.WriteAllText(Path.Combine(_folder.Path, "log"), "in the way");
        using var capture = new LogCapture();
        MDebug.SetWriteLog(true);
        MDebug.Error("no file for this");
        MDebug.Error("nor this");
        Drain();

        // An empty path marks a writer that could not open its file. Unlike lines after a release,
        // the lines dropped here share a single report.
        Assert.Equal("", MDebug.Writer!.FilePath);
        var reports = capture.Lines.Where(l => l.Level == LogKind.Error && !l.Message.Contains("for this") && !l.Message.Contains("nor this")).ToList();
        Assert.Single(reports);
    }

    [Fact]
    public void TheListener_HearsOnlyTheMainThread()
    {
        MDebug.SetWriteLog(true);
        // The worker is joined before the main thread logs, so its message is missing because of
        // the thread it came from and not because of timing.
        var worker = new Thread(() => EngineLog.Error("from a worker"));
        worker.Start();
        Assert.True(worker.Join(Bound));
        MDebug.Error("from the main thread");

        Assert.Equal(new[] { "from the main thread" }, ConsoleLines().Select(l => l.message.Split('\n')[0]));
        Assert.DoesNotContain(FileLines(), l => l.Contains("from a worker"));
    }

    [Fact]
    public void GetStacksInfo_StartsAtTheCallersCaller()
    {
        // GetStacksInfo leaves out itself and the method that calls it, so the helper's name must
        // be absent and this test must come first.
        var text = AskForTheStack();
        var first = text.Split('\n')[0];
        Assert.Contains(nameof(GetStacksInfo_StartsAtTheCallersCaller), first);
        Assert.DoesNotContain(nameof(AskForTheStack), text);
        Assert.DoesNotContain("MDebug.GetStacksInfo(", text);
        Assert.EndsWith("\n", text);
    }

    /// <summary>
    /// Were the helper inlined, its frame would vanish and the frame skipped in its place would be
    /// the test's own.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string AskForTheStack() => MDebug.GetStacksInfo();
}
