/*
 * Drives a GameMgr through its status changes and checks which messages it sends in return. Pause
 * and Play go through MsgCenter, while start, over and restart are called directly on the game. A
 * Recorder listening on the same dispatcher turns the replies into strings, so status and side
 * effects can be compared together. The fields build the host, then the dispatcher, then the two
 * modules, and the constructor calls InitMgr before a test body runs.
 */
using BlockDuo.Core;
using BlockDuo.Games;
using BlockDuo.Meta;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Core;

public sealed class GameMgrTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly MsgDispatcher _dispatcher = new();
    private readonly Recorder _recorder = new();
    private readonly Game _game = new();

    public GameMgrTests() => _game.InitMgr();

    public void Dispose() => _host.Dispose();

    private sealed class Game : GameMgr
    {
        /// <summary>
        /// Comes back as the number in the expected "pause:2", so changing it means changing that
        /// text too.
        /// </summary>
        public override int GameKind() => 2;
    }

    private sealed class Recorder : MsgModule
    {
        public readonly List<string> Seen = new();
        public Recorder()
        {
            Register(MsgID.OpenPauseWnd, a => { Seen.Add($"pause:{((IntArgs)a)._Value}"); return null; });
            // The cast makes a CompleteTask sent with another record type fail loudly. Returning
            // null leaves the answer to other listeners.
            Register(MsgID.CompleteTask, a =>
            {
                var t = (TaskProgressArgs)a;
                Seen.Add($"task:{t._Type}:{t._Value}:{t._IsAdd}");
                return null;
            });
        }
    }

    [Fact]
    public void Pause_and_play_move_the_status_only_from_the_right_states()
    {
        Assert.True(MsgCenter.Send(MsgID.Pause)!.AsBool()); // NONE: nothing happens, still True
        Assert.Equal(GameCoreStatus.NONE, _game.CoreStatus);
        Assert.Empty(_recorder.Seen);

        _game.OnGameStart(IdArgs.Create(MsgID.Start1010AddOne));
        Assert.True(GameMgr.IsPlaying);
        MsgCenter.Send(MsgID.Play); // PLAYER: unchanged
        Assert.Equal(GameCoreStatus.PLAYER, _game.CoreStatus);

        MsgCenter.Send(MsgID.Pause);
        Assert.Equal(GameCoreStatus.STOP, _game.CoreStatus);
        Assert.False(GameMgr.IsPlaying);
        Assert.Equal(["pause:2"], _recorder.Seen);

        MsgCenter.Send(MsgID.Play);
        Assert.Equal(GameCoreStatus.PLAYER, _game.CoreStatus);

        // OVER is a dead end for both messages: Play does not resume and Pause does not stop. The
        // single recorded entry is the earlier "pause:2", so no second pause window was asked for.
        _game.OnGameOver(IdArgs.Create(MsgID.Over1010));
        MsgCenter.Send(MsgID.Play);
        MsgCenter.Send(MsgID.Pause);
        Assert.Equal(GameCoreStatus.OVER, _game.CoreStatus);
        Assert.Single(_recorder.Seen);
    }

    [Fact]
    public void Restart_reports_a_played_game_and_leaves_the_status()
    {
        _game.OnGameRestart(IdArgs.Create(MsgID.Restart1010));
        Assert.Equal(["task:Daily_PlayGame:1:True"], _recorder.Seen);
        Assert.Equal(GameCoreStatus.NONE, _game.CoreStatus);
    }
}
