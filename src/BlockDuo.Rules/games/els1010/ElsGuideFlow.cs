using BlockDuo.Core;
using BlockDuo.Data;

namespace BlockDuo.Games.Els1010;

/// <summary>The step machine of the first game's guide. It runs once per install, even if interrupted.</summary>
public sealed class ElsGuideFlow
{
    public const string GuideKey = "ElsGuide";

    public bool _Active;
    public int _Step;

    public ElsGuideFlow()
    {
        _Active = !PlayerPrefsMgr.IsFlagSet(GuideKey);
        PlayerPrefsMgr.SetInt(GuideKey, 1);
        Instance = this;
    }

    /// <summary>The guide object of this run, made at the first block game start.</summary>
    public static ElsGuideFlow? Instance { get; private set; }

    public static bool IsRunning => Instance?._Active == true;

    public bool Active => _Active;

    public void Next()
    {
        if (!_Active) return;
        var step = _Step++;
        switch (step)
        {
            case 0: MsgCenter.Send(MsgID.ElsGuide1); break;
            case 1: MsgCenter.Send(MsgID.ElsUnGuide1, 2); break;
            case 2: MsgCenter.Send(MsgID.ElsGuide2_2); break;
            case 3: MsgCenter.Send(MsgID.ElsUnGuide1, 2); break;
            case 4: MsgCenter.Send(MsgID.ElsGuide3); break;
            case 5: MsgCenter.Send(MsgID.ElsUnGuide1, 2); break;
            case 6: MsgCenter.Send(MsgID.ElsGuideStorage); break;
            case 7: MsgCenter.Send(MsgID.ElsUnGuide1, 1); break;
            default:
                _Active = false;
                MsgCenter.Send(MsgID.ElsExitGuide);
                break;
        }
    }

    internal static void ResetForTests() => ForgetRun();

    /// <summary>A start makes its own guide at its first block game, on its own store: an earlier start's is dropped.</summary>
    internal static void ForgetRun() => Instance = null;
}
