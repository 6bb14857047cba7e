using System.Numerics;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;

namespace BlockDuo.Desktop.Play;

/// <summary>
/// Plays the slide game greedily: of every slide of every block above the bottom row, the one whose fall
/// completes most rows, else the one that leaves the stack lowest. A block is pressed at its centre and
/// dragged sideways by whole columns.
/// </summary>
public sealed class SlidePlayer(Finger finger, bool takeContinue) : GamePlayer(finger, takeContinue)
{
    /// <summary>The running program's slide game; null before its manager is built.</summary>
    public static FallGame? Game => MainScript.Instance?._Root.Host?.Find<FallGameMgr>()?.Game;

    private static FallGame Running => Module<FallGameMgr>().Game;

    public static FallDialogs? Dialogs => Game?.Views.Dialogs as FallDialogs;

    /// <summary>A move: the block's cell key, where its left cell goes, and what the fall after it gives.</summary>
    public readonly record struct Move(int Key, int Column, int FullRows, int Height, int Depth);

    /// <summary>
    /// The longest a new game may keep the board to itself: its helpful rows can clear a low stack rise after
    /// rise (25 of them, over a second each) before the stack stands high enough to hand over.
    /// </summary>
    public const int StartFrameLimit = 60 * 60;

    public override void WaitForGame() =>
        Finger.WaitUntil(() => AnswerInterruptions() is var _ && Ready(), "the slide board taking input", 1800 + StartFrameLimit);

    public static bool Ready() =>
        Game is { } g && g.Board._Blocks.Count > 0 && g._InputOn && UIGrid._TweenStatus == 0 && !g.IsGuideActive && !DialogOpen() && Uncovered;

    private static bool DialogOpen() =>
        Dialogs is { } d && (d.Continue.IsOpen() || d.NoMove.IsOpen() || d.Result.IsOpen() || d.NewScore.IsOpen());

    public override GameOutcome PlayOne()
    {
        var moves = 0;
        var idle = 0;
        var start = Finger.Frames;
        while (Finger.Frames - start < GameFrameLimit)
        {
            if (AnswerInterruptions()) continue;
            var d = Dialogs;
            if (d?.Result.IsOpen() == true)
            {
                var score = Running.Stats.Score;
                var games = Running.Stats.Games;
                Finger.WaitSeconds(1f);
                TapWhenShown(() => d.Result._Replay, "the result card's replay");
                Finger.WaitUntil(() => AnswerInterruptions() is var _ && !d.Result.IsOpen() && Running.Stats.Games > games, "a new slide game after replay", 1200);
                Finger.WaitUntil(() => AnswerInterruptions() is var _ && Ready(), "the new slide game's board taking input", StartFrameLimit);
                return new GameOutcome(score, moves);
            }
            if (d?.Continue.IsOpen() == true)
            {
                var offer = d.Continue;
                if (TakeContinue) TapWhenShown(() => offer._Free is { Visible: true } free ? free : offer._LookAds, "the continue offer's button");
                else TapWhenShown(() => offer.Component?.GetChildByPath("_BtmPanel/_CloseBtn"), "the continue offer's cross");
                Finger.WaitUntil(() => AnswerInterruptions() is var _ && !offer.IsOpen(), "the continue offer to close", 900);
                continue;
            }
            if (!Ready() || Choose(PastLimit(moves)) is not { } move)
            {
                // A board where nothing can slide waits for the game to say so; it must not wait for ever.
                if (Ready() && ++idle > 600) throw new StuckException("no block can slide and the game does not end");
                Finger.Step();
                continue;
            }
            idle = 0;
            Slide(move);
            moves++;
        }
        throw new StuckException($"a slide game did not end within {GameFrameLimit} frames");
    }

    /// <summary>The best slide on the board as it stands (the worst, to let the stack grow); null when no block can move.</summary>
    public static Move? Choose(bool worst = false)
    {
        var blocks = Running.Board._Blocks;
        var (top, bottom) = FallRules.PlainBounds(blocks);
        Move? best = null;
        var copy = new Dictionary<int, FallBlock>();
        try
        {
            for (var r = bottom - 1; r >= top; r--)
                for (var c = 0; c < FallStats.Columns; c++)
                {
                    if (FallRules.At(blocks, c, r) is not { _Movable: true } block) continue;
                    var (min, max) = FallRules.SlideRange(blocks, block);
                    for (var t = min; t <= max; t++)
                    {
                        if (t == block._X) continue;
                        var m = Try(blocks, copy, block.Key, t, top, bottom);
                        if (best is not { } b || (worst ? Better(b, m) : Better(m, b))) best = m;
                    }
                }
        }
        finally
        {
            Give(copy);
        }
        return best;
    }

    private static bool Better(Move m, Move b) =>
        m.FullRows != b.FullRows ? m.FullRows > b.FullRows
        : m.Height != b.Height ? m.Height < b.Height
        : m.Depth > b.Depth;

    /// <summary>The board after one slide and its fall, on a copy: rows completed, rows stood, how far it all fell.</summary>
    private static Move Try(Dictionary<int, FallBlock> blocks, Dictionary<int, FallBlock> copy, int key, int column, int top, int bottom)
    {
        Give(copy);
        foreach (var (k, b) in blocks)
        {
            var c = ObjectPool.Take<FallBlock>();
            c.CopyFrom(b);
            copy.Add(k, c);
        }
        var moved = copy[key];
        copy.Remove(key);
        moved._X = column;
        copy.Add(moved.Key, moved);
        FallRules.FallAll(copy, top, bottom);
        var full = 0;
        for (var r = bottom - 1; r >= top; r--)
            if (FallRules.IsRowFull(copy, r)) full++;
        var rows = new HashSet<int>();
        var depth = 0;
        foreach (var b in copy.Values)
        {
            rows.Add(b._Y);
            depth += b._Y;
        }
        return new Move(key, column, full, rows.Count - full, depth);
    }

    private static void Give(Dictionary<int, FallBlock> copy)
    {
        foreach (var b in copy.Values) ObjectPool.GiveBack(b);
        copy.Clear();
    }

    public void Slide(Move move)
    {
        var block = Running.Board.TryGet(move.Key) ?? throw new StuckException($"no block at key {move.Key}");
        var view = (block._View as UIGrid)?._Grid ?? throw new StuckException($"{block} has no view");
        var from = Finger.Centre(view);
        var to = from + new Vector2((move.Column - block._X) * FallStats.CellSize, 0);
        Finger.Drag(from, to, 20);
        // The model takes the slide with the release: a block still in its place is a lost touch.
        if (block._X != move.Column)
            throw new StuckException($"{block} was dragged to column {move.Column} but stayed");
    }
}
