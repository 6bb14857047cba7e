using BlockDuo.Core;

namespace BlockDuo.Games.Els1010;

/// <summary>The step machine of the first game's guide. It runs once per install, even if interrupted.</summary>
public sealed class ElsGuideFlow
{
    public const string GuideKey = "ElsGuide";

    public bool _Active;
    public int _Step;

    private readonly ElsGame _game;

    /// <summary>The guide of <paramref name="game"/>, made at its first start: it runs unless the store says it ran.</summary>
    public ElsGuideFlow(ElsGame game)
    {
        _game = game;
        _Active = !game.Host.Store.IsFlagSet(GuideKey);
        game.Host.Store.SetInt(GuideKey, 1);
        game.Guide = this;
    }

    public bool Active => _Active;

    public void Next()
    {
        if (!_Active) return;
        var step = _Step++;
        switch (step)
        {
            case 0: _game.Send(MsgID.ElsGuide1); break;
            case 1: _game.Send(MsgID.ElsUnGuide1, 2); break;
            case 2: _game.Send(MsgID.ElsGuide2_2); break;
            case 3: _game.Send(MsgID.ElsUnGuide1, 2); break;
            case 4: _game.Send(MsgID.ElsGuide3); break;
            case 5: _game.Send(MsgID.ElsUnGuide1, 2); break;
            case 6: _game.Send(MsgID.ElsGuideStorage); break;
            case 7: _game.Send(MsgID.ElsUnGuide1, 1); break;
            default:
                _Active = false;
                _game.Send(MsgID.ElsExitGuide);
                break;
        }
    }
}
