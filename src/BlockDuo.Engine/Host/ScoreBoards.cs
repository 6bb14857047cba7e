using System.Globalization;
using Microsoft.Data.Sqlite;

namespace BlockDuo.Engine.Host;

/// <summary>One score on a leaderboard.</summary>
public readonly record struct ScoreEntry(string Player, long Score, DateTime At);

/// <summary>
/// Leaderboards kept on this machine. A board keeps each player's best of each day: the game reports every
/// new best as it climbs, and only the highest of a day is worth a row.
/// </summary>
public interface IScoreBoards
{
    /// <summary>Keeps the score unless the player has one as high on that board that day; a lower one of the day goes.</summary>
    void Add(string board, string player, long score, DateTime at);

    /// <summary>The best scores of a board, highest first; equal scores keep the one reached first ahead.</summary>
    IReadOnlyList<ScoreEntry> Top(string board, int count);
}

public sealed class MemoryBoards : IScoreBoards
{
    private readonly List<(string Board, ScoreEntry Entry)> _rows = new();

    public void Add(string board, string player, long score, DateTime at)
    {
        bool SameDay((string Board, ScoreEntry Entry) r) => r.Board == board && r.Entry.Player == player && r.Entry.At.Date == at.Date;
        if (_rows.Any(r => SameDay(r) && r.Entry.Score >= score)) return;
        _rows.RemoveAll(SameDay);
        _rows.Add((board, new ScoreEntry(player, score, at)));
    }

    public IReadOnlyList<ScoreEntry> Top(string board, int count) =>
        _rows.Where(r => r.Board == board).Select(r => r.Entry)
            .OrderByDescending(e => e.Score).ThenBy(e => e.At).Take(count).ToList();
}

/// <summary>
/// The leaderboards in the store's database file, in a table of their own (scores). A database that cannot
/// be opened leaves the boards in memory for the run; the key-value store is not touched.
/// </summary>
public sealed class SqliteBoards : IScoreBoards, IDisposable
{
    private readonly SqliteConnection _db;
    private readonly Logger _log;

    private SqliteBoards(SqliteConnection db, Logger log)
    {
        _db = db;
        _log = log;
    }

    public static IScoreBoards Open(string folder, Logger log)
    {
        SqliteConnection? db = null;
        try
        {
            Directory.CreateDirectory(folder);
            db = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(folder, SqliteStore.FileName),
                Pooling = false,
                DefaultTimeout = 2,
            }.ToString());
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "CREATE TABLE IF NOT EXISTS scores(board TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, at TEXT NOT NULL);" +
                              "CREATE INDEX IF NOT EXISTS scores_board ON scores(board, score DESC);";
            cmd.ExecuteNonQuery();
            return new SqliteBoards(db, log);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            db?.Dispose();
            log.Error($"leaderboards: the table in {folder} cannot be opened ({e.Message}); scores are kept in memory for this run");
            return new MemoryBoards();
        }
    }

    public void Add(string board, string player, long score, DateTime at)
    {
        try
        {
            using var tx = _db.BeginTransaction();
            using var cmd = _db.CreateCommand();
            cmd.Transaction = tx;
            cmd.Parameters.AddWithValue("$b", board);
            cmd.Parameters.AddWithValue("$p", player);
            cmd.Parameters.AddWithValue("$s", score);
            cmd.Parameters.AddWithValue("$a", at.ToString("O", CultureInfo.InvariantCulture));
            cmd.Parameters.AddWithValue("$d", at.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            const string sameDay = "board=$b AND player=$p AND substr(at, 1, 10)=$d";
            cmd.CommandText = "SELECT COUNT(*) FROM scores WHERE " + sameDay + " AND score>=$s;";
            if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0) return;
            cmd.CommandText = "DELETE FROM scores WHERE " + sameDay + ";" +
                              "INSERT INTO scores(board, player, score, at) VALUES($b, $p, $s, $a);";
            cmd.ExecuteNonQuery();
            tx.Commit();
        }
        catch (SqliteException e)
        {
            _log.Error($"leaderboards: a score of {score} on \"{board}\" cannot be kept ({e.Message})");
        }
    }

    public IReadOnlyList<ScoreEntry> Top(string board, int count)
    {
        var list = new List<ScoreEntry>();
        try
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT player, score, at FROM scores WHERE board=$b ORDER BY score DESC, at ASC LIMIT $n;";
            cmd.Parameters.AddWithValue("$b", board);
            cmd.Parameters.AddWithValue("$n", count);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (r.IsDBNull(0) || r.IsDBNull(1)) continue;
                var at = !r.IsDBNull(2) && DateTime.TryParse(r.GetString(2), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : DateTime.MinValue;
                list.Add(new ScoreEntry(r.GetString(0), r.GetInt64(1), at));
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException)
        {
            _log.Error($"leaderboards: \"{board}\" cannot be read ({e.Message}); shown empty");
        }
        return list;
    }

    public void Dispose() => _db.Dispose();
}
