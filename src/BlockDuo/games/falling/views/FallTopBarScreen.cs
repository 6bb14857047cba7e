using System.Globalization;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Games.Falling.Views;

/// <summary>The top bar of the open main window: pause, undo and hint buttons, the best and the rolling score.</summary>
public sealed class FallTopBarScreen : IFallTopBarView
{
    private readonly GButton? _pause, _back, _hint;
    private readonly GameHud _hud;

    /// <summary>Binds the buttons' clicks to the model of the top bar, which the window makes after this view.</summary>
    public FallTopBarScreen(GComponent window, Func<FallTopBar?> model)
    {
        _hud = new GameHud(window, "_Pause", "_Best", "_Score");
        _pause = _hud.Pause;
        _back = window.GetChild("_Back") as GButton;
        _hint = window.GetChild("_Hnit") as GButton;
        _pause?.OnClick.Add(_ => model()?.PauseClick());
        _back?.OnClick.Add(e =>
        {
            if (model()?.BackClick() == true) e.StopPropagation();
        });
        _hint?.OnClick.Add(e =>
        {
            if (model()?.HintClick() == true) e.StopPropagation();
        });
    }

    public void ShowButtons(bool show)
    {
        foreach (var b in new[] { _pause, _back, _hint })
            if (b != null) b.Visible = show;
    }

    public void SetToolLabel(FallTool tool, int page, int count)
    {
        var button = tool == FallTool.Hint ? _hint : _back;
        if (button == null) return;
        if (button.GetController("_Status") is { } status) status.SelectedIndex = Math.Clamp(page, 0, status.PageCount - 1);
        if (page == 0) button.Title = count.ToString(CultureInfo.InvariantCulture);
        // A locked tool takes no clicks; its locked page draws the disabled look itself, so no grey filter.
        button.Enabled = page != 2;
        button.Grayed = false;
    }

    public void SetBars(int best, int score)
    {
        GameHud.Set(_hud.Best, best);
        GameHud.Set(_hud.Score, score);
    }

    public void RollScore(int score) => GameHud.Roll(_hud.Score, score, ScoreRollSeconds);

    public const float ScoreRollSeconds = 1f;
}
