using Concentric.TestSupport;
using static Concentric.Desktop.Tests.GameProcess;

namespace Concentric.Desktop.Tests;

/// <summary>The real game on a desktop that works against it: a full disk, a read-only folder, a second copy, a kill.</summary>
[Collection("window")]
public class HostileDesktopTests
{
    /// <summary>Fills a disk: one file grows until the disk refuses more.</summary>
    private static void Fill(TempFolder disk)
    {
        using var filler = new FileStream(disk.File("filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // "No space left on device": full
        }
    }

    [SkippableFact]
    public void OnAFullDisk_QuittingWritesWhatItCan_LogsTheFailure_AndEndsCleanly()
    {
        Skip.IfNot(TempFolder.CanMount, "a full disk is a small RAM disk, which only root can mount");
        using var disk = new TempFolder("concentric-fulldisk");
        disk.MountSmallDisk(2048);
        using var game = Start(disk.Path);
        Assert.True(WaitForStart(game, disk.Path), "the game did not start");
        Fill(disk);
        game.Terminate(); // the quit hooks save the player data: the store's write fails, and so does the log's
        Assert.True(game.WaitForExit(Bound), "the game did not end");
        Assert.Equal(0, game.ExitCode);
        var errors = game.ErrorLines;
        Assert.Contains(errors, l => l.Contains("preference store: could not write"));
        Assert.DoesNotContain(errors, l => l.Contains("Unhandled exception"));
    }
}
