using BlockDuo.Games.Falling;
using BlockDuo.Rules.Tests.Support;

namespace BlockDuo.Rules.Tests.Games.Falling;

public sealed class FallBoardTests : SlideGameFixture
{
    [Fact]
    public void Bounds_of_an_empty_board_make_row_loops_run_zero_times()
    {
        Assert.Equal((99999, -1), Game.Board.Bounds());
        Assert.Equal(0, Game.Settle.SettleStep());
    }

    [Fact]
    public void Add_under_a_taken_key_keeps_the_first_block()
    {
        var first = FallBlock.Create(2, 1, 2, 3);
        Game.Board.Add(first.Key, first);
        Game.Board.Add(first.Key, FallBlock.Create(2, 1, 1, 4));
        Assert.Same(first, Game.Board.TryGet(10002));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(3, 9)]
    [InlineData(2, 7)] // any other top keeps the computed bottom
    public void While_the_guide_runs_the_bottom_is_fixed_by_the_top(int top, int expectedBottom)
    {
        Host.Store.SetInt(FallStats.KeyGuide, 0);
        Board(3, top * 10000 + 13, 70013);
        Assert.Equal((top, expectedBottom), Game.Board.Bounds());
    }

    public static TheoryData<string, int, int[], int[]> Falls => new()
    {
        // A bridging block rests on any block below it that shares a column.
        { "bridge on one cell", 4, [30041, 30441, 20512, 10243], [10243, 20512, 30041, 30441] },
        { "nothing below falls", 4, [30041, 30441, 20022, 20622, 10243], [20022, 20243, 20622, 30041, 30441] },
        // It falls as far as it can, one row a pass, to the row above the bottom row.
        { "falls three rows", 5, [40041, 30021, 423], [30021, 30423, 40041] },
        // The row above the bottom row rests on it even over its gaps.
        { "rests over the floor's gap", 4, [30041, 20423], [20423, 30041] },
        // A block resting on a falling one follows it down.
        { "a stack follows", 5, [40041, 30021, 10442, 443], [20443, 30442, 30021, 40041] },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void Blocks_fall_until_some_block_below_overlaps_them(string why, int rowCount, int[] codes, int[] expected)
    {
        Board(rowCount, codes);
        var (top, bottom) = Game.Board.Bounds();
        FallRules.FallAll(Game.Board._Blocks, top, bottom);
        Assert.True(expected.Order().SequenceEqual(Codes()), why + ": " + string.Join(",", Codes()));
    }

    [Theory]
    [InlineData(true, 10041, 10441)]
    [InlineData(true, 10011, 10111, 10221, 10441)]
    [InlineData(false, 10041, 10531)]        // gap at column 4
    [InlineData(false, 10031, 10341)]        // column 7 empty
    [InlineData(false, 10141, 10531)]        // column 0 empty: the reach never starts
    [InlineData(false, 10021, 10221, 10611)] // columns 4, 5 and 7 empty
    public void A_row_is_full_when_the_running_reach_passes_column_7(bool full, params int[] codes)
    {
        Board(3, [.. codes, 20041]);
        Assert.Equal(full, FallRules.IsRowFull(Game.Board._Blocks, 1));
    }

    [Fact]
    public void The_bottom_row_never_counts_as_full()
    {
        Board(2, 10041, 10441, 21);
        Assert.Equal(0, Game.Settle.FindFullRows(0, 1, new List<int>(), out _));
    }

    public static TheoryData<int, int[], int[]> Lightning => new()
    {
        // Lightning just above the bottom row: the overlapping block above goes, the bottom row is spared.
        { 4, [30041, 30441, 20040, 20441, 10121, 10521, 22], [22, 10521, 30041, 30441] },
        // One row higher it also takes the overlapping block of the row below.
        { 5, [40041, 40441, 30121, 30621, 20040, 20441, 10121, 10521], [10521, 30621, 40041, 40441] },
    };

    [Theory]
    [MemberData(nameof(Lightning))]
    public void Lightning_destroys_overlapping_neighbours_but_spares_the_bottom_row(int rowCount, int[] codes, int[] expected)
    {
        Board(rowCount, codes);
        Assert.Equal(1, Game.Settle.SettleStep());
        Assert.Equal(expected, Codes());
    }

}

// The block pool is one per process: a test running beside this one could take the freed block straight back
// out, so this class runs alone.
[Collection(nameof(SharedBlockPool))]
public sealed class FallBoardPoolTests : SlideGameFixture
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

[CollectionDefinition(nameof(SharedBlockPool), DisableParallelization = true)]
public sealed class SharedBlockPool;
