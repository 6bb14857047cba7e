using BlockDuo.Core;

namespace BlockDuo.Games.Falling;

/// <summary>
/// Keyboard play of the slide game: the arrows choose a block, Shift with left or right slides it a column
/// at a time with the drag's ghost and highlights, Enter drops it where the ghost is, Escape takes the
/// slide back. The chosen block shows a ring, drawn by its view.
/// </summary>
public static class FallKeys
{
    /// <summary>The chosen block, while it is on the board.</summary>
    public static FallBlock? Chosen => _chosen != null && FallBoard.TryGet(_chosen.Key) == _chosen ? _chosen : null;

    /// <summary>A slide begun by the keys is under way.</summary>
    public static bool Sliding => _sliding && FallDrag.Dragged != null;

    private static FallBlock? _chosen;
    private static bool _sliding;
    private static int _startColumn;

    /// <summary>A key on the game's screen; true when it was used. Enter and Escape are used only during a slide.</summary>
    public static bool OnKey(string key)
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
                FallDrag.EndDrag();
                return true;
            case "escape":
                if (!Sliding) return false;
                _sliding = false;
                FallDrag.DragBy(_startColumn * FallStats.CellSize - FallDrag.GhostX);
                FallDrag.EndDrag();
                return true;
        }
        return false;
    }

    // The first arrow chooses the lowest row's first block; later ones go to the nearest block that way.
    private static void Choose(string key)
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
    private static FallBlock? Remember(FallBlock? gone)
    {
        if (gone == null) return null;
        return Nearest(gone, _ => true, b => Math.Abs(b._Y - gone._Y) * 100 + CentreGap(gone, b));
    }

    private static FallBlock? First() =>
        FallBoard._Blocks.Values.OrderByDescending(b => b._Y).ThenBy(b => b._X).FirstOrDefault();

    private static int CentreGap(FallBlock a, FallBlock b) => Math.Abs(a._X * 2 + a._Width - (b._X * 2 + b._Width));

    private static FallBlock? Nearest(FallBlock from, Func<FallBlock, bool> where, Func<FallBlock, int> distance)
    {
        FallBlock? best = null;
        var bestDistance = int.MaxValue;
        foreach (var b in FallBoard._Blocks.Values)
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

    private static void SetChosen(FallBlock? block)
    {
        if (Chosen is { } old && old != block) old._View?.SetChosen(false);
        _chosen = block;
        block?._View?.SetChosen(true);
    }

    // The first Shift+arrow lifts the chosen block as a touch would (when the board takes input); each one then
    // moves the ghost a column, held between the neighbours.
    private static void Slide(int columns)
    {
        if (!Sliding)
        {
            if (Chosen is not { } block) return;
            MsgCenter.Send(MsgID.TumblexTouchEvent);
            if (!FallStats._InputOn || !block._Movable) return;
            FallDrag.BeginDrag(block);
            FallUndo.Snapshot();
            _sliding = true;
            _startColumn = block._X;
        }
        FallDrag.DragBy(columns * FallStats.CellSize);
    }

    internal static void ResetForTests()
    {
        _chosen = null;
        _sliding = false;
        _startColumn = 0;
    }
}
