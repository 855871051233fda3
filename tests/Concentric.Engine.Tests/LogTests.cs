using Concentric.Engine.Diagnostics;

namespace Concentric.Engine.Tests;

public class LogTests
{
    [Theory]
    [InlineData(LogLevel.Log, LogLevel.Log, true)]
    [InlineData(LogLevel.Error, LogLevel.Warning, false)]
    [InlineData(LogLevel.Error, LogLevel.Assert, false)]
    [InlineData(LogLevel.Error, LogLevel.Exception, true)]
    public void Filter_DropsLinesBelowIt(LogLevel filter, LogLevel level, bool written)
    {
        var seen = new List<string>();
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
        Assert.Equal(written, seen.Count == 1);
    }
}

public class MainThreadLogListenerTests
{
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
            var worker = new Thread(() => Log.Error("thread-probe worker"));
            worker.Start();
            Assert.True(worker.Join(TimeSpan.FromSeconds(30)));
            try { Throw(); }
            catch (InvalidOperationException e) { Log.Exception(e, "thread-probe while testing"); }
        }
        finally
        {
            Log.RemoveMainThreadListener(listener);
        }
        Log.Error("thread-probe after removal");

        Assert.Equal(2, heard.Count);
        Assert.Equal(("thread-probe own", LogLevel.Error), (heard[0].Message, heard[0].Level));
        Assert.Contains(nameof(AMainThreadListener_HearsItsOwnThreadOnly_WithTheWritersStackTrace), heard[0].Trace.Split('\n')[0]);
        Assert.DoesNotContain("Diagnostics.Log.", heard[0].Trace);
        // An exception comes with its own trace, from where it was thrown.
        Assert.Equal("thread-probe while testing: System.InvalidOperationException: boom", heard[1].Message);
        Assert.Equal(LogLevel.Exception, heard[1].Level);
        Assert.Contains(nameof(Throw), heard[1].Trace);
    }
}
