/*
 * Tests fitting in two halves: the edges of an empty board, where only the shape's steps matter,
 * and a single cell whose state varies while its neighbours stay empty. A shape is walked from its
 * anchor cell, each step counted from the cell before, and it fits only if every cell reached is
 * on the board and free. Both halves use an unsaved board, so no game is needed.
 */
using BlockDuo.Games.Els1010;

namespace BlockDuo.Rules.Tests.Games.Els1010;

/// <summary>Whether a shape fits, at the board's edges and on cells of every state, on a board of its own.</summary>
public sealed class ElsFitTests
{
    /// <summary>
    /// Cases come mostly in pairs one cell apart, the last anchor that fits beside the first that
    /// does not. ShapeSquare3 at (5, 5) ends on column 7, while at (6, 5) it would need column 8.
    /// </summary>
    public static TheoryData<ElsShape, int, int, bool> EdgeCases => new()
    {
        { ElsBoards.Shape<ShapeLine5>(1), 3, 0, true },   // columns 3..7
        { ElsBoards.Shape<ShapeLine5>(1), 4, 0, false },  // would need column 8
        { ElsBoards.Shape<ShapeLine5>(0), 0, 3, true },   // rows 3..7
        { ElsBoards.Shape<ShapeLine5>(0), 0, 4, false },
        { ElsBoards.Shape<ShapeCorner3>(1), 0, 0, false }, // steps up to row -1
        { ElsBoards.Shape<ShapeCorner3>(1), 0, 1, true },
        { ElsBoards.Shape<ShapeJ4>(0), 6, 2, true },      // two steps up, one right
        { ElsBoards.Shape<ShapeJ4>(0), 7, 2, false },
        { ElsBoards.Shape<ShapeT4>(2), 5, 6, true },      // back-step (-1, 1) lands on row 7
        { ElsBoards.Shape<ShapeT4>(2), 5, 7, false },
        { ElsBoards.Shape<ShapeSquare3>(), 5, 5, true },
        { ElsBoards.Shape<ShapeSquare3>(), 6, 5, false },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Fit_test_stops_at_the_board_edges(ElsShape shape, int x, int y, bool fits)
    {
        var board = ElsBoards.Board();
        Assert.Equal(fits, shape.FitsAt(board, x, y));
        // PlacementCells must agree with FitsAt: it returns null when the shape does not fit, so
        // callers can use null as the test.
        Assert.Equal(fits, board.PlacementCells(shape.Cells, x, y) != null);
    }

    [Theory]
    [InlineData("empty", true)]
    [InlineData("ghost", true)]
    [InlineData("marked-empty", true)]
    [InlineData("marked-filled", false)]
    [InlineData("marked-locked", false)]
    [InlineData("filled", false)]
    [InlineData("blocked", false)]
    [InlineData("locked", false)]
    public void Free_test_by_cell_state(string kind, bool free)
    {
        var board = ElsBoards.Board();
        var cell = board._Grid[2, 2];
        // "empty" has no case because a new cell is already empty. In the marked cases the state
        // is set before the mark, since a marked cell is as free as what lies under it.
        switch (kind)
        {
            case "ghost": cell.SetGhost(4); break;
            case "marked-empty": cell.SetMarked(true, 5); break;
            case "marked-filled": cell.SetState(ElsUnitState.Filled); cell.SetMarked(true, 5); break;
            case "marked-locked": cell.Lock(); cell.SetMarked(true, 5); break;
            case "filled": cell.SetState(ElsUnitState.Filled); break;
            case "blocked": cell.SetState(ElsUnitState.Blocked); break;
            case "locked": cell.Lock(); break;
        }
        Assert.Equal(free, cell.IsFree);
        // The square at (1, 1) covers (2, 2).
        Assert.Equal(free, ElsBoards.Shape<ShapeSquare2>().FitsAt(board, 1, 1));
    }
}
