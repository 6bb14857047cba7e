/*
 * Checks the key-value store kept in a SQLite file: round trips, table layout, commit log, damaged
 * or foreign files, a full disk and values it must refuse. Changes made through the setters stay
 * in memory until Save writes them as one batch, and many tests look at the file through a second
 * connection to see what was really committed. Tests of bad content call Seed to build the file
 * before the store opens it. Tests that need only the typed reads use MemoryStore. Warnings are
 * counted through a MemorySink shared by the whole test.
 */
using BlockDuo.Engine.Host;
using FsCheck;
using FsCheck.Fluent;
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
            // Non-ASCII text, both kinds of quote and a piece of SQL have to come back character
            // for character.
            store.SetString("lge", "简体中文 \"quoted\" ' ; DROP TABLE prefs;");
            store.SetInt("gone", 1);
            // The key is set and deleted before the same Save, so the batch must leave no row for
            // it.
            store.DeleteKey("gone");
            store.Save();
        }
        using var again = SqliteStore.Open(_dir, _log);
        Assert.Equal(250, again.GetInt("VemoCoin"));
        Assert.Equal(0.5f, again.GetFloat("volume"));
        Assert.Equal("简体中文 \"quoted\" ' ; DROP TABLE prefs;", again.GetString("lge"));
        Assert.False(again.HasKey("gone"));
        // The order is ordinal, not that of insertion: capital V sorts before the lower-case l and
        // v.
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
        // With pooling off, disposing this connection really closes the file. WAL mode is recorded
        // in the database itself, so a fresh connection reports it too.
        using var db = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT key, int_value, float_value, text_value FROM prefs;";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal(("a", 1L), (r.GetString(0), r.GetInt64(1)));
        // The filled column tells the kind of a value, so an integer row must leave the other two
        // null.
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
        // group_concat joins the keys into one string, so a single comparison shows that "kept" is
        // there and "held" is not.
        cmd.CommandText = "SELECT group_concat(key) FROM prefs;";
        Assert.Equal("kept", cmd.ExecuteScalar());
        // Disposed only after the read, so the result cannot be owed to closing the store.
        store.Dispose();
    }

    [Fact]
    public void The_commit_log_has_one_line_per_saved_batch_and_a_log_that_cannot_be_written_stops_only_itself()
    {
        var commits = Path.Combine(_dir, "commits.jsonl");
        // Declared outside the using block because CommitLog is read again after disposal.
        var store = (SqliteStore)SqliteStore.Open(_dir, _log);
        using (store)
        {
            store.CommitLog = commits;
            store.SetInt("Els1010Score", 124);
            store.SetString("ZfxDic", "{\"keys\":[0]}");
            store.Save();
            // Nothing has changed since the save before, so this one must add no line: the three
            // saves to this log give two lines.
            store.Save();
            store.SetFloat("volume", 0.5f);
            store.DeleteKey("Els1010Score");
            store.Save();

            // The folder does not exist, so writing the log fails. The first failure warns and
            // sets CommitLog to null, which is why the second save brings no further warning,
            // while both values still reach the database.
            store.CommitLog = Path.Combine(_dir, "no-such-folder", "commits.jsonl");
            store.SetInt("a", 1);
            store.Save();
            store.SetInt("a", 2);
            store.Save();
        }

        var lines = File.ReadAllLines(commits).Select(l => System.Text.Json.Nodes.JsonNode.Parse(l)!.AsObject()).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Equal(["Els1010Score", "ZfxDic"], lines[0].Select(kv => kv.Key).Order());
        Assert.Equal(124, lines[0]["Els1010Score"]!.GetValue<long>());
        Assert.Equal("{\"keys\":[0]}", lines[0]["ZfxDic"]!.GetValue<string>());
        // The key list matters for the deletion: reading a missing property also gives null, so
        // only this line proves that the deleted key was logged.
        Assert.Equal(["Els1010Score", "volume"], lines[1].Select(kv => kv.Key).Order());
        Assert.Null(lines[1]["Els1010Score"]);
        Assert.Equal(0.5, lines[1]["volume"]!.GetValue<double>());
        Assert.Single(_sink.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("commit log", StringComparison.Ordinal));
        Assert.Null(store.CommitLog);
        using var again = SqliteStore.Open(_dir, _log);
        Assert.Equal(2, again.GetInt("a"));
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_and_a_fresh_store_made()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(DbPath, "this is not a database, just some text that is long enough to be read as a header");

        using var store = SqliteStore.Open(_dir, _log);
        store.SetInt("x", 1);
        store.Save();

        // The type check rules out a fall back to memory: the new store has to be a database
        // again.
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
            // 'empty' has no value in any column and 'blob' has bytes where text belongs. Each
            // gives one warning, and only 'ok' loads.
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
        // An integer widens to a float, whereas the text "x" is no number and an integer is not
        // handed out as text.
        Assert.Equal(3f, store.GetFloat("i"));
    }

    /// <summary>
    /// Builds the database file from raw SQL, several statements at once if need be. It must run
    /// before SqliteStore.Open so that the store meets the content as an existing file; with
    /// pooling off, no connection lingers.
    /// </summary>
    private void Seed(string sql)
    {
        Directory.CreateDirectory(_dir);
        using var db = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The layout the store accepts as its own. Seeded rows without column names follow this order:
    /// key, integer, float, text.
    /// </summary>
    private const string OurTable = "CREATE TABLE prefs(key TEXT PRIMARY KEY, int_value INTEGER, float_value REAL, text_value TEXT);";

    [Fact]
    public void Rows_that_cannot_be_read_are_skipped_with_a_warning_and_the_rest_load()
    {
        // SQLite allows NULL in a TEXT primary key and keeps a blob key as a blob, so the first
        // two rows have no text key and share one warning. printf pads 'x' to one character more
        // than MaxValueLength, which gives "huge" a warning of its own.
        Seed(OurTable +
             "INSERT INTO prefs VALUES(NULL, 1, NULL, NULL), (x'6b6579', 2, NULL, NULL), ('ok', 3, NULL, NULL);" +
             $"INSERT INTO prefs VALUES('huge', NULL, NULL, printf('%{BufferedStore.MaxValueLength + 1}s', 'x'));");

        using var store = SqliteStore.Open(_dir, _log);

        Assert.Equal(["ok"], store.All().Select(e => e.Key));
        Assert.Equal(2, _sink.Count("cannot be read; ignored"));
        Assert.Equal(1, _sink.Count("\"huge\" holds"));
        Assert.Equal(0, _sink.Errors);
    }

    /// <summary>
    /// The three layouts each differ in one way: the key is no primary key, prefs is a view over
    /// another table, or the float column is missing. All three are moved aside, but only the first
    /// two can have their rows imported.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE prefs(key TEXT, int_value INTEGER, float_value REAL, text_value TEXT);")]
    [InlineData("CREATE TABLE real_prefs(key TEXT PRIMARY KEY, int_value INTEGER, float_value REAL, text_value TEXT); CREATE VIEW prefs AS SELECT * FROM real_prefs;")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, int_value INTEGER, text_value TEXT);")]
    public void A_table_of_another_layout_is_moved_aside_and_what_reads_is_imported(string layout)
    {
        // SQLite cannot insert into a plain view, so the row goes into the table behind it.
        var target = layout.Contains("VIEW", StringComparison.Ordinal) ? "real_prefs" : "prefs";
        // An INSERT without column names needs one value per column, hence three values where
        // float_value is absent.
        var values = layout.Contains("float_value", StringComparison.Ordinal) ? "('VemoCoin', 440, NULL, NULL)" : "('VemoCoin', 440, NULL)";
        Seed(layout + $"INSERT INTO {target} VALUES{values};");

        using (var store = SqliteStore.Open(_dir, _log))
        {
            store.SetInt("played", 1);
            store.Save();
            // The store must be fully usable after the move, with the new value saved and nothing
            // pending.
            Assert.Equal(SaveProblem.None, store.Problem);
            Assert.False(store.HasUnsaved);
        }
        using var again = SqliteStore.Open(_dir, _log);
        Assert.Single(Directory.GetFiles(_dir, "store.db.broken-*"));
        Assert.Equal(1, again.GetInt("played"));
        // A view reads through to its table; a table without the float column cannot be read as ours at all.
        Assert.Equal(layout.Contains("float_value", StringComparison.Ordinal) ? 440 : 0, again.GetInt("VemoCoin"));
    }

    [Fact]
    public void A_full_disk_keeps_the_saved_state_and_the_changes_until_a_save_succeeds()
    {
        using (var first = SqliteStore.Open(_dir, _log))
        {
            first.SetInt("VemoCoin", 397);
            first.Save();
        }
        // Turns the file size into a count of 4096-byte pages, at least 2, and caps the database
        // there. A file of 12,288 bytes gives 3 pages, while the long text below needs about 49,
        // so the save has to fail.
        var pages = (int)Math.Max(new FileInfo(DbPath).Length / 4096, 2);
        using (var store = (SqliteStore)SqliteStore.Open(_dir, _log, pages))
        {
            // The small change shares a batch with the oversized one. They must fail together,
            // which is why the reader below still finds 397.
            store.SetInt("VemoCoin", 440);
            store.SetString("Falling_Data", new string('x', 200_000));
            store.Save();
            // A second failing attempt: the changes stay pending, but "will retry" is logged just
            // once for both.
            store.Save();

            Assert.Equal(SaveProblem.DiskFull, store.Problem);
            Assert.True(store.HasUnsaved);
            // The game goes on with the new value from memory while the file keeps the old one.
            Assert.Equal(440, store.GetInt("VemoCoin"));
            Assert.Equal(1, _sink.Count("will retry"));
            using (var reader = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False"))
            {
                reader.Open();
                using var cmd = reader.CreateCommand();
                cmd.CommandText = "SELECT int_value FROM prefs WHERE key='VemoCoin';";
                Assert.Equal(397L, cmd.ExecuteScalar());
            }

            store.MaxPages = null; // space freed
            // Nothing is set again here, so the changes held since the failed saves must be what
            // gets written.
            store.Save();
            Assert.Equal(SaveProblem.None, store.Problem);
            Assert.False(store.HasUnsaved);
        }
        using var again = SqliteStore.Open(_dir, _log);
        Assert.Equal((440, 200_000), (again.GetInt("VemoCoin"), again.GetString("Falling_Data").Length));
    }

    [Fact]
    public void A_value_the_file_cannot_hold_is_refused_and_the_old_one_stays()
    {
        using var store = SqliteStore.Open(_dir, _log);
        store.SetString("ZfxDic", "{}");
        store.SetFloat("volume", 0.5f);
        // One character past the limit. The refusal comes when the value is set, so the later Save
        // sees only good values and reports no problem.
        store.SetString("ZfxDic", new string('x', BufferedStore.MaxValueLength + 1));
        store.SetFloat("volume", float.NaN);
        store.Save();

        Assert.Equal(("{}", 0.5f), (store.GetString("ZfxDic"), store.GetFloat("volume")));
        Assert.Equal((1, 1), (_sink.Count("too large to keep"), _sink.Count("not a number; refused")));
        Assert.Equal(SaveProblem.None, store.Problem);
    }

    /// <summary>
    /// 1L &lt;&lt; 40 is 1,099,511,627,776, far beyond an int, so it and its negative must give the
    /// fallback 7 and a warning. 2,147,483,647 is the largest int and still reads as itself.
    /// </summary>
    [Theory]
    [InlineData(1L << 40, 0, 7, "out of the int range")]
    [InlineData(-1L << 40, 0, 7, "out of the int range")]
    [InlineData(2147483647L, 2147483647, 7, null)]
    public void Stored_integers_past_the_int_range_read_as_the_default(long stored, int expectedFromStore, int fallback, string? warning)
    {
        Seed(OurTable + $"INSERT INTO prefs VALUES('score', {stored}, NULL, NULL);");
        using var store = SqliteStore.Open(_dir, _log);
        // A null warning marks the row that is in range; expectedFromStore counts only there.
        Assert.Equal(warning == null ? expectedFromStore : fallback, store.GetInt("score", fallback));
        Assert.Equal(warning == null ? 0 : 1, warning == null ? 0 : _sink.Count(warning));
    }

    /// <summary>
    /// Parsing is strict: a leading space is enough to make " 1" no number, and the out value is
    /// then 0. Each case logs exactly one line, whether the read succeeds or not.
    /// </summary>
    [Theory]
    [InlineData("1", true, 1)]
    [InlineData(" 1", false, 0)]
    [InlineData("yes", false, 0)]
    public void A_number_stored_as_a_text_reads_as_that_number(string text, bool read, int expected)
    {
        var store = new MemoryStore(_log);
        store.SetString("ElsGuide", text);
        Assert.Equal(read, store.TryGetInt("ElsGuide", out var v));
        Assert.Equal(expected, v);
        Assert.Single(_sink.Lines);
    }

    /// <summary>
    /// Values for any column, whatever its declared type: null, both ends of the long range, a
    /// number past int, infinity, empty and numeric text, and bytes.
    /// </summary>
    private static readonly object[] AnyCell = [DBNull.Value, 0L, -1L, long.MaxValue, long.MinValue, 1L << 40, 0.5, double.PositiveInfinity, -1e300, "", "7", "text", new byte[] { 0, 255 }];

    /// <summary>
    /// Rows of any key and value types in our table: the store opens, keeps the good row, and reads every
    /// other one as a value of a known kind or not at all. STORE_ROW_RUNS=N sets the cases (CI: 40).
    /// </summary>
    [Fact]
    public void Rows_of_any_types_open_and_keep_the_good_row()
    {
        // A missing, unreadable, zero or negative setting falls back to 40 cases.
        var runs = int.TryParse(Environment.GetEnvironmentVariable("STORE_ROW_RUNS"), out var n) && n > 0 ? n : 40;
        var cell = Gen.Elements(AnyCell);
        // Draws the four cells independently, so a key may be a number, bytes or null, and several
        // value columns may be filled at once.
        var row = from k in cell from i in cell from f in cell from t in cell select new[] { k, i, f, t };
        var rows = Gen.ListOf(row);
        Prop.ForAll(rows.ToArbitrary(), list =>
        {
            // The body runs once per generated case within one test instance, so it must clear the
            // pools and the folder itself or rows from the case before would remain.
            SqliteConnection.ClearAllPools();
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
            // The good row goes in first. 'VemoCoin' is not among the generated cells, and OR
            // IGNORE drops a clashing row instead of replacing the old one, so 250 must survive.
            Seed(OurTable + "INSERT INTO prefs VALUES('VemoCoin', 250, NULL, NULL);");
            using (var db = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
            {
                db.Open();
                foreach (var r in list)
                {
                    using var cmd = db.CreateCommand();
                    // Primary keys clash or are null at random: such rows are what a broken file holds.
                    cmd.CommandText = "INSERT OR IGNORE INTO prefs VALUES($k, $i, $f, $t);";
                    cmd.Parameters.AddWithValue("$k", r[0]);
                    cmd.Parameters.AddWithValue("$i", r[1]);
                    cmd.Parameters.AddWithValue("$f", r[2]);
                    cmd.Parameters.AddWithValue("$t", r[3]);
                    cmd.ExecuteNonQuery();
                }
            }
            using var store = SqliteStore.Open(_dir, _log);
            Assert.Equal(250, store.GetInt("VemoCoin"));
            foreach (var e in store.All())
            {
                // The answers are ignored on purpose: a read may find no value, but it must not
                // throw for any row that was loaded.
                store.TryGetInt(e.Key, out _);
                store.TryGetFloat(e.Key, out _);
                store.TryGetString(e.Key, out _);
            }
            // Odd rows must not block later writes either, so the case ends with a normal save.
            store.SetInt("after", 1);
            store.Save();
            Assert.Equal(SaveProblem.None, store.Problem);
        }).Check(Config.QuickThrowOnFailure.WithMaxTest(runs).WithQuietOnSuccess(true));
    }
}
