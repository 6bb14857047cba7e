/*
 * Runs a game's own board against the test host, which supplies the store, the clock and the log.
 * The save test writes a full grid, reads the stored JSON directly, then lets a second game
 * restore it from the same store. The cascade test moves the host's clock, while the hint tests
 * count calls to IdleTick. The number of resets outlives a single board, so the countdown test can
 * build a new one for each step.
 */
using System.Numerics;
using System.Text.Json;
using BlockDuo.Games.Els1010;

namespace BlockDuo.Rules.Tests.Games.Els1010;

/// <summary>The board of a game: its save, its gray cascade and its idle hint.</summary>
public sealed class ElsBoardTests : BlockGameFixture
{
    [Fact]
    public void Saved_board_comes_back_cell_for_cell_through_the_store()
    {
        var board = Board();
        // Every cell distinct: state from (x + y) % 3, colour from x.
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
            {
                // The state follows (x + 2 * y) % 3, so it changes along rows and columns alike.
                // Cell (3, 5) gives 13 % 3 = 1, Filled, with colour 14 % 9 = 5 and so the code 5 *
                // 256 + 2 = 1282.
                var state = ((x + 2 * y) % 3) switch { 0 => ElsUnitState.Empty, 1 => ElsUnitState.Filled, _ => ElsUnitState.Blocked };
                board._Grid[x, y].SetStateAndColor(state, (x * 3 + y) % 9);
            }
        board._Grid[7, 0].SetGhost(8);
        // This cell was Blocked (14 % 3 = 2), yet under a mark it is saved as filled in the mark's
        // colour, and that is how it must come back.
        board._Grid[0, 7].SetMarked(true, 1);
        board.Save();

        var json = JsonDocument.Parse(Host.Store.GetString("ZfxDic")).RootElement;
        var keys = json.GetProperty("keys").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        var values = json.GetProperty("values").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Assert.Equal(64, keys.Length);
        Assert.Equal(64, values.Length);
        // The two arrays run in parallel, and a cell's key is x * 8 + y, so (3, 5) is under 29.
        // Swapping x and y here would transpose the board.
        var map = keys.Zip(values).ToDictionary(p => p.First, p => p.Second);
        Assert.Equal(board._Grid[3, 5].Code, map[3 * 8 + 5]);
        Assert.Equal(8 * 256 + 2, map[7 * 8 + 0]); // a preview is stored as filled

        // The program started again: a new game on the same store.
        var restored = new ElsBoard(new ElsGame(Host), null, Vector2.Zero);
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
            {
                var code = map[x * 8 + y];
                Assert.Equal((ElsUnitState)((code & 0xFF) - 1), restored._Grid[x, y].State);
                Assert.Equal(code >> 8, restored._Grid[x, y].Color);
            }
        Assert.Equal(ElsUnitState.Filled, restored._Grid[7, 0].State);
        Assert.Equal(ElsUnitState.Filled, restored._Grid[0, 7].State);
    }


    [Fact]
    public void Missing_or_empty_save_gives_an_empty_board_without_a_log_line()
    {
        Host.Store.SetString("ZfxDic", "");
        var board = Board();
        Assert.All(board._Grid.Cast<ElsUnit>(), c => Assert.Equal((ElsUnitState.Empty, 0), (c.State, c.Color)));
        Assert.Empty(Host.Lines);
    }


    [Fact]
    public void Gray_all_runs_a_64_step_cascade_over_every_cell_once()
    {
        var board = Board();
        // The cascade waits 0.5 s, then takes 64 steps of 8 ms, 1.012 s in all. The two advances
        // below stop at 0.5 s, before any cell turns, and at 1.013 s, just past the end.
        Assert.Equal(0.5f + 64 * 0.008f, board.GrayAll(true), 4);
        Host.Advance(0.5);
        Assert.DoesNotContain(board._Grid.Cast<ElsUnit>(), c => c.Grayed);
        Host.Advance(0.513);
        Assert.All(board._Grid.Cast<ElsUnit>(), c => Assert.True(c.Grayed));
    }


    [Fact]
    public void Idle_hint_shows_once_then_waits_for_the_guide_to_force_one()
    {
        var board = Board();
        var piece = new ElsPiece(Game);
        piece.Build(0, 2, new ShapeSquare3().Variants, 0, null, Vector2.Zero, false);
        ElsPiece?[] pieces = [piece, null, null, null];

        // The division gives 937 ticks. At 16 ms each that is 14992 ms, just short of the 15000 ms
        // countdown, so the next tick brings the hint.
        for (var i = 0; i < 15000 / 16; i++) board.IdleTick(pieces, false);
        Assert.Null(board.Hint);
        board.IdleTick(pieces, false);
        Assert.Equal(9, board.Hint!.Count);
        Assert.Equal(9, board._Grid.Cast<ElsUnit>().Count(c => c._Tip == Tips.On));

        board.HideAllTips(); // after a move
        // These 1875 ticks cover about twice the countdown, so a hint that merely restarted its
        // timer would show up here.
        for (var i = 0; i < 2 * 15000 / 16; i++) board.IdleTick(pieces, false);
        Assert.DoesNotContain(board._Grid.Cast<ElsUnit>(), c => c._Tip == Tips.On);

        board.IdleTick(pieces, true); // the guide forces one: the old hint is forgotten and a new one shown
        Assert.Equal(9, board._Grid.Cast<ElsUnit>().Count(c => c._Tip == Tips.On));
        Assert.Equal(15000, board._IdleMs);

        board.IdleTick([null, null, null, null], true); // before the guide's pieces exist: only forgets
        Assert.Null(board.Hint);
        Assert.DoesNotContain(board._Grid.Cast<ElsUnit>(), c => c._Tip == Tips.On);
    }


    [Fact]
    public void Idle_countdown_is_longer_after_two_resets()
    {
        // Each Board() call builds a new board on the same game, so the count of resets must be
        // kept beyond the board. One reset leaves 15000 ms; the second raises it to 40000.
        Board().ResetBoard();
        Assert.Equal(15000, Board()._IdleMs);
        Board().ResetBoard();
        Assert.Equal(40000, Board()._IdleMs);
    }
}
