using System.Globalization;
using BlockDuo.Core;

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
}
