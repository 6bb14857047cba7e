/*
 * Animates a tray piece through its entrance, pick-up, flight to the board and return to its slot.
 * Scale works on two levels: the container carries the piece's scale, while the cell views inside
 * it are scaled separately, so a cell's size on screen is the product of both. Place copies
 * position and scale from the piece to the container, and Move copies the position back on each
 * update. Callers learn that a motion has ended through the callbacks they pass in.
 */
using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Engine.UI;

namespace BlockDuo.Games.Els1010.Views;

/// <summary>
/// The motion of a piece on screen: an empty, untouchable container in the game panel that holds the
/// piece's cell views. Tweens write the container's place back into the piece, so the model always
/// measures from where the player sees it.
/// </summary>
public sealed class ElsPieceView : IElsPieceView
{
    public const float SlideDistance = 800f;
    public const float SlideSeconds = 0.3f;
    public const float LiftSeconds = 0.1f;
    public const float FlySeconds = 0.15f;
    public const float SettleSeconds = 0.25f;
    public const float ReturnSeconds = 0.1f;
    public const float EntranceGrow = 1.2f;

    private readonly GComponent _container = new() { Name = "piece", Touchable = false };
    /// <summary>
    /// Cell tweens target the cell views, so killing the container's tweens misses them; this list
    /// lets StopTweens reach them.
    /// </summary>
    private readonly List<GTweener> _unitTweens = new();
    private GComponent? _light;

    public GComponent Container => _container;

    public void Attach(ElsPiece piece, object? parent)
    {
        _container.Rotation = 0;
        if (parent is GComponent { IsDisposed: false } p && _container.Parent != p) p.AddChild(_container);
        _container.Name = "piece" + piece._Slot;
        Place(piece);
    }

    public void Refresh(ElsPiece piece)
    {
        Place(piece);
        SortUnits(piece);
    }

    /// <summary>
    /// Starts 800 units right of home, so a home at x 100 slides in from 900.
    /// </summary>
    public void SlideIn(ElsPiece piece)
    {
        var home = piece._Home;
        _container.SetXY(home.X + SlideDistance, home.Y);
        Move(piece, home, SlideSeconds, EaseType.QuadOut);
    }

    public void Lift(ElsPiece piece, Vector2 to)
    {
        _container.SetScale(piece.Scale, piece.Scale);
        TweenUnits(piece, 1f, ElsPiece.HeldUnitScale, LiftSeconds, EaseType.BackOut);
        Move(piece, to, LiftSeconds, EaseType.Linear).OnComplete(() =>
        {
            // A press that has not moved yet wobbles, to show the piece is in hand.
            if (piece._DragState == ElsDragState.Pressed) _container.Shake(4f, 0.15f);
        });
    }

    public void FlyToBoard(ElsPiece piece, Vector2 to, Action onLanded)
    {
        Move(piece, to, FlySeconds, EaseType.Linear).OnComplete(() =>
        {
            // The cells' tweens share one duration, so the last one stands for them all. It is
            // null when no cell has a view, and the landing is then reported at once.
            var settle = TweenUnits(piece, ElsPiece.HeldUnitScale, 1f, SettleSeconds, EaseType.BackOut);
            if (settle == null) onLanded();
            else settle.OnComplete(onLanded);
        });
    }

    public void ReturnHome(ElsPiece piece, Action onHome)
    {
        // The container shrinks to slot scale while the cells go back to 1 and the piece travels
        // home, all over ReturnSeconds, so the three end together.
        GTween.To(_container.Scale, new Vector2(ElsPiece.SlotScale), ReturnSeconds).SetEase(EaseType.Linear).SetTarget(_container)
            .OnUpdate(t => _container.Scale = t.Value2);
        TweenUnits(piece, ElsPiece.HeldUnitScale, 1f, ReturnSeconds, EaseType.Linear);
        Move(piece, piece._Home, ReturnSeconds, EaseType.Linear).OnComplete(() =>
        {
            // Runs before the state check below, so a state changed by the callback decides
            // whether the container drops behind its siblings.
            onHome();
            if (piece._DragState == ElsDragState.Released) _container.Parent?.SetChildIndex(_container, 0);
        });
    }

    public void BringToFront(ElsPiece piece) => _container.Parent?.BringToFront(_container);

    public void StopTweens(ElsPiece piece)
    {
        GTween.Kill(_container);
        foreach (var t in _unitTweens) t.Kill();
        _unitTweens.Clear();
    }

    public void Entrance(ElsPiece piece, Action onDone)
    {
        _container.SetScale(1f, 1f);
        var first = piece._Units.Count > 0 ? (piece._Units[0].View as ElsUnitView)?.View : null;
        // Drops a light left by an earlier entrance, so the view holds one at most.
        _light?.Dispose();
        _light = null;
        if (first != null && UIPackage.CreateObject(ElsUnitView.Package, "lightCom") is GComponent light)
        {
            light.Touchable = false;
            light.SetXY(first.Width / 2 - light.Width / 2, first.Height / 2 - light.Height / 2);
            // Index 0 puts the light beneath the cell's other children, and as a child it grows
            // with the cell.
            first.AddChildAt(light, 0);
            _light = light;
        }
        var unit0 = piece._Units.Count > 0 ? piece._Units[0] : null;
        if (first != null)
        {
            // The grown first cell stays grown until the piece is first picked up.
            first.TweenScale(new Vector2(EntranceGrow), 0.2f).SetEase(EaseType.BackOut).OnComplete(() => unit0?.SetScale(EntranceGrow));
        }
        // The timeline from the start: the first cell grows until 0.2 s, the piece rests until 0.8
        // s, then moves home until 1.8 s. The delays target this view rather than the container,
        // so StopTweens leaves them running and onDone still comes at about 1.9 s.
        GTween.Delay(0.2f + 0.6f).SetTarget(this).OnComplete(() =>
        {
            // A piece already in hand is left to the finger.
            if (piece._DragState is not (ElsDragState.Pressed or ElsDragState.Dragging))
            {
                Move(piece, piece._Home, 1f, EaseType.BackIn).OnComplete(() =>
                {
                    // Limited to slot 0 so that pieces entering together make one sound.
                    if (piece._Slot == 0) MsgCenter.PlaySound("1010-方块落下");
                });
                // Waits 0.8 s and lasts 0.2 s, so the shrink to slot scale ends with the
                // one-second move.
                GTween.To(_container.Scale, new Vector2(ElsPiece.SlotScale), 0.2f).SetDelay(0.8f).SetTarget(_container)
                    .OnUpdate(t => _container.Scale = t.Value2);
            }
            // Not tied to the container: a pick-up that stops the motion must not keep the old cells alive.
            GTween.Delay(1.1f).SetTarget(this).OnComplete(() =>
            {
                onDone();
                _light?.Dispose();
                _light = null;
            });
        });
    }

    private void Place(ElsPiece piece)
    {
        _container.SetXY(piece.Position.X, piece.Position.Y);
        _container.SetScale(piece.Scale, piece.Scale);
    }

    /// <summary>
    /// Starts from wherever the container is now, so a new motion carries on from an interrupted
    /// one. Targeting the container is what lets StopTweens end it.
    /// </summary>
    private GTweener Move(ElsPiece piece, Vector2 to, float seconds, EaseType ease) =>
        GTween.To(_container.Position, to, seconds).SetEase(ease).SetTarget(_container).OnUpdate(t =>
        {
            _container.Position = t.Value2;
            piece.Position = t.Value2;
        });

    // Lower rows, and within a row cells further right, are drawn on top.
    private void SortUnits(ElsPiece piece)
    {
        // A cell at (2, 1) sorts as 12 and one at (0, 2) as 20, so the lower one is drawn later,
        // on top.
        var order = piece._Units.Where(u => u.View is ElsUnitView { View: not null })
            .OrderBy(u => (int)(u.Position.X + 10 * u.Position.Y)).ToList();
        for (var i = 0; i < order.Count; i++)
        {
            var view = ((ElsUnitView)order[i].View!).View!;
            if (view.Parent == _container) _container.SetChildIndex(view, i);
        }
    }

    /// <summary>
    /// Sets the starting scale at once, then returns the last tween made, or null if no cell has a
    /// view.
    /// </summary>
    private GTweener? TweenUnits(ElsPiece piece, float from, float to, float seconds, EaseType ease)
    {
        GTweener? last = null;
        foreach (var u in piece._Units)
        {
            if (u.View is not ElsUnitView { View: { } view }) continue;
            view.SetScale(from, from);
            last = GTween.To(from, to, seconds).SetEase(ease).SetTarget(view).OnUpdate(t => view.SetScale(t.X, t.X));
            _unitTweens.Add(last);
        }
        // Finished tweens are dropped here, so the list does not grow with each pick-up and
        // return.
        _unitTweens.RemoveAll(t => t.Completed || t.Killed);
        return last;
    }
}
