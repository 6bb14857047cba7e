using BlockDuo.Core;
using BlockDuo.Engine.Host;

namespace BlockDuo.Data;

/// <summary>
/// The game's settings: identifiers of outside services and the knobs of the stand-ins, read from
/// assets/settings.json, settings.json in the data folder and --set NAME=VALUE (later sources win).
/// The ads' knobs and the desktop native layer's answers are in the other parts of this class.
/// </summary>
public sealed partial class GameSettings : HostSettings
{
    public string ProductName { get; set; } = "BlockDuo";
    public string SupportEmail { get; set; } = "";
    public string PrivacyHost { get; set; } = "";
    public string StoreUrl { get; set; } = "";
    public string MoreGamesHost { get; set; } = "";
    public string LogUploadHost { get; set; } = "";

    [Secret] public string AnalyticsAppKey { get; set; } = "";
    [Secret] public string CrashAppKey { get; set; } = "";

    public string LeaderboardBlock { get; set; } = "";
    public string LeaderboardSlide { get; set; } = "";

    /// <summary>Seconds the stand-in native bridge waits before reporting the screen.</summary>
    [Range(0, 10)] public float BridgeInsetDelay { get; set; } = 0.1f;
    /// <summary>Stand-in native layer: whether web links (the privacy page) open in the browser; otherwise they are only logged.</summary>
    public bool OpenLinks { get; set; }

    /// <summary>The settings of a host; this schema knows every name, so it reports the unknown ones.</summary>
    public static GameSettings Of(EngineHost host) => host.Settings.Get<GameSettings>(reportUnknown: true);

    /// <summary>The running host's settings; the defaults while there is none.</summary>
    public static GameSettings Current => Platform.HasHost ? Of(Platform.Host) : new GameSettings();
}
