using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;

namespace BlockDuo.Meta;

/// <summary>
/// The online gift's countdown: every ten minutes of play a gift of slide-game tools. Counts game time and
/// is not saved, so every start of the app begins a fresh ten minutes.
/// </summary>
public static class OnlineGiftTimer
{
    public const int GapSeconds = 600;

    private static int _NextGiftTime;
    private static bool _started;
    private static GButton? _lastButton;
    private static float _lastUpdate;

    private static int Now => (int)(Platform.HasHost ? Platform.Host.Clock.FrameTime : 0);

    /// <summary>Seconds of game time at which the gift is next ready.</summary>
    public static int NextGiftTime
    {
        get
        {
            if (!_started) Restart();
            return _NextGiftTime;
        }
    }

    public static int SecondsLeft => NextGiftTime - Now;
    public static bool Ready => SecondsLeft <= 0;

    /// <summary>The translated "free" when ready, otherwise the time left as mm:ss.</summary>
    public static string GiftText() => Ready ? Lang.Get("免费[大]") : Clock(SecondsLeft);

    /// <summary>545 gives "09:05"; 0 or less gives "00:00".</summary>
    public static string Clock(int seconds)
    {
        if (seconds <= 0) return "00:00";
        return (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" +
               (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public static void Restart()
    {
        _started = true;
        _NextGiftTime = Now + GapSeconds;
    }

    /// <summary>Opens the gift window; its claim runs <paramref name="callback"/> and starts the next ten minutes.</summary>
    public static void Open(int a, int b, Action? callback) =>
        MsgCenter.Send(MsgID.OpenTimeGift, a, a, () =>
        {
            callback?.Invoke();
            Restart();
        });

    /// <summary>Shows the gift's state on a button, at most once a second: "claim" on page 1 when ready.</summary>
    public static void UpdateButton(GButton? button, Controller? controller)
    {
        if (button == null) return;
        var now = (float)(Platform.HasHost ? Platform.Host.Clock.FrameTime : 0);
        if (ReferenceEquals(button, _lastButton) && now - _lastUpdate < 1f) return;
        _lastButton = button;
        _lastUpdate = now;
        if (Ready)
        {
            button.Title = Lang.Get("领取");
            if (controller != null) controller.SelectedIndex = 1;
        }
        else
        {
            button.Title = GiftText();
            if (controller != null) controller.SelectedIndex = 0;
        }
    }

    internal static void ResetForTests()
    {
        _started = false;
        _NextGiftTime = 0;
        _lastButton = null;
        _lastUpdate = 0;
    }
}
