/*
 * Holds SqliteBoards and MemoryBoards to the same rules through IScoreBoards, then checks what
 * belongs to the database alone: scores that outlast a run and the fall back to memory. Each test
 * has its own temporary folder and a logger that feeds a MemorySink, so warnings and errors can be
 * counted. A board opened by a test has to be disposed before the folder is deleted.
 */
using BlockDuo.Engine.Host;
using Microsoft.Data.Sqlite;

namespace BlockDuo.Engine.Tests.Host;

public sealed class ScoreBoardsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-boards-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _log = new();
    private readonly MemorySink _sink = new();

    public ScoreBoardsTests() => _log.AddSink(_sink);

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are closed, and an open file
        // can stop the folder from being deleted, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    public static TheoryData<string> Kinds() => new() { "sqlite", "memory" };

    /// <summary>
    /// The memory kind ignores the folder, so _dir may never come to exist; Dispose checks for it
    /// before deleting.
    /// </summary>
    private IScoreBoards Open(string kind) => kind == "sqlite" ? SqliteBoards.Open(_dir, _log) : new MemoryBoards();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_board_reads_back_its_best_scores_highest_first_and_the_earlier_of_two_equal_ones_ahead(string kind)
    {
        var boards = Open(kind);
        boards.Add("block", "Ann", 500, new DateTime(2026, 3, 2, 10, 0, 0));
        boards.Add("block", "Bob", 900, new DateTime(2026, 3, 3));
        boards.Add("block", "Cy", 500, new DateTime(2026, 3, 1, 10, 0, 0));
        boards.Add("slide", "Ann", 9999, new DateTime(2026, 3, 4));
        boards.Add("block", "Robert'); DROP TABLE scores;--", 10, new DateTime(2026, 3, 5));
        // Cy and Ann tie at 500. Cy's score is from 1 March and Ann's from 2 March, so Cy leads
        // although added later. The 9999 on the slide board must not show up here.
        Assert.Equal([("Bob", 900L), ("Cy", 500L), ("Ann", 500L)], boards.Top("block", 3).Select(e => (e.Player, e.Score)));
        // Asking for ten gives the four there are, among them the player whose name contains SQL:
        // it is stored as plain data and the table survives.
        Assert.Equal(4, boards.Top("block", 10).Count);
        Assert.Equal(new DateTime(2026, 3, 1, 10, 0, 0), boards.Top("block", 3)[1].At);
        Assert.Empty(boards.Top("nobody", 10));
        (boards as IDisposable)?.Dispose();
    }

    // The game reports each new best as the score climbs: a day keeps only its highest, other days stay.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_player_keeps_one_row_a_day_on_a_board_with_the_best_of_that_day(string kind)
    {
        var boards = Open(kind);
        var day = new DateTime(2026, 3, 14, 9, 0, 0);
        // The scores arrive as 100, 300, 200. The row must end at 300 with the time 09:05, so the
        // later 200 changes neither score nor time.
        foreach (var (score, minutes) in new[] { (100L, 0), (300L, 5), (200L, 9) }) boards.Add("block", "Nova", score, day.AddMinutes(minutes));
        boards.Add("block", "Nova", 150, day.AddDays(1));
        boards.Add("slide", "Nova", 50, day);
        boards.Add("block", "Ann", 120, day);
        Assert.Equal([("Nova", 300L, day.AddMinutes(5)), ("Nova", 150L, day.AddDays(1)), ("Ann", 120L, day)],
            boards.Top("block", 10).Select(e => (e.Player, e.Score, e.At)));
        (boards as IDisposable)?.Dispose();
    }

    [Fact]
    public void Scores_live_in_the_store_file_beside_the_settings_and_outlast_the_run()
    {
        using (var store = SqliteStore.Open(_dir, _log))
        {
            // The boards open while the store is open on the same folder. The cast throws if Open
            // fell back to MemoryBoards, so the test cannot pass without a database.
            var boards = (SqliteBoards)SqliteBoards.Open(_dir, _log);
            boards.Add("block", "Nova42", 1234, new DateTime(2026, 3, 14, 9, 30, 0));
            store.SetInt("VemoCoin", 7);
            store.Save();
            boards.Dispose();
        }
        using var again = SqliteStore.Open(_dir, _log);
        using var reopened = (SqliteBoards)SqliteBoards.Open(_dir, _log);
        Assert.Equal(7, again.GetInt("VemoCoin"));
        Assert.Equal([new ScoreEntry("Nova42", 1234, new DateTime(2026, 3, 14, 9, 30, 0))], reopened.Top("block", 10));
        Assert.DoesNotContain(_sink.Lines, l => l.Level is LogLevel.Error or LogLevel.Warning);
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_database_keeps_the_boards_in_memory_with_one_error()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where the folder should be, so no database can be created beneath
        // it.
        var blocked = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocked, "x");
        var boards = SqliteBoards.Open(blocked, _log);
        Assert.IsType<MemoryBoards>(boards);
        boards.Add("block", "Ann", 1, DateTime.UnixEpoch);
        Assert.Single(boards.Top("block", 1));
        Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error);
    }
}
