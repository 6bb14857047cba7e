namespace BlockDuo.Games.Falling;

/// <summary>
/// The model side of the board's entry animations: rows rising, a loaded board and an undone board.
/// The block layer's tweens are the view's (<see cref="IFallBoardLayer"/>); without one they end at once.
/// </summary>
public sealed class FallBoardView
{
    private readonly FallLoop _loop;
    private readonly FallHintFrame _hint;
    private int _riseStepsLeft;

    public FallBoardView(FallLoop loop, FallHintFrame hint)
    {
        _loop = loop;
        _hint = hint;
    }

    private static void Scroll(float seconds, bool fromBelow, Action done)
    {
        if (FallViews.BoardLayer is { } layer) layer.ScrollTo(FallBoard._RowCount, seconds, fromBelow, done);
        else done();
    }

    private static void ShowViews()
    {
        foreach (var b in FallBoard._Blocks.Values) b.ShowView();
    }

    /// <summary>Shows the current rows; settles afterwards unless an action is given.</summary>
    public void MoveUp(Action? action)
    {
        FallStats._InputOn = false;
        _hint.Hide();
        ShowViews();
        Scroll(0.3f, false, action ?? _loop.Settle);
    }

    /// <summary>Three rows rise one after another at a new game, and the board settles once.</summary>
    public void NewGameRise()
    {
        _riseStepsLeft = 3;
        RiseStep();
    }

    private void RiseStep()
    {
        var left = _riseStepsLeft--;
        FallBoard.AddRow();
        if (left != 1) MoveUp(() => FallClock.Delay(0.1f, RiseStep));
        else MoveUp(null);
    }

    public void AddLinkRise()
    {
        FallBoard.AddRow();
        MoveUp(null);
    }

    public void LoadHistory()
    {
        ShowViews();
        _hint.Hide();
        var guide = FallStats.IsGuideActive;
        Scroll(guide ? 0f : 1f, !guide, () => FallStats._InputOn = true);
    }

    public void Back()
    {
        ShowViews();
        _hint.Hide();
        Scroll(0.3f, true, () => FallStats._InputOn = true);
    }
}
