using BlockDuo.Core;
using BlockDuo.Engine.Host;

namespace BlockDuo.Data;

/// <summary>The stored values a game's rules read and write; the program's are the store cache (<see cref="PlayerPrefsStore"/>).</summary>
public interface IPrefsStore
{
    int GetInt(string key, int defaultValue);
    /// <summary>A stored number outside [min, max] reads as the default, with one warning.</summary>
    int GetInt(string key, int defaultValue, int min, int max);
    bool IsFlagSet(string key);
    void SetInt(string key, int value);
    /// <summary>Changes the value without queuing it: it is stored with the next <see cref="SetInt"/> of the key.</summary>
    void SetIntHeld(string key, int value);
    string GetString(string key);
    void SetString(string key, string value);
    /// <summary>Deletes the key at once, with any write of it still queued.</summary>
    void DeleteKey(string key);

    // Keys a game reads and writes straight through the store, past the cache.
    int GetStoredInt(string key, int defaultValue, int min, int max);
    string GetStoredString(string key);
    void SetStoredInt(string key, int value);
    void SetStoredString(string key, string value);
}

/// <summary>The store cache as a store a game's rules are given.</summary>
public sealed class PlayerPrefsStore : IPrefsStore
{
    public static readonly PlayerPrefsStore Shared = new();

    private PlayerPrefsStore() { }

    public int GetInt(string key, int defaultValue) => PlayerPrefsMgr.GetInt(key, defaultValue);
    public int GetInt(string key, int defaultValue, int min, int max) => PlayerPrefsMgr.GetInt(key, defaultValue, min, max);
    public bool IsFlagSet(string key) => PlayerPrefsMgr.IsFlagSet(key);
    public void SetInt(string key, int value) => PlayerPrefsMgr.SetInt(key, value);
    public void SetIntHeld(string key, int value) => PlayerPrefsMgr.SetIntHeld(key, value);
    public string GetString(string key) => PlayerPrefsMgr.GetString(key);
    public void SetString(string key, string value) => PlayerPrefsMgr.SetString(key, value);
    public void DeleteKey(string key) => PlayerPrefsMgr.DeleteKey(key);
    public int GetStoredInt(string key, int defaultValue, int min, int max) => PlayerPrefsMgr.GetStoredInt(Platform.Host.Store, key, defaultValue, min, max);
    public string GetStoredString(string key) => Platform.Host.Store.GetString(key, "");
    public void SetStoredInt(string key, int value) => Platform.Host.Store.SetInt(key, value);
    public void SetStoredString(string key, string value) => Platform.Host.Store.SetString(key, value);
}
