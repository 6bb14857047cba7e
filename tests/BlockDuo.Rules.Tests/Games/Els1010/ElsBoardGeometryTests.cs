/*
 * Checks what a board works out from its cells alone: undoing a mark, snapping a point to a free
 * cell, finding full lines, counting placements and packing a cell into a save code. Each test
 * takes a fresh unsaved board from ElsBoards.Board, paints it from a picture or sets it cell by
 * cell through _Grid, then asks it one question. No game, host or store takes part. The distances
 * used in the snap tests follow from the 83-unit pitch between cells.
 */
using System.Numerics;
using BlockDuo.Games.Els1010;
using static BlockDuo.Rules.Tests.Games.Els1010.ElsBoards;

namespace BlockDuo.Rules.Tests.Games.Els1010;

/// <summary>The board's geometry on boards of their own: cell states, the snap, full lines, placements, save codes.</summary>
public sealed class ElsBoardGeometryTests
{
    /// <summary>
    /// Marking keeps the old state and colour aside. Unmarking puts them back and ignores the
    /// colour it is given, so 6 returns rather than 0, and _SavedColor ends at -1.
    /// </summary>
    [Fact]
    public void Unmarking_brings_back_the_state_and_colour_before_the_mark()
    {
        var board = Board();
        var cell = board._Grid[0, 0];
        cell.SetStateAndColor(ElsUnitState.Filled, 6);
        cell.SetMarked(true, 2);
        Assert.Equal((ElsUnitState.Marked, 2), (cell.State, cell.Color));
        cell.SetMarked(false, 0);
        Assert.Equal((ElsUnitState.Filled, 6, -1), (cell.State, cell.Color, cell._SavedColor));
    }

    [Theory]
    [InlineData(43f, 0f, true)]
    [InlineData(43.01f, 0f, false)]
    [InlineData(0f, 43f, true)]
    [InlineData(0f, 43.01f, false)]
    public void Snap_reaches_exactly_43_units(float dx, float dy, bool snaps)
    {
        var board = Board();
        // Only cell (3, 3) is free; its position is the top-left corner at 22 + 3 * 83.
        foreach (var c in board._Grid) c.SetState(ElsUnitState.Filled);
        board._Grid[3, 3].Clear();
        var corner = board.CellPosition(3, 3);
        Assert.Equal(new Vector2(271, 271), corner);
        var found = board.NearestFree(corner - new Vector2(dx, dy));
        Assert.Equal(snaps ? board._Grid[3, 3] : null, found);
    }

    [Theory]
    [InlineData(2, 3, 3, 3, 2, 3)]  // same row: the smaller x wins
    [InlineData(3, 2, 3, 3, 3, 2)]  // same column: the smaller y wins
    [InlineData(4, 2, 3, 3, 3, 3)]  // (3, 3) comes first in the scan, x outer
    public void Snap_tie_goes_to_the_first_cell_in_scan_order(int ax, int ay, int bx, int by, int wx, int wy)
    {
        var board = Board();
        foreach (var c in board._Grid) c.SetState(ElsUnitState.Filled);
        board._Grid[ax, ay].Clear();
        board._Grid[bx, by].Clear();
        // Neighbours in a row or column put the midpoint 41.5 from both, within reach, so scan
        // order decides. For (4, 2) and (3, 3) it is 41.5 off on both axes, about 58.7 from each,
        // so that case ends in Assert.Null.
        var mid = (board.CellPosition(ax, ay) + board.CellPosition(bx, by)) / 2;
        var found = board.NearestFree(mid);
        if (Vector2.Distance(mid, board.CellPosition(ax, ay)) > 43) Assert.Null(found);
        else Assert.Same(board._Grid[wx, wy], found);
    }

    [Fact]
    public void Nearest_free_cell_skips_an_occupied_nearer_cell()
    {
        var board = Board();
        board._Grid[3, 3].SetState(ElsUnitState.Filled);
        // The point is 40 from the filled (3, 3) and 83 - 40 = 43 from (4, 3), just within reach.
        // With an offset of 20 the free neighbour is 63 away, so nothing is found.
        var p = board.CellPosition(3, 3) + new Vector2(40, 0);
        Assert.Same(board._Grid[4, 3], board.NearestFree(p));
        Assert.Null(board.NearestFree(board.CellPosition(3, 3) + new Vector2(20, 0)));
    }

    [Fact]
    public void A_row_and_a_column_at_once_count_two_lines_and_the_crossing_cell_once()
    {
        var board = Board(
            "###.####",
            "...#....",
            "...#....",
            "...#....",
            "...#....",
            "...#....",
            "...#....",
            "...#....");
        // The ghost closes the one gap in row 0 and tops column 3, so a preview counts towards
        // full lines: 8 + 8 - 1 = 15 cells.
        board._Grid[3, 0].SetGhost(2);
        var cells = new List<ElsUnit>();
        Assert.Equal(2, board.FindFullLines(cells));
        Assert.Equal(15, cells.Count);
        Assert.Single(cells, c => c == board._Grid[3, 0]);
        Assert.Equal(15, cells.Distinct().Count());
    }

    [Fact]
    public void A_line_with_a_blocked_cell_is_never_full()
    {
        var board = Board("#######X", "########");
        var cells = new List<ElsUnit>();
        Assert.Equal(1, board.FindFullLines(cells));
        Assert.All(cells, c => Assert.Equal(1, c._Y));
    }

    [Fact]
    public void Count_placements_keeps_the_last_placement_in_scan_order()
    {
        var board = Board();
        var (n, cells) = board.CountPlacements(Shape<ShapeLine5>(1).Cells);
        // A flat line of five can start at x = 0..3 on each of 8 rows. The last start, (3, 7),
        // gives the returned cells.
        Assert.Equal(4 * 8, n);
        Assert.Equal([(3, 7), (4, 7), (5, 7), (6, 7), (7, 7)], cells.Select(c => (c._X, c._Y)).ToArray());
    }

    [Theory]
    [InlineData(ElsUnitState.Filled, 3, 770)]
    [InlineData(ElsUnitState.Empty, 0, 1)]
    [InlineData(ElsUnitState.Ghost, 2, 514)]
    [InlineData(ElsUnitState.Marked, 2, 514)]
    [InlineData(ElsUnitState.Blocked, 1, 261)]
    public void Unit_code_stores_previews_as_filled(ElsUnitState state, int colour, int code)
    {
        var board = Board();
        // The code is colour * 256 + state + 1, with Ghost and Marked written as Filled: a ghost
        // of colour 2 gives 2 * 256 + 2 = 514.
        board._Grid[0, 0].SetStateAndColor(state, colour);
        Assert.Equal(code, board._Grid[0, 0].Code);
    }
}
