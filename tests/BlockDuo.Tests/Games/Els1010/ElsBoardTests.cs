using System.Numerics;
using System.Text.Json;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Games.Els1010;
using BlockDuo.UI;

namespace BlockDuo.Tests.Games.Els1010;

public sealed class ElsBoardTests : ElsFixture
{
    [Fact]
    public void Saved_board_comes_back_cell_for_cell_through_the_store()
    {
        var board = Board();
        // Every cell distinct: state from (x + y) % 3, colour from x.
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
            {
                var state = ((x + 2 * y) % 3) switch { 0 => ElsUnitState.Empty, 1 => ElsUnitState.Filled, _ => ElsUnitState.Blocked };
                board._Grid[x, y].SetStateAndColor(state, (x * 3 + y) % 9);
            }
        board._Grid[7, 0].SetGhost(8);
        board._Grid[0, 7].SetMarked(true, 1);
        board.Save();

        var json = JsonDocument.Parse(PlayerPrefsMgr.GetString("ZfxDic")).RootElement;
        var keys = json.GetProperty("keys").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        var values = json.GetProperty("values").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Assert.Equal(64, keys.Length);
        Assert.Equal(64, values.Length);
        var map = keys.Zip(values).ToDictionary(p => p.First, p => p.Second);
        Assert.Equal(board._Grid[3, 5].Code, map[3 * 8 + 5]);
        Assert.Equal(8 * 256 + 2, map[7 * 8 + 0]); // a preview is stored as filled

        PlayerPrefsMgr.Flush();
        PlayerPrefsMgr.ResetForTests();
        var restored = new ElsBoard(null, Vector2.Zero);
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

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"keys\":[1,2,3],\"values\":[258,258]}")]
    [InlineData("{\"keys\":[64],\"values\":[258]}")]
    [InlineData("{\"keys\":[1,2],\"values\":[258,7]}")]
    [InlineData("{\"keys\":[1],\"values\":[2562]}")]
    [InlineData("{\"values\":[258]}")]
    [InlineData("[1,2,3]")]
    public void Corrupt_saved_board_gives_an_empty_board_one_log_line_and_keeps_the_rest(string text)
    {
        Host.Store.SetString("ZfxDic", text);
        Host.Store.SetInt("ElsGroups_0", 3 * 256 + 9); // a ShapeSquare2 of colour 3
        Host.Store.SetInt("Els1010Score", 57);
        var mgr = new Els1010Mgr();
        mgr.InitMgr();
        Host.Store.SetInt("ElsGuide", 1);

        MsgCenter.Send(MsgID.Start1010AddOne);

        var board = mgr.Play!.Board!;
        foreach (var cell in board._Grid) Assert.Equal((ElsUnitState.Empty, 0), (cell.State, cell.Color));
        Assert.Equal(1, Sink.Count("ZfxDic"));
        Assert.Equal(57, mgr.ScoreData!.Score);
        Assert.IsType<ShapeSquare2>(mgr.Generator!.Slots[0]);
        Assert.Equal(3, mgr.Generator.Slots[0]!._Color);
    }

    [Fact]
    public void Missing_or_empty_save_gives_an_empty_board_without_a_log_line()
    {
        Host.Store.SetString("ZfxDic", "");
        var board = Board();
        Assert.All(board._Grid.Cast<ElsUnit>(), c => Assert.Equal((ElsUnitState.Empty, 0), (c.State, c.Color)));
        Assert.Empty(Sink.Lines);
    }

    [Fact]
    public void Clearing_bursts_in_rings_outwards_from_the_placed_cells()
    {
        // An L placed at (7, 0) and (6, 1): the row's cells are one step diagonally from (6, 1), which only
        // the larger of the two offsets counts as a ring of 1 (their sum would make it 2).
        var board = Board("#######.", "......#.");
        var placed = new[] { board._Grid[7, 0], board._Grid[6, 1] };
        placed[0].SetState(ElsUnitState.Filled);
        var line = new List<ElsUnit>();
        board.FindFullLines(line);
        var bursts = new List<(int X, string Fx)>();
        ElsUnit.Bursting += (u, colour, _) => bursts.Add((u._X, BurstFx.TypeForColor(colour).Name));
        board._Grid[0, 0].SetColor(3);

        var clones = board.ClearLines(placed, line);

        Assert.Equal([6, 5, 4, 3, 2, 1, 1, 0], clones.Select(c => c._Ring).ToArray());
        Assert.All(board._Grid.Cast<ElsUnit>(), c => Assert.Equal(c == placed[1] ? ElsUnitState.Filled : ElsUnitState.Empty, c.State));
        Advance(0.001);
        Assert.Equal([(7, "BurstFxRed")], bursts); // ring 0 at once
        Advance(0.42);
        Assert.Equal(8, bursts.Count);
        Assert.Equal((0, "BurstFxBlue"), bursts[^1]); // the farthest cell, read with its colour at burst time
        Assert.All(clones, c => Assert.True(c.IsPooled));
    }

    [Fact]
    public void Gray_all_runs_a_64_step_cascade_over_every_cell_once()
    {
        var board = Board();
        Assert.Equal(0.5f + 64 * 0.008f, board.GrayAll(true), 4);
        Advance(0.5);
        Assert.DoesNotContain(board._Grid.Cast<ElsUnit>(), c => c.Grayed);
        Advance(0.513);
        Assert.All(board._Grid.Cast<ElsUnit>(), c => Assert.True(c.Grayed));
    }

    [Fact]
    public void Idle_hint_shows_once_then_waits_for_the_guide_to_force_one()
    {
        var board = Board();
        var piece = new ElsPiece();
        piece.Build(0, 2, new ShapeSquare3().Variants, 0, null, Vector2.Zero, false);
        ElsPiece?[] pieces = [piece, null, null, null];

        for (var i = 0; i < 15000 / 16; i++) board.IdleTick(pieces, false);
        Assert.Null(board.Hint);
        board.IdleTick(pieces, false);
        Assert.Equal(9, board.Hint!.Count);
        Assert.Equal(9, board._Grid.Cast<ElsUnit>().Count(c => c._Tip == Tips.On));

        board.HideAllTips(); // after a move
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
        Board().ResetBoard();
        Assert.Equal(15000, Board()._IdleMs);
        Board().ResetBoard();
        Assert.Equal(40000, Board()._IdleMs);
    }

    [Fact]
    public void Shapes_from_the_pool_keep_their_variant_and_colour()
    {
        var s = ElsShapeFactory.Take(13);
        s._Variant = 3;
        s._Color = 7;
        ObjectPool.GiveBack(s);
        var again = ElsShapeFactory.Take(13);
        Assert.Same(s, again);
        Assert.Equal((3, 7, 7 * 256 + 14), (again._Variant, again._Color, again.Code));
        Assert.Equal((13, 7), (ElsShape.KindIndexOf(again.Code), ElsShape.ColorOf(again.Code)));
    }
}
