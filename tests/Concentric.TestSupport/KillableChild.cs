using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Concentric.TestSupport;

/// <summary>
/// A scripted child program (a console project copied beside the tests) that a crash test starts,
/// reads line by line and kills at a moment of its choosing.
/// </summary>
public sealed class KillableChild : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly ManualResetEventSlim _firstLine = new();

    private KillableChild(Process process) => _process = process;

    /// <summary>Starts "<paramref name="program"/>.dll" from the tests' folder with the arguments.</summary>
    public static KillableChild Start(string program, params string[] arguments)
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
        var child = new KillableChild(new Process { StartInfo = info });
        child._process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (child._lines) child._lines.Add(e.Data);
            child._firstLine.Set();
        };
        child._process.ErrorDataReceived += (_, _) => { };
        child._process.Start();
        child._process.BeginOutputReadLine();
        child._process.BeginErrorReadLine();
        return child;
    }

    /// <summary>The complete lines the child printed.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public bool WaitForLine(TimeSpan timeout) => _firstLine.Wait(timeout);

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
