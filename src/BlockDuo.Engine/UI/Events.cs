using System.Numerics;

namespace BlockDuo.Engine.UI;

public delegate void EventCallback(EventContext context);

/// <summary>What a listener learns about one event on its way from the hit object to the root.</summary>
public sealed class EventContext
{
    internal bool Stopped;

    public string Type { get; internal set; } = "";
    /// <summary>The object whose listener is running now.</summary>
    public GObject Sender { get; internal set; } = null!;
    /// <summary>The object the event started at (the hit object for touches).</summary>
    public GObject Initiator { get; internal set; } = null!;
    /// <summary>The touch position in root (design) units.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>How many objects the event has reached so far, counting the current one.</summary>
    public int PassedCount { get; internal set; }
    /// <summary>Extra data: the clicked item of a list, the controller of a change.</summary>
    public object? Data { get; internal set; }
    public bool IsPropagationStopped => Stopped;

    /// <summary>Keeps the event from reaching the objects above the current one.</summary>
    public void StopPropagation() => Stopped = true;
}

/// <summary>The listeners of one event kind on one object.</summary>
public sealed class EventListener
{
    private readonly List<EventCallback> _callbacks = new();
    private readonly Dictionary<Action, EventCallback> _plain = new();

    public EventListener(GObject owner, string type)
    {
        Owner = owner;
        Type = type;
    }

    public GObject Owner { get; }
    public string Type { get; }
    public bool IsEmpty => _callbacks.Count == 0;

    public void Add(EventCallback callback)
    {
        if (!_callbacks.Contains(callback)) _callbacks.Add(callback);
    }

    public void Add(Action callback)
    {
        if (_plain.ContainsKey(callback)) return;
        EventCallback wrap = _ => callback();
        _plain[callback] = wrap;
        _callbacks.Add(wrap);
    }

    public void Remove(EventCallback callback) => _callbacks.Remove(callback);

    public void Remove(Action callback)
    {
        if (_plain.Remove(callback, out var wrap)) _callbacks.Remove(wrap);
    }

    /// <summary>Replaces every listener with this one.</summary>
    public void Set(EventCallback callback)
    {
        Clear();
        Add(callback);
    }

    public void Set(Action callback)
    {
        Clear();
        Add(callback);
    }

    public void Clear()
    {
        _callbacks.Clear();
        _plain.Clear();
    }

    /// <summary>Runs the listeners of this object only; returns whether one stopped the event.</summary>
    public bool Call(object? data = null)
    {
        var ctx = new EventContext { Type = Type, Sender = Owner, Initiator = Owner, Data = data, PassedCount = 1 };
        Invoke(ctx);
        return ctx.Stopped;
    }

    internal void Invoke(EventContext ctx)
    {
        if (_callbacks.Count == 0) return;
        // Copy: a listener may remove itself or add others.
        foreach (var cb in _callbacks.ToArray())
        {
            try
            {
                cb(ctx);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                UIConfig.Log.Error($"UI: a {Type} listener on '{Owner.Name}' failed: {e}");
            }
        }
    }
}
