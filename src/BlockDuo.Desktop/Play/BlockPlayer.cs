using System.Numerics;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Els1010.Views;

namespace BlockDuo.Desktop.Play;

/// <summary>
/// Plays the block game greedily: of every piece of the tray at every cell it fits, the placement that
/// clears most lines, then the one that touches most walls and filled cells. Pieces are lifted at their
/// tray slot, dragged until the anchor cell is over its target and let go.
/// </summary>
public sealed class BlockPlayer(Finger finger, bool takeContinue) : GamePlayer(finger, takeContinue)
{
    public Els1010Mgr Mgr => Module<Els1010Mgr>();
    public Els1010Play Play => Mgr.Play ?? throw new StuckException("the block game has no play");
    public ElsEndWindows? Ends => Mgr.EndWindows as ElsEndWindows;

    /// <summary>A move: the tray slot and the cell the piece's anchor goes to.</summary>
    public readonly record struct Move(int Slot, int X, int Y, int Lines, int Fit);

    public override void WaitForGame() =>
        Finger.WaitUntil(() => AnswerInterruptions() is var _ && Ready(), "the block screen with a dealt tray", 1800);

    public bool Ready() =>
        Els1010Wnd.Current?.IsOpen() == true && Mgr.Play is { Touchable: true, Board: not null } play
        && play.Pieces.Take(ElsGroupGen.SlotCount - 1).Any(p => p is { Used: false })
        && play.Pieces.All(p => p is not { Flying: true })
        && !EndOpen() && Uncovered;

    // The new-record window covers the board and takes its touches until it closes by itself.
    private bool EndOpen() =>
        Ends is { } e && (e.Continue?.IsOpen() == true || e.NoMove?.IsOpen() == true || e.Result?.IsOpen() == true
                                || e.NewScore?.IsOpen() == true);

    public override GameOutcome PlayOne()
    {
        var moves = 0;
        var start = Finger.Frames;
        while (Finger.Frames - start < GameFrameLimit)
        {
            if (AnswerInterruptions()) continue;
            var ends = Ends;
            if (ends?.Result?.IsOpen() == true)
            {
                var score = Mgr.ScoreData?.Score ?? 0;
                // The card counts its score up before its buttons settle.
                Finger.WaitSeconds(1f);
                TapWhenShown(() => ends.Result._Replay, "the result card's replay");
                Finger.WaitUntil(() => AnswerInterruptions() is var _ && !ends.Result.IsOpen() && Ready() && Mgr.ScoreData?.Score == 0, "a new block game after replay", 1200);
                return new GameOutcome(score, moves);
            }
            if (ends?.Continue?.IsOpen() == true)
            {
                var offer = ends.Continue;
                if (TakeContinue) TapWhenShown(() => offer._ContinueAdsBtn, "the continue offer's video button");
                else TapWhenShown(() => offer._Skip, "the continue offer's \"No, thanks\"", 600);
                Finger.WaitUntil(() => AnswerInterruptions() is var _ && !offer.IsOpen(), "the continue offer to close", 900);
                continue;
            }
            if (!Ready())
            {
                Finger.Step();
                continue;
            }
            if (Choose(Play, PastLimit(moves)) is { } move) Place(move);
            else if (BoxFree(Play) && FirstInTray(Play) is { } stuck) Store(stuck);
            else
            {
                // Nothing fits and the box is taken: the game sees it too and greys the board.
                Finger.Step();
                continue;
            }
            moves++;
        }
        throw new StuckException($"a block game did not end within {GameFrameLimit} frames");
    }

    /// <summary>The best placement of the tray on the board as it stands (the worst, to end a game soon); null when nothing fits.</summary>
    public static Move? Choose(Els1010Play play, bool worst = false)
    {
        var board = play.Board!;
        Move? best = null;
        // The three of the tray, then the one kept in the box.
        for (var slot = 0; slot < ElsGroupGen.SlotCount; slot++)
        {
            if (play.Pieces[slot] is not { Used: false, Flying: false } piece) continue;
            var steps = piece.Steps;
            for (var x = 0; x < ElsBoard.Size; x++)
                for (var y = 0; y < ElsBoard.Size; y++)
                {
                    if (!board.Fits(steps, x, y)) continue;
                    var (lines, fit) = Rate(board, steps, x, y);
                    var m = new Move(slot, x, y, lines, fit);
                    if (best is not { } b || (worst ? Better(b, m) : Better(m, b))) best = m;
                }
        }
        return best;
    }

    private static bool Better(Move m, Move b) => m.Lines != b.Lines ? m.Lines > b.Lines : m.Fit > b.Fit;

    /// <summary>The lines a placement fills and how many of its cells' sides touch a wall or a filled cell.</summary>
    public static (int Lines, int Fit) Rate(ElsBoard board, ElsStep[] steps, int x, int y)
    {
        const int n = ElsBoard.Size;
        var taken = new bool[n, n];
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
                taken[i, j] = !board._Grid[i, j].IsFree;
        var mine = new bool[n, n];
        int cx = x, cy = y;
        foreach (var s in steps)
        {
            cx += s.Dx;
            cy += s.Dy;
            mine[cx, cy] = true;
        }
        var fit = 0;
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                if (!mine[i, j]) continue;
                foreach (var (dx, dy) in Sides)
                {
                    int ax = i + dx, ay = j + dy;
                    if (ax < 0 || ay < 0 || ax >= n || ay >= n || taken[ax, ay]) fit++;
                }
            }
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
                taken[i, j] |= mine[i, j];
        var lines = 0;
        for (var i = 0; i < n; i++)
        {
            bool column = true, row = true;
            for (var j = 0; j < n; j++)
            {
                column &= taken[i, j];
                row &= taken[j, i];
            }
            lines += (column ? 1 : 0) + (row ? 1 : 0);
        }
        return (lines, fit);
    }

    /// <summary>True when a stuck piece may go into the storage box: it is shown and holds nothing.</summary>
    public static bool BoxFree(Els1010Play play) => play.StorageMode != 0 && play.Pieces[ElsGroupGen.StorageSlot] is not { Used: false };

    public static int? FirstInTray(Els1010Play play)
    {
        for (var s = 0; s < ElsGroupGen.StorageSlot; s++)
            if (play.Pieces[s] is { Used: false, Flying: false }) return s;
        return null;
    }

    /// <summary>Drags the piece of a slot onto the storage box and lets go.</summary>
    public void Store(int slot)
    {
        var play = Play;
        var piece = play.Pieces[slot]!;
        var panel = Els1010Wnd.Current?.GamePanel ?? throw new StuckException("the block screen has no game panel");
        // The box tests where the held piece is, and that sits above the finger.
        var from = panel.LocalToGlobal(play.Layout.Anchors[slot]);
        var to = panel.LocalToGlobal(play.Layout.Anchors[ElsGroupGen.StorageSlot] - ElsPiece.LiftOffset);
        Finger.Drag(from, to);
        Finger.WaitUntil(() => ReferenceEquals(play.Pieces[ElsGroupGen.StorageSlot], piece) && !piece.Flying,
            $"the piece of slot {slot} to go into the storage box", 120);
    }

    private static readonly (int, int)[] Sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    public void Place(Move move)
    {
        var play = Play;
        var piece = play.Pieces[move.Slot]!;
        var board = play.Board!;
        var panel = Els1010Wnd.Current?.GamePanel ?? throw new StuckException("the block screen has no game panel");
        var first = piece.Steps[0];
        var anchorCell = board.CellPosition(move.X + first.Dx, move.Y + first.Dy);
        var from = panel.LocalToGlobal(play.Layout.Anchors[move.Slot]);
        // The held piece sits above the finger, its anchor unit at the lift offset from it.
        var to = panel.LocalToGlobal(anchorCell - ElsPiece.LiftOffset - piece._Units[0].Position);
        var before = Mgr.ScoreData?.Score ?? 0;
        Finger.Drag(from, to);
        // Every placed cell scores: a drop that did not land shows as an unchanged score.
        Finger.WaitUntil(() => (Mgr.ScoreData?.Score ?? 0) > before && !piece.Flying,
            $"the piece of slot {move.Slot} to land with its anchor at ({move.X}, {move.Y})", 120);
    }
}
