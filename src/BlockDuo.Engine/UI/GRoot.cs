using System.Numerics;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Render;
using SkiaSharp;

namespace BlockDuo.Engine.UI;

/// <summary>
/// The stage: the top of the display tree, 720 x 1280 design units scaled to fit the window whole
/// (content scale = min(w / 720, h / 1280)) and centred in it. A window of another shape shows margins
/// beside or above the design; full-cover graphs (grounds, dimming) reach into them when drawn, so the
/// game is always whole and centred and its dimming covers the window. It turns screen touches into
/// events and ticks tweens.
/// </summary>
public sealed class GRoot : GComponent
{
    public const float DesignWidth = 720;
    public const float DesignHeight = 1280;

    private readonly List<GObject> _beginChain = new();
    private GObject? _captured, _dragTarget;
    private Vector2 _beginPos, _lastPos, _dragGrab;
    private bool _down, _clickCancelled, _dragging;
    private readonly List<Func<string, bool>> _keyHandlers = new();

    public GRoot(int screenWidth = 720, int screenHeight = 1280)
    {
        Name = "GRoot";
        Opaque = true;
        SetScreenSize(screenWidth, screenHeight);
    }

    /// <summary>The root the game uses; set by <see cref="Create"/>.</summary>
    public static GRoot? Inst { get; private set; }

    internal static void ResetForTests() => Inst = null;

    /// <summary>Makes the game's root with the toolkit's services; drops every tween of an earlier root.</summary>
    public static GRoot Create(IResources resources, Logger log, int screenWidth, int screenHeight,
        TextEngine? text = null, ImageCache? images = null)
    {
        UIConfig.Init(resources, log, text, images);
        GTween.Manager.Clear();
        Inst = new GRoot(screenWidth, screenHeight);
        return Inst;
    }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public float ContentScale { get; private set; } = 1;
    /// <summary>Where the design's top-left corner sits in the window, in pixels.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>The whole window in design units: the design rectangle and the margins around it.</summary>
    public SKRect VisibleArea => new(-Offset.X / ContentScale, -Offset.Y / ContentScale,
        (ScreenWidth - Offset.X) / ContentScale, (ScreenHeight - Offset.Y) / ContentScale);

    /// <summary>The object that began the current touch and hears its moves and end, if a touch is down.</summary>
    public GObject? TouchTarget => _down ? _captured : null;
    public bool IsTouchDown => _down;
    /// <summary>The current (or last) touch came from a mouse, whose pointer hides nothing under it.</summary>
    public bool TouchIsMouse { get; private set; }
    /// <summary>Last touch position in design units.</summary>
    public Vector2 TouchPosition => _lastPos;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        ContentScale = Math.Min(ScreenWidth / DesignWidth, ScreenHeight / DesignHeight);
        Offset = new Vector2((ScreenWidth - DesignWidth * ContentScale) / 2, (ScreenHeight - DesignHeight * ContentScale) / 2);
        SetSize(DesignWidth, DesignHeight);
    }

    private protected override SKMatrix RootMatrix => SKMatrix.CreateScaleTranslation(ContentScale, ContentScale, Offset.X, Offset.Y);

    public Vector2 ScreenToDesign(Vector2 p) => (p - Offset) / ContentScale;

    public Vector2 DesignToScreen(Vector2 p) => p * ContentScale + Offset;

    /// <summary>Advances tweens, transitions and scrolling by one frame.</summary>
    public void Update(float dt) => GTween.Manager.Update(dt);

    /// <summary>The deepest touchable object under a design point (the root itself when nothing else).</summary>
    public GObject ObjectAt(Vector2 design) => HitTest(design) ?? this;

    public void HandleInput(InputEvent e)
    {
        var pos = ScreenToDesign(new Vector2(e.X, e.Y));
        switch (e.Kind)
        {
            case InputKind.TouchBegin:
                if (!_down) TouchIsMouse = e.Mouse;
                TouchBegin(pos);
                break;
            case InputKind.TouchMove: TouchMove(pos); break;
            case InputKind.TouchEnd: TouchEnd(pos); break;
            case InputKind.Key when e.Key != null: KeyPress(e.Key); break;
        }
    }

    /// <summary>Hears every key press ("escape", "enter", ...); answers true when it used the key.</summary>
    public void AddKeyHandler(Func<string, bool> handler) => _keyHandlers.Add(handler);

    public void RemoveKeyHandler(Func<string, bool> handler) => _keyHandlers.Remove(handler);

    // The handler added last hears a key first; one that uses it ends the round.
    private void KeyPress(string key)
    {
        for (var i = _keyHandlers.Count - 1; i >= 0; i--)
            if (i < _keyHandlers.Count && _keyHandlers[i](key)) return;
    }

    private void TouchBegin(Vector2 pos)
    {
        // One touch at a time: a second finger is ignored until the first lifts.
        if (_down) return;
        _down = true;
        _beginPos = _lastPos = pos;
        _clickCancelled = _dragging = false;
        _captured = ObjectAt(pos);
        _beginChain.Clear();
        _dragTarget = null;
        for (GObject? o = _captured; o != null; o = o.Parent)
        {
            _beginChain.Add(o);
            if (_dragTarget == null && o.Draggable) _dragTarget = o;
        }
        _captured.Bubble(EventTypes.TouchBegin, pos);
    }

    private void TouchMove(Vector2 pos)
    {
        if (!_down) return;
        _lastPos = pos;
        var travelled = Vector2.Distance(pos, _beginPos);
        if (travelled > UIConfig.ClickDragSensitivity) _clickCancelled = true;
        if (_dragTarget is { IsDisposed: false } d)
        {
            if (!_dragging && travelled > UIConfig.DragThreshold)
            {
                _dragging = true;
                _clickCancelled = true;
                _dragGrab = (d.Parent?.GlobalToLocal(_beginPos) ?? _beginPos) - d.Position;
                d.OnDragStart.Call();
            }
            if (_dragging)
            {
                d.Position = (d.Parent?.GlobalToLocal(pos) ?? pos) - _dragGrab;
                d.OnDragMove.Call();
            }
        }
        Captured().Bubble(EventTypes.TouchMove, pos);
    }

    private void TouchEnd(Vector2 pos)
    {
        if (!_down) return;
        _down = false;
        _lastPos = pos;
        if (Vector2.Distance(pos, _beginPos) > UIConfig.ClickDragSensitivity) _clickCancelled = true;
        var captured = Captured();
        captured.Bubble(EventTypes.TouchEnd, pos);
        if (_dragging && _dragTarget is { IsDisposed: false } d) d.OnDragEnd.Call();
        if (!_clickCancelled)
        {
            var clicked = ClickTarget(ObjectAt(pos));
            clicked?.Bubble(EventTypes.Click, pos, initiator: captured);
        }
        _captured = null;
        _dragTarget = null;
        _dragging = false;
        _beginChain.Clear();
    }

    private GObject Captured() => _captured is { IsDisposed: false } c ? c : this;

    // The deepest object that held the touch at its start and still holds it at its end.
    private GObject? ClickTarget(GObject endHit)
    {
        foreach (var o in _beginChain)
        {
            if (o.IsDisposed) continue;
            for (GObject? e = endHit; e != null; e = e.Parent)
                if (e == o) return o;
        }
        return null;
    }
}
