using System.Numerics;
using BlockDuo.Games.Els1010;

namespace BlockDuo.Rules.Tests.Games.Els1010;

/// <summary>Boards drawn as pictures, and shapes by kind; shared with the game's block-game tests.</summary>
internal static class ElsBoards
{
    /// <summary>A board of its own with the layout's origin (0, 0), not the game's current board; rows of the picture run top to bottom, '#' filled, 'X' blocked.</summary>
    public static ElsBoard Board(params string[] rows) => Paint(ElsBoard.Unsaved(Vector2.Zero), rows);

    public static ElsBoard Paint(ElsBoard board, string[] rows)
    {
        for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < rows[y].Length; x++)
                switch (rows[y][x])
                {
                    case '#': board._Grid[x, y].SetState(ElsUnitState.Filled); break;
                    case 'X': board._Grid[x, y].SetState(ElsUnitState.Blocked); break;
                }
        return board;
    }

    public static T Shape<T>(int variant = 0, int colour = 0) where T : ElsShape, new() => new() { _Variant = variant, _Color = colour };
}
