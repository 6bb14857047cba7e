using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Games.Falling.Views;
/// <summary>The start banner: best score, "start", and the start callback once it has slid away.</summary>
public sealed class FallStartWnd(FallGame game) : BaseWnd
{
    public Action? _StartCallback;

    public override string _PkgName => FallLook.Pkg;
    public override string _WndName => "GameStart";

    public override bool OnOpen()
    {
        base.OnOpen();
        if (Component is not { } c) return true;
        c.Touchable = false;
        if (c.GetChildByPath("band/_Desc") is GTextField desc) desc.Text = Lang.Format("最高分{0}", ":");
        if (c.GetChildByPath("band/_Desc1") is GTextField best) best.Text = game.Stats.Best.ToString(CultureInfo.InvariantCulture);
        if (c.GetChildByPath("band/_Desc3") is GTextField start) start.Text = Lang.Get("开始");
        var tran2 = c.GetTransition("tran2");
        if (c.GetTransition("tran1") is { } tran1)
        {
            tran1.Play(() =>
            {
                MsgCenter.PlaySound("骰子-游戏开始");
                if (tran2 != null) tran2.Play(Close);
                else Close();
            });
        }
        else
        {
            Close();
        }
        return true;
    }

    public override bool OnClose()
    {
        base.OnClose();
        WndCalls.RunOnce(ref _StartCallback);
        return true;
    }
}

/// <summary>The notice that nothing can move, with the slide game's title; it closes itself and then runs its callback.</summary>
public sealed class FallNoMoveWnd : Els1010.Views.ElsNoMoveWnd
{
    public void Setup(Action? callback, float alpha) => Setup(Els1010.Els1010Mgr.NoMoveTitle, callback, alpha);
}
