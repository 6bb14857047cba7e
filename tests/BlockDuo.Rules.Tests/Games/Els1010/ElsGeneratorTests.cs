/*
 * Follows the shape generator through dealing, refilling, storing and restoring its four slots,
 * where 0 to 2 are the tray and 3 is the storage box. Each step is checked in three places: the
 * Slots array, the slot keys in the store and the Refash1010Group messages that announce a changed
 * group. The generator is given only the game and finds the board through it, so tests that deal
 * call Board() first. A slot code is colour * 256 + kind + 1, and 0 means an empty slot.
 */
using BlockDuo.Games.Els1010;

namespace BlockDuo.Rules.Tests.Games.Els1010;

public sealed class ElsGeneratorTests : BlockGameFixture
{
    [Fact]
    public void Deal_on_an_empty_board_keeps_every_slot_in_the_store()
    {
        Board();
        var gen = new ElsGroupGen(Game);
        gen.Deal();
        Assert.Equal(0, gen.Redraws);
        // The default of -1 tells a missing key from a stored code, so a slot that was not written
        // fails here.
        for (var s = 0; s < 3; s++) Assert.Equal(gen.Slots[s]!.Code, Host.Store.GetInt(ElsGroupGen.SlotKey(s), -1));
        Assert.Null(gen.Slots[3]);
        Assert.Equal(1, Count("Refash1010Group"));
    }

    [Fact]
    public void Deal_on_a_board_where_nothing_fits_uses_up_200_redraws_and_writes_no_key()
    {
        var board = Board();
        foreach (var c in board._Grid) c.SetState(ElsUnitState.Filled);
        var gen = new ElsGroupGen(Game);

        gen.Deal();

        // Once the 200 redraws are spent the deal keeps the last shapes and still announces them,
        // but leaves the store untouched.
        Assert.Equal(200, gen.Redraws);
        Assert.All(gen.Slots.Take(3), s => Assert.NotNull(s));
        for (var s = 0; s < 3; s++) Assert.False(Host.Store.Ints.ContainsKey(ElsGroupGen.SlotKey(s)));
        Assert.Equal(1, Count("Refash1010Group"));
    }

    [Fact]
    public void Deal_tests_the_first_two_shapes_only()
    {
        // Only a 2 x 2 hole is open: the shapes of slots 0 and 1 must fit it; slot 2 is not tested.
        var board = Board();
        foreach (var c in board._Grid) c.SetState(ElsUnitState.Filled);
        foreach (var (x, y) in new[] { (0, 0), (0, 1), (1, 0), (1, 1) }) board._Grid[x, y].Clear();
        var gen = new ElsGroupGen(Game);
        var thirdMisfits = 0;
        for (var deal = 0; deal < 30; deal++)
        {
            gen.Deal();
            // Staying under 200 shows that the deal ended on shapes that fit, so its keys are
            // written, even when slot 2 holds a misfit.
            Assert.True(gen.Redraws < 200);
            Assert.True(gen.Slots[0]!.FitsAnywhere(board));
            Assert.True(gen.Slots[1]!.FitsAnywhere(board));
            if (!gen.Slots[2]!.FitsAnywhere(board)) thirdMisfits++;
            for (var s = 0; s < 3; s++) Assert.Equal(gen.Slots[s]!.Code, Host.Store.GetInt(ElsGroupGen.SlotKey(s), 0));
        }
        Assert.NotEqual(0, thirdMisfits);
    }

    [Fact]
    public void Refill_deals_when_only_the_storage_slot_is_filled_and_store_moves_keys()
    {
        Board();
        var gen = new ElsGroupGen(Game);
        gen.Deal();
        var stored = gen.Slots[1];
        // Storing moves the same shape object to slot 3, writes its code there and sets the old
        // key to 0. It sends no Refash1010Group, as the count of 2 after the next refill shows.
        gen.StoreShape(1, 3);
        Assert.Same(stored, gen.Slots[3]);
        Assert.Equal(stored!.Code, Host.Store.GetInt(ElsGroupGen.SlotKey(3), 0));
        Assert.Equal(0, Host.Store.GetInt(ElsGroupGen.SlotKey(1), -1));
        Assert.Contains("UseCoin:0", Sent);

        gen.Refill(0);
        Assert.Equal(2, Count("Refash1010Group")); // the deal, then the rebuild after slot 0
        gen.Refill(2);                                       // only the box holds a shape: a new group
        Assert.Equal(3, Count("Refash1010Group"));
        Assert.All(gen.Slots, s => Assert.NotNull(s));
        Assert.Same(stored, gen.Slots[3]);

        // Emptying the box while the tray is full clears slot 3 and its key and announces the
        // change, but deals nothing.
        gen.Refill(3);
        Assert.Null(gen.Slots[3]);
        Assert.Equal(0, Host.Store.GetInt(ElsGroupGen.SlotKey(3), -1));
        gen.Refill(-1); // a tick with a full tray does nothing
        Assert.Equal(4, Count("Refash1010Group"));
    }

    [Theory]
    [InlineData(2 * 256 + 14, typeof(ShapeT4), 2)]
    [InlineData(8 * 256 + 1, typeof(ShapeDot), 8)]
    [InlineData(0, null, 0)]
    [InlineData(15, null, 0)]        // no kind 14
    [InlineData(9 * 256 + 1, null, 0)] // no colour 9
    [InlineData(-1, null, 0)]
    public void Restore_reads_slot_codes_and_drops_bad_ones(int code, Type? kind, int colour)
    {
        // The code must be in the store before Restore runs. For example 2 * 256 + 14 = 526 gives
        // kind 13, ShapeT4, in colour 2. A bad code leaves the slot empty with one log line; 0
        // leaves it empty without one.
        Host.Store.SetInt(ElsGroupGen.SlotKey(2), code);
        var gen = new ElsGroupGen(Game);
        gen.Restore();
        Assert.Equal(kind, gen.Slots[2]?.Kind);
        if (kind != null) Assert.Equal(colour, gen.Slots[2]!._Color);
        Assert.Equal(kind == null && code != 0 ? 1 : 0, LogLines("ElsGroups_2"));
        Assert.Equal(1, Count("Refash1010Group"));
    }

    [Fact]
    public void Dots_and_fixed_groups_are_not_stored()
    {
        Board();
        var gen = new ElsGroupGen(Game);
        gen.Deal();
        gen.DealDots();
        Assert.All(gen.Slots.Take(3), s => Assert.IsType<ShapeDot>(s));
        // DealFixed takes kind numbers directly, so it can deal kind 11, ShapeS4, whose draw
        // weight is 0 below difficulty 800.
        gen.DealFixed(10, 8, 11);
        Assert.Equal([typeof(ShapeCorner5B), typeof(ShapeSquare2), typeof(ShapeS4)], gen.Slots.Take(3).Select(s => s!.Kind));
        // The first deal had put real codes under these keys, so reading 0 shows that they were
        // cleared and not just left alone.
        for (var s = 0; s < 3; s++) Assert.Equal(0, Host.Store.GetInt(ElsGroupGen.SlotKey(s), -1));
    }
}
