/*
 * Checks the undo and hint tools through the buttons of the top bar and through the objects behind
 * them. The bar and the hint frame share one game, and the bar also gets the frame because a shown
 * hint blocks the hint button. A click either does the tool's work and takes one from its count,
 * shows a tip at no cost, or at zero asks for a video. The frame's own timer can show a hint for
 * free.
 */
using BlockDuo.Games.Falling;
using BlockDuo.Rules.Tests.Support;

namespace BlockDuo.Rules.Tests.Games.Falling;

public sealed class FallToolsTests : SlideGameFixture
{
    private readonly FallHintFrame _frame;
    private readonly FallTopBar _bar;

    public FallToolsTests()
    {
        // Both tools are marked as unlocked, so the tests can click them without first reaching a
        // best score.
        Host.Store.SetInt(FallStats.KeyShowHint, 1);
        Host.Store.SetInt(FallStats.KeyShowBack, 1);
        _frame = new FallHintFrame(Game);
        _bar = new FallTopBar(Game, _frame);
    }

    [Fact]
    public void Undo_restores_the_snapshot_but_keeps_the_points_and_the_best()
    {
        Board(4, 20011, 30041, 30441);
        Game.Undo.Snapshot();
        // The board and row count are replaced after the snapshot, so undo has both to bring back,
        // while the score set next must survive.
        Board(5, 30011, 40232);
        Game.Stats.Score = 120;
        Game.Stats.Best = 120;

        Game.Undo.Undo();

        Assert.Equal([20011, 30041, 30441], Codes());
        Assert.Equal(4, Game.Board._RowCount);
        Assert.Equal(120, Game.Stats.Score);
        Assert.Equal(120, Game.Stats.Best);
        Assert.Equal(["TumblexBack"], Sent);
        Game.Undo.Undo(); // one step only
        Assert.Single(Sent);
    }

    [Fact]
    public void The_undo_button_uses_a_count_only_when_there_is_a_step_to_undo()
    {
        Board(4, 20011, 30041);
        _bar.BackClick();
        Assert.Contains("TextTip:无可返回步数", Sent);
        Assert.Equal(10, Game.Stats.BackCount);

        Game.Undo.Snapshot();
        _bar.BackClick();
        Assert.Equal(9, Game.Stats.BackCount);
        Assert.Contains("CompleteTask:Daily_Tools:1:True", Sent);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void At_zero_a_tool_is_refilled_to_three_only_by_a_finished_video(bool watched, int count)
    {
        // The refill ends at exactly 3, so the click that earns it does not also use the tool.
        Host.VideoWatched = watched;
        Game.Stats.HintCount = 0;
        Game.Stats.BackCount = 0;
        _bar.HintClick();
        _bar.BackClick();
        Assert.Equal((count, count), (Game.Stats.HintCount, Game.Stats.BackCount));
    }

    /// <summary>
    /// Expected hints read as the block's key, then its target column. In the third case key 3 is
    /// the single block in row 0: slid to column 7 it falls into row 1's only gap and completes
    /// that row.
    /// </summary>
    public static TheoryData<string, int, int[], string> Hints => new()
    {
        // Row 2's block slid to column 7 falls into row 3's only gap; the same move one row up comes later.
        { "lowest row first", 5, [40041, 40441, 30041, 30431, 20611, 10611], "TumblexHnit:20006:7" },
        // Left to right, then the leftmost target: both blocks can fill column 0; the left one's move is found.
        { "left block first", 5, [40041, 40441, 30131, 30441, 20111, 20611], "TumblexHnit:20001:0" },
        { "a block above fills the gap", 3, [20021, 20431, 10041, 10431, 311], "TumblexHnit:3:7" },
        // Only the floor could move: the bottom row's blocks are never tried.
        { "floor only", 3, [20021, 20431, 10041, 10431], "TextTip:无可移动方块" },
        { "empty board", 0, [], "TextTip:无可移动方块" },
    };

    [Theory]
    [MemberData(nameof(Hints))]
    public void The_hint_finds_the_first_completing_move_in_scan_order(string why, int rowCount, int[] codes, string expected)
    {
        Board(rowCount, codes);
        var before = Codes();
        // The click counts as handled even when no move exists; only a found hint lowers the count
        // from 10 to 9.
        Assert.True(_bar.HintClick(), why);
        Assert.Contains(expected, Sent);
        Assert.Equal(expected.StartsWith("TumblexHnit", StringComparison.Ordinal) ? 9 : 10, Game.Stats.HintCount);
        Assert.Equal(before, Codes()); // the search works on a copy
    }

    [Fact]
    public void The_hint_button_does_nothing_while_a_frame_is_shown_or_input_is_off()
    {
        // This board has a completing move, so a click that got through would show a hint and cost
        // one.
        Board(3, 20021, 20431, 10041, 10431, 311);
        _frame.ShowHint(3, 7);
        Assert.False(_bar.HintClick());
        _frame.Hide();
        Game._InputOn = false;
        Assert.False(_bar.HintClick());
        Assert.Equal(10, Game.Stats.HintCount);
    }

    [Theory]
    [InlineData(799, 2)]
    [InlineData(800, 0)]
    public void The_hint_unlocks_at_a_best_of_800_and_stays_unlocked(int best, int page)
    {
        // This undoes the constructor's unlock. Page 2 is the locked look and page 0 the open one;
        // at 800 the unlock must outlast the best falling back to 0.
        Host.Store.SetInt(FallStats.KeyShowHint, 0);
        Game.Stats.Best = best;
        _bar.RefreshButtons();
        Assert.Equal(page, _bar.Page(FallTool.Hint));
        Game.Stats.Best = 0;
        _bar.RefreshButtons();
        Assert.Equal(page, _bar.Page(FallTool.Hint));
    }

    [Fact]
    public void The_idle_hint_comes_after_15_s_without_a_touch_only_in_the_first_games()
    {
        Board(3, 20021, 20431, 10041, 10431, 311);
        // Ticks are in milliseconds and add up: exactly 15000 is not enough, and the next 16 pass
        // the limit.
        _frame.Tick(15000);
        Assert.Empty(Sent);
        _frame.Tick(16);
        Assert.Equal(["TumblexHnit:3:7"], Sent);
        Assert.Equal(10, Game.Stats.HintCount); // free

        Game.Stats.Games = 5;
        _frame.Tick(20000);
        Assert.Single(Sent);
    }
}
