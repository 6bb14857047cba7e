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
        if (!Platform.HasHost || !GameSettings.Of(Platform.Host).OpenLinks) return;
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Platform.Log.Warn($"open url: xdg-open could not be started ({e.Message})");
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
