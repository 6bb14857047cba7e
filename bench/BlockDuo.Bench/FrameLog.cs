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
        Console.WriteLine("| screen | scale | whole median | whole p99 | window median | window p99 | blank median | whole / blank | window / blank | window: allocated per frame |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        // One process per screen: the program's statics belong to one boot.
        foreach (var screen in screens)
            foreach (var scale in new[] { 1.0, 0.625 })
            {
                using var child = Child.Start("frame-one", frames.ToString(CultureInfo.InvariantCulture), screen.ToString(), scale.ToString(CultureInfo.InvariantCulture));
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
        var allocated = 0.0;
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
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) window[i] = Time(bench.WindowFrame);
            allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        }
        finally
        {
            bench.Cleanup();
        }
        var b = Percentile(blank, 0.5);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {screen} | {scale} | {Percentile(whole, 0.5):F2} ms | {Percentile(whole, 0.99):F2} ms | {Percentile(window, 0.5):F2} ms | {Percentile(window, 0.99):F2} ms | {b:F2} ms | {Percentile(whole, 0.5) / b:F1}x | {Percentile(window, 0.5) / b:F1}x | {allocated:F0} B |"));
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

/// <summary>This program again, in a process of its own: started as <c>dotnet BlockDuo.Bench.dll</c> or as its own executable.</summary>
internal static class Child
{
    public static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!);
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") info.ArgumentList.Add(typeof(Child).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }
}

/// <summary>
/// Start-up, frame by frame: a first start of the program (store empty, so the splash, the consent question
/// and the guide come as a new player sees them) and a returning player's start (the menu), booted headless
/// and drawn as the window draws, 720 x 1280. Prints the time from the host's making to the first frame on
/// screen, and every frame (update and drawing) over 50 ms with what was showing (BLOCKDUO_LOG=1: the log on stderr too).
/// <c>dotnet run -c Release -- startup</c>
/// </summary>
public static class StartupLog
{
    public static void Run(string[] args)
    {
        if (args.Length > 0)
        {
            Measure(args[0] == "returning");
            return;
        }
        foreach (var kind in new[] { "first", "returning" })
        {
            using var child = Child.Start("startup", kind);
            child.WaitForExit();
        }
    }

    private static void Measure(bool returning)
    {
        var launch = Stopwatch.GetTimestamp();
        var store = new BlockDuo.Engine.Host.MemoryStore();
        if (returning)
        {
            store.SetInt(BlockDuo.Shell.SplashWnd.OnceLoadKey, 1);
            store.SetInt(BlockDuo.Games.Els1010.ElsGuideFlow.GuideKey, 1);
            store.SetString(BlockDuo.Services.DesktopUtils.ConsentKey, BlockDuo.Services.Ads.VemoUtilsAds.NonPersonalized);
        }
        using var host = new BlockDuo.Engine.Host.EngineHost(new BlockDuo.Engine.Host.HostOptions
        {
            Headless = true,
            DataDir = Path.Combine(Path.GetTempPath(), "blockduo-startup-" + Environment.ProcessId),
            Store = store,
            Seed = 1234,
            LogToFile = false,
            LogToStderr = Environment.GetEnvironmentVariable("BLOCKDUO_LOG") == "1",
        });
        host.Screen.Width = 720;
        host.Screen.Height = 1280;
        var app = new BlockDuo.App.MainScript();
        var driver = new BlockDuo.Engine.Host.HeadlessDriver(host, app);
        using var surface = SKSurface.Create(new SKImageInfo(720, 1280, SKColorType.Rgba8888, SKAlphaType.Premul));
        driver.Start();
        var first = -1.0;
        var slow = new List<string>();
        var times = new List<double>();
        for (var frame = 0; frame < 900; frame++)
        {
            var start = Stopwatch.GetTimestamp();
            driver.Step();
            var update = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (frame == 0) app.Render(surface.Canvas);
            else if (app.NeedsRender) app.RenderChanged(surface.Canvas);
            surface.Canvas.Flush();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            times.Add(ms);
            if (frame == 0) first = Stopwatch.GetElapsedTime(launch).TotalMilliseconds;
            if (ms > 50)
            {
                var top = BlockDuo.UI.WndMgr.Instance?.TopWindow()?.GetType().Name ?? "no window";
                slow.Add(string.Create(CultureInfo.InvariantCulture, $"frame {frame}: {ms:F1} ms, update {update:F1} ms ({top})"));
            }
        }
        var sorted = times.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(returning ? "returning player" : "first start")}: first frame {first:F0} ms after the host was made; frames median {sorted[sorted.Length / 2]:F2} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:F2} ms, worst {sorted[^1]:F1} ms; over 50 ms: {(slow.Count == 0 ? "none" : string.Join(", ", slow))}"));
    }
}

/// <summary>
/// Where a frame's time goes. <c>probe Screen</c> boots a screen as <see cref="ScreenBench"/> does and prints
/// each object whose drawing (with what it holds) takes over 0.15 ms, the best of 15 tries, down the tree;
/// <c>probe</c> alone times 32 bursts of the yellow effect, emitter by emitter, every fifth frame of their flight.
/// </summary>
public static class FrameProbe
{
    /// <summary>Saves the whole frame of a screen, <paramref name="frames"/> frames after it came up, as a PNG (to compare looks).</summary>
    public static void Shot(string which, int frames, string file)
    {
        var bench = new ScreenBench { Screen = Enum.Parse<Screen>(which), Scale = 1 };
        bench.Setup();
        for (var i = 0; i < frames; i++) bench.FullFrame();
        using var image = bench.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }

    /// <summary>
    /// Over 450 whole frames, the slow ones and where the backdrop ended (what keeps it from holding the
    /// screen); then over 120 frames at rest, the objects that changed and how often (what keeps a screen from resting).
    /// </summary>
    public static void Moving(string which)
    {
        var bench = new ScreenBench { Screen = Enum.Parse<Screen>(which), Scale = 1 };
        bench.Setup();
        var root = BlockDuo.App.MainScript.Instance!.UI;
        var seen = new Dictionary<BlockDuo.Engine.UI.GObject, int>(ReferenceEqualityComparer.Instance);
        var counts = new Dictionary<string, int>();
        void Walk(BlockDuo.Engine.UI.GObject o, string path, bool count)
        {
            if (seen.TryGetValue(o, out var v) && v != o.Version && count)
                counts[path] = counts.GetValueOrDefault(path) + 1;
            seen[o] = o.Version;
            if (o is BlockDuo.Engine.UI.GComponent c)
                foreach (var child in c.Children) Walk(child, path + "/" + child.Name, count);
        }
        Walk(root, "", false);
        var drawn = 0;
        var ends = new Dictionary<string, int>();
        for (var i = 0; i < 450; i++)
        {
            var t = Stopwatch.GetTimestamp();
            bench.FullFrame();
            var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            var end = BlockDuo.App.MainScript.Instance!.Renderer.BackdropEnd;
            var name = (BlockDuo.App.MainScript.Instance!.Renderer.CopiedBackdrop ? "" : "(not copied) ") + (end == null ? "(all)" : end.Parent?.Parent?.Name + "/" + end.Parent?.Name + "/" + end.Name);
            ends[name] = ends.GetValueOrDefault(name) + 1;
            if (ms > 3) Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"frame {i}: whole {ms:F2} ms, backdrop ends at {name}"));
        }
        foreach (var (name, n) in ends) Console.WriteLine($"{n,4} frames: backdrop ends at {name}");
        for (var i = 0; i < 450; i++)
        {
            var t = Stopwatch.GetTimestamp();
            bench.WindowFrame();
            var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            var app = BlockDuo.App.MainScript.Instance!;
            if (ms > 1) Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"window frame {i}: {ms:F2} ms, redrawn {app.LastChanged?.ToString() ?? "whole"}, {app.Renderer.DrawnCount} objects drawn, backdrop {(app.Renderer.CopiedBackdrop ? "copied" : "not copied")} ending at {app.Renderer.BackdropEnd?.Name}"));
            if (i >= 120) continue;
            if (app.NeedsRender) drawn++;
            Walk(root, "", true);
        }
        Console.WriteLine($"{drawn} of 120 frames asked for drawing");
        foreach (var (path, n) in counts.OrderByDescending(kv => kv.Value).Take(15)) Console.WriteLine($"{n,4} {path}");
    }

    /// <summary>
    /// The clear's bursts frame by frame: each of the 90 frames of a burst cycle, the median over 8 cycles of
    /// what the window draws (a whole frame too with <paramref name="whole"/>), where it exceeds 1 ms.
    /// </summary>
    public static void Phases(bool whole)
    {
        var bench = new ScreenBench { Screen = Screen.BlockClear, Scale = 1 };
        bench.Setup();
        // Setup leaves the cycle part-way: run on to the start of the next one.
        while (bench.CyclePhase != 0) bench.WindowFrame();
        var times = new double[90][];
        for (var k = 0; k < 90; k++) times[k] = new double[8];
        for (var cycle = 0; cycle < 8; cycle++)
            for (var k = 0; k < 90; k++)
            {
                var t = Stopwatch.GetTimestamp();
                if (whole) bench.FullFrame();
                else bench.WindowFrame();
                times[k][cycle] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
        bench.Cleanup();
        for (var k = 0; k < 90; k++)
        {
            var median = times[k].Order().ElementAt(4);
            if (median > 1) Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"frame {k,2}: {median:F2} ms"));
        }
    }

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
            // -1: the whole effect; -2: the sparks without their halos.
            var one = e == -1 ? effect : e == -2 ? new BlockDuo.Engine.Particles.ParticleEffect("sparks", [effect.Emitters[3] with { Halo = 0 }]) : new BlockDuo.Engine.Particles.ParticleEffect("one", [effect.Emitters[e]]);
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
