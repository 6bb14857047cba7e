using BlockDuo.Engine.Host;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;
using BlockDuo.Services;
using BlockDuo.Services.Ads;
using BlockDuo.Shell;
using BlockDuo.UI;

namespace BlockDuo.Desktop.Tests;

/// <summary>The real window's start-up and its frames at rest, under SDL's offscreen driver.</summary>
public sealed class WindowWarmupTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-window-warm-" + Guid.NewGuid().ToString("N"));
    private readonly MemorySink _sink = new();

    public WindowWarmupTests()
    {
        Directory.CreateDirectory(_dir);
        WindowTests.ResetGame();
    }

    public void Dispose()
    {
        WindowTests.EndGame();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // A returning player past the first games' guides and the ads question: nothing on screen moves unasked.
    private static MemoryStore Returning()
    {
        var store = new MemoryStore();
        store.SetInt(SplashWnd.OnceLoadKey, 1);
        store.SetInt(ElsGuideFlow.GuideKey, 1);
        store.SetInt(FallStats.KeyGuide, 1);
        store.SetString(DesktopUtils.ConsentKey, VemoUtilsAds.NonPersonalized);
        return store;
    }

    private string Log => string.Join("\n", _sink.Lines.Select(l => l.Line));

    private static void FramesUntil(SdlWindow window, Func<bool> condition, string what)
    {
        for (var i = 0; i < 900 && !condition(); i++) Assert.True(window.Frame());
        Assert.True(condition(), what);
    }

    [Fact]
    public void The_game_starts_after_its_libraries_warmed_up_on_threads_of_their_own_and_the_window_wears_their_icon()
    {
        var warmup = StartupWarmup.Start();
        using var window = WindowTests.OpenWindow(_dir, _sink, Returning(), warmup);

        // What must precede the game was through before it started; all of it ran beside this thread.
        Assert.Contains("text", warmup.Done);
        Assert.Contains("icon", warmup.Done);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, warmup.ThreadIds);
        Assert.Equal(2, warmup.ThreadIds.Count);
        warmup.Finish();
        Assert.Equal(["icon", "json", "svg", "text", "xml"], warmup.Done.Order(StringComparer.Ordinal));
        Assert.Null(warmup.Fault);
        Assert.DoesNotContain(_sink.Lines, l => l.Level != LogLevel.Info);
        FramesUntil(window, () => WndMgr.Instance?.TopWindow() is MenuWnd { Component.Visible: true }, "the menu after the splash\n" + Log);
    }

    [Fact]
    public void A_picture_at_rest_is_not_presented_again()
    {
        // A slide game part played: three rows of plain blocks (a lightning block's glow would move).
        var store = Returning();
        var codes = new List<int>();
        for (var row = 18; row <= 20; row++)
            for (var x = 0; x < FallStats.Columns - 1; x += 2)
                codes.Add(row * 10000 + x * 100 + 1 * 10 + 1 + (row + x) % FallStats.MaxColor);
        store.SetString(FallSave.KeyData, "{\"target\":[" + string.Join(",", codes) + "]}");
        store.SetInt(FallSave.KeyLink, 21);
        SplashMgr.Choice = StartGame.Slide;
        using var window = WindowTests.OpenWindow(_dir, _sink, store);
        Assert.True(window.PresentsChangedPixelsOnly);
        FramesUntil(window, () => Play.SlidePlayer.Game is { } g && g.Board._Blocks.Count > 0 && g._InputOn && UIGrid._TweenStatus == 0, "the slide board taking input\n" + Log);
        for (var i = 0; i < 60; i++) window.Frame();

        var presented = window.Presented;
        for (var i = 0; i < 90; i++) Assert.True(window.Frame());
        Assert.Equal(presented, window.Presented);
    }

    [Fact]
    public void A_moving_picture_sends_only_the_pixels_that_changed()
    {
        using var window = WindowTests.OpenWindow(_dir, _sink, Returning());
        FramesUntil(window, () => WndMgr.Instance?.TopWindow() is MenuWnd { Component.Visible: true }, "the menu after the splash\n" + Log);
        for (var i = 0; i < 60; i++) window.Frame();

        // The play button's shine crosses it every few seconds; each of its frames sends the button, not the window.
        var pixels = (long)window.Host.Screen.Width * window.Host.Screen.Height;
        var sent = new List<long>();
        for (var i = 0; i < 300; i++)
        {
            var before = window.Presented;
            window.Frame();
            if (window.Presented > before) sent.Add(window.LastPresentedPixels);
        }
        // (The online gift's countdown changes once a second too, a larger box.)
        Assert.True(sent.Count > 10, $"{sent.Count} frames presented\n" + Log);
        Assert.InRange(sent.Order().ElementAt(sent.Count / 2), 1, pixels / 10);
    }
}
