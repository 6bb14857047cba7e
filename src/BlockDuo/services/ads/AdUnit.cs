using BlockDuo.Core;
using BlockDuo.Services.Ads.House;

namespace BlockDuo.Services.Ads;

/// <summary>State of one ad object.</summary>
public enum AdState
{
    Idle = 0,
    Loading = 1,
    Ready = 2,
    Done = 3,
    Failed = 4,
}

/// <summary>
/// Base of every ad object: a list of unit identifiers tried in order, a state, and a poll that hands a
/// finished show's result to the caller and reloads by itself while idle (at once the first time, then
/// no more often than once per <see cref="ReloadDelay"/> seconds).
/// </summary>
public abstract class AdUnit
{
    /// <summary>A load that has not answered after this long counts as failed.</summary>
    public const float LoadTimeoutSeconds = 60f;

    public List<string> _Ids { get; }
    public int _IdIndex;
    public AdState _State;
    public float _ReloadTimer;
    public bool _WantShow;
    private float _loadingFor;

    protected AdUnit(IEnumerable<string> ids) => _Ids = ids.ToList();

    public virtual float ReloadDelay() => 15f;

    /// <summary>False for an object with nothing to load (the top banner has no identifier).</summary>
    protected virtual bool CanLoad => true;

    public abstract void Load(bool auto);

    /// <summary>The last identifier failed: wait for the next reload.</summary>
    public virtual void GiveUp() => _State = AdState.Idle;

    /// <summary>1 when a show ended well, 0 when it failed, -1 when there is nothing to report.</summary>
    public virtual int Poll(float dt)
    {
        var result = -1;
        if (_State == AdState.Done)
        {
            _State = AdState.Idle;
            result = 1;
        }
        else if (_State == AdState.Failed)
        {
            _State = AdState.Idle;
            result = 0;
        }
        if (_ReloadTimer < 0 && _State == AdState.Idle && CanLoad)
        {
            _ReloadTimer = ReloadDelay();
            Load(true);
            // A load may have answered at once; only a load still running counts as loading.
            if (_State == AdState.Idle) _State = AdState.Loading;
            _loadingFor = 0;
        }
        _ReloadTimer -= dt;
        WatchLoading(dt);
        return result;
    }

    // A network that never answers would hold the object in Loading for good, and no ad would come again.
    private void WatchLoading(float dt)
    {
        if (_State != AdState.Loading)
        {
            _loadingFor = 0;
            return;
        }
        _loadingFor += dt;
        if (_loadingFor < LoadTimeoutSeconds) return;
        _loadingFor = 0;
        Platform.Log.Warn($"ads: {GetType().Name} load gave no answer in {LoadTimeoutSeconds:0} s; trying again later");
        GiveUp();
    }

    public virtual void Hide() { }
    public virtual void Show() { }

    /// <summary>The request every unit-network load carries: the single keyword "game".</summary>
    public static AdRequest CreateRequest()
    {
        var r = new AdRequest();
        r.Keywords.Add("game");
        return r;
    }

    /// <summary>Moves to the next identifier; false when the list is used up.</summary>
    protected bool NextId()
    {
        _IdIndex++;
        return _IdIndex < _Ids.Count;
    }

    protected string CurrentId => _IdIndex >= 0 && _IdIndex < _Ids.Count ? _Ids[_IdIndex] : "";

    /// <summary>Whole seconds since start-up; at least 1, so an ad loaded in the first second counts as loaded.</summary>
    protected static int UptimeSeconds() => Math.Max(1, (int)VemoUtilsAds.Uptime());
}

/// <summary>
/// A full-screen kind of the unit network: it knows when it was loaded, and drops an ad held for more
/// than <see cref="ExpirySeconds"/>.
/// </summary>
public abstract class UnitFullScreenAd(IEnumerable<string> ids) : AdUnit(ids)
{
    public const int ExpirySeconds = 3000;

    public int _LoadTime = -1;

    protected abstract string CleanDetail { get; }

    /// <summary>Only the unit network's ads expire here.</summary>
    protected virtual bool Expires => true;

    public void CheckExpiry()
    {
        if (!Expires || _State != AdState.Ready || _LoadTime <= 0) return;
        if (VemoUtilsAds.Uptime() - _LoadTime <= ExpirySeconds) return;
        _State = AdState.Idle;
        _LoadTime = -1;
        MsgCenter.LogEvent("CleanAds", CleanDetail);
    }

    public override int Poll(float dt)
    {
        CheckExpiry();
        return base.Poll(dt);
    }

    /// <summary>A load's answer: filled, the ad is ready from now; else the next identifier is tried, or none.</summary>
    protected bool TakeAnswer(bool filled, Action loadNext)
    {
        if (!filled)
        {
            if (NextId()) loadNext();
            else _State = AdState.Idle;
            return false;
        }
        _State = AdState.Ready;
        _LoadTime = UptimeSeconds();
        return true;
    }
}
