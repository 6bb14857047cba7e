using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.Games;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Els1010.Views;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;
using BlockDuo.Meta;
using BlockDuo.Services;
using BlockDuo.Services.Ads;
using BlockDuo.Shell;
using BlockDuo.UI;

namespace BlockDuo.App;

/// <summary>
/// The composition root: every module of the game, in the module host's order, and where each
/// feature's windows and views are plugged in. A new module goes into one of these two lists.
/// </summary>
public static class AppComposition
{
    // Base modules, in order.
    private static readonly Func<IMgr>[] BaseFactories =
    [
        () => new MsgDispatcher(),
        () => new TableLoader(),
        () => new WndMgr(),
        () => new SplashMgr(),
        () => new AnalyticsMgr(),
    ];

    // Feature modules, in order; the listener order follows it. The slide game's managers, windows and
    // views share one game.
    private static Func<IMgr>[] FeatureFactories(ElsGame block, FallGame slide) =>
    [
        () => new MoreGameMgr(),
        () => new PackageLoader(),
        () => new TaskMgr(),
        () => new AdsMgr(),
        () => new PauseWndMgr(slide),
        () => new ButtonFlash(),
        () => new LeaderboardMgr(),
        () => new CoinMgr(),
        () => new SoundMgr(),
        () => new VibratorMgr(),
        () => new FeedbackMgr(),
        () => new StatsMgr(),
        () => new ReviewMgr(),
        () => new ShareMgr(),
        () => new AchieveTipMgr(),
        () => new GameServicesMgr(),
        () => new ExitWndMgr(),
        () => new AwayWndMgr(),
        () => new CoinFlyMgr(),
        () => new TipTextMgr(),
        () => new StoreNoticeMgr(),
        () => new AutoOpenMgr(),
        () => new MenuMgr(),
        // The block game; its new bests go to the play log.
        () => new Els1010Mgr(mgr => new Els1010Wnd(mgr), new ElsEndWindows(), block) { BestLog = new PlayLog() },
        // The two slide-game managers stay last, the dialogs first; their windows are the views of the model.
        () =>
        {
            slide.Views.Dialogs = new FallDialogs(slide);
            return new FallDialogMgr(slide);
        },
        () =>
        {
            slide.Views.Window = new FallMainWndView(slide);
            return new FallGameMgr(slide);
        },
    ];

    /// <summary>A fresh list for one module host, with a block game and a slide game of its own.</summary>
    public static ModuleList Modules() =>
        new(BaseFactories, FeatureFactories(new ElsGame(PlatformGameHost.Shared), new FallGame(PlatformGameHost.Shared)));
}

/// <summary>Holds the module host.</summary>
public sealed class AppRoot
{
    public MgrHost? Host { get; private set; }
    public TimeMgr? Time { get; private set; }

    public void Init(MainScript scene)
    {
        Time = new TimeMgr();
        // The store cache and the scheduler are the host's, ready before any module.
        Host = new MgrHost(AppComposition.Modules());
        var host = Host;
        Time.Subscribe(TimeMgr.FrameTick, (ms, _) => host.Tick(ms));
    }
}

/// <summary>Loads the UI packages every window takes its components from, and seeds the random source.</summary>
public sealed class PackageLoader : IMgr
{
    public static readonly string[] Packages = ["UI/UtilsPkg", "UI/Falling", "UI/Els1010"];

    public void InitMgr()
    {
        // Loading a package that is there already does nothing; a missing one is logged by the loader.
        foreach (var path in Packages) UIPackage.AddPackage(path);
        var host = Platform.Host;
        host.Random.Seed(unchecked((int)host.Clock.LocalNow.Ticks));
    }

    public void Dispose() { }
}

/// <summary>Registers nothing: it only takes part in theme changes.</summary>
public sealed class AchieveTipMgr : MsgModule, IMgr
{
    public void InitMgr() { }
    public void Dispose() => ClearHandlers();
}
