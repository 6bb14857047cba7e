using BlockDuo.Core;
using BlockDuo.Engine.Host;

namespace BlockDuo.Data;

/// <summary>
/// A write-behind cache in front of the platform store: reads come from memory after the first,
/// writes are collected and handed to the store once a second, one transaction per flush.
/// </summary>
public sealed class PlayerPrefsMgr
{
    private sealed class IntEntry(string key, int value)
    {
        public readonly string Key = key;
        public int Value = value;
        public bool Queued;
    }

    private sealed class TextEntry(string key, string value)
    {
        public readonly string Key = key;
        public string Value = value;
        public bool Queued;
    }

    private static readonly Dictionary<string, IntEntry> IntCache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, TextEntry> TextCache = new(StringComparer.Ordinal);
    private static readonly List<IntEntry> IntQueue = new();
    private static readonly List<TextEntry> TextQueue = new();
    private static float _countdown = 1f;
    private static IKeyValueStore? _cachedStore;

    private static IKeyValueStore Store => Platform.Host.Store;

    /// <summary>
    /// The caches hold one store's values: a start on another store (a later start in the same process)
    /// reads its own. Writes still queued for the store before were its run's to flush, and go with it.
    /// </summary>
    private static void Bind()
    {
        if (!Platform.HasHost) return;
        var store = Platform.Host.Store;
        if (ReferenceEquals(store, _cachedStore)) return;
        if (_cachedStore != null) ClearCaches();
        _cachedStore = store;
    }

    public static int QueuedCount => IntQueue.Count + TextQueue.Count;

    /// <summary>The top of a stored counter the game adds one to, so the next count still fits.</summary>
    public const int MaxCounter = int.MaxValue - 1;

    public static int GetInt(string key, int defaultValue = 0)
    {
        Bind();
        if (IntCache.TryGetValue(key, out var e)) return e.Value;
        var value = Store.GetInt(key, defaultValue);
        IntCache[key] = new IntEntry(key, value);
        return value;
    }

    /// <summary>
    /// <see cref="GetInt(string, int)"/> for a number that must lie in [min, max]: a stored value outside
    /// gives one warning and the default, and stays in the store until the game writes the key again.
    /// </summary>
    public static int GetInt(string key, int defaultValue, int min, int max)
    {
        Bind();
        if (IntCache.TryGetValue(key, out var e)) return e.Value;
        var value = InRange(key, GetInt(key, defaultValue), defaultValue, min, max);
        IntCache[key].Value = value;
        return value;
    }

    /// <summary>
    /// The range check of <see cref="GetInt(string, int, int, int)"/> for a key the game reads and writes
    /// straight through the store, past the cache.
    /// </summary>
    public static int GetStoredInt(IKeyValueStore store, string key, int defaultValue, int min, int max) =>
        InRange(key, store.GetInt(key, defaultValue), defaultValue, min, max);

    private static int InRange(string key, int value, int defaultValue, int min, int max)
    {
        if (value >= min && value <= max) return value;
        Platform.Log.Warn($"store: \"{key}\" is {value}, outside {min}..{max}; using {defaultValue}");
        return defaultValue;
    }

    /// <summary>
    /// A once-only mark (a guide begun): set when its key holds a number other than 0 (one past 0..1 with a
    /// warning), or anything that is not a number at all. Only the game writes such a key, so one it cannot read was still written, and
    /// reading it as unset would run the guide again over the saved game.
    /// </summary>
    public static bool IsFlagSet(string key)
    {
        Bind();
        if (IntCache.TryGetValue(key, out var e)) return e.Value != 0;
        if (Store.HasKey(key) && Store.All().FirstOrDefault(s => s.Key == key) is { Kind: StoreValueKind.Text } text &&
            !int.TryParse(text.TextValue, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _))
        {
            Platform.Log.Warn($"store: \"{key}\" holds the text \"{Shorten(text.TextValue)}\", not a number; read as set");
            IntCache[key] = new IntEntry(key, 1);
            return true;
        }
        var value = GetInt(key, 0);
        if (value is not (0 or 1)) Platform.Log.Warn($"store: \"{key}\" is {value}, outside 0..1; read as set");
        return value != 0;
    }

    private static string Shorten(string? s) => s == null ? "" : s.Length <= 40 ? s : s[..40] + "...";

    public static void SetInt(string key, int value)
    {
        Bind();
        if (!IntCache.TryGetValue(key, out var e))
        {
            e = new IntEntry(key, value);
            IntCache[key] = e;
        }
        e.Value = value;
        if (!e.Queued)
        {
            e.Queued = true;
            IntQueue.Add(e);
        }
    }

    /// <summary>
    /// Changes the cached value without queuing it: it reaches the store only with the next
    /// <see cref="SetInt"/> of the key, so a value can wait for the others it belongs with.
    /// </summary>
    public static void SetIntHeld(string key, int value)
    {
        Bind();
        if (IntCache.TryGetValue(key, out var e)) e.Value = value;
        else IntCache[key] = new IntEntry(key, value);
    }

    public static string GetString(string key)
    {
        Bind();
        if (TextCache.TryGetValue(key, out var e)) return e.Value;
        var value = Store.GetString(key, "");
        TextCache[key] = new TextEntry(key, value);
        return value;
    }

    public static void SetString(string key, string value)
    {
        value ??= "";
        Bind();
        if (!TextCache.TryGetValue(key, out var e))
        {
            e = new TextEntry(key, value);
            TextCache[key] = e;
        }
        e.Value = value;
        if (!e.Queued)
        {
            e.Queued = true;
            TextQueue.Add(e);
        }
    }

    /// <summary>Deletes at once, and drops any queued write so it is not carried out afterwards.</summary>
    public static void DeleteKey(string key)
    {
        Bind();
        Store.DeleteKey(key);
        Store.Save();
        if (IntCache.Remove(key, out var i) && i.Queued) IntQueue.Remove(i);
        if (TextCache.Remove(key, out var t) && t.Queued) TextQueue.Remove(t);
    }

    /// <summary>Counts down the frame time; writes the queues when a second has passed.</summary>
    public static void OnFrame(float deltaSeconds)
    {
        _countdown -= deltaSeconds;
        if (_countdown >= 0) return;
        _countdown = 1f;
        Flush();
    }

    /// <summary>Writes every queued value (ints first, in queue order) and commits them together.</summary>
    public static void Flush()
    {
        Bind();
        if (IntQueue.Count == 0 && TextQueue.Count == 0)
        {
            Store.Save(); // direct writes still reach the disk within a second
            return;
        }
        var store = Store;
        foreach (var e in IntQueue)
        {
            store.SetInt(e.Key, e.Value);
            e.Queued = false;
        }
        foreach (var e in TextQueue)
        {
            store.SetString(e.Key, e.Value);
            e.Queued = false;
        }
        IntQueue.Clear();
        TextQueue.Clear();
        store.Save();
    }

    /// <summary>Forgets the caches without writing (tests start every run from scratch).</summary>
    internal static void ResetForTests()
    {
        ClearCaches();
        _cachedStore = null;
        _countdown = 1f;
    }

    private static void ClearCaches()
    {
        IntCache.Clear();
        TextCache.Clear();
        IntQueue.Clear();
        TextQueue.Clear();
    }
}
