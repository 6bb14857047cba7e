using System.Globalization;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;

namespace BlockDuo.Services;

/// <summary>
/// The calls into the platform's native layer. Answers that a phone gives later come back through
/// <see cref="SDKUtils"/> (<see cref="SDKUtils.GetFitHeight"/>, <see cref="SDKUtils.ResultOsVersion"/>,
/// <see cref="SDKUtils.LoadPkgName"/>) and the consent answer through the ads component's OkBack.
/// Every operation has a do-nothing default, for platforms without a native layer.
/// </summary>
public interface ISDKUtils
{
    void Clipboard(string title, string text) { }

    /// <summary>Opens this app's store page.</summary>
    void JumpAppStore() { }

    /// <summary>Opens a mail to <paramref name="email"/>; <paramref name="error"/> is shown when there is no mail program.</summary>
    void SendEmail(string email, string title, string content, string error) { }

    /// <summary>Measures the top inset; the answer comes back through <see cref="SDKUtils.GetFitHeight"/>.</summary>
    void Fit() { }

    void Init() { }

    string GetCountryCode() => "";

    string RequestSign() => "";

    /// <summary>Asks for the OS version; the answer comes back through <see cref="SDKUtils.ResultOsVersion"/>.</summary>
    void GetOSVersion() { }

    /// <summary>Vibrates for <paramref name="ms"/> milliseconds; amplitude 1 (faint) to 255 (strongest).</summary>
    void SetVibrator(long ms, int amplitude);

    /// <summary>Sets the screen's brightness for this app, 0 to 1; a negative value hands it back to the system.</summary>
    void SetApplicationBrightnessTo(float value) { }

    /// <summary>Posts the launcher badge with <paramref name="num"/> rewards waiting.</summary>
    void SetBadger(int num) { }

    /// <summary>The splash opens (true) or closes (false): whether the native side may show its app-open ad over it.</summary>
    void SetAbOpen(bool show) { }

    void JumpAppStoreUrl(string url) { }

    /// <summary>Asks for the package name; the answer comes back through <see cref="SDKUtils.LoadPkgName"/>.</summary>
    void GetPackageName() { }

    string GetDeviceID() => "";

    void ShowOpenAd() { }

    void ReLoadOpenAds() { }

    bool IsOpenAdAvailable() => false;

    string GetPkgName() => "";

    bool CheckAppInstalled(string pkgName) => false;

    /// <summary>Opens the video channel <paramref name="id"/>.</summary>
    void JumpYoutubeURL(string id) { }

    long GetFreeDiskSpace() => 0;

    void ShareCancel(string value) { }

    void ShareSuccess(string value) { }

    /// <summary>Shows a web page (the privacy page) outside the game.</summary>
    void OpenUrl(string url) { }

    /// <summary>Asks the player for consent to ads; the answer comes back through the ads component's OkBack.</summary>
    void RequestConsentInfoUpdate(string publisherId, bool tagForUnderAge, string privacyUrl) { }
}

/// <summary>Holds the native bridge in use, and takes the native layer's answers.</summary>
public static class SDKUtils
{
    /// <summary>The API level a desktop reports: new enough for the full effects.</summary>
    public const int DesktopVersionNum = GameSettings.DesktopOsVersion;
    public const string FitLogPrefix = "高度适配:";

    private static ISDKUtils? _inst;

    /// <summary>
    /// The native layer's OS API level. A phone starts at -1 until it answers; the desktop has no native
    /// layer to wait for, so it starts at <see cref="DesktopVersionNum"/>.
    /// </summary>
    public static int _VersionNum { get; set; } = DesktopVersionNum;

    /// <summary>The package name the native layer reported; empty until then.</summary>
    public static string _PackageName { get; private set; } = "";

    /// <summary>The screen has been handed to the entry component.</summary>
    public static bool isInitScreen { get; private set; }

    public static ISDKUtils inst
    {
        get => _inst ??= new DesktopUtils();
        set => _inst = value;
    }

    /// <summary>At start-up: take the native classes, ask for the inset and the package name, and the OS version.</summary>
    public static void Start(EngineHost host)
    {
        // Each start of the app hands its own screen over, also a later start in the same process.
        isInitScreen = false;
        var bridge = inst;
        bridge.Init();
        bridge.Fit();
        bridge.GetPackageName();
        // Without an inset report in time, the screen goes with none; a later report is ignored.
        host.Scheduler.Delay(GameSettings.Of(host).BridgeInsetDelay, () => InitScreen(0));
        bridge.GetOSVersion();
    }

    /// <summary>Hands the screen size and top inset to the entry component, once.</summary>
    public static void InitScreen(int fit)
    {
        if (isInitScreen) return;
        isInitScreen = true;
        if (MainScript.Instance is not { } main) return;
        var (w, h) = main.DesignScreen();
        main.GameMain([w, h, fit]);
    }

    /// <summary>The notch reader's answer: the inset is the third "|" field.</summary>
    public static void GetFitHeight(string text)
    {
        var parts = (text ?? "").Split('|');
        var fit = parts.Length > 2 && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        Platform.Log.Info(FitLogPrefix + text);
        InitScreen(fit);
    }

    public static void ResultOsVersion(string version) =>
        _VersionNum = int.TryParse(version, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static void LoadPkgName(string key) => _PackageName = key ?? "";

    internal static void BeginPackageName() => _PackageName = "";

    internal static void ResetForTests()
    {
        _inst = null;
        _VersionNum = DesktopVersionNum;
        _PackageName = "";
        isInitScreen = false;
    }
}
