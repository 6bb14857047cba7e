using BlockDuo.Games.Falling;
using BlockDuo.Rules.Tests.Support;

namespace BlockDuo.Rules.Tests.Games.Falling;

/// <summary>Two slide games at once, as the rules' tests run them: what one does never shows in the other.</summary>
public sealed class FallGameTests
{
    private static FallGame Game(GameTestHost host, int rowCount, params int[] codes)
    {
        host.Store.SetInt(FallStats.KeyGuide, 1);
        var game = new FallGame(host);
        foreach (var c in codes) game.Board.Add(FallBlock.FromCode(c)!);
        game.Board._RowCount = rowCount;
        return game;
    }

    [Fact]
    public void A_drag_a_settle_and_an_undo_in_one_game_leave_the_other_as_it_was()
    {
        var (hostA, hostB) = (new GameTestHost(), new GameTestHost());
        var a = Game(hostA, 3, 10011, 20041);
        var b = Game(hostB, 3, 10011, 20041);

        // A touch on A turns its input off, takes its snapshot and starts its touch gap; B's block stays free.
        Assert.NotNull(a.Drag.TouchBegin(10000, 1.0));
        Assert.False(a._InputOn);
        Assert.True(b._InputOn);
        Assert.False(b.Undo._HasSnapshot);
        Assert.NotNull(b.Drag.TouchBegin(10000, 1.05));

        a.Drag.DragBy(4 * FallStats.CellSize);
        Assert.True(a.Drag.EndDrag());
        Assert.NotNull(a.Board.TryGet(10004));
        Assert.NotNull(b.Board.TryGet(10000));
        Assert.Contains("TumblexOnDrop", hostA.Sent);
        Assert.DoesNotContain("TumblexOnDrop", hostB.Sent);

        a.Undo.Undo();
        Assert.NotNull(a.Board.TryGet(10000));
        Assert.Equal(2, b.Board._Blocks.Count);
        Assert.Equal("", hostB.Store.GetString(FallSave.KeyData));
    }
}
