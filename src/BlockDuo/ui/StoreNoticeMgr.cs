using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Services.Ads.House;

namespace BlockDuo.UI;

/// <summary>
/// Tells the player when progress cannot be saved (a folder that cannot be written, a full disk):
/// a tip when it starts and again every while it lasts, and one when saving works again; never while an ad
/// covers the screen.
/// </summary>
public sealed class StoreNoticeMgr : IMgr, ITick
{
    public const string CannotWriteKey = "进度无法保存：数据文件夹不可写入";
    public const string DiskFullKey = "进度无法保存：磁盘已满";
    public const string SavedAgainKey = "进度已重新保存";
    public const int RepeatMs = 30000;

    private SaveProblem _shown = SaveProblem.None;
    private int _sinceShownMs;

    public void InitMgr() { }

    public void Tick(int ms)
    {
        var problem = Platform.Host.Store.Problem;
        _sinceShownMs += ms;
        if (problem == _shown && (problem == SaveProblem.None || _sinceShownMs < RepeatMs)) return;
        // Tips lie under the ads: one told while the start's ad card is up would never be seen.
        if (HouseAdScreen.FrontComponent != null) return;
        var key = problem switch
        {
            SaveProblem.DiskFull => DiskFullKey,
            SaveProblem.CannotWrite => CannotWriteKey,
            _ => SavedAgainKey,
        };
        _shown = problem;
        _sinceShownMs = 0;
        MsgCenter.Send(MsgID.TextTip, key);
    }

    public void Dispose() { }
}
