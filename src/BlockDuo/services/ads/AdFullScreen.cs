using BlockDuo.Services.Ads.House;

namespace BlockDuo.Services.Ads;

/// <summary>An interstitial kind: a show with no event at all counts as finished after about a second (62 polls).</summary>
public interface IInterstitialWatch
{
    int _ShowWatch { get; set; }
}

internal static class InterWatch
{
    public const int ShowWatchMs = 2000;

    /// <summary>The interstitial poll: the shared poll, then the watchdog on <see cref="IInterstitialWatch._ShowWatch"/>.</summary>
    public static int Poll(AdUnit ad, IInterstitialWatch watch, int result)
    {
        var before = watch._ShowWatch;
        watch._ShowWatch -= 16;
        if (result == -1 && before > 16 && before <= 1015)
        {
            ad._State = AdState.Idle;
            watch._ShowWatch = -1;
            return 1;
        }
        return result;
    }
}

/// <summary>The unit network's interstitial.</summary>
public sealed class InterAd(IEnumerable<string> ids) : UnitFullScreenAd(ids), IInterstitialWatch
{
    private UnitInterstitial? _ad;

    public int _ShowWatch { get; set; } = -1;
    protected override string CleanDetail => "Interstitial";

    public override void Load(bool auto)
    {
        if (_State != AdState.Idle) return;
        _IdIndex = 0;
        LoadCurrent();
    }

    private void LoadCurrent()
    {
        _ad?.Destroy();
        _ad = null;
        UnitInterstitial.Load(CurrentId, CreateRequest(), (ad, error) =>
        {
            if (!TakeAnswer(ad != null && error == null, LoadCurrent) || ad == null) return;
            _ad = ad;
            ad.OnOpened += Finished;
            ad.OnClosed += Finished;
            ad.OnShowFailed += _ => Finished();
        });
    }

    private void Finished()
    {
        _State = AdState.Done;
        _ShowWatch = -1;
        _LoadTime = -1;
    }

    public bool IsReady
    {
        get
        {
            CheckExpiry();
            return _State == AdState.Ready;
        }
    }

    public override void Show()
    {
        _ShowWatch = InterWatch.ShowWatchMs;
        _LoadTime = -1;
        _ad?.Show();
    }

    public override int Poll(float dt) => InterWatch.Poll(this, this, base.Poll(dt));
}

/// <summary>The mediation network's interstitial.</summary>
public sealed class MedInterAd : AdUnit, IInterstitialWatch
{
    private readonly MediationNetwork _med;

    public MedInterAd(MediationNetwork med, IEnumerable<string> ids) : base(ids)
    {
        _med = med;
        med.InterReady += () => _State = AdState.Ready;
        med.InterLoadFailed += _ =>
        {
            if (NextId()) _med.LoadInterstitial();
            else _State = AdState.Idle;
        };
        med.InterOpened += Finished;
        med.InterShowFailed += _ => Finished();
        med.InterClosed += Finished;
    }

    public int _ShowWatch { get; set; } = -1;

    private void Finished()
    {
        _State = AdState.Done;
        _ShowWatch = -1;
    }

    public override void Load(bool auto)
    {
        _IdIndex = 0;
        _med.LoadInterstitial();
    }

    public bool IsReady => _med.IsInterstitialReady();

    public override void Show()
    {
        _ShowWatch = InterWatch.ShowWatchMs;
        _med.ShowInterstitial();
    }

    public override int Poll(float dt) => InterWatch.Poll(this, this, base.Poll(dt));
}

/// <summary>
/// What the rewarded kinds share: a show that does not open within <see cref="OpenTimeoutSeconds"/>, fails
/// to show or is closed before it paid reports a failure, so the caller always hears back once. The show's
/// outcome is kept apart from the load state: once the ad opens the object reloads at once, and that
/// load's answer may come before or after the reward.
/// </summary>
public abstract class RewardedUnit(IEnumerable<string> ids) : UnitFullScreenAd(ids)
{
    public const float OpenTimeoutSeconds = 10f;

    private float _openWatch;
    private bool _opened;
    private int _outcome = -1;
    protected bool _Showing;

    public override float ReloadDelay() => 20f;

    protected void StartWatch()
    {
        _Showing = true;
        _opened = false;
        _outcome = -1;
        _openWatch = OpenTimeoutSeconds;
    }

    protected void Opened()
    {
        _openWatch = 0;
        if (_opened) return;
        _opened = true;
        ReleaseShownAd();
    }

    protected void Paid() => EndShow(1);

    protected void Unpaid()
    {
        if (_Showing) EndShow(0);
    }

    private void EndShow(int outcome)
    {
        _Showing = false;
        _openWatch = 0;
        _outcome = outcome;
        // Before it opened, the state still speaks of the ad being shown; after, of the reload.
        if (!_opened) ReleaseShownAd();
        _opened = true;
    }

    // The shown ad is used up: the object may load the next one.
    private void ReleaseShownAd()
    {
        _State = AdState.Idle;
        _LoadTime = -1;
    }

    public override int Poll(float dt)
    {
        if (_openWatch > 0)
        {
            _openWatch -= dt;
            if (_openWatch <= 0) Unpaid();
        }
        var result = base.Poll(dt);
        if (_outcome < 0) return result;
        result = _outcome;
        _outcome = -1;
        return result;
    }
}

/// <summary>A rewarded kind of the unit network: loads by identifier, shows with a reward callback.</summary>
public abstract class UnitRewardedAd(IEnumerable<string> ids) : RewardedUnit(ids)
{
    private UnitRewarded? _ad, _shown;

    /// <summary>Whether a recorded impression counts as watched (the reward always does).</summary>
    protected abstract bool PaysOnImpression { get; }

    /// <summary>Whether an empty identifier is passed over without a load.</summary>
    protected abstract bool SkipsEmptyIds { get; }

    protected abstract void LoadAd(string id, Action<UnitRewarded?, string?> done);

    public override void Load(bool auto)
    {
        if (_State != AdState.Idle) return;
        _IdIndex = 0;
        LoadCurrent();
    }

    private void LoadCurrent()
    {
        while (SkipsEmptyIds && CurrentId.Length == 0)
        {
            if (!NextId())
            {
                _State = AdState.Idle;
                return;
            }
        }
        LoadAd(CurrentId, (ad, error) =>
        {
            if (!TakeAnswer(ad != null && error == null, LoadCurrent) || ad == null) return;
            _ad = ad;
            // Only the ad on screen speaks for the object: a newer load may be waiting beside it.
            ad.OnOpened += () => { if (ad == _shown) Opened(); };
            ad.OnShowFailed += _ => { if (ad == _shown) Unpaid(); };
            ad.OnImpression += () => { if (ad == _shown && PaysOnImpression) Paid(); };
            ad.OnClosed += () => { if (ad == _shown) Unpaid(); };
        });
    }

    public override void Show()
    {
        if (_ad == null) return;
        _shown = _ad;
        _ad = null;
        StartWatch();
        _shown.Show(() =>
        {
            if (_shown != null) Paid();
        });
    }
}

/// <summary>The unit network's rewarded video: a recorded impression counts as watched, as does the reward.</summary>
public sealed class VideoAds(IEnumerable<string> ids) : UnitRewardedAd(ids)
{
    protected override string CleanDetail => "VideoAds";
    protected override bool PaysOnImpression => true;
    protected override bool SkipsEmptyIds => false;

    protected override void LoadAd(string id, Action<UnitRewarded?, string?> done) => UnitRewarded.Load(id, CreateRequest(), done);
}

/// <summary>The unit network's rewarded interstitial: only the reward counts; closed without it is a failure.</summary>
public sealed class InterstitialVideoAds(IEnumerable<string> ids) : UnitRewardedAd(ids)
{
    protected override string CleanDetail => "InterstitialVideoAds";
    protected override bool PaysOnImpression => false;
    protected override bool SkipsEmptyIds => true;

    protected override void LoadAd(string id, Action<UnitRewarded?, string?> done) => UnitRewarded.LoadInterstitial(id, CreateRequest(), done);
}

/// <summary>The mediation network's rewarded video: only its rewarded event counts.</summary>
public sealed class MedVideoAd : RewardedUnit
{
    private readonly MediationNetwork _med;

    public MedVideoAd(MediationNetwork med, IEnumerable<string> ids) : base(ids)
    {
        _med = med;
        med.RewardAvailable += () =>
        {
            _State = AdState.Ready;
            _LoadTime = GameSeconds();
        };
        med.RewardUnavailable += () =>
        {
            if (!NextId()) _State = AdState.Idle;
        };
        med.RewardOpened += Opened;
        med.RewardShowFailed += _ => Unpaid();
        med.Rewarded += Paid;
        med.RewardClosed += Unpaid;
        if (med.IsRewardedAvailable())
        {
            _State = AdState.Ready;
            _LoadTime = GameSeconds();
        }
    }

    protected override string CleanDetail => "MedVideoAd";
    protected override bool Expires => false;

    // The mediation network loads its rewarded videos by itself.
    public override void Load(bool auto) { }

    protected override bool CanLoad => false;

    public override void Show()
    {
        StartWatch();
        _med.ShowRewarded();
    }

    public override int Poll(float dt)
    {
        // Mediation videos do not expire here: the network replaces them itself.
        if (_State == AdState.Ready && !_med.IsRewardedAvailable())
        {
            _State = AdState.Idle;
            _LoadTime = -1;
        }
        return base.Poll(dt);
    }

    private static int GameSeconds() => Math.Max(1, (int)VemoUtilsAds.GameSeconds());
}
