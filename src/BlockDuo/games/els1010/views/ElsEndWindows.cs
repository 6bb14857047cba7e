/*
 * Opens the windows a finished block game needs, keeping one instance of each for reuse and
 * handing it the caller's actions for this opening. The continue, no-move and new-score requests
 * check IsOpen() after Open() and run the pending action themselves if the window did not come up,
 * so the caller's flow goes on.
 */
using BlockDuo.Games.Falling.Views;
using BlockDuo.UI;

namespace BlockDuo.Games.Els1010.Views;

/// <summary>The block game's end windows, each made on first use and opened again.</summary>
public sealed class ElsEndWindows : IElsEndWindows
{
    private ElsContinueWnd? _continue;
    private ElsNoMoveWnd? _noMove;
    private ElsResultWnd? _result;
    private NewScoreWnd? _newScore;

    public ElsContinueWnd? Continue => _continue;
    public ElsNoMoveWnd? NoMove => _noMove;
    public ElsResultWnd? Result => _result;
    public NewScoreWnd? NewScore => _newScore;

    public void OpenContinue(Action accept, Action decline)
    {
        var w = _continue ??= new ElsContinueWnd();
        w.SetActions(accept, decline);
        w.Open();
        // A window that cannot be made (logged) declines, so the game still reaches its result.
        if (!w.IsOpen()) decline();
    }

    public void OpenNoMove(string title, float panelAlpha, Action onClosed)
    {
        var w = _noMove ??= new ElsNoMoveWnd();
        w.Open();
        // Setup follows Open because it writes the title and panel alpha into the component, and
        // skips that while there is none.
        w.Setup(title, onClosed, panelAlpha);
        if (!w.IsOpen()) WndCalls.RunOnce(ref w._CloseCallback);
    }

    public void OpenResult(Action replay, Action home)
    {
        var w = _result ??= new ElsResultWnd();
        w.SetActions(replay, home);
        if (!w.IsOpen()) w.Open();
    }

    public void OpenNewScore(Action onClosed)
    {
        var w = _newScore ??= new NewScoreWnd();
        w._CloseCallback = onClosed;
        w.Open();
        if (!w.IsOpen()) WndCalls.RunOnce(ref w._CloseCallback);
    }
}
