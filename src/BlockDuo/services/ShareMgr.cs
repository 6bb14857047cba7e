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

    public override GButton? PrimaryButton() => _share;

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
