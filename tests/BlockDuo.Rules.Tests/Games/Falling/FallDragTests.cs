/*
 * Drives one drag at a time through Game.Drag: TouchBegin picks a block by key and turns input
 * off, DragBy moves its ghost between two limits, and EndDrag snaps it to a column and tells
 * whether the block moved. A real move files the block under its new key, while a drop in place or
 * a refused one only turns input back on. Each test places its blocks first, with a bottom row
 * under the dragged one.
 */
using BlockDuo.Games.Falling;
using BlockDuo.Rules.Tests.Support;

namespace BlockDuo.Rules.Tests.Games.Falling;

public sealed class FallDragTests : SlideGameFixture
{
    /// <summary>
    /// Columns are 79 units wide and the nearest edge wins: 118 / 79 is about 1.49 and gives column
    /// 1, 119 / 79 is about 1.51 and gives column 2.
    /// </summary>
    [Theory]
    [InlineData(79 + 39, 1)]  // 39 units right of column 1's edge snaps back
    [InlineData(79 + 40, 2)]  // 40 units snaps to the next column
    [InlineData(0, 0)]
    [InlineData(553, 7)]
    public void The_ghost_snaps_to_the_nearest_column(float x, int column) => Assert.Equal(column, FallDrag.TargetColumn(x));

    /// <summary>
    /// The block is three wide and starts at column 2, so column 5 is its last place. A drag of 120
    /// puts the ghost at 158 + 120 = 278, about 3.5 columns, which snaps to 4.
    /// </summary>
    [Theory]
    [InlineData(10232, 0, 2)]       // released in place: no move
    [InlineData(10232, 120, 4)]
    [InlineData(10232, -300, 0)]    // held at the left wall
    [InlineData(10232, 300, 5)]     // and at the right one
    public void A_dragged_block_stops_at_the_walls_and_snaps_on_release(int code, float dx, int column)
    {
        Board(3, code, 20041);
        var b = FallBlock.FromCode(code)!;
        var block = Game.Board.TryGet(b.Key)!;
        Assert.Same(block, Game.Drag.TouchBegin(block.Key, 1));
        Game.Drag.DragBy(dx);
        var moved = Game.Drag.EndDrag();
        Assert.Equal(column, block._X);
        Assert.Equal(column != 2, moved);
        Assert.Same(block, Game.Board.TryGet(FallBlock.KeyOf(column, 1)));
        Assert.Equal(moved ? 1 : 0, Host.Count("TumblexOnDrop"));
    }

    [Fact]
    public void The_ghost_stops_at_the_neighbours_edges()
    {
        // The two-wide block at column 3 has neighbours at columns 0 and 7, so its left edge may
        // range from column 1 to 7 − 2 = 5.
        Board(3, 10011, 10321, 10711, 20041);
        var block = Game.Drag.TouchBegin(10003, 1)!;
        Assert.Equal((1 * 79f, 5 * 79f), (Game.Drag.LeftLimit, Game.Drag.RightLimit));
        Game.Drag.DragBy(-500);
        Assert.Equal(79f, Game.Drag.GhostX);
        Game.Drag.DragBy(1000);
        Assert.Equal(395f, Game.Drag.GhostX);
        Game.Drag.EndDrag();
        Assert.Equal(5, block._X);
        Assert.True(Game.Board._PendingRise);
    }

    [Fact]
    public void A_block_that_fits_its_gap_cannot_slide_but_its_touch_still_takes_the_snapshot()
    {
        // Widths 2, 2 and 4 fill all eight columns, leaving the middle block no room on either
        // side.
        Board(3, 10021, 10221, 10441, 20041);
        Assert.NotNull(Game.Drag.TouchBegin(10002, 1));
        Assert.False(Game.Drag.CanSlide);
        Game.Drag.DragBy(200);
        Assert.False(Game.Drag.EndDrag());
        Assert.True(Game._InputOn);
        Assert.True(Game.Undo._HasSnapshot);
        Assert.DoesNotContain("TumblexOnDrop", Sent);
    }

    [Fact]
    public void Touches_are_ignored_too_soon_after_another_with_input_off_or_on_a_locked_block()
    {
        Board(3, 10011, 10511, 20041);
        Assert.NotNull(Game.Drag.TouchBegin(10000, 1.0));
        Game.Drag.EndDrag(); // releasing in place turns input back on
        Assert.Null(Game.Drag.TouchBegin(10005, 1.1));  // 0.1 s later
        Assert.NotNull(Game.Drag.TouchBegin(10005, 1.3));
        Assert.Null(Game.Drag.TouchBegin(10000, 2.0));  // input is off during a drag
        Game.Drag.EndDrag();
        Game.Board.TryGet(10000)!._Movable = false;
        Assert.Null(Game.Drag.TouchBegin(10000, 3.0));
        Assert.Null(Game.Drag.TouchBegin(10003, 4.0));  // no block filed there
        // Ignored touches are reported too: the count equals the six TouchBegin calls above.
        Assert.Equal(6, Host.Count("TumblexTouchEvent"));
    }

    [Fact]
    public void Under_the_guide_restriction_only_the_allowed_move_is_made()
    {
        // Only a drop on column 4 is accepted. Three columns of drag end on column 3, so the block
        // stays at 0 and input returns for the second try.
        Board(3, 10011, 20041);
        Game.Drag.SetRestriction(4, 1);
        var block = Game.Drag.TouchBegin(10000, 1)!;
        Game.Drag.DragBy(79 * 3);
        Assert.False(Game.Drag.EndDrag());
        Assert.Equal(0, block._X);
        Assert.True(Game._InputOn);
        Game.Drag.TouchBegin(10000, 2);
        Game.Drag.DragBy(79 * 4);
        Assert.True(Game.Drag.EndDrag());
        Assert.Equal(4, block._X);
    }
}
