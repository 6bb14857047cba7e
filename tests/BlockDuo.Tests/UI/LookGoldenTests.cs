/*
 * Runs the whole program on an in-memory store and compares parts of its frames with stored
 * reference images. The constructor fills the store, Start launches a game from it and waits for
 * the picture to settle, and the tests then measure objects or crop a rendered frame for
 * GoldenImage. Part and Box read the running app, so Start has to come first.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Tests.Support;
using BlockDuo.Engine.UI;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Falling;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using SkiaSharp;

namespace BlockDuo.Tests.UI;

/// <summary>Screens as the running program draws them, against their reference images.</summary>
public sealed class LookGoldenTests : IDisposable
{
    private readonly MemoryStore _store = new();
    /// <summary>
    /// Stays null until Start, so Dispose also copes with a test that fails before launching.
    /// </summary>
    private AppRun? _app;

    public LookGoldenTests()
    {
        // These flags must be stored before Start hands the store to the app. A test can add its
        // own settings in the same gap, as the language test does.
        _store.SetInt(FallStats.KeyGuide, 1);
        _store.SetInt(ElsGuideFlow.GuideKey, 1);
        _store.SetInt(SplashWnd.OnceLoadKey, 1);
    }

    public void Dispose() => _app?.Dispose();

    private void Start(StartGame game)
    {
        _app = new AppRun(_store, game);
        // Past the splash, the game's opening and its first animations.
        _app.Scene.WaitSeconds(4f);
    }

    private static SKBitmap Crop(SKBitmap frame, SKRectI area)
    {
        var part = new SKBitmap(area.Width, area.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        // The subset shares the frame's pixels. Copy gives the caller a bitmap of its own, which
        // stays valid after the frame is disposed.
        frame.ExtractSubset(part, area);
        return part.Copy();
    }

    private GObject Part(string path) => _app!.Scene.Find(path);

    private SKRect Box(string path)
    {
        // The corner is in global coordinates but the size is the object's own, so the box is true
        // only where nothing scales the object.
        var o = Part(path);
        var a = o.LocalToGlobal(System.Numerics.Vector2.Zero);
        return new SKRect(a.X, a.Y, a.X + o.Width, a.Y + o.Height);
    }

    public static TheoryData<StartGame, string, string, string, string> Games() => new()
    {
        { StartGame.Block, "1010AddOneWnd", "_PauseBtn", "_MaxScoreLab", "_Score" },
        { StartGame.Slide, "TumblexMain", "_Pause", "_Best", "_Score" },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void Both_games_draw_the_same_top_bar_in_the_same_places(StartGame game, string window, string pause, string best, string score)
    {
        Start(game);
        var layer = "WndLayer/" + window + "/";

        // The places of the one top bar, whichever game shows it.
        Assert.Equal(new SKRect(24, 52, 120, 154), Box(layer + pause));
        // SKRect takes edges, not sizes: this label is 250 wide and 56 high. Like the score below,
        // it is centred on x = 360, the middle of the 720-wide frame.
        Assert.Equal(new SKRect(235, 40, 485, 96), Box(layer + best));
        Assert.Equal(new SKRect(100, 100, 620, 204), Box(layer + score));
        Assert.True(Part(layer + pause).Visible);

        using var frame = _app!.Driver.RenderFrame();
        using var bar = Crop(frame, new SKRectI(0, 0, 720, 220));
        GoldenImage.AssertMatches(bar, "hud-" + game.ToString().ToLowerInvariant());
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void The_settings_window_draws_as_its_reference(string lang)
    {
        // Stored before Start so that the app comes up in this language.
        _store.SetString(Lang.StoreKey, lang);
        Start(StartGame.Block);
        MsgCenter.Send(MsgID.OpenSettingWnd);
        _app!.Scene.WaitSeconds(0.6f);

        using var frame = _app.Driver.RenderFrame();
        // The card and its ribbon: what lies behind the scrim is the game's business.
        using var card = Crop(frame, new SKRectI(60, 64, 660, 1160));
        GoldenImage.AssertMatches(card, "settings-" + lang);
    }
}
