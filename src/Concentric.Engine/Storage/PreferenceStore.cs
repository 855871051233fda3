using System.Globalization;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Concentric.Engine.Storage;

/// <summary>
/// The game's key-value store: integers, floats and texts under text keys, kept in a SQLite file
/// ("prefs.db") in WAL mode. Reads and writes go to memory at once; the changes of a frame reach
/// the file in one transaction when the frame loop calls <see cref="EndFrame"/>, and at once
/// when the backend calls <see cref="Flush"/> (pause, quit). A file that cannot be read is set
/// aside under a dated name and the game starts with a fresh one. A failed write is logged and
/// its changes stay pending for the next flush. Main thread only.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>The name of the store file inside its folder.</summary>
    public const string FileName = "prefs.db";

    /// <summary>Marks a file as ours: stored in the header by PRAGMA user_version.</summary>
    internal const int SchemaVersion = 1;

    /// <summary>After a failed write, end-of-frame flushes wait this long before trying again.</summary>
    internal static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);

    private const string CreateSchemaSql =
        "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value);" +
        "PRAGMA user_version = 1;";

    private const string UpsertSql =
        "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private bool _clearPending;

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;

    private readonly TimeProvider _time;
    private bool _failing;
    private long _nextRetryTicks;
    private bool _disposed;

    /// <summary>
    /// Opens (or creates) the store file in <paramref name="folder"/>. Never throws on a bad or missing
    /// file. <paramref name="time"/> paces the retries after a failed write (the system's clock
    /// unless a test gives its own).
    /// </summary>
    public PreferenceStore(string folder, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _time = time ?? TimeProvider.System;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        OpenAtStart();
    }

    /// <summary>Opens the store in <paramref name="folder"/>.</summary>
    public static PreferenceStore Open(string folder) => new(folder);

    /// <summary>Opens the game's store in the user's data folder (<see cref="AppPaths.DataFolder"/>).</summary>
    public static PreferenceStore OpenDefault() => new(AppPaths.DataFolder);

    /// <summary>Starts opening the game's store in the user's data folder on a worker thread; its first use waits for it.</summary>
    public static DeferredPreferenceStore OpenDefaultInBackground() => DeferredPreferenceStore.OpenInBackground(AppPaths.DataFolder);

    /// <summary>The folder holding the store file.</summary>
    public string Folder { get; }

    /// <summary>The full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>Whether some change has not reached the file yet.</summary>
    public bool HasPendingChanges => _dirty.Count > 0 || _clearPending;

    /// <summary>Number of keys changed or deleted since the last successful write.</summary>
    public int PendingChangeCount => _dirty.Count;

    /// <summary>Whether the file is open; false while the store runs from memory after an open or a write failed.</summary>
    public bool IsFileOpen => _connection is not null;

    /// <summary>True while changes cannot reach the file (a read-only folder, a full disk); they stay in memory and are tried again.</summary>
    public bool IsWriteFailing => _failing;

    /// <summary>Where the file that could not be read at open was kept, or null when none was set aside.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The open connection, for tests that need to provoke a failure.</summary>
    internal SqliteConnection? Connection => _connection;

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfDisposed();
        return _values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? e.Int : defaultValue;
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ThrowIfDisposed();
        return _values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float ? e.Float : defaultValue;
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public string GetText(string key, string defaultValue = "")
    {
        ThrowIfDisposed();
        return _values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Text ? e.Text! : defaultValue;
    }

    /// <summary>Whether a value of any type is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return _values.ContainsKey(key);
    }

    /// <summary>Stores an integer (replacing a value of any type); written at the end of the frame.</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(PreferenceKind.Int, value, 0f, null));

    /// <summary>Stores a float (replacing a value of any type); written at the end of the frame.</summary>
    public void SetFloat(string key, float value) => Set(key, new Entry(PreferenceKind.Float, 0, value, null));

    /// <summary>Stores a text (replacing a value of any type); written at the end of the frame.</summary>
    public void SetText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(PreferenceKind.Text, 0, 0f, value));
    }

    /// <summary>Removes the value under <paramref name="key"/>; written at the end of the frame.</summary>
    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) _dirty.Add(key);
    }

    /// <summary>Removes every value; written at the end of the frame.</summary>
    public void DeleteAll()
    {
        ThrowIfDisposed();
        _values.Clear();
        _dirty.Clear();
        _clearPending = true;
    }

    /// <summary>
    /// Called by the frame loop once per frame, after everything else of the frame: writes the
    /// frame's changes in one transaction. After a failed write it tries again at most once per
    /// <see cref="RetryInterval"/>; the changes stay pending meanwhile.
    /// </summary>
    public void EndFrame()
    {
        ThrowIfDisposed();
        if (!HasPendingChanges) return;
        if (_failing && _time.GetTimestamp() < _nextRetryTicks) return;
        Write();
    }

    /// <summary>Writes every pending change now (pause and quit). Returns whether the file holds them all.</summary>
    public bool Flush()
    {
        ThrowIfDisposed();
        return !HasPendingChanges || Write();
    }

    /// <summary>Writes what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (HasPendingChanges && !Write())
            Log.Error($"preference store: closing {FilePath} with {PendingChangeCount} changes that could not be written");
        CloseConnection();
        _disposed = true;
    }

    private void Set(string key, Entry entry)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(entry)) return;
        _values[key] = entry;
        _dirty.Add(key);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    // ---- writing ----

    private bool Write()
    {
        if (_connection is null && !TryReopen()) return Failed("the file is not open");

        // A file removed under an open connection still takes writes on some systems, into a
        // file nobody will ever open again. Start a new file and write everything we hold.
        if (!File.Exists(FilePath))
        {
            Log.Error($"preference store: {FilePath} was removed while the game ran; writing all values to a new file");
            CloseConnection();
            if (!TryReopen()) return Failed("the file could not be created again");
        }

        SqliteTransaction? tx = null;
        try
        {
            tx = _connection!.BeginTransaction();
            if (_clearPending)
            {
                using var clear = _connection.CreateCommand();
                clear.Transaction = tx;
                clear.CommandText = "DELETE FROM prefs";
                clear.ExecuteNonQuery();
            }
            foreach (var key in _dirty)
            {
                if (_values.TryGetValue(key, out var entry))
                {
                    _upsert!.Transaction = tx;
                    _upsert.Parameters["$key"].Value = key;
                    _upsert.Parameters["$kind"].Value = (int)entry.Kind;
                    _upsert.Parameters["$value"].Value = entry.ToDbValue();
                    _upsert.ExecuteNonQuery();
                }
                else
                {
                    _delete!.Transaction = tx;
                    _delete.Parameters["$key"].Value = key;
                    _delete.ExecuteNonQuery();
                }
            }
            tx.Commit();
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            SafeDispose(tx);
            // A file that became read-only (or unreachable) is opened afresh at the next try, so that
            // writing works again once it can; a full disk keeps its connection and just retries.
            if (e is SqliteException { SqliteErrorCode: 8 or 14 }) CloseConnection();
            return Failed(e.Message);
        }
        tx.Dispose();

        _dirty.Clear();
        _clearPending = false;
        if (_failing)
        {
            _failing = false;
            Log.Info($"preference store: writing to {FilePath} works again; pending changes saved");
        }
        return true;
    }

    private bool Failed(string reason)
    {
        // One line when writing starts to fail, not one per frame; the changes stay pending.
        if (!_failing)
            Log.Error($"preference store: could not write {PendingChangeCount} changes to {FilePath} ({reason}); keeping them and trying again");
        _failing = true;
        _nextRetryTicks = _time.GetTimestamp() + (long)(RetryInterval.TotalSeconds * _time.TimestampFrequency);
        return false;
    }

    private static void SafeDispose(SqliteTransaction? tx)
    {
        try { tx?.Dispose(); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException) { /* already rolled back by SQLite */ }
    }

    // ---- opening ----

    private void OpenAtStart()
    {
        // SQLite takes a file of zero bytes for a new database: the store that was there is gone, and
        // the player is told so like for any other damaged file.
        if (SqliteFiles.IsEmptyLeftover(FilePath))
        {
            if (!SetAside("the file is empty")) return;
        }
        else
        {
            try
            {
                var rows = OpenFile();
                foreach (var (key, entry) in rows) _values[key] = entry;
                return;
            }
            catch (Exception e) when (SqliteFiles.IsUnreadable(e))
            {
                CloseConnection(keepAsItIs: true);
                if (!SetAside(e.Message)) return;
            }
            catch (Exception e) when (SqliteFiles.IsOpenFailure(e))
            {
                CloseConnection();
                _failing = true;
                // A folder that takes no writes still holds the player's progress: read it.
                var read = ReadWithoutWriting();
                Log.Error($"preference store: could not open {FilePath} for writing ({e.Message}); " +
                    (read is null ? "" : $"read {read} values from it; ") + "running from memory and trying again at the next write");
                return;
            }
        }

        try
        {
            OpenFile();
        }
        catch (Exception e) when (SqliteFiles.IsUnreadable(e) || SqliteFiles.IsOpenFailure(e))
        {
            CloseConnection();
            Log.Error($"preference store: could not create a fresh {FilePath} ({e.Message}); running from memory and trying again at the next flush");
            _failing = true;
        }
    }

    /// <summary>Reads every row of a file that cannot be opened for writing; the number read, or null when it cannot be read either.</summary>
    private int? ReadWithoutWriting()
    {
        if (!File.Exists(FilePath)) return null;
        try
        {
            using var connection = SqliteFiles.OpenReadOnly(FilePath);
            if (CheckShape(connection)) return 0;
            var rows = ReadRows(connection);
            foreach (var (key, entry) in rows) _values[key] = entry;
            return rows.Count;
        }
        catch (Exception e) when (SqliteFiles.IsUnreadable(e) || SqliteFiles.IsOpenFailure(e))
        {
            Log.Error($"preference store: {FilePath} cannot be read either ({e.Message})");
            return null;
        }
    }

    /// <summary>Opens the file again after it was lost or never opened; a new empty file gets every value we hold.</summary>
    private bool TryReopen()
    {
        try
        {
            var rows = OpenFile(out var created);
            // Keys the game has not touched since start take the stored values.
            foreach (var (key, entry) in rows)
                if (!_dirty.Contains(key) && !_clearPending) _values.TryAdd(key, entry);
            if (created)
                foreach (var key in _values.Keys) _dirty.Add(key);
            return true;
        }
        catch (Exception e) when (SqliteFiles.IsUnreadable(e))
        {
            CloseConnection(keepAsItIs: true);
            if (!SetAside(e.Message)) return false;
        }
        catch (Exception e) when (SqliteFiles.IsOpenFailure(e))
        {
            CloseConnection();
            return false;
        }

        try
        {
            OpenFile();
            foreach (var key in _values.Keys) _dirty.Add(key);
            return true;
        }
        catch (Exception e) when (SqliteFiles.IsUnreadable(e) || SqliteFiles.IsOpenFailure(e))
        {
            CloseConnection();
            return false;
        }
    }

    private List<(string Key, Entry Entry)> OpenFile() => OpenFile(out _);

    private List<(string Key, Entry Entry)> OpenFile(out bool created)
    {
        Directory.CreateDirectory(Folder);
        var createdNow = !File.Exists(FilePath);
        if (createdNow) SqliteFiles.CreateWhole(FilePath, CreateSchemaSql);
        var connection = SqliteFiles.Open(FilePath);
        _connection = connection;
        // SQLite quietly opens a file it may not write for reading only; for us that is a file we cannot save to.
        if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            throw new IOException("the file or its folder is read-only");

        // The shape is checked before anything is written, so a foreign file is left as it was.
        var empty = CheckShape(connection);
        created = createdNow || empty;
        // FULL: a committed frame survives a power cut too, not only the process being killed.
        SqliteFiles.UseDurableJournal(connection);
        if (empty)
        {
            // The table and the version that marks the file as ours in one transaction: a start killed
            // between the two would leave a file the next start takes for someone else's.
            using var create = connection.BeginTransaction();
            using var cmd = connection.CreateCommand();
            cmd.Transaction = create;
            cmd.CommandText = CreateSchemaSql;
            cmd.ExecuteNonQuery();
            create.Commit();
        }
        SqliteFiles.QuickCheck(connection);

        var rows = ReadRows(connection);

        _upsert = connection.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: each value binds as what it is (integer, real, text or null).
        _upsert.Parameters.AddWithValue("$value", DBNull.Value);
        _upsert.Prepare();
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
        return rows;
    }

    private List<(string Key, Entry Entry)> ReadRows(SqliteConnection connection)
    {
        var rows = new List<(string, Entry)>();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var entry = Entry.FromDb(reader.GetInt64(1), reader.GetValue(2));
            if (entry is null)
                Log.Warning($"preference store: ignoring key \"{key}\" of {FilePath}: its kind and value do not match");
            else
                rows.Add((key, entry.Value));
        }
        return rows;
    }

    /// <summary>True when the file is a new, empty database; throws when it is a database of another shape.</summary>
    private static bool CheckShape(SqliteConnection connection)
    {
        var objects = SqliteFiles.SchemaObjects(connection);
        var version = SqliteFiles.UserVersion(connection);
        if (objects.Count == 0 && version == 0) return true;

        if (version != SchemaVersion)
            throw new SqliteFiles.ShapeException($"schema version {version}, expected {SchemaVersion}");
        var expected = new[] { "table prefs", "index sqlite_autoindex_prefs_1" };
        if (!objects.Order(StringComparer.Ordinal).SequenceEqual(expected.Order(StringComparer.Ordinal)))
            throw new SqliteFiles.ShapeException("unexpected tables: " + string.Join(", ", objects));

        var columns = new List<string>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        if (!columns.SequenceEqual(["key", "kind", "value"]))
            throw new SqliteFiles.ShapeException("unexpected columns: " + string.Join(", ", columns));
        return false;
    }

    /// <summary>Moves the unreadable file and its -wal and -shm aside under a dated name. False when that failed.</summary>
    private bool SetAside(string reason)
    {
        var aside = SqliteFiles.SetAside(FilePath, DateTime.Now, out var error);
        if (aside is null)
        {
            Log.Error($"preference store: {FilePath} could not be read ({reason}) nor moved aside ({error}); running from memory");
            _failing = true;
            return false;
        }
        Log.Error($"preference store: {FilePath} could not be read ({reason}); kept it as {aside} and started a fresh store");
        SetAsidePath = aside;
        return true;
    }

    /// <summary>Closes the file; <paramref name="keepAsItIs"/> stops SQLite from checkpointing a bad file's -wal into it on close.</summary>
    private void CloseConnection(bool keepAsItIs = false)
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _upsert = _delete = null;
        SqliteFiles.Close(_connection, keepAsItIs);
        _connection = null;
    }

    private enum PreferenceKind
    {
        Int = 1,
        Float = 2,
        Text = 3,
    }

    private readonly record struct Entry(PreferenceKind Kind, int Int, float Float, string? Text)
    {
        // SQLite stores NaN as NULL; a float row with a NULL value reads back as NaN.
        public object ToDbValue() => Kind switch
        {
            PreferenceKind.Int => (long)Int,
            PreferenceKind.Float => float.IsNaN(Float) ? DBNull.Value : (double)Float,
            _ => Text!,
        };

        public static Entry? FromDb(long kind, object value) => (kind, value) switch
        {
            ((long)PreferenceKind.Int, long i) when i is >= int.MinValue and <= int.MaxValue =>
                new Entry(PreferenceKind.Int, (int)i, 0f, null),
            ((long)PreferenceKind.Float, double d) => new Entry(PreferenceKind.Float, 0, (float)d, null),
            ((long)PreferenceKind.Float, long l) => new Entry(PreferenceKind.Float, 0, l, null),
            ((long)PreferenceKind.Float, DBNull) => new Entry(PreferenceKind.Float, 0, float.NaN, null),
            ((long)PreferenceKind.Text, string s) => new Entry(PreferenceKind.Text, 0, 0f, s),
            _ => null,
        };

        // NaN must equal NaN here, or setting NaN twice would count as a change each time.
        public bool Equals(Entry other) =>
            Kind == other.Kind && Int == other.Int && Float.Equals(other.Float) && string.Equals(Text, other.Text, StringComparison.Ordinal);

        public override int GetHashCode() => HashCode.Combine(Kind, Int, Float, Text);
    }
}
