using System.Numerics;

namespace BlockDuo.Engine.UI;

/// <summary>An object with children, controllers and transitions, each found by name.</summary>
public class GComponent : GObject
{
    private readonly List<GObject> _children = new();
    private readonly List<Controller> _controllers = new();
    private readonly List<Transition> _transitions = new();

    /// <summary>Whether touches on the empty area of the box hit the component itself.</summary>
    public bool Opaque { get; set; }

    /// <summary>Children are clipped to the box, both when drawn and when hit.</summary>
    public bool ClipContent { get; set; }

    /// <summary>Takes part in right-to-left layout: <see cref="RightToLeft"/> follows the language.</summary>
    public bool MirrorsForRtl { get; set; }

    /// <summary>
    /// Lays the children out right to left: each child's box moves to the mirror place across this box, texts
    /// aligned left align right (and the other way), directional children are drawn mirrored. Setting it back
    /// undoes it. Controller gears keep their left-to-right values and are mirrored as they apply.
    /// </summary>
    public bool RightToLeft
    {
        get => _rightToLeft;
        set
        {
            if (_rightToLeft == value) return;
            _rightToLeft = value;
            foreach (var child in _children) MirrorChild(child);
        }
    }
    private bool _rightToLeft;

    /// <summary>The x that puts a child's box at the mirror place of the box that <paramref name="x"/> gives it.</summary>
    public float MirrorX(GObject child, float x)
    {
        var anchor = child.PivotAsAnchor ? child.PivotX * child.Width : 0;
        return Width - (x - anchor) - child.Width + anchor;
    }

    private void MirrorChild(GObject child)
    {
        child.X = MirrorX(child, child.X);
        if (child.Directional) child.FlipX = !child.FlipX;
        if (child is GTextField t && t.Style.Align != Render.TextAlign.Center)
            t.Style = t.Style with { Align = t.Style.Align == Render.TextAlign.Left ? Render.TextAlign.Right : Render.TextAlign.Left };
    }

    /// <summary>Sets <see cref="RightToLeft"/> on every component under <paramref name="root"/> (itself included) that mirrors.</summary>
    public static void ApplyDirection(GComponent root, bool rightToLeft)
    {
        if (root.MirrorsForRtl) root.RightToLeft = rightToLeft;
        foreach (var child in root._children)
            if (child is GComponent c) ApplyDirection(c, rightToLeft);
    }

    public IReadOnlyList<GObject> Children => _children;
    public int NumChildren => _children.Count;
    public IReadOnlyList<Controller> Controllers => _controllers;
    public IReadOnlyList<Transition> Transitions => _transitions;

    /// <summary>The visible children in drawing order, back to front.</summary>
    public IEnumerable<GObject> DrawChildren
    {
        get
        {
            foreach (var c in _children)
                if (c.Visible && c.Alpha > 0) yield return c;
        }
    }

    public GObject AddChild(GObject child) => AddChildAt(child, _children.Count);

    public GObject AddChildAt(GObject child, int index)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this || (child is GComponent c && IsAncestorOf(c)))
        {
            UIConfig.Log.Error($"UI: '{child.Name}' cannot be added inside itself");
            return child;
        }
        if (child.Parent == this)
        {
            SetChildIndex(child, index);
            return child;
        }
        child.RemoveFromParent();
        index = Math.Clamp(index, 0, _children.Count);
        _children.Insert(index, child);
        child.Parent = this;
        Touch();
        return child;
    }

    private bool IsAncestorOf(GComponent c)
    {
        for (GComponent? p = Parent; p != null; p = p.Parent)
            if (p == c) return true;
        return false;
    }

    public GObject? RemoveChild(GObject child, bool dispose = false)
    {
        var i = _children.IndexOf(child);
        return i < 0 ? null : RemoveChildAt(i, dispose);
    }

    public GObject? RemoveChildAt(int index, bool dispose = false)
    {
        if (index < 0 || index >= _children.Count) return null;
        var child = _children[index];
        _children.RemoveAt(index);
        child.Parent = null;
        Touch();
        if (dispose) child.Dispose();
        return child;
    }

    public void RemoveChildren(bool dispose = false)
    {
        while (_children.Count > 0) RemoveChildAt(_children.Count - 1, dispose);
    }

    public GObject? GetChildAt(int index) => index >= 0 && index < _children.Count ? _children[index] : null;

    /// <summary>The first child with this name, or null.</summary>
    public GObject? GetChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    public T? GetChild<T>(string name) where T : GObject => GetChild(name) as T;

    /// <summary>Follows "a/b/c" down through components; null when any step is missing.</summary>
    public GObject? GetChildByPath(string path)
    {
        GObject? o = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            o = (o as GComponent)?.GetChild(part);
            if (o == null) return null;
        }
        return o;
    }

    public int GetChildIndex(GObject child) => _children.IndexOf(child);

    public void SetChildIndex(GObject child, int index)
    {
        var old = _children.IndexOf(child);
        if (old < 0) return;
        index = Math.Clamp(index, 0, _children.Count - 1);
        if (old == index) return;
        _children.RemoveAt(old);
        _children.Insert(index, child);
        Touch();
    }

    public void BringToFront(GObject child) => SetChildIndex(child, _children.Count - 1);

    // ---- controllers and transitions ----

    public Controller AddController(Controller c)
    {
        c.Parent = this;
        _controllers.Add(c);
        return c;
    }

    public Controller? GetController(string name) => _controllers.Find(c => c.Name == name);

    public Controller? GetControllerAt(int index) => index >= 0 && index < _controllers.Count ? _controllers[index] : null;

    public Transition AddTransition(Transition t)
    {
        t.Owner = this;
        _transitions.Add(t);
        return t;
    }

    public Transition? GetTransition(string name) => _transitions.Find(t => t.Name == name);

    internal void ApplyController(Controller c)
    {
        HandleControllerChanged(c);
        foreach (var child in _children.ToArray()) child.HandleControllerChanged(c);
        OnControllerChanged(c);
    }

    protected virtual void OnControllerChanged(Controller c)
    {
    }

    // ---- layout ----

    protected override void OnSizeChanged(float dw, float dh)
    {
        foreach (var c in _children)
        {
            var r = c.Relations;
            if (r == Relation.None) continue;
            float x = c.X, y = c.Y, w = c.Width, h = c.Height;
            if (r.HasFlag(Relation.Width)) w += dw;
            if (r.HasFlag(Relation.Height)) h += dh;
            if (r.HasFlag(Relation.Right)) x += dw;
            else if (r.HasFlag(Relation.Center)) x += dw / 2;
            if (r.HasFlag(Relation.Bottom)) y += dh;
            else if (r.HasFlag(Relation.Middle)) y += dh / 2;
            c.SetSize(w, h);
            c.SetXY(x, y);
        }
    }

    // ---- hit testing ----

    internal override GObject? HitTest(Vector2 global)
    {
        if (!Visible || !Touchable) return null;
        var inside = Contains(GlobalToLocal(global));
        if (ClipContent && !inside) return null;
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            var hit = _children[i].HitTest(global);
            if (hit != null) return hit;
        }
        return Opaque && inside ? this : null;
    }

    public override void Dispose()
    {
        if (IsDisposed) return;
        foreach (var t in _transitions) t.Stop(setToComplete: false);
        foreach (var c in _children.ToArray()) c.Dispose();
        base.Dispose();
    }
}
