using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Concentric.Engine.Storage;

/// <summary>
/// What the game's SQLite files share: opening one for reading and writing, telling a file we
/// cannot read from one we cannot reach, and setting an unreadable file aside under a dated name
/// (never deleting it) so a fresh one can start.
/// </summary>
public static class SqliteFiles
{
    /// <summary>Opens (or creates) the file. Pooling is off: a pooled connection would keep the file open after Dispose, and a bad file must be movable.</summary>
    public static SqliteConnection Open(string filePath)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    /// <summary>
    /// Opens an existing file for reading only, writing nothing beside it: for a folder where nothing
    /// can be written (read-only, full). A file in write-ahead mode needs its "-shm" index, which such
    /// a folder may not let SQLite create; then the file is read as it stands (immutable), without
    /// the frames of a "-wal" that no checkpoint folded in.
    /// </summary>
    public static SqliteConnection OpenReadOnly(string filePath)
    {
        SqliteException? first = null;
        foreach (var source in new[] { filePath, new Uri(Path.GetFullPath(filePath)).AbsoluteUri + "?immutable=1" })
        {
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = source,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            try
            {
                connection.Open();
                // Opening is lazy: the first read is what finds out whether the file can be read.
                SchemaObjects(connection);
                return connection;
            }
            catch (SqliteException e)
            {
                connection.Dispose();
                first ??= e;
            }
        }
        throw first!;
    }

    /// <summary>
    /// Creates a new database file whole: built under a temporary name with <paramref name="schemaSql"/>
    /// and then renamed into place, so that a crash at any moment leaves either no file or a complete
    /// one, never an empty file that would later pass for a damaged store.
    /// </summary>
    public static void CreateWhole(string filePath, string schemaSql)
    {
        var temp = filePath + ".new";
        foreach (var leftover in new[] { temp, temp + "-journal" })
            if (File.Exists(leftover)) File.Delete(leftover);
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder
               {
                   DataSource = temp,
                   Mode = SqliteOpenMode.ReadWriteCreate,
                   Pooling = false,
               }.ToString()))
        {
            connection.Open();
            Execute(connection, schemaSql);
        }
        try
        {
            File.Move(temp, filePath);
        }
        catch (IOException) when (File.Exists(filePath))
        {
            // Someone else's file got there first: keep theirs.
            File.Delete(temp);
        }
    }

    /// <summary>
    /// True for a store file of zero bytes whose "-wal" holds nothing either: what a crash or a full disk
    /// can leave where a store was. SQLite would take it for a new, empty database.
    /// </summary>
    public static bool IsEmptyLeftover(string filePath)
    {
        var file = new FileInfo(filePath);
        if (!file.Exists || file.Length != 0) return false;
        var wal = new FileInfo(filePath + "-wal");
        return !wal.Exists || wal.Length == 0;
    }

    /// <summary>Write-ahead log and full sync: a committed transaction survives the process being killed and a power cut.</summary>
    public static void UseDurableJournal(SqliteConnection connection)
    {
        var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new ShapeException($"journal mode stays {mode}");
        Execute(connection, "PRAGMA synchronous = FULL");
    }

    /// <summary>The file is there but is not one we can read (corrupt, not a database, another shape): set it aside.</summary>
    public static bool IsUnreadable(Exception e) => e switch
    {
        ShapeException => true,
        // 11 SQLITE_CORRUPT, 26 SQLITE_NOTADB; the extended code carries the primary one in its low byte.
        SqliteException s => (s.SqliteExtendedErrorCode & 0xFF) is 11 or 26 || s.SqliteErrorCode is 11 or 26,
        InvalidCastException or FormatException or OverflowException => true,
        _ => false,
    };

    /// <summary>The file could not be reached (locked, no permission, disk full): keep it as it is.</summary>
    public static bool IsOpenFailure(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or ShapeException;

    /// <summary>Closes a connection; <paramref name="keepAsItIs"/> stops SQLite from checkpointing a bad file's -wal into it on close.</summary>
    public static void Close(SqliteConnection? connection, bool keepAsItIs = false)
    {
        if (connection is null) return;
        if (keepAsItIs && connection.Handle is { } handle)
            SQLitePCL.raw.sqlite3_db_config(handle, NoCheckpointOnClose, 1, out _);
        try { connection.Dispose(); }
        catch (SqliteException) { /* closing a broken file must not stop us */ }
    }

    private const int NoCheckpointOnClose = 1006; // SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE

    /// <summary>
    /// Moves the file and its -wal and -shm to "<c>file.corrupt-YYYYMMDD-HHMMSS</c>" (a "-N" suffix when
    /// that name is taken). Returns the new name, or null with <paramref name="error"/> when it could not be moved.
    /// </summary>
    public static string? SetAside(string filePath, DateTime now, out string? error)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = filePath + ".corrupt-" + stamp;
        for (var n = 1; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
            aside = filePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (File.Exists(filePath)) File.Move(filePath, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(filePath + suffix)) File.Move(filePath + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
        error = null;
        return aside;
    }

    /// <summary>The names of the tables and indexes of the file, as "type name".</summary>
    public static List<string> SchemaObjects(SqliteConnection connection)
    {
        var objects = new List<string>();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT type, name FROM sqlite_schema";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) objects.Add(reader.GetString(0) + " " + reader.GetString(1));
        return objects;
    }

    /// <summary>The file's <c>PRAGMA user_version</c>, which marks it as ours.</summary>
    public static long UserVersion(SqliteConnection connection) =>
        Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);

    /// <summary>Throws <see cref="ShapeException"/> unless <c>PRAGMA quick_check</c> finds the file sound.</summary>
    public static void QuickCheck(SqliteConnection connection)
    {
        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (check != "ok") throw new ShapeException($"integrity check says {check}");
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>A file that opens but is not of the shape we wrote.</summary>
    public sealed class ShapeException(string message) : Exception(message);
}
