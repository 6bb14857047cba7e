/*
 * Runs the built program repeatedly on one temporary data folder and checks what its store,
 * windows and log hold afterwards. The folder is what links the runs, so the order of starts
 * within a test matters: a later run reads what an earlier one saved. Two tests go headless
 * through Run, the first splitting the printed JSON with Dumps; the third starts the program with
 * a window, signals it, and reads the store back with a headless run.
 */
using System.Diagnostics;
using System.Text.Json;
using BlockDuo.Engine.Host;

namespace BlockDuo.Desktop.Tests;

/// <summary>Starts of the built program on one data folder, as a player would start it day after day.</summary>
public sealed class StartsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-starts-" + Guid.NewGuid().ToString("N"));

    public StartsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Pooled connections can hold the database file open in this process, so they are dropped
        // before the folder is deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private (int Code, string Out, string Err) Run(params string[] args) =>
        ProgramTests.Run(new[] { "--headless", "--data-dir", _dir }.Concat(args));

    /// <summary>The store object and the window array that --dump-store --dump-windows print, in that order.</summary>
    private static (JsonElement Store, string[] Windows) Dumps(string stdout)
    {
        // The split falls just after the store's closing brace: in "{\n}\n[]" the marker is at 2
        // and the split at 3, giving "{\n}" and "\n[]", whose leading newline the parser skips.
        // With no marker the split is 0, and parsing the empty first half throws.
        var split = stdout.IndexOf("}\n[", StringComparison.Ordinal) + 1;
        using var store = JsonDocument.Parse(stdout[..split]);
        using var windows = JsonDocument.Parse(stdout[split..]);
        // Both documents are disposed on return, so the store is cloned and ToArray reads the
        // window names out before that.
        return (store.RootElement.Clone(),
            windows.RootElement.EnumerateArray().Where(w => w.GetProperty("state").GetString() == "shown")
                .Select(w => w.GetProperty("component").GetString()!).ToArray());
    }

    [Fact]
    public void The_first_start_plays_the_guided_block_game_and_the_second_shows_the_menu()
    {
        var first = Run("--frames", "300", "--dump-store", "--dump-windows");
        Assert.True(first.Code == 0, first.Err);
        var (store, windows) = Dumps(first.Out);
        Assert.Equal(1, store.GetProperty("_ONCE_LOAD").GetInt32());
        Assert.Equal(1, store.GetProperty("FirstLoad").GetInt32());
        Assert.Equal(1, store.GetProperty("AutoFirst").GetInt32());
        Assert.Equal(["1010AddOneWnd"], windows);

        var second = Run("--frames", "300", "--dump-store", "--dump-windows");
        Assert.True(second.Code == 0, second.Err);
        (store, windows) = Dumps(second.Out);
        Assert.Equal(2, store.GetProperty("AutoFirst").GetInt32());
        Assert.Equal(["_MenuWnd"], windows);
    }

    [Fact]
    public void Escape_and_enter_on_the_menu_quit_through_the_exit_window_and_keep_what_the_run_stored()
    {
        Assert.Equal(0, Run("--frames", "200").Code);
        // The ads question was answered on an earlier day, so nothing stands over the menu.
        using (var earlier = SqliteStore.Open(_dir, new Logger()))
        {
            earlier.SetString("_ConsentStatus", "NON_PERSONALIZED");
            earlier.Save();
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var script = Path.Combine(_dir, "quit.txt");
        // The long last wait keeps the script from running out before Enter takes effect; the log
        // line checked below tells this quit from another clean end.
        File.WriteAllText(script, "wait 1500\ntap @_GameB\nwait 2500\nkey escape\nwait 400\ntap @_Menu\nwait 1500\nkey escape\nwait 400\nkey enter\nwait 60000\n");
        var run = Run("--script", script, "--dump-store");
        Assert.True(run.Code == 0, run.Err);
        using var store = JsonDocument.Parse(run.Out);
        // The block game (past its guide now) was played last.
        Assert.Equal(1, store.RootElement.GetProperty("_MenuSelect").GetInt32());
        Assert.Equal(2, store.RootElement.GetProperty("AutoFirst").GetInt32());
        Assert.Contains("quit from the exit window", File.ReadAllText(Path.Combine(_dir, "blockduo.log")), StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_end_signal_to_the_window_closes_it_cleanly_and_keeps_the_start_just_made()
    {
        using var p = ProgramTests.Start(["--data-dir", _dir],
            new() { ["SDL_VIDEO_DRIVER"] = "offscreen", ["SDL_AUDIO_DRIVER"] = "dummy" });
        // Both pipes are read from the start, because a full one would block the program.
        _ = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var log = Path.Combine(_dir, "blockduo.log");
        var watch = Stopwatch.StartNew();
        // Right after the splash: the first start's keys are stored but not flushed yet.
        while (!(File.Exists(log) && ProgramTests.ReadShared(log).Contains("splash closed", StringComparison.Ordinal)))
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60) || p.HasExited) break;
            Thread.Sleep(20);
        }
        // Process.Kill sends SIGKILL here, which a program cannot handle, so the kill command
        // delivers SIGTERM instead.
        using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        if (!p.WaitForExit(30_000)) p.Kill(entireProcessTree: true);
        Assert.True(p.ExitCode == 0, await stderr);

        // A single frame reads the store back without moving AutoFirst on to 2, as a second start
        // of 300 frames does.
        var dump = Run("--frames", "1", "--dump-store");
        using var store = JsonDocument.Parse(dump.Out);
        Assert.Equal(1, store.RootElement.GetProperty("_ONCE_LOAD").GetInt32());
        Assert.Equal(1, store.RootElement.GetProperty("AutoFirst").GetInt32());
    }

}
