using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Falling;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;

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
    }

    public void Dispose()
    {
        SplashMgr.Choice = StartGame.Auto;
        FallState.ResetForTests();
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
        FallState.ResetForTests();
        SplashMgr.Choice = game;
        _host = new TestHost(_store, TestHost.ShippedAssets());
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
}
