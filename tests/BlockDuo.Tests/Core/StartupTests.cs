/*
 * Starts the whole app on a headless driver and checks what start-up sets up: the order of the
 * listeners, when the feature modules appear, the reported screen and the size of the ticks. Start
 * creates MainScript, whose static Instance then leads to the root host and the clock. Time passes
 * only when a test calls Step, so the frame counts decide what has already happened.
 */
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Core;

public sealed class StartupTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// MainScript.Instance and its _Root are used only after this call. Tests that depend on time
    /// keep the returned driver, and the others drop it.
    /// </summary>
    private HeadlessDriver Start()
    {
        var driver = new HeadlessDriver(_host.Host, new MainScript());
        driver.Start();
        return driver;
    }

    [Fact]
    public void Listener_order_is_base_modules_then_the_host_then_the_features()
    {
        Start();
        var root = MainScript.Instance!._Root.Host!;
        // Must come before the expected list is built, since FeatureModules is null until this
        // message has been handled.
        MsgCenter.Send(MsgID.InitMgrCtrl);

        var expected = root.BaseModules.OfType<IMsgHandler>()
            .Append(root)
            .Concat(root.FeatureModules!.OfType<IMsgHandler>())
            .ToList();
        Assert.Equal(expected, MsgDispatcher.Instance!.Listeners);
        Assert.IsType<TableLoader>(MsgDispatcher.Instance.Listeners[0]);
    }

    [Fact]
    public void Feature_modules_exist_only_after_InitMgrCtrl_and_are_built_once()
    {
        var driver = Start();
        var root = MainScript.Instance!._Root.Host!;
        // Thirty frames go by first to show that the message builds the feature modules, not the
        // passing of time.
        driver.Step(30);
        Assert.Null(root.FeatureModules);

        MsgCenter.Send(MsgID.InitMgrCtrl);
        var first = root.FeatureModules;
        MsgCenter.Send(MsgID.InitMgrCtrl);

        Assert.NotNull(first);
        Assert.Same(first, root.FeatureModules);
    }

    [Fact]
    public void Tables_report_ready_from_the_first_frame()
    {
        Start();
        Assert.True(MsgCenter.Send(MsgID.GetTableStatus)!.AsBool());
    }

    [Fact]
    public void The_native_side_reports_the_screen_after_a_tenth_of_a_second()
    {
        var driver = Start();
        var opened = 0;
        var listener = new SplashProbe(() => opened++);
        // Five frames of 1/60 s are about 0.083 s, just short of the delay, and ten are about
        // 0.167 s, just past it.
        driver.Step(5);
        Assert.Equal(0, opened);
        driver.Step(5);
        Assert.Equal(1, opened);
        Assert.Equal((720, 1280), (AppParam._ScreenWidth, AppParam._ScreenHeight));
        Assert.True(_host.Sink.Contains("screen: 720 x 1280 pixels, top inset 0"));
        GC.KeepAlive(listener);
    }

    private sealed class SplashProbe : MsgModule
    {
        public SplashProbe(Action onOpen) => Register(MsgID.OpenSplash, _ => { onOpen(); return null; });
    }

    [Theory]
    [InlineData(1920, 1080, 0, 1080, 1920, 1920)]
    [InlineData(1080, 2340, 80, 1080, 2260, 2340)]
    public void GameMain_keeps_portrait_and_takes_off_the_inset(int w, int h, int inset, int sw, int sh, int dh)
    {
        // Width and height are swapped when the screen is wider than high, so 1920 x 1080 becomes
        // 1080 x 1920. The inset comes off the usable height only: 2340 - 80 = 2260, while
        // _DefultScreenHeight keeps 2340. The inset is divided by the scale factor before it moves
        // the offset, 80 / 1.5 = 53.333, and the base width is 1080 / 1.5 = 720.
        Start();
        var script = MainScript.Instance!;
        AppParam.ScaleFactor = 1.5f;
        script.GameMain([w, h, inset]);

        Assert.Equal((sw, sh, dh), (AppParam._ScreenWidth, AppParam._ScreenHeight, AppParam._DefultScreenHeight));
        Assert.Equal(AppParam.GUIBaseHeight * 0.5f + inset / 1.5f, AppParam.offxy.Y, 3);
        Assert.Equal((int)(sw / 1.5f), AppParam.GUIBaseWidth);
    }

    [Fact]
    public void The_next_test_host_starts_from_the_design_screen_whatever_the_last_run_reported()
    {
        var driver = Start();
        MainScript.Instance!.GameMain([1080, 2340, 80]);
        // Five frames stay below the tenth of a second after which the native side reports its own
        // screen and would replace these values.
        driver.Step(5);
        Assert.Equal(2260, AppParam._ScreenHeight);

        // xUnit disposes the same host again after the test, so Dispose has to bear a second call.
        _host.Dispose();
        using var next = new TestHost();

        Assert.Equal((0, 0, 0, 1f, ""), (AppParam._ScreenWidth, AppParam._ScreenHeight, AppParam._DefultTopHeight, AppParam.ScaleFactor, AppParam._PrivacyURL));
        Assert.Null(MainScript.Instance);
        Assert.Null(MsgDispatcher.Instance);
    }

    [Fact]
    public void Ticks_reach_base_modules_in_whole_16_ms_steps()
    {
        var driver = Start();
        var ticks = new List<int>();
        MainScript.Instance!._Root.Time!.Subscribe(TimeMgr.FrameTick, (ms, _) => ticks.Add(ms));
        driver.Step(60);
        // 60 frames of 1/60 s: about one second, in multiples of 16 that add up to the elapsed time.
        Assert.All(ticks, ms => Assert.Equal(0, ms % 16));
        // One second holds 62 whole steps of 16 ms, 992 ms in all. The rest waits for a later
        // frame, and the lower bound leaves room for two missing steps.
        Assert.InRange(ticks.Sum(), 1000 - 32, 1000);
    }
}
