using BlockDuo.Engine.Host;
using Microsoft.Data.Sqlite;

namespace BlockDuo.Engine.Tests.Host;

public sealed class SqliteStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-store-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _log = new();
    private readonly MemorySink _sink = new();

    public SqliteStoreTests() => _log.AddSink(_sink);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string DbPath => Path.Combine(_dir, SqliteStore.FileName);

    [Fact]
    public void Values_written_in_one_run_are_read_back_in_the_next()
    {
        using (var store = SqliteStore.Open(_dir, _log))
        {
            store.SetInt("VemoCoin", 250);
            store.SetFloat("volume", 0.5f);
            store.SetString("lge", "简体中文 \"quoted\" ' ; DROP TABLE prefs;");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
            store.Save();
        }
        using var again = SqliteStore.Open(_dir, _log);
        Assert.Equal(250, again.GetInt("VemoCoin"));
        Assert.Equal(0.5f, again.GetFloat("volume"));
        Assert.Equal("简体中文 \"quoted\" ' ; DROP TABLE prefs;", again.GetString("lge"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(["VemoCoin", "lge", "volume"], again.All().Select(e => e.Key));
    }

    [Fact]
    public void The_database_uses_the_agreed_table_in_wal_mode()
    {
        using (var store = SqliteStore.Open(_dir, _log))
        {
            store.SetInt("a", 1);
            store.Save();
        }
        using var db = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT key, int_value, float_value, text_value FROM prefs;";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal(("a", 1L), (r.GetString(0), r.GetInt64(1)));
        Assert.True(r.IsDBNull(2) && r.IsDBNull(3));
    }

    [Fact]
    public void A_committed_batch_is_visible_to_another_reader_without_closing_the_store()
    {
        var store = SqliteStore.Open(_dir, _log); // left open, as a process that is killed would
        store.SetInt("kept", 7);
        store.Save();
        store.SetInt("held", 8); // not saved: lost with the process

        using var db = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT group_concat(key) FROM prefs;";
        Assert.Equal("kept", cmd.ExecuteScalar());
        store.Dispose();
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_and_a_fresh_store_made()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(DbPath, "this is not a database, just some text that is long enough to be read as a header");

        using var store = SqliteStore.Open(_dir, _log);
        store.SetInt("x", 1);
        store.Save();

        Assert.IsType<SqliteStore>(store);
        Assert.Single(Directory.GetFiles(_dir, "store.db.broken-*"));
        Assert.Single(_sink.Lines, l => l.Line.Contains("moved aside", StringComparison.Ordinal));
    }

    [Fact]
    public void Rows_of_no_known_type_are_skipped_with_a_warning()
    {
        Directory.CreateDirectory(_dir);
        using (var db = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY, int_value INTEGER, float_value REAL, text_value TEXT);" +
                              "INSERT INTO prefs VALUES('empty', NULL, NULL, NULL), ('blob', NULL, NULL, x'00ff'), ('ok', 3, NULL, NULL);";
            cmd.ExecuteNonQuery();
        }
        using var store = SqliteStore.Open(_dir, _log);
        Assert.Equal(["ok"], store.All().Select(e => e.Key));
        Assert.Equal(2, _sink.Count("no value of a known type"));
    }

    [Fact]
    public void Reading_a_key_as_the_wrong_kind_answers_no_value()
    {
        var store = new MemoryStore(_log);
        store.SetString("t", "x");
        store.SetInt("i", 3);
        Assert.False(store.TryGetInt("t", out _));
        Assert.False(store.TryGetString("i", out _));
        Assert.Equal(3f, store.GetFloat("i"));
    }
}
