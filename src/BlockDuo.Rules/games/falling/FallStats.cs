using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Meta;

namespace BlockDuo.Games.Falling;

/// <summary>Geometry, stored counters and flags of the slide game, and the scoring of a clearing pass.</summary>
public static class FallStats
{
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

    /// <summary>Blocks and the top-bar buttons take input.</summary>
    public static bool _InputOn = true;

    /// <summary>The new-best window may still open in this game.</summary>
    public static bool _RecordPending;

    /// <summary>Most hints, undos or continues a player can hold.</summary>
    public const int MaxCount = 1_000_000;

    public static bool IsGuideActive => !PlayerPrefsMgr.IsFlagSet(KeyGuide);

    /// <summary>The score in play; it is stored with the board it belongs to (<see cref="FallSave"/>), never alone.</summary>
    public static int Score
    {
        get => PlayerPrefsMgr.GetInt(KeyScore, 0, 0, int.MaxValue);
        set => PlayerPrefsMgr.SetIntHeld(KeyScore, value);
    }

    public static int Best
    {
        get => PlayerPrefsMgr.GetInt(KeyBest, 0, 0, int.MaxValue);
        set => PlayerPrefsMgr.SetInt(KeyBest, value);
    }

    public static int HintCount
    {
        get => PlayerPrefsMgr.GetInt(KeyHints, 10, 0, MaxCount);
        set => PlayerPrefsMgr.SetInt(KeyHints, value);
    }

    public static int BackCount
    {
        get => PlayerPrefsMgr.GetInt(KeyBacks, 10, 0, MaxCount);
        set => PlayerPrefsMgr.SetInt(KeyBacks, value);
    }

    public static int Games
    {
        get => PlayerPrefsMgr.GetInt(KeyGames, 0, 0, int.MaxValue);
        set => PlayerPrefsMgr.SetInt(KeyGames, value);
    }

    public static int Revives
    {
        get => PlayerPrefsMgr.GetInt(KeyRevive, 3, -1, MaxCount);
        set => PlayerPrefsMgr.SetInt(KeyRevive, value);
    }

    public static void NewGameStats()
    {
        Games += 1;
        Revives = 3;
        _RecordPending = true;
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

    /// <summary>Scores a pass of <paramref name="rows"/> cleared rows and keeps the best.</summary>
    public static void AddScore(int rows)
    {
        if (rows <= 0) return;
        var before = Score;
        var points = Points(rows, before);
        var score = before + points;
        Score = score;
        FallViews.Fx?.ShowPoints(points);
        if (score > Best)
        {
            Best = score;
            if (_RecordPending && score >= 1000 && !IsGuideActive)
            {
                _RecordPending = false;
                MsgCenter.Send(MsgID.OpenTumblexNewScore);
            }
            MsgCenter.Send(MsgID.CompleteTask, TaskType.TumblexScore, score, false);
            var board = GameSettings.Current.LeaderboardSlide;
            MsgCenter.Send(MsgID.ReportScore, board, score);
        }
        MsgCenter.Send(MsgID.TumblexScore);
    }

    internal static void ResetForTests()
    {
        _InputOn = true;
        _RecordPending = false;
    }
}
