using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Games.Els1010.Views;

/// <summary>The top of the block screen: the rolling score, the best, the pause button and the guide label.</summary>
public sealed class ElsHud
{
    public const float RollSeconds = 0.5f;
    public const float GuideFadeInSeconds = 1f;
    public const float GuideFadeOutSeconds = 2f;
    public const float StatusDelay = 1f;

    private readonly GameHud _hud;
    private readonly GTextField? _guide;
    private readonly GProgressBar? _best;
    private readonly GProgressBar? _score;
    private readonly Controller? _status;

    public ElsHud(GComponent window)
    {
        _hud = new GameHud(window, "_PauseBtn", "_MaxScoreLab", "_Score");
        _guide = window.GetChild<GTextField>("_GuideLab");
        _best = _hud.Best;
        _score = _hud.Score;
        _status = _score?.GetController("_Status");
        _hud.Pause?.OnClick.Set(() => MsgCenter.Send(MsgID.Pause));
        if (_best != null) _best.Value = 0;
        if (_guide != null) _guide.Alpha = 0;
    }

    public GProgressBar? Score => _score;
    public GProgressBar? Best => _best;
    public GTextField? GuideLabel => _guide;

    public void HidePause() => SetPauseShown(false);

    public void ShowPause() => SetPauseShown(true);

    private void SetPauseShown(bool shown) => _hud.ShowPause(shown);

    public void ShowGuideText(string text) => ShowGuide(Lang.Get(text));

    /// <summary>The translated format with its one argument; a format that does not fit is logged and nothing is shown.</summary>
    public void ShowGuideTextFormat(string format, string argument)
    {
        string text;
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, Lang.Get(format), argument);
        }
        catch (FormatException)
        {
            Platform.Log.Error($"els1010: guide text \"{format}\" is not a usable format");
            return;
        }
        ShowGuide(text);
    }

    private void ShowGuide(string text)
    {
        if (_guide == null) return;
        _guide.Text = text;
        FadeGuideText(1f, GuideFadeInSeconds);
    }

    public void FadeGuideText(float alpha, float seconds)
    {
        if (_guide == null) return;
        GTween.Kill(_guide);
        _guide.TweenFade(alpha, seconds);
    }

    /// <summary>The best only ever rolls up.</summary>
    public void AnimateBest(int best)
    {
        if (_best != null && _best.Value < best) _best.TweenValue(best, RollSeconds);
    }

    /// <summary>Rolls up to the score; a lower score (a new game) is shown at once.</summary>
    public void AnimateScore(int score) => GameHud.Roll(_score, score, RollSeconds);

    /// <summary>A second later, leaves the record look unless the score has reached the best.</summary>
    public void RefreshScoreStatus()
    {
        var status = _status;
        if (status == null) return;
        Platform.Host.Scheduler.Delay(StatusDelay, () =>
        {
            if (status.Parent is { IsDisposed: true }) return;
            var score = MsgCenter.Send(MsgID.ElsScore)?.AsInt() ?? 0;
            var best = MsgCenter.Send(MsgID.ElsMaxScore)?.AsInt() ?? 0;
            if (score <= 0 || score < best) status.SelectedIndex = 0;
        });
    }
}
