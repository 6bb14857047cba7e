using SkiaSharp;

namespace BlockDuo.Engine.UI;

/// <summary>
/// Where a frame differs from the one before: the pixels that each changed object covered then and covers
/// now. A window that keeps its last frame redraws only that region. It remembers, per object, the version
/// and screen box it was last drawn with; subtrees whose tree version did not move are not visited.
/// The root's overlays (<see cref="GObject.Overlay"/>) are kept apart: what they covered and cover is
/// <see cref="OverlayRegion"/>, redrawn from a kept picture of what lies under them, never by drawing that again.
/// </summary>
public sealed class DamageTracker : IDisposable
{
    // A frame whose damage covers more than this share of the screen is drawn whole: clipping gains nothing.
    private const float WholeShare = 0.6f;
    // The largest shape, in pixels, a region takes whole rather than cut through (about 128 x 128).
    private const int LargestTakenWhole = 16384;

    private sealed class Seen
    {
        public int Version = -1, TreeVersion = -1;
        public SKRect Bounds;
        // Its edges are smoothed differently where a clip cuts through them (see Grow), within this box.
        public bool Cut;
        public SKRectI Shape;
    }

    private readonly Dictionary<GObject, Seen> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<GObject> _gone = new();
    private readonly SKRegion _region = new();
    private readonly SKRegion _overlay = new();
    private readonly SKRegion _all = new();
    private GRoot? _root;
    private int _width, _height, _frames;
    private SKRect _screen;
    private float _area;

    /// <summary>The region of what lies under the overlays to draw again, in screen pixels, after <see cref="Collect"/> returned true.</summary>
    public SKRegion Region => _region;

    /// <summary>What the overlays covered and cover, in screen pixels, after <see cref="Collect"/> returned true.</summary>
    public SKRegion OverlayRegion => _overlay;

    /// <summary>Both regions: the pixels of the frame that change.</summary>
    public SKRegion Changed
    {
        get
        {
            _all.SetRegion(_region);
            _all.Op(_overlay, SKRegionOperation.Union);
            return _all;
        }
    }

    /// <summary>The share of the screen under the overlays the last <see cref="Collect"/> found changed (an upper bound: overlaps count twice).</summary>
    public float Share => _width * _height == 0 ? 1 : _area / (_width * (float)_height);

    /// <summary>Forgets the last frame: the next one is drawn whole.</summary>
    public void Reset() => _root = null;

    /// <summary>
    /// Gathers what changed since the last call; false when the frame must be drawn whole (the first one, a new
    /// size, or damage over most of the screen). <paramref name="animated"/> are graphs that draw moving
    /// content of their own and count as changed every frame. The root's children from <paramref name="overlayStart"/>
    /// on are overlays.
    /// </summary>
    public bool Collect(GRoot root, IReadOnlyList<GObject> animated, int overlayStart = int.MaxValue)
    {
        var whole = root != _root || root.ScreenWidth != _width || root.ScreenHeight != _height;
        _root = root;
        _width = root.ScreenWidth;
        _height = root.ScreenHeight;
        _screen = new SKRect(0, 0, _width, _height);
        _area = 0;
        _region.SetEmpty();
        _overlay.SetEmpty();
        if (++_frames % 120 == 0) ForgetGone(root);
        if (whole)
        {
            _seen.Clear();
            Refresh(root, root.WorldMatrix, visible: true, overlay: false);
            RefreshOverlays(root, overlayStart);
            return false;
        }
        foreach (var o in animated) Add(_region, Get(o).Bounds);
        Visit(root, SKMatrix.Identity, overlayStart);
        return _area < WholeShare * _width * _height && Grow() && _area < WholeShare * _width * _height;
    }

    // Where a clip's edge cuts through a curve, a stroke, a shadow or a drawing of its own, Skia smooths the
    // edge a little differently than in a whole frame (a few pixels up to 50 levels apart). The region grows
    // until no small such shape (a badge, a dot, a cell) crosses its edge: each is drawn again whole or not at
    // all. Large ones (a card, a tray) are left cut: taking them whole would redraw most of the screen for a
    // few pixels at their corners. False when it does not settle: the frame is drawn whole.
    private bool Grow()
    {
        for (var pass = 0; pass < 8; pass++)
        {
            if (_region.IsEmpty) return true;
            var bounds = _region.Bounds;
            var grown = false;
            foreach (var seen in _seen.Values)
            {
                if (!seen.Cut) continue;
                var b = seen.Shape;
                if (b.IsEmpty || b.Left >= bounds.Right || b.Right <= bounds.Left || b.Top >= bounds.Bottom || b.Bottom <= bounds.Top) continue;
                if (!_region.Intersects(b) || _region.Contains(b)) continue;
                _region.Op(b, SKRegionOperation.Union);
                _area += b.Width * b.Height;
                grown = true;
            }
            if (!grown) return true;
        }
        return false;
    }

    private SKRectI Pixels(SKRect r)
    {
        if (!r.IntersectsWith(_screen)) return SKRectI.Empty;
        r.Intersect(_screen);
        return SKRectI.Round(new SKRect(MathF.Floor(r.Left), MathF.Floor(r.Top), MathF.Ceiling(r.Right), MathF.Ceiling(r.Bottom)));
    }

    private Seen Get(GObject o)
    {
        if (!_seen.TryGetValue(o, out var s))
        {
            s = new Seen();
            _seen[o] = s;
        }
        return s;
    }

    private void Add(SKRegion region, SKRect r)
    {
        var i = Pixels(r);
        if (i.IsEmpty) return;
        region.Op(i, SKRegionOperation.Union);
        if (ReferenceEquals(region, _region)) _area += i.Width * i.Height;
    }

    // parent: the transform from the object's parent space to screen pixels. The root's children from
    // overlayStart on count towards the overlays' region.
    private void Visit(GObject o, SKMatrix parent, int overlayStart = int.MaxValue, bool overlay = false)
    {
        var seen = Get(o);
        var world = o is GRoot ? o.WorldMatrix : o.LocalMatrix.PostConcat(parent);
        var region = overlay ? _overlay : _region;
        if (o.Version != seen.Version)
        {
            // The object itself changed: all it covered and covers is drawn again, and what it holds is measured afresh.
            Add(region, seen.Bounds);
            Refresh(o, world, visible: true, overlay);
            Add(region, seen.Bounds);
            // The root itself changed: the whole screen is drawn again, and its overlays are measured as overlays.
            if (o is GRoot root) RefreshOverlays(root, overlayStart);
            return;
        }
        if (o.TreeVersion == seen.TreeVersion) return;
        seen.TreeVersion = o.TreeVersion;
        if (!o.Visible || o is not GComponent c) return;
        var children = c.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], world, overlay: overlay || (o is GRoot && i >= overlayStart));
    }

    private void RefreshOverlays(GRoot root, int overlayStart)
    {
        var world = root.WorldMatrix;
        var children = root.Children;
        for (var i = Math.Max(0, overlayStart); i < children.Count; i++)
        {
            var child = children[i];
            Refresh(child, child.LocalMatrix.PostConcat(world), root.Visible, overlay: true);
        }
    }

    // Stores the version and screen box of o and everything below it; returns o's box in its own units. An
    // overlay's drawer of its own that says what it paints covers only that: the effects layer's box is the
    // whole screen, its particles a few cells.
    private SKRect Refresh(GObject o, SKMatrix world, bool visible, bool overlay, bool pictured = false)
    {
        var seen = Get(o);
        seen.Version = o.Version;
        seen.TreeVersion = o.TreeVersion;
        visible &= o.Visible;
        // Inside a cached picture everything is copied from pixels, which a clip cuts cleanly.
        seen.Cut = visible && !overlay && !pictured && !o.CacheAsImage && CutsUnevenly(o, world);
        if (seen.Cut)
        {
            seen.Shape = Pixels(world.MapRect(Shape(o)));
            seen.Cut = !seen.Shape.IsEmpty && seen.Shape.Width * seen.Shape.Height <= LargestTakenWhole;
        }
        pictured |= o.CacheAsImage;
        var local = overlay && o is GGraph { Shape: GraphShape.Empty, CustomDrawer: not null } ? SKRect.Empty : UIRenderer.OwnCover(o);
        // A drawer of its own covers its box and what it says it paints now (an effect's live particles); one
        // that does not say may reach anywhere on the screen.
        var anywhere = false;
        if (o is GGraph { CustomDrawer: { } drawer } g)
        {
            if (drawer.Bounds(g) is not { } painted) anywhere = true;
            else if (!painted.IsEmpty) local = local.IsEmpty ? painted : SKRect.Union(local, painted);
        }
        if (o is GComponent c)
        {
            var children = c.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                var childLocal = child.LocalMatrix;
                var r = Refresh(child, childLocal.PostConcat(world), visible, overlay, pictured);
                if (!c.ClipContent && child.Visible && !r.IsEmpty) local.Union(childLocal.MapRect(r));
            }
        }
        seen.Bounds = !visible || local.IsEmpty ? SKRect.Empty : anywhere ? _screen : world.MapRect(local);
        return local;
    }

    // What an object's own drawing covers, in its units: its box, its shadow, what its drawer says it paints.
    private static SKRect Shape(GObject o)
    {
        var r = new SKRect(0, 0, o.Width, o.Height);
        if (o is not GGraph g) return r;
        if (g.Shadow is { } s)
        {
            var reach = MathF.Ceiling(s.Blur * 1.5f) + 2;
            r.Union(new SKRect(s.Dx - reach, s.Dy - reach, o.Width + s.Dx + reach, o.Height + s.Dy + reach));
        }
        if (g.CustomDrawer?.Bounds(g) is { IsEmpty: false } painted) r.Union(painted);
        else if (g.CustomDrawer != null) r = UIRenderer.OwnCover(o);
        return r;
    }

    // Copies of pixels, text (glyphs are copied from masks) and straight rectangles come out the same under a
    // clip; curves, strokes, shadows, vector images, drawings of their own and anything turned may not.
    private static bool CutsUnevenly(GObject o, SKMatrix world)
    {
        if (o is GComponent) return false;
        if (world.SkewX != 0 || world.SkewY != 0) return true;
        return o switch
        {
            GGraph g => g.Shape is GraphShape.RoundRect or GraphShape.Ellipse || g.Shadow != null || g.LineSize > 0
                        || g.CustomDraw != null || g.CustomDrawer != null,
            GImageObject i => i.Image is { IsVector: true },
            _ => false,
        };
    }

    private void ForgetGone(GRoot root)
    {
        _gone.Clear();
        foreach (var o in _seen.Keys)
            if (o.IsDisposed || o.Root != root) _gone.Add(o);
        foreach (var o in _gone) _seen.Remove(o);
        _gone.Clear();
    }

    public void Dispose()
    {
        _region.Dispose();
        _overlay.Dispose();
        _all.Dispose();
    }
}
