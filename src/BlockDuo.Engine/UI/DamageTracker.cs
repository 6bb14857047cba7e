using SkiaSharp;

namespace BlockDuo.Engine.UI;

/// <summary>
/// Where a frame differs from the one before: the pixels that each changed object covered then and covers
/// now. A window that keeps its last frame redraws only that region. It remembers, per object, the version
/// and screen box it was last drawn with; subtrees whose tree version did not move are not visited.
/// </summary>
public sealed class DamageTracker : IDisposable
{
    // A frame whose damage covers more than this share of the screen is drawn whole: clipping gains nothing.
    private const float WholeShare = 0.6f;

    private sealed class Seen
    {
        public int Version = -1, TreeVersion = -1;
        public SKRect Bounds;
    }

    private readonly Dictionary<GObject, Seen> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<GObject> _gone = new();
    private readonly SKRegion _region = new();
    private GRoot? _root;
    private int _width, _height, _frames;
    private SKRect _screen;
    private float _area;

    /// <summary>The region to draw again, in screen pixels, after <see cref="Collect"/> returned true.</summary>
    public SKRegion Region => _region;

    /// <summary>The share of the screen the last <see cref="Collect"/> found changed (an upper bound: overlaps count twice).</summary>
    public float Share => _width * _height == 0 ? 1 : _area / (_width * (float)_height);

    /// <summary>Forgets the last frame: the next one is drawn whole.</summary>
    public void Reset() => _root = null;

    /// <summary>
    /// Gathers what changed since the last call; false when the frame must be drawn whole (the first one, a new
    /// size, or damage over most of the screen). <paramref name="animated"/> are graphs that draw moving
    /// content of their own and count as changed every frame.
    /// </summary>
    public bool Collect(GRoot root, IReadOnlyList<GObject> animated)
    {
        var whole = root != _root || root.ScreenWidth != _width || root.ScreenHeight != _height;
        _root = root;
        _width = root.ScreenWidth;
        _height = root.ScreenHeight;
        _screen = new SKRect(0, 0, _width, _height);
        _area = 0;
        _region.SetEmpty();
        if (++_frames % 120 == 0) ForgetGone(root);
        if (whole)
        {
            _seen.Clear();
            Refresh(root, root.WorldMatrix, visible: true);
            return false;
        }
        foreach (var o in animated) Add(Get(o).Bounds);
        Visit(root, SKMatrix.Identity);
        return _area < WholeShare * _width * _height;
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

    private void Add(SKRect r)
    {
        if (!r.IntersectsWith(_screen)) return;
        r.Intersect(_screen);
        var i = SKRectI.Round(new SKRect(MathF.Floor(r.Left), MathF.Floor(r.Top), MathF.Ceiling(r.Right), MathF.Ceiling(r.Bottom)));
        if (i.IsEmpty) return;
        _region.Op(i, SKRegionOperation.Union);
        _area += i.Width * i.Height;
    }

    // parent: the transform from the object's parent space to screen pixels.
    private void Visit(GObject o, SKMatrix parent)
    {
        var seen = Get(o);
        var world = o is GRoot ? o.WorldMatrix : o.LocalMatrix.PostConcat(parent);
        if (o.Version != seen.Version)
        {
            // The object itself changed: all it covered and covers is drawn again, and what it holds is measured afresh.
            Add(seen.Bounds);
            Refresh(o, world, visible: true);
            Add(seen.Bounds);
            return;
        }
        if (o.TreeVersion == seen.TreeVersion) return;
        seen.TreeVersion = o.TreeVersion;
        if (!o.Visible || o is not GComponent c) return;
        var children = c.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], world);
    }

    // Stores the version and screen box of o and everything below it; returns o's box in its own units.
    private SKRect Refresh(GObject o, SKMatrix world, bool visible)
    {
        var seen = Get(o);
        seen.Version = o.Version;
        seen.TreeVersion = o.TreeVersion;
        visible &= o.Visible;
        var local = UIRenderer.OwnCover(o);
        // A drawer of its own covers its box and what it says it paints now (an effect's live particles); one
        // that does not say may reach anywhere on the screen. The effects layer's box is the whole screen.
        var anywhere = false;
        if (o is GGraph { CustomDrawer: { } drawer } g)
        {
            if (drawer.Bounds(g) is not { } painted) anywhere = true;
            else if (!painted.IsEmpty) local.Union(painted);
        }
        if (o is GComponent c)
        {
            var children = c.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                var childLocal = child.LocalMatrix;
                var r = Refresh(child, childLocal.PostConcat(world), visible);
                if (!c.ClipContent && child.Visible && !r.IsEmpty) local.Union(childLocal.MapRect(r));
            }
        }
        seen.Bounds = !visible || local.IsEmpty ? SKRect.Empty : anywhere ? _screen : world.MapRect(local);
        return local;
    }

    private void ForgetGone(GRoot root)
    {
        _gone.Clear();
        foreach (var o in _seen.Keys)
            if (o.IsDisposed || o.Root != root) _gone.Add(o);
        foreach (var o in _gone) _seen.Remove(o);
        _gone.Clear();
    }

    public void Dispose() => _region.Dispose();
}
