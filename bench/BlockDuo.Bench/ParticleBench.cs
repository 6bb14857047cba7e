/*
 * Measures particle simulation alone and simulation with drawing, so the gap between the two
 * results is the cost of drawing. Setup loads the bursts, makes the surface and runs warm-up
 * frames. Both benchmarks advance the same burst instances through Step, so each call carries on
 * from the state the last one left.
 */
using BenchmarkDotNet.Attributes;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Particles;
using SkiaSharp;

namespace BlockDuo.Bench;

/// <summary>A frame with eight colour bursts in flight, as after a double line clear.</summary>
[MemoryDiagnoser]
public class ParticleBench
{
    private static readonly string[] Paths =
        ["Effect/Huang", "Effect/Lan", "Effect/Lv", "Effect/Fen", "Effect/GuLan", "Effect/ZiBao", "Effect/Hong", "Effect/Huang"];

    private readonly ParticleInstance[] _bursts = new ParticleInstance[Paths.Length];
    private SKSurface _surface = null!;

    [GlobalSetup]
    public void Setup()
    {
        var log = new Logger();
        var library = new ParticleLibrary(new FolderResources(FolderResources.DefaultRoot(), log), log, new SeededRandom(1));
        for (var i = 0; i < _bursts.Length; i++)
        {
            _bursts[i] = library.Create(Paths[i]);
            // An empty effect would leave less work to measure and flatter the result, so setup
            // stops instead.
            if (_bursts[i].Effect.IsEmpty) throw new InvalidOperationException($"{Paths[i]} did not load");
            _bursts[i].Play(90 + 80 * i, 640);
        }
        _surface = SKSurface.Create(new SKImageInfo(720, 1280, SKColorType.Rgba8888, SKAlphaType.Premul));
        // Needs the surface and all bursts ready; 120 steps of 1/60 s are two seconds, several
        // passes through Step's restart.
        for (var f = 0; f < 120; f++) UpdateAndDraw();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var b in _bursts) b.Dispose();
        _surface.Dispose();
    }

    [Benchmark]
    public int Update()
    {
        var n = 0;
        foreach (var b in _bursts)
        {
            Step(b);
            n += b.ParticleCount;
        }
        return n;
    }

    [Benchmark]
    public int UpdateAndDraw()
    {
        var canvas = _surface.Canvas;
        canvas.Clear(new SKColor(0x1E, 0x24, 0x52));
        var n = 0;
        foreach (var b in _bursts)
        {
            Step(b);
            b.Draw(canvas);
            n += b.ParticleCount;
        }
        canvas.Flush();
        return n;
    }

    // Keep the bursts in their busy first half second so every frame draws a full load.
    private static void Step(ParticleInstance b)
    {
        b.Update(1f / 60);
        // Tested after the update, so callers count and draw a burst that has just been restarted
        // in that same frame.
        if (b.Elapsed >= 0.5f) b.Restart();
    }
}
