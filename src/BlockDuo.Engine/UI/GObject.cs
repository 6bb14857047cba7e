using System.Numerics;
using SkiaSharp;

namespace BlockDuo.Engine.UI;

/// <summary>How a child follows its parent's size changes.</summary>
[Flags]
public enum Relation
{
    None = 0,
    /// <summary>Width grows with the parent's width.</summary>
    Width = 1,
    /// <summary>Height grows with the parent's height.</summary>
    Height = 2,
    /// <summary>Keeps its distance to the parent's right edge.</summary>
    Right = 4,
    /// <summary>Keeps its distance to the parent's bottom edge.</summary>
    Bottom = 8,
    /// <summary>Keeps its place relative to the parent's horizontal centre.</summary>
    Center = 16,
    /// <summary>Keeps its place relative to the parent's vertical centre.</summary>
    Middle = 32,
}

/// <summary>Objects whose colour a colour gear or a transition can set.</summary>
public interface IColorable
{
    SKColor Color { get; set; }
}

/// <summary>
/// A node of the display tree, in design units. (X, Y) is the top-left of the box in the parent,
/// or where the pivot sits when the pivot is an anchor. Scale and rotation turn about the pivot.
/// </summary>
public class GObject
{
    private float _x, _y, _width, _height, _pivotX, _pivotY, _scaleX = 1, _scaleY = 1, _rotation, _alpha = 1;
    private bool _visible = true, _grayed, _pivotAsAnchor;
    private float _visualScale = 1, _visualOffsetY;
    private Dictionary<string, EventListener>? _listeners;
    private readonly GearBase?[] _gears = new GearBase?[GearBase.SlotCount];
    internal bool ApplyingGear;

    public string Name { get; set; } = "";
    public GComponent? Parent { get; internal set; }
    public object? Data { get; set; }
    public bool Touchable { get; set; } = true;
    public bool Draggable { get; set; }
    public Relation Relations { get; set; }
    public bool IsDisposed { get; private set; }

    /// <summary>The "ui://Pkg/Component" address this object was made from, if any (pools key by it).</summary>
    public string? ResourceUrl { get; internal set; }

    /// <summary>Counts changes that alter how the object looks; a renderer may cache by it.</summary>
    public int Version { get; private set; }

    /// <summary>Counts changes to this object or anything below it: a subtree whose count stands still looks the same.</summary>
    public int TreeVersion { get; private set; }

    public float X { get => _x; set => SetXY(value, _y); }
    public float Y { get => _y; set => SetXY(_x, value); }
    public Vector2 Position { get => new(_x, _y); set => SetXY(value.X, value.Y); }
    public float Width { get => _width; set => SetSize(value, _height); }
    public float Height { get => _height; set => SetSize(_width, value); }
    public Vector2 Size { get => new(_width, _height); set => SetSize(value.X, value.Y); }
    public float PivotX => _pivotX;
    public float PivotY => _pivotY;
    public bool PivotAsAnchor => _pivotAsAnchor;
    public float ScaleX { get => _scaleX; set => SetScale(value, _scaleY); }
    public float ScaleY { get => _scaleY; set => SetScale(_scaleX, value); }
    public Vector2 Scale { get => new(_scaleX, _scaleY); set => SetScale(value.X, value.Y); }

    /// <summary>Degrees, clockwise.</summary>
    public float Rotation { get => _rotation; set => Change(ref _rotation, value); }

    public float Alpha { get => _alpha; set => Change(ref _alpha, Math.Clamp(value, 0, 1)); }

    /// <summary>
    /// The renderer keeps what this subtree draws as a picture in pixels at the current scale and copies it
    /// until the subtree or the scale changes: for static art (backgrounds, board frames, empty cells, glows).
    /// </summary>
    /// <summary>Drawn mirrored left to right inside its own box (its place and hit area stay as they are).</summary>
    public bool FlipX
    {
        get => _flipX;
        set
        {
            if (_flipX == value) return;
            _flipX = value;
            Touch();
        }
    }
    private bool _flipX;

    /// <summary>Points one way (an arrow, a chevron): mirrored when its component is laid out right to left.</summary>
    public bool Directional { get; set; }

    /// <summary>
    /// Drawn over a kept picture of what lies under it (the effects layer): a window that keeps its frame redraws
    /// only the pixels it covered and covers, copied from that picture, never by drawing what is under it again.
    /// Only the root's last children are drawn so; another drawn above them makes them ordinary again.
    /// </summary>
    public bool Overlay { get; set; }

    public bool CacheAsImage
    {
        get => _cacheAsImage;
        set
        {
            if (_cacheAsImage == value) return;
            _cacheAsImage = value;
            Touch();
        }
    }
    private bool _cacheAsImage;

    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value) return;
            _visible = value;
            Touch(always: true);
        }
    }

    public bool Grayed
    {
        get => _grayed;
        set
        {
            if (_grayed == value) return;
            _grayed = value;
            Touch();
        }
    }

    /// <summary>A press or similar feedback that moves the drawing but not the layout.</summary>
    protected internal float VisualScale
    {
        get => _visualScale;
        set => Change(ref _visualScale, value);
    }

    protected internal float VisualOffsetY
    {
        get => _visualOffsetY;
        set => Change(ref _visualOffsetY, value);
    }

    public GRoot? Root
    {
        get
        {
            GObject? o = this;
            while (o.Parent != null) o = o.Parent;
            return o as GRoot;
        }
    }

    public bool OnStage => Root != null;

    public void SetXY(float x, float y)
    {
        if (_x == x && _y == y) return;
        _x = x;
        _y = y;
        Touch();
        if (!ApplyingGear) GearChanged(GearBase.XY);
    }

    public void SetSize(float width, float height)
    {
        width = Math.Max(0, width);
        height = Math.Max(0, height);
        if (_width == width && _height == height) return;
        var dw = width - _width;
        var dh = height - _height;
        _width = width;
        _height = height;
        Touch();
        OnSizeChanged(dw, dh);
        if (!ApplyingGear) GearChanged(GearBase.Size);
    }

    public void SetScale(float sx, float sy)
    {
        if (_scaleX == sx && _scaleY == sy) return;
        _scaleX = sx;
        _scaleY = sy;
        Touch();
    }

    /// <summary>Pivot in fractions of the size (0.5, 0.5 = centre). As an anchor, (X, Y) names the pivot's place.</summary>
    public void SetPivot(float px, float py, bool asAnchor = false)
    {
        _pivotX = px;
        _pivotY = py;
        _pivotAsAnchor = asAnchor;
        Touch();
    }

    public void Center()
    {
        if (Parent == null) return;
        var (ax, ay) = _pivotAsAnchor ? (_pivotX * _width, _pivotY * _height) : (0f, 0f);
        SetXY((Parent.Width - _width) / 2 + ax, (Parent.Height - _height) / 2 + ay);
    }

    protected virtual void OnSizeChanged(float dw, float dh)
    {
    }

    protected void Touch() => Touch(always: false);

    // Setting a value it already has changes nothing, so it calls for no frame.
    private void Change(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        Touch();
    }

    private void Touch(bool always)
    {
        Version++;
        // A hidden object changes nothing on screen; showing it again tells the tree.
        if (!_visible && !always)
        {
            TreeVersion++;
            return;
        }
        // Each ancestor hears of it, so the root knows a frame is due and cached subtrees know they are stale.
        for (GObject? o = this; o != null; o = o.Parent) o.TreeVersion++;
    }

    /// <summary>What a custom drawer paints here changed although nothing of the object did: draw it again.</summary>
    public void Invalidate() => Touch();

    // ---- transforms ----

    /// <summary>Maps this object's local units to its parent's.</summary>
    public SKMatrix LocalMatrix
    {
        get
        {
            // Composed by hand: this runs for every object every frame, and each library concat is a native call.
            var pw = _pivotX * _width;
            var ph = _pivotY * _height;
            var ox = _pivotAsAnchor ? _x : _x + pw;
            var oy = _pivotAsAnchor ? _y : _y + ph;
            float cos = 1, sin = 0;
            if (_rotation != 0)
            {
                var rad = _rotation * (MathF.PI / 180f);
                cos = MathF.Cos(rad);
                sin = MathF.Sin(rad);
            }
            // translate(-pivot), scale, rotate, translate(origin)
            var a = cos * _scaleX;
            var b = -sin * _scaleY;
            var c = sin * _scaleX;
            var d = cos * _scaleY;
            var tx = -a * pw - b * ph + ox;
            var ty = -c * pw - d * ph + oy;
            if (_visualScale != 1 || _visualOffsetY != 0)
            {
                // The press look scales about the centre and sinks, before the layout transform.
                var vs = _visualScale;
                var vx = (1 - vs) * _width / 2;
                var vy = (1 - vs) * _height / 2 + _visualOffsetY;
                tx += a * vx + b * vy;
                ty += c * vx + d * vy;
                a *= vs;
                b *= vs;
                c *= vs;
                d *= vs;
            }
            if (_flipX)
            {
                // x becomes width - x before the layout transform.
                tx += a * _width;
                ty += c * _width;
                a = -a;
                c = -c;
            }
            return new SKMatrix(a, b, tx, c, d, ty, 0, 0, 1);
        }
    }

    /// <summary>Maps local units to the screen's pixels (the root adds the content scale).</summary>
    public SKMatrix WorldMatrix => Parent == null ? RootMatrix : LocalMatrix.PostConcat(Parent.WorldMatrix);

    // The root's own transform: identity for a detached tree.
    private protected virtual SKMatrix RootMatrix => LocalMatrix;

    /// <summary>Alpha multiplied down the tree.</summary>
    public float WorldAlpha => Parent == null ? _alpha : _alpha * Parent.WorldAlpha;

    public bool WorldGrayed => _grayed || (Parent?.WorldGrayed ?? false);

    public bool WorldVisible => _visible && (Parent == null ? this is GRoot : Parent.WorldVisible);

    /// <summary>A point of this object's local space in root (design) units.</summary>
    public Vector2 LocalToGlobal(Vector2 p)
    {
        var m = ToRoot();
        var r = m.MapPoint(p.X, p.Y);
        return new Vector2(r.X, r.Y);
    }

    public Vector2 GlobalToLocal(Vector2 p)
    {
        if (!ToRoot().TryInvert(out var inv)) return Vector2.Zero;
        var r = inv.MapPoint(p.X, p.Y);
        return new Vector2(r.X, r.Y);
    }

    /// <summary>A point of this object's space in <paramref name="target"/>'s space (null = root).</summary>
    public Vector2 TransformPoint(Vector2 p, GObject? target) =>
        target == null ? LocalToGlobal(p) : target.GlobalToLocal(LocalToGlobal(p));

    /// <summary>The box in root units (axis-aligned around the transformed corners).</summary>
    public SKRect GlobalBounds => ToRoot().MapRect(new SKRect(0, 0, _width, _height));

    // Design-unit transform up to the root, without the root's screen scale.
    internal SKMatrix ToRoot()
    {
        var m = SKMatrix.Identity;
        for (GObject? o = this; o != null && o is not GRoot; o = o.Parent) m = m.PostConcat(o.LocalMatrix);
        return m;
    }

    // ---- hit testing ----

    /// <summary>The deepest object under a root-space point, or null.</summary>
    internal virtual GObject? HitTest(Vector2 global)
    {
        if (!_visible || !Touchable) return null;
        return Contains(GlobalToLocal(global)) ? this : null;
    }

    protected bool Contains(Vector2 local) => local.X >= 0 && local.Y >= 0 && local.X <= _width && local.Y <= _height;

    // ---- events ----

    public EventListener OnClick => Listener(EventTypes.Click);
    public EventListener OnTouchBegin => Listener(EventTypes.TouchBegin);
    public EventListener OnTouchMove => Listener(EventTypes.TouchMove);
    public EventListener OnTouchEnd => Listener(EventTypes.TouchEnd);
    public EventListener OnDragStart => Listener(EventTypes.DragStart);
    public EventListener OnDragMove => Listener(EventTypes.DragMove);
    public EventListener OnDragEnd => Listener(EventTypes.DragEnd);
    /// <summary>Selection changes (buttons, controllers) and value changes.</summary>
    public EventListener OnChanged => Listener(EventTypes.Changed);

    public EventListener Listener(string type)
    {
        _listeners ??= new Dictionary<string, EventListener>(StringComparer.Ordinal);
        if (!_listeners.TryGetValue(type, out var l)) _listeners[type] = l = new EventListener(this, type);
        return l;
    }

    internal EventListener? PeekListener(string type) => _listeners != null && _listeners.TryGetValue(type, out var l) ? l : null;

    /// <summary>Sends an event up from this object to the root until a listener stops it.</summary>
    public EventContext Bubble(string type, Vector2 position = default, object? data = null, GObject? initiator = null)
    {
        var ctx = new EventContext { Type = type, Initiator = initiator ?? this, Position = position, Data = data };
        for (GObject? o = this; o != null && !ctx.Stopped; o = o.Parent)
        {
            ctx.PassedCount++;
            ctx.Sender = o;
            o.PeekListener(type)?.Invoke(ctx);
        }
        return ctx;
    }

    // ---- gears ----

    public GearDisplay? GearDisplay => (GearDisplay?)_gears[GearBase.Display];
    public GearXY? GearXY => (GearXY?)_gears[GearBase.XY];
    public GearSize? GearSize => (GearSize?)_gears[GearBase.Size];
    public GearLook? GearLook => (GearLook?)_gears[GearBase.Look];
    public GearColor? GearColor => (GearColor?)_gears[GearBase.Color];

    /// <summary>Ties one aspect of this object to a controller; replaces an earlier gear of the same kind.</summary>
    public T SetGear<T>(T gear) where T : GearBase
    {
        gear.Owner = this;
        _gears[gear.Slot] = gear;
        gear.Apply();
        return gear;
    }

    internal void HandleControllerChanged(Controller c)
    {
        foreach (var g in _gears)
            if (g != null && g.Controller == c) g.Apply();
    }

    private void GearChanged(int slot) => _gears[slot]?.OwnerChanged();

    // ---- tweens ----

    public GTweener TweenMove(Vector2 end, float duration) =>
        GTween.To(Position, end, duration).SetTarget(this).Bind(t => Position = t.Value2);

    public GTweener TweenMoveX(float end, float duration) =>
        GTween.To(_x, end, duration).SetTarget(this).Bind(t => X = t.X);

    public GTweener TweenMoveY(float end, float duration) =>
        GTween.To(_y, end, duration).SetTarget(this).Bind(t => Y = t.X);

    public GTweener TweenScale(Vector2 end, float duration) =>
        GTween.To(Scale, end, duration).SetTarget(this).Bind(t => Scale = t.Value2);

    public GTweener TweenFade(float end, float duration) =>
        GTween.To(_alpha, end, duration).SetTarget(this).Bind(t => Alpha = t.X);

    public GTweener TweenRotate(float end, float duration) =>
        GTween.To(_rotation, end, duration).SetTarget(this).Bind(t => Rotation = t.X);

    /// <summary>Shakes the object about its current position; it ends where it started.</summary>
    public GTweener Shake(float amplitude, float duration) =>
        GTween.Shake(Position, amplitude, duration).SetTarget(this).Bind(t => Position = t.Value2);

    // ---- tree ----

    public void RemoveFromParent() => Parent?.RemoveChild(this);

    public virtual void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        RemoveFromParent();
        GTween.Kill(this);
        _listeners?.Clear();
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

public static class EventTypes
{
    public const string Click = "onClick";
    public const string TouchBegin = "onTouchBegin";
    public const string TouchMove = "onTouchMove";
    public const string TouchEnd = "onTouchEnd";
    public const string DragStart = "onDragStart";
    public const string DragMove = "onDragMove";
    public const string DragEnd = "onDragEnd";
    public const string Changed = "onChanged";
    public const string ClickItem = "onClickItem";
}
