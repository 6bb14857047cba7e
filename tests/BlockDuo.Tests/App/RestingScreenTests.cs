using System.Numerics;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Els1010.Views;
using BlockDuo.Games.Falling;
using BlockDuo.Services;
using BlockDuo.Services.Ads;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Tests.App;

/// <summary>The real screens, headless: a screen where nothing moves asks for no frame until something does.</summary>
public sealed class RestingScreenTests : IDisposable
{
    private readonly MemoryStore _store = new();
    private TestHost? _host;

    public RestingScreenTests()
    {
        _store.SetInt(ElsGuideFlow.GuideKey, 1);
        _store.SetInt(SplashWnd.OnceLoadKey, 1);
        _store.SetInt(FallStats.KeyGuide, 1);
        _store.SetString(DesktopUtils.ConsentKey, VemoUtilsAds.NonPersonalized);
    }

    public void Dispose()
    {
        SplashMgr.Choice = StartGame.Auto;
        _host?.Dispose();
    }

    /// <summary>Runs frames as the window does, drawing only those asked for; how many were drawn.</summary>
    private static int Drawn(HeadlessDriver driver, MainScript app, int frames)
    {
        var drawn = 0;
        for (var i = 0; i < frames; i++)
        {
            driver.Step();
            if (!app.NeedsRender) continue;
            drawn++;
            using var _ = driver.RenderFrame();
        }
        return drawn;
    }

    private (HeadlessDriver Driver, MainScript App) Boot(StartGame game)
    {
        _host = new TestHost(_store, TestHost.ShippedAssets());
        // After the host: its reset puts the choice back to the usual first screen.
        SplashMgr.Choice = game;
        var app = new MainScript();
        var driver = new HeadlessDriver(_host.Host, app);
        driver.Start();
        // The splash, the deal and the opening animations come and go within seven seconds.
        Assert.InRange(Drawn(driver, app, 420), 60, 420);
        return (driver, app);
    }

    [Theory]
    [InlineData(StartGame.Block)]
    [InlineData(StartGame.Slide)]
    public void A_game_at_rest_draws_nothing(StartGame game)
    {
        var (driver, app) = Boot(game);
        Assert.Equal(0, Drawn(driver, app, 60));
    }

    [Fact]
    public void A_window_opened_over_a_resting_game_is_drawn_until_it_has_come_in()
    {
        var (driver, app) = Boot(StartGame.Slide);
        MsgCenter.Send(MsgID.OpenSettingWnd);
        Assert.InRange(Drawn(driver, app, 30), 10, 30);
        Drawn(driver, app, 120);
        Assert.Equal(0, Drawn(driver, app, 60));
    }

    [Fact]
    public void The_menu_at_rest_draws_only_while_a_shine_crosses_and_the_kept_frame_stays_true()
    {
        var (driver, app) = Boot(StartGame.Auto);
        Assert.IsType<MenuWnd>(WndMgr.Instance!.TopWindow());
        var kept = new SKBitmap(new SKImageInfo(_host!.Host.Screen.Width, _host.Host.Screen.Height, BlockDuo.Engine.Render.Draw.WindowColorType, SKAlphaType.Premul));
        using var canvas = new SKCanvas(kept);
        app.RenderChanged(canvas);
        var drawn = 0;
        var worst = 0;
        for (var frame = 0; frame < 420; frame++)
        {
            driver.Step();
            if (app.NeedsRender)
            {
                drawn++;
                app.RenderChanged(canvas);
            }
            if (frame % 20 != 0) continue;
            using var whole = driver.RenderFrame();
            worst = Math.Max(worst, Differing(kept, whole));
        }
        kept.Dispose();
        Assert.Equal(0, worst);
        // The play button's band crosses for 0.9 s in every 3.4 s; between crossings the menu rests.
        Assert.InRange(drawn, 60, 260);
    }

    [Fact]
    public void The_hint_pulses_but_holds_still_under_a_window_and_breathes_again_when_it_closes()
    {
        var (driver, app) = Boot(StartGame.Block);
        // Left alone, the game shows its idle hint, which keeps frames coming.
        Drawn(driver, app, 600);
        Assert.True(Drawn(driver, app, 60) > 50, "the hint pulses");
        MsgCenter.Send(MsgID.OpenSettingWnd);
        Drawn(driver, app, 120);
        Assert.Equal(0, Drawn(driver, app, 60));
        // Closed with its close button, tapped.
        var close = app.ResolvePoint("_BtmPanel/_CloseBtn");
        Assert.NotNull(close);
        _host!.Host.PostInput(InputEvent.Begin(close.Value.X, close.Value.Y));
        driver.Step();
        _host.Host.PostInput(InputEvent.End(close.Value.X, close.Value.Y));
        Drawn(driver, app, 90);
        Assert.True(Drawn(driver, app, 60) > 50, "the hint pulses again");
    }

    private static int Differing(SKBitmap a, SKBitmap b, int tolerance = 40)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                // Anti-aliased edges drawn under a clip may round apart by a few levels; a stale or missing
                // object differs by far more.
                if (Math.Abs(p.Red - q.Red) > tolerance || Math.Abs(p.Green - q.Green) > tolerance || Math.Abs(p.Blue - q.Blue) > tolerance) n++;
            }
        return n;
    }

    [Theory]
    [InlineData(StartGame.Block)]
    [InlineData(StartGame.Slide)]
    public void A_window_at_rest_over_a_game_is_drawn_whole_as_one_copy_that_looks_as_drawn(StartGame game)
    {
        var (driver, app) = Boot(game);
        MsgCenter.Send(MsgID.OpenSettingWnd);
        Drawn(driver, app, 120);
        // Drawn whole a few times (a window at rest asks for no frames): the picture is made once all has rested.
        for (var i = 0; i < 6; i++)
        {
            using (driver.RenderFrame()) { }
        }
        using var copied = driver.RenderFrame();
        Assert.True(app.Renderer.CopiedBackdrop, "the game, the dim and the window at rest are one picture");
        Assert.Null(app.Renderer.BackdropEnd);
        Assert.Equal(0, app.Renderer.DrawnCount);
        app.Renderer.KeepBackdrop = false;
        using var drawn = driver.RenderFrame();
        app.Renderer.KeepBackdrop = true;
        Assert.Equal(0, Differing(copied, drawn, tolerance: 0));

        // Closed with the escape key, the game comes back: copied from a new picture, still as drawn.
        _host!.Host.PostInput(InputEvent.KeyPress("escape"));
        Drawn(driver, app, 90);
        for (var i = 0; i < 6; i++)
        {
            using (driver.RenderFrame()) { }
        }
        using var back = driver.RenderFrame();
        Assert.True(app.Renderer.CopiedBackdrop);
        Assert.Null(WndMgr.Instance!.TopWindow() as SettingWnd);
        app.Renderer.KeepBackdrop = false;
        using var backDrawn = driver.RenderFrame();
        app.Renderer.KeepBackdrop = true;
        Assert.Equal(0, Differing(back, backDrawn, tolerance: 0));
    }

    [Theory]
    [InlineData(StartGame.Block)]
    [InlineData(StartGame.Slide)]
    public void A_kept_frame_brought_up_to_date_looks_as_a_frame_drawn_whole(StartGame game)
    {
        var (driver, app) = Boot(game);
        var kept = new SKBitmap(new SKImageInfo(_host!.Host.Screen.Width, _host.Host.Screen.Height, BlockDuo.Engine.Render.Draw.WindowColorType, SKAlphaType.Premul));
        using var canvas = new SKCanvas(kept);
        app.RenderChanged(canvas);
        // Pieces or blocks dragged about and dropped, a window opened and closed, the idle hint: whatever the
        // game does, the kept frame shows what a whole frame shows.
        var from = app.UI.DesignToScreen(new Vector2(130, 1050));
        var script = new List<(int Frame, InputEvent Input)>
        {
            (10, InputEvent.Begin(from.X, from.Y)),
        };
        for (var i = 1; i <= 30; i++)
        {
            var p = Vector2.Lerp(from, app.UI.DesignToScreen(new Vector2(330, 560)), i / 30f);
            script.Add((10 + i, InputEvent.Move(p.X, p.Y)));
        }
        script.Add((45, InputEvent.End(app.UI.DesignToScreen(new Vector2(330, 560)).X, app.UI.DesignToScreen(new Vector2(330, 560)).Y)));
        var worst = 0;
        for (var frame = 0; frame < 420; frame++)
        {
            foreach (var (at, input) in script)
                if (at == frame) _host.Host.PostInput(input);
            if (frame == 150) MsgCenter.Send(MsgID.OpenSettingWnd);
            if (frame == 240) _host.Host.PostInput(InputEvent.KeyPress("escape"));
            driver.Step();
            if (app.NeedsRender) app.RenderChanged(canvas);
            if (frame % 6 != 0) continue;
            using var whole = driver.RenderFrame();
            var d = Differing(kept, whole);
            worst = Math.Max(worst, d);
        }
        kept.Dispose();
        Assert.Equal(0, worst);
    }

    [Fact]
    public void A_burst_keeps_the_kept_frame_true()
    {
        var (driver, app) = Boot(StartGame.Block);
        var kept = new SKBitmap(new SKImageInfo(_host!.Host.Screen.Width, _host.Host.Screen.Height, BlockDuo.Engine.Render.Draw.WindowColorType, SKAlphaType.Premul));
        using var canvas = new SKCanvas(kept);
        app.RenderChanged(canvas);
        // One cell's burst on the board, as a clear plays it; the effect layer is made beforehand, as the
        // splash's first effect makes it.
        BurstFx.PlayColor(1, -500, -500);
        for (var i = 0; i < 90; i++)
        {
            driver.Step();
            if (app.NeedsRender) app.RenderChanged(canvas);
        }
        var worst = 0;
        var covered = 0;
        var drawn = 0;
        var drawnWhole = 0;
        for (var frame = 0; frame < 150; frame++)
        {
            if (frame == 0) BurstFx.PlayColor(4, 200, 640);
            driver.Step();
            if (!app.NeedsRender) continue;
            drawn++;
            app.RenderChanged(canvas);
            if (app.LastChanged == null) drawnWhole++;
            if (!app.Damage.OverlayRegion.IsEmpty) covered++;
            if (frame % 5 != 0) continue;
            using var whole = driver.RenderFrame();
            worst = Math.Max(worst, Differing(kept, whole));
        }
        kept.Dispose();
        Assert.Equal(0, worst);
        Assert.True(drawn >= 40, "the burst is drawn while it flies");
        Assert.True(covered >= 40, "the burst's frames redraw what its particles cover");
        // The effects lie over a kept picture of the screen: their frames copy it back where they were.
        Assert.Equal(0, drawnWhole);
    }
}
