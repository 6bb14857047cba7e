using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;

namespace BlockDuo.Meta;

/// <summary>
/// The online gift's clock: ready every ten minutes of game time. The menu's gift button shows what is left
/// and opens the gift window, whose claim restarts the countdown.
/// </summary>
public static class OnlineGiftTimer
{
    public const int GapSeconds = 600;
    public const string ReadyButtonKey = "领取";
    public const string ReadyTextKey = "免费[大]";

    private static long _NextGiftTime = -1;
    private static object? _lastButton;
    private static double _lastUpdate;

    private static long Now => Platform.HasHost ? (long)Platform.Host.Clock.FrameTime : 0;

    /// <summary>When the gift is next ready, in whole seconds of game time; set on first use.</summary>
    public static long NextGiftTime
    {
        get
        {
            if (_NextGiftTime < 0) _NextGiftTime = Now + GapSeconds;
            return _NextGiftTime;
        }
    }

    public static long SecondsLeft => NextGiftTime - Now;
    public static bool Ready => SecondsLeft <= 0;

    /// <summary>"mm:ss" of the time left, "00:00" at or below zero.</summary>
    public static string Clock(long seconds)
    {
        if (seconds <= 0) return "00:00";
        return (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" +
               (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public static string GiftText => Ready ? Lang.Get(ReadyTextKey) : Clock(SecondsLeft);

    /// <summary>Opens the online gift window; its claim runs <paramref name="callback"/> and restarts the countdown.</summary>
    public static void Open(int a, int b, Action? callback) =>
        MsgCenter.Send(MsgID.OpenTimeGift, a, a, () =>
        {
            callback?.Invoke();
            _NextGiftTime = Now + GapSeconds;
        });

    /// <summary>
    /// What a gift button shows: "claim" and page 1 when the gift is ready, else the time left and page 0.
    /// False, and nothing to show, when the same button was refreshed less than a second of game time ago.
    /// </summary>
    public static bool ButtonState(object button, out string text, out int page)
    {
        text = "";
        page = 0;
        var now = Platform.HasHost ? Platform.Host.Clock.FrameTime : 0;
        if (ReferenceEquals(button, _lastButton) && now - _lastUpdate < 1) return false;
        _lastButton = button;
        _lastUpdate = now;
        var ready = Ready;
        text = ready ? Lang.Get(ReadyButtonKey) : Clock(SecondsLeft);
        page = ready ? 1 : 0;
        return true;
    }

    internal static void ResetForTests()
    {
        _NextGiftTime = -1;
        _lastButton = null;
        _lastUpdate = 0;
    }
}
