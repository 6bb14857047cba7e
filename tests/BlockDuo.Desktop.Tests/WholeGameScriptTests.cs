using System.Text.Json;
using BlockDuo.Desktop;
using BlockDuo.Engine.Host;

namespace BlockDuo.Desktop.Tests;

/// <summary>
/// A game of each kind played by a headless script from a stored position to its end: the game over,
/// the notice, the offer declined, the result card and a replay, with nothing logged as wrong.
/// </summary>
public sealed class WholeGameScriptTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-end-" + Guid.NewGuid().ToString("N"));

    public WholeGameScriptTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // The deal of every new row comes from the random source, which an unseeded run takes from the clock's
    // start: with another seed the slide game's new row can bring a lightning block that clears a row, and
    // the two moves no longer end the game. A fixed seed and day make every run the same game.
    private static readonly string[] Repeatable = ["--seed", "5", "--start-time", "2026-03-02T10:00"];

    private void Store(Action<IKeyValueStore> fill, string? dir = null)
    {
        using var store = SqliteStore.Open(dir ?? _dir, new Logger());
        store.SetInt("_ONCE_LOAD", 1);
        // A returning player: the consent question was answered at the first start.
        store.SetString("_ConsentStatus", "NON_PERSONALIZED");
        fill(store);
        store.Save();
    }

    // A checkerboard only single cells would fit, and a tray of big pieces: the game is over at start-up.
    private static void DeadBlockBoard(IKeyValueStore s)
    {
        var keys = new List<int>();
        var values = new List<int>();
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
            {
                keys.Add(x * 8 + y);
                values.Add((x + y) % 2 == 0 ? (x + y) % 9 * 256 + 2 : 1);
            }
        s.SetString("ZfxDic", JsonSerializer.Serialize(new { keys, values }));
        int[] slots = [4 * 256 + 9, 3 * 256 + 13, 2 * 256 + 5, 1 * 256 + 6];
        for (var i = 0; i < slots.Length; i++) s.SetInt("ElsGroups_" + i, slots[i]);
        s.SetInt("ElsGuide", 1);
        s.SetInt("Els1010Score", 120);
        s.SetInt("MaxEls1010Score", 340);
    }

    // Nine rows high with one single block alone on top: two moves bring the warning and then the end.
    private static void TallSlideStack(IKeyValueStore s)
    {
        var codes = new List<int> { 10014 };
        for (var r = 2; r <= 9; r++)
        {
            codes.Add(r * 10000 + 30 + r % 5 + 1);
            codes.Add(r * 10000 + 330 + (r + 2) % 5 + 1);
        }
        s.SetString("Falling_Data", JsonSerializer.Serialize(new { target = codes }));
        s.SetInt("FallingLink", 10);
        s.SetInt("FallingGuide", 1);
        s.SetInt("TUMBLEX_FREE_REC", 1);
        s.SetInt("_TumblexScore", 230);
        s.SetInt("_TumblexMaxScore", 900);
    }

    private const string BlockScript = """
        # the grey board, the offer, "No, thanks" once it shows, the notice, the result, replay
        wait 8500
        tap @_Body/_Skip
        wait 4500
        tap @_Body/_Replay
        wait 1500
        quit
        """;

    private const string SlideScript = """
        # two moves past the warning, the notice, the offer refused, the result, replay
        wait 5000
        drag 83 497 401 497 500
        wait 2500
        drag 401 418 125 418 500
        wait 6500
        tap @_BtmPanel/_CloseBtn
        wait 3500
        tap @_Body/_Replay
        wait 3000
        quit
        """;

    [Theory]
    [InlineData("block", "Els1010Score", 0)]
    [InlineData("slide", "_GamesNumber", 1)]
    public void A_script_plays_a_game_from_its_end_to_the_result_and_a_new_game(string game, string key, int expected)
    {
        Store(game == "block" ? DeadBlockBoard : TallSlideStack);
        var script = Path.Combine(_dir, game + ".txt");
        File.WriteAllText(script, game == "block" ? BlockScript : SlideScript);

        var (code, stdout, stderr) = ProgramTests.Run(["--headless", .. Repeatable, "--data-dir", _dir, "--open", game, "--script", script, "--dump-store"]);

        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(stdout);
        Assert.Equal(expected, json.RootElement.GetProperty(key).GetInt32());
        // Messages to modules not built yet are logged as unanswered; anything else is a fault.
        var bad = File.ReadAllLines(Path.Combine(_dir, "blockduo.log"))
            .Where(l => l.Contains("[error]", StringComparison.Ordinal) || l.Contains("[warn", StringComparison.Ordinal))
            .Where(l => !l.EndsWith(" has no module to answer it", StringComparison.Ordinal)).ToArray();
        Assert.True(bad.Length == 0, string.Join("\n", bad));
    }

    private const string BlockToHome = """
        # the grey board, the offer, "No, thanks", the notice, the result, Home
        wait 8500
        tap @_Body/_Skip
        wait 4500
        tap @_Body/_Home
        wait 1500
        quit
        """;

    private const string BlockReplayAfterRestart = """
        # the same grey board again: straight to its result, with no second offer, and replay
        wait 8500
        tap @_Body/_Replay
        wait 1500
        quit
        """;

    private JsonElement PlayBlock(string name, string script)
    {
        var file = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(file, script);
        var (code, stdout, stderr) = ProgramTests.Run(["--headless", .. Repeatable, "--data-dir", _dir, "--open", "block", "--script", file, "--dump-store"]);
        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(stdout);
        return json.RootElement.Clone();
    }

    [Fact]
    public void A_block_game_left_with_Home_is_counted_once_and_its_replay_after_a_restart_counts_it_no_more()
    {
        Store(DeadBlockBoard);

        var left = PlayBlock("home", BlockToHome);
        Assert.Equal(1, left.GetProperty("_ToolsNum").GetInt32());
        Assert.Equal(120, left.GetProperty("Els1010Score").GetInt32());
        Assert.Equal("b120", left.GetProperty("RecentFinalScores").GetString());

        var replayed = PlayBlock("replay", BlockReplayAfterRestart);
        Assert.Equal(1, replayed.GetProperty("_ToolsNum").GetInt32());
        Assert.Equal(0, replayed.GetProperty("Els1010Score").GetInt32());
        Assert.Equal("b120", replayed.GetProperty("RecentFinalScores").GetString());
    }

    [Fact]
    public void An_unseeded_run_names_the_moment_its_clock_starts_from_and_a_run_from_that_moment_plays_the_same_game()
    {
        // Two moves deal two random rows, and the shots catch the warning and the end's window coming in.
        (JsonElement Store, byte[] Warning, byte[] End) Play(string name, params string[] more)
        {
            var dir = Path.Combine(_dir, name);
            Store(TallSlideStack, dir);
            var script = Path.Combine(dir, "s.txt");
            File.WriteAllText(script, $"""
                wait 5000
                drag 83 497 401 497 500
                wait 1000
                shot {dir}/warning.png
                wait 1500
                drag 401 418 125 418 500
                wait 3200
                shot {dir}/end.png
                quit
                """);
            var (code, stdout, stderr) = ProgramTests.Run(["--headless", "--data-dir", dir, "--open", "slide", "--script", script, "--dump-store", .. more]);
            Assert.True(code == 0, stderr);
            using var json = JsonDocument.Parse(stdout);
            return (json.RootElement.Clone(), File.ReadAllBytes(Path.Combine(dir, "warning.png")), File.ReadAllBytes(Path.Combine(dir, "end.png")));
        }

        var first = Play("first");
        var start = File.ReadAllLines(Path.Combine(_dir, "first", "blockduo.log"))
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"start: .*, seed random, clock from (\S+)$"))
            .Single(m => m.Success).Groups[1].Value;
        var again = Play("again", "--start-time", start);

        Assert.Equal(first.Store.ToString(), again.Store.ToString());
        Assert.True(first.Warning.AsSpan().SequenceEqual(again.Warning), "the warning looks different");
        Assert.True(first.End.AsSpan().SequenceEqual(again.End), "the end looks different");
    }
}
