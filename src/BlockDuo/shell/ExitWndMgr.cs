using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Shell;

/// <summary>Opens the exit window on OpenExitWnd.</summary>
public sealed class ExitWndMgr : WindowMgr<ExitWnd>
{
    public override void InitMgr()
    {
        Register(MsgID.OpenExitWnd, _ =>
        {
            OpenWindow();
            return IntResult.True();
        });
        // The red dot it would update sits on a window this app never opens.
        Register(MsgID.TaskRed, _ => IntResult.True());
    }
}

/// <summary>"Do you want to quit?": OK quits once the interstitial is over (shown or not), NO closes the question.</summary>
public sealed class ExitWnd : BaseWnd
{
    public const string Package = "Falling";
    public const string WndName = "_ExitWnd";
    public const string QuestionKey = "您要退出游戏吗？";

    private GButton? _ok, _no;
    private bool _quitting;

    public override string _PkgName => Package;
    public override string _WndName => WndName;
    public override byte GetAdsPos() => 6;

    public override bool OnOpen()
    {
        var c = Component!;
        _ok = c.GetChild("OKBtn") as GButton;
        _no = c.GetChild("NOBtn") as GButton;
        _ok?.OnClick.Add(Quit);
        _no?.OnClick.Add(Close);
        return base.OnOpen();
    }

    public override void ApplyLanguage()
    {
        if (Component?.GetChild("title") is GTextField title) title.Text = Lang.Get(QuestionKey);
        base.ApplyLanguage();
    }

    private void Quit()
    {
        // A second click while the advertisement runs asks for nothing more.
        if (_quitting) return;
        _quitting = true;
        BlockInput();
        MsgCenter.ShowInterstitialOnce(() =>
        {
            Platform.Log.Info("quit from the exit window");
            Platform.Host.RequestQuit();
        });
    }

    public override GButton? BackButton() => _no;
    public override GButton? PrimaryButton() => _ok;

    public override bool OnClose()
    {
        _ok = _no = null;
        _quitting = false;
        return base.OnClose();
    }
}
