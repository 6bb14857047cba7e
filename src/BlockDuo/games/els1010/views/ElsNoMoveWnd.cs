using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Games.Els1010.Views;

/// <summary>
/// The short notice that no block can move ("NoMoveWnd"): it sweeps in, closes itself when its "show"
/// has played, and then runs its close action once. The slide game shows the same notice.
/// </summary>
public class ElsNoMoveWnd : BaseWnd
{
    public const string Sound = "1010-方块无处可放";
    /// <summary>Without its transition the notice still goes after this long.</summary>
    public const float FallbackSeconds = 2f;

    public Action? _CloseCallback;
    private string _title = Els1010Mgr.NoMoveTitle;
    private float _alpha = 1f;

    public override string _PkgName => Els1010Wnd.Package;
    public override string _WndName => "NoMoveWnd";

    public void Setup(string title, Action? close, float panelAlpha)
    {
        _title = title;
        _alpha = panelAlpha;
        _CloseCallback = close;
        ApplyLanguage();
    }

    public override bool OnOpen()
    {
        base.OnOpen();
        if (Component is not { } c) return true;
        WndCalls.After(c, 1f, () => MsgCenter.PlaySound(Sound));
        if (c.GetTransition("show") is { } show) show.Play(Close);
        else WndCalls.After(c, FallbackSeconds, Close);
        return true;
    }

    public override void ApplyLanguage()
    {
        base.ApplyLanguage();
        if (Component is not { IsDisposed: false } c) return;
        if (c.GetChild("_Title") is GTextField t) t.Text = Lang.Get(_title);
        if (c.GetChild("panel") is { } panel) panel.Alpha = _alpha;
    }

    public override bool OnClose()
    {
        base.OnClose();
        WndCalls.RunOnce(ref _CloseCallback);
        return true;
    }
}
