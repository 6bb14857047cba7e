using Microsoft.Data.Sqlite;

namespace BlockDuo.Engine.Host;

/// <summary>
/// The key-value store on disk: SQLite in WAL mode, table prefs(key, int_value, float_value, text_value).
/// One transaction per <see cref="BufferedStore.Save"/>, so a kill leaves every committed batch intact.
/// </summary>
public sealed class SqliteStore : BufferedStore
{
    public const string FileName = "store.db";

    private readonly SqliteConnection _db;
    private readonly Logger _log;

    private SqliteStore(SqliteConnection db, Logger log, IEnumerable<StoreEntry> entries) : base(log)
    {
        _db = db;
        _log = log;
        Load(entries);
    }

    /// <summary>Opens the store in a folder. An unreadable file is moved aside and a fresh one made.</summary>
    public static IKeyValueStore Open(string folder, Logger log)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"store: data folder {folder} cannot be made ({e.Message}); progress is kept in memory only");
            return new MemoryStore(log);
        }

        if (TryOpen(path, log, out var store, out var error)) return store!;

        var aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        log.Error($"store: {path} cannot be read ({error}); moved aside to {Path.GetFileName(aside)}, starting a fresh store");
        try
        {
            SqliteConnection.ClearAllPools();
            File.Move(path, aside);
            foreach (var extra in new[] { "-wal", "-shm" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"store: {path} cannot be moved aside ({e.Message}); progress is kept in memory only");
            return new MemoryStore(log);
        }

        if (TryOpen(path, log, out store, out error)) return store!;
        log.Error($"store: a fresh {path} cannot be made ({error}); progress is kept in memory only");
        return new MemoryStore(log);
    }

    private static bool TryOpen(string path, Logger log, out SqliteStore? store, out string error)
    {
        store = null;
        error = "";
        SqliteConnection? db = null;
        try
        {
            db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            db.Open();
            Exec(db, "PRAGMA journal_mode=WAL;");
            Exec(db, "PRAGMA synchronous=NORMAL;");
            Exec(db, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, int_value INTEGER, float_value REAL, text_value TEXT);");
            var entries = ReadAll(db, log);
            store = new SqliteStore(db, log, entries);
            return true;
        }
        catch (SqliteException e)
        {
            error = e.Message;
            db?.Dispose();
            return false;
        }
    }

    private static List<StoreEntry> ReadAll(SqliteConnection db, Logger log)
    {
        var list = new List<StoreEntry>();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, int_value, float_value, text_value FROM prefs;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            if (!r.IsDBNull(1) && r.GetFieldType(1) == typeof(long))
                list.Add(new StoreEntry(key, StoreValueKind.Int, r.GetInt64(1), 0, null));
            else if (!r.IsDBNull(2) && r.GetFieldType(2) == typeof(double))
                list.Add(new StoreEntry(key, StoreValueKind.Float, 0, r.GetDouble(2), null));
            else if (!r.IsDBNull(3) && r.GetFieldType(3) == typeof(string))
                list.Add(new StoreEntry(key, StoreValueKind.Text, 0, 0, r.GetString(3)));
            else
                log.Warn($"store: key \"{key}\" has no value of a known type; ignored");
        }
        return list;
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    protected override bool Commit(IReadOnlyCollection<KeyValuePair<string, StoreEntry?>> changes)
    {
        try
        {
            using var tx = _db.BeginTransaction();
            using var upsert = _db.CreateCommand();
            upsert.Transaction = tx;
            upsert.CommandText =
                "INSERT INTO prefs(key, int_value, float_value, text_value) VALUES($k, $i, $f, $t) " +
                "ON CONFLICT(key) DO UPDATE SET int_value=excluded.int_value, float_value=excluded.float_value, text_value=excluded.text_value;";
            var pk = upsert.Parameters.Add("$k", SqliteType.Text);
            var pi = upsert.Parameters.Add("$i", SqliteType.Integer);
            var pf = upsert.Parameters.Add("$f", SqliteType.Real);
            var pt = upsert.Parameters.Add("$t", SqliteType.Text);
            using var delete = _db.CreateCommand();
            delete.Transaction = tx;
            delete.CommandText = "DELETE FROM prefs WHERE key=$k;";
            var dk = delete.Parameters.Add("$k", SqliteType.Text);

            foreach (var (key, entry) in changes)
            {
                if (entry is not { } e)
                {
                    dk.Value = key;
                    delete.ExecuteNonQuery();
                    continue;
                }
                pk.Value = key;
                pi.Value = e.Kind == StoreValueKind.Int ? e.IntValue : DBNull.Value;
                pf.Value = e.Kind == StoreValueKind.Float ? e.FloatValue : DBNull.Value;
                pt.Value = e.Kind == StoreValueKind.Text ? e.TextValue ?? "" : DBNull.Value;
                upsert.ExecuteNonQuery();
            }
            tx.Commit();
            return true;
        }
        catch (SqliteException e)
        {
            _log.Error($"store: saving {changes.Count} values failed, will retry: {e.Message}");
            return false;
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        _db.Dispose();
    }
}
