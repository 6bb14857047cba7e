namespace BlockDuo.Data;

/// <summary>What the desktop native layer reports about the device and where its links lead.</summary>
public sealed partial class GameSettings
{
    /// <summary>The API level a desktop reports: new enough for the full effects and the badge.</summary>
    public const int DesktopOsVersion = 30;

    /// <summary>This app's package name, as the phone's store knows it.</summary>
    public string PackageName { get; set; } = "";
    /// <summary>The API level the desktop reports (above 24: the full effects and the badge).</summary>
    public int OsVersion { get; set; } = DesktopOsVersion;
    /// <summary>The country the desktop reports.</summary>
    public string CountryCode { get; set; } = "US";
    /// <summary>The store's web page of an app; "{0}" becomes the URL-encoded package name.</summary>
    public string StorePageFormat { get; set; } = "";
    /// <summary>The video site's channel page; "{0}" becomes the URL-encoded channel identifier.</summary>
    public string VideoChannelFormat { get; set; } = "";
}
