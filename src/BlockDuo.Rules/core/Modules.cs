namespace BlockDuo.Core;

public delegate IMsgResult? MsgHandler(IMsgArgs args);

public interface IMgr
{
    void InitMgr();
    void Dispose();
}

public interface ITick
{
    /// <summary>Elapsed game time in milliseconds: a multiple of 16, possibly 0.</summary>
    void Tick(int ms);
}

/// <summary>A module with something to finish when the run ends cleanly, before the store's last write.</summary>
public interface IQuitHook
{
    void OnQuit();
}

public interface IMsgHandler
{
    void AddHandler(ushort id, MsgHandler handler);
    void RemoveHandler(ushort id);
    bool TryGetHandler(ushort id, out MsgHandler handler);
}

/// <summary>
/// The one dispatcher: runs, in listener order, every handler registered for a message and
/// answers with the last result. Results are given back to their pools at the next tick.
/// </summary>
public sealed class MsgDispatcher : IMgr, ITick
{
    private static MsgDispatcher? _instance;
    private readonly List<IMsgHandler> _listeners = new();
    private readonly Queue<IMsgResult?> _results = new();
    private readonly bool[] _warned = new bool[ushort.MaxValue + 1];

    public MsgDispatcher() => _instance = this;

    public static MsgDispatcher? Instance => _instance;

    internal static void ResetForTests() => _instance = null;
    public IReadOnlyList<IMsgHandler> Listeners => _listeners;
    public int PendingResults => _results.Count;

    /// <summary>
    /// Once every module is built, a message that no module answers is a dead end: it is logged once per id.
    /// Before that, messages to modules not built yet are expected to go unanswered.
    /// </summary>
    public bool WarnUnanswered { get; set; }

    public static IMsgResult? Send(IMsgArgs args)
    {
        if (_instance != null) return _instance.Dispatch(args);
        // No dispatcher yet (or any more): nobody can answer, but the record still goes home.
        ObjectPool.GiveBack(args as IPoolable);
        return null;
    }

    /// <summary>True when some listener has a handler for <paramref name="id"/>.</summary>
    public static bool Handles(MsgID id)
    {
        if (_instance == null) return false;
        foreach (var l in _instance._listeners)
            if (l.TryGetHandler((ushort)id, out _)) return true;
        return false;
    }

    public static void AddListener(IMsgHandler listener) => _instance?.Add(listener);
    public static void RemoveListener(IMsgHandler listener) => _instance?.Remove(listener);

    public void Add(IMsgHandler listener) => _listeners.Add(listener);
    public void Remove(IMsgHandler listener) => _listeners.Remove(listener);

    public IMsgResult? Dispatch(IMsgArgs args)
    {
        IMsgResult? answer = null;
        var id = (ushort)args.Id;
        var heard = false;
        // The count is read on every step: listeners added by a handler are consulted too.
        for (var i = 0; i < _listeners.Count; i++)
        {
            if (!_listeners[i].TryGetHandler(id, out var handler)) continue;
            heard = true;
            var result = Guarded.Handle(handler, args, _listeners[i]);
            _results.Enqueue(result);
            answer = result;
        }
        if (!heard && WarnUnanswered && !_warned[id] && !MsgIDs.AnsweredByNone(args.Id))
        {
            _warned[id] = true;
            Platform.Log.Warn($"message {args.Id} ({id}) has no module to answer it");
        }
        ObjectPool.GiveBack(args as IPoolable);
        return answer;
    }

    public void InitMgr() { }

    public void Tick(int ms)
    {
        while (_results.Count > 0) ObjectPool.GiveBack(_results.Dequeue() as IPoolable);
    }

    public void Dispose()
    {
        _listeners.Clear();
        if (_instance == this) _instance = null;
    }
}

/// <summary>
/// A module's tick or message handler that throws is logged with its stack and the frame goes on, as the
/// toolkit does for its event listeners: one faulty module must not stop the game or lose its progress.
/// </summary>
public static class Guarded
{
    public static void Tick(ITick module, int ms)
    {
        try
        {
            module.Tick(ms);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Platform.Log.Error($"module {module.GetType().Name}: tick failed: {e}");
        }
    }

    public static IMsgResult? Handle(MsgHandler handler, IMsgArgs args, object owner)
    {
        try
        {
            return handler(args);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Platform.Log.Error($"module {owner.GetType().Name}: handler of {args.Id} failed: {e}");
            return null;
        }
    }
}

/// <summary>Base of every feature module: a table of handlers by message id.</summary>
public abstract class MsgModule : IMsgHandler
{
    private readonly Dictionary<ushort, MsgHandler> _handlers = new();

    protected MsgModule()
    {
        AddHandler((ushort)MsgID.ChangeTheme, OnChangeTheme);
#pragma warning disable CA2214 // the module joins the dispatcher as part of being made, by design
        Attach();
#pragma warning restore CA2214
    }

    public virtual IMsgResult? OnChangeTheme(IMsgArgs args) => null;

    public virtual void Attach() => MsgDispatcher.AddListener(this);

    public void Detach() => MsgDispatcher.RemoveListener(this);

    /// <summary>Adds a handler unless one is there already: the first registration wins.</summary>
    public void AddHandler(ushort id, MsgHandler handler) => _handlers.TryAdd(id, handler);

    public void RemoveHandler(ushort id) => _handlers.Remove(id);

    public bool TryGetHandler(ushort id, out MsgHandler handler) => _handlers.TryGetValue(id, out handler!);

    protected void Register(MsgID id, MsgHandler handler) => AddHandler((ushort)id, handler);

    /// <summary>The message's argument record in the shape its handler reads; null, logged, when it has another.</summary>
    protected T? ArgsAs<T>(IMsgArgs args) where T : class, IMsgArgs
    {
        if (args is T typed) return typed;
        Platform.Log.Warn($"module {GetType().Name}: {args.Id} came with {args.GetType().Name}, not {typeof(T).Name}; ignored");
        return null;
    }

    protected void Unregister(MsgID id) => RemoveHandler((ushort)id);

    protected void ClearHandlers() => _handlers.Clear();
}
