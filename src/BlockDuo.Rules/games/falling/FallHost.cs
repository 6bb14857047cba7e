using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Meta;

namespace BlockDuo.Games.Falling;

/// <summary>The stored values a slide game reads and writes; the program's is the store cache.</summary>
public interface IFallStore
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
}

/// <summary>
/// What a slide game takes from around it: game time, draws, the store, the log and the message centre.
/// The program's game runs on the engine host; a rules test gives each game one of its own.
/// </summary>
public interface IFallHost
{
    IFallStore Store { get; }
    Scheduler Scheduler { get; }
    IRandomSource Random { get; }
    Logger Log { get; }
    IMsgResult? Send(IMsgArgs args);
    /// <summary>True when some module answers <paramref name="id"/>.</summary>
    bool Handles(MsgID id);
    /// <summary>The leaderboard new bests are reported to.</summary>
    string Leaderboard { get; }
    /// <summary>A game has ended with this score (the chart of final scores keeps it).</summary>
    void AddFinalScore(int score);
}

/// <summary>The store cache as a slide game's store.</summary>
public sealed class PrefsFallStore : IFallStore
{
    public static readonly PrefsFallStore Shared = new();

    private PrefsFallStore() { }

    public int GetInt(string key, int defaultValue) => PlayerPrefsMgr.GetInt(key, defaultValue);
    public int GetInt(string key, int defaultValue, int min, int max) => PlayerPrefsMgr.GetInt(key, defaultValue, min, max);
    public bool IsFlagSet(string key) => PlayerPrefsMgr.IsFlagSet(key);
    public void SetInt(string key, int value) => PlayerPrefsMgr.SetInt(key, value);
    public void SetIntHeld(string key, int value) => PlayerPrefsMgr.SetIntHeld(key, value);
    public string GetString(string key) => PlayerPrefsMgr.GetString(key);
    public void SetString(string key, string value) => PlayerPrefsMgr.SetString(key, value);
}

/// <summary>The engine host, the store cache and the dispatcher: where the program's slide game runs.</summary>
public sealed class PlatformFallHost : IFallHost
{
    public static readonly PlatformFallHost Shared = new();

    private PlatformFallHost() { }

    public IFallStore Store => PrefsFallStore.Shared;
    public Scheduler Scheduler => Platform.Host.Scheduler;
    public IRandomSource Random => Platform.Host.Random;
    public Logger Log => Platform.Log;
    public IMsgResult? Send(IMsgArgs args) => MsgDispatcher.Send(args);
    public bool Handles(MsgID id) => MsgDispatcher.Handles(id);
    public string Leaderboard => GameSettings.Current.LeaderboardSlide;
    public void AddFinalScore(int score) => RecentScores.Add(ScoreGame.Slide, score);
}
