using BenchmarkDotNet.Attributes;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Games;
using BlockDuo.Games.Falling;

namespace BlockDuo.Bench;

/// <summary>
/// The slide game's model on a full 10-row board: one whole settle, and one hint search. A settle changes the
/// board, so it is measured together with rebuilding the board from pooled records; the rebuild alone is
/// the baseline to subtract.
/// </summary>
[MemoryDiagnoser]
public class FallBench
{
    private EngineHost _host = null!;
    private int[] _codes = [];
    private int[] _settled = [];
    private readonly FallGame _game = new(PlatformGameHost.Shared);

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new HostOptions
        {
            Headless = true,
            DataDir = Path.Combine(Path.GetTempPath(), "blockduo-bench"),
            Store = new MemoryStore(),
            Resources = new MemoryResources(),
            Seed = 7,
            LogToFile = false,
            LogToStderr = false,
        });
        Platform.Attach(_host);
        PlayerPrefsMgr.SetInt(FallStats.KeyGuide, 1);
        // A stack at its limit: random rows, with one row in three completed by a block above its gap.
        _game.Board.Reset();
        for (var y = 0; y < 10; y++) _game.Board.AddRow();
        _codes = _game.Board._Blocks.Values.Select(b => b.Code).ToArray();
        // The hint searches the board as a move leaves it: settled.
        RebuildAndSettle();
        _settled = _game.Board._Blocks.Values.Select(b => b.Code).ToArray();
        // Warm the pools.
        for (var i = 0; i < 3; i++) _game.Hints.Find();
    }

    private void Refill() => Fill(_codes);

    private void Fill(int[] codes)
    {
        _game.Board.ClearAll(effects: false);
        foreach (var c in codes) _game.Board.Add(FallBlock.FromCode(c)!);
        _game.Board._RowCount = 10;
    }

    [Benchmark(Baseline = true)]
    public int Rebuild()
    {
        Refill();
        return _game.Board._Blocks.Count;
    }

    [Benchmark]
    public int RebuildAndSettle()
    {
        Refill();
        var total = 0;
        int cleared;
        while ((cleared = _game.Settle.SettleStep()) > 0) total += cleared;
        return total;
    }

    // The search works on its own copy and leaves the settled board as it is.
    [Benchmark]
    public bool HintFind()
    {
        if (_game.Board._Blocks.Count != _settled.Length) Fill(_settled);
        return _game.Hints.Find();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Platform.Detach();
        _host.Dispose();
    }
}
