using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;

namespace BlockDuo.Services;

/// <summary>The calls into the platform's native layer.</summary>
public interface ISDKUtils
{
    /// <summary>Vibrates for <paramref name="ms"/> milliseconds; amplitude 1 (faint) to 255 (strongest).</summary>
    void SetVibrator(long ms, int amplitude);

    /// <summary>The splash is on screen: the native side counts the start and may show its app-open ad.</summary>
    void SplashShown() { }

    /// <summary>The splash has gone.</summary>
    void SplashClosed() { }

    /// <summary>Shows a web page (the privacy page) outside the game.</summary>
    void OpenUrl(string url) { }

    /// <summary>Sets the screen's brightness for this app, 0 to 1; a negative value hands it back to the system.</summary>
    void SetApplicationBrightnessTo(float value) { }

    /// <summary>Puts a text on the clipboard; the title names it where the system shows one.</summary>
    void Clipboard(string title, string text) { }

    /// <summary>Opens this app's store page.</summary>
    void JumpAppStore() { }

    /// <summary>Opens the store page of another app: its URL-encoded package name, then a referrer query.</summary>
    void JumpAppStoreUrl(string url) { }

    /// <summary>Writes a mail; <paramref name="error"/> is shown when there is nothing to write it with.</summary>
    void SendEmail(string email, string title, string content, string error) { }

    /// <summary>Opens the maker's video channel.</summary>
    void JumpYoutubeURL(string id) { }

    /// <summary>"|"-separated fields: the second the analytics key, the third the channel; empty when there are none.</summary>
    string RequestSign() => "";

    /// <summary>This app's package name.</summary>
    string GetPkgName() => "";

    bool CheckAppInstalled(string pkgName) => false;

    /// <summary>Free space for the app's data; only compared with 50 (the desktop counts MiB).</summary>
    long GetFreeDiskSpace() => 0;
}

/// <summary>Holds the native bridge in use.</summary>
public static class SDKUtils
{
    /// <summary>The API level a desktop reports: new enough for the full effects.</summary>
    public const int DesktopVersionNum = 30;

    private static ISDKUtils? _inst;

    /// <summary>
    /// The native layer's OS API level. A phone starts at -1 until it answers; the desktop has no native
    /// layer to wait for, so it starts at <see cref="DesktopVersionNum"/>.
    /// </summary>
    public static int _VersionNum { get; set; } = DesktopVersionNum;

    public static ISDKUtils inst
    {
        get => _inst ??= new DesktopUtils();
        set => _inst = value;
    }

    internal static void ResetForTests()
    {
        _inst = null;
        _VersionNum = DesktopVersionNum;
    }
}

/// <summary>The desktop has no native layer yet: it notes each call in the log.</summary>
public sealed class DesktopUtils : ISDKUtils
{
    public void SetVibrator(long ms, int amplitude) =>
        Platform.Log.Info("vibrate " + ms.ToString(CultureInfo.InvariantCulture) + " ms at " +
                          amplitude.ToString(CultureInfo.InvariantCulture));

    public void SplashShown() => Platform.Log.Info("splash shown");

    public void SplashClosed() => Platform.Log.Info("splash closed");

    /// <summary>
    /// Logs the address and, when the OpenLinks setting allows it, hands it to xdg-open as its only argument
    /// (no shell, so nothing in the address is ever run). Only http and https addresses are opened.
    /// </summary>
    public void OpenUrl(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            Platform.Log.Warn($"open url: \"{url}\" is not an http or https address; not opened");
            return;
        }
        Platform.Log.Info("open url " + uri.AbsoluteUri);
        Launch(uri.AbsoluteUri);
    }

    /// <summary>Hands an address to xdg-open as its only argument, when the OpenLinks setting allows it.</summary>
    private static bool Launch(string address)
    {
        if (!Platform.HasHost || !GameSettings.Of(Platform.Host).OpenLinks) return true;
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(address);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Platform.Log.Warn($"open url: xdg-open could not be started ({e.Message})");
            return false;
        }
    }

    public void Clipboard(string title, string text)
    {
        Platform.Log.Info($"clipboard ({title}): {text}");
        if (Platform.HasHost) Platform.Host.SetClipboard(text);
    }

    public void JumpAppStore() => OpenStore(Uri.EscapeDataString(GetPkgName()));

    public void JumpAppStoreUrl(string url) => OpenStore(url);

    /// <summary>The store's details address (the StoreUrl setting) ending in "?id=", or "" when none is set.</summary>
    public static string StoreDetails()
    {
        var store = GameSettings.Current.StoreUrl.Trim();
        if (store.Length == 0) return "";
        return store.EndsWith("?id=", StringComparison.Ordinal) ? store : store.TrimEnd('?', '/') + "?id=";
    }

    private void OpenStore(string idAndQuery)
    {
        var store = StoreDetails();
        if (store.Length == 0)
        {
            Platform.Log.Warn("store page: no StoreUrl is set, nothing to open");
            return;
        }
        OpenUrl(store + idAndQuery);
    }

    public void SendEmail(string email, string title, string content, string error)
    {
        if (email.Trim().Length == 0)
        {
            Platform.Log.Warn("feedback mail: no SupportEmail is set; " + error);
            MsgCenter.Send(MsgID.TextTip, error);
            return;
        }
        var mail = "mailto:" + Uri.EscapeDataString(email.Trim()) + "?subject=" + Uri.EscapeDataString(title) +
                   "&body=" + Uri.EscapeDataString(content);
        Platform.Log.Info("feedback mail to " + email.Trim());
        if (!Launch(mail)) MsgCenter.Send(MsgID.TextTip, error);
    }

    public void JumpYoutubeURL(string id)
    {
        if (id.Trim().Length == 0)
        {
            Platform.Log.Warn("video channel: no VideoChannel is set, nothing to open");
            return;
        }
        OpenUrl("https://www.youtube.com/@" + Uri.EscapeDataString(id.Trim().TrimStart('@')));
    }

    public string RequestSign() => GameSettings.Current.RequestSign;

    public string GetPkgName() => GameSettings.Current.PackageName;

    // A desktop has none of the phone's apps installed.
    public bool CheckAppInstalled(string pkgName) => false;

    public long GetFreeDiskSpace()
    {
        if (!Platform.HasHost) return 0;
        try
        {
            var root = Path.GetPathRoot(Path.GetFullPath(Platform.Host.DataDir));
            return string.IsNullOrEmpty(root) ? 0 : new DriveInfo(root).AvailableFreeSpace / (1024 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Platform.Log.Warn($"free disk space: cannot be read ({e.Message}); taken as none");
            return 0;
        }
    }

    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The desktop's screen has no brightness of its own: the frame is drawn darker instead.</summary>
    public void SetApplicationBrightnessTo(float value)
    {
        var level = value < 0 ? 1f : Math.Clamp(value, 0f, 1f);
        Platform.Log.Info("brightness " + level.ToString("0.##", CultureInfo.InvariantCulture));
        if (Platform.HasHost) Platform.Host.Screen.Brightness = level;
    }
}
