/*
 * Keeps a scrolled column of items and a store of idle ones to draw from. Nearly every change of
 * position goes through the ScrollY setter, which clamps the value and then places the children:
 * Layout for a plain list, Refresh for a virtual one. Drags, glides, ScrollToView and resizes all
 * end there. A plain list takes its count and heights from its real children, while a virtual list
 * works them out from _numItems and one measured item height. For a virtual list, call SetVirtual
 * first and set NumItems afterwards.
 */
using System.Numerics;

namespace BlockDuo.Engine.UI;

/// <summary>Idle objects by resource address, so list items are made once and reused.</summary>
public sealed class GObjectPool
{
    private readonly Dictionary<string, Stack<GObject>> _idle = new(StringComparer.Ordinal);

    public int CreatedCount { get; private set; }
    public int IdleCount => _idle.Values.Sum(s => s.Count);

    /// <summary>
    /// Objects disposed while idle are popped and dropped until a usable one turns up; make runs
    /// when the stack has none. A null from make is passed on and not counted.
    /// </summary>
    public GObject? Get(string key, Func<GObject?> make)
    {
        if (_idle.TryGetValue(key, out var stack))
        {
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (!o.IsDisposed) return o;
            }
        }
        var made = make();
        if (made != null) CreatedCount++;
        return made;
    }

    public void Return(string key, GObject o)
    {
        if (o.IsDisposed) return;
        if (!_idle.TryGetValue(key, out var stack)) _idle[key] = stack = new Stack<GObject>();
        // Without this check an object returned twice would sit in the stack twice and be handed
        // to two users at once.
        if (!stack.Contains(o)) stack.Push(o);
    }

    /// <summary>
    /// Disposes the idle objects; those handed out by Get are not tracked here and stay alive.
    /// </summary>
    public void Clear()
    {
        foreach (var s in _idle.Values)
            foreach (var o in s) o.Dispose();
        _idle.Clear();
    }
}

/// <summary>
/// A vertical list: items stacked top to bottom with a gap, scrolled by dragging (with inertia).
/// Virtual lists make only the items in view and reuse them through the item renderer.
/// </summary>
public class GList : GComponent, IUITicker
{
    private const float MinFlingSpeed = 60;
    /// <summary>
    /// The objects in use by a virtual list, each with its item index. Entries stand in the order
    /// they were added, not by index.
    /// </summary>
    private readonly List<(GObject Obj, int Index)> _shown = new();
    private int _numItems;
    /// <summary>
    /// _scrollY is the distance from the top of the content to the top of the view. An _itemHeight
    /// of -1 means not measured yet.
    /// </summary>
    private float _scrollY, _itemHeight = -1;
    private bool _virtual, _touching, _scrolling, _ticking;
    private float _velocity, _touchStartY, _scrollStart, _lastY;
    private double _lastMoveTime;

    public GList()
    {
        ClipContent = true;
        // Lets a drag begin on a gap or below the last item, where no child would take the touch.
        Opaque = true;
        OnTouchBegin.Add(TouchBegan);
        OnTouchMove.Add(TouchMoved);
        OnTouchEnd.Add(TouchEnded);
        OnClick.Add(Clicked);
    }

    /// <summary>Address of the item component ("ui://Pkg/Item"), used when no factory is set.</summary>
    public string? DefaultItem { get; set; }
    /// <summary>Makes an item in code; used before DefaultItem.</summary>
    public Func<GObject>? ItemFactory { get; set; }
    /// <summary>Fills an item for an index; called whenever an object is given a (new) index.</summary>
    public Action<int, GObject>? ItemRenderer { get; set; }
    public float LineGap { get; set; }
    public GObjectPool Pool { get; } = new();
    public bool IsVirtual => _virtual;
    public bool Scrollable { get; set; } = true;

    /// <summary>A click on an item; the context's Data is the item.</summary>
    public EventListener OnClickItem => Listener(EventTypes.ClickItem);
    public EventListener OnScroll => Listener("onScroll");

    /// <summary>Only items in view exist from now on; NumItems sets how many there are.</summary>
    public void SetVirtual()
    {
        // Existing children go to the pool and do not count as virtual items: _numItems is still 0
        // here, so the list stays empty until NumItems is set.
        if (_virtual) return;
        RemoveChildrenToPool();
        _virtual = true;
        Refresh();
    }

    public int NumItems
    {
        get => _virtual ? _numItems : NumChildren;
        set
        {
            value = Math.Max(0, value);
            if (_virtual)
            {
                _numItems = value;
                // Emptying _shown before the scroll position is set makes Refresh render each item
                // in view again, so assigning the same count also updates the contents.
                foreach (var (obj, _) in _shown) ReturnToPool(obj);
                _shown.Clear();
                // Assigned to itself to clamp it again, since a smaller count may have shortened
                // the content.
                ScrollY = _scrollY;
                Refresh();
                return;
            }
            while (NumChildren > value) RemoveChildToPoolAt(NumChildren - 1);
            // The break matters: when no item can be made, the count would not grow and the loop
            // would not end.
            while (NumChildren < value)
                if (AddItemFromPool() == null) break;
            // Items that were already there are rendered again too, not just the new ones.
            for (var i = 0; i < NumChildren; i++) Render(i, GetChildAt(i)!);
            Layout();
        }
    }

    public float ScrollY
    {
        get => _scrollY;
        set
        {
            var v = Math.Clamp(value, 0, MaxScrollY);
            var changed = v != _scrollY;
            // Stored before Refresh or Layout runs, as both read the field. They run even when the
            // value is unchanged, but OnScroll fires on a real change.
            _scrollY = v;
            if (_virtual) Refresh();
            else Layout();
            if (changed) OnScroll.Call();
        }
    }

    public float ContentHeight
    {
        get
        {
            // The last item has no gap after it: 10 items of height 80 with a gap of 10 give 10 *
            // 90 - 10 = 890.
            if (_virtual) return _numItems == 0 ? 0 : _numItems * (ItemHeight + LineGap) - LineGap;
            var h = 0f;
            foreach (var c in Children) h += c.Height + LineGap;
            return NumChildren == 0 ? 0 : h - LineGap;
        }
    }

    public float MaxScrollY => Math.Max(0, ContentHeight - Height);

    /// <summary>Whether the list is still gliding after a fling.</summary>
    public bool IsGliding => _ticking && !_touching;

    // ---- items ----

    public GObject? GetFromPool(string? url = null)
    {
        var key = url ?? DefaultItem ?? "";
        // Make gets url rather than key, so a null url still lets ItemFactory come before
        // DefaultItem.
        var o = Pool.Get(key, () => Make(url));
        if (o != null) o.Visible = true;
        return o;
    }

    public GObject? AddItemFromPool(string? url = null)
    {
        var o = GetFromPool(url);
        if (o == null) return null;
        AddChild(o);
        Layout();
        return o;
    }

    public void RemoveChildToPool(GObject child)
    {
        if (child.Parent != this) return;
        RemoveChild(child);
        ReturnToPool(child);
        Layout();
    }

    public void RemoveChildToPoolAt(int index)
    {
        var c = GetChildAt(index);
        if (c != null) RemoveChildToPool(c);
    }

    public void RemoveChildrenToPool()
    {
        while (NumChildren > 0) RemoveChildToPoolAt(NumChildren - 1);
        _shown.Clear();
    }

    /// <summary>The item index shown by a child (virtual lists reuse children for other indices).</summary>
    public int ChildIndexToItemIndex(int childIndex)
    {
        // In a virtual list the child order is the order of adding, so the index has to be looked
        // up in _shown; -1 means the child is not a shown item.
        if (!_virtual) return childIndex;
        var c = GetChildAt(childIndex);
        foreach (var (obj, index) in _shown)
            if (obj == c) return index;
        return -1;
    }

    /// <summary>Scrolls so the item is in view; with toTop it becomes the first line.</summary>
    public void ScrollToView(int index, bool animated = false, bool toTop = false)
    {
        if (NumItems == 0) return;
        index = Math.Clamp(index, 0, NumItems - 1);
        var (top, h) = ItemSpan(index);
        // An item already fully in view leaves the target as it is. With a view of 300 at scroll
        // 0, an item at 450 of height 80 ends at 530, so the target is 230 and the item sits at
        // the bottom edge.
        var target = _scrollY;
        if (toTop || top < _scrollY) target = top;
        else if (top + h > _scrollY + Height) target = top + h - Height;
        target = Math.Clamp(target, 0, MaxScrollY);
        StopGlide();
        // An earlier scroll tween on this list would go on writing ScrollY against the new target.
        GTween.Kill(this);
        if (!animated)
        {
            ScrollY = target;
            return;
        }
        GTween.To(_scrollY, target, 0.3f).SetTarget(this).Bind(t => ScrollY = t.X);
    }

    private (float Top, float Height) ItemSpan(int index)
    {
        if (_virtual) return (index * (ItemHeight + LineGap), ItemHeight);
        var y = 0f;
        for (var i = 0; i < index; i++) y += GetChildAt(i)!.Height + LineGap;
        return (y, GetChildAt(index)!.Height);
    }

    private GObject? Make(string? url)
    {
        if (url == null && ItemFactory != null) return ItemFactory();
        var address = url ?? DefaultItem;
        if (address == null)
        {
            UIConfig.Log.WarnOnce($"UI: list '{Name}' has no item to make");
            return null;
        }
        return UIPackage.CreateObjectFromUrl(address);
    }

    private void ReturnToPool(GObject o)
    {
        if (o.Parent == this) RemoveChild(o);
        // An object with its own ResourceUrl goes back under that address, so a list of mixed
        // items does not hand out the wrong kind.
        Pool.Return(o.ResourceUrl ?? DefaultItem ?? "", o);
    }

    private void Render(int index, GObject o)
    {
        if (ItemRenderer == null) return;
        try
        {
            ItemRenderer(index, o);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The failure is logged and swallowed, so one bad item does not keep the others from
            // being filled and placed.
            UIConfig.Log.Error($"UI: the item renderer of list '{Name}' failed at {index}: {e}");
        }
    }

    /// <summary>
    /// Measured once from a pooled probe and then kept, so items of a virtual list must share one
    /// height. When no probe can be made it gives 0 without storing it, and the next read tries
    /// again.
    /// </summary>
    private float ItemHeight
    {
        get
        {
            if (_itemHeight >= 0) return _itemHeight;
            var probe = GetFromPool();
            if (probe == null) return 0;
            _itemHeight = probe.Height;
            ReturnToPool(probe);
            return _itemHeight;
        }
    }

    private void Layout()
    {
        if (_virtual) return;
        var y = -_scrollY;
        foreach (var c in Children)
        {
            c.SetXY(0, y);
            y += c.Height + LineGap;
        }
    }

    // Keeps exactly the items that touch the view; reuses objects that scrolled out.
    private void Refresh()
    {
        if (!_virtual) return;
        var step = ItemHeight + LineGap;
        // A step of 0 arises when no item can be made and there is no gap; leaving here also
        // avoids dividing by it below.
        if (_numItems == 0 || step <= 0)
        {
            foreach (var (obj, _) in _shown) ReturnToPool(obj);
            _shown.Clear();
            return;
        }
        // With a step of 90, a scroll of 200 and a height of 300, first is floor(2.2) = 2 and last
        // is floor(5.6) = 5; item 2 is then placed at 180 - 200 = -20.
        var first = Math.Clamp((int)Math.Floor(_scrollY / step), 0, _numItems - 1);
        var last = Math.Clamp((int)Math.Floor((_scrollY + Height) / step), first, _numItems - 1);
        // Objects out of range go back before new ones are fetched, so the loop below can reuse
        // them. Going backwards keeps RemoveAt from skipping entries.
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            if (_shown[i].Index >= first && _shown[i].Index <= last) continue;
            ReturnToPool(_shown[i].Obj);
            _shown.RemoveAt(i);
        }
        for (var index = first; index <= last; index++)
        {
            var at = _shown.FindIndex(s => s.Index == index);
            GObject? o;
            if (at >= 0)
            {
                o = _shown[at].Obj;
            }
            else
            {
                o = GetFromPool();
                if (o == null) return;
                AddChild(o);
                _shown.Add((o, index));
                Render(index, o);
            }
            o.SetXY(0, index * step - _scrollY);
        }
    }

    // ---- scrolling ----

    private void TouchBegan(EventContext ctx)
    {
        _touching = true;
        _scrolling = false;
        StopGlide();
        // A touch takes over from a running ScrollToView animation as well as from a glide.
        GTween.Kill(this);
        _touchStartY = _lastY = ParentY(ctx);
        _scrollStart = _scrollY;
        _velocity = 0;
        _lastMoveTime = GTween.Manager.Time;
    }

    private void TouchMoved(EventContext ctx)
    {
        if (!_touching || !Scrollable) return;
        var py = ParentY(ctx);
        // _lastY is left alone below the threshold, so the first scrolling step covers the whole
        // distance and the content catches up with the finger.
        if (!_scrolling && Math.Abs(py - _touchStartY) <= UIConfig.DragThreshold) return;
        _scrolling = true;
        var dy = py - _lastY;
        _lastY = py;
        if (dy == 0) return;
        var now = GTween.Manager.Time;
        var dt = (float)(now - _lastMoveTime);
        if (dt > 0)
        {
            // Smoothed speed in scroll direction, opposite to the finger: from rest, 12 units up
            // in 0.016 s gives 750 * 0.6 = 450. Moves with no time between them scroll but leave
            // the speed alone.
            _velocity = -dy / dt * 0.6f + _velocity * 0.4f;
            _lastMoveTime = now;
        }
        ScrollY = _scrollY - dy;
    }

    // The list's own y moves with nothing, but measure in the parent's units so nested scaling counts.
    private float ParentY(EventContext ctx) => (Parent?.GlobalToLocal(ctx.Position) ?? ctx.Position).Y;

    private void TouchEnded(EventContext ctx)
    {
        if (!_touching) return;
        _touching = false;
        // A finger that rested for 0.1 s or more before lifting does not fling, however fast it
        // moved earlier.
        if (_scrolling && Math.Abs(_velocity) > MinFlingSpeed && GTween.Manager.Time - _lastMoveTime < 0.1)
        {
            _ticking = true;
            GTween.Manager.AddTicker(this);
        }
        _scrolling = false;
    }

    bool IUITicker.Tick(float dt)
    {
        if (!_ticking || IsDisposed) return _ticking = false;
        var before = _scrollY;
        ScrollY = _scrollY + _velocity * dt;
        // The decay depends on elapsed time, not on the number of ticks: about 3% of the speed is
        // left after one second.
        _velocity *= MathF.Exp(-3.5f * dt);
        // An unchanged position means the clamp has stopped the glide at an end of the content.
        if (Math.Abs(_velocity) < 15 || _scrollY == before) _ticking = false;
        return _ticking;
    }

    /// <summary>
    /// Just lowers the flag; the next Tick sees it and returns false without scrolling.
    /// </summary>
    private void StopGlide() => _ticking = false;

    private void Clicked(EventContext ctx)
    {
        // Climbs from the object clicked to the direct child holding it, so a click on a label
        // inside an item reports the item. A click on the list's own empty area raises no item
        // event.
        for (GObject? o = ctx.Initiator; o != null && o != this; o = o.Parent)
        {
            if (o.Parent != this) continue;
            var ictx = new EventContext { Type = EventTypes.ClickItem, Sender = this, Initiator = o, Position = ctx.Position, Data = o, PassedCount = 1 };
            OnClickItem.Invoke(ictx);
            return;
        }
    }

    protected override void OnSizeChanged(float dw, float dh)
    {
        base.OnSizeChanged(dw, dh);
        // The new height changes both the scroll limit and which items are in view; the setter
        // handles both.
        ScrollY = _scrollY;
    }
}
