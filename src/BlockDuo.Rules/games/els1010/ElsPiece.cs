using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Meta;

namespace BlockDuo.Games.Els1010;

/// <summary>
/// The motion of a piece: tweens, shakes and the entrance. Each call that takes a callback must
/// call it once the motion ends; the model waits for it before it commits or finishes a return.
/// </summary>
public interface IElsPieceView
{
    void Attach(ElsPiece piece, object? parent);
    /// <summary>The piece moved, scaled or changed its units; redraw from the model.</summary>
    void Refresh(ElsPiece piece);
    void SlideIn(ElsPiece piece);
    void Lift(ElsPiece piece, Vector2 to);
    void FlyToBoard(ElsPiece piece, Vector2 to, Action onLanded);
    void ReturnHome(ElsPiece piece, Action onHome);
    void BringToFront(ElsPiece piece);
    void StopTweens(ElsPiece piece);
    /// <summary>The continue entrance from the current position to the slot; parked units may go once it calls back.</summary>
    void Entrance(ElsPiece piece, Action onDone);
}

/// <summary>Drag states of a piece.</summary>
public enum ElsDragState
{
    Idle = -1,
    Pressed = 0,
    Dragging = 1,
    Released = 2,
}

/// <summary>
/// A piece in a tray slot or the storage box: the cells of one shape as units, the drag, the preview
/// on the board and the commit of a placement. This is its model; motion goes through <see cref="View"/>.
/// Messages carry it by reference.
/// </summary>
public partial class ElsPiece
{
    public const float SlotScale = 0.33f;
    public const float HeldUnitScale = 0.85f;

    public int _Slot;
    public int _Color;
    public ElsStep[][] _Variants = [];
    public int _Variant;
    public readonly List<ElsUnit> _Units = new(9);
    public Vector2 _Offset;
    public Vector2 _Home;
    public Vector2 _TouchStart;
    public ElsDragState _DragState = ElsDragState.Idle;
    public bool _Used = true;
    /// <summary>Released onto the board and not landed yet: its slot and cells are its own until it lands.</summary>
    public bool _Flying;
    public ElsUnit? _Target;
    public readonly List<ElsUnit> _TargetCells = new(9);
    public readonly List<ElsUnit> _LineCells = new(64);
    public int _Lines;
    public bool _OverStorage;
    public readonly List<ElsUnit> _OldUnits = new(9);

    private readonly ElsGame _game;

    /// <summary>A piece of <paramref name="game"/>, with the motion side its views make.</summary>
    public ElsPiece(ElsGame game)
    {
        _game = game;
        View = game.PieceViews?.Invoke(this);
    }

    /// <summary>Where a held piece sits relative to the finger.</summary>
    public static Vector2 LiftOffset
    {
        get
        {
            var height = AppParam.GUIBaseHeight > 0 ? AppParam.GUIBaseHeight : AppParam.DesignHeight;
            return new Vector2(0, -220f * height / AppParam.DesignHeight);
        }
    }

    /// <summary>The lift of the current drag: the finger's offset, or none for a mouse, whose pointer hides nothing.</summary>
    public Vector2 Lift { get; private set; }

    public IElsPieceView? View { get; }
    public object? Parent { get; private set; }
    /// <summary>Position of the container in the game panel.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Where a held piece must stay, whole, in game panel units; null lets it go anywhere.</summary>
    public (Vector2 Min, Vector2 Max)? KeepInside { get; set; }

    // Half the piece's size at full scale: its units are centred on Position.
    private Vector2 _halfSize;

    /// <summary>The held piece's place for a finger at <paramref name="point"/>: lifted above it (on it, for a mouse), kept on the screen.</summary>
    private Vector2 HeldAt(Vector2 point)
    {
        var p = point + Lift;
        if (KeepInside is not { } area) return p;
        var lo = area.Min + _halfSize;
        var hi = area.Max - _halfSize;
        return new Vector2(lo.X <= hi.X ? Math.Clamp(p.X, lo.X, hi.X) : p.X, lo.Y <= hi.Y ? Math.Clamp(p.Y, lo.Y, hi.Y) : p.Y);
    }
    public float Scale { get; set; } = SlotScale;
    public bool Grayed { get; private set; }

    public bool Used => _Used;
    public bool Flying => _Flying;
    public int Slot => _Slot;
    public ElsStep[] Steps => _Variants[_Variant];

    /// <summary>The anchor unit's position in the game panel (the container holds the units at scale 1 while dragged).</summary>
    public Vector2 AnchorInPanel => Position + (_Units.Count > 0 ? _Units[0].Position * Scale : Vector2.Zero);

    public void Build(int slot, int colour, ElsStep[][] variants, int variant, object? parent, Vector2 home, bool slideIn)
    {
        Parent = parent;
        Position = home;
        _Home = home;
        _Slot = slot;
        _Color = colour;
        _Variants = variants;
        _Variant = variant;
        _Used = false;
        _Units.Clear();
        View?.Attach(this, parent);
        var p = Vector2.Zero;
        float minX = 9999, minY = 9999, maxX = -9999, maxY = -9999;
        var steps = Steps;
        for (var i = 0; i < steps.Length; i++)
        {
            p += new Vector2(steps[i].Dx, steps[i].Dy) * ElsBoard.Pitch;
            var unit = ElsUnit.Create(i, steps[i].Dx, steps[i].Dy, this, p, colour);
            unit.SetState(ElsUnitState.Filled);
            _Units.Add(unit);
            (minX, maxX) = (Math.Min(minX, p.X), Math.Max(maxX, p.X));
            (minY, maxY) = (Math.Min(minY, p.Y), Math.Max(maxY, p.Y));
        }
        _Offset = new Vector2(-(maxX + minX + ElsBoard.Pitch) / 2, -(maxY + minY + ElsBoard.Pitch) / 2);
        _halfSize = new Vector2(maxX - minX + ElsBoard.Pitch, maxY - minY + ElsBoard.Pitch) / 2;
        foreach (var u in _Units) u.Offset(_Offset.X, _Offset.Y);
        Scale = SlotScale;
        View?.Refresh(this);
        if (slideIn) View?.SlideIn(this);
    }

    public void Recycle()
    {
        _TargetCells.Clear();
        _LineCells.Clear();
        _OldUnits.Clear();
        foreach (var u in _Units) ObjectPool.GiveBack(u);
        _Units.Clear();
        _Used = true;
        _Flying = false;
        _Target = null;
    }

    /// <summary>Moves the units off screen, still held, while the continue entrance builds new ones.</summary>
    public void ParkUnits()
    {
        _TargetCells.Clear();
        _LineCells.Clear();
        _OldUnits.Clear();
        _OldUnits.AddRange(_Units);
        _Units.Clear();
        foreach (var u in _OldUnits) u.Hide();
    }

    /// <summary>The continue entrance: the piece grows in place, then moves into its slot.</summary>
    public void ShowEntrance(Vector2 slotPosition)
    {
        _Home = slotPosition;
        Scale = 1f;
        _game.PlaySound("1010-3个方块出现");
        if (View != null) View.Entrance(this, EntranceDone);
        else EntranceDone();
    }

    private void EntranceDone()
    {
        // A piece picked up during its entrance stays with the finger (or its flight): resetting it here
        // would move its anchor away from the cell its preview shows.
        if (_DragState is not (ElsDragState.Pressed or ElsDragState.Dragging) && !_Flying)
        {
            Position = _Home;
            Scale = SlotScale;
        }
        foreach (var u in _OldUnits) ObjectPool.GiveBack(u);
        _OldUnits.Clear();
    }

    public void SetPieceGray(bool flag)
    {
        Grayed = flag;
        foreach (var u in _Units) u.SetGrayed(flag);
    }

    /// <summary>Another piece took this one's slot while it flew: its landing frees no slot.</summary>
    public void LeaveSlot() => _Slot = -1;

    public void MoveToStorage(Vector2 storagePosition)
    {
        _Slot = ElsGroupGen.StorageSlot;
        _Home = storagePosition;
    }

    public void TouchBegin(Vector2 point, bool mouse = false)
    {
        Lift = mouse ? Vector2.Zero : LiftOffset;
        _TouchStart = point;
        _DragState = ElsDragState.Pressed;
        View?.StopTweens(this);
        Scale = 1f;
        foreach (var u in _Units) u.SetScale(HeldUnitScale);
        View?.Lift(this, HeldAt(point));
        _game.PlaySound("1010-点击方块");
        // Still at home: the lift has only begun.
        UpdateTarget();
        View?.BringToFront(this);
        if (View == null) Position = HeldAt(point);
    }

    public void TouchMove(Vector2 point)
    {
        if (Vector2.Distance(point, _TouchStart) < 1f) return;
        View?.BringToFront(this);
        View?.StopTweens(this);
        _DragState = ElsDragState.Dragging;
        // Moved first: a target from the place before this move would lag one move behind the held
        // piece, and the release (which keeps the last target) would place, or not, where nothing showed.
        Position = HeldAt(point);
        View?.Refresh(this);
        UpdateTarget();
    }

    /// <summary>Finds the board cell under the anchor and shows the preview and the lines it would complete.</summary>
    public void UpdateTarget()
    {
        var board = _game.Board;
        ShowTarget(board, board?.NearestFree(AnchorInPanel));
        _OverStorage = _game.Send(MsgID.GetDPos, Position, _TargetCells.Count > 0)?.AsBool() ?? false;
    }

    // The preview and the lines it would complete follow the cell under the anchor; none clears them.
    private void ShowTarget(ElsBoard? board, ElsUnit? cell)
    {
        if (cell != _Target)
        {
            _Target = cell;
            foreach (var c in _TargetCells) c.SetState(ElsUnitState.Empty);
            _TargetCells.Clear();
            // Emptied at every take-back: unmarking a stale list later would overwrite cells changed since.
            foreach (var c in _LineCells) c.SetMarked(false, 0);
            _LineCells.Clear();
            _Lines = 0;
            if (cell != null && board != null)
            {
                var found = board.PlacementCells(Steps, cell._X, cell._Y);
                if (found != null) _TargetCells.AddRange(found);
                foreach (var c in _TargetCells) c.SetGhost(_Color);
                _Lines = board.FindFullLines(_LineCells);
                var colour = _Units.Count > 0 ? _Units[0].Color : _Color;
                foreach (var c in _LineCells) c.SetMarked(true, colour);
            }
        }
    }

    // ---- keys: the piece is held with its anchor unit on a board cell, as a drag would hold it ----

    /// <summary>Where the container goes for the anchor unit to sit on <paramref name="cell"/> (held at scale 1).</summary>
    public Vector2 HeldOver(Vector2 cell) => cell - (_Units.Count > 0 ? _Units[0].Position : Vector2.Zero);

    /// <summary>Lifts the piece straight over <paramref name="cell"/>, with the preview a drag there shows.</summary>
    public void KeyPick(Vector2 cell)
    {
        var to = HeldOver(cell);
        TouchBegin(to, mouse: true);
        _DragState = ElsDragState.Dragging;
        Position = to;
        UpdateTarget();
    }

    /// <summary>Moves the held piece over another cell; the preview follows.</summary>
    public void KeyMove(Vector2 cell)
    {
        if (_DragState is ElsDragState.Idle or ElsDragState.Released) return;
        View?.StopTweens(this);
        _DragState = ElsDragState.Dragging;
        Position = HeldOver(cell);
        View?.Refresh(this);
        View?.BringToFront(this);
        UpdateTarget();
    }

    /// <summary>
    /// Lets go without placing: the preview goes and the piece returns to its slot, or, when
    /// <paramref name="toStorage"/>, into the storage box as a drop on the box would.
    /// </summary>
    public void PutBack(bool toStorage = false)
    {
        if (_DragState is ElsDragState.Idle or ElsDragState.Released) return;
        ShowTarget(_game.Board, null);
        _OverStorage = toStorage;
        TouchEnd();
    }

    public void TouchEnd()
    {
        if (_DragState is ElsDragState.Idle or ElsDragState.Released) return;
        _DragState = ElsDragState.Released;
        View?.StopTweens(this);
        if (_TargetCells.Count > 0)
        {
            _game.PlaySound("1010-方块落下");
            foreach (var c in _TargetCells) c.Lock();
            _Used = true;
            _Flying = true;
            var to = _Target!.Position - _Offset;
            if (View != null) View.FlyToBoard(this, to, Commit);
            else
            {
                Position = to;
                Commit();
            }
            return;
        }
        if (_OverStorage)
        {
            var from = _Slot;
            _game.Send(MsgID.SwitchBtm, this);
            _game.Send(MsgID.SwitchButtom, from, ElsGroupGen.StorageSlot);
            _game.Send(MsgID.RefashButtom, -1);
            _game.Send(MsgID.Refash1010Group);
        }
        if (View != null) View.ReturnHome(this, AtHome);
        else AtHome();
        _game.PlaySound("1010-松手方块滑下");
    }

    private void AtHome()
    {
        Position = _Home;
        Scale = SlotScale;
        foreach (var u in _Units) u.SetScale(1f);
    }

    /// <summary>After the fly: fills the cells, clears the lines, scores and frees the slot.</summary>
    public void Commit()
    {
        // A flight whose piece was taken back meanwhile (a closed window, a new game) lands nothing.
        if (!_Flying) return;
        _Flying = false;
        foreach (var c in _TargetCells) c.Unlock();
        var lineScore = 0;
        if (_Lines > 0)
        {
            _game.PlaySound("1010-方块消除");
            lineScore = ElsScoreData.LineScore(_Lines);
            _game.CompleteTask(TaskType.Bom_Block, _LineCells.Count, true);
            _game.ScorePopup?.Invoke(this, lineScore);
        }
        foreach (var c in _TargetCells) c.SetState(ElsUnitState.Filled);
        var cells = _TargetCells.Count;
        var lines = _Lines;
        _game.Board?.ClearLines(_TargetCells, _LineCells);
        _game.Send(MsgID.ElsAddScore, cells, lineScore, lines);
        var slot = _Slot;
        Recycle();
        _game.Send(MsgID.RefashButtom, slot);
    }

    /// <summary>Where the score text goes: clamped to the stage and kept clear of the praise.</summary>
    public static Vector2 ScorePopupPoint(Vector2 position, int lines, float stageWidth, Vector2 praise)
    {
        var x = Math.Clamp(position.X, 70f, Math.Max(70f, stageWidth - 180f));
        var y = position.Y;
        if (lines > 1 && Math.Abs(x - praise.X) < 90 && praise.Y - 90 <= y && y < praise.Y + 90) y = praise.Y - 90;
        return new Vector2(x, y);
    }
}
