namespace Concentric.Engine.Platform;

/// <summary>
/// One copy of the game per data folder. Two copies on one store would each write their own board
/// over the other's keys and leave a board that never existed; the second one to start finds the
/// lock taken and stops. The lock is the operating system's own on an open file, so it goes with
/// the process however it ends (a crash, a kill): nothing stale is ever left to clear.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    /// <summary>The file held open (and locked) in the data folder while the game runs.</summary>
    public const string FileName = "concentric.lock";

    private readonly FileStream? _file;

    private InstanceLock(FileStream? file) => _file = file;

    /// <summary>Whether this process holds the lock; false when the folder allowed no lock file at all (read-only, with none there).</summary>
    public bool IsHeld => _file is not null;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>; null when another running copy holds it. A folder
    /// where no lock can be made (read-only and without the file) gives an unheld lock: nothing can
    /// be written there either, so two copies cannot mix their saves.
    /// </summary>
    public static InstanceLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new InstanceLock(null);
        }
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                // No sharing: on Unix the runtime takes an exclusive advisory lock (flock) on the file.
                var mode = access == FileAccess.ReadWrite ? FileMode.OpenOrCreate : FileMode.Open;
                return new InstanceLock(new FileStream(path, mode, access, FileShare.None));
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A read-only folder: an existing lock file can still be locked through a read-only handle.
            }
        }
        return new InstanceLock(null);
    }

    // A taken flock comes back as EWOULDBLOCK (11 on Linux, 35 on macOS); on Windows as
    // ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION.
    private static bool IsHeldElsewhere(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11);

    public void Dispose() => _file?.Dispose();
}
