/*
 * Counts play time and opens the rating window when the OpenGoodWnd message arrives, if forced or
 * if enough time has passed and the store was not yet opened from here. The window's button sends
 * SendGood, and the manager answers by setting its flag, opening the store page and saving the
 * flag. InitMgr has to run first, as it loads that flag and registers the handlers.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Services;

/// <summary>
/// Asks for a store rating: on request, or by itself after more than six minutes of play in one run until
/// the player has once gone to the store page from it.
/// </summary>
public sealed class ReviewMgr : MsgModule, IMgr, ITick
{
    /// <summary>
    /// In milliseconds: 6 * 60 * 1000. The test is strict, so exactly 360000 does not open the
    /// window yet.
    /// </summary>
    public const int Threshold = 360000;
    public const string OpenedStoreKey = "_OpenedStore";

    private int _PlayMs;
    private bool _StoreOpened;
    private GoodWnd? _window;

    public int PlayMs => _PlayMs;
    public bool StoreOpened => _StoreOpened;
    public GoodWnd? Window => _window;

    public void InitMgr()
    {
        _PlayMs = 0;
        _StoreOpened = PlayerPrefsMgr.IsFlagSet(OpenedStoreKey);
        Register(MsgID.OpenGoodWnd, OnOpen);
        Register(MsgID.SendGood, OnSendGood);
        Register(MsgID.CanReview, _ => BoolResult.Create(_StoreOpened));
    }

    public void Tick(int ms)
    {
        // Counting stops once the store was opened. A step that would reach int.MaxValue is
        // dropped, so the sum cannot wrap to a negative number.
        if (!_StoreOpened && _PlayMs < int.MaxValue - ms) _PlayMs += ms;
    }

    private IMsgResult? OnOpen(IMsgArgs args)
    {
        // Only an IntArgs holding 1 forces the window, even after a store visit; other arguments,
        // null included, leave it to the play time.
        var force = args is IntArgs { _Value: 1 };
        if (force || (_PlayMs > Threshold && !_StoreOpened)) (_window ??= new GoodWnd()).Open();
        return IntResult.True();
    }

    private IMsgResult? OnSendGood(IMsgArgs args)
    {
        _StoreOpened = true;
        SDKUtils.inst.JumpAppStore();
        PlayerPrefsMgr.SetInt(OpenedStoreKey, 1);
        return IntResult.True();
    }

    public void Dispose() => ClearHandlers();
}

/// <summary>The rating prompt: a line of thanks and one button to the store page.</summary>
public sealed class GoodWnd : BaseWnd
{
    public const string Package = "Falling";
    public const string WndName = "_GoodWnd";
    public const string DescKey = "如果您喜欢我们的游戏，{0}请给我们好评！";

    private GButton? _good;

    public override string _PkgName => Package;
    public override string _WndName => WndName;
    public override byte GetAdsPos() => 6;

    public GButton? GoodButton => _good;

    public override GButton? PrimaryButton() => _good;

    public override bool OnOpen()
    {
        var c = Component!;
        SetTitle("好评");
        ShowDesc();
        _good = c.GetChild("_GoodBtn") as GButton;
        if (_good == null) Platform.Log.Error($"rating window: no button '_GoodBtn' in {Package}/{WndName}");
        _good?.OnClick.Add(() =>
        {
            // Handled by ReviewMgr.OnSendGood, which opens the store page; the window closes
            // afterwards.
            MsgCenter.Send(MsgID.SendGood);
            Close();
        });
        return base.OnOpen();
    }

    public override void ApplyLanguage()
    {
        base.ApplyLanguage();
        ShowDesc();
    }

    private void ShowDesc()
    {
        // The {0} in the text becomes a line break.
        if (Component?.GetChild("_DescLab") is GTextField desc) desc.Text = Lang.Format(DescKey, "\n");
    }

    public override bool OnClose()
    {
        _good = null;
        return base.OnClose();
    }
}
