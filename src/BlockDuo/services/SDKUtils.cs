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
    private static ISDKUtils? _inst;

    public static ISDKUtils inst
    {
        get => _inst ??= new DesktopUtils();
        set => _inst = value;
    }

    internal static void ResetForTests() => _inst = null;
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
