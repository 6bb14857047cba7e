using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Services.Ads.House;

namespace BlockDuo.Services.Ads;

/// <summary>
/// The scene's ads component: starts the networks once the player has answered the consent question,
/// owns the ad objects, polls them every frame and hands each finished show to the one pending callback,
/// and shows an ad when the player comes back to the app after a while.
/// </summary>
public sealed class VemoUtilsAds : ISceneComponent
{
    public const float LinkEvery = 15f;
    public const string Personalized = "PERSONALIZED";
    public const string NonPersonalized = "NON_PERSONALIZED";

    public static VemoUtilsAds? inst { get; private set; }
    public static bool _BannerShowTop, _BannerShowBtm, _BannerShowBig;
    /// <summary>The player touched the screen since the app last lost focus.</summary>
    public static bool isTouch;

    private Action<bool>? _CallBack;
    public int _IsChildAds;
    public BannerSlot? _TopAds, _BtmAds, _BigAds;
    public VideoSlot? _VideoAds1, _VideoAds2;
    public InterSlot? _InterAds;
    public InterVideoSlot? _InterVideoAds;
    public bool isLinkAdsed;
    public float time;
    public double t;
    public double other_t;

    public VemoUtilsAds()
    {
        inst = this;
        Unit = new UnitNetwork();
        Med = new MediationNetwork();
        Med.InitCompleted += OnMedInitCompleted;
    }

    public UnitNetwork Unit { get; }
    public MediationNetwork Med { get; }

    /// <summary>Real seconds since start-up.</summary>
    public static double Uptime() => Platform.HasHost ? Platform.Host.Clock.RealtimeSinceStartup : 0;

    /// <summary>Seconds of game time (the frame timer).</summary>
    public static double GameSeconds() => (MainScript.Instance?._Root.Time?.currentTime ?? 0f) / 1000.0;

    internal static void ResetForTests() => ForgetScene();

    /// <summary>The ads of an earlier start in this process went with its scene: the next start makes its own.</summary>
    internal static void ForgetScene()
    {
        inst = null;
        _BannerShowTop = _BannerShowBtm = _BannerShowBig = false;
        isTouch = false;
    }

    // ---- every frame ----

    public void Update(float dt)
    {
        if (!isLinkAdsed && GameSettings.Current.AdNetworkReachable)
        {
            time -= dt;
            if (time < 0) Link();
        }
        if (_IsChildAds == 0) return;
        Report(_VideoAds1?.Poll(dt) ?? -1);
        Report(_VideoAds2?.Poll(dt) ?? -1);
        Report(_InterAds?.Poll(dt) ?? -1);
        Report(_InterVideoAds?.Poll(dt) ?? -1);
        _TopAds?.Poll(dt);
        _BtmAds?.Poll(dt);
        _BigAds?.Poll(dt);
    }

    private void Report(int result)
    {
        if (result != -1) CallBack(result == 1);
    }

    // Starts the unit network and asks for consent; repeated every 15 s until an answer has started the ads.
    private void Link()
    {
        time = LinkEvery;
        Unit.PauseInBackground = true;
        Unit.Initialize(() =>
        {
            // The partner network is told the player is age-restricted and has consented.
            if (!Unit.Partners.Contains("restricted+consent")) Unit.Partners.Add("restricted+consent");
        });
        SDKUtils.inst.RequestConsentInfoUpdate(GameSettings.Current.AdPublisherId, true, AppParam._PrivacyURL);
    }

    /// <summary>The consent answer, called by the native layer.</summary>
    public void OkBack(string status)
    {
        if (status == NonPersonalized) _IsChildAds = 1;
        else if (status == Personalized) _IsChildAds = 2;
        else if (_IsChildAds == 0) return;
        InitAds();
    }

    private void InitAds()
    {
        if (isLinkAdsed) return;
        isLinkAdsed = true;
        var s = GameSettings.Current;
        Med.SetMetaData("Pangle_COPPA", "0");
        Med.SetMetaData("InMobi_AgeRestricted", "false");
        Med.SetMetaData("Mintegral_COPPA", "false");
        Med.Init(s.AdMediationKey, "rewardedVideo", "interstitial", "banner");
        AdIds.Check();

        _VideoAds1 = new VideoSlot(new VideoAds(AdIds.Rewarded1));
        _VideoAds2 = new VideoSlot(new VideoAds(AdIds.Rewarded2));
        _InterVideoAds = new InterVideoSlot(new InterstitialVideoAds(AdIds.RewardedInterstitial));
        _InterAds = new InterSlot(new InterAd(AdIds.Interstitial));

        var size = AdSize.AnchoredAdaptive(BannerWidth());
        _TopAds = new BannerSlot(new BannerAd(AdIds.Top, AdPosition.Top, size, _BannerShowTop));
        _BtmAds = new BannerSlot(new BannerAd(AdIds.Bottom, AdPosition.Bottom, size, _BannerShowBtm));
        _BigAds = new BannerSlot(new BannerAd(AdIds.Big, AdPosition.Top, AdSize.MediumRectangle, _BannerShowBig));
        Platform.Log.Info("ads: started (" + (_IsChildAds == 2 ? "personalised" : "non-personalised") + ")");
    }

    /// <summary>The screen's width in points: the design width at two units a point.</summary>
    public static int BannerWidth() => AppParam.DesignWidth / 2;

    private void OnMedInitCompleted()
    {
        if (_BtmAds != null) _BtmAds.Med ??= new MedBannerAd(Med, AdIds.MedBottom, _BannerShowBtm);
        if (_InterAds != null) _InterAds.Med ??= new MedInterAd(Med, []);
        if (_VideoAds1 != null) _VideoAds1.Med ??= new MedVideoAd(Med, []);
    }

    // ---- what other parts call ----

    public static bool CanLookVideo =>
        inst != null && ((inst._VideoAds1?.Availability ?? -1) > 0 || (inst._VideoAds2?.Availability ?? -1) > 0);

    public static bool _CanLookInterVideo => inst == null || (inst._InterVideoAds?.IsReady ?? false);

    public bool InterAdsIsLoaded => _InterAds?.IsReady ?? false;

    public void OnShowVideo(Action<bool>? callback)
    {
        SetCallBack(callback);
        var b = _VideoAds1?.Availability ?? -1;
        var c = _VideoAds2?.Availability ?? -1;
        if (b <= 0 && c <= 0)
        {
            CallBack(false);
            return;
        }
        if (c <= 0 || (b > 0 && b <= c)) _VideoAds1!.Show();
        else _VideoAds2!.Show();
    }

    public void OnShowInterVideo(Action<bool>? callback)
    {
        SetCallBack(callback);
        if (_InterVideoAds is { IsReady: true }) _InterVideoAds.Show();
        else CallBack(false);
    }

    public void OnShowInterstitial(Action<bool>? callback)
    {
        SetCallBack(callback);
        if (_InterAds is { IsReady: true }) _InterAds.Show();
        else CallBack(false);
    }

    public void OnShowTopBanner()
    {
        _BannerShowTop = true;
        _TopAds?.Show();
    }

    public void OnShowBannerBtm()
    {
        _BannerShowBtm = true;
        _BtmAds?.Show();
    }

    public void OnShowBigBanner(AdPosition position)
    {
        _BannerShowBig = true;
        if (_BigAds == null) return;
        _BigAds.Unit.Position = position;
        _BigAds.Show();
    }

    public void TopBannerDestory()
    {
        _BannerShowTop = false;
        _TopAds?.Hide();
    }

    public void BtmBannerDestory()
    {
        _BannerShowBtm = false;
        _BtmAds?.Hide();
    }

    public void BigBannerDestory()
    {
        _BannerShowBig = false;
        _BigAds?.Hide();
    }

    // A new show replaces the pending callback; the replaced one hears "no" so that nobody waits for ever.
    private void SetCallBack(Action<bool>? callback)
    {
        var old = _CallBack;
        _CallBack = callback;
        if (old != null && !ReferenceEquals(old, callback)) old(false);
    }

    /// <summary>Runs the pending callback once with <paramref name="status"/> and forgets it.</summary>
    public void CallBack(bool status)
    {
        var cb = _CallBack;
        _CallBack = null;
        cb?.Invoke(status);
    }

    // ---- focus ----

    public void OnFocus(bool focused)
    {
        if (!focused)
        {
            t = isTouch ? Uptime() : Uptime() + 9999;
            SDKUtils.inst.SetBadger(1);
            isTouch = false;
            Med.OnPause(true);
            return;
        }
        Med.OnPause(false);
        if (_CallBack != null) return;
        var now = Uptime();
        if (now - t > 20 && now - other_t > 20 && GameSeconds() > 60)
        {
            AdsMgr._VideoNum = 0;
            if (_InterAds?.Unit._State == AdState.Ready || !SDKUtils.inst.IsOpenAdAvailable()) OnShowInterstitial(null);
            else
            {
                SDKUtils.inst.ShowOpenAd();
                MsgCenter.LogEvent("OpenAd", "插页过期了，播放开屏");
            }
            return;
        }
        if (SDKUtils.inst.IsOpenAdAvailable())
        {
            SDKUtils.inst.ShowOpenAd();
            other_t = now + 30;
        }
    }
}
