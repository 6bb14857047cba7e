using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using SkiaSharp;

namespace BlockDuo.Games.Falling.Views;

/// <summary>
/// The board of the open main window: scrolls the block and drag layers together, shows the drag ghost
/// and the column highlights, the warning, the continue frame, the hint frame and the guide's cover.
/// </summary>
public sealed class FallBoardScreen : IFallBoardLayer, IFallDragView, IFallLoopView, IFallHintView, IFallGuideView
{
    private const int Cell = FallStats.CellSize;
    private readonly GComponent _window;
    private readonly GComponent _blocks;
    private readonly GComponent _drag;
    private readonly GObject _background;
    private readonly GObject?[] _selects = new GObject?[FallStats.Columns];
    private readonly GButton?[] _ghosts = new GButton?[4];
    private readonly GComponent? _warning;
    private readonly Transition? _warningPulse;
    private readonly Controller? _guidePage;
    private readonly GGraph? _mask;
    private GButton? _ghost;
    private GComponent? _hintFrame;
    private readonly FallGridFrame _gridFrame;
    private readonly FallGuideText _guideText;
    private int _shownColumn = -1, _shownWidth = -1;

    private FallBoardScreen(GComponent window, GComponent board, GComponent blocks, GComponent drag, GObject background)
    {
        _window = window;
        _blocks = blocks;
        _drag = drag;
        _background = background;
        for (var c = 0; c < _selects.Length; c++) _selects[c] = (background as GComponent)?.GetChild("_Select" + c);
        ClearFlashX = (background as GComponent)?.GetChildByPath("_Grid1/n0")?.X ?? 0;
        var scoreAnchor = (background as GComponent)?.GetChildByPath("_Grid5/n4");
        ScoreAnchor = scoreAnchor?.LocalToGlobal(Vector2.Zero) ?? new Vector2(360, 600);
        ComboAnchor = ScoreAnchor - new Vector2(0, 160);
        _warning = board.GetChild("_Warning") as GComponent;
        _warningPulse = _warning?.GetTransition("pulse");
        _guidePage = window.GetController("_Guide");
        _mask = window.GetChildByPath("_Guide/_Mask") as GGraph;
        if (_mask != null) _mask.CustomDraw = (canvas, g) => FallLook.DrawMask(canvas, new SKRect(0, 0, g.Width, g.Height));
        _guideText = new FallGuideText(window);
        for (var w = 1; w <= 4; w++)
        {
            if (UIPackage.CreateObject(FallLook.Pkg, "_UIGrid" + w) is not GButton ghost) continue;
            ghost.Visible = false;
            ghost.Touchable = false;
            FallLook.AttachFace(ghost);
            if (ghost.GetController("_Gray") is { } gray) gray.SelectedIndex = 1;
            _ghosts[w - 1] = ghost;
        }
        blocks.X = drag.X = background.X;
        SetLayerY(background.Y + background.Height);
        _gridFrame = new FallGridFrame(drag);
    }

    /// <summary>x of the row flash in the drag layer.</summary>
    public float ClearFlashX { get; }
    /// <summary>Where the points of a pass show, in UI root units.</summary>
    public Vector2 ScoreAnchor { get; }
    public Vector2 ComboAnchor { get; }
    public GComponent DragLayer => _drag;
    public FallGridFrame GridFrame => _gridFrame;
    public GComponent BlockLayer => _blocks;

    /// <summary>Finds the board of a "TumblexMain" component; null (logged) when its layers are missing.</summary>
    public static FallBoardScreen? Create(GComponent window)
    {
        if (window.GetChild("_Root") is not GComponent board
            || board.GetChild("_Root") is not GComponent blocks
            || board.GetChild("_RootDrag") is not GComponent drag
            || board.GetChild("_Background") is not { } background)
        {
            Platform.Log.Error("slide game: the main window has no board layers (_Root/_Root, _RootDrag, _Background)");
            return null;
        }
        return new FallBoardScreen(window, board, blocks, drag, background);
    }

    private float LayerY(int rowCount) => _background.Y + Cell * (FallStats.VisibleRows - rowCount);

    // ---- board layer ----

    public void ScrollTo(int rowCount, float seconds, bool fromBelow, Action done)
    {
        GTween.Kill(_blocks);
        if (fromBelow) SetLayerY(_background.Y + _background.Height);
        var y = LayerY(rowCount);
        if (seconds <= 0)
        {
            SetLayerY(y);
            done();
            return;
        }
        GTween.To(_blocks.Y, y, seconds).SetTarget(_blocks).OnUpdate(t => SetLayerY(t.X)).OnComplete(done);
    }

    private void SetLayerY(float y)
    {
        // Rows are numbered from the first row of the run, so the layers hold rows far above the well.
        // They are sized from their top down past the well's floor: the clipped board skips a child by its
        // own rectangle, and a layer of the well's size would be skipped whole once 22 rows have risen.
        var height = Math.Max(_background.Height, _background.Y + _background.Height + Cell - y);
        _blocks.SetXY(_blocks.X, y);
        _drag.SetXY(_drag.X, y);
        if (_blocks.Height != height) _blocks.SetSize(_blocks.Width, height);
        if (_drag.Height != height) _drag.SetSize(_drag.Width, height);
    }

    // ---- drag ghost ----

    private static GComponent? ViewOf(FallBlock block) => (block._View as UIGrid)?._Grid;

    public void BeginGhost(FallBlock block)
    {
        if (ViewOf(block) is { } view) view.Alpha = 0.3f;
        _ghost = _ghosts[Math.Clamp(block._Width, 1, 4) - 1];
        if (_ghost == null) return;
        if (_ghost.GetController("status") is { } status) status.SelectedIndex = Math.Clamp(block._Color, 0, status.PageCount - 1);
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

    // ---- warning and continue frame ----

    public void ShowWarning(bool show)
    {
        if (_warning == null || _warning.Visible == show) return;
        _warning.Visible = show;
        if (show)
        {
            _warningPulse?.Play(times: -1);
            _warning.Alpha = 1;
        }
        else
        {
            _warningPulse?.Stop(setToComplete: false);
        }
    }

    public void ShowFrame(int firstRow, int count) => _gridFrame.SetValue(firstRow, count);

    // ---- hint frame ----

    public void ShowFrame(FallBlock block, int column)
    {
        if (_hintFrame is not { IsDisposed: false }) _hintFrame = UIPackage.CreateObject(FallLook.Pkg, "_GridGuideKuang") as GComponent;
        if (_hintFrame is not { } frame) return;
        frame.Touchable = false;
        frame.SetSize(block._Width * Cell, Cell);
        _drag.AddChild(frame);
        frame.SetXY(column * Cell, ViewOf(block)?.Y ?? block._Y * Cell);
        frame.Visible = true;
        frame.GetTransition("show")?.Play();
    }

    public void HideFrame()
    {
        if (_hintFrame is { IsDisposed: false } f) f.Visible = false;
    }

    // ---- guide ----

    public void ShowMask(int anchorKey, int rows)
    {
        if (_mask == null || FallBoard.TryGet(anchorKey) is not { } block || ViewOf(block) is not { } view) return;
        var p = view.LocalToGlobal(Vector2.Zero);
        // The cover lies over the whole window, so a point of the root is a point of the cover.
        var local = (_mask.Parent ?? _window).GlobalToLocal(p);
        var y = local.Y - 12 - AppParam._DefultTopHeight;
        if (anchorKey % 10 == 0) _mask.SetXY(local.X - 12, y);
        else _mask.Y = y;
        _mask.Height = rows * Cell + 24;
    }

    public void SetPage(int page)
    {
        if (_guidePage != null) _guidePage.SelectedIndex = Math.Clamp(page, 0, _guidePage.PageCount - 1);
    }

    public void TopText(int index, bool fade, Action? done) => _guideText.TopText(index, fade, done);
}
