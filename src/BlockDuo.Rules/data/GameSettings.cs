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
    /// <summary>Base address of the cross-promotion server (count, list and icons); empty: no requests.</summary>
    public string MoreGamesHost { get; set; } = "";
    /// <summary>Base address of the server that takes the install reports; empty: no reports.</summary>
    public string MatrixReportHost { get; set; } = "";
    /// <summary>The maker's video channel handle.</summary>
    public string VideoChannel { get; set; } = "";
    /// <summary>
    /// What the native layer answers when asked to sign requests: "|"-separated fields, the second the
    /// analytics key and the third the channel. Empty: analytics stay off.
    /// </summary>
    [Secret] public string RequestSign { get; set; } = "";
    public string LogUploadHost { get; set; } = "";

    [Secret] public string AnalyticsAppKey { get; set; } = "";
    [Secret] public string CrashAppKey { get; set; } = "";

    public string LeaderboardBlock { get; set; } = "blockduo.block";
    public string LeaderboardSlide { get; set; } = "blockduo.slide";

    /// <summary>Seconds the stand-in native bridge waits before reporting the screen.</summary>
    [Range(0, 10)] public float BridgeInsetDelay { get; set; } = 0.1f;
    /// <summary>Stand-in native layer: whether web links (the privacy page) open in the browser; otherwise they are only logged.</summary>
    public bool OpenLinks { get; set; }

    /// <summary>True when some outside server is named, so requests are meant to leave the machine.</summary>
    public bool NamesServer => MoreGamesHost.Trim().Length > 0 || MatrixReportHost.Trim().Length > 0;

    /// <summary>For the host's choice of HTTP client: a headless run goes online only when a server is named.</summary>
    public static bool Online(SettingsSource settings) => settings.Get<GameSettings>(reportUnknown: true).NamesServer;

    /// <summary>The settings of a host; this schema knows every name, so it reports the unknown ones.</summary>
    public static GameSettings Of(EngineHost host) => host.Settings.Get<GameSettings>(reportUnknown: true);

    /// <summary>The running host's settings; the defaults while there is none.</summary>
    public static GameSettings Current => Platform.HasHost ? Of(Platform.Host) : new GameSettings();
}
