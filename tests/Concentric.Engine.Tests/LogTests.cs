/*
 * Exercises the static Log: its level filter, a log file that fails and recovers, and listeners
 * bound to one thread. LogTests replaces settings on Log and puts them back in finally blocks,
 * since a changed value would outlast the test; WithLogFile does this for the tests that write to
 * FillingDisk, an in-memory stream that can be told to fail. The listener tests start real
 * threads, join them before going on, and keep only messages that contain their own probe text.
 */
using System.Text;
using Concentric.Engine.Diagnostics;

namespace Concentric.Engine.Tests;

// The log is one static object: these tests run alone, so no other test's lines reach their file.
[Collection(ProcessWideState.Name)]
public class LogTests
{
    /// <summary>
    /// With the filter at Error, Assert is dropped just like Warning, while Exception still passes.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Log, LogLevel.Log, true)]
    [InlineData(LogLevel.Error, LogLevel.Warning, false)]
    [InlineData(LogLevel.Error, LogLevel.Assert, false)]
    [InlineData(LogLevel.Error, LogLevel.Exception, true)]
    public void Filter_DropsLinesBelowIt(LogLevel filter, LogLevel level, bool written)
    {
        var seen = new List<string>();
        // Ignores all other text, so only the probe line is counted.
        LogListener listener = (l, _, m) => { if (m == "filter-probe") seen.Add(m); };
        var old = Log.Filter;
        Log.AddListener(listener);
        try
        {
            Log.Filter = filter;
            Log.Write(level, "filter-probe");
        }
        finally
        {
            Log.Filter = old;
            Log.RemoveListener(listener);
        }
        // Requires exactly one delivery, so a line heard twice fails the rows that expect it to be
        // written.
        Assert.Equal(written, seen.Count == 1);
    }

    /// <summary>A log file on a disk that fills up and frees again: writes throw while <see cref="Full"/> is set.</summary>
    private sealed class FillingDisk : Stream
    {
        /// <summary>
        /// Holds the accepted bytes. Closing a FillingDisk doesn't close this stream, so the same
        /// disk can be opened again and read after the log has let go of it.
        /// </summary>
        public readonly MemoryStream Written = new();
        public bool Full;
        /// <summary>
        /// Counts the calls to the replaced Log.OpenStream, which shows whether the log tried to
        /// open its file again.
        /// </summary>
        public int Opened;

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Thrown before anything is copied, so a refused write leaves no partial text.
            if (Full) throw new IOException("No space left on device");
            Written.Write(buffer, offset, count);
        }

        public override void Flush()
        {
            // Flushing fails too, so the full disk is noticed whether the bytes are pushed by a
            // write or by a flush.
            if (Full) throw new IOException("No space left on device");
        }

        public string Text => Encoding.UTF8.GetString(Written.ToArray());
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => Written.Length;
        public override long Position { get => Written.Length; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>
    /// Runs the body with Log writing to the given disk, then closes the file and restores the four
    /// settings. The retry interval sets how soon a dropped file may be opened again.
    /// </summary>
    private static void WithLogFile(FillingDisk disk, TimeSpan retry, Action body)
    {
        using var folder = new TempFolder("concentric-log");
        var oldOpen = Log.OpenStream;
        var oldRetry = Log.FileRetryInterval;
        var oldStderr = Log.ToStandardError;
        var oldFilter = Log.Filter;
        try
        {
            // Ignores the path and returns the same disk each time, so text from before and after
            // a drop ends up together.
            Log.OpenStream = _ => { disk.Opened++; return disk; };
            Log.FileRetryInterval = retry;
            Log.ToStandardError = false;
            Log.Filter = LogLevel.Log;
            Log.OpenFile(folder.File("game.log"));
            body();
        }
        finally
        {
            // Closed while the replaced settings still apply, so the log lets go of the fake disk
            // before the usual opener returns.
            Log.CloseFile();
            Log.OpenStream = oldOpen;
            Log.FileRetryInterval = oldRetry;
            Log.ToStandardError = oldStderr;
            Log.Filter = oldFilter;
        }
    }

    [Fact]
    public void AFullDisk_NeverThrowsToTheCaller_AndTheOtherSinksKeepTheLines()
    {
        var disk = new FillingDisk();
        var heard = new List<string>();
        LogListener listener = (_, _, m) => heard.Add(m);
        // An hour is far longer than the test, so no second attempt to open can fall within it.
        WithLogFile(disk, TimeSpan.FromHours(1), () =>
        {
            Log.AddListener(listener);
            try
            {
                Log.Info("before");
                disk.Full = true;
                Log.Error("store could not be written");
                // Logging the exception of a failed write must not throw again.
                Log.Exception(new IOException("No space left on device"), "save");
                Log.Info("after");
                // The file was dropped at the first failed line and is still closed after three.
                Assert.False(Log.IsFileOpen);
            }
            finally
            {
                Log.RemoveListener(listener);
            }
        });
        // The listener gets all four lines in order, though only the first reached the disk. The
        // exception's line is the given context, then its type and message.
        Assert.Equal(new[] { "before", "store could not be written", "save: System.IO.IOException: No space left on device", "after" }, heard);
        Assert.Contains("before", disk.Text);
        Assert.Equal(1, disk.Opened); // dropped, and not tried again before the retry interval
    }

    [Fact]
    public void ADroppedFile_IsOpenedAgainLater_AndSaysHowManyLinesWereLost()
    {
        var disk = new FillingDisk();
        // With no waiting time, each line after a drop tries to open the file again.
        WithLogFile(disk, TimeSpan.Zero, () =>
        {
            Log.Info("one");
            disk.Full = true;
            Log.Info("two");   // fails: the file is dropped
            Log.Info("three"); // the retry fails too
            disk.Full = false;
            // This attempt succeeds. The log first writes how many lines were lost, here 2 for
            // "two" and "three", and then "four" itself.
            Log.Info("four");
            Assert.True(Log.IsFileOpen);
        });
        var lines = disk.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // EndsWith allows for whatever the log puts before the message, and TrimEnd removes a
        // carriage return where line ends have one.
        Assert.EndsWith("one", lines[0].TrimEnd());
        Assert.EndsWith("log file: 2 lines could not be written", lines[1].TrimEnd());
        Assert.EndsWith("four", lines[2].TrimEnd());
        Assert.Equal(3, lines.Length);
    }

    [Fact]
    public void AFileThatCannotBeOpened_IsNotAnError_AndIsTriedAgain()
    {
        using var folder = new TempFolder("concentric-log");
        var oldStderr = Log.ToStandardError;
        var oldRetry = Log.FileRetryInterval;
        try
        {
            Log.ToStandardError = false;
            // Lets the very next line try the file again, with no wait in the test.
            Log.FileRetryInterval = TimeSpan.Zero;
            // The log's folder is a file for now: nothing can be opened under it.
            var blocker = folder.File("logs");
            File.WriteAllText(blocker, "");
            var path = Path.Combine(blocker, "game.log");
            // Fails to open, because a file stands where the folder should be, but must not throw.
            Log.OpenFile(path);
            Log.Info("lost");
            Assert.False(Log.IsFileOpen);
            // Now nothing exists at that path, so the next line can succeed only if the missing
            // folder is created on opening.
            File.Delete(blocker);
            Log.Info("kept");
            Assert.True(Log.IsFileOpen);
            // Closed before reading, so that the text is complete and the file is no longer held
            // open.
            Log.CloseFile();
            var text = File.ReadAllText(path);
            // Only "lost" was missed, so the count is 1; that line's own text is gone for good.
            Assert.Contains("1 lines could not be written", text);
            Assert.Contains("kept", text);
            Assert.DoesNotContain("lost", text);
        }
        finally
        {
            Log.CloseFile();
            Log.ToStandardError = oldStderr;
            Log.FileRetryInterval = oldRetry;
        }
    }
}

public class MainThreadLogListenerTests
{
    /// <summary>
    /// A method of its own, so that its name can be looked for in the exception's stack trace.
    /// </summary>
    private static void Throw() => throw new InvalidOperationException("boom");

    [Fact]
    public void AMainThreadListener_HearsItsOwnThreadOnly_WithTheWritersStackTrace()
    {
        var heard = new List<(string Message, string Trace, LogLevel Level)>();
        LogMessageListener listener = (m, t, l) => { if (m.Contains("thread-probe")) heard.Add((m, t, l)); };
        Log.AddMainThreadListener(listener);
        try
        {
            Log.Error("thread-probe own");
            // Logged from another thread than the one that added the listener, so it must not be
            // heard.
            var worker = new Thread(() => Log.Error("thread-probe worker"));
            worker.Start();
            // The time limit turns a worker that hangs into a failed test.
            Assert.True(worker.Join(TimeSpan.FromSeconds(30)));
            try { Throw(); }
            catch (InvalidOperationException e) { Log.Exception(e, "thread-probe while testing"); }
        }
        finally
        {
            Log.RemoveMainThreadListener(listener);
        }
        // Logged after the removal, so the count below stays at two.
        Log.Error("thread-probe after removal");

        Assert.Equal(2, heard.Count);
        Assert.Equal(("thread-probe own", LogLevel.Error), (heard[0].Message, heard[0].Level));
        // The first frame has to be the method that wrote the line; the log's own frames are cut
        // off above it.
        Assert.Contains(nameof(AMainThreadListener_HearsItsOwnThreadOnly_WithTheWritersStackTrace), heard[0].Trace.Split('\n')[0]);
        Assert.DoesNotContain("Diagnostics.Log.", heard[0].Trace);
        // An exception comes with its own trace, from where it was thrown.
        Assert.Equal("thread-probe while testing: System.InvalidOperationException: boom", heard[1].Message);
        Assert.Equal(LogLevel.Exception, heard[1].Level);
        // The trace leads to the place of the throw, not to the catch block that logged it.
        Assert.Contains(nameof(Throw), heard[1].Trace);
    }

    [Fact]
    public void AWorkerStandingInForTheMainThread_IsHeardAsIt_AndItsListenersHearTheMainThread()
    {
        // Start-up builds the first frame on a worker that stands in for the main thread: what it logs is
        // heard as the main thread's, and a listener it adds (the debug overlay's) hears the main thread later.
        var main = Environment.CurrentManagedThreadId;
        var heardByMain = new List<string>();
        var heardByAdded = new List<string>();
        LogMessageListener onMain = (m, _, _) => { if (m.Contains("stand-in-probe")) heardByMain.Add(m); };
        LogMessageListener added = (m, _, _) => { if (m.Contains("stand-in-probe")) heardByAdded.Add(m); };
        Log.AddMainThreadListener(onMain);
        try
        {
            var worker = new Thread(() =>
            {
                // The worker counts as the main thread only until this block is disposed; the line
                // it logs afterwards is heard by neither listener.
                using (Log.StandInFor(main))
                {
                    Log.Error("stand-in-probe from the stand-in");
                    // Added after the first probe line, so it misses that one. It is bound to the
                    // thread being stood in for, not to the worker that adds it.
                    Log.AddMainThreadListener(added);
                }
                Log.Error("stand-in-probe after the stand-in ended");
            });
            worker.Start();
            // Waiting here fixes the order: the second listener is in place before the main thread
            // logs.
            Assert.True(worker.Join(TimeSpan.FromSeconds(30)));
            Log.Error("stand-in-probe from the main thread");
            var other = new Thread(() => Log.Error("stand-in-probe from another worker"));
            other.Start();
            Assert.True(other.Join(TimeSpan.FromSeconds(30)));
        }
        finally
        {
            Log.RemoveMainThreadListener(onMain);
            Log.RemoveMainThreadListener(added);
        }
        Assert.Equal(["stand-in-probe from the stand-in", "stand-in-probe from the main thread"], heardByMain);
        Assert.Equal(["stand-in-probe from the main thread"], heardByAdded);
    }
}
