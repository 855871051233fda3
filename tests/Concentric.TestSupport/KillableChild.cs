using System.Diagnostics;
using System.Runtime.InteropServices;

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
    private readonly ManualResetEventSlim _firstLine = new();
    private readonly object _gate = new();

    private KillableChild(Process process) => _process = process;

    /// <summary>Starts "<paramref name="program"/>.dll" from the tests' folder with the arguments.</summary>
    public static KillableChild Start(string program, params string[] arguments) =>
        Start(program, new Dictionary<string, string?>(), arguments);

    /// <summary>Starts "<paramref name="program"/>.dll" with changes to its environment (a null value removes the variable).</summary>
    public static KillableChild Start(string program, IReadOnlyDictionary<string, string?> environment, params string[] arguments)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, program + ".dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the child program is missing", dll);
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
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
            child._firstLine.Set();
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

    public bool WaitForLine(TimeSpan timeout) => _firstLine.Wait(timeout);

    /// <summary>Waits until <paramref name="condition"/> holds or the child ends; false when it never held within the bound.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan bound) =>
        SpinWait.SpinUntil(() => condition() || _process.HasExited, bound) && condition();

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
        _firstLine.Dispose();
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        // The runtime folder is <root>/shared/Microsoft.NETCore.App/<version>/; the host sits in <root>.
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        return File.Exists(Path.Combine(root, name)) ? Path.Combine(root, name) : name;
    }
}
