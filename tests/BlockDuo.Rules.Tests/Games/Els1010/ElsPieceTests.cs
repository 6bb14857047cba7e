/*
 * Drags pieces over an opened play window and checks what the board, the storage box and the piece
 * make of it. Tests either call the touch methods of a piece directly, or go through Els1010Play,
 * which first picks the slot under the finger. A drag runs TouchBegin, TouchMove, TouchEnd: the
 * move sets the target and previews it on the board, and the end places the piece or sends it
 * home. Piece and Hold set up these steps for the tests.
 */
using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Games.Els1010;

namespace BlockDuo.Rules.Tests.Games.Els1010;

public sealed class ElsPieceTests : BlockGameFixture
{
    private readonly Els1010Play _play;

    /// <summary>
    /// The base constructor has already made the game and put the guide key in the store when Open
    /// runs. Open must come before any test reads the board or the layout.
    /// </summary>
    public ElsPieceTests()
    {
        _play = new Els1010Play(Game);
        _play.Open();
        // The storage hover test, answered as the controller does.
        Host.Answer = a => a is BoolVecArgs { Id: MsgID.GetDPos } over ? BoolResult.Create(_play.OverStorage(over._Pos, over._Flag)) : null;
    }

    /// <summary>
    /// Builds a piece with the slot's anchor as its home and enters it in Pieces, without which the
    /// play's own touch handling and the box would not see it.
    /// </summary>
    private ElsPiece Piece(int slot, ElsShape shape)
    {
        var piece = new ElsPiece(Game);
        piece.Build(slot, shape._Color, shape.Variants, shape._Variant, null, _play.Layout.Anchors[slot], false);
        _play.Pieces[slot] = piece;
        return piece;
    }

    /// <summary>Lifts the piece and moves it so that its anchor is over a point of the panel.</summary>
    private static void Hold(ElsPiece piece, Vector2 anchorAt)
    {
        piece.TouchBegin(piece._Home);
        // FingerFor reads the anchor unit's position, so the point is worked out after TouchBegin,
        // from the lifted piece.
        var point = FingerFor(piece, anchorAt);
        piece.TouchMove(point);
    }

    [Fact]
    public void Build_centres_the_cells_and_keeps_the_step_order()
    {
        var piece = Piece(0, Shape<ShapeL4>(1, 5)); // ..# / A##
        // The shape is 3 cells wide and 2 high. From the anchor's top-left corner it spans x
        // 0..249 and y -83..83, so its centre is (124.5, 0) and the offset is the negative of
        // that.
        Assert.Equal(new Vector2(-124.5f, 0f), piece._Offset);
        // Each unit holds the step from the unit before it, not its place in the shape: the
        // running sums are (0, 0), (1, 0), (2, 0), (2, -1).
        Assert.Equal([(0, 0), (1, 0), (1, 0), (0, -1)], piece._Units.Select(u => (u._X, u._Y)));
        Assert.All(piece._Units, u => Assert.Equal((ElsUnitState.Filled, 5), (u.State, u.Color)));
        Assert.Equal(ElsPiece.SlotScale, piece.Scale);
    }

    [Fact]
    public void Preview_marks_the_lines_and_moving_away_takes_it_back_for_good()
    {
        var board = _play.Board!;
        // Seven filled cells leave (7, 0) as the only gap, so the dot completes row 0 and its
        // cells take the dot's colour, 6.
        for (var x = 0; x < 7; x++) board._Grid[x, 0].SetState(ElsUnitState.Filled);
        var piece = Piece(0, Shape<ShapeDot>(0, 6));

        Hold(piece, board.CellPosition(7, 0));
        Assert.Equal(1, piece._Lines);
        Assert.Same(board._Grid[7, 0], Assert.Single(piece._TargetCells));
        Assert.All(piece._LineCells, c => Assert.Equal((ElsUnitState.Marked, 6), (c.State, c.Color)));

        piece.TouchMove(new Vector2(360, 1250)); // off the board: no target
        Assert.Null(piece._Target);
        Assert.Empty(piece._LineCells);
        Assert.Equal(0, piece._Lines);
        Assert.Equal(ElsUnitState.Empty, board._Grid[7, 0].State);
        Assert.Equal(ElsUnitState.Filled, board._Grid[0, 0].State);

        // The board changes; a later take-back must not bring old marks back.
        piece.TouchEnd();
        // If the old line cells were still remembered, the next hold would restore this one to
        // Filled.
        board._Grid[0, 0].Clear();
        Hold(piece, board.CellPosition(3, 6));
        Assert.Equal(ElsUnitState.Empty, board._Grid[0, 0].State);
    }

    [Fact]
    public void A_release_over_a_placement_and_the_box_places_the_piece()
    {
        var board = _play.Board!;
        var piece = Piece(0, Shape<ShapeDot>());
        // Put the box right where the board target is.
        var box = _play.Layout.Anchors[3];
        Hold(piece, board.CellPosition(2, 2));
        Assert.NotEmpty(piece._TargetCells);
        // The layout is unchanged: the box is asked about its own anchor while the piece is held
        // over (2, 2). With true as the second argument it must say no.
        Assert.False(_play.OverStorage(box, true));
        piece.TouchEnd();
        Assert.True(piece.Used);
        Assert.Equal(ElsUnitState.Filled, board._Grid[2, 2].State);
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, false, false)]   // box off
    [InlineData(1, true, false)]    // box already holds a live piece
    public void Storage_box_refuses_when_off_or_full(int mode, bool boxFull, bool accepts)
    {
        _play.SetStorageMode(mode);
        if (boxFull) Piece(3, Shape<ShapeDot>());
        var box = _play.Layout.Anchors[3];
        Assert.Equal(accepts, _play.OverStorage(box, false));
        // One StorageWidth to the side of the anchor is already outside the box, whatever the
        // mode.
        Assert.False(_play.OverStorage(box + new Vector2(_play.Layout.StorageWidth, 0), false));
    }

    [Fact]
    public void A_tap_without_moving_returns_the_piece_home()
    {
        var piece = Piece(1, Shape<ShapeSquare3>());
        _play.TouchBegin(_play.Layout.Anchors[1] + new Vector2(10, 0));
        Assert.Equal(1, _play._SelSlot);
        // With no TouchMove there is no target, so the piece goes straight back to its anchor,
        // without the clock moving. It ends Released, not Idle, because it was picked up.
        _play.TouchEnd();
        Assert.False(piece.Used);
        Assert.Equal(_play.Layout.Anchors[1], piece.Position);
        Assert.Equal(ElsDragState.Released, piece._DragState);
    }

    [Fact]
    public void A_touch_outside_every_pick_radius_picks_nothing()
    {
        Piece(0, Shape<ShapeDot>());
        // The touch is exactly PickRadius away, so the radius itself is outside. The TouchEnd that
        // follows finds no selected slot and must leave the piece Idle.
        _play.TouchBegin(_play.Layout.Anchors[0] + new Vector2(_play.Layout.PickRadius, 0));
        Assert.Equal(-1, _play._SelSlot);
        _play.TouchEnd();
        Assert.Equal(ElsDragState.Idle, _play.Pieces[0]!._DragState);
    }

    /// <summary>
    /// The x value is held between 70 and 540, which is 180 short of the 720 width. With two lines,
    /// a text near the praise moves up to 560 - 90 = 470.
    /// </summary>
    [Theory]
    [InlineData(10, 500, 1, 70, 500)]
    [InlineData(700, 500, 1, 540, 500)]
    [InlineData(360, 600, 2, 360, 470)]   // clear of the praise at (360, 560)
    [InlineData(360, 600, 1, 360, 600)]   // one line: no praise
    [InlineData(460, 600, 2, 460, 600)]   // far enough sideways
    public void Score_text_stays_on_screen_and_clear_of_the_praise(float x, float y, int lines, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), ElsPiece.ScorePopupPoint(new Vector2(x, y), lines, 720, new Vector2(360, 560)));
}
