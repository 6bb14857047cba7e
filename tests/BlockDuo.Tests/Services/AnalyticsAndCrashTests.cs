/*
 * Starts the whole app on a store, a services bridge and a temporary folder of the test's own,
 * then reads the files it writes there. Run starts the app and returns once ReviewMgr exists, so
 * anything the app reads at start, such as the bridge's Sign, must be set before it is called.
 * Events and faults are sent through MsgCenter or the frame timer, and frames are stepped before a
 * file or the play time is checked. Dispose shuts the app down and removes the folder.
 */
using System.Text.Json;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Services;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Services;

/// <summary>The analytics file, the crash log and the play timer of the rating prompt, in the running app.</summary>
public sealed class AnalyticsAndCrashTests : IDisposable
{
    private readonly MemoryStore _store = new();
    private readonly ServicesBridge _bridge = new();
    /// <summary>
    /// The random part keeps tests that run side by side out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-analytics-" + Guid.NewGuid().ToString("N"));
    private AppRun? _app;

    public AnalyticsAndCrashTests() => _store.SetInt(SplashWnd.OnceLoadKey, 1);

    public void Dispose()
    {
        // The app goes first so that nothing is still using the folder when it is deleted; the
        // folder may never have been created.
        _app?.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private AppRun Run()
    {
        // Stored before the wait, so Dispose still shuts the app down if the wait fails.
        _app = new AppRun(_store, StartGame.Auto, new AppRunOptions(Bridge: _bridge, DataDir: _dir));
        _app.Scene.WaitUntil(() => _app.Module<ReviewMgr>() != null, 900, "the feature modules");
        return _app;
    }

    private string AnalyticsFile => Path.Combine(_dir, AnalyseUtils.FileName);

    [Fact]
    public void Without_a_sign_no_analytics_are_written()
    {
        var app = Run();
        MsgCenter.LogEvent("EnterGame", "1010");
        // Gives the event a frame to be written, so a missing file means it was dropped and not
        // merely late.
        app.Driver.Step();
        Assert.False(File.Exists(AnalyticsFile));
        Assert.False(AnalyseUtils.Started);
    }

    [Fact]
    public void With_a_sign_every_event_is_one_JSON_line_and_the_key_stays_out_of_the_log()
    {
        // Three parts split by bars: the last becomes Channel, and the middle one must not turn up
        // in the log.
        _bridge.Sign = "umeng|secret-app-key|google";
        var app = Run();
        MsgCenter.LogEvent("EnterGame", "滑块");
        // The quotes and the line break must be escaped: written raw, the break would make three
        // lines of two events.
        MsgCenter.LogEvent("OpenStopTime", "离线时间:\"12\"\n");
        app.Driver.Step();
        var lines = File.ReadAllLines(AnalyticsFile);
        Assert.Equal(2, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["EnterGame", "OpenStopTime"], events.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(["滑块", "离线时间:\"12\"\n"], events.Select(e => e.GetProperty("value").GetString()));
        Assert.StartsWith("2026-03-14T09:30:", events[0].GetProperty("time").GetString());
        Assert.Equal("google", AnalyseUtils.Channel);
        Assert.DoesNotContain(app.Host.Sink.Lines, l => l.Line.Contains("secret-app-key", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fault_in_a_frame_goes_to_the_crash_log_once_and_the_game_goes_on()
    {
        var app = Run();
        var review = app.Module<ReviewMgr>();
        // Throws on each frame tick, so the 30 frames below raise the same fault again and again.
        MainScript.Instance!._Root.Time!.Subscribe(TimeMgr.FrameTick, (_, _) => throw new InvalidOperationException("a broken step"));
        var before = review.PlayMs;
        app.Driver.Step(30);
        Assert.True(review.PlayMs > before);
        var crash = File.ReadAllText(Path.Combine(_dir, LogCollect.FileName));
        // Splitting gives one part more than there are matches; without the first part, a single
        // one left means the text occurs once.
        Assert.Single(crash.Split("a broken step").Skip(1));
        Assert.Contains(nameof(A_fault_in_a_frame_goes_to_the_crash_log_once_and_the_game_goes_on), crash);
        // Repeats are noted briefly in the ordinary log instead of filling the crash log.
        Assert.Contains(app.Host.Sink.Lines, l => l.Line.Contains("InvalidOperationException again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fault_a_guard_caught_and_logged_is_in_the_crash_log_too()
    {
        var app = Run();
        // Constructing it registers the handler, so the instance itself is not needed.
        _ = new Faulty();
        MsgCenter.Send(MsgID.OpenHnits);
        MsgCenter.Send(MsgID.OpenHnits);
        app.Driver.Step();
        var crash = File.ReadAllText(Path.Combine(_dir, LogCollect.FileName));
        Assert.Single(crash.Split("a broken handler").Skip(1));
        Assert.Contains("handler of OpenHnits failed", crash);
        // The start of a .NET stack trace line, so the trace was saved along with the message.
        Assert.Contains("   at ", crash);
    }

    private sealed class Faulty : MsgModule
    {
        public Faulty() => Register(MsgID.OpenHnits, _ => throw new ArgumentException("a broken handler"));
    }

    [Fact]
    public void The_rating_prompt_opens_by_itself_after_six_minutes_of_play_in_one_run()
    {
        var app = Run();
        var review = app.Module<ReviewMgr>();
        app.Scene.WaitUntil(() => review.PlayMs >= 5 * 60000, 20000, "five minutes");
        // The same message is sent at five minutes and again past the threshold, so only the play
        // time can explain the different outcome.
        MsgCenter.Send(MsgID.OpenGoodWnd, 0);
        app.Driver.Step(30);
        Assert.Null(review.Window);
        app.Scene.WaitUntil(() => review.PlayMs > ReviewMgr.Threshold, 5000, "six minutes");
        MsgCenter.Send(MsgID.OpenGoodWnd, 0);
        app.Driver.Step(30);
        Assert.True(review.Window?.IsOpen());
        app.AssertCleanLog();
    }
}
