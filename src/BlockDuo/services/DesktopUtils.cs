using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Services.Ads;
using BlockDuo.Services.Ads.House;

namespace BlockDuo.Services;

/// <summary>
/// The desktop's native layer: the clipboard, links and rumble go through the window's platform layer
/// (in memory and logged when headless), the badge shows in the window title, the app-open ad and the
/// consent question are drawn by the house ads.
/// </summary>
public sealed class DesktopUtils : ISDKUtils
{
    public const string OpenScreenNumKey = "OpenScreenNum";
    public const string ConsentKey = "_ConsentStatus";
    public const string BadgeTitle = "{0}惊喜{1}";
    public const string BadgeText = "{0}你可以领取{1}个奖励{2}";

    private int _lastBadge;
    private bool _asking;
    private bool _openLoaded, _openLoading, _openOverSplash;

    private static GameSettings Native => GameSettings.Current;

    /// <summary>
    /// Each start begins with nothing loaded, asked or shown: what an earlier start in this process had under
    /// way was answered to its own scene, which is gone.
    /// </summary>
    public void Init()
    {
        _lastBadge = 0;
        _asking = _openLoaded = _openLoading = _openOverSplash = false;
        ReLoadOpenAds();
    }

    // The desktop has no notch: the reader answers with an inset of 0, as late as a phone's would.
    public void Fit()
    {
        if (!Platform.HasHost) return;
        Platform.Host.Scheduler.Delay(GameSettings.Of(Platform.Host).BridgeInsetDelay, () => SDKUtils.GetFitHeight("desktop|0|0"));
    }

    public void GetOSVersion() => SDKUtils.ResultOsVersion(Native.OsVersion.ToString(CultureInfo.InvariantCulture));

    public void GetPackageName()
    {
        SDKUtils.BeginPackageName();
        SDKUtils.LoadPkgName(Native.PackageName);
    }

    public string GetPkgName() => Native.PackageName;

    public string GetCountryCode() => Native.CountryCode;

    public bool CheckAppInstalled(string pkgName) => false;

    public long GetFreeDiskSpace()
    {
        try
        {
            var dir = Platform.HasHost ? Platform.Host.DataDir : AppContext.BaseDirectory;
            var root = Path.GetPathRoot(Path.GetFullPath(dir));
            return root == null ? 0 : new DriveInfo(root).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Platform.Log.Warn("free disk space: " + e.Message);
            return 0;
        }
    }

    // ---- clipboard, vibration, brightness, badge ----

    public void Clipboard(string title, string text)
    {
        if (!Platform.HasHost) return;
        Platform.Host.Device.SetClipboard(text ?? "");
        Platform.Log.Info("clipboard: " + title);
    }

    public void SetVibrator(long ms, int amplitude)
    {
        var rumbled = Platform.HasHost &&
                      Platform.Host.Device.Rumble((int)Math.Clamp(ms, 0, 5000), Math.Clamp(amplitude, 1, 255) / 255f);
        Platform.Log.Info("vibrate " + ms.ToString(CultureInfo.InvariantCulture) + " ms at " +
                          amplitude.ToString(CultureInfo.InvariantCulture) + (rumbled ? "" : " (no gamepad)"));
    }

    /// <summary>The desktop's screen has no brightness of its own: the frame is drawn darker instead.</summary>
    public void SetApplicationBrightnessTo(float value)
    {
        var level = value < 0 ? 1f : Math.Clamp(value, 0f, 1f);
        Platform.Log.Info("brightness " + level.ToString("0.##", CultureInfo.InvariantCulture));
        if (Platform.HasHost) Platform.Host.Screen.Brightness = level;
    }

    public void SetBadger(int num)
    {
        if (num == _lastBadge) return;
        _lastBadge = num;
        var title = Lang.Format(BadgeTitle, "👉👉", "💡💡");
        var text = Lang.Format(BadgeText, "👉👉", num, "🎁🎁🎁🎁🎁🎁");
        if (SDKUtils._VersionNum < 24) return;
        if (Platform.HasHost) Platform.Host.Device.SetBadge(num);
        Platform.Log.Info("badge " + num.ToString(CultureInfo.InvariantCulture) + ": " + title + " " + text);
    }

    // ---- links ----

    public void OpenUrl(string url)
    {
        if (!Links.IsWebAddress(url, out var uri))
        {
            Platform.Log.Warn($"open url: \"{url}\" is not an http or https address; not opened");
            return;
        }
        Links.Open(uri);
    }

    public void JumpAppStore() => OpenFormatted(Native.StorePageFormat, Native.PackageName, "store page");

    /// <summary>
    /// An https address opens as it is. Otherwise it is what the more-games window sends: an app's URL-encoded
    /// package name and a referrer query ("&amp;referrer=..."), which go to that app's store page.
    /// </summary>
    public void JumpAppStoreUrl(string url)
    {
        if (Links.IsHttps(url, out var uri))
        {
            Links.Open(uri);
            return;
        }
        var amp = url.IndexOf('&', StringComparison.Ordinal);
        var id = amp < 0 ? url : url[..amp];
        // Only an encoded package name: anything else (another scheme, a path) is not opened.
        if (id.Length == 0 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or '%'))
        {
            Platform.Log.Warn($"store url: \"{url}\" is neither an https address nor a package; not opened");
            return;
        }
        var format = Native.StorePageFormat;
        if (format.Length == 0)
        {
            Platform.Log.Warn("store page: not configured; nothing to open");
            return;
        }
        var page = string.Format(CultureInfo.InvariantCulture, format, id) + (amp < 0 ? "" : url[amp..]);
        if (Links.IsHttps(page, out var store)) Links.Open(store);
        else Platform.Log.Warn($"store page: \"{page}\" is not an https address; not opened");
    }

    public void JumpYoutubeURL(string id) => OpenFormatted(Native.VideoChannelFormat, id, "video channel");

    public void SendEmail(string email, string title, string content, string error)
    {
        if (!Links.TryMailto(email, title, content, out var mail))
        {
            Platform.Log.Warn("mail: no valid address to write to; not opened");
            // The player tapped a button: say that no mail can be written rather than do nothing.
            MsgCenter.Send(MsgID.TextTip, error);
            return;
        }
        if (!Links.Open(mail)) MsgCenter.Send(MsgID.TextTip, error);
    }

    private static void OpenFormatted(string format, string part, string what)
    {
        if (format.Length == 0 || part.Length == 0)
        {
            Platform.Log.Warn($"{what}: not configured; nothing to open");
            return;
        }
        var url = string.Format(CultureInfo.InvariantCulture, format, Uri.EscapeDataString(part));
        if (Links.IsHttps(url, out var uri)) Links.Open(uri);
        else Platform.Log.Warn($"{what}: \"{url}\" is not an https address; not opened");
    }

    // ---- app-open ad ----

    public bool IsOpenAdAvailable() => _openLoaded && GameSettings.Current.AdsEnabled;

    public void ReLoadOpenAds()
    {
        if (_openLoaded || _openLoading || !GameSettings.Current.AdsEnabled) return;
        _openLoading = true;
        HouseNetwork.Load(HouseAdKind.Open, GameSettings.Current.AdUnitAppOpen, error =>
        {
            _openLoading = false;
            _openLoaded = error == null;
            if (_openLoaded && _openOverSplash) ShowOpenAd();
        });
    }

    public void ShowOpenAd()
    {
        if (!IsOpenAdAvailable()) return;
        if (!HouseAdScreen.Inst.Show(new HouseOpenCard(ReLoadOpenAds))) return;
        _openLoaded = false;
        _openOverSplash = false;
        Platform.Log.Info("app-open ad shown");
    }

    /// <summary>From the fourth start on, the app-open ad may show over the splash while it is open.</summary>
    public void SetAbOpen(bool show)
    {
        var count = PlayerPrefsMgr.GetInt(OpenScreenNumKey, 0, 0, PlayerPrefsMgr.MaxCounter);
        if (show) PlayerPrefsMgr.SetInt(OpenScreenNumKey, ++count);
        _openOverSplash = show && count > 3;
        Platform.Log.Info("splash " + (show ? "shown" : "closed") + "; app-open ad over it " + (_openOverSplash ? "allowed" : "not allowed"));
        if (_openOverSplash) ShowOpenAd();
    }

    /// <summary>Whether an app-open ad may show over the splash now.</summary>
    public bool OpenAdOverSplash => _openOverSplash;

    // ---- consent ----

    /// <summary>Asks once, with a dialog, and keeps the answer; later starts hear the kept answer at once.</summary>
    public void RequestConsentInfoUpdate(string publisherId, bool tagForUnderAge, string privacyUrl)
    {
        var kept = PlayerPrefsMgr.GetString(ConsentKey);
        if (kept is VemoUtilsAds.Personalized or VemoUtilsAds.NonPersonalized)
        {
            Answer(kept);
            return;
        }
        if (_asking) return;
        var dialog = new ConsentWnd(privacyUrl, status =>
        {
            _asking = false;
            PlayerPrefsMgr.SetString(ConsentKey, status);
            Answer(status);
        });
        // Another full-screen ad is up: the question comes with the next request.
        _asking = HouseAdScreen.Inst.Show(dialog);
    }

    private static void Answer(string status)
    {
        if (Platform.HasHost) Platform.Host.Scheduler.Delay(0, () => VemoUtilsAds.inst?.OkBack(status));
        else VemoUtilsAds.inst?.OkBack(status);
    }
}
