/*
 * Checks how a board goes to the stored preferences and back. Save writes two entries, the block
 * codes as JSON and the row count; Load rebuilds the board from them, or returns false when a new
 * game is due. Several tests write the stored text themselves to reach saves that are too high,
 * empty or corrupt.
 */
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Falling;

namespace BlockDuo.Tests.Games.Falling;

public sealed class FallSaveTests : FallFixture
{
    [Fact]
    public void The_save_is_the_codes_in_a_target_list_without_spaces_and_the_row_count()
    {
        // Code 513 is row 0, column 5, width 1, colour 3; row 0 leaves no leading zeros in the
        // text.
        Board(7, 513);
        FallSave.Save();
        Assert.Equal("{\"target\":[513]}", PlayerPrefsMgr.GetString(FallSave.KeyData));
        Assert.Equal(7, PlayerPrefsMgr.GetInt(FallSave.KeyLink, -1));

        Board(7, 513, 10042, 90623);
        Assert.Matches(@"^\{""target"":\[\d+,\d+,\d+\]\}$", FallSave.Write(FallBoard._Blocks.Values));
        Assert.Equal("{\"target\":[]}", FallSave.Write([]));
    }

    [Fact]
    public void A_saved_board_loads_back_block_for_block()
    {
        Board(12, 40011, 30232, 110623, 110041);
        FallSave.Save();
        // Emptied first, so the blocks checked below can only come from the save.
        FallBoard.Reset();
        Assert.True(FallSave.Load());
        Assert.Equal([30232, 40011, 110041, 110623], Codes());
        Assert.Equal(12, FallBoard._RowCount);
    }

    /// <summary>
    /// Height is the row count less the top row: 20 - 11 = 9 loads, 20 - 10 = 10 does not. The row
    /// count is 20 on the board either way.
    /// </summary>
    [Theory]
    [InlineData(11, true)]  // height 9 loads
    [InlineData(10, false)] // height 10 is not resumed
    public void A_stack_higher_than_nine_rows_is_discarded(int topRow, bool loads)
    {
        PlayerPrefsMgr.SetString(FallSave.KeyData, $"{{\"target\":[{topRow * 10000 + 13},190041]}}");
        PlayerPrefsMgr.SetInt(FallSave.KeyLink, 20);
        Assert.Equal(loads, FallSave.Load());
        Assert.Equal(loads ? 2 : 0, FallBoard._Blocks.Count);
        Assert.Equal(20, FallBoard._RowCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"target\":[]}")]
    public void No_saved_blocks_means_a_new_game(string text)
    {
        PlayerPrefsMgr.SetString(FallSave.KeyData, text);
        Assert.False(FallSave.Load());
        // Having no blocks is an ordinary case, unlike a corrupt save, so nothing is logged.
        Assert.Empty(Host.Sink.Lines);
    }

    /// <summary>
    /// In the last case both blocks are two wide in row 1: 10021 covers columns 0 and 1, 10121
    /// columns 1 and 2. The first must not stay behind when the second fails.
    /// </summary>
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
        PlayerPrefsMgr.SetString(FallSave.KeyData, text);
        PlayerPrefsMgr.SetInt(FallSave.KeyLink, 5);
        Assert.False(FallSave.Load());
        Assert.Empty(FallBoard._Blocks);
        Assert.Single(Host.Sink.Lines, l => l.Level == LogLevel.Error);
        // Cleared, so the next opening starts cleanly without logging again.
        Assert.Equal("", PlayerPrefsMgr.GetString(FallSave.KeyData));
        Assert.False(FallSave.Load());
        Assert.Single(Host.Sink.Lines);
    }

    [Fact]
    public void Clear_empties_the_saved_board_and_row_count()
    {
        Board(4, 513);
        FallSave.Save();
        FallSave.Clear();
        Assert.Equal("", PlayerPrefsMgr.GetString(FallSave.KeyData));
        // The default of -1 tells a stored zero from a missing entry.
        Assert.Equal(0, PlayerPrefsMgr.GetInt(FallSave.KeyLink, -1));
    }
}
