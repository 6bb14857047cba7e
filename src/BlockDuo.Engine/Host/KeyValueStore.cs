using System.Globalization;

namespace BlockDuo.Engine.Host;

public enum StoreValueKind { Int, Float, Text }

/// <summary>Why the store's last save did not reach the disk.</summary>
public enum SaveProblem { None, CannotWrite, DiskFull }

public readonly record struct StoreEntry(string Key, StoreValueKind Kind, long IntValue, double FloatValue, string? TextValue)
{
    public object Value => Kind switch
    {
        StoreValueKind.Int => IntValue,
        StoreValueKind.Float => FloatValue,
        _ => TextValue ?? "",
    };
}

/// <summary>
/// The platform key-value store for ints, floats and texts. Writes are held until <see cref="Save"/>,
/// which commits them together; reads see held writes at once.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    bool HasKey(string key);
    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
    bool TryGetString(string key, out string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    /// <summary>Commits every held write in one transaction.</summary>
    void Save();
    IReadOnlyList<StoreEntry> All();
    /// <summary>None while every save reached the disk; otherwise why the last one did not.</summary>
    SaveProblem Problem => SaveProblem.None;
    /// <summary>Writes that have not reached the disk yet.</summary>
    bool HasUnsaved => false;
}

public static class KeyValueStoreExtensions
{
    public static int GetInt(this IKeyValueStore store, string key, int fallback = 0) =>
        store.TryGetInt(key, out var v) ? v : fallback;

    public static float GetFloat(this IKeyValueStore store, string key, float fallback = 0) =>
        store.TryGetFloat(key, out var v) ? v : fallback;

    public static string GetString(this IKeyValueStore store, string key, string fallback = "") =>
        store.TryGetString(key, out var v) ? v : fallback;
}

/// <summary>
/// Shared logic of both stores: a committed view plus held changes. Subclasses load and commit.
/// </summary>
public abstract class BufferedStore : IKeyValueStore
{
    private readonly Dictionary<string, StoreEntry> _values = new(StringComparer.Ordinal);
    // Held changes: an entry, or null for a deletion.
    private readonly Dictionary<string, StoreEntry?> _pending = new(StringComparer.Ordinal);
    private Logger? _log;

    /// <summary>The longest text a value may hold; stored boards and lists are a few thousand.</summary>
    public const int MaxValueLength = 1 << 20;
    public const int MaxKeyLength = 256;

    protected BufferedStore(Logger? log) => _log = log;

    public SaveProblem Problem { get; protected set; }
    public bool HasUnsaved => _pending.Count > 0;

    /// <summary>Gives a store made without a logger the host's one.</summary>
    public void UseLogIfNone(Logger log) => _log ??= log;

    protected void Load(IEnumerable<StoreEntry> entries)
    {
        _values.Clear();
        foreach (var e in entries) _values[e.Key] = e;
    }

    /// <summary>Writes the changes durably; false when nothing was written.</summary>
    protected abstract bool Commit(IReadOnlyCollection<KeyValuePair<string, StoreEntry?>> changes);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!_values.TryGetValue(key, out var e)) return false;
        switch (e.Kind)
        {
            case StoreValueKind.Int when e.IntValue is >= int.MinValue and <= int.MaxValue:
                value = (int)e.IntValue;
                return true;
            case StoreValueKind.Float when double.IsFinite(e.FloatValue) && e.FloatValue is >= int.MinValue and <= int.MaxValue:
                value = (int)e.FloatValue;
                return true;
            case StoreValueKind.Text when int.TryParse(e.TextValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value):
                _log?.WarnOnce($"store: key \"{key}\" holds its number {value} as a text; read as that number");
                return true;
            case StoreValueKind.Text:
                _log?.WarnOnce($"store: key \"{key}\" holds a text, read as int; using the default");
                return false;
            default:
                _log?.WarnOnce($"store: key \"{key}\" holds {e.Value}, out of the int range; using the default");
                return false;
        }
    }

    public bool TryGetFloat(string key, out float value)
    {
        value = 0;
        if (!_values.TryGetValue(key, out var e)) return false;
        switch (e.Kind)
        {
            case StoreValueKind.Float when float.IsFinite((float)e.FloatValue):
                value = (float)e.FloatValue;
                return true;
            case StoreValueKind.Float:
                _log?.WarnOnce($"store: key \"{key}\" holds {e.FloatValue}, not a usable number; using the default");
                return false;
            case StoreValueKind.Int:
                value = e.IntValue;
                return true;
            default:
                _log?.WarnOnce($"store: key \"{key}\" holds a text, read as float; using the default");
                return false;
        }
    }

    public bool TryGetString(string key, out string value)
    {
        value = "";
        if (!_values.TryGetValue(key, out var e)) return false;
        if (e.Kind != StoreValueKind.Text)
        {
            _log?.WarnOnce($"store: key \"{key}\" holds a number, read as text; using the default");
            return false;
        }
        value = e.TextValue ?? "";
        return true;
    }

    public void SetInt(string key, int value) => Put(new StoreEntry(key, StoreValueKind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(new StoreEntry(key, StoreValueKind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(new StoreEntry(key, StoreValueKind.Text, 0, 0, value ?? ""));

    private void Put(StoreEntry e)
    {
        if (e.Key.Length > MaxKeyLength || e.TextValue?.Length > MaxValueLength)
        {
            _log?.Error($"store: a value of {e.TextValue?.Length ?? 0} characters under a key of {e.Key.Length} is too large to keep; refused");
            return;
        }
        if (e.Kind == StoreValueKind.Float && double.IsNaN(e.FloatValue))
        {
            // The file cannot hold it, and a failed save would hold back every other value with it.
            _log?.Error($"store: \"{e.Key}\" is not a number; refused");
            return;
        }
        _values[e.Key] = e;
        _pending[e.Key] = e;
    }

    public void DeleteKey(string key)
    {
        _values.Remove(key);
        _pending[key] = null;
    }

    /// <summary>Changes not yet written: after a last <see cref="Save"/>, what a failing disk keeps from being kept.</summary>
    public int Unsaved => _pending.Count;

    public void Save()
    {
        if (_pending.Count == 0) return;
        var changes = _pending.ToArray();
        _pending.Clear();
        // A failed commit keeps its changes held for the next save, unless newer ones replaced them.
        if (!Commit(changes))
            foreach (var (key, entry) in changes) _pending.TryAdd(key, entry);
    }

    /// <summary>Takes values read elsewhere (a store moved aside) as this store's own, and saves them.</summary>
    protected void Import(IEnumerable<StoreEntry> entries)
    {
        foreach (var e in entries) Put(e);
        Save();
    }

    public IReadOnlyList<StoreEntry> All() => _values.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();

    public virtual void Dispose() => Save();
}

/// <summary>A store that lives only as long as the process (tests, --data-dir that cannot be written).</summary>
public sealed class MemoryStore : BufferedStore
{
    public MemoryStore(Logger? log = null) : base(log) { }
    public int Commits { get; private set; }
    public int WritesCommitted { get; private set; }

    protected override bool Commit(IReadOnlyCollection<KeyValuePair<string, StoreEntry?>> changes)
    {
        Commits++;
        WritesCommitted += changes.Count;
        return true;
    }
}
