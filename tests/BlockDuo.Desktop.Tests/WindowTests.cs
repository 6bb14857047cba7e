using System.Numerics;
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Desktop.Tests;

/// <summary>The real SDL window under SDL's offscreen driver, in this process.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-window-" + Guid.NewGuid().ToString("N"));

    private readonly MemorySink _sink = new();

    public WindowTests()
    {
        Directory.CreateDirectory(_dir);
        ResetGame();
    }

    public void Dispose()
    {
        EndGame();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>After a window's game: the process is left as a fresh program finds it.</summary>
    internal static void EndGame()
    {
        BlockDuo.Shell.SplashMgr.Choice = BlockDuo.Shell.StartGame.Auto;
        BlockDuo.Core.Platform.Detach();
        BlockDuo.Core.MsgDispatcher.Instance?.Dispose();
        ResetGame();
    }

    // A game run in this process leaves its caches behind; the next one here must start as the program does.
    internal static void ResetGame()
    {
        BlockDuo.Data.Lang.ResetForTests();
        BlockDuo.Data.PlayerPrefsMgr.ResetForTests();
        BlockDuo.Core.ObjectPool.ResetForTests();
        BlockDuo.Games.GameMgr.ResetForTests();
        BlockDuo.UI.FxLayer.ResetForTests();
        BlockDuo.Services.SDKUtils.ResetForTests();
        // A card left up by an earlier run would take every key and button of the next.
        BlockDuo.Services.Ads.House.HouseAdScreen.ResetForTests();
    }

    /// <summary>The window under SDL's offscreen driver, silent, logging to <paramref name="sink"/>.</summary>
    internal static SdlWindow OpenWindow(string dir, MemorySink sink, MemoryStore? store = null, params string[] settings) =>
        OpenWindow(dir, sink, store, null, settings);

    /// <summary>The same, the game starting after <paramref name="warmup"/> as the program's does.</summary>
    internal static SdlWindow OpenWindow(string dir, MemorySink sink, MemoryStore? store, StartupWarmup? warmup, params string[] settings)
    {
        var options = new HostOptions
        {
            DataDir = dir,
            Store = store ?? new MemoryStore(),
            Audio = new NullAudio(),
            LogToStderr = false,
            ExtraLogSink = sink,
        };
        options.SettingOverrides.AddRange(settings);
        return SdlWindow.Open(options, "offscreen", warmup);
    }

    [Fact]
    public void A_resized_window_keeps_the_game_whole_and_centred_and_a_click_lands_on_the_same_design_point()
    {
        // One window for every size: the game's state lives for the process, as it does in the program.
        BlockDuo.Shell.SplashMgr.Choice = BlockDuo.Shell.StartGame.Block;
        using var window = OpenWindow(_dir, _sink);
        for (var i = 0; i < 200; i++) window.Frame();
        Assert.True(WndMgr.Instance!.Windows.Count > 0, string.Join("\n", _sink.Lines.Select(l => l.Line)));

        foreach (var (w, h) in new[] { (1280, 800), (400, 960), (720, 1280) })
        {
            window.Resize(w, h);
            window.Frame();
            var (pw, ph) = (window.Host.Screen.Width, window.Host.Screen.Height);
            Assert.Equal((w, h), (pw, ph));
            var root = GRoot.Inst!;
            var topLeft = root.DesignToScreen(Vector2.Zero);
            var bottomRight = root.DesignToScreen(root.Size);
            // Whole: the 720 x 1280 design lies inside the window, touching two of its edges; centred: equal margins.
            Assert.True(topLeft.X >= -0.5f && topLeft.Y >= -0.5f && bottomRight.X <= pw + 0.5f && bottomRight.Y <= ph + 0.5f, $"{w}x{h}: {topLeft} {bottomRight}");
            Assert.Equal(pw - bottomRight.X, topLeft.X, 1);
            Assert.Equal(ph - bottomRight.Y, topLeft.Y, 1);
            Assert.True(Math.Abs(topLeft.X) < 0.5f || Math.Abs(topLeft.Y) < 0.5f);

            // The open game window covers the design and sits on it.
            var game = WndMgr.Instance!.Windows[^1].Component!;
            var box = game.GlobalBounds;
            Assert.Equal((0f, 0f, 720f, 1280f), (MathF.Round(box.Left), MathF.Round(box.Top), MathF.Round(box.Right), MathF.Round(box.Bottom)));

            // A click on the design point (180, 900) in window points reaches the game there.
            var at = root.DesignToScreen(new Vector2(180, 900)) / window.Host.Screen.PixelDensity;
            window.Click(at.X, at.Y);
            window.Frame();
            Assert.Equal(180, root.TouchPosition.X, 1);
            Assert.Equal(900, root.TouchPosition.Y, 1);
        }

        // F11 fills the display and gives the window back.
        window.Press(SDL.SDL_Keycode.SDLK_F11);
        window.Frame();
        window.Frame();
        Assert.True(window.IsFullScreen);
        Assert.Equal((1024, 768), (window.Host.Screen.Width, window.Host.Screen.Height));
        window.Press(SDL.SDL_Keycode.SDLK_F11);
        window.Frame();
        window.Frame();
        Assert.False(window.IsFullScreen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_of_the_mouse_reaches_the_game_as_a_mouse_and_one_SDL_made_of_a_finger_does_not(bool fromTouch)
    {
        using var window = OpenWindow(_dir, _sink);
        for (var i = 0; i < 30; i++) window.Frame();
        window.Click(100, 100, fromTouch);
        window.Frame();
        Assert.Equal(!fromTouch, GRoot.Inst!.TouchIsMouse);
    }

    [Theory]
    [InlineData(1366, 768, 367, 653)]
    [InlineData(3840, 2160, 1033, 1836)]
    [InlineData(1024, 768, 367, 653)]
    [InlineData(300, 1000, 300, 533)]
    [InlineData(1280, 200, 96, 170)]
    public void The_first_size_is_the_design_at_most_of_the_display_height_and_never_larger(int dw, int dh, int w, int h)
    {
        var usable = new WindowRect(0, 0, dw, dh);
        var first = WindowPlacement.First(usable);
        Assert.Equal((w, h), (first.Width, first.Height));
        Assert.True(usable.Contains(first));
        // Centred on the display.
        Assert.InRange(dw - first.Right - first.X, 0, 1);
    }

    [Fact]
    public void A_saved_place_comes_back_only_while_a_display_still_holds_it()
    {
        var display = new WindowRect(0, 0, 1366, 768);
        Assert.Equal(new WindowRect(10, 20, 300, 500), WindowPlacement.Restore(new WindowRect(10, 20, 300, 500), [display]));
        Assert.Null(WindowPlacement.Restore(new WindowRect(1200, 20, 300, 500), [display]));
        Assert.Null(WindowPlacement.Restore(new WindowRect(0, 0, 450, 800), [display]));
        Assert.Null(WindowPlacement.Restore(null, [display]));
    }

    [Fact]
    public void The_icon_is_four_jewel_blocks_on_the_night_blue_ground()
    {
        using var icon = SdlWindow.DrawIcon(256);
        Assert.Equal(SkiaSharp.SKColors.Empty, icon.GetPixel(0, 0));
        var ground = icon.GetPixel(128, 6);
        Assert.True(ground.Blue > ground.Red && ground.Blue > 60, ground.ToString());
        // The four blocks: red, yellow, blue, green.
        foreach (var (x, y, channel) in new[] { (82, 92, 'r'), (174, 92, 'y'), (82, 184, 'b'), (174, 184, 'g') })
        {
            var c = icon.GetPixel(x, y);
            var ok = channel switch
            {
                'r' => c.Red > 200 && c.Green < 140,
                'y' => c.Red > 200 && c.Green > 160 && c.Blue < 120,
                'b' => c.Blue > 200 && c.Red < 120,
                _ => c.Green > 180 && c.Red < 120,
            };
            Assert.True(ok, $"{channel} at ({x}, {y}): {c}");
        }
    }

    [Fact]
    public void The_window_shows_the_frame_as_drawn_whole_in_its_own_colours_burst_included()
    {
        // The window draws into Skia's own pixel order and its texture must read those bytes alike: a swap
        // of red and blue would turn the night-blue ground brown. A burst flies so its particles are checked too.
        BlockDuo.Shell.SplashMgr.Choice = BlockDuo.Shell.StartGame.Block;
        using var window = OpenWindow(_dir, _sink);
        for (var i = 0; i < 200; i++) window.Frame();
        Assert.IsType<BlockDuo.Games.Els1010.Views.Els1010Wnd>(WndMgr.Instance!.TopWindow());
        var root = GRoot.Inst!;
        var at = root.DesignToScreen(new Vector2(360, 560));
        BurstFx.PlayColor(3, at.X, at.Y);
        for (var i = 0; i < 8; i++) window.Frame();
        using var shown = window.ReadShown();
        Assert.NotNull(shown);
        var (w, h) = (window.Host.Screen.Width, window.Host.Screen.Height);
        Assert.Equal((w, h), (shown!.Width, shown.Height));
        using var whole = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(w, h, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul));
        using (var canvas = new SkiaSharp.SKCanvas(whole))
            window.App.Render(canvas);
        var off = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = shown.GetPixel(x, y);
                var q = whole.GetPixel(x, y);
                // Edges drawn under a clip, and particles in the other pixel order, round apart by a few levels.
                if (Math.Abs(p.Red - q.Red) > 24 || Math.Abs(p.Green - q.Green) > 24 || Math.Abs(p.Blue - q.Blue) > 24) off++;
            }
        Assert.Equal(0, off);
        var ground = shown.GetPixel(w / 2, 4);
        Assert.True(ground.Blue > ground.Red + 20, ground.ToString());
    }
}
