/*
 * Keeps one instance of each slide game window and opens it on request, and shows short lines of
 * text above the game. A window may fail to open, so the start, no-move and continue calls check
 * IsOpen afterwards and run the follow-up themselves; otherwise the game would wait for a close
 * that never comes.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Games.Falling.Views;
/// <summary>Lines that pass over the game, at most three at a time.</summary>
public sealed class LoopText
{
    public GComponent? _UI;
    public GList? _List;

    public void Loop(string? text)
    {
        // Built on first use and again after disposal; _List is looked up anew with it, as the old
        // list belonged to the old component.
        if (_UI is not { IsDisposed: false })
        {
            _UI = UIPackage.CreateObject(FallLook.Pkg, "_TextLoop") as GComponent;
            if (_UI == null) return;
            _UI.Touchable = false;
            var root = GRoot.Inst;
            root?.AddChild(_UI);
            _UI.SetXY((root?.Width ?? 720) * 0.5f, 470);
            _List = _UI.GetChild("_List") as GList;
        }
        if (_List?.AddItemFromPool() is not GComponent item) return;
        if (item.GetChild("title") is GTextField t) t.Text = Lang.Get(text ?? "");
        var list = _List;
        _UI.BringToFront(list);
        _UI.Parent?.BringToFront(_UI);
        // Old lines are trimmed only when a new line's transition ends, so more than three can
        // show until then. With five in the list, the two oldest go back to the pool and three
        // stay.
        if (item.GetTransition("tran") is { } tran)
            tran.Play(() =>
            {
                while (list.NumChildren >= 4) list.RemoveChildToPoolAt(0);
            });
        list.ScrollToView(list.NumChildren - 1);
    }
}

/// <summary>The slide game's dialogs, each made once and opened again.</summary>
public sealed class FallDialogs : IFallDialogs
{
    private readonly FallGame _game;
    private readonly FallStartWnd _start;
    private readonly FallNoMoveWnd _noMove = new();
    private readonly FallContinueWnd _continue;
    private readonly ResultWnd _result;
    private readonly FallNewScoreWnd _newScore = new();
    private LoopText? _loop;

    public FallDialogs(FallGame game)
    {
        _game = game;
        _start = new FallStartWnd(game);
        _continue = new FallContinueWnd(game);
        _result = new ResultWnd(game);
    }

    public FallContinueWnd Continue => _continue;
    public FallNoMoveWnd NoMove => _noMove;
    public ResultWnd Result => _result;
    public FallNewScoreWnd NewScore => _newScore;

    public void OpenStart(Action? onClosed)
    {
        // Stored before Open, so it is in place whether the window opens or the fallback below has
        // to run it.
        _start._StartCallback = onClosed;
        _start.Open();
        // Without its component the banner cannot close, so the game starts at once.
        if (!_start.IsOpen()) WndCalls.RunOnce(ref _start._StartCallback);
    }

    public void OpenNoMove(Action? onClosed)
    {
        _noMove.Open();
        _noMove.Setup(onClosed, 1);
        if (!_noMove.IsOpen()) WndCalls.RunOnce(ref _noMove._CloseCallback);
    }

    public void OpenContinue()
    {
        if (_continue.IsOpen()) return;
        _continue.Open();
        // With no window the player cannot choose to continue, so the game ends here.
        if (!_continue.IsOpen()) FallLoop.GameOver(_game);
    }

    public void OpenResult()
    {
        if (!_result.IsOpen()) _result.Open();
    }

    public void OpenNewScore() => _newScore.Open();

    public void LoopText(string? text) => (_loop ??= new LoopText()).Loop(text);
}
