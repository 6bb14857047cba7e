using BlockDuo.Data;
namespace BlockDuo.Games.Falling;

/// <summary>Geometry and stored counters of the slide game, and the scoring of a clearing pass.</summary>
public sealed class FallStats
{
    /// <summary>The counters in the program's store, for the screens outside the game (menu, statistics, gifts).</summary>
    public static readonly FallStats Stored = new(PlayerPrefsStore.Shared);

    private readonly IPrefsStore store;

    public FallStats(IPrefsStore store) => this.store = store;

    public const int Columns = 8;
    public const int CellSize = 79;
    public const float HalfCell = 39.5f;
    public const int VisibleRows = 11;
    public const int LightningColor = 0;
    public const int MaxColor = 5;
    public const int MaxPoints = 2560;

    public const string KeyScore = "_TumblexScore";
    public const string KeyBest = "_TumblexMaxScore";
    public const string KeyGuide = "FallingGuide";
    public const string KeyRevive = "_ReviveCount";
    public const string KeyGames = "_GamesNumber";
    public const string KeyHints = "_HnitCount";
    public const string KeyBacks = "_BackCount";
    public const string KeyShowHint = "_UISHOW_HINT";
    public const string KeyShowBack = "_UISHOW_BACK";
    public const string KeyFreeContinue = "TUMBLEX_FREE_REC";
    public const string KeyEnded = "FallingGameEnded";

    /// <summary>Most hints, undos or continues a player can hold.</summary>
    public const int MaxCount = 1_000_000;

    public bool IsGuideActive => !store.IsFlagSet(KeyGuide);

    /// <summary>The score in play; it is stored with the board it belongs to (<see cref="FallSave"/>), never alone.</summary>
    public int Score
    {
        get => store.GetInt(KeyScore, 0, 0, int.MaxValue);
        set => store.SetIntHeld(KeyScore, value);
    }

    public int Best
    {
        get => store.GetInt(KeyBest, 0, 0, int.MaxValue);
        set => store.SetInt(KeyBest, value);
    }

    public int HintCount
    {
        get => store.GetInt(KeyHints, 10, 0, MaxCount);
        set => store.SetInt(KeyHints, value);
    }

    public int BackCount
    {
        get => store.GetInt(KeyBacks, 10, 0, MaxCount);
        set => store.SetInt(KeyBacks, value);
    }

    public int Games
    {
        get => store.GetInt(KeyGames, 0, 0, int.MaxValue);
        set => store.SetInt(KeyGames, value);
    }

    /// <summary>The game whose score stands has ended and its final score is charted; false while it is played.</summary>
    public bool Ended
    {
        get => store.GetInt(KeyEnded, 0, 0, 1) == 1;
        set => store.SetInt(KeyEnded, value ? 1 : 0);
    }

    public int Revives
    {
        get => store.GetInt(KeyRevive, 3, -1, MaxCount);
        set => store.SetInt(KeyRevive, value);
    }

    /// <summary>The multiplier of a pass, from the score before it.</summary>
    public static int Multiplier(int scoreBefore) => scoreBefore <= 100 ? 1 : scoreBefore <= 300 ? 2 : 4;

    /// <summary>10 × c × (2ⁿ − 1), capped; 0 for no rows.</summary>
    public static int Points(int rows, int scoreBefore)
    {
        if (rows <= 0) return 0;
        // Past 12 rows the cap has long been reached; the shift stays far from overflow.
        var points = 10L * Multiplier(scoreBefore) * ((1L << Math.Min(rows, 12)) - 1);
        return (int)Math.Min(points, MaxPoints);
    }
}
