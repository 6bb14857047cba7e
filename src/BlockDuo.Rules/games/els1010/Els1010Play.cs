using System.Numerics;
using BlockDuo.Core;

namespace BlockDuo.Games.Els1010;

/// <summary>Where things sit in the game window; the view passes its own, headless runs use the defaults.</summary>
public sealed record Els1010Layout
{
    public object? GamePanel { get; init; }
    /// <summary>Position of the board frame in the game panel.</summary>
    public Vector2 BoardOrigin { get; init; } = new(14, 260);
    /// <summary>Slot anchors r0..r3 (3 = storage box).</summary>
    public IReadOnlyList<Vector2> Anchors { get; init; } = [new(130, 1050), new(360, 1050), new(590, 1050), new(640, 180)];
    /// <summary>Starts of the continue entrance p1..p3.</summary>
    public IReadOnlyList<Vector2> EntranceStarts { get; init; } = [new(200, 600), new(360, 600), new(520, 600)];
    public float PickRadius { get; init; } = 150;
    public float StorageWidth { get; init; } = 110;
    /// <summary>Position of the praise display.</summary>
    public Vector2 PraisePosition { get; init; } = new(360, 560);
    /// <summary>The screen in game panel units, top-left and bottom-right: a held piece stays inside it.</summary>
    public (Vector2 Min, Vector2 Max) Screen { get; init; } = (Vector2.Zero, new Vector2(AppParam.DesignWidth, AppParam.DesignHeight));
}

/// <summary>
/// The drawing side of the game window: HUD, praise, finger, texts and the open/close of the view.
/// The play model calls it; every member may do nothing.
/// </summary>
public interface IEls1010View
{
    Els1010Layout Layout { get; }
    void Open();
    void Close();
    /// <summary>The board frame's intro (skipped during the guide).</summary>
    void PlayBoardIntro();
    void ShowScore(int score, int best);
    void RefreshScoreStatus();
    void Praise(int lines);
    void SetStorageMode(int page);
    void SetTouchable(bool touchable);
    void SetRootTouchable(bool touchable);
    /// <summary>The guide finger moving from one point to another, repeating.</summary>
    void ShowFinger(Vector2 from, Vector2 to, float secondsPerPass);
    void HideFinger();
    void ShowGuideText(string text, string? argument);
    void GuideTextOff();
    void ShowPause(bool shown);
}

/// <summary>
/// The game window without drawing: the board, one piece per slot, the storage box, touch routing,
/// the move check and the start of the end sequence. The window wraps it and draws.
/// </summary>
public sealed class Els1010Play
{
    public readonly ElsPiece?[] Pieces = new ElsPiece?[ElsGroupGen.SlotCount];
    public int _SelSlot = -1;
    public bool _OverStarted;
    public int _StuckSlot = -1;
    public bool _StoreHint;
    public bool _GuideMode;

    /// <summary>The window model of <paramref name="game"/>; it becomes the game's.</summary>
    public Els1010Play(ElsGame game, IEls1010View? view = null)
    {
        Game = game;
        View = view;
        game.Play = this;
    }

    public ElsGame Game { get; }
    public IEls1010View? View { get; }
    public Els1010Layout Layout => View?.Layout ?? DefaultLayout;
    public static Els1010Layout DefaultLayout { get; } = new();
    public ElsBoard? Board { get; private set; }
    public bool IsOpen { get; private set; }
    public bool Touchable { get; private set; } = true;
    /// <summary>Storage box mode: 0 off, 1 on, 2 on and highlighted.</summary>
    public int StorageMode { get; private set; } = 1;
    /// <summary>Storage box highlight while a piece hovers over it.</summary>
    public bool StorageHover { get; private set; }

    /// <summary>Builds a fresh board (which restores the saved one) and shows the window.</summary>
    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        // The view first: its component gives the panel and the board's origin.
        View?.Open();
        Board?.ReleaseCells();
        Board = new ElsBoard(Game, Layout.GamePanel, Layout.BoardOrigin, View == null ? null : View.PlayBoardIntro);
        // An end left unfinished by a close starts again from the next move check.
        _OverStarted = false;
        Touchable = true;
    }

    /// <summary>Hides the window; the pieces go, the board stays until the next open.</summary>
    public void Close()
    {
        for (var i = 0; i < Pieces.Length; i++)
        {
            Pieces[i]?.Recycle();
            Pieces[i] = null;
        }
        IsOpen = false;
        View?.Close();
    }

    public void RebuildPieces(IReadOnlyList<ElsShape?> shapes)
    {
        // A deal while the window is closed waits for the next open, which rebuilds every slot.
        if (!IsOpen) return;
        for (var i = 0; i < ElsGroupGen.SlotCount && i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape == null) continue;
            var piece = Pieces[i];
            var made = piece == null;
            piece ??= Pieces[i] = new ElsPiece(Game);
            // A piece still flying to the board keeps its slot until it lands: the landing frees the slot.
            if (!made && (!piece.Used || piece.Flying)) continue;
            piece.Recycle();
            piece.Build(i, shape._Color, shape.Variants, shape._Variant, Layout.GamePanel, Layout.Anchors[i], slideIn: true);
            piece.KeepInside = Layout.Screen;
        }
    }

    public void StorePiece(ElsPiece piece)
    {
        if ((uint)piece.Slot < Pieces.Length && Pieces[piece.Slot] == piece) Pieces[piece.Slot] = null;
        // The box's own piece may still be flying to the board; the box is no longer its slot.
        if (Pieces[ElsGroupGen.StorageSlot] is { } old && old != piece) old.LeaveSlot();
        Pieces[ElsGroupGen.StorageSlot] = piece;
        piece.MoveToStorage(Layout.Anchors[ElsGroupGen.StorageSlot]);
    }

    public void SetStorageMode(int page)
    {
        StorageMode = page;
        View?.SetStorageMode(page);
    }

    /// <summary>The storage box's hover test for a dragged piece.</summary>
    public bool OverStorage(Vector2 point, bool hasTarget)
    {
        if (StorageMode == 0 || Pieces[ElsGroupGen.StorageSlot] is { Used: false }) return false;
        var box = Layout.Anchors[ElsGroupGen.StorageSlot];
        StorageHover = !hasTarget && Vector2.Distance(point, box) < Layout.StorageWidth;
        return StorageHover;
    }

    /// <summary>Grays the stuck pieces, points at the storage box when that helps, and starts the end when nothing fits.</summary>
    public void CheckMoves()
    {
        if (Board == null) return;
        if (!_GuideMode)
        {
            _StuckSlot = -1;
            _StoreHint = false;
            View?.HideFinger();
            SetStorageMode(1);
        }
        var pushD = Game.Send(MsgID.PushD)?.AsBool() ?? false;
        var result = ElsMoveCheck.Run(Board, Pieces, _StuckSlot, StorageMode, pushD);
        for (var s = 0; s < Pieces.Length; s++)
            if (Pieces[s] is { Used: false } p) p.SetPieceGray(result.IsStuck(s));
        _StuckSlot = result.StuckSlot;
        if (result.StoreHint) _StoreHint = true;
        if (result.NoMoveLeft && !_OverStarted && !_GuideMode && !result.TrayEmpty) StartEnd();
    }

    private void StartEnd()
    {
        SetTouchable(false);
        _OverStarted = true;
        var board = Board!;
        var scheduler = Game.Host.Scheduler;
        scheduler.Delay(1f, () =>
        {
            // A game restarted in the meantime has a new board: this end belongs to the old one. A window
            // closed meanwhile starts the end again from its move check when it opens.
            if (!Ending(board)) return;
            Game.PlaySound("1010-方块变灰");
            var length = board.GrayAll(true);
            scheduler.Delay(length, () =>
            {
                if (!Ending(board)) return;
                SetTouchable(true);
                Game.Send(MsgID.Over1010);
            });
        });
    }

    private bool Ending(ElsBoard board) => IsOpen && Board == board && _OverStarted;

    public void SetTouchable(bool touchable)
    {
        Touchable = touchable;
        View?.SetTouchable(touchable);
    }

    public void Tick(int ms)
    {
        if (!IsOpen || Board == null) return;
        if (_StoreHint)
        {
            var from = _StuckSlot >= 0 ? Layout.Anchors[_StuckSlot] : Layout.Anchors[0];
            View?.ShowFinger(from, Layout.Anchors[ElsGroupGen.StorageSlot], 1f);
            SetStorageMode(2);
            _StoreHint = false;
        }
        Board.IdleTick(Pieces, false);
    }

    /// <summary>A new game or a guide board: clears the board and the first n pieces.</summary>
    public void ResetGame(bool guideMode, int n)
    {
        _GuideMode = guideMode;
        Board?.ResetBoard();
        for (var i = 0; i < n && i < Pieces.Length; i++) Pieces[i]?.Recycle();
    }

    /// <summary>Shows the continue group: the board lights up again and the three pieces come in.</summary>
    public void ShowContinueGroup(IReadOnlyList<ElsShape?> shapes)
    {
        _OverStarted = false;
        Board?.GrayAll(false);
        Game.PlaySound("1010-方块变灰");
        for (var i = 0; i < ElsGroupGen.TraySlots && i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape == null) continue;
            var piece = Pieces[i] ??= new ElsPiece(Game);
            piece.ParkUnits();
            piece.Build(i, shape._Color, shape.Variants, shape._Variant, Layout.GamePanel, Layout.EntranceStarts[i], slideIn: false);
            piece.KeepInside = Layout.Screen;
            piece.ShowEntrance(Layout.Anchors[i]);
        }
        CheckMoves();
    }

    // ---- touch routing (points in the root's coordinates) ----

    /// <summary>A touch down: picks the nearest tray piece; <paramref name="mouse"/> holds it on the pointer, not above it.</summary>
    public void TouchBegin(Vector2 point, bool mouse = false)
    {
        // A touch takes over from the keys: the piece they held goes back first.
        if (KeyHolding) Pieces[_SelSlot]!.PutBack();
        _keyHeld = false;
        _SelSlot = -1;
        if (!Touchable) return;
        var best = float.MaxValue;
        for (var s = 0; s < Pieces.Length; s++)
        {
            if (Pieces[s] is not { Used: false }) continue;
            var d = Vector2.Distance(point, Layout.Anchors[s]);
            if (d < Layout.PickRadius && d < best)
            {
                best = d;
                _SelSlot = s;
            }
        }
        if (_SelSlot < 0) return;
        var piece = Pieces[_SelSlot]!;
        piece.TouchBegin(point, mouse);
        Board?.ShowHintIfUnique(piece.Steps);
    }

    public void TouchMove(Vector2 point)
    {
        if (_SelSlot >= 0 && Pieces[_SelSlot] is { Used: false } p) p.TouchMove(point);
    }

    public void TouchEnd()
    {
        if (_SelSlot >= 0 && Pieces[_SelSlot] is { Used: false } p) p.TouchEnd();
    }

    // ---- keys: 1, 2, 3 and S pick, the arrows move over the board, Enter places, Escape puts back ----

    private bool _keyHeld;

    /// <summary>The board cell the keys hold the piece's anchor over.</summary>
    public (int X, int Y) Cursor { get; private set; } = (3, 3);

    /// <summary>A piece is held by the keys (not by a touch).</summary>
    public bool KeyHolding => _keyHeld && _SelSlot >= 0 && Pieces[_SelSlot] is { Used: false, _DragState: ElsDragState.Dragging };

    private bool CanStore => StorageMode != 0 && Pieces[ElsGroupGen.StorageSlot] is not { Used: false };

    /// <summary>
    /// A key in the game: true when the game used it. Escape and Enter are used only while a piece is held,
    /// so that otherwise they reach the window's own buttons (pause).
    /// </summary>
    public bool OnKey(string key)
    {
        if (!IsOpen || Board == null) return false;
        switch (key)
        {
            case "1" or "2" or "3":
                return Pick(key[0] - '1');
            case "s":
                if (KeyHolding && _SelSlot != ElsGroupGen.StorageSlot && CanStore)
                {
                    _keyHeld = false;
                    Pieces[_SelSlot]!.PutBack(toStorage: true);
                    return true;
                }
                return Pick(ElsGroupGen.StorageSlot);
            case "tab" or "shift+tab":
                return PickNext(key == "tab" ? 1 : -1);
            case "left" or "right" or "up" or "down":
                if (!KeyHolding) return PickNext(1);
                var (dx, dy) = key switch { "left" => (-1, 0), "right" => (1, 0), "up" => (0, -1), _ => (0, 1) };
                Cursor = (Math.Clamp(Cursor.X + dx, 0, ElsBoard.Size - 1), Math.Clamp(Cursor.Y + dy, 0, ElsBoard.Size - 1));
                Pieces[_SelSlot]!.KeyMove(Board.CellPosition(Cursor.X, Cursor.Y));
                return true;
            case "enter" or "space":
                if (!KeyHolding) return false;
                var held = Pieces[_SelSlot]!;
                // Where the piece does not fit it stays in hand, as a finger that has not let go.
                if (held._TargetCells.Count == 0) return true;
                _keyHeld = false;
                held.TouchEnd();
                return true;
            case "escape":
                if (!KeyHolding) return false;
                _keyHeld = false;
                Pieces[_SelSlot]!.PutBack();
                return true;
        }
        return false;
    }

    // Picks the piece of a slot; a piece held before goes back. An empty slot keeps what is held.
    private bool Pick(int slot)
    {
        if (!Touchable || _OverStarted) return true;
        if (Pieces[slot] is not { Used: false, Flying: false } piece || (KeyHolding && _SelSlot == slot)) return true;
        if (KeyHolding) Pieces[_SelSlot]!.PutBack();
        else if (_SelSlot >= 0 && Pieces[_SelSlot] is { _DragState: ElsDragState.Pressed or ElsDragState.Dragging }) return true;
        Cursor = FittingCellNear(piece, Cursor);
        _SelSlot = slot;
        _keyHeld = true;
        piece.KeyPick(Board!.CellPosition(Cursor.X, Cursor.Y));
        Board.ShowHintIfUnique(piece.Steps);
        return true;
    }

    // The next slot round from the held one (from the left when none is held) that has a piece to pick.
    private bool PickNext(int step)
    {
        var from = KeyHolding ? _SelSlot : (step > 0 ? Pieces.Length - 1 : 0);
        for (var i = 1; i <= Pieces.Length; i++)
        {
            var slot = ((from + step * i) % Pieces.Length + Pieces.Length) % Pieces.Length;
            if (Pieces[slot] is { Used: false, Flying: false }) return Pick(slot);
        }
        return true;
    }

    // The cell nearest to the cursor where the whole piece fits, so a pick shows a preview at once; the cursor when none does.
    private (int X, int Y) FittingCellNear(ElsPiece piece, (int X, int Y) near)
    {
        var best = near;
        var bestDistance = int.MaxValue;
        for (var y = 0; y < ElsBoard.Size; y++)
            for (var x = 0; x < ElsBoard.Size; x++)
            {
                var d = (x - near.X) * (x - near.X) + (y - near.Y) * (y - near.Y);
                if (d < bestDistance && Board!.PlacementCells(piece.Steps, x, y) != null)
                {
                    bestDistance = d;
                    best = (x, y);
                }
            }
        return best;
    }
}
