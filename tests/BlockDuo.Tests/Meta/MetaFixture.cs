using System.Numerics;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Meta;
using BlockDuo.Services.Ads;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Meta;

/// <summary>
/// Stands in for the ads module, which it takes out of the dispatcher: a video is ready while
/// <see cref="Ready"/> holds and, when shown, completes with <see cref="Succeeds"/>; a completed one is
/// counted where the ads module counts it.
/// </summary>
public sealed class VideoAds : MsgModule
{
    public bool Ready = true;
    public bool Succeeds = true;
    public bool ReportsTwice;
    public int Shown;
    public int Completed;

    public VideoAds()
    {
        MainScript.Instance?._Root.Host?.Find<AdsMgr>()?.Detach();
        Register(MsgID.HasVideo, _ => IntResult.Create(Ready ? 1 : 0));
        Register(MsgID.ShowVideo, a =>
        {
            var cb = (a as CallbackArgs)?._Callback;
            Shown++;
            var ok = Ready && Succeeds;
            cb?.Invoke(ok);
            // A careless ad network may report twice; nothing may be paid twice for it.
            if (ReportsTwice) cb?.Invoke(ok);
            if (!ok) return IntResult.True();
            Completed++;
            AdsMgr._VideoNum++;
            return IntResult.True();
        });
    }
}

/// <summary>The whole game headless on a fixed date, past the first start, with the feature modules built.</summary>
public sealed class MetaFixture : IDisposable
{
    public static readonly DateTime Sunday = new(2024, 3, 3, 10, 0, 0);

    public MetaFixture(DateTime? start = null, IKeyValueStore? store = null, Action? before = null, IResources? resources = null)
    {
        Host = new TestHost(store: store, resources: resources ?? TestHost.ShippedAssets(), start: start ?? Sunday);
        OnlineGiftTimer.ResetForTests();
        // Not the very first start: the splash goes to the menu, not into the guided block game.
        PlayerPrefsMgr.SetInt("_ONCE_LOAD", 1);
        before?.Invoke();
        Driver = new HeadlessDriver(Host.Host, new MainScript());
        Driver.Start();
        WaitUntil(() => Root.FeatureModules != null, "the feature modules");
        Ads = new VideoAds();
        Step();
    }

    public TestHost Host { get; }
    public HeadlessDriver Driver { get; }
    public VideoAds Ads { get; }
    public MgrHost Root => MainScript.Instance!._Root.Host!;
    public CoinMgr Coins => Root.Find<CoinMgr>()!;
    public CoinFlyMgr Fly => Root.Find<CoinFlyMgr>()!;
    public TaskMgr Tasks => Root.Find<TaskMgr>()!;

    public void Step(int frames = 1) => Driver.Step(frames);

    public void WaitMs(int ms) => Driver.WaitMs(ms);

    public void WaitUntil(Func<bool> condition, string what, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Driver.Step();
        }
        Assert.Fail($"{what} did not happen within {maxFrames} frames");
    }

    /// <summary>A tap on the middle of <paramref name="o"/>, as a finger would give it.</summary>
    public void Tap(GObject? o)
    {
        Assert.NotNull(o);
        var c = o!.LocalToGlobal(new Vector2(o.Width / 2, o.Height / 2));
        var (x, y) = MainScript.Instance!.DesignToScreen(c.X, c.Y);
        Host.Host.PostInput(InputEvent.Begin(x, y));
        Step();
        Host.Host.PostInput(InputEvent.End(x, y));
        Step();
    }

    /// <summary>Waits out a window's opening animation, so taps reach it.</summary>
    public void Settle() => WaitMs(400);

    public int CoinLabel(BaseWnd w) => int.Parse(((GButton)w.Component!.GetChild("_CoinBtn")!).Title, System.Globalization.CultureInfo.InvariantCulture);

    public void Shot(string name) => Driver.Shot(Path.Combine(AppContext.BaseDirectory, "shots", name + ".png"));

    public void Dispose()
    {
        OnlineGiftTimer.ResetForTests();
        Host.Dispose();
    }
}
