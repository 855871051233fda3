/*
 * Puts the preference store in front of damaged files, read-only folders, a full disk, a deleted
 * file and a blocked folder, and checks that it keeps working and loses nothing it can save. An
 * unreadable file is renamed aside with its -wal and a fresh store takes its place. When writing
 * fails, changes stay in memory as pending and go out with a later Flush or EndFrame. The helpers
 * at the end build the broken files with raw bytes or SQL, and the results are read back from disk
 * or through a second store.
 */
using System.Text;
using System.Text.RegularExpressions;
using Concentric.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Concentric.Engine.Tests.Storage;

public class PreferenceStoreRecoveryTests
{
    /// <summary>Each case writes a bad store file (and sometimes a -wal beside it) into the folder.</summary>
    public static TheoryData<string> BadFiles => new(BadFileWriters.Keys);

    /// <summary>
    /// Only the case name travels as theory data; the test looks the writer up by it and hands it
    /// the full path of the store file.
    /// </summary>
    private static readonly Dictionary<string, Action<string>> BadFileWriters = new()
    {
        ["truncated to half"] = path => { WriteGoodStore(path, rows: 400); Truncate(path, 0.5); },
        ["truncated inside the header"] = path => { WriteGoodStore(path, rows: 10); Truncate(path, 40.0 / new FileInfo(path).Length); },
        ["zero-filled"] = path => File.WriteAllBytes(path, new byte[16384]),
        // What a crash or a full disk can leave; SQLite alone would take it for a new database.
        ["zero bytes"] = path => File.WriteAllBytes(path, []),
        ["random bytes"] = path => File.WriteAllBytes(path, RandomBytes(20000, seed: 7)),
        ["random bytes after a valid header"] = path =>
        {
            // The first 4096 bytes, SQLite's header among them, stay as they were and the rest is
            // replaced. The 400 rows are there to make the file longer than that, as the length
            // minus 4096 must not be negative.
            WriteGoodStore(path, rows: 400);
            var bytes = File.ReadAllBytes(path);
            RandomBytes(bytes.Length - 4096, seed: 11).CopyTo(bytes, 4096);
            File.WriteAllBytes(path, bytes);
        },
        ["a text file"] = path => File.WriteAllText(path, "GoldNum=200\nBombNum=3\n"),
        ["a database of another shape"] = path => Sql(path, "CREATE TABLE scores (player TEXT, score INTEGER); INSERT INTO scores VALUES ('a', 1);"),
        ["our table with other columns"] = path => Sql(path, "CREATE TABLE prefs (key TEXT PRIMARY KEY, value TEXT); PRAGMA user_version = 1;"),
        ["our table under a newer schema version"] = path =>
        {
            // Table and rows stay well formed, so the raised user_version alone has to make the
            // store refuse the file.
            WriteGoodStore(path, rows: 3);
            Sql(path, "PRAGMA user_version = 2;");
        },
        ["damaged pages beside a live -wal"] = path =>
        {
            // The -wal of a store whose last frame was never checkpointed (the game was killed).
            // Left beside a fresh file, SQLite would replay that frame onto it.
            WriteGoodStore(path, rows: 400);
            // Taken before the damage, because LiveWal needs a database that still opens. Its real
            // -wal is folded in and deleted when that connection closes, so the bytes are kept in
            // memory and written back last.
            var wal = LiveWal(path);
            var bytes = File.ReadAllBytes(path);
            RandomBytes(bytes.Length - 4096, seed: 5).CopyTo(bytes, 4096);
            File.WriteAllBytes(path, bytes);
            File.WriteAllBytes(path + "-wal", wal);
        },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void UnreadableStore_IsSetAsideWithItsWal_AndTheGameStartsFresh(string @case)
    {
        using var folder = new TempFolder();
        // Declared after the folder and therefore disposed before it.
        using var log = new LogCapture(folder.Path);
        var path = folder.File(PreferenceStore.FileName);
        BadFileWriters[@case](path);
        // Both files are copied before the store sees them, as the reference for the comparison
        // further down.
        var original = File.ReadAllBytes(path);
        var hadWal = File.Exists(path + "-wal");
        var originalWal = hadWal ? File.ReadAllBytes(path + "-wal") : null;

        string? keptAs;
        using (var store = new PreferenceStore(folder.Path))
        {
            keptAs = store.SetAsidePath;
            Assert.True(store.IsFileOpen);
            Assert.False(store.IsWriteFailing);
            Assert.False(store.HasKey("GoldNum"));
            // The default is handed back because the fresh store has no such key. The value set
            // next is 150, so the reopened store cannot pass by returning 200.
            Assert.Equal(200, store.GetInt("GoldNum", 200));
            store.SetInt("GoldNum", 150);
            Assert.True(store.Flush());
        }

        // The pattern also matches the -wal and -shm files that were moved along, so they are
        // filtered out to leave the database file itself.
        var aside = Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".corrupt-*")
            .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal))
            .ToList();
        var kept = Assert.Single(aside);
        Assert.Equal(kept, keptAs); // what the game tells the player
        // The pattern ends right after the digits of date and time: nothing else was set aside in
        // this folder, so the name needs no further suffix.
        Assert.Matches(new Regex(@"prefs\.db\.corrupt-\d{8}-\d{6}$"), kept);
        Assert.Equal(original, File.ReadAllBytes(kept));
        // The -wal has to take the new name of its database plus -wal, as SQLite pairs the two
        // files by name.
        if (hadWal) Assert.Equal(originalWal, File.ReadAllBytes(kept + "-wal"));

        var error = Assert.Single(log.Errors);
        Assert.Contains("could not be read", error);
        Assert.Contains(kept, error);

        using var reopened = new PreferenceStore(folder.Path);
        Assert.Equal(150, reopened.GetInt("GoldNum"));
        // This row existed in the -wal only as far as the new store could tell; finding it would
        // mean the old log was replayed onto the fresh file.
        Assert.False(reopened.HasKey("from the wal"));
        // Still one file set aside, so the replacement store was itself readable on the second
        // opening.
        Assert.Single(Directory.GetFiles(folder.Path, "*.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
    }

    [Fact]
    public void SecondCorruptionInTheSameSecond_KeepsBothFiles()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        File.WriteAllBytes(path, RandomBytes(5000, seed: 1));
        // Opening sets the first bad file aside and leaves a new store in its place, which the
        // next line overwrites with different bytes. Both openings can fall in the same second and
        // so ask for the same name.
        new PreferenceStore(folder.Path).Dispose();
        File.WriteAllBytes(path, RandomBytes(5000, seed: 2));
        new PreferenceStore(folder.Path).Dispose();

        var kept = Directory.GetFiles(folder.Path, "*.corrupt-*").Order().ToList();
        Assert.Equal(2, kept.Count);
        // Different seeds give different contents, so this shows that two distinct files survived,
        // not one of them twice.
        Assert.NotEqual(File.ReadAllBytes(kept[0]), File.ReadAllBytes(kept[1]));
    }

    [Fact]
    public void AGoodStore_IsNotSetAside()
    {
        using var folder = new TempFolder();
        WriteGoodStore(folder.File(PreferenceStore.FileName), rows: 5);
        using var store = new PreferenceStore(folder.Path);
        Assert.Null(store.SetAsidePath);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void AReadOnlyFolder_IsStillRead_WritesFailWithoutThrowing_AndSucceedOnceItIsWritable()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture(folder.Path);
        using (var first = new PreferenceStore(folder.Path))
        {
            first.SetInt("GoldNum", 321);
            first.SetText("key_DailyReward", "x_3");
        }
        folder.MakeReadOnly();
        using (var store = new PreferenceStore(folder.Path))
        {
            Assert.Equal(321, store.GetInt("GoldNum"));
            Assert.Equal("x_3", store.GetText("key_DailyReward"));
            // Already true on opening, before any change was made.
            Assert.True(store.IsWriteFailing);
            // The two values are the ones written above; the message has to say how much could
            // still be read.
            Assert.Contains(log.Errors, e => e.Contains("read 2 values"));
            store.SetInt("GoldNum", 322);
            Assert.False(store.Flush());
            // A failed write must keep its change queued, because the Flush after the folder is
            // released is what saves it.
            Assert.True(store.HasPendingChanges);

            folder.Release();
            // The same store recovers without being reopened, and this explicit Flush comes right
            // after the failed one with no waiting time between.
            Assert.True(store.Flush());
            Assert.False(store.IsWriteFailing);
        }
        Assert.Equal(322L, StoreFile.ReadRows(folder.File(PreferenceStore.FileName))["GoldNum"]);
    }

    [Fact]
    public void DiskFull_IsLogged_AndTheChangesAreWrittenWhenThereIsRoomAgain_AfterTheBackOff()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture(folder.Path);
        // Time stands still unless the test advances it, so the back-off can be checked exactly
        // and without sleeping.
        var clock = new ManualClock();
        using (var store = new PreferenceStore(folder.Path, clock))
        {
            store.SetInt("GoldNum", 1);
            // Puts the value 1 in the file first, so that the later reads can tell the old state
            // from the new.
            store.Flush();

            // SQLite reports "database or disk is full" once the file may not grow past its current pages.
            SetMaxPages(store, PageCount(store));
            store.SetInt("GoldNum", 2);
            // 200,000 characters cannot fit in the pages the file already has, so this value is
            // what makes the write fail.
            store.SetText("big", new string('x', 200_000));
            Assert.False(store.Flush());
            store.EndFrame();   // within the back-off: no second attempt, no second log line
            Assert.True(store.HasPendingChanges);
            Assert.Equal(2, store.GetInt("GoldNum"));
            var error = Assert.Single(log.Errors);
            Assert.Contains("could not write", error);
            // The small change to 2 could have fitted, but it must not be written without the big
            // one: the file keeps the state before the failed write while memory already answers
            // 2.
            Assert.Equal(1L, StoreFile.ReadRows(store.FilePath)["GoldNum"]);

            // Room again, but the frames within the back-off do not try.
            SetMaxPages(store, 1_000_000);
            clock.Advance(PreferenceStore.RetryInterval * 0.9);
            // At 0.9 of the interval there is room again, yet the frame must not try, so the file
            // still holds 1.
            store.EndFrame();
            Assert.True(store.HasPendingChanges);
            Assert.Equal(1L, StoreFile.ReadRows(store.FilePath)["GoldNum"]);

            // The first frame after it writes everything that waited.
            clock.Advance(PreferenceStore.RetryInterval * 0.2);
            // The clock now stands at 0.9 + 0.2 = 1.1 intervals after the failure, so this frame
            // makes the next attempt.
            store.EndFrame();
            Assert.False(store.HasPendingChanges);
            Assert.Equal(2L, StoreFile.ReadRows(store.FilePath)["GoldNum"]);
        }
        using var reopened = new PreferenceStore(folder.Path);
        Assert.Equal(2, reopened.GetInt("GoldNum"));
        Assert.Equal(200_000, reopened.GetText("big").Length);
    }

    [Fact]
    public void FileRemovedWhileRunning_IsLogged_AndEveryValueIsWrittenToANewFile()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture(folder.Path);
        using (var store = new PreferenceStore(folder.Path))
        {
            store.SetInt("GoldNum", 500);
            store.SetFloat("LOCAL_KEY_MUSIC", 0f);
            store.EndFrame();

            // Takes away the database and whatever lies beside it while the store is still open.
            foreach (var f in Directory.GetFiles(folder.Path)) File.Delete(f);
            // Only this key changes after the removal, yet all three must be in the new file, so
            // the store has to write out everything it holds in memory and not just the pending
            // change.
            store.SetText("key_DailyReward", "x_2");
            store.EndFrame();
            Assert.False(store.HasPendingChanges);
            Assert.Contains(log.Errors, e => e.Contains("was removed"));
        }
        using var reopened = new PreferenceStore(folder.Path);
        Assert.Equal(500, reopened.GetInt("GoldNum"));
        // The default of 1 differs from the stored 0, so a lost value would be noticed.
        Assert.Equal(0f, reopened.GetFloat("LOCAL_KEY_MUSIC", 1f));
        Assert.Equal("x_2", reopened.GetText("key_DailyReward"));
    }

    [Fact]
    public void FolderThatCannotBeCreated_RunsFromMemory_AndWritesOnceItCan()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture(folder.Path);
        // A plain file occupies the path given to the store as its folder, so neither the folder
        // nor a database in it can be created.
        var blocked = folder.File("data");
        File.WriteAllText(blocked, "a file where the data folder should be");

        using (var store = new PreferenceStore(blocked))
        {
            Assert.False(store.IsFileOpen);
            store.SetInt("GoldNum", 7);
            Assert.Equal(7, store.GetInt("GoldNum"));
            Assert.False(store.Flush());
            Assert.NotEmpty(log.Errors);

            File.Delete(blocked);
            // Flush has to create the folder, open the file and write the waiting value in one
            // call, since the store had no open file until now.
            Assert.True(store.Flush());
            Assert.True(store.IsFileOpen);
        }
        using var reopened = new PreferenceStore(blocked);
        Assert.Equal(7, reopened.GetInt("GoldNum"));
    }

    /// <summary>
    /// Only the folder of the path is used, so the path must carry the store's own file name. The
    /// store is closed on return, which leaves the file free to be damaged.
    /// </summary>
    private static void WriteGoodStore(string path, int rows)
    {
        using var store = new PreferenceStore(Path.GetDirectoryName(path)!);
        for (var i = 0; i < rows; i++) store.SetText("key_" + i, "value of some length " + i);
        store.Flush();
    }

    /// <summary>
    /// Returns the bytes of a -wal that holds a committed row not yet moved into the database. They
    /// must be read while the connection is open, because SQLite folds the log in and deletes it
    /// when the last connection closes.
    /// </summary>
    private static byte[] LiveWal(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using (var cmd = connection.CreateCommand())
        {
            // With automatic checkpoints off, the inserted row stays in the log.
            cmd.CommandText = "PRAGMA wal_autocheckpoint = 0; INSERT INTO prefs VALUES ('from the wal', 1, 42);";
            cmd.ExecuteNonQuery();
        }
        // SQLite still has the file open for writing, so the copy must allow others to read and
        // write.
        using var copy = new FileStream(path + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var bytes = new MemoryStream();
        copy.CopyTo(bytes);
        Assert.True(bytes.Length > 0);
        return bytes.ToArray();
    }

    private static void Truncate(string path, double fraction)
    {
        using var f = new FileStream(path, FileMode.Open);
        // At least one byte is left, which keeps this apart from the empty-file case. For the
        // header case the fraction is 40 divided by the length, so about 40 bytes remain of a
        // header that is 100 bytes long.
        f.SetLength(Math.Max(1, (long)(f.Length * fraction)));
    }

    /// <summary>
    /// The same seed gives the same bytes, so a failing case can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static void Sql(string path, string sql)
    {
        // Without pooling the file is really closed on dispose, so later steps can read, overwrite
        // or rename it.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static long PageCount(PreferenceStore store)
    {
        // Needs an open file, as the store's connection is used without a null check.
        using var cmd = store.Connection!.CreateCommand();
        cmd.CommandText = "PRAGMA page_count";
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// The limit belongs to the connection and is not saved in the file, so it has to be set on the
    /// store's own connection to affect its writes.
    /// </summary>
    private static void SetMaxPages(PreferenceStore store, long pages)
    {
        using var cmd = store.Connection!.CreateCommand();
        cmd.CommandText = "PRAGMA max_page_count = " + pages;
        cmd.ExecuteScalar();
    }
}
