using System.Diagnostics;

namespace Concentric.TestSupport;

/// <summary>
/// A child program (a console project copied beside the tests, or the game itself) that a test
/// starts, reads line by line (stdout and stderr), ends with SIGTERM or kills at a moment of its
/// choosing. Waits are for conditions, each with a bound.
/// </summary>
public sealed class KillableChild : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();
    private readonly SemaphoreSlim _lineWritten = new(0);
    private readonly object _gate = new();

    private KillableChild(Process process) => _process = process;

    /// <summary>Starts "<paramref name="program"/>.dll" from the tests' folder with the arguments.</summary>
    public static KillableChild Start(string program, params string[] arguments) =>
        Start(program, new Dictionary<string, string?>(), arguments);

    /// <summary>Starts "<paramref name="program"/>.dll" with changes to its environment (a null value removes the variable).</summary>
    public static KillableChild Start(string program, IReadOnlyDictionary<string, string?> environment, params string[] arguments)
    {
        var info = ChildProcess.For(program, arguments);
        foreach (var (name, value) in environment)
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        var child = new KillableChild(new Process { StartInfo = info });
        child._process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (child._gate) child._lines.Add(e.Data);
            child._lineWritten.Release();
        };
        child._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (child._gate) child._errors.Add(e.Data);
        };
        child._process.Start();
        child._process.BeginOutputReadLine();
        child._process.BeginErrorReadLine();
        return child;
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>The exit code; only once <see cref="WaitForExit"/> said it ended.</summary>
    public int ExitCode => _process.ExitCode;

    /// <summary>The complete lines the child printed on stdout.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToList(); }
    }

    /// <summary>The complete lines the child printed on stderr.</summary>
    public IReadOnlyList<string> ErrorLines
    {
        get { lock (_gate) return _errors.ToList(); }
    }

    /// <summary>Waits until the child printed its first line on stdout; false when it did not within the bound.</summary>
    public bool WaitForLine(TimeSpan bound) => WaitForLines(1, bound);

    /// <summary>Waits until the child printed at least <paramref name="count"/> lines on stdout; false when it did not within the bound (each line restarts it).</summary>
    public bool WaitForLines(int count = 1, TimeSpan? bound = null)
    {
        var limit = bound ?? Eventually.Bound;
        while (true)
        {
            lock (_gate) if (_lines.Count >= count) return true;
            if (!_lineWritten.Wait(limit)) return false;
        }
    }

    /// <summary>Waits until <paramref name="condition"/> holds or the child ends; false when it never held within the bound.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan bound)
    {
        try
        {
            Eventually.Until(condition, "the child's condition", _process, bound);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    /// <summary>Waits until a stderr line contains <paramref name="text"/>.</summary>
    public bool WaitForErrorLine(string text, TimeSpan bound) =>
        WaitUntil(() => ErrorLines.Any(l => l.Contains(text, StringComparison.Ordinal)), bound);

    /// <summary>Waits for the child to end and for its output to be read to the end.</summary>
    public bool WaitForExit(TimeSpan bound)
    {
        if (!_process.WaitForExit(bound)) return false;
        _process.WaitForExit(); // drains the redirected output
        return true;
    }

    /// <summary>Asks the child to end as a session ending does (SIGTERM; Unix only).</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", new[] { "-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!;
        kill.WaitForExit();
    }

    /// <summary>Lets the child run for up to <paramref name="moment"/> (a moment the test picked, often at random), then kills it.</summary>
    public void KillAfter(TimeSpan moment)
    {
        _process.WaitForExit(moment);
        Kill();
    }

    /// <summary>SIGKILL on Unix, TerminateProcess on Windows; waits until its output is drained.</summary>
    public void Kill()
    {
        try { _process.Kill(); }
        catch (InvalidOperationException) { /* it has already exited */ }
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
        _lineWritten.Dispose();
    }
}
