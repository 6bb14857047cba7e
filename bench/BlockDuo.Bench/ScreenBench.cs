using System.Numerics;
using BenchmarkDotNet.Attributes;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Els1010.Views;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;
using BlockDuo.Services;
using BlockDuo.Services.Ads;
using BlockDuo.Shell;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Bench;

/// <summary>The real screens the frame benchmark boots from a saved state (the menu: a returning player's first screen).</summary>
public enum Screen
{
    BlockPlay,
    BlockDrag,
    BlockClear,
    SlideBoard,
    SlideGrey,
    Settings,
    Menu,
}

/// <summary>
/// One frame of a real screen: the program booted headless through its host and store from a saved state,
/// then ticked and drawn into a surface the size of the screen, with the copy out a window would make.
/// Blank is the floor of the same size in the same run: clear, flush, copy. Scale 0.625 is the window's
/// default 450 x 800. FullFrame draws the whole screen every frame; WindowFrame is what the window does:
/// nothing when nothing changed, else it draws again only the region that changed onto the frame it kept.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MaxColumn]
public class ScreenBench
{
    private EngineHost _host = null!;
    private MainScript _app = null!;
    private HeadlessDriver _driver = null!;
    private SKSurface _surface = null!;
    private SKSurface _kept = null!;
    private SKImageInfo _info;
    private SKImageInfo _windowInfo;
    private IntPtr _pixels;
    private int _frame;

    [Params(Screen.BlockPlay, Screen.BlockDrag, Screen.BlockClear, Screen.SlideBoard, Screen.SlideGrey, Screen.Settings, Screen.Menu)]
    public Screen Screen { get; set; }

    [Params(1.0, 0.625)]
    public double Scale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var w = (int)Math.Round(720 * Scale);
        var h = (int)Math.Round(1280 * Scale);
        var store = new MemoryStore();
        SaveState(store, Screen);
        _host = new EngineHost(new HostOptions
        {
            Headless = true,
            DataDir = Path.Combine(Path.GetTempPath(), "blockduo-bench-" + Environment.ProcessId),
            Store = store,
            Seed = 1234,
            StartDate = new DateTime(2026, 3, 14, 9, 30, 0),
            LogToFile = false,
            LogToStderr = false,
        });
        _host.Screen.Width = w;
        _host.Screen.Height = h;
        SplashMgr.Choice = Screen switch
        {
            Screen.SlideBoard or Screen.SlideGrey => StartGame.Slide,
            // A returning player starts on the menu.
            Screen.Menu => StartGame.Auto,
            _ => StartGame.Block,
        };
        _app = new MainScript();
        _driver = new HeadlessDriver(_host, _app);
        _driver.Start();
        // BLOCKDUO_NO_BACKDROP=1: whole frames drawn object by object, as the first frame of a screen is.
        if (Environment.GetEnvironmentVariable("BLOCKDUO_NO_BACKDROP") == "1") _app.Renderer.KeepBackdrop = false;
        Bring(Screen);

        // Whole frames in RGBA, as the headless program and the screen's pictures draw; the window's frame in its own order.
        _info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        _windowInfo = _info.WithColorType(BlockDuo.Engine.Render.Draw.WindowColorType);
        _surface = SKSurface.Create(_info);
        _kept = SKSurface.Create(_windowInfo);
        _pixels = System.Runtime.InteropServices.Marshal.AllocHGlobal(_info.BytesSize);
        for (var i = 0; i < 30; i++) FullFrame();
        for (var i = 0; i < 30; i++) WindowFrame();
    }

    private static void SaveState(MemoryStore store, Screen screen)
    {
        store.SetInt(ElsGuideFlow.GuideKey, 1);
        store.SetInt(SplashWnd.OnceLoadKey, 1);
        store.SetInt(FallStats.KeyGuide, 1);
        // A player who answered the ads question long ago: no consent dialog over the game.
        store.SetString(DesktopUtils.ConsentKey, VemoUtilsAds.NonPersonalized);
        // A board mid-game: 39 of 64 cells filled in every colour. For the clear, rows 0-3 miss only
        // their first cell, so a bar of four dropped on column 0 clears four lines at once.
        var map = new Dictionary<int, int>();
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
            {
                var filled = screen == Screen.BlockClear ? (y < 4 && x > 0) || (y >= 4 && (x + y) % 3 == 0) : (x * 5 + y * 3) % 8 < 5;
                map[x * 8 + y] = filled ? (1 + (x + y) % 7) * 256 + 2 : 1;
            }
        store.SetString(ElsBoard.SaveKey, ElsBoard.ToJson(map));
        // The slide game: eight rows of blocks, each row one cell short of full.
        var codes = new List<int>();
        const int last = 20;
        for (var row = last - 7; row <= last; row++)
        {
            var widths = row % 2 == 0 ? new[] { 1, 2, 1, 3 } : new[] { 3, 1, 2, 1 };
            var x = row % 3;
            var gap = row % 2 == 0 ? 4 : 5;
            foreach (var width in widths)
            {
                if (x == gap) x++;
                if (x + width > FallStats.Columns) break;
                codes.Add(row * 10000 + x * 100 + width * 10 + 1 + (row + x) % FallStats.MaxColor);
                x += width;
            }
        }
        store.SetString(FallSave.KeyData, "{\"target\":[" + string.Join(",", codes) + "]}");
        store.SetInt(FallSave.KeyLink, last + 1);
    }

    private void Bring(Screen screen)
    {
        if (screen == Screen.Menu)
        {
            Until(() => WndMgr.Instance?.TopWindow() is MenuWnd { Component.Visible: true }, "the menu");
            _driver.Step(60);
            return;
        }
        if (screen is Screen.SlideBoard or Screen.SlideGrey)
        {
            // The game managers exist only once the splash has started the feature modules.
            static FallGame? Running() => MainScript.Instance!._Root.Host!.Find<FallGameMgr>()?.Game;
            Until(() => Running() is { } game && game.Board._Blocks.Count > 0 && game._InputOn && UIGrid._TweenStatus == 0, "the slide board taking input");
            var slide = Running()!;
            if (screen == Screen.SlideGrey)
                foreach (var b in slide.Board._Blocks.Values) b.SetGray(true);
            _driver.Step(30);
            return;
        }
        Until(() => Els1010Wnd.Current?.IsOpen() == true && Mgr.Play?.Pieces.Any(p => p != null) == true, "the block screen with a dealt tray");
        _driver.Step(40);
        switch (screen)
        {
            case Screen.BlockDrag:
                // A piece held above the board, still: the tray, the piece under the finger and its landing shadow.
                Hold(SlotPoint(0), SlotPoint(0) - new Vector2(0, 420));
                break;
            case Screen.Settings:
                MsgCenter.Send(MsgID.OpenSettingWnd);
                _driver.Step(60);
                break;
        }
    }

    private static Els1010Mgr Mgr => MainScript.Instance!._Root.Host!.Find<Els1010Mgr>()!;

    private Vector2 SlotPoint(int slot)
    {
        var wnd = Els1010Wnd.Current!;
        return wnd.GamePanel!.LocalToGlobal(wnd.Layout.Anchors[slot]);
    }

    private void Hold(Vector2 from, Vector2 to)
    {
        var a = _app.UI.DesignToScreen(from);
        var b = _app.UI.DesignToScreen(to);
        _host.PostInput(InputEvent.Begin(a.X, a.Y));
        _driver.Step();
        for (var i = 1; i <= 12; i++)
        {
            var p = Vector2.Lerp(a, b, i / 12f);
            _host.PostInput(InputEvent.Move(p.X, p.Y));
            _driver.Step();
        }
    }

    private void Until(Func<bool> condition, string what)
    {
        for (var i = 0; i < 3000; i++)
        {
            if (condition()) return;
            _driver.Step();
        }
        throw new InvalidOperationException($"{what} did not come within 3000 frames");
    }

    /// <summary>Where the clear's burst cycle stands: 0 when the next frame starts a burst.</summary>
    public int CyclePhase => _frame % 90;

    // The clear's burst: every 90 frames the 32 cells of four lines burst at once, as a 4-line clear plays
    // them, so the frames measured are the burst's; other screens stand still.
    private void Tick()
    {
        if (Screen == Screen.BlockClear && _frame++ % 90 == 0)
        {
            var wnd = Els1010Wnd.Current!;
            var origin = wnd.Layout.BoardOrigin;
            for (var y = 0; y < 4; y++)
                for (var x = 0; x < ElsBoard.Size; x++)
                {
                    var cell = origin + new Vector2(ElsBoard.Inset + ElsBoard.Pitch * (x + 0.5f), ElsBoard.Inset + ElsBoard.Pitch * (y + 0.5f));
                    var at = wnd.GamePanel!.LocalToGlobal(cell);
                    BurstFx.PlayColor(1 + (x + y) % 7, at.X, at.Y);
                }
        }
        _driver.Step();
    }

    [Benchmark]
    public void FullFrame()
    {
        Tick();
        var canvas = _surface.Canvas;
        canvas.Clear(SKColors.Black);
        _app.Render(canvas);
        canvas.Flush();
        _surface.ReadPixels(_info, _pixels, _info.RowBytes, 0, 0);
    }

    [Benchmark]
    public void WindowFrame()
    {
        Tick();
        if (!_app.NeedsRender) return;
        _app.RenderChanged(_kept.Canvas);
        _kept.Canvas.Flush();
        _kept.ReadPixels(_windowInfo, _pixels, _windowInfo.RowBytes, 0, 0);
    }

    [Benchmark(Baseline = true)]
    public void Blank()
    {
        var canvas = _surface.Canvas;
        canvas.Clear(SKColors.Black);
        canvas.Flush();
        _surface.ReadPixels(_info, _pixels, _info.RowBytes, 0, 0);
    }

    /// <summary>The last whole frame drawn.</summary>
    public SKImage Snapshot() => _surface.Snapshot();

    [GlobalCleanup]
    public void Cleanup()
    {
        _surface.Dispose();
        _kept.Dispose();
        System.Runtime.InteropServices.Marshal.FreeHGlobal(_pixels);
        _host.Dispose();
    }
}
