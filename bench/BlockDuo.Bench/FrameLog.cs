using System.Diagnostics;
using System.Globalization;
using SkiaSharp;

namespace BlockDuo.Bench;

/// <summary>
/// Frame times one by one, for the tail BenchmarkDotNet's averaged iterations hide: each real screen is
/// booted as in <see cref="ScreenBench"/>, then every frame of each kind is timed on its own and the median
/// and 99th percentile printed beside a blank frame's, timed in the same loop.
/// <c>dotnet run -c Release -- frames [frames] [screen...]</c>
/// </summary>
public static class FrameLog
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 900;
        var screens = args.Skip(1).Select(a => Enum.Parse<Screen>(a, ignoreCase: true)).ToArray();
        if (screens.Length == 0) screens = Enum.GetValues<Screen>();
        Console.WriteLine("| screen | scale | whole median | whole p99 | window median | window p99 | blank median | whole / blank | window / blank |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|---:|");
        // One process per screen: the program's statics belong to one boot.
        foreach (var screen in screens)
            foreach (var scale in new[] { 1.0, 0.625 })
            {
                using var child = Process.Start(new ProcessStartInfo(Environment.ProcessPath!)
                {
                    ArgumentList = { typeof(FrameLog).Assembly.Location, "frame-one", frames.ToString(CultureInfo.InvariantCulture), screen.ToString(), scale.ToString(CultureInfo.InvariantCulture) },
                })!;
                child.WaitForExit();
            }
    }

    /// <summary>One screen at one scale, in this process.</summary>
    public static void RunOne(string[] args) =>
        Measure(Enum.Parse<Screen>(args[1]), double.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[0], CultureInfo.InvariantCulture));

    private static void Measure(Screen screen, double scale, int frames)
    {
        var whole = new double[frames];
        var window = new double[frames];
        var blank = new double[frames];
        var bench = new ScreenBench { Screen = screen, Scale = scale };
        bench.Setup();
        try
        {
            // Each kind in its own run of frames, so a burst cycle is measured whole by each; blanks interleave.
            for (var i = 0; i < frames; i++)
            {
                whole[i] = Time(bench.FullFrame);
                blank[i] = Time(bench.Blank);
            }
            for (var i = 0; i < frames; i++) window[i] = Time(bench.WindowFrame);
        }
        finally
        {
            bench.Cleanup();
        }
        var b = Percentile(blank, 0.5);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {screen} | {scale} | {Percentile(whole, 0.5):F2} ms | {Percentile(whole, 0.99):F2} ms | {Percentile(window, 0.5):F2} ms | {Percentile(window, 0.99):F2} ms | {b:F2} ms | {Percentile(whole, 0.5) / b:F1}x | {Percentile(window, 0.5) / b:F1}x |"));
    }

    private static double Time(Action frame)
    {
        var start = Stopwatch.GetTimestamp();
        frame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}

public static class FxProbe
{
    public static void Tree(string which)
    {
        var bench = new ScreenBench { Screen = Enum.Parse<Screen>(which), Scale = 1 };
        bench.Setup();
        using var surface = SKSurface.Create(new SKImageInfo(720, 1280, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var r = new BlockDuo.Engine.UI.UIRenderer();
        var root = BlockDuo.App.MainScript.Instance!.UI;
        void Walk(BlockDuo.Engine.UI.GObject o, SKMatrix parent, float alpha, int depth)
        {
            var c = surface.Canvas;
            double best = double.MaxValue;
            for (var k = 0; k < 15; k++)
            {
                c.Clear(SKColors.Black);
                c.SetMatrix(parent);
                var t = Stopwatch.GetTimestamp();
                r.DrawObject(c, o, alpha);
                c.Flush();
                best = Math.Min(best, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            if (best < 0.15) return;
            Console.WriteLine(new string(' ', depth * 2) + $"{o.GetType().Name} '{o.Name}' {o.Width}x{o.Height} {best:F2} ms cache={o.CacheAsImage} grey={o.Grayed}");
            if (o is BlockDuo.Engine.UI.GComponent comp && depth < 6)
            {
                var m = o.LocalMatrix.PostConcat(parent);
                foreach (var child in comp.Children) Walk(child, m, alpha * o.Alpha, depth + 1);
            }
        }
        Walk(root, SKMatrix.Identity, 1, 0);
    }

    public static void Run()
    {
        var bench = new ScreenBench { Screen = Screen.BlockPlay, Scale = 1 };
        bench.Setup();
        using var surface = SKSurface.Create(new SKImageInfo(720, 1280, SKColorType.Rgba8888, SKAlphaType.Premul));
        var effect = BlockDuo.UI.FxLayer.Library.Get("Effect/Huang");
        var random = new BlockDuo.Engine.Host.SeededRandom(5);
        for (var e = -2; e < effect.Emitters.Count; e++)
        {
            var one = e == -1 ? effect : e == -2 ? new BlockDuo.Engine.Particles.ParticleEffect("x", [effect.Emitters[3] with { Halo = 0 }]) : new BlockDuo.Engine.Particles.ParticleEffect("x", [effect.Emitters[e]]);
            var insts = Enumerable.Range(0, 32).Select(k => new BlockDuo.Engine.Particles.ParticleInstance(one, random)).ToArray();
            var times = new double[8];
            for (var rep = 0; rep < 5; rep++)
            {
                for (var k = 0; k < 32; k++) insts[k].Play(80 + (k % 8) * 80, 300 + (k / 8) * 80);
                for (var f = 0; f < 40; f++)
                {
                    foreach (var inst in insts) inst.Update(1 / 60f);
                    var c = surface.Canvas;
                    c.Clear(SKColors.Black);
                    var t = Stopwatch.GetTimestamp();
                    foreach (var inst in insts) inst.Draw(c);
                    c.Flush();
                    if (f % 5 == 0) times[f / 5] += Stopwatch.GetElapsedTime(t).TotalMilliseconds / 5;
                }
            }
            Console.WriteLine((e == -1 ? "all" : e == -2 ? "sparks without halo" : effect.Emitters[e].Name) + ": " + string.Join(" ", times.Select(x => x.ToString("F2"))));
        }
    }
}
