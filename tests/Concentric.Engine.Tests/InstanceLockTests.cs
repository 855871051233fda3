/*
 * Checks that a data folder can be locked by one holder at a time, where TryAcquire has three
 * outcomes: a held lock, null when another holder has the folder, and an unheld lock when no lock
 * file can be made there.
 */
using Concentric.Engine.Platform;
using Concentric.TestSupport;

namespace Concentric.Engine.Tests;

public class InstanceLockTests
{
    [Fact]
    public void TheSecondTaker_IsRefused_UntilTheFirstLetsGo()
    {
        using var folder = new TempFolder("concentric-lock");
        var data = Path.Combine(folder.Path, "data"); // made on demand
        var first = InstanceLock.TryAcquire(data);
        Assert.NotNull(first);
        Assert.True(first.IsHeld);
        // The refusal holds even within one process, which is what lets a single test play both
        // takers.
        Assert.Null(InstanceLock.TryAcquire(data));
        first.Dispose();
        using var again = InstanceLock.TryAcquire(data);
        Assert.NotNull(again);
        Assert.True(again.IsHeld);
    }

    [Fact]
    public void EachDataFolder_HasItsOwnLock()
    {
        using var folder = new TempFolder("concentric-lock");
        using var a = InstanceLock.TryAcquire(Path.Combine(folder.Path, "a"));
        using var b = InstanceLock.TryAcquire(Path.Combine(folder.Path, "b"));
        Assert.True(a!.IsHeld && b!.IsHeld);
    }

    [Fact]
    public void AFolderThatCannotHoldALockFile_GivesAnUnheldLock_NotARefusal()
    {
        using var folder = new TempFolder("concentric-lock");
        var blocked = folder.File("blocked"); // a file where the data folder should be
        // With a file at that path the folder cannot be created. Callers must therefore not take a
        // non-null result as proof of holding the lock.
        File.WriteAllText(blocked, "");
        using var none = InstanceLock.TryAcquire(blocked);
        Assert.NotNull(none);
        Assert.False(none.IsHeld);
    }
}
