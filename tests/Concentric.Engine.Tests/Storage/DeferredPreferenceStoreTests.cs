/*
 * Checks the store wrapper that takes the opening of a PreferenceStore as a task and lets callers
 * use it at once. The first use waits for that task, then calls go to the opened store and its
 * state shows through the wrapper. The tests cover a normal opening, a damaged file, an opening
 * held back by a gate and one that has already failed.
 */
using Concentric.Engine.Storage;

namespace Concentric.Engine.Tests.Storage;

public class DeferredPreferenceStoreTests
{
    [Fact]
    public void AStoreOpenedInTheBackground_ReadsWhatWasThere_AndWritesThrough()
    {
        using var folder = new TempFolder();
        using (var first = PreferenceStore.Open(folder.Path))
        {
            first.SetInt("coins", 120);
            first.SetText("name", "ring");
        }

        using (var store = DeferredPreferenceStore.OpenInBackground(folder.Path))
        {
            Assert.Equal(120, store.GetInt("coins"));
            Assert.Equal("ring", store.GetText("name"));
            // Certain at this point only because the reads above had to wait for the opening.
            Assert.True(store.IsOpen);
            store.SetInt("coins", 90);
            store.DeleteKey("name");
            store.EndFrame();
            store.SetFloat("volume", 0.5f); // still pending: the close writes it
        }

        // Reads the file itself after the store is closed, so what counts is what reached the
        // disk. Whole numbers come back as long and fractions as double.
        var rows = StoreFile.ReadRows(folder.File(PreferenceStore.FileName));
        Assert.Equal(90L, rows["coins"]);
        Assert.False(rows.ContainsKey("name"));
        Assert.Equal(0.5, (double)rows["volume"]!, 3);
    }

    [Fact]
    public void AnUnreadableFile_IsReportedAsByTheStoreItself()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File(PreferenceStore.FileName), new byte[4096]); // not a database
        IPreferenceStore store = DeferredPreferenceStore.OpenInBackground(folder.Path);
        try
        {
            // The game's notices ask the store it was given: the file set aside, and whether writing fails.
            Assert.NotNull(store.SetAsidePath);
            Assert.True(File.Exists(store.SetAsidePath));
            Assert.False(store.IsWriteFailing);
        }
        finally
        {
            ((IDisposable)store).Dispose();
        }
    }

    [Fact]
    public async Task TheFirstUse_WaitsForTheOpening()
    {
        using var folder = new TempFolder();
        var gate = new TaskCompletionSource();
        var opening = Task.Run(async () =>
        {
            // Holds the opening back until the test completes the gate, whatever the speed of the
            // machine.
            await gate.Task;
            return PreferenceStore.Open(folder.Path);
        });
        using var store = new DeferredPreferenceStore(opening);
        Assert.False(store.IsOpen);
        // Runs on another thread, since the call blocks until the store is open and would
        // otherwise keep the test from releasing the gate.
        var read = Task.Run(() => store.GetInt("missing", 7));
        // The read cannot finish while the file is not open yet; once it is, the read answers.
        Assert.False(read.IsCompleted);
        gate.SetResult();
        // The time limit turns a read that never wakes into a failure instead of a hang.
        Assert.Equal(7, await read.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void AFailedOpening_ShowsAtFirstUse_AndClosingStillSucceeds()
    {
        var store = new DeferredPreferenceStore(Task.FromException<PreferenceStore>(new InvalidOperationException("no SQLite library")));
        // Assert.Throws wants the exact type, so the task's own exception has to surface, not an
        // AggregateException around it.
        var e = Assert.Throws<InvalidOperationException>(() => store.GetInt("coins"));
        Assert.Equal("no SQLite library", e.Message);
        // There is no store to close, and the failed task must not throw again here; after this,
        // use reports the disposal, not the failed opening.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("coins"));
    }
}
