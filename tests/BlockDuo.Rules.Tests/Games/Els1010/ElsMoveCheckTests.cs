using BlockDuo.Games.Els1010;
using static BlockDuo.Rules.Tests.Games.Els1010.ElsBoards;

namespace BlockDuo.Rules.Tests.Games.Els1010;

public sealed class ElsMoveCheckTests
{
    // A board on which only a single cell fits (at (7, 7)): 'd' fits, 'L' (a line of five) does not.
    private static ElsStep[]? Steps(char c) => c switch
    {
        'd' => new ShapeDot().Cells,
        'L' => new ShapeLine5().Cells,
        _ => null,
    };

    [Theory]
    // slots: tray 0..2 and box; '.' empty or used. mode, pushD -> count, tray empty, stuck slot, hint, no move
    [InlineData("LLL.", 1, true, 3, false, 2, true, false)]   // all stuck, empty box: show the box, play on
    [InlineData("LLLL", 1, true, 4, false, 3, false, true)]   // all stuck, box stuck: game over
    [InlineData("...L", 1, true, 4, true, 3, false, true)]    // tray used up, box stuck: over, but the tray is empty
    [InlineData("LdL.", 1, true, 1, false, 2, false, false)]  // one fits
    [InlineData("LLLd", 1, true, 2, false, 2, false, false)]  // the box piece fits
    [InlineData("LLL.", 0, true, 3, false, 2, false, false)]  // box off: no hint
    [InlineData("LLL.", 1, false, 3, false, 2, false, true)]  // storing refused: over
    [InlineData("L.L.", 1, true, 3, false, 2, true, false)]   // one used, two stuck
    [InlineData("....", 1, true, 3, true, -1, false, false)]  // nothing at all: no stuck slot, no hint
    public void Move_check_cases(string slots, int mode, bool pushD, int count, bool trayEmpty, int stuck, bool hint, bool noMove)
    {
        var board = Board("########", "########", "########", "########", "########", "########", "########", "#######.");
        var steps = slots.Select(Steps).ToArray();
        var r = ElsMoveCheck.Run(board, steps, -1, mode, pushD);
        Assert.Equal((count, trayEmpty, stuck, hint, noMove), (r.Count, r.TrayEmpty, r.StuckSlot, r.StoreHint, r.NoMoveLeft));
        for (var s = 0; s < 4; s++) Assert.Equal(slots[s] == 'L', r.IsStuck(s));
    }

    [Fact]
    public void A_stuck_slot_known_from_the_guide_counts_for_the_hint()
    {
        var board = Board();
        var r = ElsMoveCheck.Run(board, new ElsStep[]?[] { null, null, null, null }, 1, 1, true);
        Assert.True(r.StoreHint);
        Assert.Equal(1, r.StuckSlot);
    }
}
