/*
 * Carries the arguments and answers of the message system in pooled, reusable records. A record's
 * Create takes an idle object from ObjectPool and fills it; MsgCenter passes argument records to
 * the dispatcher, which gives them back once the handlers have run. Results made by handlers are
 * queued and given back at the dispatcher's next tick. Giving back resets the record, so handlers
 * and senders must copy out what they need and not keep the object itself.
 */
using System.Globalization;
using System.Numerics;

namespace BlockDuo.Core;

public interface IMsgArgs
{
    /// <summary>
    /// The dispatcher looks handlers up by this value cast to ushort, so it must be set before the
    /// record is sent.
    /// </summary>
    MsgID Id { get; set; }
}

/// <summary>
/// Lets a sender read an answer without knowing which result type the handler chose; the
/// conversions differ between types, notably AsBool.
/// </summary>
public interface IMsgResult
{
    long AsLong();
    int AsInt();
    bool AsBool();
    string AsString();
}

/// <summary>Base of every pooled record: the pool's bookkeeping in one place.</summary>
public abstract class PooledRecord<TSelf> : IPoolable where TSelf : PooledRecord<TSelf>
{
    /// <summary>
    /// True only while the record waits in the idle queue; the pool checks it so that a record
    /// given back twice is not queued twice.
    /// </summary>
    public bool IsPooled { get; set; }
    /// <summary>
    /// Must be the same type that Take asks for, since the pool finds the queue by it; a record
    /// therefore passes itself as TSelf.
    /// </summary>
    public Type PoolType() => typeof(TSelf);
    /// <summary>
    /// Runs on give-back, before the pool checks whether the record is already idle, so it must be
    /// harmless when repeated.
    /// </summary>
    public abstract void Reset();
    // A record the pool will not keep is simply dropped.
    public void Destroy() { }
    /// <summary>
    /// The pool creates missing objects through Activator, so every record type needs a constructor
    /// without parameters.
    /// </summary>
    protected static TSelf Take() => ObjectPool.Take<TSelf>();
}

/// <summary>Base of every argument record.</summary>
public abstract class MsgArgs<TSelf> : PooledRecord<TSelf>, IMsgArgs where TSelf : MsgArgs<TSelf>
{
    public MsgID Id { get; set; }

    /// <summary>
    /// Sets only the id; the payload is still blank here, and each Create fills it in.
    /// </summary>
    protected static TSelf Take(MsgID id)
    {
        var r = Take();
        r.Id = id;
        return r;
    }

    /// <summary>
    /// Blanks the shared id, then leaves the payload to Clear, so argument records override Clear
    /// and not this.
    /// </summary>
    public override void Reset()
    {
        Id = 0;
        Clear();
    }

    /// <summary>
    /// Must blank every payload field; a reference left behind would stay alive for as long as the
    /// record sits idle.
    /// </summary>
    protected abstract void Clear();
}

public sealed class IdArgs : MsgArgs<IdArgs>
{
    public static IdArgs Create(MsgID id) => Take(id);
    protected override void Clear() { }
}

public sealed class IntArgs : MsgArgs<IntArgs>
{
    public int _Value { get; private set; }
    public static IntArgs Create(MsgID id, int value)
    {
        var r = Take(id);
        r._Value = value;
        return r;
    }
    protected override void Clear() => _Value = 0;
}

public sealed class Int2Args : MsgArgs<Int2Args>
{
    public int _Value { get; private set; }
    public int _Value2 { get; private set; }
    public static Int2Args Create(MsgID id, int value, int value2)
    {
        var r = Take(id);
        r._Value = value;
        r._Value2 = value2;
        return r;
    }
    protected override void Clear() => (_Value, _Value2) = (0, 0);
}

public sealed class Int2ActionArgs : MsgArgs<Int2ActionArgs>
{
    public int _Value { get; private set; }
    public int _Value2 { get; private set; }
    public Action? _Action { get; private set; }
    public static Int2ActionArgs Create(MsgID id, int value, int value2, Action? action)
    {
        var r = Take(id);
        r._Value = value;
        r._Value2 = value2;
        r._Action = action;
        return r;
    }
    /// <summary>
    /// Dropping the action also releases whatever it captured.
    /// </summary>
    protected override void Clear() => (_Value, _Value2, _Action) = (0, 0, null);
}

public sealed class Int3Args : MsgArgs<Int3Args>
{
    public int _Value { get; private set; }
    public int _Value2 { get; private set; }
    public int _Value3 { get; private set; }
    public static Int3Args Create(MsgID id, int value, int value2, int value3)
    {
        var r = Take(id);
        r._Value = value;
        r._Value2 = value2;
        r._Value3 = value3;
        return r;
    }
    protected override void Clear() => (_Value, _Value2, _Value3) = (0, 0, 0);
}

public sealed class StrArgs : MsgArgs<StrArgs>
{
    public string? _Text { get; private set; }
    public static StrArgs Create(MsgID id, string? text)
    {
        var r = Take(id);
        r._Text = text;
        return r;
    }
    protected override void Clear() => _Text = null;
}

public sealed class Str2Args : MsgArgs<Str2Args>
{
    public string? _Text { get; private set; }
    public string? _Text2 { get; private set; }
    public static Str2Args Create(MsgID id, string? text, string? text2)
    {
        var r = Take(id);
        r._Text = text;
        r._Text2 = text2;
        return r;
    }
    protected override void Clear() => (_Text, _Text2) = (null, null);
}

public sealed class CallbackArgs : MsgArgs<CallbackArgs>
{
    /// <summary>
    /// A handler that answers later must copy this delegate during the call: the record is cleared
    /// as soon as the dispatch ends, but the delegate itself stays usable.
    /// </summary>
    public Action<bool>? _Callback { get; private set; }
    public static CallbackArgs Create(MsgID id, Action<bool>? callback)
    {
        var r = Take(id);
        r._Callback = callback;
        return r;
    }
    protected override void Clear() => _Callback = null;
}

public sealed class FlyArgs : MsgArgs<FlyArgs>
{
    public Action? _OnDone { get; private set; }
    public Vector2 _From { get; private set; }
    public Vector2 _To { get; private set; }
    /// <summary>The image element the icons fly to; may be null.</summary>
    public object? _Target { get; private set; }
    public string? _Icon { get; private set; }
    public float _Scale { get; private set; }
    /// <summary>
    /// The order differs from MsgCenter.Send, which takes the callback after the two points and the
    /// scale before the icon; swapped points would still compile.
    /// </summary>
    public static FlyArgs Create(MsgID id, Action? onDone, Vector2 from, Vector2 to, object? target, string? icon, float scale)
    {
        var r = Take(id);
        r._OnDone = onDone;
        r._From = from;
        r._To = to;
        r._Target = target;
        r._Icon = icon;
        r._Scale = scale;
        return r;
    }
    protected override void Clear()
    {
        _OnDone = null;
        _From = Vector2.Zero;
        _To = Vector2.Zero;
        _Target = null;
        _Icon = null;
        _Scale = 0;
    }
}

public sealed class BoolVecArgs : MsgArgs<BoolVecArgs>
{
    public bool _Flag { get; private set; }
    public Vector2 _Pos { get; private set; }
    /// <summary>
    /// Takes the flag before the position, the reverse of MsgCenter.Send.
    /// </summary>
    public static BoolVecArgs Create(MsgID id, bool flag, Vector2 pos)
    {
        var r = Take(id);
        r._Flag = flag;
        r._Pos = pos;
        return r;
    }
    protected override void Clear() => (_Flag, _Pos) = (false, Vector2.Zero);
}

public sealed class StrLongArgs : MsgArgs<StrLongArgs>
{
    public string? _Text { get; private set; }
    public long _Long { get; private set; }
    public static StrLongArgs Create(MsgID id, string? text, long value)
    {
        var r = Take(id);
        r._Text = text;
        r._Long = value;
        return r;
    }
    protected override void Clear() => (_Text, _Long) = (null, 0);
}

public sealed class IntResult : PooledRecord<IntResult>, IMsgResult
{
    public int _Value { get; private set; }
    public static IntResult Create(int value)
    {
        var r = Take();
        r._Value = value;
        return r;
    }
    /// <summary>
    /// Takes a record from the pool on each call instead of sharing one, because the dispatcher
    /// gives every result back and that resets it.
    /// </summary>
    public static IntResult True() => Create(1);
    public static IntResult False() => Create(0);
    public long AsLong() => _Value;
    public int AsInt() => _Value;
    /// <summary>
    /// Only exactly 1 is true: a count of 2 reads as false here, though LongResult would call it
    /// true.
    /// </summary>
    public bool AsBool() => _Value == 1;
    public string AsString() => _Value.ToString(CultureInfo.InvariantCulture);
    public override void Reset() => _Value = 0;
}

public sealed class LongResult : PooledRecord<LongResult>, IMsgResult
{
    public long _Value { get; private set; }
    public static LongResult Create(long value)
    {
        var r = Take();
        r._Value = value;
        return r;
    }
    public long AsLong() => _Value;
    /// <summary>
    /// Keeps the low 32 bits without an overflow error: 4294967297 reads as 1, and 2147483648 as
    /// -2147483648.
    /// </summary>
    public int AsInt() => unchecked((int)_Value);
    /// <summary>
    /// Tests the whole long, so 4294967296 is true although AsInt gives 0.
    /// </summary>
    public bool AsBool() => _Value != 0;
    public string AsString() => _Value.ToString(CultureInfo.InvariantCulture);
    public override void Reset() => _Value = 0;
}

public sealed class FloatResult : PooledRecord<FloatResult>, IMsgResult
{
    public float _Value { get; private set; }
    public static FloatResult Create(float value)
    {
        var r = Take();
        r._Value = value;
        return r;
    }
    public static FloatResult True() => Create(1f);
    public static FloatResult False() => Create(0f);
    /// <summary>
    /// The cast cuts toward zero: 2.9 gives 2 and -2.9 gives -2.
    /// </summary>
    public long AsLong() => (long)_Value;
    public int AsInt() => (int)_Value;
    /// <summary>
    /// Exact comparison: 1.5 is false here even though AsInt gives 1.
    /// </summary>
    public bool AsBool() => _Value == 1f;
    /// <summary>
    /// The invariant culture keeps the decimal point on every system, so 1.5 is "1.5" and not
    /// "1,5".
    /// </summary>
    public string AsString() => _Value.ToString(CultureInfo.InvariantCulture);
    public override void Reset() => _Value = 0;
}

public sealed class BoolResult : PooledRecord<BoolResult>, IMsgResult
{
    public bool _Value { get; private set; }
    public static BoolResult Create(bool value)
    {
        var r = Take();
        r._Value = value;
        return r;
    }
    public long AsLong() => _Value ? 1 : 0;
    public int AsInt() => _Value ? 1 : 0;
    public bool AsBool() => _Value;
    /// <summary>
    /// Gives words where the numeric results give digits: a true IntResult reads as "1", this one
    /// as "True".
    /// </summary>
    public string AsString() => _Value ? "True" : "False";
    public override void Reset() => _Value = false;
}

public sealed class StrResult : PooledRecord<StrResult>, IMsgResult
{
    public string? _Value { get; private set; }
    public static StrResult Create(string? value)
    {
        var r = Take();
        r._Value = value;
        return r;
    }
    /// <summary>
    /// The text is not parsed: "12" still gives 0 here and in AsInt, and "True" gives false in
    /// AsBool.
    /// </summary>
    public long AsLong() => 0;
    public int AsInt() => 0;
    public bool AsBool() => false;
    /// <summary>
    /// A null text reads as "", so a sender cannot tell the two apart through this method.
    /// </summary>
    public string AsString() => _Value ?? "";
    public override void Reset() => _Value = null;
}
