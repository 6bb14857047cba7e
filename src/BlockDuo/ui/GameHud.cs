using BlockDuo.Engine.UI;

namespace BlockDuo.UI;

/// <summary>
/// The top bar both games share (UtilsPkg HudPause, HudBest and HudScore, in the same places): the pause
/// button, the best chip and the score. Each game names its parts as its window has them.
/// </summary>
public sealed class GameHud
{
    public GameHud(GComponent window, string pause, string best, string score)
    {
        Pause = window.GetChild(pause) as GButton;
        Best = window.GetChild(best) as GProgressBar;
        Score = window.GetChild(score) as GProgressBar;
    }

    public GButton? Pause { get; }
    public GProgressBar? Best { get; }
    public GProgressBar? Score { get; }

    public void ShowPause(bool shown)
    {
        if (Pause != null) Pause.Visible = shown;
    }

    /// <summary>Shows <paramref name="value"/> at once, stopping a roll on its way.</summary>
    public static void Set(GProgressBar? bar, int value)
    {
        if (bar == null) return;
        GTween.Kill(bar);
        bar.Max = Math.Max(1, value);
        bar.Value = value;
    }

    /// <summary>Rolls up to <paramref name="value"/> over <paramref name="seconds"/>; a lower value (a new game) shows at once.</summary>
    public static void Roll(GProgressBar? bar, int value, float seconds)
    {
        if (bar == null) return;
        bar.Max = Math.Max(1, value);
        if (value < bar.DisplayValue) bar.Value = value;
        else bar.TweenValue(value, seconds);
    }
}
