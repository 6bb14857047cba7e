using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Meta;

namespace BlockDuo.Games.Els1010;

/// <summary>The windows that end a game or crown a record. Each action must be called at most once.</summary>
public interface IElsEndWindows
{
    /// <summary>The continue offer: accept after a watched video, decline on any other close.</summary>
    void OpenContinue(Action accept, Action decline);
    void OpenNoMove(string title, float panelAlpha, Action onClosed);
    void OpenResult(Action replay, Action home);
    void OpenNewScore(Action onClosed);
}

/// <summary>
/// The block game's controller: starts, restarts and closes games, keeps the score, drives the
/// generator and the guide, and runs the end sequence (continue offer, notice, interstitial, result).
/// </summary>
public sealed class Els1010Mgr : GameMgr
{
    public const int GuideCoins = 100;
    /// <summary>The notice title; two zero-width spaces sit between its words.</summary>
    public const string NoMoveTitle = "没有方块\u200B\u200B可以移动！";

    public bool _Running;
    public bool _Continued;

    private readonly Func<Els1010Mgr, IEls1010View?>? _viewFactory;
    private Els1010Play? _play;
    private ElsGroupGen? _gen;
    private ElsScoreData? _score;

    /// <param name="viewFactory">makes the window's drawing on the first start; null plays without one</param>
    /// <param name="endWindows">the continue, notice, result and record windows; null opens none</param>
    /// <param name="game">the game this manager plays; by default one on the program's host</param>
    public Els1010Mgr(Func<Els1010Mgr, IEls1010View?>? viewFactory = null, IElsEndWindows? endWindows = null, ElsGame? game = null)
    {
        _viewFactory = viewFactory;
        EndWindows = endWindows;
        Game = game ?? new ElsGame(PlatformGameHost.Shared);
    }

    /// <summary>The game this manager plays; its window and views share it.</summary>
    public ElsGame Game { get; }

    public IElsEndWindows? EndWindows { get; set; }
    public IElsBestLog? BestLog { get; set; }
    public Els1010Play? Play => _play;
    public ElsGroupGen? Generator => _gen;
    public ElsScoreData? ScoreData => _score;
    public ElsGuideFlow? Guide => Game.Guide;

    public override int GameKind() => 2;

    public override void InitMgr()
    {
        _score = new ElsScoreData(Game, BestLog);
        Register(MsgID.Start1010AddOne, OnGameStart);
        Register(MsgID.Restart1010, OnGameRestart);
        Register(MsgID.Close1010, OnGameClose);
        Register(MsgID.Refash1010Group, OnRefashGroup);
        Register(MsgID.ElsAddScore, OnAddScore);
        Register(MsgID.RefashButtom, OnRefashButtom);
        Register(MsgID.SwitchBtm, OnSwitchBtm);
        Register(MsgID.SwitchButtom, OnSwitchButtom);
        Register(MsgID.GetDPos, OnGetDPos);
        Register(MsgID.PushD, OnPushD);
        Register(MsgID.ElsScore, _ => IntResult.Create(_score?.Score ?? 0));
        Register(MsgID.ElsMaxScore, _ => IntResult.Create(_score?.Best ?? 0));
        Register(MsgID.ElsBest, OnBest);
        Register(MsgID.ElsRefreshBestScore, _ => { _play?.View?.RefreshScoreStatus(); return null; });
        Register(MsgID.Over1010, OnOver);
        Register(MsgID.OpenNoMoveWnd, OnOpenNoMove);
        Register(MsgID.Open1010OverWnd, OnGameOver);
        Register(MsgID.ElsGuide1, _ => GuideBoard(1, 10, 8, 11, "将块移动到提示位置！"));
        Register(MsgID.ElsGuide2_1, _ => GuideBoard(2, 8, 9, 11, "好！{0}点击旋转方块！"));
        Register(MsgID.ElsGuide2_2, OnGuide2b);
        Register(MsgID.ElsGuide3, _ => GuideBoard(3, 4, 12, 5, "完美！{0}请将方块移动到提示位置！"));
        Register(MsgID.ElsGuideStorage, OnGuideStorage);
        Register(MsgID.ElsUnGuide1, OnGuidePause);
        Register(MsgID.ElsExitGuide, OnExitGuide);
        // A start makes its own guide at its first block game, on its own store.
        Game.Guide = null;
        base.InitMgr();
    }

    public override void Tick(int ms)
    {
        if (!_Running) return;
        _gen?.Refill(-1);
        _play?.Tick(ms);
    }

    public override IMsgResult? OnGameStart(IMsgArgs args)
    {
        if (Game.Guide == null)
        {
            var guide = new ElsGuideFlow(Game);
            if (guide.Active) Game.Send(MsgID.InCome, GuideCoins);
        }
        _Running = true;
        _gen ??= Game.Generator;
        _play ??= new Els1010Play(Game, _viewFactory?.Invoke(this));
        _play.Open();
        _play.View?.ShowScore(_score!.Score, _score.Best);
        _play.View?.RefreshScoreStatus();
        if (Game.GuideRunning) Game.Guide!.Next();
        else _gen.Restore();
        return base.OnGameStart(args);
    }

    public override IMsgResult? OnGameRestart(IMsgArgs args)
    {
        var flag = (args as IntArgs)?._Value ?? 0;
        if (flag != 1) _score?.FinishGame();
        _play?.Close();
        ClearGame(ElsGroupGen.SlotCount);
        _Running = false;
        _Continued = false;
        // Called here, not sent: nobody else gives its answer back to the pool.
        ObjectPool.GiveBack(OnGameStart(args) as IPoolable);
        return base.OnGameRestart(args);
    }

    public override IMsgResult? OnGameClose(IMsgArgs args)
    {
        _play?.Close();
        _play?.View?.HideFinger();
        Game.Send(MsgID.OpenMenuWnd);
        return base.OnGameClose(args);
    }

    /// <summary>The result window; the status stays as it is.</summary>
    public override IMsgResult? OnGameOver(IMsgArgs args)
    {
        // The result is known: the game counts now, whether it is replayed or left with Home.
        _score?.EndGame();
        EndWindows?.OpenResult(() => Game.Send(MsgID.Restart1010, 0), () => Game.Send(MsgID.Close1010));
        return null;
    }

    private IMsgResult? OnRefashGroup(IMsgArgs args)
    {
        RefreshGroup();
        return null;
    }

    private void RefreshGroup()
    {
        if (_play == null || _gen == null) return;
        _play.RebuildPieces(_gen.Slots);
        _play.CheckMoves();
    }

    private IMsgResult? OnAddScore(IMsgArgs args)
    {
        if (args is not Int3Args a || _score == null) return null;
        _score.AddScore(a._Value + a._Value2);
        _play?.View?.ShowScore(_score.Score, _score.Best);
        _play?.Board?.Save();
        _play?.View?.Praise(a._Value3);
        return null;
    }

    private IMsgResult? OnRefashButtom(IMsgArgs args)
    {
        var slot = (args as IntArgs)?._Value ?? -1;
        _gen?.Refill(slot);
        if (Game.GuideRunning) _play?.View?.HideFinger();
        Game.Guide?.Next();
        _play?.Board?.ResetIdle();
        _play?.Board?.HideAllTips();
        return null;
    }

    private IMsgResult? OnSwitchBtm(IMsgArgs args)
    {
        if (args is PieceArgs { _Piece: { } piece }) _play?.StorePiece(piece);
        return null;
    }

    private IMsgResult? OnSwitchButtom(IMsgArgs args)
    {
        if (args is Int2Args a) _gen?.StoreShape(a._Value, a._Value2);
        return null;
    }

    private IMsgResult? OnGetDPos(IMsgArgs args)
    {
        var over = args is BoolVecArgs a && _play != null && _play.OverStorage(a._Pos, a._Flag);
        return BoolResult.Create(over);
    }

    private IMsgResult? OnPushD(IMsgArgs args) =>
        BoolResult.Create((Game.Send(MsgID.GetCoin)?.AsInt() ?? 0) >= ElsGroupGen.StoragePrice || Game.GuideRunning);

    private IMsgResult? OnBest(IMsgArgs args)
    {
        EndWindows?.OpenNewScore(() => Game.Send(MsgID.ElsRefreshBestScore));
        return null;
    }

    private IMsgResult? OnOver(IMsgArgs args)
    {
        // A game whose result has shown (before a restart of the program, say) is not offered its continue again.
        if (_Continued || _score?.Ended == true) return OnGameOver(args);
        _Continued = true;
        EndWindows?.OpenContinue(AcceptContinue, () => Game.Send(MsgID.OpenNoMoveWnd));
        return null;
    }

    private void AcceptContinue()
    {
        if (_gen == null) return;
        _gen.DealDots();
        _play?.ShowContinueGroup(_gen.Slots);
        Game.CompleteTask(TaskType.LJ_Continue, 1, true);
    }

    private IMsgResult? OnOpenNoMove(IMsgArgs args)
    {
        EndWindows?.OpenNoMove(NoMoveTitle, 1f, () => Game.ShowInterstitialOnce(() => Game.Send(MsgID.Open1010OverWnd)));
        return null;
    }

    // ---- guide ----

    private IMsgResult? GuideBoard(int layout, int k0, int k1, int k2, string text)
    {
        if (_play == null || _gen == null) return null;
        _play.ResetGame(true, ElsGroupGen.SlotCount);
        _gen.DealFixed(k0, k1, k2);
        var board = _play.Board!;
        board.ApplyGuideLayout(layout);
        board.IdleTick(_play.Pieces, true);
        if (layout != 2) ShowFinger(GuideTarget(board));
        _play.View?.ShowGuideText(text, "\n");
        if (layout == 1) _play.View?.ShowPause(false);
        RefreshGroup();
        return null;
    }

    private IMsgResult? OnGuide2b(IMsgArgs args)
    {
        GuideBoard(2, 8, 9, 11, "好！{0}点击旋转方块！");
        if (_play?.Board == null) return null;
        _play.View?.HideFinger();
        ShowFinger(GuideTarget(_play.Board));
        _play.View?.ShowGuideText("好！{0}请将块移动到提示位置！", "\n");
        return null;
    }

    private IMsgResult? OnGuideStorage(IMsgArgs args)
    {
        if (_play == null || _gen == null) return null;
        ClearGame(ElsGroupGen.SlotCount);
        _gen.Refill(-1);
        ShowFinger(_play.Layout.Anchors[ElsGroupGen.StorageSlot]);
        _play.SetStorageMode(2);
        _play.View?.ShowGuideText("存储盒！{0}暂时保存一个块！", "\n");
        return null;
    }

    private IMsgResult? OnGuidePause(IMsgArgs args)
    {
        var seconds = (args as IntArgs)?._Value ?? 0;
        _play?.View?.GuideTextOff();
        _play?.View?.SetRootTouchable(false);
        Game.Host.Scheduler.Delay(seconds, () =>
        {
            _play?.View?.SetRootTouchable(true);
            Game.Guide?.Next();
        });
        return null;
    }

    private IMsgResult? OnExitGuide(IMsgArgs args)
    {
        if (_play == null || _gen == null) return null;
        // The storage box keeps its piece.
        ClearGame(ElsGroupGen.TraySlots);
        _gen.Refill(-1);
        _play.View?.ShowGuideText("一次消除的更多的块，分数越高！", null);
        Game.Host.Scheduler.Delay(3f, () => _play.View?.GuideTextOff());
        _play.View?.ShowPause(true);
        return null;
    }

    /// <summary>Clears the board and the first n slots, out of guide mode.</summary>
    private void ClearGame(int slots)
    {
        _play?.ResetGame(false, slots);
        for (var s = 0; s < slots; s++) _gen?.EmptySlot(s);
    }

    private static Vector2 GuideTarget(ElsBoard board) => board.GuideCell.Position;

    private void ShowFinger(Vector2 to) =>
        _play?.View?.ShowFinger(_play.Layout.Anchors[1], to, 1.8f);
}
