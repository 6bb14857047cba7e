using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using BlockDuo.Engine.Host;
using Microsoft.Data.Sqlite;

namespace BlockDuo.Desktop.Tests;

/// <summary>
/// The real program killed while it plays, then started again on the same data folder: the store opens
/// whole and holds a moment the game really had. KILL_RUNS=N repeats the random kills N times (CI: 3).
/// </summary>
public sealed class KillAndResumeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-kill-" + Guid.NewGuid().ToString("N"));

    public KillAndResumeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static int KillRuns => int.TryParse(Environment.GetEnvironmentVariable("KILL_RUNS"), out var n) && n > 0 ? n : 3;

    // Two single blocks over a bottom row with a gap in column 3: the drag fills it, the row clears and scores,
    // and new rows rise in a chain of falls that lasts seconds.
    private static void SlideBoard(IKeyValueStore s)
    {
        s.SetInt("_ONCE_LOAD", 1);
        s.SetString("Falling_Data", "{\"target\":[30012,40013,50031,50444]}");
        s.SetInt("FallingLink", 6);
        s.SetInt("FallingGuide", 1);
        s.SetInt("TUMBLEX_FREE_REC", 1);
        s.SetInt("_TumblexScore", 230);
        s.SetInt("_TumblexMaxScore", 900);
    }

    private const string SlideMoves = """
        wait 5000
        drag 83 971 320 971 500
        wait 8000
        """;

    private void Fill(Action<IKeyValueStore> fill)
    {
        using var store = SqliteStore.Open(_dir, new Logger());
        fill(store);
        store.Save();
    }

    private string Script(string name, string text)
    {
        var file = Path.Combine(_dir, name);
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>The slide game's board, row counter and score as the store holds them, read beside a running game.</summary>
    private (string Board, long Rows, long Score) SlideState()
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, SqliteStore.FileName)};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT (SELECT text_value FROM prefs WHERE key='Falling_Data'), (SELECT int_value FROM prefs WHERE key='FallingLink'), (SELECT int_value FROM prefs WHERE key='_TumblexScore');";
        using var r = cmd.ExecuteReader();
        r.Read();
        return (r.IsDBNull(0) ? "" : r.GetString(0), r.IsDBNull(1) ? 0 : r.GetInt64(1), r.IsDBNull(2) ? 0 : r.GetInt64(2));
    }

    private string IntegrityCheck()
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, SqliteStore.FileName)};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        return (string)cmd.ExecuteScalar()!;
    }

    /// <summary>Every board-score pair the seeded game stores while it plays the moves to their end.</summary>
    private HashSet<(string, long, long)> MomentsOfAFullRun()
    {
        Fill(SlideBoard);
        var moments = new HashSet<(string, long, long)> { SlideState() };
        using var p = ProgramTests.Start(["--headless", "--seed", "5", "--data-dir", _dir, "--open", "slide",
            "--script", Script("full.txt", SlideMoves + "\nwait 1000\nquit\n")]);
        while (!p.HasExited)
        {
            moments.Add(SlideState());
            Thread.Sleep(2);
        }
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        moments.Add(SlideState());
        // A score never reaches the store ahead of its board: each stored board has one score.
        foreach (var board in moments.GroupBy(m => m.Item1))
            Assert.True(board.Select(m => m.Item3).Distinct().Count() == 1, $"the board {board.Key} was stored with the scores {string.Join(", ", board.Select(m => m.Item3))}");
        return moments;
    }

    [Fact]
    public void A_kill_at_any_moment_of_slide_moves_leaves_a_board_and_score_the_game_had_together()
    {
        var moments = MomentsOfAFullRun();
        var end = SlideState();
        Assert.True(end.Score > 230, "the move scored nothing");

        var random = new Random(11);
        for (var run = 0; run < KillRuns; run++)
        {
            File.Delete(Path.Combine(_dir, SqliteStore.FileName));
            SqliteConnection.ClearAllPools();
            Fill(SlideBoard);
            using (var p = ProgramTests.Start(["--headless", "--seed", "5", "--data-dir", _dir, "--open", "slide",
                       "--script", Script("kill.txt", SlideMoves + "\nwait 600000\n")]))
            {
                Thread.Sleep(200 + random.Next(1500));
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            Assert.Equal("ok", IntegrityCheck());
            var after = SlideState();
            Assert.Contains(after, moments);
        }

        // The finished moves are all there after a kill well past them.
        File.Delete(Path.Combine(_dir, SqliteStore.FileName));
        Fill(SlideBoard);
        using (var p = ProgramTests.Start(["--headless", "--seed", "5", "--data-dir", _dir, "--open", "slide",
                   "--script", Script("late.txt", SlideMoves + "\nwait 6000000\n")]))
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (SlideState() != end && DateTime.UtcNow < deadline) Thread.Sleep(20);
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        var (code, stdout, stderr) = ProgramTests.Run(["--headless", "--frames", "30", "--data-dir", _dir, "--dump-store"]);
        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(stdout);
        Assert.Equal(end.Board, json.RootElement.GetProperty("Falling_Data").GetString());
        Assert.Equal(end.Score, json.RootElement.GetProperty("_TumblexScore").GetInt64());
    }

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public void A_signal_quits_cleanly_and_saves_the_last_move(string signal)
    {
        var moments = MomentsOfAFullRun();
        var end = SlideState();
        File.Delete(Path.Combine(_dir, SqliteStore.FileName));
        Fill(SlideBoard);
        using var p = ProgramTests.Start(["--headless", "--seed", "5", "--data-dir", _dir, "--open", "slide",
            "--script", Script("term.txt", SlideMoves + "\nwait 6000000\n")]);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (SlideState() != end && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.Equal(0, Kill(p.Id, signal == "SIGTERM" ? 15 : 2));
        Assert.True(p.WaitForExit(30_000), "the program did not end");

        Assert.Equal(0, p.ExitCode);
        Assert.Equal("ok", IntegrityCheck());
        Assert.Equal(end, SlideState());
        Assert.Contains(end, moments);
        Assert.Contains($"{signal} received", ProgramTests.ReadShared(Path.Combine(_dir, "blockduo.log")), StringComparison.Ordinal);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
