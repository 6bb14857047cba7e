/*
 * Checks the host's services one class at a time: the scheduler, layered settings, asset lookup,
 * the script parser and the headless driver that plays scripts. Most cases use the real class with
 * a MemorySink on its logger, so what gets logged is checked along with the result. Time is passed
 * in or comes from the virtual clock, so no case waits for real seconds. Settings and resources
 * work on real files in a temporary folder that Dispose removes.
 */
using BlockDuo.Engine.Host;

namespace BlockDuo.Engine.Tests.Host;

public sealed class SchedulerTests
{
    private readonly Logger _log = new();
    private readonly MemorySink _sink = new();

    public SchedulerTests() => _log.AddSink(_sink);

    [Fact]
    public void Delays_run_once_in_due_order_and_cancelled_ones_never()
    {
        var s = new Scheduler(_log);
        var order = new List<string>();
        s.Delay(0.2f, () => order.Add("b"));
        s.Delay(0.1f, () => order.Add("a"));
        var cancelled = s.Delay(0.1f, () => order.Add("x"));
        cancelled.Cancel();
        // Update takes the present time, not the time since the last call. At 0.15 only "a" is due
        // and at 0.25 "b"; the call at 1 shows that neither runs twice.
        s.Update(0.15);
        s.Update(0.25);
        s.Update(1);
        Assert.Equal(["a", "b"], order);
        Assert.Equal(0, s.PendingCount);
    }

    [Fact]
    public void Tasks_step_once_a_frame_wait_seconds_and_run_nested_tasks()
    {
        var s = new Scheduler(_log);
        var log = new List<string>();
        System.Collections.IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
        }
        System.Collections.IEnumerator Outer()
        {
            log.Add("1");
            yield return null;
            log.Add("2");
            yield return new WaitSeconds(0.5f);
            log.Add("3");
            yield return Inner();
            log.Add("4");
        }
        var h = s.StartTask(Outer());
        s.Update(0.0);   // 1
        s.Update(0.016); // 2, then waits until 0.516
        // Still short of 0.516, so this frame must not step the task.
        s.Update(0.3);
        // The wait is over, and the nested task takes its first step within the same update. In
        // the next one it ends and the outer task goes on at once, which puts "4" there and leaves
        // the handle inactive.
        s.Update(0.6);   // 3, inner
        s.Update(0.616); // 4
        Assert.Equal(["1", "2", "3", "inner", "4"], log);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_rest_still_run()
    {
        var s = new Scheduler(_log);
        var ran = false;
        // Both are due at time 0 in the same update, so the exception has to be caught per
        // callback for the second to run.
        s.Delay(0, () => throw new InvalidOperationException("boom"));
        s.Delay(0, () => ran = true);
        s.Update(0);
        Assert.True(ran);
        Assert.True(_sink.Contains("boom"));
    }

    [Fact]
    public void Repeats_keep_their_rhythm()
    {
        var s = new Scheduler(_log);
        var n = 0;
        s.Repeat(0.1f, () => n++);
        // Frames come every 0.01 up to 1.04, and the tenth repeat is due at about 1.0. Were each
        // due time counted from a frame that ran 0.01 late, the repeats would slip to 0.11, 0.22
        // and so on up to 0.99, and only nine would fit.
        for (var t = 0; t <= 104; t++) s.Update(t / 100.0);
        Assert.Equal(10, n);
    }
}

public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _log = new();
    private readonly MemorySink _sink = new();

    public SettingsTests()
    {
        _log.AddSink(_sink);
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A schema of a game: the host's knobs plus its own.
    private sealed class Sample : HostSettings
    {
        public string SupportEmail { get; set; } = "";
        /// <summary>
        /// The mark makes Describe print "(set)" in place of the value.
        /// </summary>
        [Secret] public string AdAppKey { get; set; } = "";
        public bool FakeAdRewards { get; set; } = true;
        public float BridgeInsetDelay { get; set; } = 0.1f;
    }

    [Fact]
    public void Later_sources_win_and_wrong_entries_are_logged_without_their_secret()
    {
        var assets = Path.Combine(_dir, "assets.json");
        var user = Path.Combine(_dir, "user.json");
        File.WriteAllText(assets, """{ "SupportEmail": "a@example.org", "TargetFps": 30, "AdAppKey": "k-123", "Nope": 1 }""");
        File.WriteAllText(user, """{ "TargetFps": 50, "FakeAdRewards": false }""");

        // Sources rank assets, then user file, then arguments, so TargetFps goes from 30 to 50 to
        // 90. "AdAppKey" without a value leaves the key from the assets in force, and "soon" is no
        // number, so BridgeInsetDelay keeps its default of 0.1.
        var source = SettingsSource.Load(assets, user, ["TargetFps=90", "AdAppKey", "BridgeInsetDelay=soon"], _log);
        var s = source.Get<Sample>(reportUnknown: true);

        Assert.Equal(("a@example.org", 90, false, "k-123", 0.1f), (s.SupportEmail, s.TargetFps, s.FakeAdRewards, s.AdAppKey, s.BridgeInsetDelay));
        Assert.True(_sink.Contains("unknown setting \"Nope\""));
        Assert.True(_sink.Contains("BridgeInsetDelay"));
        Assert.Contains("AdAppKey=(set)", s.Describe());
        // The secret was read from a file, yet its value must not turn up in any logged line,
        // including those about wrong entries.
        Assert.DoesNotContain(_sink.Lines, l => l.Line.Contains("k-123", StringComparison.Ordinal));
    }

    // A second schema over the same entries: it reads its own names and keeps quiet about the rest.
    public sealed class GameSection : SettingsSchema
    {
        /// <summary>
        /// The defaults differ from the values expected below, so a property that was not read
        /// would show.
        /// </summary>
        public string UnitId { get; set; } = "none";
        public float Rate { get; set; } = 1f;
        public bool On { get; set; } = true;
    }

    [Fact]
    public void A_quiet_schema_reads_the_same_sources_in_order_and_reports_only_its_wrong_values()
    {
        var assets = Path.Combine(_dir, "assets.json");
        var user = Path.Combine(_dir, "user.json");
        File.WriteAllText(assets, """{ "UnitId": "u-1", "Rate": 0.5, "On": false, "TargetFps": 30 }""");
        File.WriteAllText(user, """{ "UnitId": "u-2", "Rate": "lots" }""");

        var s = SettingsSource.Load(assets, user, ["On=true"], _log);
        var section = s.Get<GameSection>(reportUnknown: false);

        // The user file's "lots" does not parse, so Rate falls back to the 0.5 of the source below
        // it and not to the default of 1.
        Assert.Equal(("u-2", 0.5f, true), (section.UnitId, section.Rate, section.On));
        Assert.Same(section, s.Get<GameSection>(reportUnknown: false));
        Assert.False(_sink.Contains("unknown setting"));
        // The message names the file with the wrong value and the .NET type wanted; Single is
        // float.
        Assert.True(_sink.Contains("Rate in " + user + " wants a Single"));
    }

    [Fact]
    public void The_host_reads_its_own_knobs_and_leaves_the_game_names_to_the_game()
    {
        var assets = Path.Combine(_dir, "assets.json");
        File.WriteAllText(assets, """{ "TargetFps": 30, "SupportEmail": "a@example.org" }""");

        // The user file is optional: null stands for none.
        var source = SettingsSource.Load(assets, null, [], _log);

        Assert.Equal(30, source.Host.TargetFps);
        // SupportEmail is not one of the host's names, but reading the host's part must not report
        // it.
        Assert.Empty(_sink.Lines);
        // The game's schema is made once and sees the same entries.
        Assert.Same(source.Get<Sample>(reportUnknown: true), source.Get<Sample>(reportUnknown: true));
        Assert.Equal("a@example.org", source.Get<Sample>(reportUnknown: true).SupportEmail);
    }

    [Fact]
    public void A_malformed_file_is_skipped_with_one_line()
    {
        var bad = Path.Combine(_dir, "bad.json");
        File.WriteAllText(bad, "{ not json");
        var s = SettingsSource.Load(bad, null, [], _log);
        // With its only file skipped, the settings fall back to their defaults, here 60 frames a
        // second.
        Assert.Equal(60, s.Host.TargetFps);
        Assert.Single(_sink.Lines);
    }
}

public sealed class ResourcesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-res-" + Guid.NewGuid().ToString("N"));

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "assets", "cfg"));
        // The file starts with a byte order mark, which the expected "hello" does not have:
        // loading must strip it.
        File.WriteAllText(Path.Combine(_dir, "assets", "cfg", "sound.txt"), "\uFEFFhello");
        // Lies one level above the assets folder, so that a path climbing out has a real file to
        // hit. A null for it then means refused, not missing.
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), "outside");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("cfg/sound", "hello")]
    [InlineData("cfg/sound.txt", "hello")]
    [InlineData("cfg/missing", null)]
    [InlineData("../secret", null)]
    [InlineData("cfg/../../secret.txt", null)]
    [InlineData("", null)]
    public void Paths_resolve_inside_the_assets_folder_only(string path, string? expected)
    {
        // The extension may be left out. In "cfg/../../secret.txt" the first ".." only undoes
        // "cfg" and the second leaves the root, so the path must be judged after it is resolved.
        var res = new FolderResources(Path.Combine(_dir, "assets"), new Logger());
        Assert.Equal(expected, res.LoadText(path));
    }
}

public sealed class ScriptTests
{
    [Fact]
    public void Commands_parse_with_comments_times_and_named_points()
    {
        var s = Script.Parse("""
            # a whole game
            wait 500
            tap 360 640   # centre
            drag @r0 360 500 300
            key Escape
            shot out/a.png
            quit
            """);
        // The comment line yields no command, so index 0 is the wait.
        Assert.Equal([ScriptOp.Wait, ScriptOp.Tap, ScriptOp.Drag, ScriptOp.Key, ScriptOp.Shot, ScriptOp.Quit], s.Select(c => c.Op));
        Assert.Equal(500, s[0].Ms);
        // A named point is kept by name only; parsing has no app to ask for its position.
        Assert.Equal("r0", s[2].A.Name);
        Assert.Equal((360f, 500f, 300), (s[2].B.X, s[2].B.Y, s[2].Ms));
        Assert.Equal("escape", s[3].Text);
        Assert.Equal(3, s[1].Line);
    }

    [Theory]
    [InlineData("wait 10\njump 1 2", "line 2")]
    [InlineData("tap 1", "line 1")]
    [InlineData("wait -5", "line 1")]
    [InlineData("down 1 2 3", "line 1")]
    [InlineData("\n\nmove @ 3", "line 3")]
    [InlineData("tap 1 2 finger", "line 1")]
    [InlineData("drag 1 2 3 4 mouse 50", "line 1")]
    public void Bad_lines_name_their_line_number(string text, string line)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse(text));
        Assert.Contains(line, e.Message, StringComparison.Ordinal);
    }
}

public sealed class HeadlessDriverTests
{
    private sealed class Recorder : IGameApp
    {
        public readonly List<string> Events = new();
        public int Updates;
        public void Start(EngineHost host) { }
        /// <summary>
        /// X is rounded to a whole number in the invariant culture, and " m" is added for a mouse,
        /// so 166.67 from a finger reads "TouchMove:167".
        /// </summary>
        public void OnInput(InputEvent e) => Events.Add(FormattableString.Invariant($"{e.Kind}:{e.X:0}{(e.Mouse ? " m" : "")}"));
        public void Update() => Updates++;
        public void Render(SkiaSharp.SKCanvas canvas) { }
        public void OnFocus(bool focused) { }
        public void OnQuit() => Events.Add("quit");
        /// <summary>
        /// Knows the one name "r0"; null for others is what the unknown-point case needs.
        /// DesignToScreen changes nothing, so the expected positions are the script's own numbers.
        /// </summary>
        public (float X, float Y)? ResolvePoint(string path) => path == "r0" ? (100, 200) : null;
        public (float X, float Y) DesignToScreen(float x, float y) => (x, y);
    }

    private static EngineHost NewHost() => new(new HostOptions
    {
        Headless = true,
        Store = new MemoryStore(),
        Resources = new MemoryResources(),
        LogToFile = false,
        LogToStderr = false,
        StartDate = new DateTime(2026, 1, 1),
    });

    [Fact]
    public void A_script_drives_real_touches_on_the_virtual_clock()
    {
        using var host = NewHost();
        var app = new Recorder();
        var d = new HeadlessDriver(host, app);
        d.RunScript(Script.Parse("wait 1000\ndrag @r0 300 200 50\nquit\nwait 1000"));
        d.Finish();

        // At 60 frames a second, 1000 ms are 60 frames and the drag's 50 ms are 3, moving x from
        // 100 to 300 in steps of 66.67. The wait after quit would add 60 more if it ran.
        Assert.Equal(60 + 1 + 3 + 1, app.Updates);
        Assert.Equal("TouchBegin:100", app.Events[0]);
        Assert.Equal(["TouchMove:167", "TouchMove:233", "TouchMove:300", "TouchEnd:300", "quit"], app.Events.Skip(1));
        // The first frame is at time 0, so the 65th is at 64/60.
        Assert.Equal(65.0 / 60 - 1.0 / 60, host.Clock.FrameTime, 6);
    }

    [Fact]
    public void The_mouse_word_marks_every_touch_of_its_line_and_no_other()
    {
        using var host = NewHost();
        var app = new Recorder();
        var d = new HeadlessDriver(host, app);
        // The word is accepted in any case. The drag's 30 ms take 2 frames, giving moves to 15 and
        // 30, and the plain down and up after it carry no mark.
        d.RunScript(Script.Parse("tap 10 10 mouse\ndrag 0 0 30 0 30 MOUSE\ndown 5 5\nup 5 5"));

        Assert.Equal(["TouchBegin:10 m", "TouchEnd:10 m", "TouchBegin:0 m", "TouchMove:15 m", "TouchMove:30 m", "TouchEnd:30 m",
            "TouchBegin:5", "TouchEnd:5"], app.Events);
    }

    [Fact]
    public void An_unknown_named_point_stops_the_script_naming_it()
    {
        using var host = NewHost();
        var d = new HeadlessDriver(host, new Recorder());
        // The script parses, and the name fails only when its command runs, so the error must
        // still carry the line number from the parser.
        var e = Assert.Throws<ScriptException>(() => d.RunScript(Script.Parse("wait 16\ntap @_Missing")));
        Assert.Contains("@_Missing", e.Message, StringComparison.Ordinal);
        Assert.Contains("line 2", e.Message, StringComparison.Ordinal);
    }
}
