using System.Globalization;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Meta;
using BlockDuo.Services.Ads.House;
using BlockDuo.Shell;
using BlockDuo.UI;

namespace BlockDuo.Services.Ads;

/// <summary>
/// The ads module the rest of the app talks to: rewarded videos, interstitials with their pacing, the
/// banner layout of the top window, and app-open ads put in front of the others now and then.
/// Every callback handed to it is called exactly once.
/// </summary>
public sealed class AdsMgr : MsgModule, IMgr, ITick
{
    public const string NoVideoTip = "广告没有准备好,请保证网络通畅";
    public const int OpenAdReloadMs = 60000;
    /// <summary>Uptime after which an app-open ad may join another ad on the first start; ten seconds less per earlier start.</summary>
    public const int OpenAdAfterSeconds = 1500;

    /// <summary>Rewarded videos watched to the end since start-up or the last focus-return ad.</summary>
    public static int _VideoNum;

    public int _BannerMask;
    public float _LastInterTime;
    public float _InterGap = 60f;
    public int _OpenAdMs;
    public int _OpenAdNum;
    private int _earlierStarts;

    public static bool Enabled => GameSettings.Current.AdsEnabled;

    internal static void ResetForTests() => _VideoNum = 0;

    public void InitMgr()
    {
        if (Enabled && VemoUtilsAds.inst == null)
        {
            var ads = new VemoUtilsAds();
            MainScript.Instance?.AddComponent(ads);
        }
        if (!Enabled) Platform.Log.Info("ads: off (AdsEnabled is false)");
        _earlierStarts = PlayerPrefsMgr.GetInt(AutoOpenMgr.CountKey, 0, 0, PlayerPrefsMgr.MaxCounter);
        WndMgr.ScreenClicked -= OnScreenClicked;
        WndMgr.ScreenClicked += OnScreenClicked;

        Register(MsgID.AdsPos, OnAdsPos);
        Register(MsgID.ShowVideo, OnShowVideo);
        Register(MsgID.HasVideo, _ => IntResult.Create(HasVideo() ? 1 : 0));
        Register(MsgID.HasInterstitialVideo, _ => IntResult.Create(Enabled && VemoUtilsAds._CanLookInterVideo ? 1 : 0));
        Register(MsgID.ShowIntersVideo, OnShowIntersVideo);
        Register(MsgID.ShowInterstitial, OnShowInterstitial);
    }

    private static void OnScreenClicked() => VemoUtilsAds.isTouch = true;

    private static bool HasVideo() => Enabled && VemoUtilsAds.CanLookVideo;

    private static float Uptime() => (float)VemoUtilsAds.Uptime();

    private IMsgResult? OnShowVideo(IMsgArgs args)
    {
        var callback = (args as CallbackArgs)?._Callback;
        if (!HasVideo() || VemoUtilsAds.inst is not { } ads)
        {
            MsgCenter.Send(MsgID.TextTip, NoVideoTip);
            callback?.Invoke(false);
            return IntResult.True();
        }
        PutOpenAdInFront();
        ads.OnShowVideo(Counted(callback));
        return IntResult.True();
    }

    private IMsgResult? OnShowIntersVideo(IMsgArgs args)
    {
        var callback = (args as CallbackArgs)?._Callback;
        if (!Enabled || VemoUtilsAds.inst is not { } ads)
        {
            callback?.Invoke(false);
            return null;
        }
        ads.OnShowInterVideo(Counted(callback));
        return null;
    }

    // The caller hears first; a watched video then counts for the tasks and the focus-return rule.
    private static Action<bool> Counted(Action<bool>? callback) => ok =>
    {
        callback?.Invoke(ok);
        if (!ok) return;
        MsgCenter.Send(MsgID.CompleteTask, TaskType.Daily_Ads, 1, true);
        MsgCenter.Send(MsgID.CompleteTask, TaskType.LJ_LookAds, 1, true);
        _VideoNum++;
    };

    private IMsgResult? OnShowInterstitial(IMsgArgs args)
    {
        var callback = (args as CallbackArgs)?._Callback;
        if (!Enabled || VemoUtilsAds.inst is not { } ads)
        {
            callback?.Invoke(false);
            return IntResult.False();
        }
        var now = Uptime();
        if (now - _LastInterTime > _InterGap)
        {
            _LastInterTime = now;
            if (ads.InterAdsIsLoaded) PutOpenAdInFront();
            else if (SDKUtils.inst.IsOpenAdAvailable())
            {
                SDKUtils.inst.ShowOpenAd();
                MsgCenter.LogEvent("SwitchInterAds", "OpenAds");
            }
            ads.OnShowInterstitial(callback);
        }
        else callback?.Invoke(false);
        return IntResult.False();
    }

    // Long runs get an app-open ad in front of the next video or interstitial; sooner for players who come back often.
    private void PutOpenAdInFront()
    {
        if (Uptime() <= OpenAdAfterSeconds - 10 * _earlierStarts || !SDKUtils.inst.IsOpenAdAvailable()) return;
        SDKUtils.inst.ShowOpenAd();
        _OpenAdNum++;
        MsgCenter.LogEvent("AddOpenAd", _OpenAdNum.ToString(CultureInfo.InvariantCulture));
    }

    private IMsgResult? OnAdsPos(IMsgArgs args)
    {
        var mask = (args as IntArgs)?._Value ?? 0;
        if (!Enabled || mask == _BannerMask || VemoUtilsAds.inst is not { } ads) return IntResult.True();
        _BannerMask = mask;
        if ((mask & 1) != 0) ads.OnShowTopBanner();
        else ads.TopBannerDestory();
        if ((mask & 2) != 0) ads.OnShowBigBanner(House.AdPosition.Top);
        else ads.BigBannerDestory();
        if ((mask & 4) != 0) ads.OnShowBannerBtm();
        else ads.BtmBannerDestory();
        if ((mask & 8) != 0) ads.OnShowBigBanner(House.AdPosition.Bottom);
        return IntResult.True();
    }

    public void Tick(int ms)
    {
        if (!Enabled) return;
        _OpenAdMs += ms;
        if (_OpenAdMs <= OpenAdReloadMs || SDKUtils.inst.IsOpenAdAvailable()) return;
        _OpenAdMs = 0;
        SDKUtils.inst.ReLoadOpenAds();
    }

    public void Dispose()
    {
        WndMgr.ScreenClicked -= OnScreenClicked;
        ClearHandlers();
    }
}
