using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Meta;

namespace BlockDuo.Shell;

/// <summary>
/// Counts starts and, from the seventh on, opens one window by itself a second after start: the rating
/// window on odd counts while the player has not rated yet, the share window otherwise.
/// </summary>
public sealed class AutoOpenMgr : MsgModule, IMgr
{
    public const string CountKey = "AutoFirst";
    public const string FirstLoadKey = "FirstLoad";
    public const int QuietStarts = 5;
    public const float DelaySeconds = 1f;

    private int _count;

    public void InitMgr()
    {
        Register(MsgID.AutoOpenWnd, OnAutoOpen);
        if (PlayerPrefsMgr.IsFlagSet(FirstLoadKey)) return;
        PlayerPrefsMgr.SetInt(FirstLoadKey, 1);
        MsgCenter.Send(MsgID.CompleteTask, TaskType.UnLock, 2, true);
    }

    private IMsgResult? OnAutoOpen(IMsgArgs args)
    {
        _count = PlayerPrefsMgr.GetInt(CountKey, 0, 0, PlayerPrefsMgr.MaxCounter);
        PlayerPrefsMgr.SetInt(CountKey, _count + 1);
        var rated = MsgCenter.Send(MsgID.CanReview)?.AsBool() ?? false;
        if (_count > QuietStarts)
        {
            Platform.Host.Scheduler.Delay(DelaySeconds, () =>
            {
                if (!rated && _count % 2 == 1) MsgCenter.Send(MsgID.OpenGoodWnd, 1);
                else MsgCenter.Send(MsgID.OpenShareFriend);
            });
        }
        return IntResult.True();
    }

    public void Dispose() => ClearHandlers();
}
