using Microsoft.Data.Sqlite;

namespace Concentric.TestSupport;

/// <summary>Reads a store file ("prefs.db") with a connection of its own, as a later run of the game would.</summary>
public static class StoreFile
{
    /// <summary>Every row of the store's table.</summary>
    public static Dictionary<string, object?> ReadRows(string path)
    {
        var rows = new Dictionary<string, object?>();
        using var connection = Open(path);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) rows[reader.GetString(0)] = reader.IsDBNull(1) ? null : reader.GetValue(1);
        return rows;
    }

    /// <summary>
    /// The rows of a store that another process is still creating: null while the file or its table
    /// does not exist yet, or while the file cannot be read yet.
    /// </summary>
    public static Dictionary<string, object?>? TryReadRows(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using (var connection = Open(path))
            using (var cmd = connection.CreateCommand())
            {
                cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
                if (Convert.ToInt64(cmd.ExecuteScalar()) == 0) return null;
            }
            return ReadRows(path);
        }
        catch (SqliteException)
        {
            return null; // being created or locked for a moment
        }
    }

    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }
}
