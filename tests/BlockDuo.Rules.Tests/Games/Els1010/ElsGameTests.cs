using BlockDuo.Games.Els1010;
using BlockDuo.Rules.Tests.Support;

namespace BlockDuo.Rules.Tests.Games.Els1010;

/// <summary>Two block games at once, as the rules' tests run them: what one does never shows in the other.</summary>
public sealed class ElsGameTests
{
    private static (ElsGame Game, Els1010Play Play) Open(GameTestHost host)
    {
        var game = new ElsGame(host);
        _ = new ElsScoreData(game);
        _ = new ElsGuideFlow(game);
        var play = new Els1010Play(game);
        play.Open();
        return (game, play);
    }

    [Fact]
    public void A_move_a_score_a_reset_and_a_guide_in_one_game_leave_the_other_as_it_was()
    {
        var (hostA, hostB) = (new GameTestHost(), new GameTestHost());
        hostB.Store.SetInt(ElsGuideFlow.GuideKey, 1);
        var (a, playA) = Open(hostA);
        var (b, playB) = Open(hostB);
        Assert.True(a.GuideRunning);
        Assert.False(b.GuideRunning);

        // A dot dropped on A's board fills A's cell, and only A hears of the move.
        var piece = new ElsPiece(a);
        piece.Build(0, 4, new ShapeDot().Variants, 0, null, playA.Layout.Anchors[0], false);
        playA.Pieces[0] = piece;
        piece.TouchBegin(piece._Home);
        piece.TouchMove(playA.Board!.CellPosition(2, 2) - ElsPiece.LiftOffset - piece._Units[0].Position);
        piece.TouchEnd();
        Assert.Equal(ElsUnitState.Filled, a.Board!._Grid[2, 2].State);
        Assert.Equal(ElsUnitState.Empty, b.Board!._Grid[2, 2].State);
        Assert.NotSame(a.Board, b.Board);
        Assert.Contains("ElsAddScore:1:0:0", hostA.Sent);
        Assert.DoesNotContain(hostB.Sent, s => s.StartsWith("ElsAddScore", StringComparison.Ordinal));

        // Scores, saves and finished games go to A's store alone.
        a.Score!.AddScore(40);
        a.Board.Save();
        a.Score.FinishGame();
        Assert.Equal((0, 40, 1), (a.Score.Score, a.Score.Best, a.Stats._Finished));
        Assert.Equal((0, 0, 0), (b.Score!.Score, b.Score.Best, b.Stats._Finished));
        Assert.Equal("", hostB.Store.GetString(ElsBoard.SaveKey));
        Assert.False(hostB.Store.Ints.ContainsKey(ElsScoreData.BestKey));

        // Two resets lengthen A's idle countdown, not B's.
        a.Board.ResetBoard();
        a.Board.ResetBoard();
        a.Board.ResetIdle();
        b.Board.ResetIdle();
        Assert.Equal((ElsBoard.IdleLongMs, ElsBoard.IdleShortMs), (a.Board._IdleMs, b.Board._IdleMs));

        // A closed window gives its board back; the other game keeps its own.
        playA.Board!.ReleaseCells();
        Assert.Null(a.Board);
        Assert.Same(playB.Board, b.Board);
    }
}
