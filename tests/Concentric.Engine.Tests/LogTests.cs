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
