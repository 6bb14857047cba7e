using System.Numerics;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;
using BlockDuo.Shell;
using BlockDuo.Testing;
using BlockDuo.UI;

namespace BlockDuo.Tests.Support;

/// <summary>What a run may change: settings, the native bridge, the HTTP client, a data folder that outlives it and the assets.</summary>
public sealed record AppRunOptions(IEnumerable<string>? Settings = null, BlockDuo.Services.ISDKUtils? Bridge = null, IHttp? Http = null,
    string? DataDir = null, string? Language = null, IResources? Resources = null, bool LiveAds = false);

/// <summary>
/// One run of the real app, headless, on a store that outlives it, opened on one of the games after the
/// splash; the fake ads module and a probe of the menu requests join the modules.
/// </summary>
public sealed class AppRun : IDisposable
{
    public AppRun(IKeyValueStore store, StartGame game, AppRunOptions? options = null)
    {
        UIPackage.RemoveAllPackages();
        UIGrid._Root = null;
        Host = new TestHost(store, options?.Resources ?? TestHost.ShippedAssets(), settings: options?.Settings, http: options?.Http, dataDir: options?.DataDir, language: options?.Language);
        SplashMgr.Choice = game;
        if (options?.Bridge is { } bridge) BlockDuo.Services.SDKUtils.inst = bridge;
        Driver = new HeadlessDriver(Host.Host, new MainScript());
        Driver.Start();
        // The app makes its own dispatcher as it starts.
        Ads = options?.LiveAds == true ? FakeAds.Idle() : FakeAds.ReplacingOnceBuilt();
        Menu = new MsgProbe(MsgID.OpenMenuWnd, MsgID.PlayClipSound);
        Scene = new SceneRunner(MainScript.Instance!.UI, Host.Host.Log, Host.Host.PostInput, () => Driver.Step());
    }

    public TestHost Host { get; }
    public HeadlessDriver Driver { get; }
    public SceneRunner Scene { get; }
    public FakeAds Ads { get; }
    public MsgProbe Menu { get; }

    public T Module<T>() where T : class, IMgr => MainScript.Instance!._Root.Host!.Find<T>()!;

    public IEnumerable<string?> Sounds => Menu.Seen.Where(s => s.Id == MsgID.PlayClipSound).Select(s => s.Text);

    /// <summary>Taps the centre of an object on screen.</summary>
    public void Tap(GObject? o)
    {
        Assert.NotNull(o);
        var p = Scene.ScreenPointOf(o);
        Scene.Down(p);
        Scene.Up(p);
    }

    public void WaitOpen(Func<BaseWnd?> w, string what, int frames = 900) => Scene.WaitUntil(() => w()?.IsOpen() == true, frames, what);

    /// <summary>The window's title ribbon text.</summary>
    public static string? TitleOf(BaseWnd w) => (w.Component?.GetChildByPath("_BtmPanel/title") as GTextField)?.Text;

    /// <summary>No error or warning was logged, but for messages to modules that are not built yet.</summary>
    public void AssertCleanLog()
    {
        var bad = Host.Sink.Lines.Where(l => l.Level is LogLevel.Error or LogLevel.Warning)
            .Select(l => l.Line).Where(l => !l.EndsWith(" has no module to answer it", StringComparison.Ordinal)).ToArray();
        Assert.True(bad.Length == 0, string.Join("\n", bad));
    }

    public void Dispose()
    {
        SplashMgr.Choice = StartGame.Auto;
        PlayerPrefsMgr.Flush();
        UIGrid._Root = null;
        UIPackage.RemoveAllPackages();
        Host.Dispose();
    }

    /// <summary>The real ads module with the house networks answering at once, consent already given.</summary>
    public static AppRunOptions LiveAdsAtOnce(IKeyValueStore store)
    {
        store.SetString(BlockDuo.Services.DesktopUtils.ConsentKey, BlockDuo.Services.Ads.VemoUtilsAds.NonPersonalized);
        return new AppRunOptions(Settings: ["AdsEnabled=true", "NoAdWait=true", "AdMediationKey=test-key"], LiveAds: true);
    }

    /// <summary>Waits for a rewarded video, then long enough that it reloads as soon as it opens.</summary>
    public void WaitForVideoDueReload()
    {
        Scene.WaitUntil(() => BlockDuo.Services.Ads.VemoUtilsAds.CanLookVideo, 600, "a rewarded video to load");
        Scene.WaitSeconds(25);
    }

    public static Vector2 Centre(GObject o) => o.LocalToGlobal(new Vector2(o.Width / 2, o.Height / 2));
}
