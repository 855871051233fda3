using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Concentric.TestSupport;

/// <summary>How the tests start a program of this repository (the game, a scripted child, a probe) in a process of its own.</summary>
public static class ChildProcess
{
    /// <summary>
    /// "dotnet <paramref name="program"/>.dll <paramref name="arguments"/>" from the tests' folder,
    /// both outputs redirected. The child's runtime makes no debugger pipes or diagnostic socket: a
    /// child that is killed could not remove them, and they would stay in the temporary folder.
    /// </summary>
    public static ProcessStartInfo For(string program, params string[] arguments)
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
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        return info;
    }

    /// <summary>
    /// Starts <paramref name="start"/> and reads both its outputs to its end, waiting at most
    /// <paramref name="bound"/>; a child still running then is killed and its exit code is null.
    /// </summary>
    public static (int? ExitCode, string Stdout, string Stderr) RunToEnd(ProcessStartInfo start, TimeSpan bound)
    {
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(bound))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (null, stdout, stderr.Result);
        }
        return (process.ExitCode, stdout, stderr.Result);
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
