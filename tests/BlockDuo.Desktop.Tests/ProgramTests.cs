using System.Diagnostics;
using System.Text.Json;
using BlockDuo.Desktop;
using BlockDuo.Engine.Host;

namespace BlockDuo.Desktop.Tests;

/// <summary>Runs the real program as a child process, as a player or CI would.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-run-" + Guid.NewGuid().ToString("N"));

    public ProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "BlockDuo.dll");

    internal static Process Start(IEnumerable<string> args, Dictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = null;
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    internal static (int Code, string Out, string Err) Run(IEnumerable<string> args, Dictionary<string, string?>? env = null, int timeoutMs = 120_000)
    {
        using var p = Start(args, env);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not end");
        }
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    [Fact]
    public void A_headless_run_of_600_frames_starts_ticks_and_quits_cleanly_with_a_store_dump()
    {
        var (code, stdout, stderr) = Run(["--headless", "--frames", "600", "--data-dir", _dir, "--dump-store", "--seed", "7"]);

        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(stdout);
        Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
        Assert.True(File.Exists(Path.Combine(_dir, "store.db")));
        Assert.Contains("720,1280", File.ReadAllText(Path.Combine(_dir, "blockduo.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_dump_holds_what_an_earlier_run_stored()
    {
        var log = new Logger();
        using (var store = SqliteStore.Open(_dir, log))
        {
            store.SetInt("MaxEls1010Score", 4321);
            store.SetString("lge", "zh-CHS");
            store.Save();
        }
        var (code, stdout, stderr) = Run(["--headless", "--frames", "30", "--data-dir", _dir, "--dump-store"]);
        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(stdout);
        Assert.Equal(4321, json.RootElement.GetProperty("MaxEls1010Score").GetInt32());
        Assert.Equal("zh-CHS", json.RootElement.GetProperty("lge").GetString());
    }

    [Fact]
    public void A_kill_in_the_middle_of_a_run_leaves_a_database_that_opens_with_every_flushed_value()
    {
        var log = new Logger();
        using (var store = SqliteStore.Open(_dir, log))
        {
            for (var i = 0; i < 50; i++) store.SetInt("key" + i, i);
            store.Save();
        }
        using (var p = Start(["--headless", "--frames", "100000000", "--data-dir", _dir]))
        {
            // Let it get past the splash (which stores the first start) and run on, then kill it without warning.
            var logFile = Path.Combine(_dir, "blockduo.log");
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(logFile) || !ReadShared(logFile).Contains("splash closed", StringComparison.Ordinal))
            {
                Assert.True(DateTime.UtcNow < deadline, "the program did not start");
                if (p.HasExited) Assert.Fail("the program ended early: " + p.StandardError.ReadToEnd());
                Thread.Sleep(50);
            }
            Thread.Sleep(500);
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        using var again = SqliteStore.Open(_dir, log);
        Assert.IsType<SqliteStore>(again);
        // The run itself stores a key or two of its own (the first-start mark) beside the flushed ones.
        Assert.Equal(50, again.All().Count(e => e.Key.StartsWith("key", StringComparison.Ordinal)));
        Assert.Equal(49, again.GetInt("key49"));
        // What the run itself stored in its first (virtual) seconds was flushed before the kill.
        Assert.Equal(1, again.GetInt("_ONCE_LOAD"));
    }

    internal static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void The_real_window_opens_for_a_few_frames_and_closes_cleanly()
    {
        var (code, _, stderr) = Run(["--frames", "20", "--data-dir", _dir],
            new() { ["SDL_VIDEO_DRIVER"] = "offscreen", ["SDL_AUDIO_DRIVER"] = "dummy" });
        Assert.True(code == 0, stderr);
    }

    [Fact]
    public void Without_a_display_the_player_gets_a_clear_message_not_a_crash()
    {
        var (code, _, stderr) = Run(["--frames", "5", "--data-dir", _dir],
            new() { ["SDL_VIDEO_DRIVER"] = "none-such", ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(3, code);
        Assert.Contains("cannot open a window", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(30, "[{\"package\":\"SplashWnd\",\"component\":\"SplashWnd\",\"state\":\"shown\"}]")]
    [InlineData(200, "[{\"package\":\"Els1010\",\"component\":\"1010AddOneWnd\",\"state\":\"shown\"}]")]
    public void Dump_windows_lists_the_splash_while_it_shows_and_the_first_game_once_it_has_closed(int frames, string expected)
    {
        var (code, stdout, stderr) = Run(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dir, "--dump-windows"]);
        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(stdout);
        Assert.Equal(expected, JsonSerializer.Serialize(json.RootElement));
    }

    [Fact]
    public void A_script_shot_mid_splash_and_open_slide_reach_the_feature_modules()
    {
        var script = Path.Combine(_dir, "splash.txt");
        var shot = Path.Combine(_dir, "splash.png");
        File.WriteAllText(script, $"wait 500\nshot {shot}\nwait 1500\n");
        var (code, _, stderr) = Run(["--headless", "--script", script, "--data-dir", _dir, "--open", "slide", "--dump-store"]);
        Assert.True(code == 0, stderr);
        Assert.True(new FileInfo(shot).Length > 10_000);
        var log = File.ReadAllText(Path.Combine(_dir, "blockduo.log"));
        Assert.True(log.IndexOf("splash shown", StringComparison.Ordinal) < log.IndexOf("splash closed", StringComparison.Ordinal), log);
    }

    [Fact]
    public void A_script_answers_the_consent_question_by_name_and_the_answer_is_kept()
    {
        var script = Path.Combine(_dir, "consent.txt");
        File.WriteAllText(script, "wait 2500\ntap @_NonPersonalized\nwait 1500\n");
        var (code, stdout, stderr) = Run(["--headless", "--script", script, "--data-dir", _dir, "--no-ad-wait", "--dump-store"]);
        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(stdout);
        Assert.Equal("NON_PERSONALIZED", json.RootElement.GetProperty("_ConsentStatus").GetString());
        Assert.Contains("ads: started (non-personalised)", File.ReadAllText(Path.Combine(_dir, "blockduo.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_error_names_its_line_and_fails_the_run()
    {
        var script = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(script, "wait 10\nfly 1 2\n");
        var (code, _, stderr) = Run(["--headless", "--script", script, "--data-dir", _dir]);
        Assert.Equal(2, code);
        Assert.Contains("line 2", stderr, StringComparison.Ordinal);
    }
}

public sealed class CommandLineTests
{
    [Fact]
    public void Options_parse()
    {
        var c = CommandLine.Parse(["--headless", "--frames", "60", "--seed", "-3", "--lang", "ja", "--set", "TargetFps=30", "--dump-store", "--data-dir", "d"]);
        Assert.Equal((true, 60L, -3, "ja", "d", true), (c.Headless, c.Frames, c.Seed, c.Language, c.DataDir, c.DumpStore));
        Assert.Equal(["TargetFps=30"], c.Settings);
    }

    [Fact]
    public void No_ad_wait_becomes_its_setting()
    {
        var c = CommandLine.Parse(["--headless", "--no-ad-wait", "--set", "AdFillRate=0.5"]);
        Assert.Equal(["NoAdWait=true", "AdFillRate=0.5"], c.Settings);
    }

    [Theory]
    [InlineData("block")]
    [InlineData("slide")]
    public void Open_names_the_game_after_the_splash(string game)
    {
        var c = CommandLine.Parse(["--headless", "--open", game, "--dump-windows"]);
        Assert.Equal((game, true), (c.Open, c.DumpWindows));
    }

    [Theory]
    [InlineData("--open", "menu")]
    [InlineData("--open")]
    [InlineData("--dump-windows")]
    [InlineData("--frames")]
    [InlineData("--seed", "x")]
    [InlineData("--bogus")]
    [InlineData("--script", "a.txt")]
    [InlineData("--headless", "--frames", "-1")]
    public void Bad_options_are_refused_with_a_message(params string[] args) =>
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
}
