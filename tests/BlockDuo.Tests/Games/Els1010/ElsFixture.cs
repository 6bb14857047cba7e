using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Games;
using BlockDuo.Games.Els1010;
using BlockDuo.Meta;
using BlockDuo.Rules.Tests.Games.Els1010;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Games.Els1010;

/// <summary>A headless host with a dispatcher and the block game's process-wide state reset.</summary>
public class ElsFixture : IDisposable
{
    public ElsFixture(IKeyValueStore? store = null)
    {
        ElsUnit.ResetForTests();
        Host = new TestHost(store);
        Dispatcher = new MsgDispatcher();
        Recorder = new MsgRecorder();
    }

    public TestHost Host { get; }
    /// <summary>A block game on the program's host, as its manager would make it.</summary>
    public ElsGame Game { get; } = new(PlatformGameHost.Shared);
    public MsgDispatcher Dispatcher { get; }
    public MsgRecorder Recorder { get; }
    public MemorySink Sink => Host.Sink;

    /// <summary>The game's current board with the layout's origin (0, 0); rows of the picture run top to bottom, '#' filled, 'X' blocked.</summary>
    public ElsBoard Board(params string[] rows) => ElsBoards.Paint(new ElsBoard(Game, null, System.Numerics.Vector2.Zero), rows);

    public static T Shape<T>(int variant = 0, int colour = 0) where T : ElsShape, new() => ElsBoards.Shape<T>(variant, colour);

    /// <summary>Where the finger must be for a held piece's anchor to sit over a point of the panel.</summary>
    public static System.Numerics.Vector2 FingerFor(ElsPiece piece, System.Numerics.Vector2 anchorAt) =>
        anchorAt - ElsPiece.LiftOffset - piece._Units[0].Position;

    /// <summary>Runs the host's scheduler forward.</summary>
    public void Advance(double seconds)
    {
        var s = Platform.Host.Scheduler;
        s.Update(s.Now + seconds);
    }

    public virtual void Dispose()
    {
        PlayerPrefsMgr.ResetForTests();
        Host.Dispose();
    }
}

/// <summary>Records the messages the block game sends to the rest of the program.</summary>
public sealed class MsgRecorder : MsgModule
{
    public readonly List<string> Seen = new();

    public MsgRecorder()
    {
        foreach (var id in new[] { MsgID.ElsBest, MsgID.CompareScore, MsgID.InCome, MsgID.UseCoin })
            Register(id, a => Note($"{a.Id}:{((IntArgs)a)._Value}"));
        Register(MsgID.ReportScore, a => Note($"ReportScore:{((StrLongArgs)a)._Long}"));
        Register(MsgID.CompleteTask, a =>
        {
            var t = (TaskProgressArgs)a;
            return Note($"CompleteTask:{t._Type}:{t._Value}:{(t._IsAdd ? "add" : "set")}");
        });
        Register(MsgID.ElsAddScore, a =>
        {
            var t = (Int3Args)a;
            return Note($"ElsAddScore:{t._Value}:{t._Value2}:{t._Value3}");
        });
        foreach (var id in new[] { MsgID.Refash1010Group, MsgID.Over1010, MsgID.OpenMenuWnd, MsgID.OpenNoMoveWnd, MsgID.Open1010OverWnd })
            Register(id, a => Note(a.Id.ToString()));
        Register(MsgID.GetCoin, _ => IntResult.Create(0));
    }

    public int Count(string prefix) => Seen.Count(s => s.StartsWith(prefix, StringComparison.Ordinal));

    private IMsgResult? Note(string s)
    {
        Seen.Add(s);
        return null;
    }
}
