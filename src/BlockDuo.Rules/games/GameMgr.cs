using BlockDuo.Core;
using BlockDuo.Meta;

namespace BlockDuo.Games;

public interface IGameMgr : IMgr
{
    IMsgResult? OnGameStart(IMsgArgs args);
    void Tick(int ms);
    IMsgResult? OnGameOver(IMsgArgs args);
    IMsgResult? OnGamePause(IMsgArgs args);
    IMsgResult? OnGamePlay(IMsgArgs args);
    IMsgResult? OnGameRestart(IMsgArgs args);
    IMsgResult? OnGameClose(IMsgArgs args);
}

public enum GameCoreStatus
{
    NONE = 0,
    PLAYER = 1,
    STOP = 2,
    OVER = 3,
}

/// <summary>
/// Base of the game-mode managers, with the shared play/pause/over status machine. Every game manager
/// takes the module host's frame ticks, so an override of <see cref="Tick"/> is always reached.
/// </summary>
public abstract class GameMgr : MsgModule, IGameMgr, ITick
{
    public GameCoreStatus CoreStatus { get; private set; } = GameCoreStatus.NONE;

    /// <summary>True while the manager that last changed its status is playing.</summary>
    public static bool IsPlaying { get; private set; }

    /// <summary>Which pause window belongs to this game; 0 for none.</summary>
    public virtual int GameKind() => 0;

    public virtual IMsgResult? OnGameClose(IMsgArgs args)
    {
        SetStatus(GameCoreStatus.OVER);
        return IntResult.True();
    }

    public virtual void InitMgr()
    {
        Register(MsgID.Pause, OnGamePause);
        Register(MsgID.Play, OnGamePlay);
    }

    public virtual void Tick(int ms) { }

    public virtual IMsgResult? OnGameOver(IMsgArgs args)
    {
        SetStatus(GameCoreStatus.OVER);
        return IntResult.True();
    }

    public virtual IMsgResult? OnGamePlay(IMsgArgs args)
    {
        if (CoreStatus == GameCoreStatus.STOP) SetStatus(GameCoreStatus.PLAYER);
        return IntResult.True();
    }

    public virtual IMsgResult? OnGamePause(IMsgArgs args)
    {
        if (CoreStatus == GameCoreStatus.PLAYER)
        {
            SetStatus(GameCoreStatus.STOP);
            if (GameKind() > 0) MsgCenter.Send(MsgID.OpenPauseWnd, GameKind());
        }
        return IntResult.True();
    }

    public virtual IMsgResult? OnGameRestart(IMsgArgs args)
    {
        MsgCenter.Send(MsgID.CompleteTask, TaskType.Daily_PlayGame, 1, true);
        return IntResult.True();
    }

    public virtual IMsgResult? OnGameStart(IMsgArgs args)
    {
        SetStatus(GameCoreStatus.PLAYER);
        return IntResult.True();
    }

    /// <summary>Stops the game without a pause window.</summary>
    protected void SetStop() => SetStatus(GameCoreStatus.STOP);

    private void SetStatus(GameCoreStatus status)
    {
        CoreStatus = status;
        IsPlaying = status == GameCoreStatus.PLAYER;
    }

    public virtual void Dispose() => ClearHandlers();

    internal static void ResetForTests() => IsPlaying = false;
}
