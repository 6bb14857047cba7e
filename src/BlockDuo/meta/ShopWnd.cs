using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Meta;

/// <summary>
/// The shop: a rewarded video for free coins. Leaving it empty-handed while a video is ready offers the
/// smaller free-coins window.
/// </summary>
public sealed class ShopWnd() : MetaWnd(ShopWnd.WndName)
{
    public const string WndName = "ShopWnd";

    public bool _GotCoin;
    private bool _paying;
    private GTextField? _freeNumLab;
    private GButton? _freeBtn;

    public GButton? FreeButton => _freeBtn;

    // Enter takes the free coins, the shop's one clear action.
    public override GButton? PrimaryButton() => _freeBtn;
    public GTextField? FreeNumLabel => _freeNumLab;

    public override bool OnOpen()
    {
        var ads = Component!.GetChild("AdsBtn") as GComponent;
        if (ads == null) Platform.Log.Error($"shop: no AdsBtn in {Package}/{WndName}");
        _freeNumLab = ads?.GetChild("freeNumLab") as GTextField;
        _freeBtn = ads?.GetChild("freeBtn") as GButton;
        _freeBtn?.OnClick.Add(OnFree);
        PanelSparkle.AttachBlockEffect(ads);
        SetTitle("商店");
        // A new opening; bringing an open window to the front keeps its state.
        _GotCoin = false;
        _paying = false;
        if (_freeNumLab != null) _freeNumLab.Text = CoinMgr.FreeCoinNum().ToString(CultureInfo.InvariantCulture);
        if (_freeBtn != null) _freeBtn.Enabled = MsgCenter.HasVideo();
        return base.OnOpen();
    }

    protected override void ShowTexts()
    {
        if (Component?.GetChild("AdsBtn") is GComponent ads && ads.GetChild("_DescLab") is GTextField desc)
            desc.Text = Lang.Get("免费得金币");
        if (_freeBtn != null) _freeBtn.Title = Lang.Get("免费[大]");
    }

    public override void Tick(int ms)
    {
        if (_freeBtn is { IsDisposed: false } b) b.Enabled = MsgCenter.HasVideo();
    }

    private void OnFree()
    {
        if (_paying) return;
        var amount = CoinMgr.FreeCoinNum();
        MsgCenter.ShowVideoOnce(ok =>
        {
            if (!ok) return;
            _paying = true;
            CoinFly.ToCoinButton(this, () =>
            {
                MsgCenter.AddCoin(amount);
                _GotCoin = true;
                _paying = false;
                if (_freeNumLab is { IsDisposed: false } l) l.Text = CoinMgr.FreeCoinNum().ToString(CultureInfo.InvariantCulture);
            });
        });
    }

    public override void Close()
    {
        if (!IsOpen()) return;
        // Coins in the air count as taken: they are paid when they land.
        var offer = !_GotCoin && !_paying && _freeBtn is { Enabled: true };
        base.Close();
        if (offer) MsgCenter.Send(MsgID.OpenFreeCoins);
    }
}
