namespace Concentric.TestSupport;

/// <summary>
/// A fresh folder under the system's temporary folder, removed with everything in it when the test
/// disposes it (also when the test failed); every folder a test makes comes from here. It can be
/// made a small RAM disk (a full disk on demand) or read-only; both need root and are undone at the end.
/// </summary>
public sealed class TempFolder : IDisposable
{
    private bool _mounted;

    public TempFolder(string prefix = "concentric-test")
    {
        Path = Directory.CreateTempSubdirectory(prefix + "-").FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>A sub-folder, created.</summary>
    public string Folder(string name) => Directory.CreateDirectory(File(name)).FullName;

    /// <summary>Whether this process may mount file systems (root), which the disk tests need.</summary>
    public static bool CanMount => OperatingSystem.IsLinux() && Environment.UserName == "root" && System.IO.File.Exists("/bin/mount");

    /// <summary>Turns the (empty) folder into a RAM disk of <paramref name="kilobytes"/>; writes past it fail with "No space left on device".</summary>
    public void MountSmallDisk(int kilobytes)
    {
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", Path);
        _mounted = true;
    }

    /// <summary>
    /// Makes the folder and everything in it read-only for the game: a read-only bind mount over it
    /// as root (root ignores permission bits), else the permission bits themselves.
    /// </summary>
    public void MakeReadOnly()
    {
        if (CanMount)
        {
            Run("mount", "--bind", Path, Path);
            Run("mount", "-o", "remount,bind,ro", Path);
            _mounted = true;
            return;
        }
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("read-only folders are made on Unix only");
        foreach (var file in Directory.EnumerateFileSystemEntries(Path, "*", SearchOption.AllDirectories))
            System.IO.File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    /// <summary>Undoes <see cref="MakeReadOnly"/> or the RAM disk's mount (its content goes with it).</summary>
    public void Release()
    {
        if (_mounted)
        {
            // Anything that looks the folder up at that moment (a listing of the temporary folder by
            // another process) keeps the mount busy for an instant: try again until it lets go.
            string? error = null;
            Eventually.Until(() => TryRun(out error, "umount", Path) || !IsBusy(error), $"umount {Path}: the folder stayed busy");
            if (error is not null) throw new InvalidOperationException($"umount {Path} failed: {error}");
            _mounted = false;
        }
        else if (!OperatingSystem.IsWindows())
        {
            System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            foreach (var dir in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories))
                System.IO.File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    public void Dispose()
    {
        try { Release(); }
        catch (InvalidOperationException) { /* not mounted after all */ }
        // A child that was just killed may still be letting go of a file; a few tries cover it.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
                return;
            }
            catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && attempt < 20)
            {
                Eventually.Pause();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return; // left for the run's check of the temporary folder to report
            }
        }
    }

    private static void Run(string program, params string[] arguments)
    {
        if (!TryRun(out var error, program, arguments))
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed: {error}");
    }

    /// <summary>Runs a program to its end; false with what it wrote on its error output when it failed.</summary>
    private static bool TryRun(out string? error, string program, params string[] arguments)
    {
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, arguments)
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var output = process.StandardError.ReadToEnd();
        process.WaitForExit();
        error = process.ExitCode == 0 ? null : output.Trim();
        return error is null;
    }

    private static bool IsBusy(string? error) => error is not null && error.Contains("busy", StringComparison.OrdinalIgnoreCase);
}
