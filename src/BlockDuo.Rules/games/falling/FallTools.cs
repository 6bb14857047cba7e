using BlockDuo.Core;
using BlockDuo.Meta;

namespace BlockDuo.Games.Falling;

public enum FallTool
{
    Hint,
    Back,
}

/// <summary>
/// The model of the top bar: which tools are unlocked, their counts and labels, and what a click on
/// pause, undo or hint does. Its view draws the buttons and bars.
/// </summary>
public sealed class FallTopBar
{
    public const int HintUnlockBest = 800;
    public const int BackUnlockBest = 2000;
    public const int VideoRefill = 3;

    private readonly FallGame _game;
    private readonly FallHintFrame _frame;
    private bool? _hintEnabled;
    private bool? _backEnabled;
    private bool _shown;

    public FallTopBar(FallGame game, FallHintFrame frame)
    {
        _game = game;
        _frame = frame;
        RefreshButtons();
    }

    public bool HintEnabled => _hintEnabled == true;
    public bool BackEnabled => _backEnabled == true;
    public bool ButtonsShown => _shown;

    private IFallTopBarView? View => _game.Views.TopBar;

    /// <summary>Page 0 shows the count, 1 offers a video, 2 is locked.</summary>
    public static int LabelPage(bool enabled, int count) => !enabled ? 2 : count != 0 ? 0 : 1;

    public int Page(FallTool tool) => LabelPage(tool == FallTool.Hint ? HintEnabled : BackEnabled, Count(tool));

    public void RefreshButtons()
    {
        _shown = !_game.IsGuideActive;
        View?.ShowButtons(_shown);
        if (!_shown) return;
        var best = _game.Stats.Best;
        if (best >= HintUnlockBest) _game.Host.Store.SetInt(FallStats.KeyShowHint, 1);
        if (best >= BackUnlockBest) _game.Host.Store.SetInt(FallStats.KeyShowBack, 1);
        var hint = _game.Host.Store.IsFlagSet(FallStats.KeyShowHint);
        var back = _game.Host.Store.IsFlagSet(FallStats.KeyShowBack);
        if (_hintEnabled != hint)
        {
            _hintEnabled = hint;
            RefreshLabel(FallTool.Hint);
        }
        if (_backEnabled != back)
        {
            _backEnabled = back;
            RefreshLabel(FallTool.Back);
        }
    }

    public void RefreshLabel(FallTool tool) => View?.SetToolLabel(tool, Page(tool), Count(tool));

    public void RefreshBars()
    {
        View?.SetBars(_game.Stats.Best, _game.Stats.Score);
        RefreshLabel(FallTool.Hint);
        RefreshLabel(FallTool.Back);
    }

    public void ScoreRollUp() => View?.RollScore(_game.Stats.Score);

    /// <summary>True when the click was taken (the view then keeps it from the window).</summary>
    public bool HintClick() =>
        !_frame._Shown && _game._InputOn &&
        Use(FallTool.Hint, "木块爆炸-提示", "无可移动方块", _game.Hints.Find, _game.Hints.SendHint);

    public bool BackClick() =>
        _game._InputOn && Use(FallTool.Back, "木块爆炸-撤回", "无可返回步数", () => _game.Undo._HasSnapshot, _game.Undo.Undo);

    private int Count(FallTool tool) => tool == FallTool.Hint ? _game.Stats.HintCount : _game.Stats.BackCount;

    private void SetCount(FallTool tool, int count)
    {
        if (tool == FallTool.Hint) _game.Stats.HintCount = count;
        else _game.Stats.BackCount = count;
    }

    /// <summary>A use costs one only when the tool found something to do; at zero a video refills it.</summary>
    private bool Use(FallTool tool, string sound, string nothingTip, Func<bool> found, Action apply)
    {
        if (Count(tool) <= 0)
        {
            // Answered once whatever happens, and as not watched when no ads module is there.
            _game.ShowVideoOnce(ok =>
            {
                if (ok) SetCount(tool, VideoRefill);
                RefreshLabel(tool);
            });
            return false;
        }
        _game.PlaySound(sound);
        if (!found())
        {
            _game.Send(MsgID.TextTip, nothingTip);
            return true;
        }
        SetCount(tool, Count(tool) - 1);
        apply();
        RefreshLabel(tool);
        _game.CompleteTask(TaskType.Daily_Tools, 1, true);
        return true;
    }

    public void PauseClick()
    {
        if (_game._InputOn) _game.Send(MsgID.Pause);
    }
}

/// <summary>The hint frame's model: which block it points at, and the idle timer that offers a free hint.</summary>
public sealed class FallHintFrame(FallGame game)
{
    public const int IdleHintMs = 15001;

    public FallBlock? _Block;
    public bool _Shown;
    public int _IdleMs;

    public void ShowHint(int key, int column)
    {
        if (_Shown || game.Board.TryGet(key) is not { } block) return;
        game.Views.Hint?.ShowFrame(block, column);
        if (column < block._X) block.SetArrow(1);
        else if (column > block._X) block.SetArrow(2);
        _Block = block;
        _Shown = true;
    }

    public void Hide()
    {
        _IdleMs = 0;
        _Shown = false;
        game.Views.Hint?.HideFrame();
        if (_Block != null && game.Board.TryGet(_Block.Key) == _Block) _Block.SetArrow(0);
        _Block = null;
    }

    public void ResetIdle() => _IdleMs = 0;

    public void Tick(int ms)
    {
        if (_Shown)
        {
            _IdleMs = 0;
            return;
        }
        _IdleMs += ms;
        if (_IdleMs < IdleHintMs || game.IsGuideActive || game.Stats.Games > 4) return;
        _IdleMs = 0;
        if (game.Hints.Find()) game.Hints.SendHint();
    }
}
