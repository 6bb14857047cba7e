/*
 * Serves one ad of each kind through HouseNetwork and HouseAdScreen, and reports by events rather
 * than return values. Init comes first for rewarded video, as it starts the loading that then
 * renews itself; the banner and interstitial load only when asked. A filled load sets a ready
 * flag, and the show calls test that flag. Full-screen ads spend it, so one fill allows one show,
 * while a banner keeps its flag until it is destroyed or loaded again.
 */
using BlockDuo.Core;
using BlockDuo.Data;

namespace BlockDuo.Services.Ads.House;

/// <summary>
/// The mediation network: one banner, one interstitial and one rewarded video behind global calls and
/// events. It loads its rewarded video by itself once started, and again after each show.
/// </summary>
public sealed class MediationNetwork
{
    private bool _bannerLoaded, _interReady, _rewardReady, _rewardLoading, _paused;

    public Dictionary<string, string> MetaData { get; } = new();
    public bool Started { get; private set; }
    public string[] Units { get; private set; } = [];
    public bool Paused => _paused;

    public event Action? InitCompleted;
    public event Action? BannerLoaded;
    public event Action<string>? BannerLoadFailed;
    public event Action? InterReady;
    public event Action<string>? InterLoadFailed;
    public event Action? InterOpened;
    public event Action<string>? InterShowFailed;
    public event Action? InterClosed;
    public event Action? RewardAvailable;
    public event Action? RewardUnavailable;
    public event Action? RewardOpened;
    public event Action<string>? RewardShowFailed;
    public event Action? Rewarded;
    public event Action? RewardClosed;

    public void SetMetaData(string key, string value) => MetaData[key] = value;

    public void Init(string appKey, params string[] units)
    {
        // Repeat calls change nothing: the first call's units stay and InitCompleted is not raised
        // again.
        if (Started) return;
        Started = true;
        Units = units;
        if (appKey.Length == 0) Platform.Log.Warn("ads: no AdMediationKey is set; the mediation network runs unkeyed");
        // With a host this goes through the scheduler; without one, InitCompleted is raised inside
        // Init, so handlers must be attached beforehand.
        After(() =>
        {
            InitCompleted?.Invoke();
            LoadRewarded();
        });
    }

    public void OnPause(bool paused) => _paused = paused;

    // ---- banner ----

    public void LoadBanner(AdSize size, AdPosition position, string placement) =>
        HouseNetwork.Load(HouseAdKind.MedBanner, placement, error =>
        {
            _bannerLoaded = error == null;
            if (error == null) BannerLoaded?.Invoke();
            else BannerLoadFailed?.Invoke(error);
        });

    public void DisplayBanner()
    {
        if (_bannerLoaded) HouseAdScreen.Inst.ShowBanner(BannerPlace.MedBottom);
    }

    public void HideBanner() => HouseAdScreen.Inst.HideBanner(BannerPlace.MedBottom);

    /// <summary>
    /// Unlike HideBanner, this forgets the load, so DisplayBanner does nothing until another
    /// LoadBanner is filled.
    /// </summary>
    public void DestroyBanner()
    {
        _bannerLoaded = false;
        HouseAdScreen.Inst.DestroyBanner(BannerPlace.MedBottom);
    }

    // ---- interstitial ----

    public bool IsInterstitialReady() => _interReady;

    public void LoadInterstitial() =>
        HouseNetwork.Load(HouseAdKind.MedInter, "", error =>
        {
            _interReady = error == null;
            if (error == null) InterReady?.Invoke();
            else InterLoadFailed?.Invoke(error);
        });

    public void ShowInterstitial()
    {
        if (!_interReady)
        {
            InterShowFailed?.Invoke("not ready");
            return;
        }
        // Spent before the show is tried, so even a card that cannot be drawn needs a new
        // LoadInterstitial.
        _interReady = false;
        if (HouseNetwork.IsSilent(HouseAdKind.MedInter)) return;
        var card = new HouseInterCard(() => InterOpened?.Invoke(), () => InterClosed?.Invoke());
        if (!HouseAdScreen.Inst.Show(card)) InterShowFailed?.Invoke("cannot be drawn");
    }

    // ---- rewarded video ----

    public bool IsRewardedAvailable() => _rewardReady;

    public void ShowRewarded()
    {
        if (!_rewardReady)
        {
            RewardShowFailed?.Invoke("not ready");
            return;
        }
        _rewardReady = false;
        if (HouseNetwork.IsSilent(HouseAdKind.MedVideo)) return;
        var clip = new HouseVideoClip(false, () => RewardOpened?.Invoke(), () =>
        {
            // Runs at the clip's end while it is still up, so Rewarded precedes RewardClosed. With
            // the setting off the clip plays and closes as usual, only without this event.
            if (GameSettings.Current.AdRewardEvents) Rewarded?.Invoke();
        }, _ =>
        {
            // Raised before the reload because a load without a host answers at once, and
            // RewardAvailable would otherwise come ahead of RewardClosed.
            RewardClosed?.Invoke();
            LoadRewarded();
        });
        if (!HouseAdScreen.Inst.Show(clip))
        {
            RewardShowFailed?.Invoke("cannot be drawn");
            LoadRewarded();
        }
    }

    private void LoadRewarded()
    {
        if (_rewardLoading || _rewardReady) return;
        _rewardLoading = true;
        HouseNetwork.Load(HouseAdKind.MedVideo, "", error =>
        {
            // Cleared on failure too, or the retry below would stop at the guard above.
            _rewardLoading = false;
            _rewardReady = error == null;
            if (_rewardReady) RewardAvailable?.Invoke();
            else
            {
                RewardUnavailable?.Invoke();
                // It keeps trying by itself, as such networks do.
                After(LoadRewarded, 20f);
            }
        });
    }

    private static void After(Action action, float seconds = 0f)
    {
        // Without a host, a zero delay runs at once and a longer one is dropped. The 20-second
        // retry therefore never runs there, which keeps an unfilled load from calling itself
        // endlessly.
        if (Platform.HasHost) Platform.Host.Scheduler.Delay(seconds, action);
        else if (seconds <= 0) action();
    }
}
