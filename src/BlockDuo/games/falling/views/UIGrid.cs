using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Engine.UI;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Games.Falling.Views;

/// <summary>
/// The view of one block: component "_UIGrid" + width of package "Falling". It places itself in the block
/// layer, tweens its falls, plays its arrow, light and fade animations, and turns touches into drags.
/// </summary>
public class UIGrid : IFallBlockView
{
    public const float FallSeconds = 0.16f;

    /// <summary>The block layer of the open main window.</summary>
    public static GComponent? _Root;

    /// <summary>Fall animations still running, over all views.</summary>
    public static int _TweenStatus;

    internal static void ResetForTests()
    {
        _Root = null;
        _TweenStatus = 0;
    }

    public GComponent? _Grid;
    public Controller? _GridCtrl;
    public Controller? _JiantouCtrl;
    public Transition? _Left, _Right, _Light, _Fade, _DropEnd;
    public GComponent? _Center;
    public bool _Touching;
    public bool _Playing;
    public int _x = -1, _y = -1, _Color = -1;
    public UI.BlockGlowFx? _UIGraph;
    private GTweener? _fall;
    private GGraph? _ring;
    private float _lastTouchX;
    private bool _grey;

    /// <summary>True while the block is drawn greyed.</summary>
    public bool IsGrey => _grey;

    protected UIGrid() => CreateObject();

    public virtual int _Width => 1;
    public int _Key => _x + _y * FallBlock.RowStride;
    public int _X => _x;
    public int _Y => _y;
    public bool IsDisposed => _Grid is not { IsDisposed: false };

    private void CreateObject()
    {
        _Grid = UIPackage.CreateObject(FallLook.Pkg, "_UIGrid" + _Width) as GComponent;
        if (_Grid == null) return;
        _GridCtrl = _Grid.GetController("status");
        _Left = _Grid.GetTransition("_Left");
        _Right = _Grid.GetTransition("_Right");
        _Light = _Grid.GetTransition("_Light");
        _Fade = _Grid.GetTransition("_Fade");
        _DropEnd = _Grid.GetTransition("_DropEnd");
        _JiantouCtrl = _Grid.GetController("_Jiantou");
        _Center = _Grid.GetChild("_Blank") as GComponent;
        FallLook.AttachFace(_Grid, () => _grey);
        _ring = FocusRing.Create(_Grid, 4);
        _Grid.OnTouchBegin.Add(OnTouchBegin);
        _Grid.OnTouchMove.Add(OnTouchMove);
        _Grid.OnTouchEnd.Add(OnTouchEnd);
        _Grid.OnClick.Add(OnClick);
    }

    public void SetValue(int x, int y, int color)
    {
        if (_Grid is not { IsDisposed: false } grid) return;
        grid.Visible = true;
        if (_GridCtrl != null) _GridCtrl.SelectedIndex = Math.Clamp(color, 0, _GridCtrl.PageCount - 1);
        if (_Root is { IsDisposed: false } root && grid.Parent != root) root.AddChild(grid);
        _x = x;
        _y = y;
        _Color = color;
        // A fall already on its way ends in the same place.
        if (_fall is not { Completed: false, Killed: false }) grid.SetXY(x * FallStats.CellSize, y * FallStats.CellSize);
        if (color == FallStats.LightningColor && _UIGraph == null && _Center != null) _UIGraph = UI.BlockGlowFx.ShowIn(_Center);
    }

    public bool TwennMove(int x, int y, Action? callback)
    {
        if (y == _y || _Grid is not { IsDisposed: false } grid) return false;
        _x = x;
        _y = y;
        _TweenStatus++;
        // A hidden view (the dragged block under its ghost) takes its new column at once.
        if (!grid.Visible) grid.X = x * FallStats.CellSize;
        _fall = grid.TweenMove(new Vector2(x * FallStats.CellSize, y * FallStats.CellSize), FallSeconds).OnComplete(() =>
        {
            _fall = null;
            if (!grid.IsDisposed) _DropEnd?.Play();
            _TweenStatus--;
            if (_TweenStatus <= 0)
            {
                _TweenStatus = 0;
                callback?.Invoke();
            }
        });
        return true;
    }

    public void SetEffect(int status)
    {
        if (status is 1 or 2)
        {
            _Playing = true;
            Loop(status == 1 ? _Left : _Right);
        }
        else
        {
            _Playing = false;
            _Left?.Stop(setToComplete: false);
            _Right?.Stop(setToComplete: false);
        }
        if (_JiantouCtrl != null) _JiantouCtrl.SelectedIndex = Math.Clamp(status, 0, _JiantouCtrl.PageCount - 1);
    }

    private void Loop(Transition? t) => t?.Play(() =>
    {
        if (_Playing) Loop(t);
    });

    public void LightEffect() => _Light?.Play();
    public void FadeEffect() => _Fade?.Play();

    // Greyed blocks take the one grey both games use, drawn as a block rather than filtered, and lose their glow.
    public void SetGray(bool gray)
    {
        if (_Grid is not { IsDisposed: false } g || _grey == gray) return;
        _grey = gray;
        if (_Center != null) _Center.Visible = !gray;
        g.GetChild("_Face")?.Invalidate();
    }

    public void Burst(int width, int color)
    {
        if (_Grid is not { IsDisposed: false } g || !g.OnStage) return;
        var p = g.LocalToGlobal(Vector2.Zero);
        UI.ClearBlockFx.PlayOverBlock(p.X, p.Y, width, color);
    }

    /// <summary>Hides the view and puts it back in its pool, looking as a new one would.</summary>
    public void SetChosen(bool chosen)
    {
        if (_ring is not { IsDisposed: false } ring || _Grid == null) return;
        // Inside the block's own edges: the board clips its bottom row and neighbours would cover a ring outside.
        const float m = FocusRing.Margin;
        if (chosen) FocusRing.Fit(ring, new SKRect(m, m, _Grid.Width - m, _Grid.Height - m));
        else ring.Visible = false;
    }

    public void Reset()
    {
        SetChosen(false);
        _x = _y = _Color = -1;
        _Playing = false;
        _Touching = false;
        _fall?.Kill();
        _fall = null;
        if (_Grid is { IsDisposed: false } g)
        {
            g.Visible = false;
            _Left?.Stop(setToComplete: false);
            _Right?.Stop(setToComplete: false);
            _Light?.Stop(setToComplete: false);
            _Fade?.Stop(setToComplete: false);
            _DropEnd?.Stop(setToComplete: false);
            if (_JiantouCtrl != null) _JiantouCtrl.SelectedIndex = 0;
            if (g.GetChild("_Flash") is { } flash) flash.Alpha = 0;
            if (g.GetChild("_Face") is { } face) face.SetScale(1, 1);
            g.Alpha = 1;
            SetGray(false);
        }
        _UIGraph?.Stop();
        _UIGraph = null;
        UIGridMgr.Recycle(this);
    }

    // ---- touches ----

    /// <summary>The drag of the game whose block this view shows.</summary>
    public FallDrag? _Drag;

    private static double Now => Platform.HasHost ? Platform.Host.Clock.FrameTime : 0;

    private float LayerX(Vector2 global) => _Root is { IsDisposed: false } r ? r.GlobalToLocal(global).X : global.X;

    private void OnTouchBegin(EventContext e)
    {
        var block = _Drag?.TouchBegin(_Key, Now);
        if (block == null) return;
        _Touching = true;
        _lastTouchX = LayerX(e.Position);
        e.StopPropagation();
    }

    private void OnTouchMove(EventContext e)
    {
        if (!_Touching) return;
        var x = LayerX(e.Position);
        _Drag?.DragBy(x - _lastTouchX);
        _lastTouchX = x;
    }

    private void OnTouchEnd(EventContext e)
    {
        if (_Grid is { IsDisposed: false } g) g.Alpha = 1;
        if (!_Touching) return;
        MsgCenter.PlaySound("木块爆炸-点击木块");
        _Touching = false;
        _Drag?.EndDrag();
    }

    private static void OnClick(EventContext e) => e.StopPropagation();
}

public sealed class UIGrid1 : UIGrid
{
    public override int _Width => 1;
}

public sealed class UIGrid2 : UIGrid
{
    public override int _Width => 2;
}

public sealed class UIGrid3 : UIGrid
{
    public override int _Width => 3;
}

public sealed class UIGrid4 : UIGrid
{
    public override int _Width => 4;
}

/// <summary>
/// Makes block views by width and takes back those of removed blocks: a released view stays hidden in the
/// block layer until a new block of its width needs one, so a long game holds only as many views as blocks
/// ever stood at once. Views whose component went with the main window are dropped.
/// </summary>
public static class UIGridMgr
{
    public static readonly Queue<UIGrid> _Queue1 = new(), _Queue2 = new(), _Queue3 = new(), _Queue4 = new();
    private static readonly HashSet<UIGrid> Idle = new(ReferenceEqualityComparer.Instance);

    /// <summary>Views waiting in the pools, over all widths.</summary>
    public static int IdleCount => Idle.Count;

    public static UIGrid? Get(int _Type)
    {
        var queue = QueueOf(_Type);
        if (queue == null) return null;
        while (queue.TryDequeue(out var idle))
        {
            Idle.Remove(idle);
            if (!idle.IsDisposed) return idle;
        }
        return _Type switch
        {
            1 => new UIGrid1(),
            2 => new UIGrid2(),
            3 => new UIGrid3(),
            _ => new UIGrid4(),
        };
    }

    public static void Reset(int _Type, UIGrid? grid) => grid?.Reset();

    // Each view waits in its pool at most once.
    internal static void Recycle(UIGrid grid)
    {
        if (grid.IsDisposed || !Idle.Add(grid)) return;
        QueueOf(grid._Width)?.Enqueue(grid);
    }

    /// <summary>Lets every waiting view go with its component (the main window and its block layer are going).</summary>
    public static void Clear()
    {
        foreach (var idle in Idle) idle._Grid?.Dispose();
        _Queue1.Clear();
        _Queue2.Clear();
        _Queue3.Clear();
        _Queue4.Clear();
        Idle.Clear();
    }

    internal static void ResetForTests()
    {
        _Queue1.Clear();
        _Queue2.Clear();
        _Queue3.Clear();
        _Queue4.Clear();
        Idle.Clear();
    }

    private static Queue<UIGrid>? QueueOf(int type) => type switch
    {
        1 => _Queue1,
        2 => _Queue2,
        3 => _Queue3,
        4 => _Queue4,
        _ => null,
    };
}
