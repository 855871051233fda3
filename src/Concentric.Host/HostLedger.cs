using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Concentric.Host;

/// <summary>A paid order the game has not yet reported complete.</summary>
public readonly record struct PendingOrder(long Id, string ProductId, int Price);

/// <summary>
/// The simulated host's books, in their own SQLite file ("host-ledger.db" in the data folder): every
/// paid order (the paid total is their sum), which of them the game reported complete, and the
/// redemption codes used (kept as hashes). Every change is one transaction, committed before the
/// host answers, so a paid order survives the process being killed. A file that cannot be read is
/// set aside under a dated name and a fresh ledger starts.
/// </summary>
public sealed class HostLedger : IDisposable
{
    public const string FileName = "host-ledger.db";
    private const int SchemaVersion = 1;

    private const string CreateSchemaSql =
        "CREATE TABLE orders (id INTEGER PRIMARY KEY, product_id TEXT NOT NULL, price INTEGER NOT NULL, paid_at TEXT NOT NULL, reported INTEGER NOT NULL DEFAULT 0);" +
        "CREATE TABLE used_codes (code_hash TEXT PRIMARY KEY NOT NULL, product_id TEXT NOT NULL, used_at TEXT NOT NULL);" +
        "PRAGMA user_version = 1;";

    private static readonly string[] ExpectedObjects =
        { "index sqlite_autoindex_used_codes_1", "table orders", "table used_codes" };

    private readonly Func<DateTime> _now;
    private SqliteConnection? _connection;
    private float _paidTotal;

    private HostLedger(string filePath, Func<DateTime> now)
    {
        FilePath = filePath;
        _now = now;
    }

    /// <summary>The ledger file.</summary>
    public string FilePath { get; }

    /// <summary>Whether the ledger is open on its file; false when the file could not be reached (payments are then refused).</summary>
    public bool IsOpen => _connection is not null;

    /// <summary>The sum of every paid order.</summary>
    public float PaidTotal => _paidTotal;

    /// <summary>
    /// Opens the ledger in <paramref name="folder"/>. <paramref name="notice"/> is a message for the
    /// player when the file was damaged (and set aside) or could not be opened; null otherwise.
    /// </summary>
    public static HostLedger Open(string folder, Func<DateTime> now, out string? notice)
    {
        var ledger = new HostLedger(Path.Combine(folder, FileName), now);
        notice = ledger.OpenAtStart(folder);
        return ledger;
    }

    private string? OpenAtStart(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            OpenFile();
            return null;
        }
        catch (Exception e) when (SqliteFiles.IsUnreadable(e))
        {
            SqliteFiles.Close(_connection, keepAsItIs: true);
            _connection = null;
            var aside = SqliteFiles.SetAside(FilePath, _now(), out var error);
            if (aside is null)
            {
                Log.Error($"simulated host: the ledger {FilePath} could not be read ({e.Message}) nor moved aside ({error}); payments are refused in this run");
                return HostCaptions.LedgerUnavailable(FilePath);
            }
            Log.Error($"simulated host: the ledger {FilePath} could not be read ({e.Message}); kept it as {aside} and started a fresh ledger");
            try
            {
                OpenFile();
            }
            catch (Exception again) when (SqliteFiles.IsUnreadable(again) || SqliteFiles.IsOpenFailure(again))
            {
                SqliteFiles.Close(_connection);
                _connection = null;
                Log.Error($"simulated host: could not start a fresh ledger at {FilePath} ({again.Message}); payments are refused in this run");
                return HostCaptions.LedgerUnavailable(FilePath);
            }
            return HostCaptions.LedgerSetAside(aside);
        }
        catch (Exception e) when (SqliteFiles.IsOpenFailure(e))
        {
            SqliteFiles.Close(_connection);
            _connection = null;
            Log.Error($"simulated host: could not open the ledger {FilePath} ({e.Message}); payments are refused in this run");
            return HostCaptions.LedgerUnavailable(FilePath);
        }
    }

    private void OpenFile()
    {
        var connection = SqliteFiles.Open(FilePath);
        _connection = connection;
        // The shape is checked before anything is written, so a foreign file is left as it was.
        var objects = SqliteFiles.SchemaObjects(connection);
        var version = SqliteFiles.UserVersion(connection);
        var created = objects.Count == 0 && version == 0;
        if (!created)
        {
            if (version != SchemaVersion)
                throw new SqliteFiles.ShapeException($"schema version {version}, expected {SchemaVersion}");
            if (!objects.Order(StringComparer.Ordinal).SequenceEqual(ExpectedObjects))
                throw new SqliteFiles.ShapeException("unexpected tables: " + string.Join(", ", objects));
        }
        SqliteFiles.UseDurableJournal(connection);
        if (created) SqliteFiles.Execute(connection, CreateSchemaSql);
        SqliteFiles.QuickCheck(connection);
        var total = SqliteFiles.Scalar(connection, "SELECT COALESCE(SUM(price), 0) FROM orders");
        _paidTotal = Convert.ToSingle(total, CultureInfo.InvariantCulture);
    }

    /// <summary>The paid orders not yet reported complete, oldest first.</summary>
    public List<PendingOrder> Pending()
    {
        var list = new List<PendingOrder>();
        if (_connection is null) return list;
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT id, product_id, price FROM orders WHERE reported = 0 ORDER BY id";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) list.Add(new PendingOrder(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2)));
        return list;
    }

    /// <summary>Records a paid order (pending until reported). False when it could not be written: the payment must then fail.</summary>
    public bool RecordPayment(string productId, int price) =>
        Write("record a payment", (cmd) =>
        {
            cmd.CommandText = "INSERT INTO orders (product_id, price, paid_at) VALUES ($product, $price, $at)";
            cmd.Parameters.AddWithValue("$product", productId);
            cmd.Parameters.AddWithValue("$price", price);
            cmd.Parameters.AddWithValue("$at", Stamp());
            cmd.ExecuteNonQuery();
        }, () => _paidTotal += price);

    /// <summary>Marks the oldest pending order of the product complete. False when none was pending (or the write failed).</summary>
    public bool CompleteOrder(string productId)
    {
        var changed = 0;
        var written = Write("report an order", cmd =>
        {
            cmd.CommandText = "UPDATE orders SET reported = 1 WHERE id = (SELECT MIN(id) FROM orders WHERE reported = 0 AND product_id = $product)";
            cmd.Parameters.AddWithValue("$product", productId);
            changed = cmd.ExecuteNonQuery();
        });
        return written && changed > 0;
    }

    /// <summary>Whether a redemption code was used before.</summary>
    public bool IsCodeUsed(string code)
    {
        if (_connection is null) return false;
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM used_codes WHERE code_hash = $hash";
        cmd.Parameters.AddWithValue("$hash", Hash(code));
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>Marks a code used. False when it was used already or could not be written.</summary>
    public bool UseCode(string code, string productId)
    {
        var changed = 0;
        var written = Write("use a code", cmd =>
        {
            cmd.CommandText = "INSERT OR IGNORE INTO used_codes (code_hash, product_id, used_at) VALUES ($hash, $product, $at)";
            cmd.Parameters.AddWithValue("$hash", Hash(code));
            cmd.Parameters.AddWithValue("$product", productId);
            cmd.Parameters.AddWithValue("$at", Stamp());
            changed = cmd.ExecuteNonQuery();
        });
        return written && changed > 0;
    }

    private bool Write(string what, Action<SqliteCommand> statement, Action? afterCommit = null)
    {
        if (_connection is null) return false;
        SqliteTransaction? tx = null;
        try
        {
            tx = _connection.BeginTransaction();
            using (var cmd = _connection.CreateCommand())
            {
                cmd.Transaction = tx;
                statement(cmd);
            }
            tx.Commit();
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            try { tx?.Dispose(); }
            catch (Exception again) when (again is SqliteException or InvalidOperationException) { /* already rolled back by SQLite */ }
            Log.Error($"simulated host: could not {what} in {FilePath} ({e.Message})");
            return false;
        }
        tx.Dispose();
        afterCommit?.Invoke();
        return true;
    }

    private string Stamp() => _now().ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Codes are kept as hashes: a used code is never readable back from the ledger.</summary>
    private static string Hash(string code) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(code)));

    public void Dispose()
    {
        SqliteFiles.Close(_connection);
        _connection = null;
    }
}
