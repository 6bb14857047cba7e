using BlockDuo.Core;
using BlockDuo.Data;

namespace BlockDuo.Services.Ads.House;

/// <summary>A banner's size in points.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>The anchored adaptive size for a portrait screen of <paramref name="width"/> points.</summary>
    public static AdSize AnchoredAdaptive(int width) => new(width, Math.Clamp((int)Math.Round(width / 6.4), 50, 90));
}

public enum AdPosition { Top, Bottom }

/// <summary>What goes with a load: the keywords the ad is chosen by.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
}

/// <summary>The unit network's global calls.</summary>
public sealed class UnitNetwork
{
    public bool Initialized { get; private set; }
    public bool PauseInBackground { get; set; }
    public List<string> Partners { get; } = new();

    public void Initialize(Action onDone)
    {
        Initialized = true;
        if (Platform.HasHost) Platform.Host.Scheduler.Delay(0, onDone);
        else onDone();
    }
}

/// <summary>A banner view of the unit network: loads into a strip or rectangle, shown or hidden on request.</summary>
public sealed class UnitBannerView(string unitId, AdSize size, AdPosition position)
{
    private bool _destroyed, _loaded, _shown;

    public string UnitId => unitId;
    public AdSize Size => size;
    public AdPosition Position { get; set; } = position;
    public bool IsShown => _shown && !_destroyed;
    public event Action? OnLoaded;
    public event Action<string>? OnLoadFailed;

    public BannerPlace Place => size == AdSize.MediumRectangle
        ? Position == AdPosition.Top ? BannerPlace.BigTop : BannerPlace.BigBottom
        : Position == AdPosition.Top ? BannerPlace.Top : BannerPlace.Bottom;

    public void LoadAd(AdRequest request) => HouseNetwork.Load(HouseAdKind.Banner, unitId, error =>
    {
        if (_destroyed) return;
        if (error != null)
        {
            OnLoadFailed?.Invoke(error);
            return;
        }
        _loaded = true;
        OnLoaded?.Invoke();
    });

    public void Show()
    {
        if (_destroyed || !_loaded) return;
        // The big rectangle may have moved between top and bottom: only one of its two places shows.
        if (Place is BannerPlace.BigTop or BannerPlace.BigBottom)
            HouseAdScreen.Inst.HideBanner(Place == BannerPlace.BigTop ? BannerPlace.BigBottom : BannerPlace.BigTop);
        HouseAdScreen.Inst.ShowBanner(Place);
        _shown = true;
    }

    public void Hide()
    {
        if (!_loaded) return;
        if (Place is BannerPlace.BigTop or BannerPlace.BigBottom)
        {
            HouseAdScreen.Inst.HideBanner(BannerPlace.BigTop);
            HouseAdScreen.Inst.HideBanner(BannerPlace.BigBottom);
        }
        else HouseAdScreen.Inst.HideBanner(Place);
        _shown = false;
    }

    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        if (_loaded) Hide();
        OnLoaded = null;
        OnLoadFailed = null;
    }
}

/// <summary>A loaded interstitial of the unit network.</summary>
public sealed class UnitInterstitial
{
    private bool _used;

    public event Action? OnOpened;
    public event Action? OnClosed;
    public event Action<string>? OnShowFailed;

    public static void Load(string unitId, AdRequest request, Action<UnitInterstitial?, string?> done) =>
        HouseNetwork.Load(HouseAdKind.Inter, unitId, error => done(error == null ? new UnitInterstitial() : null, error));

    public void Show()
    {
        if (_used)
        {
            OnShowFailed?.Invoke("already shown");
            return;
        }
        _used = true;
        // A silent network puts nothing up and says nothing: the game's watchdog ends the wait.
        if (HouseNetwork.IsSilent(HouseAdKind.Inter)) return;
        var card = new HouseInterCard(() => OnOpened?.Invoke(), () => OnClosed?.Invoke());
        if (!HouseAdScreen.Inst.Show(card)) OnShowFailed?.Invoke("cannot be drawn");
    }

    public void Destroy()
    {
        OnOpened = null;
        OnClosed = null;
        OnShowFailed = null;
    }
}

/// <summary>A loaded rewarded ad (or rewarded interstitial, which offers a skip) of the unit network.</summary>
public sealed class UnitRewarded
{
    private readonly HouseAdKind _kind;
    private bool _used;

    private UnitRewarded(HouseAdKind kind) => _kind = kind;

    public event Action? OnOpened;
    public event Action<string>? OnShowFailed;
    public event Action? OnImpression;
    public event Action? OnClosed;

    public static void Load(string unitId, AdRequest request, Action<UnitRewarded?, string?> done) =>
        LoadKind(HouseAdKind.Video, unitId, done);

    public static void LoadInterstitial(string unitId, AdRequest request, Action<UnitRewarded?, string?> done) =>
        LoadKind(HouseAdKind.InterVideo, unitId, done);

    private static void LoadKind(HouseAdKind kind, string unitId, Action<UnitRewarded?, string?> done) =>
        HouseNetwork.Load(kind, unitId, error => done(error == null ? new UnitRewarded(kind) : null, error));

    /// <summary>Plays the clip; <paramref name="onReward"/> runs when it has been watched to the end.</summary>
    public void Show(Action onReward)
    {
        if (_used)
        {
            OnShowFailed?.Invoke("already shown");
            return;
        }
        _used = true;
        if (HouseNetwork.IsSilent(_kind)) return;
        var clip = new HouseVideoClip(_kind == HouseAdKind.InterVideo,
            () => OnOpened?.Invoke(),
            () =>
            {
                // The view counts when it was watched to its end; the reward follows.
                OnImpression?.Invoke();
                if (GameSettings.Current.AdRewardEvents) onReward();
            },
            _ => OnClosed?.Invoke());
        if (!HouseAdScreen.Inst.Show(clip)) OnShowFailed?.Invoke("cannot be drawn");
    }

    public void Destroy()
    {
        OnOpened = null;
        OnShowFailed = null;
        OnImpression = null;
        OnClosed = null;
    }
}
