using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Falling;
using BlockDuo.Rules.Tests.Support;

namespace BlockDuo.Rules.Tests.Games.Falling;

/// <summary>The whole move on a game of its own: settle chain, rising rows, loop end and game over.</summary>
public sealed class FallChainTests : SlideGameFixture
{
    private readonly FallMainWnd _window;

    public FallChainTests()
    {
        // A saved game to resume, so opening starts no random game of its own.
        Host.Store.SetString(FallSave.KeyData, "{\"target\":[40041]}");
        Host.Store.SetInt(FallSave.KeyLink, 5);
        _window = OpenWindow();
        Sent.Clear();
        // Every new row is "4444333." (colours 1 and 2): it never completes a row and supports every block.
        Game.RowGen.RandomOverride = new CyclingRandom(99, 50, 7, 5, 0, 50, 1, 0, 50, 2);
    }

    private sealed class CyclingRandom(params int[] cycle) : IRandomSource
    {
        private int _i;
        public int Range(int minInclusive, int maxExclusive) => Math.Clamp(cycle[_i++ % cycle.Length], minInclusive, maxExclusive - 1);
        public float Range(float minInclusive, float maxInclusive) => minInclusive;
        public float Value => 0;
        public void Seed(int seed) { }
        public bool Fixed => true;
    }

    /// <summary>What a drop does once its block has moved: the production drop's own tail.</summary>
    private void Drop() => Game.Drag.Dropped();

    private const int P1 = 41, P2 = 431; // the two blocks of a pattern row, as codes without the row

    private static int[] Pattern(params int[] rows) => rows.SelectMany(r => new[] { r * 10000 + P1, r * 10000 + P2 }).ToArray();

    public static TheoryData<string, int, int[], int, int> Rises => new()
    {
        { "a drop that clears nothing raises one row", 6, Pattern(1, 2, 3, 4, 5), 1, 0 },
        // Rows 4 and 2 clear in the first pass; row 3 drops onto the floor and row 1's block fills its gap.
        { "two clearing passes raise two rows", 6, [50041, 50431, 40041, 40441, 30041, 30431, 20041, 20441, 10713], 2, 3 },
        // The risen row lets row 4's lone block drop into the old floor's gap: two rows in all.
        { "the risen row completing a row raises two", 6, [.. Pattern(2, 3, 5), 40041, 40421, 40713], 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Rises))]
    public void Rows_rise_for_the_drop_and_for_every_clearing_pass_after_it(string why, int rowCount, int[] codes, int risen, int cleared)
    {
        var loopView = new LoopView(Game.Board);
        Game.Views.Loop = loopView;
        Board(rowCount, codes);
        Drop();
        Host.Advance(0.5); // the 0.2 s pauses of the clearing passes
        Assert.True(risen == loopView.RowsAtEnd[0] - rowCount, $"{why}: {loopView.RowsAtEnd[0] - rowCount} rows, {string.Join(",", Codes())}");
        Assert.Equal(cleared, Game.Settle._ComboRows);
        Assert.Equal(0, Game.Board._ClearCredit);
        Assert.False(Game.Board._PendingRise);
        Assert.Equal(FallSave.Write(Game.Board._Blocks.Values), Host.Store.GetString(FallSave.KeyData));
    }

    [Fact]
    public void A_stack_of_three_rows_or_fewer_gains_two_rows_after_a_short_pause()
    {
        Board(6, Pattern(3, 4, 5));
        Drop(); // one row: height 4, play on
        Assert.Equal(7, Game.Board._RowCount);
        Board(6, Pattern(4, 5));
        Drop();
        Assert.Equal(7, Game.Board._RowCount);
        Assert.False(Game._InputOn);
        Host.Advance(0.25);
        Assert.Equal(9, Game.Board._RowCount);
        Assert.True(Game._InputOn);
    }

    [Theory]
    [InlineData(9, true, false)]
    [InlineData(10, true, true)]
    [InlineData(11, false, false)]
    public void The_loop_end_warns_at_height_10_and_ends_the_game_above(int height, bool inputOn, bool warning)
    {
        var loopView = new LoopView(Game.Board);
        Game.Views.Loop = loopView;
        Board(20, Enumerable.Range(20 - height, height).SelectMany(r => Pattern(r)).ToArray());
        _window.Loop.LoopEnd();
        Assert.Equal(inputOn, Game._InputOn);
        Assert.Equal(warning, loopView.Warning);
        Assert.Equal(height > 10 ? "" : FallSave.Write(Game.Board._Blocks.Values), Host.Store.GetString(FallSave.KeyData));
    }

    private sealed class LoopView(FallBoard board) : IFallLoopView
    {
        public bool Warning;
        public readonly List<int> RowsAtEnd = new();

        public void ShowWarning(bool show)
        {
            // The loop end begins by hiding the warning: the chain is over.
            if (!show) RowsAtEnd.Add(board._RowCount);
            Warning = show;
        }

        public void ShowFrame(int firstRow, int count) { }
    }

    [Fact]
    public void A_game_over_offers_four_continues_and_then_shows_the_result()
    {
        var offers = 0;
        for (var round = 0; round < 5; round++)
        {
            Board(20, Enumerable.Range(9, 11).SelectMany(r => Pattern(r)).ToArray());
            _window.Loop.LoopEnd();
            Host.Advance(5);
            offers += Host.Count("OpenTumblexContinue");
            Sent.Remove("OpenTumblexContinue");
        }
        Assert.Equal(4, offers);
        Assert.Equal(1, Host.Count("OpenTumblexResult"));
        Assert.Empty(Game.Board._Blocks);
    }

    [Fact]
    public void A_continue_clears_the_five_rows_above_the_bottom_row_and_helps()
    {
        Board(20, Enumerable.Range(9, 11).SelectMany(r => Pattern(r)).ToArray());
        Game.Board._PendingRise = false; // as after the chain that ended in the game over
        Game.Send(MsgID.TumblexContinue);
        Host.Advance(2);
        Assert.Equal(22, Game.Board._Blocks.Count); // ungreyed and framed, not yet cleared
        Assert.Equal(25, Game.RowGen._Help);
        Host.Advance(1.5);
        // Rows 14..18 went; rows 9..13 fell onto the floor, and the loop end found a height of 6.
        Assert.Equal((14, 19), Game.Board.Bounds());
        Assert.Equal(12, Game.Board._Blocks.Count);
        Assert.Equal(20, Game.Board._RowCount);
        Assert.True(Game._InputOn);
    }
}
