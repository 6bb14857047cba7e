using BenchmarkDotNet.Attributes;
using BlockDuo.Core;

namespace BlockDuo.Bench;

/// <summary>A warm send through about thirty listeners, as during play.</summary>
[MemoryDiagnoser]
public class MsgSendBench
{
    private sealed class Listener : MsgModule
    {
        public int Seen;
        public Listener(MsgID handles, bool answers)
        {
            if (answers) Register(handles, a => { Seen++; return IntResult.True(); });
            Register(MsgID.Pause, _ => null);
        }
    }

    private MsgDispatcher _dispatcher = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dispatcher = new MsgDispatcher();
        for (var i = 0; i < 30; i++) _ = new Listener(MsgID.ElsAddScore, answers: i % 10 == 0);
        for (var i = 0; i < 100; i++) Send();
        _dispatcher.Tick(16);
    }

    [Benchmark]
    public int Send()
    {
        var r = MsgCenter.Send(MsgID.ElsAddScore, 3, 10, 1)?.AsInt() ?? 0;
        // Results go back every frame; here every send is a frame.
        _dispatcher.Tick(16);
        return r;
    }

    [Benchmark]
    public int SendUnhandled() => MsgCenter.Send(MsgID.OpenShop)?.AsInt() ?? 0;
}
