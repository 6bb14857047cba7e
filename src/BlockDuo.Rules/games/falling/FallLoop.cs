using System.Collections;
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Meta;

namespace BlockDuo.Games.Falling;

/// <summary>
/// The settle chain of a move and what follows it: rising rows for cleared passes, then the loop end
/// (play on, warn, refill a low stack or start the game over), the continue and the final game over.
/// </summary>
public sealed class FallLoop
{
    public const int WarningHeight = 10;
    public const int LowHeight = 3;

    private readonly FallGame _game;
    private readonly FallMainWnd? _window;

    public FallLoop(FallGame game, FallMainWnd? window = null)
    {
        _game = game;
        _window = window;
    }

    /// <summary>Runs when the stack has grown past the board, before the grey-out; the lead may hook views here.</summary>
    public event Action? GameOverStarting;

    public int LastHeight { get; private set; }

    public void Settle()
    {
        _game._InputOn = false;
        _game.Settle.FallingBlock(OnSettled);
    }

    private void OnSettled(bool cleared)
    {
        if (cleared)
        {
            _game.Board._ClearCredit += 1;
            Settle();
            return;
        }
        if (_game.Board._ClearCredit > 0)
        {
            _game.Board._ClearCredit -= 1;
            _game.Board._PendingRise = true;
        }
        if (_game.Board._PendingRise)
        {
            _game.Board._PendingRise = false;
            _game.Send(MsgID.TumblexAddLink);
            return;
        }
        if (_game.IsGuideActive) _window?.Guide.ShowStep();
        LoopEnd();
    }

    public void LoopEnd()
    {
        _game.Views.Loop?.ShowWarning(false);
        var h = _game.Board._RowCount - _game.Board.Bounds().Top;
        LastHeight = h;
        if (h > WarningHeight)
        {
            GameOverStart();
            return;
        }
        if (h == WarningHeight)
        {
            _game.Views.Loop?.ShowWarning(true);
            _game._InputOn = true;
        }
        else if (h > LowHeight || _game.IsGuideActive)
        {
            _game._InputOn = true;
        }
        else
        {
            // A low stack gains two rows: this one, and the pending rise its own chain then finds.
            _game.Delay(0.2f, () =>
            {
                _game.Board._PendingRise = true;
                _game.Send(MsgID.TumblexAddLink);
            });
        }
        _game.Settle._ChainPasses = 0;
        _game.Save.Save();
    }

    public void GameOverStart()
    {
        _game._InputOn = false;
        _game.Save.Clear();
        GameOverStarting?.Invoke();
        OverFade(true, () => _game.Delay(0.5f, () => _game.Send(MsgID.OpenTumblexNoMove, 0, 0, OnNoMoveClosed)));
    }

    private void OnNoMoveClosed()
    {
        if (_window is { IsOpen: false }) return;
        if (_game.Stats.Revives < 0) GameOver(_game);
        else _game.Send(MsgID.OpenTumblexContinue);
        _game.Stats.Revives -= 1;
    }

    /// <summary>Greys (or ungreys) the rows top to bottom, 0.1 s apart, then runs <paramref name="then"/>.</summary>
    public void OverFade(bool grey, Action then)
    {
        _game.PlaySound("1010-方块变灰");
        _game.Host.Scheduler.StartTask(FadeRows(grey, then));
    }

    private IEnumerator FadeRows(bool grey, Action then)
    {
        var (top, bottom) = _game.Board.Bounds();
        var row = new List<FallBlock>();
        for (var r = top; r <= bottom; r++)
        {
            row.Clear();
            _game.Board.GetRow(r, row);
            foreach (var b in row) b.SetGray(grey);
            yield return new WaitSeconds(0.1f);
        }
        then();
    }

    /// <summary>The final game over: the board bursts and the result opens.</summary>
    public static void GameOver(FallGame game)
    {
        game._InputOn = false;
        // Its result is known: the chart of final scores has it now, even if the player leaves with Home.
        if (!game.Stats.Ended)
        {
            game.Host.AddFinalScore(ScoreGame.Slide, game.Stats.Score);
            game.Stats.Ended = true;
        }
        game.PlaySound("通用-失败");
        game.Delay(1.2f, () =>
        {
            game.PlaySound("木块爆炸-合成");
            game.Board.ClearAll(effects: true);
        });
        game.Delay(2f, () => game.Send(MsgID.OpenTumblexResult));
    }

    /// <summary>Clears the five rows above the bottom row, with help for the rows to come.</summary>
    public void Continue() => OverFade(false, () =>
    {
        var bottom = _game.Board.Bounds().Bottom;
        _game._InputOn = false;
        _game.Views.Loop?.ShowFrame(bottom - 5, 5);
        _game.RowGen._Help = 25;
        _game.PlaySound("木块爆炸-闪电");
        _game.Delay(2f, () =>
        {
            _game.PlaySound("木块爆炸-合成");
            for (var r = bottom - 5; r <= bottom - 1; r++) _game.Board.ClearRow(r);
            Settle();
        });
    });
}
