using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Falling;
using BlockDuo.Meta;
using BlockDuo.Services;
using BlockDuo.Shell;
using BlockDuo.UI;

namespace BlockDuo.Core;

/// <summary>
/// Builds the modules in their fixed order and ticks them. The base modules exist from the start;
/// the feature modules are built when the splash window reports the tables ready (InitMgrCtrl).
/// </summary>
public sealed class MgrHost : MsgModule, ITick
{
    // Base modules, in order. The analytics relay joins when it is built.
    private static readonly Func<IMgr>[] BaseFactories =
    [
        () => new MsgDispatcher(),
        () => new TableLoader(),
        () => new WndMgr(),
        () => new SplashMgr(),
    ];

    // Feature modules, in order; the listener order follows it.
    private static readonly Func<IMgr>[] FeatureFactories =
    [
        () => new PackageLoader(),
        () => new TaskMgr(),
        () => new ButtonFlash(),
        () => new CoinMgr(),
        () => new SoundMgr(),
        () => new VibratorMgr(),
        () => new FeedbackMgr(),
        () => new AchieveTipMgr(),
        () => new CoinFlyMgr(),
        () => new TipTextMgr(),
        // The block game; its end windows only log until they exist. Its new bests go to the play log.
        () => new Els1010Mgr(mgr => new Els1010Wnd(mgr), new ElsEndWindowsLog()) { BestLog = new PlayLog() },
        // The two slide-game managers stay last, the dialogs first; their windows are the views of the model.
        () =>
        {
            FallViews.Dialogs = new FallDialogs();
            return new FallDialogMgr();
        },
        () =>
        {
            FallViews.Window = new FallMainWndView();
            return new FallGameMgr();
        },
    ];

    private readonly IMgr[] _base;
    private IMgr[]? _features;

    public MgrHost()
    {
        _base = new IMgr[BaseFactories.Length];
        for (var i = 0; i < _base.Length; i++) _base[i] = BaseFactories[i]();
        foreach (var m in _base) m.InitMgr();
        MsgDispatcher.AddListener(this);
        Register(MsgID.InitMgrCtrl, Init);
        TimeMgr.Instance?.Subscribe(TimeMgr.FrameTick, (ms, _) => Tick(ms));
    }

    public IReadOnlyList<IMgr> BaseModules => _base;
    public IReadOnlyList<IMgr>? FeatureModules => _features;

    // The dispatcher does not exist yet when this constructor starts; the host joins it explicitly.
    public override void Attach() { }

    public T? Find<T>() where T : class, IMgr =>
        _base.OfType<T>().FirstOrDefault() ?? _features?.OfType<T>().FirstOrDefault();

    private IMsgResult? Init(IMsgArgs args)
    {
        if (_features != null) return IntResult.True();
        var features = new IMgr[FeatureFactories.Length];
        for (var i = 0; i < features.Length; i++) features[i] = FeatureFactories[i]();
        _features = features;
        foreach (var m in features) m.InitMgr();
        return IntResult.True();
    }

    public void Tick(int ms)
    {
        foreach (var m in _base)
            if (m is ITick t) t.Tick(ms);
        if (_features == null) return;
        foreach (var m in _features)
            if (m is ITick t) t.Tick(ms);
    }

    /// <summary>The clean end of a run: modules finish what must reach the store.</summary>
    public void Quit()
    {
        foreach (var m in _base)
            if (m is IQuitHook q) q.OnQuit();
        if (_features == null) return;
        foreach (var m in _features)
            if (m is IQuitHook q) q.OnQuit();
    }

    public void Dispose()
    {
        foreach (var m in _base) m.Dispose();
        if (_features != null)
            foreach (var m in _features) m.Dispose();
    }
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
        Host = new MgrHost();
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
