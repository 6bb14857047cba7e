using BlockDuo.Core;

namespace BlockDuo.Games.Falling;

/// <summary>
/// Keyboard play of the slide game: the arrows choose a block, Shift with left or right slides it a column
/// at a time with the drag's ghost and highlights, Enter drops it where the ghost is, Escape takes the
/// slide back. The chosen block shows a ring, drawn by its view.
/// </summary>
public sealed class FallKeys(FallGame game)
{
    /// <summary>The chosen block, while it is on the board.</summary>
    public FallBlock? Chosen => _chosen != null && game.Board.TryGet(_chosen.Key) == _chosen ? _chosen : null;

    /// <summary>A slide begun by the keys is under way.</summary>
    public bool Sliding => _sliding && game.Drag.Dragged != null;

    private FallBlock? _chosen;
    private bool _sliding;
    private int _startColumn;

    /// <summary>A key on the game's screen; true when it was used. Enter and Escape are used only during a slide.</summary>
    public bool OnKey(string key)
    {
        switch (key)
        {
            case "left" or "right" or "up" or "down":
                if (!Sliding) Choose(key);
                return true;
            case "shift+left" or "shift+right":
                Slide(key == "shift+left" ? -1 : 1);
                return true;
            case "enter" or "space":
                if (!Sliding) return false;
                _sliding = false;
                game.Drag.EndDrag();
                return true;
            case "escape":
                if (!Sliding) return false;
                _sliding = false;
                game.Drag.DragBy(_startColumn * FallStats.CellSize - game.Drag.GhostX);
                game.Drag.EndDrag();
                return true;
        }
        return false;
    }

    // The first arrow chooses the lowest row's first block; later ones go to the nearest block that way.
    private void Choose(string key)
    {
        var from = Chosen ?? Remember(_chosen);
        var next = from == null ? First() : key switch
        {
            "left" => Nearest(from, b => b._Y == from._Y && b._X < from._X, b => from._X - b._X),
            "right" => Nearest(from, b => b._Y == from._Y && b._X > from._X, b => b._X - from._X),
            "up" => Nearest(from, b => b._Y < from._Y, b => (from._Y - b._Y) * 100 + CentreGap(from, b)),
            _ => Nearest(from, b => b._Y > from._Y, b => (b._Y - from._Y) * 100 + CentreGap(from, b)),
        };
        SetChosen(next ?? from);
    }

    // A chosen block that left the board (cleared, or moved by a fall) hands over to what is at its place now.
    private FallBlock? Remember(FallBlock? gone)
    {
        if (gone == null) return null;
        return Nearest(gone, _ => true, b => Math.Abs(b._Y - gone._Y) * 100 + CentreGap(gone, b));
    }

    private FallBlock? First() =>
        game.Board._Blocks.Values.OrderByDescending(b => b._Y).ThenBy(b => b._X).FirstOrDefault();

    private static int CentreGap(FallBlock a, FallBlock b) => Math.Abs(a._X * 2 + a._Width - (b._X * 2 + b._Width));

    private FallBlock? Nearest(FallBlock from, Func<FallBlock, bool> where, Func<FallBlock, int> distance)
    {
        FallBlock? best = null;
        var bestDistance = int.MaxValue;
        foreach (var b in game.Board._Blocks.Values)
        {
            if (b == from || !where(b)) continue;
            var d = distance(b);
            // Ties go to the left one, so the choice does not hang on the board's order.
            if (d < bestDistance || (d == bestDistance && best != null && b._X < best._X))
            {
                best = b;
                bestDistance = d;
            }
        }
        return best;
    }

    private void SetChosen(FallBlock? block)
    {
        if (Chosen is { } old && old != block) old._View?.SetChosen(false);
        _chosen = block;
        block?._View?.SetChosen(true);
    }

    // The first Shift+arrow lifts the chosen block as a touch would (when the board takes input); each one then
    // moves the ghost a column, held between the neighbours.
    private void Slide(int columns)
    {
        if (!Sliding)
        {
            if (Chosen is not { } block) return;
            game.Send(MsgID.TumblexTouchEvent);
            if (!game._InputOn || !block._Movable) return;
            game.Drag.BeginDrag(block);
            game.Undo.Snapshot();
            _sliding = true;
            _startColumn = block._X;
        }
        game.Drag.DragBy(columns * FallStats.CellSize);
    }
}
