using BlockDuo.Core;
using BlockDuo.Games.Falling.Views;

namespace BlockDuo.Games.Els1010.Views;

/// <summary>The block game's result: the shared card with the block game's score, best, replay and home.</summary>
public sealed class ElsResultWnd : ResultWnd
{
    public Action? _ReplayAction, _HomeAction;

    public void SetActions(Action replay, Action home)
    {
        _ReplayAction = replay;
        _HomeAction = home;
    }

    public override int CurrentScore() => MsgCenter.Send(MsgID.ElsScore)?.AsInt() ?? 0;
    public override int BestScore() => MsgCenter.Send(MsgID.ElsMaxScore)?.AsInt() ?? 0;

    // The slide game's own leave is never run for the block game.
    protected override void AfterInterstitial(PauseStatus exit)
    {
        var run = exit == PauseStatus.Home ? _HomeAction : _ReplayAction;
        _ReplayAction = _HomeAction = null;
        run?.Invoke();
    }
}
