using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Engine.UI;
using SkiaSharp;

namespace BlockDuo.Games.Falling.Views;

/// <summary>
/// The board of the open main window: scrolls the block and drag layers together. Its other roles, each
/// in its own file: the drag ghost and column highlights, the warning and continue frame, the hint frame
/// and the guide's cover.
/// </summary>
public sealed partial class FallBoardScreen : IFallBoardLayer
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

    private readonly FallBoard _model;

    private FallBoardScreen(FallBoard model, GComponent window, GComponent board, GComponent blocks, GComponent drag, GObject background)
    {
        _model = model;
        _window = window;
        _blocks = blocks;
        _drag = drag;
        _background = background;
        for (var c = 0; c < _selects.Length; c++) _selects[c] = (background as GComponent)?.GetChild("_Select" + c);
        ClearFlashX = (background as GComponent)?.GetChildByPath("_Grid1/n0")?.X ?? 0;
        var scoreAnchor = (background as GComponent)?.GetChildByPath("_Grid5/n4");
        ScoreAnchor = scoreAnchor?.LocalToGlobal(Vector2.Zero) ?? new Vector2(360, 600);
        // High enough that the points, rising 70 units from their anchor, stay clear of the combo's burst.
        ComboAnchor = ScoreAnchor - new Vector2(0, ComboAbovePoints);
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

    /// <summary>How far above the points the combo shows.</summary>
    public const float ComboAbovePoints = 265;
    public GComponent DragLayer => _drag;
    public FallGridFrame GridFrame => _gridFrame;
    public GComponent BlockLayer => _blocks;

    /// <summary>Finds the board of a "TumblexMain" component; null (logged) when its layers are missing.</summary>
    public static FallBoardScreen? Create(GComponent window, FallBoard model)
    {
        if (window.GetChild("_Root") is not GComponent board
            || board.GetChild("_Root") is not GComponent blocks
            || board.GetChild("_RootDrag") is not GComponent drag
            || board.GetChild("_Background") is not { } background)
        {
            Platform.Log.Error("slide game: the main window has no board layers (_Root/_Root, _RootDrag, _Background)");
            return null;
        }
        return new FallBoardScreen(model, window, board, blocks, drag, background);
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
}
