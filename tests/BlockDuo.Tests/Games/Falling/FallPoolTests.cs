using BlockDuo.Games.Falling;

namespace BlockDuo.Tests.Games.Falling;

/// <summary>
/// What goes back to the block pool. The pool is the process's: run beside other games, a block given
/// back could be taken out again before the check, so this runs with the game's tests, one at a time.
/// </summary>
public sealed class FallPoolTests : FallFixture
{
    [Fact]
    public void Clearing_a_row_returns_its_blocks_to_the_pool_and_keeps_the_others()
    {
        Board(3, 10041, 10441, 20013);
        var gone = Game.Board.TryGet(10000)!;
        Game.Board.ClearRow(1);
        Assert.Equal([20013], Codes());
        Assert.True(gone.IsPooled);
    }
}
