using BlockDuo.Core;
using BlockDuo.Meta;

namespace BlockDuo.Games.Els1010;

/// <summary>
/// One block game: its play counters, score, board, shape slots, guide and window model (the pieces, the
/// storage box, the move check), and the hooks its views plug in. The program has one, owned by the block game's manager and handed to the window; a rules
/// test makes as many as it likes, each on a host of its own.
/// </summary>
public sealed class ElsGame
{
    public ElsGame(IGameHost host)
    {
        Host = host;
        Stats = new ElsPlayStats(this);
        Factory = new ElsShapeFactory(this);
        Generator = new ElsGroupGen(this);
    }

    public IGameHost Host { get; }
    public ElsPlayStats Stats { get; }
    /// <summary>Draws the shapes of this game.</summary>
    public ElsShapeFactory Factory { get; }
    /// <summary>The four shape slots and their deals.</summary>
    public ElsGroupGen Generator { get; }
    /// <summary>The score and best; read from the store when the manager starts.</summary>
    public ElsScoreData? Score { get; internal set; }
    /// <summary>The board the window shows; null until it first opens.</summary>
    public ElsBoard? Board { get; internal set; }
    /// <summary>The game window without drawing; made at the first start.</summary>
    public Els1010Play? Play { get; internal set; }
    /// <summary>The first-game guide, made at the first start.</summary>
    public ElsGuideFlow? Guide { get; internal set; }

    public bool GuideRunning => Guide?._Active == true;

    /// <summary>Board resets in this game since the program started; not stored.</summary>
    public int _BoardResets;

    /// <summary>Makes the motion side of a piece; null while nothing is drawn.</summary>
    public Func<ElsPiece, IElsPieceView?>? PieceViews { get; set; }

    /// <summary>A cleared cell bursts, with its colour, at its centre (parent coordinates): the effects layer plays it.</summary>
    public Action<ElsUnit, int, System.Numerics.Vector2>? Bursting { get; set; }

    /// <summary>Shows "+" and the line score of a placed piece; the effects layer hooks in here.</summary>
    public Action<ElsPiece, int>? ScorePopup { get; set; }

    /// <summary>The score that sets the generator's difficulty: the game's own, as its manager answers it.</summary>
    public int Difficulty() => Stats.Difficulty(Score?.Score ?? 0);

    public IMsgResult? Send(IMsgArgs args) => Host.Send(args);
    public IMsgResult? Send(MsgID id) => Host.Send(IdArgs.Create(id));
    public IMsgResult? Send(MsgID id, int value) => Host.Send(IntArgs.Create(id, value));
    public IMsgResult? Send(MsgID id, int value, int value2) => Host.Send(Int2Args.Create(id, value, value2));
    public IMsgResult? Send(MsgID id, int value, int value2, int value3) => Host.Send(Int3Args.Create(id, value, value2, value3));
    public IMsgResult? Send(MsgID id, ElsPiece? piece) => Host.Send(PieceArgs.Create(id, piece));
    public IMsgResult? Send(MsgID id, System.Numerics.Vector2 pos, bool flag) => Host.Send(BoolVecArgs.Create(id, flag, pos));
    public IMsgResult? Send(MsgID id, string? text, long value) => Host.Send(StrLongArgs.Create(id, text, value));
    public void PlaySound(string name) => Host.Send(StrArgs.Create(MsgID.PlayClipSound, name));
    public void CompleteTask(TaskType type, int value, bool isAdd) => Host.Send(TaskProgressArgs.Create(MsgID.CompleteTask, type, value, isAdd));

    /// <summary>An interstitial answered exactly once; at once when no module shows them.</summary>
    public void ShowInterstitialOnce(Action then) => MsgCenter.AskOnce(Host.Handles, Host.Send, MsgID.ShowInterstitial, _ => then());
}
