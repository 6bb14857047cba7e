using BlockDuo.Games.Falling;
using BlockDuo.Rules.Tests.Support;

namespace BlockDuo.Rules.Tests.Games.Falling;

/// <summary>The first-game guide on a game of its own, its main window opened as the manager opens it.</summary>
public sealed class FallGuideTests : SlideGameFixture
{
    private double _time = 10;

    public FallGuideTests() : base(guideDone: false) => OpenWindow();

    private void Move(int key, int column)
    {
        _time += 1;
        var block = Game.Drag.TouchBegin(key, _time);
        Assert.NotNull(block);
        Game.Drag.DragBy((column - block._X) * FallStats.CellSize);
        Assert.True(Game.Drag.EndDrag());
        Host.Advance(2);
    }

    [Fact]
    public void The_three_scripted_moves_play_out_on_the_fixed_board_and_end_the_guide()
    {
        Assert.Equal(23, Game.Board._Blocks.Count);
        Assert.Equal(3, Game.Board._RowCount);
        Assert.Contains("TumblexHnit:5:4", Sent);
        Assert.False(Game.Board.TryGet(10000)!._Movable); // only the step's block may be touched

        Move(5, 4);
        Assert.Contains("TumblexHnit:10000:3", Sent);
        Move(10000, 3);
        Assert.Contains("TumblexHnit:40004:6", Sent);
        Move(40004, 6);

        Assert.False(Game.IsGuideActive);
        Assert.Equal(1, Host.Store.GetInt(FallStats.KeyGuide, 0));
        Assert.True(Game.Stats.Score > 0);
        Assert.True(Game._InputOn);
        Assert.False(Game.Drag._Restricted);
        Assert.All(Game.Board._Blocks.Values, b => Assert.True(b._Movable));
        // Help started with the real game, and rows rise again (helpful ones among them).
        Assert.InRange(Game.RowGen._HelpLevel, 1, 5);
        Assert.True(Game.Board._RowCount > 10);
        Assert.InRange(Game.RowGen._Help, 1, 24);
    }

    [Fact]
    public void A_guided_block_dropped_on_another_column_cancels_the_move()
    {
        var block = Game.Drag.TouchBegin(5, 11)!;
        Game.Drag.DragBy(-2 * FallStats.CellSize);
        Assert.False(Game.Drag.EndDrag());
        Assert.Equal(5, block._X);
        Assert.True(Game._InputOn);
        Assert.Null(Game.Drag.TouchBegin(10000, 12)); // locked
    }
}
