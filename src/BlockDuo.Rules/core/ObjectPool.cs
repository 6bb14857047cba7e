namespace BlockDuo.Core;

/// <summary>Anything the pool can keep: message records, cells, blocks, effects.</summary>
public interface IPoolable
{
    Type PoolType();
    void Reset();
    /// <summary>Disposes of an object the pool will not keep (a full queue).</summary>
    void Destroy();
    bool IsPooled { get; set; }
}

/// <summary>The idle objects of one concrete type.</summary>
public sealed class TypePool
{
    public int _Capacity = ObjectPool.DefaultCapacity;
    public int _Created;
    public readonly Queue<IPoolable> _Idle = new();
    public readonly Type _Type;

    public TypePool(Type type) => _Type = type;
}

/// <summary>
/// One idle queue per concrete type, first in first out; holds nothing but idle objects. The game takes
/// and gives back on the frame thread only; the lock is for the rules' tests, which run side by side.
/// </summary>
public sealed class ObjectPool
{
    public const int DefaultCapacity = 30000;

    private static ObjectPool? _instance;
    private readonly Dictionary<Type, TypePool> _pools = new();

    public static ObjectPool Instance
    {
        get
        {
            var pool = Volatile.Read(ref _instance);
            if (pool != null) return pool;
            Interlocked.CompareExchange(ref _instance, new ObjectPool(), null);
            return _instance;
        }
    }

    public static IPoolable Take(Type type) => Instance.TakeOne(type);

    public static T Take<T>() where T : class, IPoolable => (T)Instance.TakeOne(typeof(T));

    public static void GiveBack(IPoolable? obj) => Instance.GiveBackOne(obj);

    /// <summary>The pool of a type, or null when none was ever taken.</summary>
    public static TypePool? PoolOf(Type type)
    {
        var pools = Instance._pools;
        lock (pools) return pools.GetValueOrDefault(type);
    }

    /// <summary>Forgets every pool (tests start from scratch).</summary>
    internal static void ResetForTests() => _instance = null;

    private IPoolable TakeOne(Type type)
    {
        IPoolable? obj = null;
        lock (_pools)
        {
            if (!_pools.TryGetValue(type, out var pool))
            {
                pool = new TypePool(type);
                _pools.Add(type, pool);
            }
            if (pool._Idle.Count > 0) obj = pool._Idle.Dequeue();
            else pool._Created++;
        }
        obj ??= (IPoolable)Activator.CreateInstance(type, nonPublic: true)!;
        obj.IsPooled = false;
        return obj;
    }

    private void GiveBackOne(IPoolable? obj)
    {
        if (obj == null) return;
        TypePool? pool;
        lock (_pools) _pools.TryGetValue(obj.PoolType(), out pool);
        if (pool == null)
        {
            Platform.Log.Warn("pools not have type list " + obj.PoolType().Name);
            return;
        }
        obj.Reset();
        lock (_pools)
        {
            if (obj.IsPooled) return;
            if (pool._Idle.Count < pool._Capacity)
            {
                obj.IsPooled = true;
                pool._Idle.Enqueue(obj);
                return;
            }
        }
        obj.Destroy();
    }
}
