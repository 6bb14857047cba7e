/*
 * Checks three parts a block game relies on: loading a saved board, the burst order of cleared
 * lines, and shapes reused from the pool. The first test goes through Els1010Mgr and the store to
 * show that a corrupt board does not take the tray and score with it. The second works on a board
 * drawn as text rows and watches the bursts through a hook while time advances. The third takes
 * and returns a shape directly.
 */
using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Games.Els1010;
using BlockDuo.UI;

namespace BlockDuo.Tests.Games.Els1010;

public sealed class ElsBoardTests : ElsFixture
{
    /// <summary>
    /// Each text breaks one rule: valid JSON, as many keys as values, keys from 0 to 63, a known
    /// state, a colour in range (2562 is 10 * 256 + 2), both lists present, and an object at the
    /// top. One bad cell rejects the whole board, even when the cell before it is good.
    /// </summary>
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
    public void Clearing_bursts_in_rings_outwards_from_the_placed_cells()
    {
        // An L placed at (7, 0) and (6, 1): the row's cells are one step diagonally from (6, 1), which only
        // the larger of the two offsets counts as a ring of 1 (their sum would make it 2).
        var board = Board("#######.", "......#.");
        var placed = new[] { board._Grid[7, 0], board._Grid[6, 1] };
        // This completes row 0. The cell (6, 1) only counts as a starting point for the rings and
        // must survive the clearing.
        placed[0].SetState(ElsUnitState.Filled);
        var line = new List<ElsUnit>();
        board.FindFullLines(line);
        var bursts = new List<(int X, string Fx)>();
        Game.Bursting = (u, colour, _) => bursts.Add((u._X, BurstFx.TypeForColor(colour).Name));
        board._Grid[0, 0].SetColor(3);

        var clones = board.ClearLines(placed, line);

        // The cells run from x = 0 to 7. Each ring is the distance to the nearest placed cell, so
        // (5, 0) is 1 from (6, 1) and (0, 0) is 6.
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
    public void Shapes_from_the_pool_keep_their_variant_and_colour()
    {
        var s = ElsShapeFactory.Take(13);
        s._Variant = 3;
        s._Color = 7;
        ObjectPool.GiveBack(s);
        var again = ElsShapeFactory.Take(13);
        Assert.Same(s, again);
        // Nothing is reset on the way through the pool, so whoever takes a shape must set its
        // variant and colour. The code is 7 * 256 + 13 + 1 = 1806.
        Assert.Equal((3, 7, 7 * 256 + 14), (again._Variant, again._Color, again.Code));
        Assert.Equal((13, 7), (ElsShape.KindIndexOf(again.Code), ElsShape.ColorOf(again.Code)));
    }
}
