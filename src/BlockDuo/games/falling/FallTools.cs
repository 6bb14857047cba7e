/*
 * Turns clicks on hint, undo and pause into changes of the shared FallStats counters and into
 * messages, then pushes the new labels to a view that may be absent. FallTopBar keeps the unlock
 * state, while FallHintFrame keeps the block being pointed at and counts idle time. The bar holds
 * the frame only to refuse a hint click while one is shown. Paid and idle hints take the same
 * path: FallHintSearch.Find must succeed before SendHint is called.
 */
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

    private readonly FallHintFrame _frame;
    /// <summary>
    /// Null until a refresh gets past the guide check, so that first refresh differs from true and
    /// false alike and sends a label even for a locked tool.
    /// </summary>
    private bool? _hintEnabled;
    private bool? _backEnabled;
    private bool _shown;

    public FallTopBar(FallHintFrame frame)
    {
        _frame = frame;
        RefreshButtons();
    }

    public bool HintEnabled => _hintEnabled == true;
    public bool BackEnabled => _backEnabled == true;
    public bool ButtonsShown => _shown;

    private static IFallTopBarView? View => FallViews.TopBar;

    /// <summary>Page 0 shows the count, 1 offers a video, 2 is locked.</summary>
    public static int LabelPage(bool enabled, int count) => !enabled ? 2 : count != 0 ? 0 : 1;

    public int Page(FallTool tool) => tool == FallTool.Hint
        ? LabelPage(HintEnabled, FallStats.HintCount)
        : LabelPage(BackEnabled, FallStats.BackCount);

    public void RefreshButtons()
    {
        _shown = !FallStats.IsGuideActive;
        View?.ShowButtons(_shown);
        // While the guide runs the unlock flags are neither read nor raised, and both tools keep
        // their last state.
        if (!_shown) return;
        var best = FallStats.Best;
        // The stored flag is only raised here, never lowered, so an unlocked tool does not depend
        // on Best staying high. A best of 800 unlocks the hint alone, 2000 both.
        if (best >= HintUnlockBest) Data.PlayerPrefsMgr.SetInt(FallStats.KeyShowHint, 1);
        if (best >= BackUnlockBest) Data.PlayerPrefsMgr.SetInt(FallStats.KeyShowBack, 1);
        var hint = Data.PlayerPrefsMgr.GetInt(FallStats.KeyShowHint, 0) > 0;
        var back = Data.PlayerPrefsMgr.GetInt(FallStats.KeyShowBack, 0) > 0;
        if (_hintEnabled != hint)
        {
            // Set before the label is refreshed, because Page reads it back through HintEnabled.
            _hintEnabled = hint;
            RefreshLabel(FallTool.Hint);
        }
        if (_backEnabled != back)
        {
            _backEnabled = back;
            RefreshLabel(FallTool.Back);
        }
    }

    public void RefreshLabel(FallTool tool) =>
        View?.SetToolLabel(tool, Page(tool), tool == FallTool.Hint ? FallStats.HintCount : FallStats.BackCount);

    public void RefreshBars()
    {
        View?.SetBars(FallStats.Best, FallStats.Score);
        RefreshLabel(FallTool.Hint);
        RefreshLabel(FallTool.Back);
    }

    public void ScoreRollUp() => View?.RollScore(FallStats.Score);

    /// <summary>True when the click was taken (the view then keeps it from the window).</summary>
    public bool HintClick()
    {
        if (_frame._Shown || !FallStats._InputOn) return false;
        if (FallStats.HintCount <= 0)
        {
            RefillByVideo(FallTool.Hint);
            return false;
        }
        MsgCenter.PlaySound("木块爆炸-提示");
        // The search runs before the count is lowered, so a board without a move costs the player
        // nothing.
        if (!FallHintSearch.Find())
        {
            MsgCenter.Send(MsgID.TextTip, "无可移动方块");
            return true;
        }
        FallStats.HintCount -= 1;
        FallHintSearch.SendHint();
        RefreshLabel(FallTool.Hint);
        MsgCenter.Send(MsgID.CompleteTask, TaskType.Daily_Tools, 1, true);
        return true;
    }

    public bool BackClick()
    {
        if (!FallStats._InputOn) return false;
        if (FallStats.BackCount <= 0)
        {
            RefillByVideo(FallTool.Back);
            return false;
        }
        MsgCenter.PlaySound("木块爆炸-撤回");
        if (!FallUndo._HasSnapshot)
        {
            MsgCenter.Send(MsgID.TextTip, "无可返回步数");
            return true;
        }
        FallStats.BackCount -= 1;
        FallUndo.Undo();
        RefreshLabel(FallTool.Back);
        MsgCenter.Send(MsgID.CompleteTask, TaskType.Daily_Tools, 1, true);
        return true;
    }

    public void PauseClick()
    {
        if (FallStats._InputOn) MsgCenter.Send(MsgID.Pause);
    }

    /// <summary>
    /// The count is set to 3, not raised by 3; callers come here only at zero or below. The label
    /// is redrawn even when the video fails.
    /// </summary>
    private void RefillByVideo(FallTool tool) => MsgCenter.ShowVideo(ok =>
    {
        if (ok)
        {
            if (tool == FallTool.Hint) FallStats.HintCount = VideoRefill;
            else FallStats.BackCount = VideoRefill;
        }
        RefreshLabel(tool);
    });
}

/// <summary>The hint frame's model: which block it points at, and the idle timer that offers a free hint.</summary>
public sealed class FallHintFrame
{
    public const int IdleHintMs = 15001;

    public FallBlock? _Block;
    public bool _Shown;
    public int _IdleMs;

    /// <summary>
    /// The first hint stays until Hide: later calls are ignored, as is a key with no block. A block
    /// at column 4 with target 2 gets arrow 1, with target 6 arrow 2.
    /// </summary>
    public void ShowHint(int key, int column)
    {
        if (_Shown || FallBoard.TryGet(key) is not { } block) return;
        FallViews.Hint?.ShowFrame(block, column);
        if (column < block._X) block.SetArrow(1);
        else if (column > block._X) block.SetArrow(2);
        _Block = block;
        _Shown = true;
    }

    public void Hide()
    {
        _IdleMs = 0;
        _Shown = false;
        FallViews.Hint?.HideFrame();
        // The block may have gone or moved since the hint, so its arrow is cleared only if the
        // board still holds this same object under its key.
        if (_Block != null && FallBoard.TryGet(_Block.Key) == _Block) _Block.SetArrow(0);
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
        // Time keeps adding up during the guide, so a hint can follow on the first tick after it.
        // With 16 ms ticks the 938th (15008) is the first to pass.
        if (_IdleMs < IdleHintMs || FallStats.IsGuideActive || FallStats.Games > 4) return;
        // Reset before the search, so a failed one waits the full time again. HintCount is not
        // touched.
        _IdleMs = 0;
        if (FallHintSearch.Find()) FallHintSearch.SendHint();
    }
}
