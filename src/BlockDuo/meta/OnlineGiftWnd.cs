using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.Games.Falling;
using BlockDuo.UI;

namespace BlockDuo.Meta;

/// <summary>
/// The online gift: once the ten minutes are up, closing takes one undo and one hint of the slide game;
/// watching a video first takes three of each.
/// </summary>
public sealed class OnlineGiftWnd() : MetaWnd(OnlineGiftWnd.WndName)
{
    public const string WndName = "_OnlineGiftWnd";
    public const int Single = 1;
    public const int Doubled = 3;

    public bool _Doubled;
    public Action? _ClaimAction;
    private GButton? _lookAds, _claim;
    private bool _claimed;

    public GButton? LookAdsButton => _lookAds;

    public override GButton? PrimaryButton() => _lookAds;

    public override bool OnOpen()
    {
        _lookAds = Component!.GetChild("_LookAdsBtn") as GButton;
        _lookAds?.OnClick.Add(OnLook);
        _claim = Component.GetChild("_ClaimBtn") as GButton;
        _claim?.OnClick.Add(Claim);
        SetTitle("在线礼包");
        // A new opening; bringing an open window to the front keeps its state.
        _claimed = false;
        if (_lookAds != null) _lookAds.Enabled = MsgCenter.HasVideo();
        if (_claim != null) _claim.Visible = OnlineGiftTimer.Ready;
        ShowTexts();
        PanelSparkle.AttachBlockEffect(Component);
        return base.OnOpen();
    }

    protected override void ShowTexts()
    {
        if (_lookAds != null) _lookAds.Title = Lang.Format("领取 x{0}", Doubled);
        if (_claim != null) _claim.Title = Lang.Get("领取");
        if (Component?.GetChild("_TimeLab") is GTextField time) time.Text = OnlineGiftTimer.GiftText();
    }

    public override void Tick(int ms)
    {
        if (_lookAds is { IsDisposed: false } b) b.Enabled = OnlineGiftTimer.Ready;
        if (_claim is { IsDisposed: false } c) c.Visible = OnlineGiftTimer.Ready && !_claimed;
        if (Component?.GetChild("_TimeLab") is GTextField time) time.Text = OnlineGiftTimer.GiftText();
    }

    private void OnLook() => MsgCenter.ShowVideoOnce(ok =>
    {
        if (!ok) return;
        _Doubled = true;
        Claim();
    });

    public override void OnCloseClick(EventContext e) => Claim();

    /// <summary>Closes; a ready gift is paid first, once.</summary>
    private void Claim()
    {
        if (!OnlineGiftTimer.Ready || _claimed)
        {
            CloseAfterDelay();
            return;
        }
        _claimed = true;
        var n = _Doubled ? Doubled : Single;
        FallStats.Stored.BackCount += n;
        FallStats.Stored.HintCount += n;
        MsgCenter.LogEvent("InCome", "免费礼物" + (_Doubled ? "x2" : "x1"));
        if (_ClaimAction != null) _ClaimAction();
        else OnlineGiftTimer.Restart(); // opened without an action: the next gift still waits its ten minutes
        CloseAfterDelay();
    }

    public override bool OnClose()
    {
        base.OnClose();
        _Doubled = false;
        return true;
    }
}
