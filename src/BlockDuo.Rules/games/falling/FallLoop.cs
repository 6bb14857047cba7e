using System.Collections;
using BlockDuo.Core;
using BlockDuo.Engine.Host;

namespace BlockDuo.Games.Falling;

/// <summary>
/// The settle chain of a move and what follows it: rising rows for cleared passes, then the loop end
/// (play on, warn, refill a low stack or start the game over), the continue and the final game over.
/// </summary>
public sealed class FallLoop
{
    public const int WarningHeight = 10;
    public const int LowHeight = 3;

    private readonly FallMainWnd? _window;

    public FallLoop(FallMainWnd? window = null) => _window = window;

    /// <summary>Runs when the stack has grown past the board, before the grey-out; the lead may hook views here.</summary>
    public event Action? GameOverStarting;

    public int LastHeight { get; private set; }

    public void Settle()
    {
        FallStats._InputOn = false;
        FallSettle.FallingBlock(OnSettled);
    }

    private void OnSettled(bool cleared)
    {
        if (cleared)
        {
            FallBoard._ClearCredit += 1;
            Settle();
            return;
        }
        if (FallBoard._ClearCredit > 0)
        {
            FallBoard._ClearCredit -= 1;
            FallBoard._PendingRise = true;
        }
        if (FallBoard._PendingRise)
        {
            FallBoard._PendingRise = false;
            MsgCenter.Send(MsgID.TumblexAddLink);
            return;
        }
        if (FallStats.IsGuideActive) _window?.Guide.ShowStep();
        LoopEnd();
    }

    public void LoopEnd()
    {
        FallViews.Loop?.ShowWarning(false);
        var h = FallBoard._RowCount - FallBoard.Bounds().Top;
        LastHeight = h;
        if (h > WarningHeight)
        {
            GameOverStart();
            return;
        }
        if (h == WarningHeight)
        {
            FallViews.Loop?.ShowWarning(true);
            FallStats._InputOn = true;
        }
        else if (h > LowHeight || FallStats.IsGuideActive)
        {
            FallStats._InputOn = true;
        }
        else
        {
            // A low stack gains two rows: this one, and the pending rise its own chain then finds.
            FallClock.Delay(0.2f, () =>
            {
                FallBoard._PendingRise = true;
                MsgCenter.Send(MsgID.TumblexAddLink);
            });
        }
        FallSettle._ChainPasses = 0;
        FallSave.Save();
    }

    public void GameOverStart()
    {
        FallStats._InputOn = false;
        FallSave.Clear();
        GameOverStarting?.Invoke();
        OverFade(true, () => FallClock.Delay(0.5f, () => MsgCenter.Send(MsgID.OpenTumblexNoMove, 0, 0, OnNoMoveClosed)));
    }

    private void OnNoMoveClosed()
    {
        if (_window is { IsOpen: false }) return;
        if (FallStats.Revives < 0) GameOver();
        else MsgCenter.Send(MsgID.OpenTumblexContinue);
        FallStats.Revives -= 1;
    }

    /// <summary>Greys (or ungreys) the rows top to bottom, 0.1 s apart, then runs <paramref name="then"/>.</summary>
    public static void OverFade(bool grey, Action then)
    {
        MsgCenter.PlaySound("1010-方块变灰");
        Platform.Host.Scheduler.StartTask(FadeRows(grey, then));
    }

    private static IEnumerator FadeRows(bool grey, Action then)
    {
        var (top, bottom) = FallBoard.Bounds();
        var row = new List<FallBlock>();
        for (var r = top; r <= bottom; r++)
        {
            row.Clear();
            FallBoard.GetRow(r, row);
            foreach (var b in row) b.SetGray(grey);
            yield return new WaitSeconds(0.1f);
        }
        then();
    }

    public static void GameOver()
    {
        FallStats._InputOn = false;
        MsgCenter.PlaySound("通用-失败");
        FallClock.Delay(1.2f, () =>
        {
            MsgCenter.PlaySound("木块爆炸-合成");
            FallBoard.ClearAll(effects: true);
        });
        FallClock.Delay(2f, () => MsgCenter.Send(MsgID.OpenTumblexResult));
    }

    /// <summary>Clears the five rows above the bottom row, with help for the rows to come.</summary>
    public void Continue() => OverFade(false, () =>
    {
        var bottom = FallBoard.Bounds().Bottom;
        FallStats._InputOn = false;
        FallViews.Loop?.ShowFrame(bottom - 5, 5);
        FallRowGen._Help = 25;
        MsgCenter.PlaySound("木块爆炸-闪电");
        FallClock.Delay(2f, () =>
        {
            MsgCenter.PlaySound("木块爆炸-合成");
            for (var r = bottom - 5; r <= bottom - 1; r++) FallBoard.ClearRow(r);
            Settle();
        });
    });
}
