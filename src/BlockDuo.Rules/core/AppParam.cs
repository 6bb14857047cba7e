using System.Numerics;

namespace BlockDuo.Core;

/// <summary>Screen and layout parameters, set by <see cref="MainScript.GameMain"/>.</summary>
public static class AppParam
{
    public const int DesignWidth = 720;
    public const int DesignHeight = 1280;

    public static int _DefultScreenWidth;
    public static int _DefultScreenHeight;
    public static int _DefultTopHeight;
    public static int _ScreenWidth;
    public static int _ScreenHeight;
    /// <summary>Centre of the usable area in UI units, shifted down by the top inset.</summary>
    public static Vector2 offxy;
    public const int _CoinTopLayer = 8;
    public static string _PrivacyURL = "";
    public const string PrivacyPath = "/number_game.html";

    /// <summary>The UI content scale: the factor that fits the 720 x 1280 design on the screen.</summary>
    public static float ScaleFactor { get; set; } = 1f;

    public static int GUIBaseWidth => (int)MathF.Round(_ScreenWidth / ScaleFactor);
    public static int GUIBaseHeight => (int)MathF.Round(_ScreenHeight / ScaleFactor);

    /// <summary>
    /// The privacy page on the configured host: "example.org" or "https://example.org/" both give
    /// "https://example.org/number_game.html"; no host gives "" (nothing to open).
    /// </summary>
    public static string PrivacyUrlFor(string? host)
    {
        var h = host?.Trim() ?? "";
        if (h.Length == 0) return "";
        if (!h.Contains("://", StringComparison.Ordinal)) h = "https://" + h;
        return h.TrimEnd('/') + PrivacyPath;
    }

    /// <summary>
    /// Follows the window to a new size (the top inset stays); true when anything changed. Unlike the
    /// first report, a wide window stays wide.
    /// </summary>
    public static bool Resize(int width, int height)
    {
        var h = height - _DefultTopHeight;
        if (_ScreenWidth == width && _ScreenHeight == h) return false;
        _ScreenWidth = width;
        _ScreenHeight = h;
        offxy = new Vector2(GUIBaseWidth * 0.5f, GUIBaseHeight * 0.5f + _DefultTopHeight / ScaleFactor);
        return true;
    }

    public static float FitScale(int width, int height) =>
        width <= 0 || height <= 0 ? 1f : Math.Min(width / (float)DesignWidth, height / (float)DesignHeight);

    /// <summary>Back to before the first screen report (tests start every run from scratch).</summary>
    internal static void ResetForTests()
    {
        _DefultScreenWidth = _DefultScreenHeight = _DefultTopHeight = 0;
        _ScreenWidth = _ScreenHeight = 0;
        offxy = Vector2.Zero;
        _PrivacyURL = "";
        ScaleFactor = 1f;
    }
}
