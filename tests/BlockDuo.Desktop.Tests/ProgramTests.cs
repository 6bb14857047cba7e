/*
 * Tests the desktop program from outside, by its exit code, its output streams and the files it
 * leaves in its data folder, and tests its option parser in process. ProgramTests.Start launches
 * the built program through dotnet, and ProgramTests.Run adds the reading of both streams and a
 * time limit; the error, window and font tests reach it through ProgramErrorTests.Run. RunOnX
 * starts its own process, because there the program has to run under xvfb-run. Each class that
 * starts the program works in a temporary folder made in its constructor and removed in Dispose,
 * while several runs inside one test share that folder on purpose, to see what one start leaves
 * for the next.
 */
using System.Diagnostics;
using System.Text.Json;
using BlockDuo.Desktop;
using BlockDuo.Engine.Host;

namespace BlockDuo.Desktop.Tests;

/// <summary>Runs the real program as a child process, as a player or CI would.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a folder of its own and no
    /// store, log or lock carries over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-run-" + Guid.NewGuid().ToString("N"));

    public ProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Pooled SQLite connections can hold the database file open after a store is disposed, so
        // they are dropped before the folder is deleted. A folder that still cannot be removed
        // does not fail the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "BlockDuo.dll");

    /// <summary>
    /// Returns a running process that the caller has to wait for or kill, and dispose. Both output
    /// streams are redirected and nothing here reads them; Run does that for callers who want the
    /// text.
    /// </summary>
    internal static Process Start(IEnumerable<string> args, Dictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A value set on the test machine must not steer where the program keeps its data. The
        // caller's env is applied afterwards, so a test can still override this.
        psi.Environment["XDG_DATA_HOME"] = null;
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Runs the program to its end and returns its exit code with all it wrote. A run past the time
    /// limit is killed with its children and reported as a TimeoutException, so a hang fails one
    /// test and does not stall the suite.
    /// </summary>
    internal static (int Code, string Out, string Err) Run(IEnumerable<string> args, Dictionary<string, string?>? env = null, int timeoutMs = 120_000)
    {
        using var p = Start(args, env);
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // on its next write and not exit.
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
        // The whole of stdout has to parse as one JSON document, so any log text mixed into the
        // dump would fail here.
        using var json = JsonDocument.Parse(stdout);
        Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
        Assert.True(File.Exists(Path.Combine(_dir, "store.db")));
        Assert.Contains("screen: 720 x 1280", File.ReadAllText(Path.Combine(_dir, "blockduo.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_dump_holds_what_an_earlier_run_stored()
    {
        var log = new Logger();
        // The store is saved and disposed before the child starts, so the values the dump shows
        // must have come from disk.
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
        // So many frames that the run does not end by itself before the kill.
        using (var p = Start(["--headless", "--frames", "100000000", "--data-dir", _dir]))
        {
            // Let it get past the splash (which stores the first start) and run on, then kill it without warning.
            var logFile = Path.Combine(_dir, "blockduo.log");
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // The log may not exist yet on the first rounds. Waiting for this phrase, not for a
            // fixed time, puts the kill after the splash however slow the machine is.
            while (!File.Exists(logFile) || !ReadShared(logFile).Contains("splash closed", StringComparison.Ordinal))
            {
                Assert.True(DateTime.UtcNow < deadline, "the program did not start");
                // An early exit is reported at once with the child's own error text; otherwise the
                // loop would wait out the full minute and hide the cause.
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
        // The keys ran from key0 to key49, each holding its own number: the count shows that none
        // was lost, and this that the last kept its value.
        Assert.Equal(49, again.GetInt("key49"));
        // What the run itself stored in its first (virtual) seconds was flushed before the kill.
        Assert.Equal(1, again.GetInt("_ONCE_LOAD"));
    }

    /// <summary>
    /// Reads a log that a running program may still be writing; sharing for read and write lets
    /// both have the file open. The text is a snapshot that can stop in the middle of a line, so
    /// callers poll for a short phrase.
    /// </summary>
    internal static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void The_real_window_opens_for_a_few_frames_and_closes_cleanly()
    {
        // Without --headless the program takes its window path; SDL's offscreen and dummy drivers
        // let that work on a machine with no display or sound card.
        var (code, _, stderr) = Run(["--frames", "20", "--data-dir", _dir],
            new() { ["SDL_VIDEO_DRIVER"] = "offscreen", ["SDL_AUDIO_DRIVER"] = "dummy" });
        Assert.True(code == 0, stderr);
    }

    [Fact]
    public void Without_a_display_the_player_gets_a_clear_message_not_a_crash()
    {
        // A driver name SDL does not know makes the window fail even where a display exists, and
        // clearing both display variables leaves nothing to fall back on.
        var (code, _, stderr) = Run(["--frames", "5", "--data-dir", _dir],
            new() { ["SDL_VIDEO_DRIVER"] = "none-such", ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(3, code);
        Assert.Contains("cannot open a window", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// The same start is stopped at two points: 30 frames end while the splash still shows, 200
    /// frames end after it has given way to the block game.
    /// </summary>
    [Theory]
    [InlineData(30, "[{\"package\":\"SplashWnd\",\"component\":\"SplashWnd\",\"state\":\"shown\"}]")]
    [InlineData(200, "[{\"package\":\"Els1010\",\"component\":\"1010AddOneWnd\",\"state\":\"shown\"}]")]
    public void Dump_windows_lists_the_splash_while_it_shows_and_the_first_game_once_it_has_closed(int frames, string expected)
    {
        var (code, stdout, stderr) = Run(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dir, "--dump-windows"]);
        Assert.True(code == 0, stderr);
        using var json = JsonDocument.Parse(stdout);
        // Serialising the parsed output again drops its whitespace, so the comparison holds
        // whether the program prints the list indented or not.
        Assert.Equal(expected, JsonSerializer.Serialize(json.RootElement));
    }

    [Fact]
    public void A_script_shot_mid_splash_and_open_slide_reach_the_feature_modules()
    {
        var script = Path.Combine(_dir, "splash.txt");
        var shot = Path.Combine(_dir, "splash.png");
        // The shot falls 500 ms into the script, while the splash is up; the further 1500 ms let
        // it close, so the log holds both events.
        File.WriteAllText(script, $"wait 500\nshot {shot}\nwait 1500\n");
        var (code, _, stderr) = Run(["--headless", "--script", script, "--data-dir", _dir, "--open", "slide", "--dump-store"]);
        Assert.True(code == 0, stderr);
        // A rough check that something was drawn: an image of one flat colour would compress to
        // far less than 10,000 bytes.
        Assert.True(new FileInfo(shot).Length > 10_000);
        var log = File.ReadAllText(Path.Combine(_dir, "blockduo.log"));
        Assert.True(log.IndexOf("splash shown", StringComparison.Ordinal) < log.IndexOf("splash closed", StringComparison.Ordinal), log);
    }

    [Fact]
    public void A_script_answers_the_consent_question_by_name_and_the_answer_is_kept()
    {
        var script = Path.Combine(_dir, "consent.txt");
        // The tap finds its target by name, so the test does not depend on the layout. The first
        // wait lets the question appear, the second lets the answer be stored and the ads start
        // before the script ends the run.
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

/// <summary>What the program says and how it ends when something is wrong, run as a child process.</summary>
public sealed class ProgramErrorTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-err-" + Guid.NewGuid().ToString("N"));

    public ProgramErrorTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Unlike ProgramTests, this class opens no store in its own process, so there are no pooled
    /// connections to clear first.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Passes on to ProgramTests.Run with its default time limit; the window and font tests call it
    /// too.
    /// </summary>
    internal static (int Code, string Out, string Err) Run(IEnumerable<string> args, Dictionary<string, string?>? env = null) =>
        ProgramTests.Run(args, env);

    /// <summary>
    /// Writes the script under one fixed name, so a second call in the same test replaces the
    /// first. A run must have ended before the next script is written.
    /// </summary>
    private string Script(string text)
    {
        var path = Path.Combine(_dir, "s.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Each row is a label for the failure text, the arguments, and a part of the expected message.
    /// The rows are static and cannot know the folder of a test instance, so "FILE" and the prefix
    /// "SCRIPT:" are markers that the test replaces with real paths.
    /// </summary>
    public static TheoryData<string, string[], string> BadStarts => new()
    {
        { "unknown language", ["--lang", "xx"], "no language 'xx'" },
        { "malformed --set", ["--set", "noequals"], "--set wants NAME=VALUE" },
        { "unknown setting", ["--set", "NoSuchSetting=1"], "unknown setting" },
        { "setting of the wrong kind", ["--set", "TargetFps=fast"], "wants a Int32" },
        { "data folder under a file", ["--data-dir", "FILE/sub"], "cannot be made" },
        { "data folder that cannot be made", ["--data-dir", "/proc/blockduo-test"], "cannot be made" },
        { "unknown key in a script", ["--script", "SCRIPT:key f13"], "no key 'f13'" },
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void A_bad_option_or_value_exits_2_with_one_clear_line(string what, string[] args, string message)
    {
        // An ordinary file: no folder can be made beneath it, which is what the "FILE/sub" row
        // relies on.
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        var full = new List<string> { "--headless", "--frames", "1" };
        // A row that tests the data folder brings its own; the others get one here, so that they
        // fail only for the reason under test.
        if (!args.Contains("--data-dir")) full.AddRange(["--data-dir", Path.Combine(_dir, "d")]);
        // The seven characters of "SCRIPT:" are cut off and the rest becomes a script file:
        // "SCRIPT:key f13" writes "key f13" and passes that file's path.
        full.AddRange(args.Select(a => a.StartsWith("SCRIPT:", StringComparison.Ordinal) ? Script(a[7..]) : a.Replace("FILE", file, StringComparison.Ordinal)));

        var (code, _, stderr) = Run(full);

        Assert.True(code == 2, $"{what}: exit {code}: {stderr}");
        Assert.Contains(message, stderr, StringComparison.Ordinal);
        // Exactly one line is allowed, so a stack trace or a second message after the right one
        // fails as well.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1 && lines[0].StartsWith("BlockDuo: ", StringComparison.Ordinal), stderr);
    }

    [Fact]
    public void Without_home_or_xdg_data_home_there_is_no_data_folder_to_guess()
    {
        var (code, _, stderr) = Run(["--headless", "--frames", "1"], new() { ["HOME"] = null, ["XDG_DATA_HOME"] = null });
        Assert.Equal(2, code);
        Assert.Contains("no data folder", stderr, StringComparison.Ordinal);
        // Without a home folder a default path could turn relative and land in the working
        // directory. The child inherits that directory from the test, which is why the test looks
        // for it here.
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, ".local")));
    }

    [Fact]
    public void A_shot_that_cannot_be_written_exits_4_with_its_path_and_no_stack_trace()
    {
        // /proc takes no new folders or files, not even from root, so the shot fails in a
        // container that runs as root too.
        var (code, _, stderr) = Run(["--headless", "--data-dir", _dir, "--script", Script("wait 100\nshot /proc/blockduo/shot.png\n")]);
        Assert.Equal(4, code);
        Assert.Contains("/proc/blockduo/shot.png cannot be written", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("store.db", "the store in")]
    [InlineData("blockduo.log", "the log")]
    public void A_store_or_log_that_cannot_be_written_ends_the_start_with_exit_4(string blocked, string message)
    {
        // A folder where the file should be: no writing there, not even as root.
        Directory.CreateDirectory(Path.Combine(_dir, blocked));
        var (code, _, stderr) = Run(["--headless", "--frames", "30", "--data-dir", _dir]);
        Assert.True(code == 4, stderr);
        Assert.Contains("BlockDuo: " + message, stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_cut_short_by_frames_says_so_and_exits_1()
    {
        // The 30 frames are over before the one-second wait is, so the tap is still to come when
        // the run stops.
        var (code, _, stderr) = Run(["--headless", "--data-dir", _dir, "--frames", "30", "--script", Script("wait 1000\ntap 360 640\n")]);
        Assert.Equal(1, code);
        Assert.Contains("cut short by --frames 30", stderr, StringComparison.Ordinal);
        // Given the frames it needs, the same script ends well.
        Assert.Equal(0, Run(["--headless", "--data-dir", _dir, "--script", Script("wait 1000\ntap 360 640\n")]).Code);
    }

    [Fact]
    public void A_second_start_on_a_folder_in_use_exits_2_and_a_killed_run_leaves_no_lock_behind()
    {
        // The first run is left going so that it holds the folder while the second one tries to
        // start.
        using (var first = ProgramTests.Start(["--headless", "--frames", "100000000", "--data-dir", _dir]))
        {
            var log = Path.Combine(_dir, "blockduo.log");
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // The second start only means something once the first has taken the folder, so the
            // test waits for its start line, and gives up as soon as the first process has ended.
            while (!File.Exists(log) || !File.ReadAllText(log).Contains("start:", StringComparison.Ordinal))
            {
                Assert.True(DateTime.UtcNow < deadline && !first.HasExited, "the first run did not start");
                Thread.Sleep(50);
            }
            var (code, _, stderr) = Run(["--headless", "--frames", "1", "--data-dir", _dir]);
            Assert.Equal(2, code);
            Assert.Contains("is in use by another BlockDuo", stderr, StringComparison.Ordinal);
            // Killed, the first run has no chance to tidy up. The start after it must still
            // succeed, so a lock that counted as held just because a file was left behind would
            // fail.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        var again = Run(["--headless", "--frames", "1", "--data-dir", _dir]);
        Assert.True(again.Code == 0, again.Err);
    }

    [Fact]
    public void Each_log_line_has_its_time_and_level_a_run_has_start_and_quit_lines_and_the_last_run_is_kept()
    {
        // Two runs on one folder: the second starts a new log and the first one's moves to
        // blockduo.log.1. They differ in seed and language, so the start lines tell them apart.
        Assert.Equal(0, Run(["--headless", "--frames", "30", "--data-dir", _dir, "--seed", "5", "--lang", "ja"]).Code);
        Assert.Equal(0, Run(["--headless", "--frames", "30", "--data-dir", _dir]).Code);

        var log = File.ReadAllLines(Path.Combine(_dir, "blockduo.log"));
        var previous = File.ReadAllLines(Path.Combine(_dir, "blockduo.log.1"));
        // Date, time to the millisecond, level in brackets, one space, then text at once. Every
        // line of both logs must match, so a message that spills onto a second line fails.
        var line = new System.Text.RegularExpressions.Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(info|warn|error)\] \S");
        Assert.All(log.Concat(previous), l => Assert.Matches(line, l));
        Assert.Contains(previous, l => l.Contains($"start: BlockDuo 1.0.0, data folder {_dir}, language ja, headless, seed 5", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("headless, seed random", StringComparison.Ordinal));
        Assert.Contains("quit: clean, after 30 frames", log[^1], StringComparison.Ordinal);
        // A single start line shows that the second run did not append to the first one's log.
        Assert.Single(log, l => l.Contains("start:", StringComparison.Ordinal));
    }

    [Fact]
    public void Help_lists_every_exit_code()
    {
        var (code, stdout, _) = Run(["--help"]);
        Assert.Equal(0, code);
        // The line break and two spaces tie each code to the start of a help line; without them "0
        // " would also be found inside "70 ".
        foreach (var c in new[] { "0 ", "1 ", "2 ", "3 ", "4 ", "70 " }) Assert.Contains("\n  " + c, stdout, StringComparison.Ordinal);
        Assert.Contains("--data-dir DIR", stdout, StringComparison.Ordinal);
    }
}

/// <summary>The real window as the program opens it, on X screens of several sizes (Xvfb) and offscreen.</summary>
public sealed class WindowStartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-xwin-" + Guid.NewGuid().ToString("N"));

    public WindowStartTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Single throws on no match and on more than one, so this relies on the log holding the latest
    /// run alone. Tests that start the program several times read it after each start.
    /// </summary>
    private string WindowLine() =>
        File.ReadAllLines(Path.Combine(_dir, "blockduo.log")).Single(l => l.Contains("] window: ", StringComparison.Ordinal) && l.Contains(" points at ", StringComparison.Ordinal));

    // The program in a window on an X screen of that size (Xvfb, no window manager).
    private void RunOnX(string screen)
    {
        Assert.True(File.Exists("/usr/bin/xvfb-run"), "xvfb-run is missing: ./test.sh installs xvfb");
        var psi = new ProcessStartInfo("/usr/bin/xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The -a option lets xvfb-run pick a free display number, so a server already running does
        // not get in the way. The -s option passes the screen to the X server, with 24 as the
        // colour depth, such as 1366x768x24.
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "BlockDuo.dll"), "--frames", "5", "--data-dir", _dir })
            psi.ArgumentList.Add(a);
        psi.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        // Names the X11 driver outright, so the window opens on the virtual screen and not through
        // another driver SDL might prefer.
        psi.Environment["SDL_VIDEO_DRIVER"] = "x11";
        using var p = Process.Start(psi)!;
        // One stream is read in the background while the other is read to its end, so neither pipe
        // can fill up and hold the child.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the program did not end");
        Assert.True(p.ExitCode == 0, err.GetAwaiter().GetResult());
    }

    /// <summary>
    /// Both rows fit one rule: 85% of the screen's height, a width of 9/16 of that, centred. For
    /// 768 the height is 652.8, so 653, and the width 367; the left edge is (1366 - 367) / 2 =
    /// 499.5, cut to 499, and the top 57.5, cut to 57.
    /// </summary>
    [Theory]
    [InlineData("1366x768", "367 x 653 points at (499, 57)")]
    [InlineData("3840x2160", "1033 x 1836 points at (1403, 162)")]
    public void The_first_window_fits_the_screen_it_opens_on(string screen, string expected)
    {
        RunOnX(screen);
        Assert.Contains(expected + ", ", WindowLine(), StringComparison.Ordinal);
        Assert.Contains("display " + screen.Replace("x", " x ", StringComparison.Ordinal), WindowLine(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_next_start_opens_where_the_window_was_left()
    {
        RunOnX("1366x768");
        var saved = Path.Combine(_dir, "window.json");
        // The first run has to leave the file behind when it ends; 653 is the height it chose for
        // this screen.
        Assert.Contains("\"height\":653", File.ReadAllText(saved), StringComparison.Ordinal);
        // As if the player had moved and resized it.
        File.WriteAllText(saved, "{\"x\":40,\"y\":30,\"width\":500,\"height\":600,\"fullScreen\":false}");
        RunOnX("1366x768");
        // The saved size comes back as it is, though 500 x 600 is not the shape of a first window.
        Assert.Contains("window: 500 x 600 points at (40, 30)", WindowLine(), StringComparison.Ordinal);
        // A place no display holds any more, or a file that does not parse, gives the usual first size.
        File.WriteAllText(saved, "{\"x\":5000,\"y\":30,\"width\":500,\"height\":600}");
        // An x of 5000 lies beyond the 1366 points of this screen, so the saved size is dropped
        // along with the place.
        RunOnX("1366x768");
        Assert.Contains("window: 367 x 653 points", WindowLine(), StringComparison.Ordinal);
        File.WriteAllText(saved, "{nonsense");
        RunOnX("1366x768");
        Assert.Contains("window: 367 x 653 points", WindowLine(), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_sound_device_the_only_word_about_it_is_ours()
    {
        // The configuration file named here is not created, so ALSA has no device to open,
        // whatever the test machine has.
        var (code, _, err) = ProgramErrorTests.Run(["--frames", "5", "--data-dir", _dir],
            new() { ["SDL_VIDEO_DRIVER"] = "offscreen", ["SDL_AUDIO_DRIVER"] = "alsa", ["ALSA_CONFIG_PATH"] = Path.Combine(_dir, "none.conf") });
        Assert.True(code == 0, err);
        // Stderr must be exactly one line, and its first 14 characters are this prefix. A line
        // printed by the sound library itself would make a second entry and fail.
        Assert.Equal(["[warn] audio: "], err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[..14]));
    }
}

/// <summary>Texts of every language drawn with the game's own fonts, on a machine with none of its own.</summary>
public sealed class FontTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-fonts-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Makes the test folder and, inside it, the empty one that serves as the only font folder.
    /// </summary>
    public FontTests() => Directory.CreateDirectory(Path.Combine(_dir, "empty"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("ko")]
    [InlineData("zh-TW")]
    [InlineData("ar")]
    public void A_settings_dialog_renders_without_boxes_when_fontconfig_sees_no_system_font(string lang)
    {
        // A fontconfig that knows one empty folder: only the fonts the game ships can draw.
        var conf = Path.Combine(_dir, "fonts.conf");
        // The cache folder also lies in the test folder, so a font cache of the machine cannot
        // bring its own fonts back in.
        File.WriteAllText(conf, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig><dir>{Path.Combine(_dir, "empty")}</dir><cachedir>{Path.Combine(_dir, "cache")}</cachedir></fontconfig>
            """);
        var png = Path.Combine(_dir, lang + ".png");
        var (code, _, stderr) = ProgramErrorTests.Run(["render", "Falling/Settings", "--lang", lang, "--out", png], new() { ["FONTCONFIG_FILE"] = conf });
        Assert.True(code == 0, stderr);
        // The program reports text it has no font for on stderr while the run still succeeds, so
        // the exit code alone would not show it.
        Assert.DoesNotContain("no font can draw", stderr, StringComparison.Ordinal);
        Assert.True(new FileInfo(png).Length > 10_000);
    }
}

/// <summary>
/// Calls the parser directly, with no child process, and checks both the values it yields and the
/// input it refuses.
/// </summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Options_parse()
    {
        // The "-3" checks that a value beginning with a dash is read as the seed and not taken for
        // an option.
        var c = CommandLine.Parse(["--headless", "--frames", "60", "--seed", "-3", "--lang", "ja", "--set", "TargetFps=30", "--dump-store", "--data-dir", "d"]);
        Assert.Equal((true, 60L, -3, "ja", "d", true), (c.Headless, c.Frames, c.Seed, c.Language, c.DataDir, c.DumpStore));
        Assert.Equal(["TargetFps=30"], c.Settings);
    }

    [Fact]
    public void No_ad_wait_becomes_its_setting()
    {
        // The short option joins the same list as --set, ahead of the one that follows it here.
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

    /// <summary>
    /// The rows cover values that are missing, malformed, unknown, negative or empty, and options
    /// that need company: --dump-windows parses above beside --headless but is refused alone, as is
    /// --script. Assert.Throws wants exactly ArgumentException, so a derived type would fail.
    /// </summary>
    [Theory]
    [InlineData("--open", "menu")]
    [InlineData("--open")]
    [InlineData("--dump-windows")]
    [InlineData("--frames")]
    [InlineData("--seed", "x")]
    [InlineData("--bogus")]
    [InlineData("--script", "a.txt")]
    [InlineData("--headless", "--frames", "-1")]
    [InlineData("--lang", "xx")]
    [InlineData("--set", "x")]
    [InlineData("--data-dir", "")]
    public void Bad_options_are_refused_with_a_message(params string[] args) =>
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
}
