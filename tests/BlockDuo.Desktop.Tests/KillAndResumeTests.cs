using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Els1010;
using Microsoft.Data.Sqlite;

namespace BlockDuo.Desktop.Tests;

/// <summary>
/// The real program killed while it plays, then started again on the same data folder: the store opens
/// whole and holds a moment the game really had, its parts from one move. KILL_RUNS=N sets the random
/// kills per game (CI: 3; full size: KILL_RUNS=50 dotnet test tests/BlockDuo.Desktop.Tests -c Release --filter KillAndResume).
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

    /// <summary>A game as the test plays it: its stored start, its moves, and the keys that make up one of its moments.</summary>
    private sealed record Game(string Name, Action<IKeyValueStore> Start, string Moves, string[] Keys, string ScoreKey, int StartScore);

    // Two single blocks over a bottom row with a gap in column 3: the drag fills it, the row clears and
    // scores, and new rows rise in a chain of falls that lasts seconds.
    private static readonly Game Slide = new("slide", s =>
        {
            s.SetString("Falling_Data", "{\"target\":[30012,40013,50031,50444]}");
            s.SetInt("FallingLink", 6);
            s.SetInt("FallingGuide", 1);
            s.SetInt("TUMBLEX_FREE_REC", 1);
            s.SetInt("_TumblexScore", 230);
            s.SetInt("_TumblexMaxScore", 900);
        },
        """
        wait 5000
        drag 83 971 320 971 500
        wait 8000
        """,
        ["Falling_Data", "FallingLink", "_TumblexScore"], "_TumblexScore", 230);

    /// <summary>An empty block board, past its guide, and a tray of a 2 x 2 square, a single cell and a line of three.</summary>
    internal static void BlockStart(IKeyValueStore s)
    {
        s.SetInt("ElsGuide", 1);
        s.SetInt("ElsGroups_0", new ShapeSquare2 { _Color = 4 }.Code);
        s.SetInt("ElsGroups_1", new ShapeDot { _Color = 1 }.Code);
        s.SetInt("ElsGroups_2", new ShapeLine3 { _Color = 3 }.Code);
        s.SetInt("Els1010Score", 120);
        s.SetInt("MaxEls1010Score", 340);
    }

    // Two pieces of that tray placed.
    private static readonly Game Block = new("block", BlockStart,
        """
        wait 3000
        drag 104 1070 277 810 300
        wait 1500
        drag 270 1070 567 768 300
        wait 3000
        """,
        ["ZfxDic", "ElsGroups_0", "ElsGroups_1", "ElsGroups_2", "ElsGroups_3", "Els1010Score"], "Els1010Score", 120);

    public static TheoryData<string> Games => ["slide", "block"];

    private static Game Of(string name) => name == "slide" ? Slide : Block;

    private void Fill(Game game)
    {
        SqliteConnection.ClearAllPools();
        foreach (var f in Directory.GetFiles(_dir, SqliteStore.FileName + "*")) File.Delete(f);
        using var store = SqliteStore.Open(_dir, new Logger());
        store.SetInt("_ONCE_LOAD", 1);
        // The privacy question was answered in an earlier run; no ad covers the board.
        store.SetString(BlockDuo.Services.DesktopUtils.ConsentKey, BlockDuo.Services.Ads.VemoUtilsAds.NonPersonalized);
        game.Start(store);
        store.Save();
    }

    private string Script(string name, string text)
    {
        var file = Path.Combine(_dir, name);
        File.WriteAllText(file, text);
        return file;
    }

    private string Commits => Path.Combine(_dir, "commits.jsonl");

    // One start time: the store flushes on whole seconds of the virtual clock, so every run of a game
    // commits the same states at the same frames.
    private Process Play(Game game, string tail, bool logCommits = false) =>
        ProgramTests.Start(["--headless", "--seed", "5", "--start-time", "2026-03-03T10:00:00", "--data-dir", _dir, "--open", game.Name,
                "--set", "AdsEnabled=false", "--script", Script(game.Name + ".txt", game.Moves + "\n" + tail)],
            logCommits ? new() { [Program.CommitLogVariable] = Commits } : null);

    /// <summary>The game's keys as the store holds them, read beside a running game; the first is the board.</summary>
    private string[] State(Game game)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, SqliteStore.FileName)};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, coalesce(text_value, CAST(int_value AS TEXT)) FROM prefs;";
        var all = new Dictionary<string, string>();
        using (var r = cmd.ExecuteReader())
            while (r.Read()) all[r.GetString(0)] = r.IsDBNull(1) ? "" : r.GetString(1);
        return game.Keys.Select(k => all.GetValueOrDefault(k, "")).ToArray();
    }

    private static string Moment(string[] state) => string.Join(" | ", state);

    private string IntegrityCheck()
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, SqliteStore.FileName)};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        return (string)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Every moment the store held while the seeded game played its moves to their end, and the last: the
    /// program writes down each batch it commits, and the batches replayed over the store as it was give
    /// them all, however short one lasted.
    /// </summary>
    private (HashSet<string> Moments, string[] End) MomentsOfAFullRun(Game game)
    {
        Fill(game);
        File.Delete(Commits);
        var state = State(game);
        var states = new List<string[]> { state };
        var polled = new HashSet<string>();
        using (var p = Play(game, "wait 1000\nquit\n", logCommits: true))
        {
            while (!p.HasExited)
            {
                polled.Add(Moment(State(game)));
                Thread.Sleep(2);
            }
            Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        }
        foreach (var line in File.ReadLines(Commits))
        {
            using var batch = JsonDocument.Parse(line);
            state = game.Keys.Select((k, i) => batch.RootElement.TryGetProperty(k, out var v) ? Text(v) : state[i]).ToArray();
            states.Add(state);
        }
        var moments = states.Select(Moment).ToHashSet();
        // The record is the store's own: what it holds at the end, and whatever a poll saw meanwhile.
        Assert.Equal(Moment(State(game)), Moment(states[^1]));
        Assert.Empty(polled.Except(moments));
        // Nothing of a move reaches the store ahead of its board: each stored board comes with one tray and score.
        foreach (var board in states.GroupBy(s => s[0]))
        {
            var rest = board.Select(s => Moment(s[1..])).Distinct().ToArray();
            Assert.True(rest.Length == 1, $"the board {board.Key} was stored with {string.Join(" and ", rest)}");
        }
        var end = states[^1];
        Assert.True(int.Parse(end[^1], System.Globalization.CultureInfo.InvariantCulture) > game.StartScore, "the moves scored nothing");
        return (moments, end);
    }

    /// <summary>A committed value as <see cref="State"/> reads it back: a number in its digits, a deleted key as nothing.</summary>
    private static string Text(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Null => "",
        JsonValueKind.String => value.GetString()!,
        _ => value.GetRawText(),
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_kill_at_any_moment_of_the_moves_leaves_the_parts_of_one_moment_the_game_had(string name)
    {
        var game = Of(name);
        var (moments, end) = MomentsOfAFullRun(game);

        var random = new Random(11);
        for (var run = 0; run < KillRuns; run++)
        {
            Fill(game);
            using (var p = Play(game, "wait 600000\n"))
            {
                Thread.Sleep(200 + random.Next(1500));
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            Assert.Equal("ok", IntegrityCheck());
            Assert.Contains(Moment(State(game)), moments);
        }

        // A kill well after the last move finds all of it, and the program resumes on it.
        Fill(game);
        using (var p = Play(game, "wait 6000000\n"))
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (Moment(State(game)) != Moment(end) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        Assert.Equal("ok", IntegrityCheck());
        var (code, stdout, stderr) = ProgramTests.Run(["--headless", "--frames", "30", "--data-dir", _dir, "--dump-store"]);
        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(stdout);
        Assert.Equal(int.Parse(end[^1], System.Globalization.CultureInfo.InvariantCulture), json.RootElement.GetProperty(game.ScoreKey).GetInt32());
    }

    [Theory]
    [InlineData("slide", "SIGTERM")]
    [InlineData("block", "SIGINT")]
    public void A_signal_quits_cleanly_and_saves_the_last_move(string name, string signal)
    {
        var game = Of(name);
        var (moments, end) = MomentsOfAFullRun(game);
        Fill(game);
        using var p = Play(game, "wait 6000000\n");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (Moment(State(game)) != Moment(end) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.Equal(0, Kill(p.Id, signal == "SIGTERM" ? 15 : 2));
        Assert.True(p.WaitForExit(30_000), "the program did not end");

        Assert.Equal(0, p.ExitCode);
        Assert.Equal("ok", IntegrityCheck());
        Assert.Equal(Moment(end), Moment(State(game)));
        Assert.Contains(Moment(end), moments);
        Assert.Contains($"{signal} received", ProgramTests.ReadShared(Path.Combine(_dir, "blockduo.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void SIGTERM_closes_the_window_as_the_close_button_does()
    {
        Fill(Slide);
        using var p = ProgramTests.Start(["--data-dir", _dir, "--open", "slide"],
            new() { ["SDL_VIDEO_DRIVER"] = "offscreen", ["SDL_AUDIO_DRIVER"] = "dummy" });
        var log = Path.Combine(_dir, "blockduo.log");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(log) && ProgramTests.ReadShared(log).Contains("splash closed", StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < deadline && !p.HasExited, "the window did not get past the splash");
            Thread.Sleep(50);
        }
        Assert.Equal(0, Kill(p.Id, 15));
        Assert.True(p.WaitForExit(30_000), "the window did not close");

        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        Assert.Contains("SIGTERM received", ProgramTests.ReadShared(log), StringComparison.Ordinal);
        Assert.Equal("ok", IntegrityCheck());
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
