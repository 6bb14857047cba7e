using BlockDuo.Core;

namespace BlockDuo.Games.Falling;

/// <summary>
/// The rules of a drag: which touches start one, how far the ghost may go between the neighbours,
/// the column it snaps to, and the move that follows. The ghost and highlights are the view's.
/// </summary>
public sealed class FallDrag(FallGame game)
{
    public const double TouchGap = 0.2;

    public bool _Restricted;
    public int _AllowedCol = -1;
    public int _AllowedRow = -1;

    /// <summary>Time of the last touch that passed the input and timing checks.</summary>
    public double _TouchTime = double.NegativeInfinity;

    public FallBlock? Dragged { get; private set; }
    public float GhostX { get; private set; }
    public float LeftLimit { get; private set; }
    public float RightLimit { get; private set; }
    public bool CanSlide { get; private set; }

    /// <summary>A negative column or row lifts the restriction.</summary>
    public void SetRestriction(int column, int row)
    {
        _Restricted = column >= 0 && row >= 0;
        _AllowedCol = _Restricted ? column : -1;
        _AllowedRow = _Restricted ? row : -1;
    }

    public bool IsAllowed(int column, int row) => !_Restricted || (column == _AllowedCol && row == _AllowedRow);

    /// <summary>The nearest column of a ghost at <paramref name="x"/> units.</summary>
    public static int TargetColumn(float x) => (int)MathF.Floor((x + FallStats.HalfCell) / FallStats.CellSize);

    /// <summary>
    /// A touch on the view filed under <paramref name="key"/> at game time <paramref name="now"/>.
    /// Returns the block a drag starts on, or null when the touch is ignored.
    /// </summary>
    public FallBlock? TouchBegin(int key, double now)
    {
        game.Send(MsgID.TumblexTouchEvent);
        if (!game._InputOn || now - _TouchTime < TouchGap) return null;
        _TouchTime = now;
        if (game.Board.TryGet(key) is not { _Movable: true } block) return null;
        BeginDrag(block);
        game.Undo.Snapshot();
        return block;
    }

    public void BeginDrag(FallBlock block)
    {
        game._InputOn = false;
        Dragged = block;
        GhostX = block._X * FallStats.CellSize;
        var (min, max) = FallRules.SlideRange(game.Board._Blocks, block);
        LeftLimit = min * FallStats.CellSize;
        RightLimit = max * FallStats.CellSize;
        // A block that fits its gap exactly cannot be dragged.
        CanSlide = Math.Abs(GhostX - LeftLimit) > 10 || Math.Abs(GhostX - RightLimit) > 10;
        game.Views.Drag?.BeginGhost(block);
        Highlight();
    }

    /// <summary>Moves the ghost by <paramref name="dx"/> units, held between the neighbours.</summary>
    public void DragBy(float dx)
    {
        if (Dragged == null || !CanSlide) return;
        GhostX = Math.Clamp(GhostX + dx, LeftLimit, RightLimit);
        game.Views.Drag?.MoveGhost(GhostX);
        Highlight();
    }

    private void Highlight()
    {
        if (Dragged != null) game.Views.Drag?.Highlight(TargetColumn(GhostX), Dragged._Width);
    }

    /// <summary>Releases the ghost; true when the block moved and the drop was announced.</summary>
    public bool EndDrag()
    {
        if (Dragged is not { } block) return false;
        block.SetArrow(0);
        var target = TargetColumn(GhostX);
        var moved = target >= 0 && MoveGrid(block, target);
        if (target < 0) game._InputOn = true;
        game.Views.Drag?.Highlight(1000, 0);
        Dragged = null;
        CanSlide = false;
        return moved;
    }

    /// <summary>
    /// Moves the block to the column and announces the drop. The model moves at once, so the settle that
    /// the drop starts sees the block where it now is; the view tweens its ghost there meanwhile.
    /// </summary>
    public bool MoveGrid(FallBlock block, int column)
    {
        if (column == block._X || !IsAllowed(column, block._Y))
        {
            game._InputOn = true;
            game.Views.Drag?.EndGhost(block);
            return false;
        }
        game.Board.Remove(block.Key);
        block.MoveTo(column);
        game.Board.Add(block);
        if (game.Views.Drag is { } drag) drag.DropGhost(block, column, () => block.ShowView(game.Views));
        Dropped();
        return true;
    }

    /// <summary>What every drop starts once its block has moved: a rise is due, a new combo begins, the chain runs.</summary>
    public void Dropped()
    {
        game.Board._PendingRise = true;
        game.Settle._ComboRows = 0;
        game.Send(MsgID.TumblexOnDrop);
    }
}
