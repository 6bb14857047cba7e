using System.Runtime.CompilerServices;
using SkiaSharp;

namespace BlockDuo.Engine.UI;

// The backdrop: everything drawn before the first object that moved lately (the ground, the game under a
// dialog, the dialog's dim and whatever of the dialog has rested), kept as one opaque picture of the screen
// and copied in a whole frame, so a frame draws only what moves and what lies above it. It is pictured in a
// frame drawn whole once it has rested, and drawn again when anything in it, the place where it ends or the
// screen changes. The picture is the pixels those objects drew on the ground, so copying it looks exactly as
// drawing them.
public sealed partial class UIRenderer
{
    private sealed class Rest
    {
        public int TreeVersion = -1, Version = -1;
        public int TreeChanged, Changed;
    }

    // An object unchanged for this many frames may lie in the backdrop: one that changes now and then (a
    // countdown's text) costs a few frames drawn whole and one picture.
    private const int BackdropSettle = 4;

    private readonly Dictionary<GObject, Rest> _rests = new(ReferenceEqualityComparer.Instance);
    private readonly List<GObject> _restsGone = new();
    // Objects that moved on their own last frame, and their ancestors: never in the backdrop.
    private readonly HashSet<GObject> _moving = new(ReferenceEqualityComparer.Instance);
    // Where the backdrop ends: the child indices down to the first object not at rest (empty: the whole tree).
    private readonly List<int> _cut = new();
    private readonly ScreenPicture _backdrop = new();
    private ulong _backdropKey;
    private bool _backdropMade;
    private int _cutDepth, _to;

    /// <summary>Draws what lies under the tree (a ground) at the identity transform; a backdrop is kept only over one.</summary>
    public Action<SKCanvas>? Ground { get; set; }

    /// <summary>Keep the backdrop picture (on by default; off measures frames drawn object by object).</summary>
    public bool KeepBackdrop { get; set; } = true;

    /// <summary>The last frame copied the backdrop rather than drawing what lies in it.</summary>
    public bool CopiedBackdrop { get; private set; }

    /// <summary>Where the last frame's backdrop ended, or would have: the first object not at rest (null: none).</summary>
    public GObject? BackdropEnd
    {
        get
        {
            if (_cutDepth < 0 || _cut.Count == 0 || _root == null) return null;
            GObject o = _root;
            for (var d = 0; d <= _cutDepth; d++)
            {
                // The tree may have changed since that frame.
                if (o is not GComponent c || _cut[d] >= c.NumChildren) return null;
                o = c.Children[_cut[d]];
            }
            return o;
        }
    }

    // The ground, then the root's children from..to: what lies before the cut copied from the backdrop when
    // it is up to date, or pictured first when the frame is drawn whole.
    private void DrawRoot(SKCanvas canvas, GRoot root, int from, int to)
    {
        var withGround = from == 0 && Ground != null;
        if (from == 0) CopiedBackdrop = false;
        if (withGround && KeepBackdrop && TryCopyBackdrop(canvas, root, to))
        {
            CopiedBackdrop = true;
            if (_cutDepth < 0) return;
            canvas.Save();
            canvas.SetMatrix(root.WorldMatrix);
            DrawSplit(canvas, root, root.Alpha, 0, before: false);
            canvas.Restore();
            return;
        }
        if (withGround) Ground!(canvas);
        canvas.Save();
        canvas.SetMatrix(root.WorldMatrix);
        DrawChildren(canvas, root, root.Alpha, from, to);
        canvas.Restore();
    }

    private bool TryCopyBackdrop(SKCanvas canvas, GRoot root, int to)
    {
        _cut.Clear();
        _to = Math.Min(to, root.NumChildren);
        _cutDepth = FindCut(root, _to) ? _cut.Count - 1 : -1;
        // Nothing at rest before the first object that moves: no backdrop.
        if (_cutDepth >= 0 && _cut.TrueForAll(i => i == 0)) return false;
        var key = BackdropKey(root, to);
        var (w, h) = (root.ScreenWidth, root.ScreenHeight);
        if (!_backdropMade || key != _backdropKey || _backdrop.Width != w || _backdrop.Height != h)
        {
            // Pictured only in a frame drawn whole: a frame that redraws a small region must stay small.
            var clip = canvas.DeviceClipBounds;
            if (clip.Left > 0 || clip.Top > 0 || clip.Right < w || clip.Bottom < h) return false;
            if (!MakeBackdrop(root, w, h)) return false;
            _backdropKey = key;
        }
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(_backdrop.Image, 0, 0);
        canvas.Restore();
        return true;
    }

    // Down the tree in drawing order to the first visible object that changed within the last frames or
    // moves on its own; false when everything is at rest. A cached picture counts as one object.
    private bool FindCut(GComponent c, int count)
    {
        var children = c.Children;
        for (var i = 0; i < Math.Min(count, children.Count); i++)
        {
            var child = children[i];
            if (!child.Visible || child.Alpha <= 0.002f) continue;
            var rest = RestOf(child);
            if (_frame - rest.TreeChanged >= BackdropSettle && !_moving.Contains(child)) continue;
            _cut.Add(i);
            if (child is not GComponent inner || child.CacheAsImage || _frame - rest.Changed < BackdropSettle) return true;
            if (FindCut(inner, int.MaxValue)) return true;
            // Only what is not drawn changed inside (a child was hidden): the backdrop goes on past it.
            _cut.RemoveAt(_cut.Count - 1);
        }
        return false;
    }

    private Rest RestOf(GObject o)
    {
        if (!_rests.TryGetValue(o, out var r))
        {
            // First met where the backdrop would end: taken as at rest, so the backdrop does not creep on
            // object by object; one that changes after all is seen doing so in the next frame.
            r = new Rest { TreeVersion = o.TreeVersion, Version = o.Version, TreeChanged = int.MinValue / 2, Changed = int.MinValue / 2 };
            _rests[o] = r;
        }
        if (r.TreeVersion != o.TreeVersion)
        {
            r.TreeVersion = o.TreeVersion;
            r.TreeChanged = _frame;
        }
        if (r.Version != o.Version)
        {
            r.Version = o.Version;
            r.Changed = _frame;
        }
        return r;
    }

    // What the backdrop shows, in one number: the screen, the way down to the cut, every object before it
    // (a subtree's tree version stands for all it holds) and each ancestor of the cut itself.
    private ulong BackdropKey(GRoot root, int to)
    {
        var key = Mix(Mix(14695981039346656037UL, (ulong)root.ScreenWidth << 32 | (uint)root.ScreenHeight), (ulong)root.Version);
        GComponent c = root;
        var depth = _cutDepth < 0 ? 0 : _cutDepth + 1;
        for (var d = 0; d <= (_cutDepth < 0 ? 0 : _cutDepth); d++)
        {
            var children = c.Children;
            var end = _cutDepth < 0 ? Math.Min(to, children.Count) : _cut[d];
            for (var i = 0; i < end; i++)
                key = Mix(Mix(key, (ulong)children[i].TreeVersion), (ulong)RuntimeHelpers.GetHashCode(children[i]));
            key = Mix(key, (ulong)end);
            if (_cutDepth < 0 || d == _cutDepth) break;
            var down = children[end];
            key = Mix(Mix(key, (ulong)down.Version), (ulong)RuntimeHelpers.GetHashCode(down));
            c = (GComponent)down;
        }
        return Mix(key, (ulong)depth);
    }

    private static ulong Mix(ulong h, ulong v) => (h ^ v) * 1099511628211UL + (v << 7) + (h >> 11);

    private bool MakeBackdrop(GRoot root, int w, int h)
    {
        if (!_backdrop.Fit(w, h)) return false;
        var c = _backdrop.Canvas!;
        c.Clear(SKColors.Black);
        Ground!(c);
        c.Save();
        c.SetMatrix(root.WorldMatrix);
        if (_cutDepth < 0) DrawChildren(c, root, root.Alpha, 0, _to);
        else DrawSplit(c, root, root.Alpha, 0, before: true);
        c.Restore();
        c.Flush();
        _backdropMade = true;
        return true;
    }

    // The children of c on one side of the cut: before it (the backdrop) or from it on (drawn each frame).
    private void DrawSplit(SKCanvas canvas, GComponent c, float alpha, int depth, bool before)
    {
        var children = c.Children;
        var k = _cut[depth];
        var clip = c.ClipContent;
        var end = before ? Math.Min(k + 1, children.Count) : depth == 0 ? _to : children.Count;
        for (var i = before ? 0 : k; i < end; i++)
        {
            var child = children[i];
            if (clip && (child.Y > c.Height || child.Y + child.Height * child.ScaleY < 0 || child.X > c.Width || child.X + child.Width * child.ScaleX < 0))
                continue;
            if (i != k)
            {
                DrawObject(canvas, child, alpha);
                continue;
            }
            // The cut itself is drawn each frame; an ancestor of it is split in turn.
            if (depth == _cutDepth)
            {
                if (!before) DrawObject(canvas, child, alpha);
                continue;
            }
            Descend(canvas, (GComponent)child, alpha, depth + 1, before);
        }
    }

    // An ancestor of the cut, as DrawObject and DrawContent draw a component, with only one side of its children.
    private void Descend(SKCanvas canvas, GComponent o, float parentAlpha, int depth, bool before)
    {
        if (!EnterObject(canvas, o, parentAlpha, out var alpha)) return;
        var enterGray = o.Grayed && !_grayMode;
        if (enterGray) _grayMode = true;
        if (o.ClipContent) canvas.ClipRect(new SKRect(0, 0, o.Width, o.Height));
        DrawSplit(canvas, o, alpha, depth, before);
        if (enterGray) _grayMode = false;
        canvas.Restore();
    }

    private void NoteMoving()
    {
        _moving.Clear();
        foreach (var g in _animated)
            for (GObject? o = g; o != null; o = o.Parent) _moving.Add(o);
    }

    private void ForgetBackdropRests()
    {
        foreach (var o in _rests.Keys)
            if (o.IsDisposed || o.Root == null) _restsGone.Add(o);
        foreach (var o in _restsGone) _rests.Remove(o);
        _restsGone.Clear();
    }

    private void ReleaseBackdrop()
    {
        _backdrop.Dispose();
        _backdropMade = false;
    }
}
