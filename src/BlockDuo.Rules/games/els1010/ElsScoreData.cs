using System.Text.Json;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Meta;

namespace BlockDuo.Games.Els1010;

/// <summary>Where a new best score is offered for the day, month, week and year bests.</summary>
public interface IElsBestLog
{
    void OfferDay(int score);
    void OfferMonth(int score);
    void OfferWeek(int score);
    void OfferYear(int score);
}

/// <summary>The score of the block game in progress and the best ever, both kept in the store.</summary>
public sealed class ElsScoreData
{
    public const string ScoreKey = "Els1010Score";
    public const string BestKey = "MaxEls1010Score";
    /// <summary>1 once the game whose score stands has been counted as finished; 0 while it is played.</summary>
    public const string EndedKey = "ElsGameEnded";

    public int _Score;
    public int _Best;
    private bool _ended;

    private readonly ElsGame _game;

    /// <summary>Reads the score, the best and the play counters of <paramref name="game"/>, and becomes its score.</summary>
    public ElsScoreData(ElsGame game, IElsBestLog? bestLog = null)
    {
        _game = game;
        BestLog = bestLog;
        var store = game.Host.Store;
        _Best = store.GetInt(BestKey, 0, 0, int.MaxValue);
        SetScore(store.GetInt(ScoreKey, 0, 0, int.MaxValue));
        // Past the cache, as the count it guards is.
        _ended = store.GetStoredInt(EndedKey, 0, 0, 1) == 1;
        game.Stats.Load();
        game.Score = this;
    }

    /// <summary>Whether the game whose score stands has ended and been counted.</summary>
    public bool Ended => _ended;

    public IElsBestLog? BestLog { get; set; }
    public int Score => _Score;
    public int Best => _Best;

    /// <summary>Points of a move: its cells plus 10 * (1 + ... + n) for the n lines it completes.</summary>
    public static int LineScore(int lines) => lines <= 0 ? 0 : 10 * lines * (lines + 1) / 2;

    public void AddScore(int points)
    {
        SetScore(_Score + points);
        _game.Host.Store.SetInt(ScoreKey, _Score);
    }

    public void SetScore(int value)
    {
        var old = _Score;
        _Score = value;
        if (value <= _Best) return;
        // Only a game that started below an existing best opens the new-record window, once.
        if (old < _Best) _game.Send(MsgID.ElsBest, 2);
        _Best = value;
        _game.Host.Store.SetInt(BestKey, _Best);
        _game.Send(MsgID.ReportScore, _game.Host.Leaderboard(ScoreGame.Block), value);
        OfferToLog(value);
        _game.Send(MsgID.CompareScore, _Best);
        _game.CompleteTask(TaskType.Els1010Score, _Best, false);
    }

    private void OfferToLog(int score)
    {
        if (BestLog == null || score <= 0) return;
        BestLog.OfferDay(score);
        BestLog.OfferMonth(score);
        BestLog.OfferWeek(score);
        BestLog.OfferYear(score);
    }

    /// <summary>
    /// The game's end is known (its result shows): it is counted, charted and offered to the play log now,
    /// once, however often its result opens again (after a restart of the program, say).
    /// </summary>
    public void EndGame()
    {
        if (_ended) return;
        _game.Stats.CountFinished(_Score);
        _game.Host.AddFinalScore(ScoreGame.Block, _Score);
        // A game below the best ever may still be the best of its day, week, month or year.
        OfferToLog(_Score);
        _ended = true;
        _game.Host.Store.SetStoredInt(EndedKey, 1);
    }

    /// <summary>Ends the game in progress, unless its end was already counted, and starts the score again at 0.</summary>
    public void FinishGame()
    {
        EndGame();
        SetScore(0);
        AddScore(0);
        _ended = false;
        _game.Host.Store.SetStoredInt(EndedKey, 0);
    }
}

/// <summary>Counts finished block games and derives the generator's difficulty; also holds the tool and star counters.</summary>
public sealed class ElsPlayStats(ElsGame game)
{
    public const string FinishedKey = "_ToolsNum";
    public const string ScoresKey = "_ToolsScore7Day";
    public const string ClassicNumKey = "_ClassicNum";
    public const string ClassicScoresKey = "_ClassicScore7Day";
    public const string FreeSwitchKey = "_FreeSwitchNum";
    public const string FreeRotateKey = "_FreeRotateNum";
    public const string StarScoreKey = "ElsStarScoreKey";
    public const string StarLevelKey = "ElsStarLv";
    public const int Ring = 7;

    public int _Finished;
    private int[] _scores = new int[Ring];
    private int[] _classicScores = new int[Ring];

    private IPrefsStore Store => game.Host.Store;

    public int ClassicNum { get; private set; }

    public IReadOnlyList<int> Scores7Day => _scores;
    public IReadOnlyList<int> ClassicScores7Day => _classicScores;

    public int FreeSwitchNum
    {
        get => Store.GetInt(FreeSwitchKey, 1, 0, 1_000_000);
        set => Store.SetInt(FreeSwitchKey, value);
    }

    public int FreeRotateNum
    {
        get => Store.GetInt(FreeRotateKey, 3, 0, 1_000_000);
        set => Store.SetInt(FreeRotateKey, value);
    }

    public int StarScore
    {
        get => Store.GetInt(StarScoreKey, 0, 0, int.MaxValue);
        set => Store.SetInt(StarScoreKey, value);
    }

    public int StarLevel
    {
        get => Store.GetInt(StarLevelKey, 0, 0, int.MaxValue);
        set => Store.SetInt(StarLevelKey, value);
    }

    public void Load()
    {
        var store = Store;
        // The finished count and its ring go past the cache, as they always have.
        _Finished = store.GetStoredInt(FinishedKey, 0, 0, PlayerPrefsMgr.MaxCounter);
        _scores = ReadRing(store.GetStoredString(ScoresKey), ScoresKey);
        ClassicNum = store.GetInt(ClassicNumKey, 0, 0, PlayerPrefsMgr.MaxCounter);
        _classicScores = ReadRing(store.GetString(ClassicScoresKey), ClassicScoresKey);
    }

    /// <summary>Counts a finished game that scored, and keeps its score in the ring of the last seven.</summary>
    public void CountFinished(int score)
    {
        if (score == 0) return;
        _scores[_Finished % Ring] = score;
        _Finished++;
        Store.SetStoredInt(FinishedKey, _Finished);
        Store.SetStoredString(ScoresKey, JsonSerializer.Serialize(_scores));
    }

    /// <summary>The score, halved in the game that follows every seventh finished game.</summary>
    public int Difficulty(int score) =>
        _Finished != 0 && _Finished % Ring == 0 ? (int)(score * 0.5) : score;

    private int[] ReadRing(string text, string key)
    {
        var ring = new int[Ring];
        if (string.IsNullOrEmpty(text)) return ring;
        try
        {
            var values = JsonSerializer.Deserialize<int[]>(text) ?? [];
            if (values.Length != Ring) throw new JsonException($"{values.Length} entries");
            return values;
        }
        catch (JsonException e)
        {
            game.Host.Log.Error($"els1010: \"{key}\" is not a list of {Ring} scores ({e.Message}); starting from zeros");
            return ring;
        }
    }
}
