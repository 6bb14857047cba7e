using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Games;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;
using BlockDuo.Meta;
using BlockDuo.Shell;
using BlockDuo.UI;

namespace BlockDuo.Tests.Support;

/// <summary>
/// The whole app, headless, past its first start: the splash, the feature modules and the menu, driven by
/// script commands (taps on named objects, keys) exactly as --script drives the program.
/// </summary>
public sealed class ShellRun : IDisposable
{
    public ShellRun(MemoryStore? store = null, bool firstStart = false, bool fakeAds = true, string? language = null)
    {
        UIPackage.RemoveAllPackages();
        SplashMgr.Choice = StartGame.Auto;
        Store = store ?? new MemoryStore();
        if (!firstStart)
        {
            Store.SetInt(SplashWnd.OnceLoadKey, 1);
            Store.SetInt(ElsGuideFlow.GuideKey, 1);
            Store.SetInt(FallStats.KeyGuide, 1);
        }
        Host = new TestHost(Store, TestHost.ShippedAssets(), language: language);
        UIGrid._Root = null;
        Driver = new HeadlessDriver(Host.Host, new MainScript());
        Driver.Start();
        WaitUntil(() => Modules.FeatureModules != null, "the feature modules");
        // Until a test says otherwise, no advertisement can be shown.
        if (fakeAds) Ads = FakeAds.Replacing(videoOk: false, interstitialOk: false);
    }

    public TestHost Host { get; }
    public MemoryStore Store { get; }
    public HeadlessDriver Driver { get; }
    public FakeAds? Ads { get; }
    public MgrHost Modules => MainScript.Instance!._Root.Host!;

    public T Find<T>() where T : class, IMgr => Modules.Find<T>()!;

    /// <summary>Package and component of every shown window, bottom first.</summary>
    public IEnumerable<string> Shown =>
        (WndMgr.Instance?.Windows ?? []).Where(w => w.Component is { Visible: true }).Select(w => w._WndName);

    public string? Top => WndMgr.Instance?.TopShownWindow()?._WndName;

    /// <summary>Runs script lines ("tap @_GameB", "key escape", "wait 500").</summary>
    public void Play(string script) => Driver.RunScript(Script.Parse(script));

    public void WaitUntil(Func<bool> condition, string what, int maxFrames = 900)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Driver.Step();
        }
        Assert.Fail($"{what}: not within {maxFrames} frames (shown: {string.Join(", ", Shown)})");
    }

    /// <summary>Waits until <paramref name="window"/> is the top window and takes touches.</summary>
    public void WaitForTop(string window) =>
        WaitUntil(() => WndMgr.Instance?.TopShownWindow() is BaseWnd { } w && w._WndName == window && w.TakesTouches(), window + " on top");

    public void Dispose()
    {
        SplashMgr.Choice = StartGame.Auto;
        UIGrid._Root = null;
        UIPackage.RemoveAllPackages();
        Host.Dispose();
    }
}
