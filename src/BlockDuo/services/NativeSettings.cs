using BlockDuo.Services.Ads;

namespace BlockDuo.Services;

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
