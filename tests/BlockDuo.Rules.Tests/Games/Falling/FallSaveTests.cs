/*
 * Checks the saved game as text and row count in the host's store, and the way back to a board.
 * Save writes both keys, Load rebuilds the blocks or returns false so that a new game can start,
 * and Clear resets both. An absent board is a normal start without a log line, while unreadable or
 * impossible content is logged once and erased.
 */
using BlockDuo.Engine.Host;
using BlockDuo.Games.Falling;
using BlockDuo.Rules.Tests.Support;

namespace BlockDuo.Rules.Tests.Games.Falling;

public sealed class FallSaveTests : SlideGameFixture
{
    [Fact]
    public void The_save_is_the_codes_in_a_target_list_without_spaces_and_the_row_count()
    {
        Board(7, 513);
        Game.Save.Save();
        Assert.Equal("{\"target\":[513]}", Host.Store.GetString(FallSave.KeyData));
        Assert.Equal(7, Host.Store.GetInt(FallSave.KeyLink, -1));

        Board(7, 513, 10042, 90623);
        // Only the shape is matched, so the order of the codes in the list is left open.
        Assert.Matches(@"^\{""target"":\[\d+,\d+,\d+\]\}$", FallSave.Write(Game.Board._Blocks.Values));
        Assert.Equal("{\"target\":[]}", FallSave.Write([]));
    }

    [Fact]
    public void A_saved_board_loads_back_block_for_block()
    {
        Board(12, 40011, 30232, 110623, 110041);
        Game.Save.Save();
        // Emptying the board first means that the blocks and the row count found afterwards can
        // only come from the store.
        Game.Board.Reset();
        Assert.True(Game.Save.Load());
        Assert.Equal([30232, 40011, 110041, 110623], Codes());
        Assert.Equal(12, Game.Board._RowCount);
    }

    [Theory]
    [InlineData(11, true)]  // height 9 loads
    [InlineData(10, false)] // height 10 is not resumed
    public void A_stack_higher_than_nine_rows_is_discarded(int topRow, bool loads)
    {
        // Height is the row count less the top row: 20 − 11 = 9 loads, 20 − 10 = 10 does not. The
        // row count stays loaded even when the blocks are discarded.
        Host.Store.SetString(FallSave.KeyData, $"{{\"target\":[{topRow * 10000 + 13},190041]}}");
        Host.Store.SetInt(FallSave.KeyLink, 20);
        Assert.Equal(loads, Game.Save.Load());
        Assert.Equal(loads ? 2 : 0, Game.Board._Blocks.Count);
        Assert.Equal(20, Game.Board._RowCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"target\":[]}")]
    public void No_saved_blocks_means_a_new_game(string text)
    {
        Host.Store.SetString(FallSave.KeyData, text);
        Assert.False(Game.Save.Load());
        Assert.Empty(Host.Lines);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"target\":5}")]
    [InlineData("{}")]
    [InlineData("[513]")]
    [InlineData("{\"target\":[1.5]}")]
    [InlineData("{\"target\":[513,")]
    [InlineData("{\"target\":[90653]}")]       // width 5
    [InlineData("{\"target\":[10021,10121]}")] // two blocks on column 1
    public void A_corrupt_save_gives_a_new_game_and_one_log_line(string text)
    {
        // In the last case the two blocks have different keys, 10000 and 10001, so the overlap
        // shows only when their widths are compared, not from a duplicate key.
        Host.Store.SetString(FallSave.KeyData, text);
        Host.Store.SetInt(FallSave.KeyLink, 5);
        Assert.False(Game.Save.Load());
        Assert.Empty(Game.Board._Blocks);
        Assert.Single(Host.Lines, l => l.Level == LogLevel.Error);
        // Cleared, so the next opening starts cleanly without logging again.
        Assert.Equal("", Host.Store.GetString(FallSave.KeyData));
        Assert.False(Game.Save.Load());
        Assert.Single(Host.Lines);
    }

    [Fact]
    public void Clear_empties_the_saved_board_and_row_count()
    {
        Board(4, 513);
        Game.Save.Save();
        Game.Save.Clear();
        Assert.Equal("", Host.Store.GetString(FallSave.KeyData));
        // The fallback of −1 tells a stored 0 from a missing row count.
        Assert.Equal(0, Host.Store.GetInt(FallSave.KeyLink, -1));
    }
}
