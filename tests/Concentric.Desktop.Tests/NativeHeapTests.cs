using System.Globalization;

namespace Concentric.Desktop.Tests;

/// <summary>
/// Native memory freed by the renderer, the decoder and the sound output leaves the process. The
/// blocks are allocated in a child process of their own (Concentric.Desktop.HeapChild): in this one
/// they would come from free space that earlier tests left in the allocator's shared arenas, and the
/// resident size would move with the window tests beside them.
/// </summary>
public sealed class NativeHeapTests
{
    /// <summary>
    /// Decoded pictures of a few megabytes are freed after upload; their memory must leave the process
    /// then, even after a bigger picture was freed.
    /// </summary>
    [SkippableFact]
    public void BigBlocksFreed_GiveTheirMemoryBack_AfterABiggerOneWasFreed()
    {
        var said = Run("big");
        Assert.Equal("6 of 6", said["own"]);
        // 36 MiB were freed.
        Assert.True(MiB(said["released"]) > 24, $"released {said["released"]} MiB of 36");
    }

    [SkippableFact]
    public void SmallBlocksFreed_StayUntilTrimmed_ThenLeave()
    {
        var said = Run("small");
        Assert.Equal("True", said["trimmed"]);
        Assert.True(MiB(said["released"]) > 24, $"released {said["released"]} MiB of 36");
    }

    private static double MiB(string value) => double.Parse(value, CultureInfo.InvariantCulture);

    /// <summary>The child's lines as name → rest; skips the test where the allocator cannot be told anything.</summary>
    private static Dictionary<string, string> Run(string mode)
    {
        var (exitCode, stdout, stderr) = ChildProcess.RunToEnd(ChildProcess.For("Concentric.Desktop.HeapChild", mode), TimeSpan.FromMinutes(1));
        Assert.True(exitCode is not null, "the heap child did not finish");
        Assert.True(exitCode == 0, $"the heap child failed ({exitCode}): {stdout} {stderr}");
        var said = stdout.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split(' ', 2)).ToDictionary(parts => parts[0], parts => parts.Length > 1 ? parts[1] : "");
        Skip.If(said["tunable"] == "False", "the allocator is not the GNU C library's");
        return said;
    }
}
