using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Meta;

namespace BlockDuo.Games;

/// <summary>
/// What a game takes from around it: game time, draws, the store, the log and the message centre.
/// Both games of the program run on the engine host; a rules test gives each game one of its own.
/// </summary>
public interface IGameHost
{
    IPrefsStore Store { get; }
    Scheduler Scheduler { get; }
    IRandomSource Random { get; }
    /// <summary>Draws for looks only (cascades, effects): never part of a game's outcome.</summary>
    IRandomSource LooksRandom { get; }
    Logger Log { get; }
    IMsgResult? Send(IMsgArgs args);
    /// <summary>True when some module answers <paramref name="id"/>.</summary>
    bool Handles(MsgID id);
    /// <summary>The leaderboard a game's new bests are reported to.</summary>
    string Leaderboard(ScoreGame game);
    /// <summary>A game has ended with this score (the chart of final scores keeps it).</summary>
    void AddFinalScore(ScoreGame game, int score);
}

/// <summary>The engine host, the store cache and the dispatcher: where the program's games run.</summary>
public sealed class PlatformGameHost : IGameHost
{
    public static readonly PlatformGameHost Shared = new();

    private PlatformGameHost() { }

    public IPrefsStore Store => PlayerPrefsStore.Shared;
    public Scheduler Scheduler => Platform.Host.Scheduler;
    public IRandomSource Random => Platform.Host.Random;
    public IRandomSource LooksRandom => Platform.Host.LooksRandom;
    public Logger Log => Platform.Log;
    public IMsgResult? Send(IMsgArgs args) => MsgDispatcher.Send(args);
    public bool Handles(MsgID id) => MsgDispatcher.Handles(id);

    public string Leaderboard(ScoreGame game) =>
        game == ScoreGame.Block ? GameSettings.Current.LeaderboardBlock : GameSettings.Current.LeaderboardSlide;

    public void AddFinalScore(ScoreGame game, int score) => RecentScores.Add(game, score);
}
