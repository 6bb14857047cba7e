using System.Globalization;
using Microsoft.Data.Sqlite;

namespace BlockDuo.Engine.Host;

/// <summary>
/// The key-value store on disk: SQLite in WAL mode, table prefs(key, int_value, float_value, text_value).
/// One transaction per <see cref="BufferedStore.Save"/>, so a kill leaves every committed batch intact.
/// A file that cannot be written (read-only folder, full disk) is still read, its values shown, and every
/// save tries again; the changes wait in memory until one succeeds.
/// </summary>
public sealed class SqliteStore : BufferedStore
{
    public const string FileName = "store.db";

    private static readonly (string Name, string Type)[] Columns =
        [("key", "TEXT"), ("int_value", "INTEGER"), ("float_value", "REAL"), ("text_value", "TEXT")];

    private readonly string _folder;
    private readonly string _path;
    private readonly Logger _log;
    // Null while the file cannot be opened for writing.
    private SqliteConnection? _db;

    private SqliteStore(string folder, SqliteConnection? db, Logger log, IEnumerable<StoreEntry> entries) : base(log)
    {
        _folder = folder;
        _path = Path.Combine(folder, FileName);
        _db = db;
        _log = log;
        Load(entries);
    }

    /// <summary>
    /// True when the store has no file it could open, not even to read (its path is a folder, its folder
    /// cannot be made): nothing saved is shown, and nothing played would be kept.
    /// </summary>
    public bool Unopened { get; private set; }

    /// <summary>Caps the file's size in pages on each connection this store opens (tests: a full disk).</summary>
    internal int? MaxPages { get; set; }

    /// <summary>
    /// A file that gets one JSON line per committed batch, its keys and new values (null: deleted), so a test
    /// outside the program knows every state the store ever held, not only the ones a poll happened to see.
    /// </summary>
    public string? CommitLog { get; set; }

    /// <summary>
    /// Opens the store in a folder. A file that is not a store of ours is moved aside, what of it reads is
    /// imported into a fresh one; a file that cannot be written is read only, and saving keeps trying.
    /// </summary>
    public static IKeyValueStore Open(string folder, Logger log) => Open(folder, log, maxPages: null);

    internal static IKeyValueStore Open(string folder, Logger log, int? maxPages)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"store: data folder {folder} cannot be made ({e.Message}); progress cannot be saved, will retry");
            var none = Disconnected(folder, log, [], SaveProblem.CannotWrite);
            none.Unopened = true;
            return none;
        }

        switch (TryOpen(path, log, maxPages, out var db, out var entries, out var error))
        {
            case OpenResult.Ok:
                return new SqliteStore(folder, db, log, entries) { MaxPages = maxPages };
            case OpenResult.CannotWrite:
                var onDisk = ReadOnlyEntries(path, log);
                var why = WhyUnwritable(folder, null);
                log.Error($"store: {path} cannot be written ({error}{(why == SaveProblem.DiskFull ? "; the disk is full" : "")}); " +
                          $"showing the {onDisk?.Count ?? 0} saved values, progress cannot be saved, will retry");
                var shown = Disconnected(folder, log, onDisk ?? [], why);
                shown.Unopened = onDisk == null;
                return shown;
        }

        // Not a store of ours: keep what reads, move the file aside, and start a fresh one with it.
        var salvaged = entries;
        var aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        log.Error($"store: {path} cannot be used ({error}); moved aside to {Path.GetFileName(aside)}, " +
                  $"starting a fresh store with the {salvaged.Count} values that could be read");
        try
        {
            SqliteConnection.ClearAllPools();
            File.Move(path, aside);
            foreach (var extra in new[] { "-wal", "-shm" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"store: {path} cannot be moved aside ({e.Message}); progress cannot be saved, will retry");
            return Disconnected(folder, log, salvaged, SaveProblem.CannotWrite);
        }

        if (TryOpen(path, log, maxPages, out db, out _, out error) != OpenResult.Ok)
        {
            log.Error($"store: a fresh {path} cannot be made ({error}); progress cannot be saved, will retry");
            return Disconnected(folder, log, salvaged, SaveProblem.CannotWrite);
        }
        var store = new SqliteStore(folder, db, log, []) { MaxPages = maxPages };
        store.Import(salvaged);
        return store;
    }

    private static SqliteStore Disconnected(string folder, Logger log, IEnumerable<StoreEntry> entries, SaveProblem problem)
    {
        var store = new SqliteStore(folder, null, log, entries);
        store.Problem = problem;
        return store;
    }

    private enum OpenResult { Ok, CannotWrite, NotOurs }

    private static OpenResult TryOpen(string path, Logger log, int? maxPages, out SqliteConnection? db, out List<StoreEntry> entries, out string error)
    {
        db = null;
        entries = [];
        error = "";
        try
        {
            db = Connect(path, SqliteOpenMode.ReadWriteCreate, maxPages);
            Exec(db, "PRAGMA journal_mode=WAL;");
            Exec(db, "PRAGMA synchronous=NORMAL;");
            var layout = Layout(db);
            if (layout == null) Exec(db, "CREATE TABLE prefs(key TEXT PRIMARY KEY, int_value INTEGER, float_value REAL, text_value TEXT);");
            else if (layout != "")
            {
                error = layout;
                entries = TryReadAll(db, log);
                db.Dispose();
                db = null;
                return OpenResult.NotOurs;
            }
            entries = ReadAll(db, log);
            return OpenResult.Ok;
        }
        catch (SqliteException e)
        {
            error = e.Message;
            if (db != null) entries = TryReadAll(db, log);
            db?.Dispose();
            db = null;
            return IsWriteFailure(e) ? OpenResult.CannotWrite : OpenResult.NotOurs;
        }
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode, int? maxPages)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        db.Open();
        if (maxPages is { } pages) Exec(db, $"PRAGMA max_page_count={pages};");
        return db;
    }

    /// <summary>"" for our table, null for none yet, otherwise what is wrong with it.</summary>
    private static string? Layout(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT type FROM sqlite_master WHERE name='prefs';";
        var type = cmd.ExecuteScalar() as string;
        if (type == null) return null;
        if (type != "table") return $"\"prefs\" is a {type}, not a table";
        cmd.CommandText = "SELECT name, upper(type), pk FROM pragma_table_info('prefs') ORDER BY cid;";
        using var r = cmd.ExecuteReader();
        var i = 0;
        while (r.Read())
        {
            if (i >= Columns.Length) return "\"prefs\" has more columns than ours";
            var (name, kind) = Columns[i];
            if (r.GetString(0) != name || r.GetString(1) != kind) return $"\"prefs\" column {i + 1} is not {name} {kind}";
            if ((r.GetInt64(2) == 1) != (i == 0)) return "\"prefs\" is not keyed by its key column";
            i++;
        }
        return i == Columns.Length ? "" : "\"prefs\" has fewer columns than ours";
    }

    private static bool IsWriteFailure(SqliteException e) => e.SqliteErrorCode is
        3 /* PERM */ or 5 /* BUSY */ or 6 /* LOCKED */ or 8 /* READONLY */ or 10 /* IOERR */ or 13 /* FULL */ or 14 /* CANTOPEN */;

    /// <summary>Below this much free space the folder's disk counts as full: a save needs pages and the journal's index file.</summary>
    private const long MinRoom = 64 * 1024;

    // A full disk says so (SQLITE_FULL) only in the middle of a write: opening a file on one, or its journal,
    // fails as a plain I/O error, and the player would be told the folder cannot be written.
    private static SaveProblem WhyUnwritable(string folder, Exception? e) =>
        e is SqliteException { SqliteErrorCode: 13 } || DiskIsFull(folder) ? SaveProblem.DiskFull : SaveProblem.CannotWrite;

    private static bool DiskIsFull(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace < MinRoom;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>What a file that cannot be written holds, read without touching it; null when it cannot be read either.</summary>
    private static List<StoreEntry>? ReadOnlyEntries(string path, Logger log)
    {
        if (!File.Exists(path)) return Directory.Exists(path) ? null : [];
        // immutable: no lock and no shared-memory file, which a read-only folder cannot hold.
        foreach (var source in new[] { path, "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1" })
        {
            try
            {
                using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
                db.Open();
                return ReadAll(db, log);
            }
            catch (SqliteException)
            {
                // try the next way in
            }
        }
        log.Error($"store: {path} cannot be read either; starting from defaults");
        return null;
    }

    private static List<StoreEntry> TryReadAll(SqliteConnection db, Logger log)
    {
        try
        {
            return ReadAll(db, log);
        }
        catch (SqliteException)
        {
            return [];
        }
    }

    private static List<StoreEntry> ReadAll(SqliteConnection db, Logger log)
    {
        var list = new List<StoreEntry>();
        using var cmd = db.CreateCommand();
        // Oversized values are left in the file: their length is read, never the value.
        cmd.CommandText =
            "SELECT CASE WHEN typeof(key)='text' AND length(key)<=$kmax THEN key END, typeof(key), length(key), " +
            "int_value, float_value, CASE WHEN length(text_value)<=$vmax THEN text_value END, length(text_value) FROM prefs;";
        cmd.Parameters.AddWithValue("$kmax", MaxKeyLength);
        cmd.Parameters.AddWithValue("$vmax", MaxValueLength);
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0))
            {
                log.Warn($"store: a row with a {r.GetString(1)} key of length {(r.IsDBNull(2) ? 0 : r.GetInt64(2))} cannot be read; ignored");
                continue;
            }
            var key = r.GetString(0);
            if (!r.IsDBNull(3) && r.GetFieldType(3) == typeof(long))
                list.Add(new StoreEntry(key, StoreValueKind.Int, r.GetInt64(3), 0, null));
            else if (!r.IsDBNull(4) && r.GetFieldType(4) == typeof(double))
                list.Add(new StoreEntry(key, StoreValueKind.Float, 0, r.GetDouble(4), null));
            else if (!r.IsDBNull(5) && r.GetFieldType(5) == typeof(string))
                list.Add(new StoreEntry(key, StoreValueKind.Text, 0, 0, r.GetString(5)));
            else if (!r.IsDBNull(6) && r.GetInt64(6) > MaxValueLength)
                log.Warn($"store: key \"{key}\" holds {r.GetInt64(6)} characters, more than {MaxValueLength}; ignored");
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
            _db ??= Reconnect();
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
            if (CommitLog != null) LogCommit(changes);
            if (Problem != SaveProblem.None) _log.Info($"store: saving works again; {changes.Count} waiting values saved");
            Problem = SaveProblem.None;
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            var problem = WhyUnwritable(_folder, e);
            // One line when saving stops working, not one a second.
            if (problem != Problem)
                _log.Error($"store: saving {changes.Count} values failed{(problem == SaveProblem.DiskFull ? " (the disk is full)" : "")}, will retry: {e.Message}");
            Problem = problem;
            // The next save opens the file afresh: a folder made writable or space freed is then used.
            _db?.Dispose();
            _db = null;
            return false;
        }
    }

    private void LogCommit(IReadOnlyCollection<KeyValuePair<string, StoreEntry?>> changes)
    {
        var line = new System.Text.Json.Nodes.JsonObject();
        foreach (var (key, entry) in changes)
            line[key] = entry switch
            {
                null => null,
                { Kind: StoreValueKind.Int } e => e.IntValue,
                { Kind: StoreValueKind.Float } e => e.FloatValue,
                { } e => e.TextValue ?? "",
            };
        try
        {
            File.AppendAllText(CommitLog!, line.ToJsonString() + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"store: the commit log {CommitLog} cannot be written ({e.Message}); no longer kept");
            CommitLog = null;
        }
    }

    /// <summary>Opens the file again after it could not be written; the values on disk stay as they are.</summary>
    private SqliteConnection Reconnect()
    {
        Directory.CreateDirectory(_folder);
        var db = Connect(_path, SqliteOpenMode.ReadWriteCreate, MaxPages);
        try
        {
            Exec(db, "PRAGMA journal_mode=WAL;");
            Exec(db, "PRAGMA synchronous=NORMAL;");
            Exec(db, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, int_value INTEGER, float_value REAL, text_value TEXT);");
            if (Layout(db) is { Length: > 0 } wrong) throw new IOException(wrong);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        _db?.Dispose();
        _db = null;
    }
}
