using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Meta;

namespace BlockDuo.Games.Falling;

/// <summary>
/// One slide game: its board, counters, settle pass, row maker, drag, hint search, undo, save and keys,
/// and the views plugged into it. The program has one, shared by the slide game's managers, windows and
/// views; a rules test makes as many as it likes, each on a host of its own.
/// </summary>
public sealed class FallGame
{
    public FallGame(IGameHost host)
    {
        Host = host;
        Stats = new FallStats(host.Store);
        Board = new FallBoard(this);
        Settle = new FallSettle(this);
        RowGen = new FallRowGen(this);
        Drag = new FallDrag(this);
        Hints = new FallHintSearch(this);
        Undo = new FallUndo(this);
        Save = new FallSave(this);
        Keys = new FallKeys(this);
    }

    public IGameHost Host { get; }
    public FallViews Views { get; } = new();
    public FallStats Stats { get; }
    public FallBoard Board { get; }
    public FallSettle Settle { get; }
    public FallRowGen RowGen { get; }
    public FallDrag Drag { get; }
    public FallHintSearch Hints { get; }
    public FallUndo Undo { get; }
    public FallSave Save { get; }
    public FallKeys Keys { get; }

    /// <summary>Blocks and the top-bar buttons take input.</summary>
    public bool _InputOn = true;

    /// <summary>The new-best window may still open in this game.</summary>
    public bool _RecordPending;

    public bool IsGuideActive => Stats.IsGuideActive;

    /// <summary>A new game is counted, with its three revives.</summary>
    public void NewGameStats()
    {
        Stats.Games += 1;
        Stats.Revives = 3;
        _RecordPending = true;
    }

    /// <summary>Scores a pass of <paramref name="rows"/> cleared rows and keeps the best.</summary>
    public void AddScore(int rows)
    {
        if (rows <= 0) return;
        var before = Stats.Score;
        var points = FallStats.Points(rows, before);
        var score = before + points;
        Stats.Score = score;
        Views.Fx?.ShowPoints(points);
        if (score > Stats.Best)
        {
            Stats.Best = score;
            if (_RecordPending && score >= 1000 && !IsGuideActive)
            {
                _RecordPending = false;
                Send(MsgID.OpenTumblexNewScore);
            }
            CompleteTask(TaskType.TumblexScore, score, false);
            Host.Send(StrLongArgs.Create(MsgID.ReportScore, Host.Leaderboard(ScoreGame.Slide), score));
        }
        Send(MsgID.TumblexScore);
    }

    public IMsgResult? Send(MsgID id) => Host.Send(IdArgs.Create(id));
    public IMsgResult? Send(MsgID id, int value) => Host.Send(IntArgs.Create(id, value));
    public IMsgResult? Send(MsgID id, int value, int value2) => Host.Send(Int2Args.Create(id, value, value2));
    public IMsgResult? Send(MsgID id, int value, int value2, Action? action) => Host.Send(Int2ActionArgs.Create(id, value, value2, action));
    public IMsgResult? Send(MsgID id, string? text) => Host.Send(StrArgs.Create(id, text));
    public void PlaySound(string name) => Send(MsgID.PlayClipSound, name);
    public void CompleteTask(TaskType type, int value, bool isAdd) => Host.Send(TaskProgressArgs.Create(MsgID.CompleteTask, type, value, isAdd));

    /// <summary>A rewarded video answered exactly once; as not watched when no module shows videos.</summary>
    public void ShowVideoOnce(Action<bool> then) => MsgCenter.AskOnce(Host.Handles, Host.Send, MsgID.ShowVideo, then);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public ScheduledHandle Delay(float seconds, Action action) => Host.Scheduler.Delay(seconds, action);
}
