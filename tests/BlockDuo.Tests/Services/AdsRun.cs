using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Meta;
using BlockDuo.Services;
using BlockDuo.Services.Ads;
using BlockDuo.Services.Ads.House;
using BlockDuo.Shell;
using BlockDuo.Testing;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Services;

/// <summary>
/// The whole app, headless, with ads on and the house networks answering after a fifth of a second: a
/// returning player (past the first start, consent answered) unless the test says otherwise.
/// </summary>
public sealed class AdsRun : IDisposable
{
    public AdsRun(IEnumerable<string>? settings = null, bool consented = true, MemoryStore? store = null, bool waitForAds = true)
    {
        Store = store ?? new MemoryStore();
        Store.SetInt(SplashWnd.OnceLoadKey, 1);
        if (consented) Store.SetString(DesktopUtils.ConsentKey, VemoUtilsAds.NonPersonalized);
        UIPackage.RemoveAllPackages();
        Host = new TestHost(Store, OverlayResources.WithTestPackages(),
            settings: new[] { "AdsEnabled=true", "AdLoadSeconds=0.2", "AdUnitRewardedInterstitial=" + SampleUnit }.Concat(settings ?? []));
        App = new MainScript();
        Driver = new HeadlessDriver(Host.Host, App);
        Driver.Start();
        Scene = new SceneRunner(App.UI, Host.Host.Log, Host.Host.PostInput, () => Driver.Step());
        Events = new LogProbe();
        Scene.WaitUntil(() => Modules?.Find<AdsMgr>() != null, 600, "the feature modules");
        if (waitForAds) Scene.WaitUntil(() => Ads?.isLinkAdsed == true, 120, "the ads to start");
    }

    public const string SampleUnit = "house-app-pub-1234567890123456/1000000006";

    public MemoryStore Store { get; }
    public TestHost Host { get; }
    public MainScript App { get; }
    public HeadlessDriver Driver { get; }
    public SceneRunner Scene { get; }
    public LogProbe Events { get; }
    public MgrHost? Modules => MainScript.Instance?._Root.Host;
    public AdsMgr Mgr => Modules!.Find<AdsMgr>()!;
    public VemoUtilsAds? Ads => VemoUtilsAds.inst;
    public HouseFullScreenAd? Front => HouseAdScreen.Inst.Front;
    public VirtualClock Clock => (VirtualClock)Host.Host.Clock;

    /// <summary>Lets time pass as if the app had been running (or away) that long, then one frame.</summary>
    public void Skip(double seconds)
    {
        Clock.Skip(seconds);
        Driver.Step();
    }

    public void WaitForVideo() => Scene.WaitUntil(() => VemoUtilsAds.CanLookVideo, 300, "a rewarded video to load");

    public void WaitForInterstitial() => Scene.WaitUntil(() => Ads!.InterAdsIsLoaded, 300, "an interstitial to load");

    /// <summary>Taps a button of the full-screen ad on screen through the host's touches.</summary>
    public void TapOnAd(string name)
    {
        var button = Front?.Component?.GetChild(name) ?? throw new InvalidOperationException($"no ad with '{name}' on screen");
        var p = Scene.ScreenPointOf(button);
        Scene.Down(p);
        Scene.Up(p);
    }

    public void Dispose()
    {
        UIPackage.RemoveAllPackages();
        Host.Dispose();
    }
}

/// <summary>Records what is sent for the tip, task progress and analytics.</summary>
public sealed class LogProbe : MsgModule
{
    public readonly List<string> Tips = new();
    public readonly List<(string Event, string Value)> Logged = new();
    public readonly List<(TaskType Type, int Value, bool Add)> Tasks = new();

    public LogProbe()
    {
        Register(MsgID.TextTip, a =>
        {
            Tips.Add((a as StrArgs)?._Text ?? "");
            return null;
        });
        Register(MsgID.UmengLog, a =>
        {
            if (a is Str2Args s) Logged.Add((s._Text ?? "", s._Text2 ?? ""));
            return null;
        });
        Register(MsgID.CompleteTask, a =>
        {
            // The first start reports its own unlock; only what the ads report is kept.
            if (a is TaskProgressArgs t && t._Type != TaskType.UnLock) Tasks.Add((t._Type, t._Value, t._IsAdd));
            return null;
        });
    }
}

/// <summary>A callback that counts its calls.</summary>
public sealed class Answers
{
    public readonly List<bool> Calls = new();
    public Action<bool> Callback => ok => Calls.Add(ok);
}
