/*
 * Plays the first-game guide through the drag calls, without views. The guide key is left unset,
 * so the opening message sent by the constructor brings up the guide's fixed board. Each Move then
 * drags one block and lets the scheduler run, and the hint messages tell which block and column
 * come next.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Games.Falling;

namespace BlockDuo.Tests.Games.Falling;

public sealed class FallGuideTests : FallFixture
{
    private readonly FallGameMgr _game;
    /// <summary>
    /// Touch time, separate from the fixture's scheduler time; Move raises it so that each touch
    /// comes later than the last.
    /// </summary>
    private double _time = 10;

    public FallGuideTests() : base(guideDone: false)
    {
        var dialogs = new FallDialogMgr();
        _game = new FallGameMgr();
        dialogs.InitMgr();
        _game.InitMgr();
        MsgCenter.Send(MsgID.OpenTumblex);
    }

    private void Move(int key, int column)
    {
        _time += 1;
        var block = FallDrag.TouchBegin(key, _time);
        Assert.NotNull(block);
        // The drag is a distance from the block's present column: key 10000 stands in column 0, so
        // a move to column 3 is three cells right.
        FallDrag.DragBy((column - block._X) * FallStats.CellSize);
        Assert.True(FallDrag.EndDrag());
        Advance(2);
    }

    [Fact]
    public void The_three_scripted_moves_play_out_on_the_fixed_board_and_end_the_guide()
    {
        Assert.Equal(23, FallBoard._Blocks.Count);
        Assert.Equal(3, FallBoard._RowCount);
        Assert.Contains("TumblexHnit:5:4", Sent.Seen);
        Assert.False(FallBoard.TryGet(10000)!._Movable); // only the step's block may be touched

        Move(5, 4);
        Assert.Contains("TumblexHnit:10000:3", Sent.Seen);
        Move(10000, 3);
        Assert.Contains("TumblexHnit:40004:6", Sent.Seen);
        Move(40004, 6);

        Assert.False(FallStats.IsGuideActive);
        Assert.Equal(1, PlayerPrefsMgr.GetInt(FallStats.KeyGuide, 0));
        Assert.True(FallStats.Score > 0);
        Assert.True(FallStats._InputOn);
        Assert.False(FallDrag._Restricted);
        Assert.All(FallBoard._Blocks.Values, b => Assert.True(b._Movable));
        // Help started with the real game, and rows rise again (helpful ones among them).
        Assert.InRange(FallRowGen._HelpLevel, 1, 5);
        Assert.True(FallBoard._RowCount > 10);
        Assert.InRange(FallRowGen._Help, 1, 24);
    }

    /// <summary>
    /// The step wants block 5 in column 4, but two cells left is column 3. The refused drop must
    /// also leave the step in force, so block 10000 stays locked.
    /// </summary>
    [Fact]
    public void A_guided_block_dropped_on_another_column_cancels_the_move()
    {
        var block = FallDrag.TouchBegin(5, 11)!;
        FallDrag.DragBy(-2 * FallStats.CellSize);
        Assert.False(FallDrag.EndDrag());
        Assert.Equal(5, block._X);
        Assert.True(FallStats._InputOn);
        Assert.Null(FallDrag.TouchBegin(10000, 12)); // locked
    }
}
