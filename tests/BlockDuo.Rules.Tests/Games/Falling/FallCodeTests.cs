/*
 * Pins the two number formats that the slide game's rules share. A save code is row × 10000 +
 * column × 100 + width × 10 + colour; Decode splits it, and FromCode gives a block with the same
 * parts, or null when they fit no block of the eight columns. Points turns the rows cleared in one
 * pass into a capped score.
 */
using BlockDuo.Games.Falling;

namespace BlockDuo.Rules.Tests.Games.Falling;

/// <summary>The slide game's numbers that need no board: a block's save code and a pass's points.</summary>
public sealed class FallCodeTests
{
    [Theory]
    [InlineData(90623, 9, 6, 2, 3)]
    [InlineData(513, 0, 5, 1, 3)]
    [InlineData(10042, 1, 0, 4, 2)]
    [InlineData(70531, 7, 5, 3, 1)]
    public void A_save_code_decodes_into_row_column_width_and_colour(int code, int row, int column, int width, int color)
    {
        Assert.Equal((row, column, width, color), FallBlock.Decode(code));
        var b = FallBlock.FromCode(code)!;
        Assert.Equal((column, row, width, color), (b._X, b._Y, b._Width, b._Color));
        Assert.Equal(code, b.Code);
        // The key leaves out width and colour, so 90623 is filed under 90006.
        Assert.Equal(column + row * 10000, b.Key);
    }

    [Theory]
    [InlineData(-1)]          // negative
    [InlineData(91513)]       // column 15
    [InlineData(90653)]       // width 5
    [InlineData(90733)]       // columns 7..9
    [InlineData(90603)]       // width 0
    [InlineData(90616)]       // colour 6
    public void A_code_that_is_no_block_of_the_well_gives_none(int code) => Assert.Null(FallBlock.FromCode(code));

    /// <summary>
    /// The uncapped values follow 10 × (2^rows − 1) × c, with c = 1 up to a score of 100, 2 up to
    /// 300 and 4 above. Five rows at 1000 give 310 × 4 = 1240; seven at 400 would give 5080 and
    /// stop at 2560.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 10)]
    [InlineData(2, 50, 30)]
    [InlineData(3, 100, 70)]
    [InlineData(1, 101, 20)]   // c = 2 above 100
    [InlineData(4, 300, 300)]
    [InlineData(1, 301, 40)]   // c = 4 above 300
    [InlineData(5, 1000, 1240)]
    [InlineData(6, 400, 2520)]
    [InlineData(7, 400, 2560)] // capped
    [InlineData(7, 200, 2540)]
    [InlineData(8, 0, 2550)]
    [InlineData(9, 0, 2560)]
    [InlineData(40, 0, 2560)]  // no overflow however many rows
    [InlineData(0, 0, 0)]
    [InlineData(-2, 0, 0)]
    public void Points_follow_the_table_and_stop_at_the_cap(int rows, int scoreBefore, int points) =>
        Assert.Equal(points, FallStats.Points(rows, scoreBefore));
}
