using BlockDuo.Engine.Host;

namespace BlockDuo.Data;

/// <summary>
/// Identifiers of the two ad networks and the knobs of their desktop stand-ins. Kinds named in
/// <see cref="AdNoFill"/>, <see cref="AdHang"/> and <see cref="AdSilent"/>: banner, inter, video,
/// intervideo, open, medbanner, medinter, medvideo (or "all").
/// </summary>
public sealed partial class GameSettings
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
    [Range(0, 60)] public float AdLoadSeconds { get; set; } = 1f;
    /// <summary>Share of loads that fill, 0 to 1; the rest fail with "no fill".</summary>
    [Range(0, 1)] public float AdFillRate { get; set; } = 1f;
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
    [Range(0, 600)] public float AdVideoSeconds { get; set; } = 5f;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    [Range(0, 60)] public float AdCloseAfterSeconds { get; set; } = 3f;
    /// <summary>Scripts and tests: clips end at once and cards close themselves on the next frame.</summary>
    public bool NoAdWait { get; set; }

    /// <summary>Whether <paramref name="kind"/> is named in a comma list of kinds.</summary>
    public static bool Names(string list, string kind)
    {
        foreach (var part in list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            if (part.Equals(kind, StringComparison.OrdinalIgnoreCase) || part.Equals("all", StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }
}
