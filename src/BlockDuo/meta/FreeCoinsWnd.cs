/*
 * Offers one video for coins. OnOpen stores the amount and wires the button, ShowTexts prints it,
 * and OnLook plays the video; on success a coin stream starts, and its landing credits the balance
 * and closes the window.
 */
using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Meta;

/// <summary>The smaller offer of the shop's video reward, for a player who left the shop without coins.</summary>
public sealed class FreeCoinsWnd() : MetaWnd(FreeCoinsWnd.WndName)
{
    public const string WndName = "FreeCoinsWnd";

    private int _amount;
    private bool _paying;
    private GButton? _lookAds;

    public GButton? LookAdsButton => _lookAds;
    public int Amount => _amount;

    public override GButton? PrimaryButton() => _lookAds;

    public override bool OnOpen()
    {
        _lookAds = Component!.GetChild("_LookAdsBtn") as GButton;
        _lookAds?.OnClick.Add(OnLook);
        SetTitle("免费钻石！");
        // A new opening; bringing an open window to the front keeps its state.
        _paying = false;
        // With two videos counted this is 80 + 5 * 2 = 90. Text and payout both use this stored
        // figure, so what is promised is what is paid.
        _amount = CoinMgr.FreeCoinNum();
        if (_lookAds != null) _lookAds.Enabled = MsgCenter.HasVideo();
        ShowTexts();
        PanelSparkle.AttachBlockEffect(Component);
        return base.OnOpen();
    }

    protected override void ShowTexts()
    {
        if (Component is not { IsDisposed: false } c) return;
        if (_lookAds != null) _lookAds.Title = Lang.Get("领取");
        if (c.GetChild("_DescLab") is GTextField desc) desc.Text = Lang.Format("观看视频并免费获得{0}个金币！", _amount);
        if (c.GetChild("_CoinLabel") is GTextField coins) coins.Text = "X" + _amount.ToString(CultureInfo.InvariantCulture);
    }

    private void OnLook()
    {
        // Set only once a video has succeeded, so a failed one leaves the button usable, while
        // clicks during the coin flight do nothing.
        if (_paying) return;
        var amount = _amount;
        MsgCenter.ShowVideoOnce(ok =>
        {
            if (!ok) return;
            _paying = true;
            CoinFly.ToCoinButton(this, () =>
            {
                MsgCenter.AddCoin(amount);
                _paying = false;
                Close();
            });
        });
    }
}
