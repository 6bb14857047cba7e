using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Meta;

namespace BlockDuo.Games.Falling;

/// <summary>
/// What a slide game takes from around it: game time, draws, the store, the log and the message centre.
/// The program's game runs on the engine host; a rules test gives each game one of its own.
/// </summary>
public interface IFallHost
{
    IPrefsStore Store { get; }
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

/// <summary>The engine host, the store cache and the dispatcher: where the program's slide game runs.</summary>
public sealed class PlatformFallHost : IFallHost
{
    public static readonly PlatformFallHost Shared = new();

    private PlatformFallHost() { }

    public IPrefsStore Store => PlayerPrefsStore.Shared;
    public Scheduler Scheduler => Platform.Host.Scheduler;
    public IRandomSource Random => Platform.Host.Random;
    public Logger Log => Platform.Log;
    public IMsgResult? Send(IMsgArgs args) => MsgDispatcher.Send(args);
    public bool Handles(MsgID id) => MsgDispatcher.Handles(id);
    public string Leaderboard => GameSettings.Current.LeaderboardSlide;
    public void AddFinalScore(int score) => RecentScores.Add(ScoreGame.Slide, score);
}
