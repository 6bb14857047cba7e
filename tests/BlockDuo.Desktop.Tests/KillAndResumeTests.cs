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

    // Nine rows high with one single block alone on top; the two drags change the board and bring the warning.
    private static void SlideBoard(IKeyValueStore s)
    {
        var codes = new List<int> { 10014 };
        for (var r = 2; r <= 9; r++)
        {
            codes.Add(r * 10000 + 30 + r % 5 + 1);
            codes.Add(r * 10000 + 330 + (r + 2) % 5 + 1);
        }
        s.SetInt("_ONCE_LOAD", 1);
        s.SetString("Falling_Data", JsonSerializer.Serialize(new { target = codes }));
        s.SetInt("FallingLink", 10);
        s.SetInt("FallingGuide", 1);
        s.SetInt("TUMBLEX_FREE_REC", 1);
        s.SetInt("_TumblexScore", 230);
        s.SetInt("_TumblexMaxScore", 900);
    }

    private const string SlideMoves = """
        wait 5000
        drag 83 497 401 497 500
        wait 2500
        drag 401 418 125 418 500
        wait 3000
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
        return moments;
    }

    [Fact]
    public void A_kill_at_any_moment_of_slide_moves_leaves_a_board_and_score_the_game_had_together()
    {
        var moments = MomentsOfAFullRun();
        var end = SlideState();
        Assert.True(moments.Count >= 2, "the moves changed nothing");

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

/// <summary>Start-up faults of the command line and the data folder, met by the real program.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DataFolderFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-ro-" + Guid.NewGuid().ToString("N"));

    public DataFolderFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_read_only_data_folder_shows_the_saved_game_keeps_the_file_and_ends_with_the_unsaved_code()
    {
        using (var store = SqliteStore.Open(_dir, new Logger()))
        {
            store.SetInt("MaxEls1010Score", 4321);
            store.Save();
        }
        SqliteConnection.ClearAllPools();
        var db = Path.Combine(_dir, SqliteStore.FileName);
        var before = File.ReadAllBytes(db);
        const UnixFileMode readOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
                                      UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(db, readOnly & ~(UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute));
        File.SetUnixFileMode(_dir, readOnly);

        // root writes anywhere: the program then runs as an ordinary user, as a player would.
        List<string> args = ["--headless", "--frames", "300", "--data-dir", _dir, "--dump-store"];
        var (code, stdout, stderr) = Environment.UserName == "root" && File.Exists("/usr/bin/setpriv")
            ? RunAsNobody(args)
            : ProgramTests.Run(args);

        Assert.True(code == Program.UnsavedExitCode, $"exit {code}: {stderr}");
        Assert.Contains("cannot be written", stderr, StringComparison.Ordinal);
        Assert.Contains("could not be saved", stderr, StringComparison.Ordinal);
        using var json = JsonDocument.Parse(stdout);
        Assert.Equal(4321, json.RootElement.GetProperty("MaxEls1010Score").GetInt32());
        Assert.Equal(before, File.ReadAllBytes(db));
    }

    private static (int Code, string Out, string Err) RunAsNobody(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", Path.GetFullPath("/usr/bin/dotnet"), Path.Combine(AppContext.BaseDirectory, "BlockDuo.dll") })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Path.GetTempPath();
        psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        psi.Environment["XDG_DATA_HOME"] = null;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the program did not end");
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    [Fact]
    public void An_empty_data_folder_name_is_a_bad_command_line_not_a_crash()
    {
        var (code, _, stderr) = ProgramTests.Run(["--headless", "--frames", "5", "--data-dir", ""]);
        Assert.Equal(2, code);
        Assert.Contains("--data-dir needs a folder", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_that_starts_with_a_byte_order_mark_runs()
    {
        var script = Path.Combine(_dir, "bom.txt");
        File.WriteAllText(script, "wait 100\nquit\n", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var (code, _, stderr) = ProgramTests.Run(["--headless", "--data-dir", _dir, "--script", script]);
        Assert.True(code == 0, stderr);
    }
}
