namespace BlockDuo.Games.Falling;

/// <summary>
/// The model side of the board's entry animations: rows rising, a loaded board and an undone board.
/// The block layer's tweens are the view's (<see cref="IFallBoardLayer"/>); without one they end at once.
/// </summary>
public sealed class FallBoardView
{
    private readonly FallGame _game;
    private readonly FallLoop _loop;
    private readonly FallHintFrame _hint;
    private int _riseStepsLeft;

    public FallBoardView(FallGame game, FallLoop loop, FallHintFrame hint)
    {
        _game = game;
        _loop = loop;
        _hint = hint;
    }

    private void Scroll(float seconds, bool fromBelow, Action done)
    {
        if (_game.Views.BoardLayer is { } layer) layer.ScrollTo(_game.Board._RowCount, seconds, fromBelow, done);
        else done();
    }

    private void ShowViews()
    {
        foreach (var b in _game.Board._Blocks.Values) b.ShowView(_game.Views);
    }

    /// <summary>Shows the current rows; settles afterwards unless an action is given.</summary>
    public void MoveUp(Action? action)
    {
        _game._InputOn = false;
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
        _game.Board.AddRow();
        if (left != 1) MoveUp(() => _game.Delay(0.1f, RiseStep));
        else MoveUp(null);
    }

    public void AddLinkRise()
    {
        _game.Board.AddRow();
        MoveUp(null);
    }

    public void LoadHistory()
    {
        ShowViews();
        _hint.Hide();
        var guide = _game.IsGuideActive;
        Scroll(guide ? 0f : 1f, !guide, () => _game._InputOn = true);
    }

    public void Back()
    {
        ShowViews();
        _hint.Hide();
        Scroll(0.3f, true, () => _game._InputOn = true);
    }
}
