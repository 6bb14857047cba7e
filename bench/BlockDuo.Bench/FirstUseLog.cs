using System.Diagnostics;
using System.Globalization;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Desktop.Play;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Falling;
using BlockDuo.Services;
using BlockDuo.Services.Ads;
using BlockDuo.Shell;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Bench;

/// <summary>
/// First uses after the splash, frame by frame: a returning player's block game, played by the self-play
/// robot through touches until its first line clear; then the settings, the shop and the pause window, each
/// opened by its message and closed with the back key; then the first slide game, a few slides of it. Every
/// frame's update is timed on its own (and its drawing, as the window draws) and each over 8 ms is printed
/// with what was happening. Headless, 720 x 1280.
/// <c>dotnet run -c Release -- firsts</c> (with <c>-p:BenchCompileAhead=true</c>: on precompiled code, as the program runs)
/// </summary>
public static class FirstUseLog
{
    public const double Budget = 8;

    public static void Run()
    {
        var store = new MemoryStore();
        store.SetInt(SplashWnd.OnceLoadKey, 1);
        store.SetInt(ElsGuideFlow.GuideKey, 1);
        store.SetInt(FallStats.KeyGuide, 1);
        store.SetString(DesktopUtils.ConsentKey, VemoUtilsAds.NonPersonalized);
        using var host = new EngineHost(new HostOptions
        {
            Headless = true,
            DataDir = Path.Combine(Path.GetTempPath(), "blockduo-firsts-" + Environment.ProcessId),
            Store = store,
            Seed = 1234,
            LogToFile = false,
            LogToStderr = false,
        });
        host.Screen.Width = 720;
        host.Screen.Height = 1280;
        SplashMgr.Choice = StartGame.Block;
        using var app = new MainScript();
        var timed = new TimedApp(app);
        var driver = new HeadlessDriver(host, timed);
        var finger = new Finger(host, driver, () => app.UI);
        driver.Start();
        var block = new BlockPlayer(finger, takeContinue: false);
        block.WaitForGame();
        timed.Phase = "the block game at rest";
        finger.Step(60);

        var cleared = false;
        for (var moves = 1; moves <= 60 && !cleared; moves++)
        {
            block.WaitForGame();
            if (BlockPlayer.Choose(block.Play) is not { } move) break;
            cleared = move.Lines > 0;
            timed.Phase = cleared ? $"the first line clear (move {moves})" : moves == 1 ? "the first move" : "the moves before the first clear";
            block.Place(move);
        }
        if (!cleared) throw new InvalidOperationException("no line cleared in 60 moves");
        finger.Step(120);

        foreach (var (name, message) in new[] { ("settings", MsgID.OpenSettingWnd), ("shop", MsgID.OpenShop), ("pause", MsgID.OpenPauseWnd) })
        {
            block.WaitForGame();
            timed.Phase = $"the {name} window opening";
            MsgCenter.Send(message);
            finger.Step(90);
            timed.Phase = $"the {name} window closing";
            host.PostInput(InputEvent.KeyPress("escape"));
            finger.Step(60);
        }

        timed.Phase = "the first slide game opening";
        MsgCenter.Send(MsgID.OpenTumblex);
        var slide = new SlidePlayer(finger, takeContinue: false);
        slide.WaitForGame();
        for (var i = 0; i < 5; i++)
        {
            timed.Phase = $"slide {i + 1} of the first slide game";
            slide.WaitForGame();
            if (SlidePlayer.Choose() is not { } m) break;
            slide.Slide(m);
        }
        finger.Step(120);

        var over = timed.Frames.Where(f => f.Update > Budget).ToList();
        foreach (var f in over)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {f.Frame}: update {f.Update:F1} ms, drawing {f.Draw:F1} ms ({f.Phase}{(f.Collected ? "; a garbage collection ran in it" : "")})"));
        foreach (var phase in timed.Frames.Select(f => f.Phase).Distinct())
        {
            var frames = timed.Frames.Where(f => f.Phase == phase).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{phase}: {frames.Count} frames, worst update {frames.Max(f => f.Update):F1} ms, worst drawing {frames.Max(f => f.Draw):F1} ms"));
        }
        var updates = timed.Frames.Select(f => f.Update).Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{timed.Frames.Count} frames after the splash: update median {updates[updates.Length / 2]:F2} ms, p99 {updates[(int)(updates.Length * 0.99)]:F2} ms, worst {updates[^1]:F1} ms; {over.Count} over {Budget} ms"));
    }

    /// <summary>The game, its update timed frame by frame and its frame drawn as the window draws it.</summary>
    private sealed class TimedApp(MainScript app) : IGameApp
    {
        private readonly SKSurface _surface = SKSurface.Create(new SKImageInfo(720, 1280, SKColorType.Rgba8888, SKAlphaType.Premul));
        private bool _drawn;
        private long _frame;

        /// <summary>What is happening; null until the game is up (the splash is not counted).</summary>
        public string? Phase { get; set; }

        public List<(long Frame, double Update, double Draw, string Phase, bool Collected)> Frames { get; } = [];

        public void Start(EngineHost host) => app.Start(host);
        public void OnInput(InputEvent e) => app.OnInput(e);

        public void Update()
        {
            // Whether a collection ran within the update: a pause, not the game's own work.
            var gcs = GC.CollectionCount(0) + GC.CollectionCount(1) * 100 + GC.CollectionCount(2) * 10000;
            var start = Stopwatch.GetTimestamp();
            app.Update();
            var update = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var collected = GC.CollectionCount(0) + GC.CollectionCount(1) * 100 + GC.CollectionCount(2) * 10000 != gcs;
            start = Stopwatch.GetTimestamp();
            if (!_drawn) app.Render(_surface.Canvas);
            else if (app.NeedsRender) app.RenderChanged(_surface.Canvas);
            _surface.Canvas.Flush();
            _drawn = true;
            var draw = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            _frame++;
            if (Phase != null) Frames.Add((_frame, update, draw, Phase, collected));
        }

        public void Render(SKCanvas canvas) => app.Render(canvas);
        public void RenderChanged(SKCanvas canvas) => app.RenderChanged(canvas);
        public bool NeedsRender => app.NeedsRender;
        public SKRectI? LastChanged => app.LastChanged;
        public void OnFocus(bool focused) => app.OnFocus(focused);
        public void OnQuit() => app.OnQuit();
        public (float X, float Y)? ResolvePoint(string path) => app.ResolvePoint(path);
        public (float X, float Y) DesignToScreen(float x, float y) => app.DesignToScreen(x, y);
    }
}
