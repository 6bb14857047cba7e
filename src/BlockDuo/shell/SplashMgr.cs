using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.Games.Els1010.Views;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;
using BlockDuo.Services;
using BlockDuo.UI;

namespace BlockDuo.Shell;

/// <summary>What opens after the splash: the usual first screen, or a game chosen on the command line.</summary>
public enum StartGame
{
    /// <summary>The usual flow: the menu, or the block game on the very first start.</summary>
    Auto,
    Block,
    Slide,
}

/// <summary>Opens the splash window on OpenSplash; keeps the window for the whole run.</summary>
public sealed class SplashMgr : MsgModule, IMgr
{
    private SplashWnd? _wnd;

    /// <summary>Set before start-up (the command line's --open).</summary>
    public static StartGame Choice { get; set; } = StartGame.Auto;

    internal static void ResetForTests() => Choice = StartGame.Auto;

    public SplashWnd? Window => _wnd;

    public void InitMgr() => Register(MsgID.OpenSplash, OnOpenSplash);

    private IMsgResult? OnOpenSplash(IMsgArgs args)
    {
        _wnd ??= new SplashWnd();
        _wnd.Open();
        return IntResult.False();
    }

    public void Dispose() => ClearHandlers();
}

/// <summary>
/// The first window: plays "show", waits for the tables, then starts the feature modules, asks for the
/// automatic windows, opens the first screen and closes for good.
/// </summary>
public sealed class SplashWnd : BaseWnd
{
    public const string Package = "SplashWnd";
    public const string OnceLoadKey = "_ONCE_LOAD";

    private bool _ready;
    private bool _done;
    private readonly SplashPreload _preload = new(() => FirstScreenView(FirstScreen()));

    public override string _PkgName => Package;
    public override string _WndName => Package;

    /// <summary>True once "show" has finished.</summary>
    public bool Ready => _ready;

    /// <summary>What the splash loads ahead of play.</summary>
    public SplashPreload Preload => _preload;

    /// <summary>The message that opened the first screen, once the splash has finished.</summary>
    public MsgID? Opened { get; private set; }

    public override bool OnShow()
    {
        SDKUtils.inst.SetAbOpen(true);
        var show = Component?.GetTransition("show");
        if (show == null) _ready = true;
        else show.Play(() => _ready = true);
        return base.OnShow();
    }

    public override void Tick(int ms)
    {
        if (_done || !IsOpen()) return;
        if (MsgCenter.Send(MsgID.GetTableStatus)?.AsBool() != true) return;
        // Loading goes on while "show" plays; the first screen opens once both are through.
        _preload.Step();
        if (!_ready || !_preload.Done) return;
        _done = true;
        Platform.Log.Info(_preload.Summary());
        _preload.Dispose();
        MsgCenter.Send(MsgID.InitMgrCtrl);
        MsgCenter.Send(MsgID.AutoOpenWnd);
        Opened = OpenFirstScreen();
        Close();
    }

    // The menu, unless this is the very first start (the block game) or the command line chose a game.
    private static MsgID FirstScreen()
    {
        var choice = SplashMgr.Choice;
        if (choice == StartGame.Slide) return MsgID.OpenTumblex;
        return choice == StartGame.Auto && PlayerPrefsMgr.IsFlagSet(OnceLoadKey) ? MsgID.OpenMenuWnd : MsgID.Start1010AddOne;
    }

    // The package and component the first screen's window is made of.
    private static (string, string) FirstScreenView(MsgID screen) => screen switch
    {
        MsgID.OpenMenuWnd => (MenuWnd.Package, MenuWnd.WndName),
        MsgID.OpenTumblex => (FallLook.Pkg, FallMainWndView.WndName),
        _ => (Els1010Wnd.Package, Els1010Wnd.Component_),
    };

    private static MsgID OpenFirstScreen()
    {
        var screen = FirstScreen();
        MsgCenter.Send(screen);
        if (screen == MsgID.Start1010AddOne && !PlayerPrefsMgr.IsFlagSet(OnceLoadKey)) PlayerPrefsMgr.SetInt(OnceLoadKey, 1);
        return screen;
    }

    public override bool OnClose()
    {
        SDKUtils.inst.SetAbOpen(false);
        base.OnClose();
        UIPackage.RemovePackage("UI/" + Package);
        return true;
    }
}
