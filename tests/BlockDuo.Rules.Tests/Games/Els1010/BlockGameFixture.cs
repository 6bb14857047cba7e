using System.Numerics;
using BlockDuo.Games.Els1010;
using BlockDuo.Rules.Tests.Support;

namespace BlockDuo.Rules.Tests.Games.Els1010;

/// <summary>A block game of its own for each test, on a host of its own, past the first-game guide unless asked.</summary>
public abstract class BlockGameFixture
{
    protected readonly GameTestHost Host = new();
    protected readonly ElsGame Game;

    protected BlockGameFixture(bool guideDone = true)
    {
        Game = new ElsGame(Host);
        if (guideDone) Host.Store.SetInt(ElsGuideFlow.GuideKey, 1);
    }

    protected List<string> Sent => Host.Sent;

    protected int Count(string prefix) => Host.Sent.Count(s => s.StartsWith(prefix, StringComparison.Ordinal));

    protected int LogLines(string containing) => Host.Lines.Count(l => l.Line.Contains(containing, StringComparison.Ordinal));

    /// <summary>The game's board (its saved one restored) with the layout's origin (0, 0); '#' filled, 'X' blocked.</summary>
    protected ElsBoard Board(params string[] rows) => ElsBoards.Paint(new ElsBoard(Game, null, Vector2.Zero), rows);

    protected static T Shape<T>(int variant = 0, int colour = 0) where T : ElsShape, new() => ElsBoards.Shape<T>(variant, colour);

    /// <summary>Where the finger must be for a held piece's anchor to sit over a point of the panel.</summary>
    protected static Vector2 FingerFor(ElsPiece piece, Vector2 anchorAt) => anchorAt - ElsPiece.LiftOffset - piece._Units[0].Position;
}
