using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Games;
using BlockDuo.Games.Falling;
using BlockDuo.Meta;

namespace BlockDuo.Rules.Tests.Support;

/// <summary>A store in memory that reads and checks ranges as the store cache does.</summary>
public sealed class MemoryPrefsStore(Logger log) : IPrefsStore
{
    public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue) => Ints.GetValueOrDefault(key, defaultValue);

    public int GetInt(string key, int defaultValue, int min, int max)
    {
        var value = GetInt(key, defaultValue);
        if (value >= min && value <= max) return value;
        log.Warn($"store: \"{key}\" is {value}, outside {min}..{max}; using {defaultValue}");
        return defaultValue;
    }

    public bool IsFlagSet(string key) => GetInt(key, 0) != 0;
    public void SetInt(string key, int value) => Ints[key] = value;
    public void SetIntHeld(string key, int value) => Ints[key] = value;
    public string GetString(string key) => Texts.GetValueOrDefault(key, "");
    public void SetString(string key, string value) => Texts[key] = value;

    public void DeleteKey(string key)
    {
        Ints.Remove(key);
        Texts.Remove(key);
    }

    // One memory serves as the store and its cache.
    public int GetStoredInt(string key, int defaultValue, int min, int max) => GetInt(key, defaultValue, min, max);
    public string GetStoredString(string key) => GetString(key);
    public void SetStoredInt(string key, int value) => SetInt(key, value);
    public void SetStoredString(string key, string value) => SetString(key, value);
}

/// <summary>
/// Everything one game takes from around it, for that game alone: a store in memory, a clock that
/// runs only when told, seeded draws, a log and a record of every message it sends, as text.
/// </summary>
public sealed class GameTestHost : IGameHost, ILogSink
{
    private double _now;

    public GameTestHost()
    {
        Log.AddSink(this);
        Scheduler = new Scheduler(Log);
        Store = new MemoryPrefsStore(Log);
    }

    public MemoryPrefsStore Store { get; }
    IPrefsStore IGameHost.Store => Store;
    public Scheduler Scheduler { get; }
    public IRandomSource Random { get; set; } = new SeededRandom(1234, isFixed: true);
    public IRandomSource LooksRandom { get; } = new SeededRandom(4321, isFixed: true);
    public Logger Log { get; } = new();
    public string Leaderboard(ScoreGame game) => game == ScoreGame.Block ? "block-board" : "slide-board";

    /// <summary>Every message sent, as text ("TumblexHnit:key:column", "sound:name", "TextTip:text" ...).</summary>
    public readonly List<string> Sent = new();
    public readonly List<(LogLevel Level, string Line)> Lines = new();
    public readonly List<int> FinalScores = new();

    /// <summary>What a rewarded video reports.</summary>
    public bool VideoWatched;

    /// <summary>Where the game's board messages go, as the slide game's manager hands them to its main window.</summary>
    public Func<IMsgArgs, bool>? Route;

    /// <summary>Answers a message as the module that owns it would (the block game's manager answers its pieces).</summary>
    public Func<IMsgArgs, IMsgResult?>? Answer;

    public IMsgResult? Send(IMsgArgs args)
    {
        Sent.Add(args switch
        {
            Int2ActionArgs a => $"{a.Id}:{a._Value}:{a._Value2}",
            Int3Args a => $"{a.Id}:{a._Value}:{a._Value2}:{a._Value3}",
            Int2Args a => $"{a.Id}:{a._Value}:{a._Value2}",
            IntArgs a => $"{a.Id}:{a._Value}",
            StrArgs { Id: MsgID.PlayClipSound } a => "sound:" + a._Text,
            StrArgs a => $"{a.Id}:{a._Text}",
            StrLongArgs a => $"{a.Id}:{a._Long}",
            TaskProgressArgs a => $"{a.Id}:{a._Type}:{a._Value}:{a._IsAdd}",
            _ => args.Id.ToString(),
        });
        if (args is CallbackArgs { Id: MsgID.ShowVideo } video) video._Callback?.Invoke(VideoWatched);
        // The start banner and the no-move notice close at once, as they do without their windows.
        if (args is Int2ActionArgs { Id: MsgID.OpenTumblexStart or MsgID.OpenTumblexNoMove } passive) passive._Action?.Invoke();
        Route?.Invoke(args);
        return Answer?.Invoke(args);
    }

    public bool Handles(MsgID id) => id == MsgID.ShowVideo;

    public void AddFinalScore(ScoreGame game, int score) => FinalScores.Add(score);

    public void Write(LogLevel level, string line) => Lines.Add((level, line));

    public int Count(string what) => Sent.Count(s => s == what);

    /// <summary>Runs the game's clock for some seconds, a frame at a time.</summary>
    public void Advance(double seconds)
    {
        var end = _now + seconds;
        while (_now < end)
        {
            _now = Math.Min(end, _now + 1 / 60.0);
            Scheduler.Update(_now);
        }
    }
}

/// <summary>Hands out scripted draws in order, each held to the range asked; the lowest value once they run out.</summary>
public sealed class ScriptedRandom(params int[] draws) : IRandomSource
{
    private readonly Queue<int> _draws = new(draws);

    public int Range(int minInclusive, int maxExclusive)
    {
        var v = _draws.Count > 0 ? _draws.Dequeue() : minInclusive;
        return Math.Clamp(v, minInclusive, maxExclusive - 1);
    }

    public float Range(float minInclusive, float maxInclusive) => minInclusive;
    public float Value => 0;
    public void Seed(int seed) { }
    public bool Fixed => true;
}

/// <summary>A slide game of its own for each test, past the first-game guide unless asked.</summary>
public abstract class SlideGameFixture
{
    protected readonly GameTestHost Host = new();
    protected readonly FallGame Game;

    /// <summary>Opens the main window's model on the game, with the board messages routed to it.</summary>
    protected FallMainWnd OpenWindow()
    {
        var window = new FallMainWnd(Game);
        Host.Route = window.Handle;
        window.Open();
        return window;
    }

    protected SlideGameFixture(bool guideDone = true)
    {
        Game = new FallGame(Host);
        if (guideDone) Host.Store.SetInt(FallStats.KeyGuide, 1);
    }

    protected List<string> Sent => Host.Sent;

    /// <summary>Puts blocks on an empty board by their save codes.</summary>
    protected void Board(int rowCount, params int[] codes)
    {
        Game.Board._Blocks.Clear();
        foreach (var c in codes) Assert.True(Game.Board.Add(FallBlock.FromCode(c)!), $"code {c}");
        Game.Board._RowCount = rowCount;
    }

    protected int[] Codes() => Game.Board._Blocks.Values.Select(b => b.Code).Order().ToArray();
}
