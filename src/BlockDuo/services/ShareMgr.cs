using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.Meta;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Services;

/// <summary>Shares the game as a line on the clipboard, opens the invitation to share and the maker's video channel.</summary>
public sealed class ShareMgr : MsgModule, IMgr
{
    public const string ShareTitleKey = "分享";
    public const string ShareTextKey = "据说IQ 130的才能可以达到这个水平！";

    private ShareFriendWnd? _window;

    public ShareFriendWnd? Window => _window;

    public void InitMgr()
    {
        Register(MsgID.OnShare, OnShare);
        Register(MsgID.OnYoutube, OnYoutube);
        Register(MsgID.OpenShareFriend, OnOpen);
    }

    // The task counts on every press: sharing is only a copy, whether the player pastes it is not known.
    private static IMsgResult? OnShare(IMsgArgs args)
    {
        SDKUtils.inst.Clipboard(Lang.Get(ShareTitleKey), Lang.Get(ShareTextKey));
        MsgCenter.Send(MsgID.CompleteTask, TaskType.Daily_Share, 1, true);
        return IntResult.True();
    }

    private static IMsgResult? OnYoutube(IMsgArgs args)
    {
        SDKUtils.inst.JumpYoutubeURL(GameSettings.Current.VideoChannel);
        MsgCenter.Send(MsgID.CompleteTask, TaskType.Youtube, 1, true);
        MsgCenter.LogEvent("youtube", "任务点击跳转YOUTUBE");
        return null;
    }

    private IMsgResult? OnOpen(IMsgArgs args)
    {
        (_window ??= new ShareFriendWnd()).Open();
        return IntResult.True();
    }

    public void Dispose() => ClearHandlers();
}

/// <summary>The invitation to share: one shining button that copies the share line and closes.</summary>
public sealed class ShareFriendWnd : BaseWnd
{
    public const string Package = "Falling";
    public const string WndName = "_ShareFriendWnd";
    public const string TitleKey = "与朋友一起玩！";

    // The shine of the share button: slanted at 135 degrees, a narrow band (5 % of the button), 3.3 s per pass, 3 s apart.
    public static readonly FlashStyle Shine = new(new SKColor(255, 255, 255, 170), 135, 0.05f, 3.3f, 3f);

    private GButton? _share;

    public override string _PkgName => Package;
    public override string _WndName => WndName;
    public override byte GetAdsPos() => 6;

    public GButton? ShareButton => _share;

    public override bool OnOpen()
    {
        var c = Component!;
        SetTitle(TitleKey);
        if (c.GetChild("_DescLab") is GTextField desc) desc.Text = Lang.Get("一起玩游戏，放松您的大脑！");
        _share = c.GetChild("_ShareBtn") as GButton;
        if (_share == null) Platform.Log.Error($"share window: no button '_ShareBtn' in {Package}/{WndName}");
        else
        {
            _share.Title = Lang.Get("现在分享！");
            if (_share.GetChild("bgimg") is GComponent bg)
            {
                var width = Shine.Width * bg.Width;
                ButtonFlash.Add(bg, Shine with { Width = width });
            }
            _share.OnClick.Add(() =>
            {
                MsgCenter.Send(MsgID.OnShare);
                Close();
            });
        }
        return base.OnOpen();
    }

    public override void ApplyLanguage()
    {
        base.ApplyLanguage();
        if (_share != null) _share.Title = Lang.Get("现在分享！");
        if (Component?.GetChild("_DescLab") is GTextField desc) desc.Text = Lang.Get("一起玩游戏，放松您的大脑！");
    }

    public override bool OnClose()
    {
        _share = null;
        return base.OnClose();
    }
}

/// <summary>
/// Asks for a store rating: on request, or by itself after more than six minutes of play in one run until
/// the player has once gone to the store page from it.
/// </summary>
public sealed class ReviewMgr : MsgModule, IMgr, ITick
{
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
        _StoreOpened = PlayerPrefsMgr.GetInt(OpenedStoreKey, 0) == 1;
        Register(MsgID.OpenGoodWnd, OnOpen);
        Register(MsgID.SendGood, OnSendGood);
        Register(MsgID.CanReview, _ => BoolResult.Create(_StoreOpened));
    }

    public void Tick(int ms)
    {
        if (!_StoreOpened && _PlayMs < int.MaxValue - ms) _PlayMs += ms;
    }

    private IMsgResult? OnOpen(IMsgArgs args)
    {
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

    public override bool OnOpen()
    {
        var c = Component!;
        SetTitle("好评");
        ShowDesc();
        _good = c.GetChild("_GoodBtn") as GButton;
        if (_good == null) Platform.Log.Error($"rating window: no button '_GoodBtn' in {Package}/{WndName}");
        _good?.OnClick.Add(() =>
        {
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
        if (Component?.GetChild("_DescLab") is GTextField desc) desc.Text = Lang.Format(DescKey, "\n");
    }

    public override bool OnClose()
    {
        _good = null;
        return base.OnClose();
    }
}
