using System.Runtime.InteropServices;

namespace Concentric.Desktop.Platform;

/// <summary>
/// Silences what native libraries print on the process's stderr while a call runs. The sound
/// library, probing for a device on a machine without one, prints a screen of its own errors
/// before we can say in one plain line that the game runs silent.
/// </summary>
internal static partial class NativeStandardError
{
    private const int StandardError = 2;
    private const int WriteOnly = 1; // O_WRONLY

    /// <summary>Runs <paramref name="action"/> with stderr sent to the null device (Unix only; elsewhere it just runs).</summary>
    public static void Muted(Action action)
    {
        if (OperatingSystem.IsWindows())
        {
            action();
            return;
        }
        int saved = -1, sink = -1;
        try
        {
            Console.Error.Flush();
            saved = Dup(StandardError);
            sink = Open("/dev/null", WriteOnly);
            if (saved < 0 || sink < 0 || Dup2(sink, StandardError) < 0)
            {
                // Muting is a nicety: without it the call runs as it is.
                action();
                return;
            }
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StandardError);
                Close(saved);
            }
            if (sink >= 0) Close(sink);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
