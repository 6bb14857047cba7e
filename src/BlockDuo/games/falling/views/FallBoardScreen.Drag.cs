/*
 * Shows a drag as a faded block plus a separate ghost, and lights the columns it would cover.
 * BeginGhost picks one of four ready ghosts by block width into _ghost, and the later calls act on
 * that one, so it has to come first. DropGhost slides the ghost into its cell before reporting
 * done; EndGhost hides it and restores the block's opacity.
 */
using System.Numerics;
using BlockDuo.Engine.UI;

namespace BlockDuo.Games.Falling.Views;

/// <summary>The drag ghost and the column highlights.</summary>
public sealed partial class FallBoardScreen : IFallDragView
{
    private static GComponent? ViewOf(FallBlock block) => (block._View as UIGrid)?._Grid;

    public void BeginGhost(FallBlock block)
    {
        if (ViewOf(block) is { } view) view.Alpha = 0.3f;
        _ghost = _ghosts[Math.Clamp(block._Width, 1, 4) - 1];
        if (_ghost == null) return;
        if (_ghost.GetController("status") is { } status) status.SelectedIndex = Math.Clamp(block._Color, 0, status.PageCount - 1);
        // A slide left from the last drop would go on moving the ghost.
        GTween.Kill(_ghost);
        _drag.AddChild(_ghost);
        _ghost.SetXY(block._X * Cell, block._Y * Cell);
        _ghost.Visible = false;
    }

    public void MoveGhost(float x)
    {
        if (_ghost == null) return;
        _ghost.X = x;
        _ghost.Visible = true;
    }

    public void Highlight(int column, int width)
    {
        if (column == _shownColumn && width == _shownWidth) return;
        _shownColumn = column;
        _shownWidth = width;
        for (var i = 0; i < _selects.Length; i++)
            if (_selects[i] is { } s) s.Visible = i >= column && i < column + width;
    }

    public void DropGhost(FallBlock block, int column, Action done)
    {
        // Held locally so the callback hides this ghost even if another drag has replaced _ghost.
        var ghost = _ghost;
        if (ViewOf(block) is { } view) view.Visible = false;
        if (ghost == null)
        {
            done();
            return;
        }
        ghost.Visible = true;
        ghost.TweenMove(new Vector2(column * Cell, block._Y * Cell), 0.05f).OnComplete(() =>
        {
            ghost.Visible = false;
            done();
        });
    }

    public void EndGhost(FallBlock block)
    {
        if (_ghost != null) _ghost.Visible = false;
        if (ViewOf(block) is { } view) view.Alpha = 1;
    }
}
