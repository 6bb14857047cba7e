using BenchmarkDotNet.Attributes;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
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
        FallBoard.Reset();
        for (var y = 0; y < 10; y++) FallBoard.AddRow();
        _codes = FallBoard._Blocks.Values.Select(b => b.Code).ToArray();
        // The hint searches the board as a move leaves it: settled.
        RebuildAndSettle();
        _settled = FallBoard._Blocks.Values.Select(b => b.Code).ToArray();
        // Warm the pools.
        for (var i = 0; i < 3; i++) FallHintSearch.Find();
    }

    private void Refill() => Fill(_codes);

    private static void Fill(int[] codes)
    {
        FallBoard.ClearAll(effects: false);
        foreach (var c in codes) FallBoard.Add(FallBlock.FromCode(c)!);
        FallBoard._RowCount = 10;
    }

    [Benchmark(Baseline = true)]
    public int Rebuild()
    {
        Refill();
        return FallBoard._Blocks.Count;
    }

    [Benchmark]
    public int RebuildAndSettle()
    {
        Refill();
        var total = 0;
        int cleared;
        while ((cleared = FallSettle.SettleStep()) > 0) total += cleared;
        return total;
    }

    // The search works on its own copy and leaves the settled board as it is.
    [Benchmark]
    public bool HintFind()
    {
        if (FallBoard._Blocks.Count != _settled.Length) Fill(_settled);
        return FallHintSearch.Find();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Platform.Detach();
        _host.Dispose();
    }
}
