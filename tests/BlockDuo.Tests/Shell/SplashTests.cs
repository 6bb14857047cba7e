/*
 * Runs the app headless from MainScript and checks how the splash hands over to the first screen.
 * Start brings the app up and sets a probe on the opening messages; the tests then step frames and
 * compare windows, preload counts, pixels and the messages seen. Which screen opens depends on the
 * stored OnceLoadKey and on the static SplashMgr.Choice, so a test sets both before Start. Choice
 * and the loaded packages outlive a test, hence the reset on both sides of each one.
 */
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Particles;
using BlockDuo.Engine.UI;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Shell;

public sealed class SplashTests : IDisposable
{
    private readonly MemoryStore _store = new();
    private TestHost _host;

    public SplashTests()
    {
        UIPackage.RemoveAllPackages();
        SplashMgr.Choice = StartGame.Auto;
        _host = new TestHost(_store, OverlayResources.WithTestPackages());
    }

    public void Dispose()
    {
        SplashMgr.Choice = StartGame.Auto;
        UIPackage.RemoveAllPackages();
        _host.Dispose();
    }

    private (HeadlessDriver Driver, MsgProbe Probe) Start()
    {
        var driver = new HeadlessDriver(_host.Host, new MainScript());
        driver.Start();
        var probe = new MsgProbe(MsgID.AutoOpenWnd, MsgID.OpenMenuWnd, MsgID.Start1010AddOne, MsgID.OpenTumblex);
        return (driver, probe);
    }

    private static SplashWnd? Splash => MainScript.Instance!._Root.Host!.Find<SplashMgr>()!.Window;

    [Fact]
    public void A_first_start_goes_from_the_splash_through_InitMgrCtrl_into_the_block_game()
    {
        var (driver, probe) = Start();
        var host = MainScript.Instance!._Root.Host!;
        // At 200 ms the splash is up but not yet Ready, and the feature modules do not exist: they
        // must appear during the longer wait below.
        driver.WaitMs(200);

        Assert.True(Splash!.IsOpen());
        Assert.Same(Splash, WndMgr.Instance!.TopWindow());
        Assert.False(Splash.Ready);
        Assert.Null(host.FeatureModules);

        driver.WaitMs(1500);

        Assert.NotNull(host.FeatureModules);
        Assert.False(Splash.IsOpen());
        // The splash is gone; the block game is the one window left.
        Assert.IsType<BlockDuo.Games.Els1010.Views.Els1010Wnd>(Assert.Single(WndMgr.Instance.Windows));
        Assert.Null(UIPackage.GetByName(SplashWnd.Package));
        Assert.Equal([MsgID.AutoOpenWnd, MsgID.Start1010AddOne], probe.Seen.Select(s => s.Id));
        Assert.Equal(1, PlayerPrefsMgr.GetInt(SplashWnd.OnceLoadKey));
        Assert.True(_host.Sink.Contains("splash shown") && _host.Sink.Contains("splash closed"));
        // Play loads nothing on first use: the splash brought in every effect, sound and game package.
        var effects = FxLayer.EffectPaths();
        Assert.NotEmpty(effects);
        Assert.Equal(effects.Count, FxLayer.Library.Count);
        Assert.True(Splash.Preload.Done);
        // Loaded counts one for each effect, stamp size and sound row with a name, on top of a
        // fixed 3, so a new effect or sound needs no change here.
        Assert.Equal(3 + effects.Count + ParticleLibrary.StampSizes.Count() + SoundTable.All()!.Count(r => r.Name.Length > 0), Splash.Preload.Loaded);
        Assert.NotNull(UIPackage.GetByName("Falling"));
    }

    /// <summary>
    /// A chosen game wins over the stored flag: Slide opens with 0 and with 1. With Auto, 1 leads
    /// to the menu, while a flag not yet set leads to the block game, as in the first-start test.
    /// </summary>
    [Theory]
    [InlineData(1, StartGame.Auto, MsgID.OpenMenuWnd)]
    [InlineData(1, StartGame.Block, MsgID.Start1010AddOne)]
    [InlineData(0, StartGame.Slide, MsgID.OpenTumblex)]
    [InlineData(1, StartGame.Slide, MsgID.OpenTumblex)]
    public void Later_starts_open_the_menu_unless_the_command_line_chose_a_game(int onceLoad, StartGame choice, MsgID expected)
    {
        _store.SetInt(SplashWnd.OnceLoadKey, onceLoad);
        SplashMgr.Choice = choice;
        var (driver, probe) = Start();
        driver.WaitMs(1700);

        Assert.Equal(expected, Splash!.Opened);
        Assert.Equal(1, probe.Count(expected));
        Assert.Equal(1, probe.Count(MsgID.AutoOpenWnd));
        // One AutoOpenWnd and one expected message make two, so none of the other probed openings
        // was sent.
        Assert.Equal(2, probe.Seen.Count);
    }

    [Theory]
    [InlineData(0, StartGame.Auto)]
    [InlineData(1, StartGame.Auto)]
    [InlineData(1, StartGame.Slide)]
    public void The_splash_warms_the_first_screen_so_its_opening_reads_no_image(int onceLoad, StartGame choice)
    {
        _store.SetInt(SplashWnd.OnceLoadKey, onceLoad);
        SplashMgr.Choice = choice;
        var (driver, probe) = Start();
        // Up to the last frame of the splash: "show" has ended and the loads are through.
        for (var i = 0; i < 600 && Splash is not { Ready: true, Preload.Done: true }; i++) driver.Step();
        // Taken one step before the opening, to be compared with the count after it: a higher
        // number then would mean the new screen had to read an image itself.
        var images = UIConfig.Images.Count;

        driver.Step();

        Assert.NotEmpty(probe.Seen);
        var preload = Splash!.Preload;
        var listed = new[] { "Els1010", "Falling", "UtilsPkg" }.Sum(p => UIPackage.GetByName(p)!.ImagePaths().Count());
        Assert.Equal(listed, preload.ImagesRead);
        // The copy was drawn whole, then let go.
        Assert.True(preload.Screen!.Done);
        Assert.True(preload.Screen.Drawn > 20, $"{preload.Screen.Drawn} objects drawn");
        Assert.Contains(WndMgr.Instance!.Windows, w => w.Component?.ResourceUrl == preload.Screen.Url);
        // The first screen's objects found every image they show already read.
        Assert.Equal(images, UIConfig.Images.Count);
        Assert.True(_host.Sink.Contains("the first screen drawn offscreen"));
    }

    [Fact]
    public void Ready_tables_change_nothing_until_show_has_finished()
    {
        var (driver, probe) = Start();
        driver.WaitMs(150);
        var show = Splash!.Component!.GetTransition("show")!;
        Assert.True(show.IsPlaying);
        // The tables are already loaded at this point, so their readiness alone must not trigger
        // the opening.
        Assert.True(MsgCenter.Send(MsgID.GetTableStatus)!.AsBool());

        // Both checks run before each step while show still plays; the limit of 120 steps keeps a
        // transition that does not end from hanging the test.
        for (var i = 0; i < 120 && show.IsPlaying; i++)
        {
            Assert.Empty(probe.Seen);
            Assert.False(Splash.Ready);
            driver.Step();
        }
        Assert.False(show.IsPlaying);
        // The splash gets one more frame to act on the end of show; after it an opening message
        // must have been sent.
        driver.Step();
        Assert.NotEmpty(probe.Seen);
    }

    [Fact]
    public void The_splash_is_drawn_mid_show()
    {
        var (driver, _) = Start();
        driver.WaitMs(500);
        using var frame = driver.RenderFrame();
        // The night-blue ground and, above the centre, at least one coloured block.
        var ground = frame.GetPixel(20, 20);
        Assert.True(ground.Blue > ground.Red && ground.Blue > 60, ground.ToString());
        var coloured = 0;
        // Samples 42 columns by 26 rows, 1092 points. A point counts when its red or green is
        // above 180, so dark blue ground adds nothing, and the check asks for more than 20 so that
        // a few stray pixels cannot pass.
        for (var x = 150; x < 570; x += 10)
            for (var y = 300; y < 560; y += 10)
                if (frame.GetPixel(x, y) is var p && Math.Max(p.Red, p.Green) > 180) coloured++;
        Assert.True(coloured > 20, $"{coloured} coloured samples");
    }
}
