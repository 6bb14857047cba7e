using BlockDuo.Core;
using BlockDuo.Engine.Host;

namespace BlockDuo.Services.Ads;

/// <summary>
/// Identifiers of the two ad networks and the knobs of their desktop stand-ins, read from settings.json
/// (assets, then the data folder, then --set). Kinds named in <see cref="AdNoFill"/>, <see cref="AdHang"/> and <see cref="AdSilent"/>:
/// banner, inter, video, intervideo, open, medbanner, medinter, medvideo (or "all").
/// </summary>
public sealed class AdSettings
{
    /// <summary>Off: no ad is loaded or shown; videos report none ready and interstitials answer false at once.</summary>
    public bool AdsEnabled { get; set; } = true;

    /// <summary>The unit network's publisher identifier: "pub-" and 16 digits.</summary>
    public string AdPublisherId { get; set; } = "";
    public string AdUnitBanner { get; set; } = "";
    public string AdUnitBigBanner { get; set; } = "";
    public string AdUnitRewarded1 { get; set; } = "";
    public string AdUnitRewarded2 { get; set; } = "";
    public string AdUnitInterstitial { get; set; } = "";
    public string AdUnitRewardedInterstitial { get; set; } = "";
    public string AdUnitAppOpen { get; set; } = "";
    /// <summary>The mediation network's application key (9 characters).</summary>
    [Secret] public string AdMediationKey { get; set; } = "";

    /// <summary>Seconds a stand-in network takes to answer a load.</summary>
    public float AdLoadSeconds { get; set; } = 1f;
    /// <summary>Share of loads that fill, 0 to 1; the rest fail with "no fill".</summary>
    public float AdFillRate { get; set; } = 1f;
    /// <summary>Kinds that never fill (comma list).</summary>
    public string AdNoFill { get; set; } = "";
    /// <summary>Kinds whose loads never answer (comma list).</summary>
    public string AdHang { get; set; } = "";
    /// <summary>Kinds that, once loaded, show nothing and send no event (comma list).</summary>
    public string AdSilent { get; set; } = "";
    /// <summary>Whether the device reports a network: without one the networks are never started.</summary>
    public bool AdNetworkReachable { get; set; } = true;

    /// <summary>Whether the networks send their reward event at the end of a clip (the unit network also records an impression).</summary>
    public bool AdRewardEvents { get; set; } = true;
    /// <summary>Length of the rewarded clip in seconds.</summary>
    public float AdVideoSeconds { get; set; } = 5f;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float AdCloseAfterSeconds { get; set; } = 3f;
    /// <summary>Scripts and tests: clips end at once and cards close themselves on the next frame.</summary>
    public bool NoAdWait { get; set; }

    public static AdSettings Current => Platform.HasHost ? Platform.Host.Settings.Section<AdSettings>() : Fallback;

    private static readonly AdSettings Fallback = new();

    /// <summary>Whether <paramref name="kind"/> is named in a comma list of kinds.</summary>
    public static bool Names(string list, string kind)
    {
        foreach (var part in list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            if (part.Equals(kind, StringComparison.OrdinalIgnoreCase) || part.Equals("all", StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }
}

/// <summary>What the desktop native layer reports about the device and where its links lead.</summary>
public sealed class NativeSettings
{
    /// <summary>This app's package name, as the phone's store knows it.</summary>
    public string PackageName { get; set; } = "";
    /// <summary>The API level the desktop reports (above 24: the full effects and the badge).</summary>
    public int OsVersion { get; set; } = SDKUtils.DesktopVersionNum;
    /// <summary>The country the desktop reports.</summary>
    public string CountryCode { get; set; } = "US";
    /// <summary>The store's web page of an app; "{0}" becomes the URL-encoded package name.</summary>
    public string StorePageFormat { get; set; } = "";
    /// <summary>The video site's channel page; "{0}" becomes the URL-encoded channel identifier.</summary>
    public string VideoChannelFormat { get; set; } = "";
}

/// <summary>The game's settings classes, declared to the host so their names are known when the files are read.</summary>
public static class GameSettingSections
{
    public static readonly Type[] All = [typeof(AdSettings), typeof(NativeSettings)];
}
