using System.Numerics;
using BenchmarkDotNet.Attributes;
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Games;
using BlockDuo.Games.Els1010;

namespace BlockDuo.Bench;

/// <summary>The block game's heaviest queries: placements of a tray on a half-full board, and a deal where nothing fits.</summary>
[MemoryDiagnoser]
public class ElsBoardBench
{
    private EngineHost _host = null!;
    private ElsBoard _halfFull = null!;
    private ElsBoard _full = null!;
    private ElsGroupGen _gen = null!;
    private readonly ElsGame _game = new(PlatformGameHost.Shared);
    private readonly ElsStep[][] _tray = [new ShapeL4().Cells, new ShapeCorner5 { _Variant = 2 }.Cells, new ShapeLine3 { _Variant = 1 }.Cells];

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new HostOptions
        {
            Headless = true,
            DataDir = Path.Combine(Path.GetTempPath(), "blockduo-bench"),
            Store = new MemoryStore(),
            LogToFile = false,
            LogToStderr = false,
            Seed = 1,
        });
        Platform.Attach(_host);
        _halfFull = new ElsBoard(_game, null, Vector2.Zero);
        // A scattered half: every cell whose (x * 3 + y * 5) % 8 is below 4.
        foreach (var c in _halfFull._Grid)
            if ((c._X * 3 + c._Y * 5) % 8 < 4) c.SetState(ElsUnitState.Filled);
        // Built last, so it is the current board that deals test against.
        _full = new ElsBoard(_game, null, Vector2.Zero);
        foreach (var c in _full._Grid) c.SetState(ElsUnitState.Filled);
        _gen = new ElsGroupGen(_game);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Platform.Detach();
        _host.Dispose();
    }

    [Benchmark]
    public int CountPlacementsTray()
    {
        var n = 0;
        foreach (var steps in _tray) n += _halfFull.CountPlacements(steps).Count;
        return n;
    }

    /// <summary>Nothing fits: 203 draws, each with a whole-board fit test.</summary>
    [Benchmark]
    public int DealNothingFits()
    {
        _gen.Deal();
        return _gen.Redraws;
    }
}
