using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Services.Ads.House;

namespace BlockDuo.Services.Ads;

/// <summary>A banner placement: the unit banner, and at the bottom the mediation banner once that network is up.</summary>
public sealed class BannerSlot(BannerAd unit)
{
    public BannerAd Unit => unit;
    public MedBannerAd? Med { get; set; }

    public bool IsReady => unit._State == AdState.Ready || Med?._State == AdState.Ready;

    public void Show()
    {
        unit.Load(false);
        Med?.Load(false);
    }

    public void Hide()
    {
        unit.Hide();
        Med?.Hide();
    }

    public void Poll(float dt)
    {
        unit.Poll(dt);
        if (Med == null) return;
        Med.Poll(dt);
        // The unit banner goes first; the mediation one fills in while it has none.
        if (!Med._WantShow) return;
        if (unit._State == AdState.Ready) Med.Conceal();
        else Med.Display();
    }
}

/// <summary>The interstitial placement: the unit interstitial first, else the mediation one.</summary>
public sealed class InterSlot(InterAd unit)
{
    public InterAd Unit => unit;
    public MedInterAd? Med { get; set; }

    public bool IsReady => unit.IsReady || (Med?.IsReady ?? false);

    public void Show()
    {
        if (unit.IsReady) unit.Show();
        else if (Med is { IsReady: true }) Med.Show();
    }

    public int Poll(float dt)
    {
        var r = unit.Poll(dt);
        if (r == -1 && Med != null) r = Med.Poll(dt);
        return r;
    }
}

/// <summary>The rewarded-interstitial placement.</summary>
public sealed class InterVideoSlot(InterstitialVideoAds unit)
{
    public InterstitialVideoAds Unit => unit;

    public bool IsReady => unit._LoadTime > 0;

    public void Show()
    {
        if (unit._LoadTime > 0) unit.Show();
    }

    public int Poll(float dt) => unit.Poll(dt);
}

/// <summary>A rewarded-video placement: the unit video first, else the mediation one.</summary>
public sealed class VideoSlot(VideoAds unit)
{
    public VideoAds Unit => unit;
    public MedVideoAd? Med { get; set; }

    /// <summary>When the video to show was loaded (seconds), or 0 or less when none is ready.</summary>
    public int Availability => unit._LoadTime > 0 ? unit._LoadTime : Med?._LoadTime ?? -1;

    public bool IsReady => Availability > 0;

    public void Show()
    {
        if (unit._LoadTime > 0) unit.Show();
        else if (Med is { _LoadTime: > 0 }) Med.Show();
    }

    public int Poll(float dt)
    {
        var r = unit.Poll(dt);
        if (r == -1 && Med != null) r = Med.Poll(dt);
        return r;
    }
}

/// <summary>The unit identifiers of every placement, from the settings.</summary>
public static class AdIds
{
    public static string[] Top => [];
    public static string[] Bottom => One(GameSettings.Current.AdUnitBanner);
    public static string[] Big => One(GameSettings.Current.AdUnitBigBanner);
    public static string[] Rewarded1 => One(GameSettings.Current.AdUnitRewarded1);
    public static string[] Rewarded2 => One(GameSettings.Current.AdUnitRewarded2);
    public static string[] Interstitial => One(GameSettings.Current.AdUnitInterstitial);
    public static string[] RewardedInterstitial => One(GameSettings.Current.AdUnitRewardedInterstitial);
    public static string[] MedBottom => [""];

    private static string[] One(string id) => [id];

    /// <summary>Whether an identifier has the unit network's form: prefix, 16-digit publisher, "/", 10-digit unit.</summary>
    public static bool IsUnitId(string id)
    {
        const string prefix = UnitIdPrefix;
        if (!id.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var rest = id[prefix.Length..];
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        return slash == 16 && rest.Length == 27 && rest.Remove(slash, 1).All(char.IsAsciiDigit);
    }

    public const string UnitIdPrefix = "house-app-pub-";

    /// <summary>Logs once for each configured identifier that does not have the unit network's form.</summary>
    public static void Check()
    {
        foreach (var id in Bottom.Concat(Big).Concat(Rewarded1).Concat(Rewarded2).Concat(Interstitial).Concat(RewardedInterstitial))
            if (id.Length > 0 && !IsUnitId(id)) Platform.Log.Warn($"ads: unit identifier \"{id}\" does not have the form {UnitIdPrefix}<16 digits>/<10 digits>");
    }
}
