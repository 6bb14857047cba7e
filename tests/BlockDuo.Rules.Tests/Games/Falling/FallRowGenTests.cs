/*
 * Checks how new rows are drawn and when they are made helpful. Generate fills one row of the
 * board from a stream of random numbers, which most tests replace with a script, so the order of
 * the draws is part of what they check. UseHelp decides whether a row helps, from the help left,
 * the boost or a chance based on the help level. StartHelp sets that level and the help for a new
 * game.
 */
using BlockDuo.Games.Falling;
using BlockDuo.Rules.Tests.Support;

namespace BlockDuo.Rules.Tests.Games.Falling;

public sealed class FallRowGenTests : SlideGameFixture
{
    /// <summary>
    /// Draws a row as eight characters: a block's width in each cell it covers, a dot where the row
    /// is empty.
    /// </summary>
    private string Cells(int y)
    {
        var cells = new char[8];
        Array.Fill(cells, '.');
        foreach (var b in Game.Board._Blocks.Values.Where(b => b._Y == y))
            for (var i = 0; i < b._Width; i++) cells[b._X + i] = (char)('0' + b._Width);
        return new string(cells);
    }

    // Draws: help chance, second-gap chance, gap start and length, then width and colour per block.
    [Theory]
    [InlineData("a gap of two at column 7 empties only column 7", "4444333.", 99, 50, 7, 0, 0, 50, 3, 0, 50, 2)]
    [InlineData("a run of one cell is a width-1 block whatever the draw", "1.444422", 99, 50, 1, 5, 0, 50, 1, 0, 50, 1, 0, 50, 1)]
    [InlineData("a second gap 5 % of the time", "..1.4444", 99, 4, 0, 0, 3, 9, 50, 50, 2, 0, 50, 2)]
    [InlineData("no second gap at 5", "1.444422", 99, 5, 1, 5, 80, 50, 1, 0, 50, 1, 0, 50, 1)]
    public void Random_gaps_and_runs_cut_the_row_as_drawn(string why, string cells, params int[] draws)
    {
        // Each block takes three numbers, the first for its width. In the first case the gap
        // leaves columns 0 to 6: a width draw of 0 gives 4, then another 0 is cut to the 3 cells
        // left.
        Game.RowGen.RandomOverride = new ScriptedRandom(draws);
        Game.RowGen.Generate(5);
        Assert.True(cells == Cells(5), $"{why}: {Cells(5)}");
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(9, 4)]
    [InlineData(10, 3)]
    [InlineData(39, 3)]
    [InlineData(40, 2)]
    [InlineData(69, 2)]
    [InlineData(70, 1)]
    [InlineData(99, 1)]
    public void The_width_draw_picks_four_three_two_or_one(int draw, int width)
    {
        // The gap is put at column 7, so the first run has seven cells and cannot cut the drawn
        // width. Key 0 is row 0, column 0.
        Game.RowGen.RandomOverride = new ScriptedRandom(99, 50, 7, 5, draw);
        Game.RowGen.Generate(0);
        Assert.Equal(width, Game.Board.TryGet(0)!._Width);
    }

    /// <summary>
    /// No script is set here, so only ranges can be asserted; 2000 rows give enough blocks for the
    /// lightning share to settle near 5 %.
    /// </summary>
    [Fact]
    public void Every_generated_row_has_one_to_four_gaps_and_well_formed_blocks()
    {
        for (var y = 0; y < 2000; y++)
        {
            Game.RowGen.Generate(y);
            var row = Cells(y);
            Assert.InRange(row.Count(c => c == '.'), 1, 4);
        }
        Assert.All(Game.Board._Blocks.Values, b =>
        {
            Assert.InRange(b._Width, 1, 4);
            Assert.InRange(b._Color, 0, 5);
            Assert.InRange(b._X + b._Width, 1, 8);
        });
        // About 5 % lightning.
        Assert.InRange(Game.Board._Blocks.Values.Count(b => b._Color == 0) / (double)Game.Board._Blocks.Count, 0.03, 0.07);
    }

    [Fact]
    public void A_helpful_row_empties_the_cells_under_a_block_of_the_bottom_row()
    {
        // Bottom row blocks cover column 0, columns 2 to 4 and columns 6 to 7. Picking index 1
        // empties cells 2 to 4 beneath the middle one; width draws of 70 fill the other five cells
        // with single blocks.
        Board(3, 20011, 20232, 20623);
        Game.RowGen._Help = 2;
        // no help draw while help is left; block 1 of 3 is picked; then widths and colours
        Game.RowGen.RandomOverride = new ScriptedRandom(1, 70, 50, 1, 70, 50, 1, 70, 50, 1, 70, 50, 1, 70, 50, 1);
        Game.RowGen.Generate(3);
        Assert.Equal("11...111", Cells(3));
        Assert.Equal(1, Game.RowGen._Help);
    }

    [Theory]
    [InlineData(3, 0, 2, true)]
    [InlineData(3, 0, 3, false)]
    [InlineData(3, 400, 1, true)]  // 200 / 400 × 3 = 1.5
    [InlineData(3, 400, 2, false)]
    [InlineData(3, 100, 2, true)]  // the factor never exceeds 1
    public void Without_help_left_one_helpful_row_comes_by_chance(int level, int rowCount, int draw, bool help)
    {
        // The draw must be below level × the factor: at 400 rows that is 1.5, so 1 helps and 2
        // does not.
        Game.RowGen._HelpLevel = level;
        Game.Board._RowCount = rowCount;
        Game.RowGen.RandomOverride = new ScriptedRandom(draw);
        Assert.Equal(help, Game.RowGen.UseHelp());
    }

    [Theory]
    [InlineData(100, 80, 50)]
    [InlineData(100, 79, 0)]
    public void The_boost_grants_fifty_helpful_rows_near_the_best(int best, int score, int help)
    {
        Game.Stats.Best = best;
        Game.Stats.Score = score;
        Game.RowGen.SetBoost(true);
        Game.RowGen.RandomOverride = new ScriptedRandom(99);
        // The draw of 99 keeps the chance from helping. The call uses up the boost even when the
        // score is too low for the grant.
        Game.RowGen.UseHelp();
        Assert.Equal(help, Game.RowGen._Help);
        Assert.False(Game.RowGen._HelpBoost);
    }

    [Fact]
    public void After_five_new_games_below_the_best_every_new_game_gets_help_level_10()
    {
        Game.Stats.Best = 500;
        var levels = new List<int>();
        for (var game = 0; game < 7; game++)
        {
            // Setting the score every round keeps each new game in the losing streak; with every
            // draw 0 the level is 1 until the fifth start raises it to 10.
            Game.Stats.Score = 100; // the last game ended below the best
            Game.RowGen.RandomOverride = new ScriptedRandom(Enumerable.Repeat(0, 40).ToArray());
            Game.Board.NewGame();
            Game.RowGen.StartHelp();
            levels.Add(Game.RowGen._HelpLevel);
            Assert.Equal(25, Game.RowGen._Help);
        }
        Assert.Equal([1, 1, 1, 1, 10, 10, 10], levels);
    }
}
