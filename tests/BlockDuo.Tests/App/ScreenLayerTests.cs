using BlockDuo.Core;
using BlockDuo.Engine.UI;
using BlockDuo.Services.Ads.House;
using BlockDuo.Shell;
using BlockDuo.Tests.Services;
using BlockDuo.Tests.Support;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Tests.App;

/// <summary>
/// What lies over what on the real screen: a window opened later covers every part of the ones under it,
/// and a full-screen ad covers the whole app, its effects included.
/// </summary>
public sealed class ScreenLayerTests
{
    // The pixels of a few screen points, as the frame shows them.
    private static SKColor[] Pixels(SKBitmap frame, IEnumerable<System.Numerics.Vector2> points) =>
        points.Select(p => frame.GetPixel((int)p.X, (int)p.Y)).ToArray();

    /// <summary>
    /// Two dialogs opened by their messages, the second taller than the first, so its card and ribbon lie
    /// over the first one's ribbon and cross: there the screen shows the second dialog as if the first were
    /// not there at all.
    /// </summary>
    [Theory]
    [InlineData(MsgID.OpenTimeGift, MsgID.OpenShop)]
    [InlineData(MsgID.OpenExitWnd, MsgID.OpenSettingWnd)]
    public void A_dialog_opened_over_another_covers_its_ribbon_and_cross(MsgID lower, MsgID upper)
    {
        using var app = new ShellRun();
        app.WaitForTop(MenuWnd.WndName);
        MsgCenter.Send(lower);
        app.WaitUntil(() => WndMgr.Instance!.TopShownWindow() is BaseWnd { } w && w._WndName != MenuWnd.WndName && w.TakesTouches(), "the first dialog");
        var under = (BaseWnd)WndMgr.Instance!.TopShownWindow()!;
        MsgCenter.Send(upper);
        app.WaitUntil(() => WndMgr.Instance!.TopShownWindow() is BaseWnd { } w && w != under && w.TakesTouches(), "the second dialog");
        var over = (BaseWnd)WndMgr.Instance!.TopShownWindow()!;
        app.Driver.Step(36);

        var root = BlockDuo.App.MainScript.Instance!.UI;
        var parts = new[] { "_BtmPanel/ribbon", "_BtmPanel/_CloseBtn" }
            .Select(p => under.Component!.GetChildByPath(p)!)
            .Select(o => root.DesignToScreen(o.LocalToGlobal(new System.Numerics.Vector2(o.Width / 2, o.Height / 2)))).ToArray();
        var cover = over.Component!.GetChildByPath("_BtmPanel/card")!.GlobalBounds;
        cover.Union(over.Component.GetChildByPath("_BtmPanel/ribbon")!.GlobalBounds);
        Assert.All(parts, p => Assert.True(cover.Contains(p.X, p.Y), $"{over._WndName} does not reach {p} of {under._WndName}"));

        using var both = app.Driver.RenderFrame();
        under.Component!.Visible = false;
        using var alone = app.Driver.RenderFrame();

        Assert.Equal(Pixels(alone, parts), Pixels(both, parts));
    }

    [Fact]
    public void A_full_screen_ad_covers_the_confetti_of_the_screen_beneath_it()
    {
        using var run = new AdsRun();
        run.WaitForInterstitial();
        run.Skip(61);
        // A celebration as a new record plays it, over the menu.
        VictoryFx.PlayCelebration();
        run.Scene.WaitSeconds(1f);
        Assert.Contains(FxLayer.Instances, i => i.IsAlive);
        using (var menu = Frame(run, out var changed))
            Assert.True(changed > 0, "the confetti shows over the windows");

        MsgCenter.ShowInterstitial(null);
        Assert.IsType<HouseInterCard>(run.Front);
        run.Scene.WaitSeconds(0.5f);

        Assert.Contains(FxLayer.Instances, i => i.IsAlive);
        using (var ad = Frame(run, out var covered))
            Assert.Equal(0, covered);

        // Closed with its cross, the ad gives the screen, and the celebration still on it, back.
        run.Scene.WaitSeconds(3f);
        run.TapOnAd("_CloseBtn");
        Assert.Null(run.Front);
        run.Driver.Step();
        Assert.Contains(FxLayer.Instances, i => i.IsAlive);
        using (var after = Frame(run, out var shown))
            Assert.True(shown > 0, "the confetti shows again");
    }

    // The frame as it stands, and how many of its pixels the effects layer changes.
    private static SKBitmap Frame(AdsRun run, out int changed)
    {
        var with = run.Driver.RenderFrame();
        var layer = FxLayer.Graph!;
        layer.Visible = false;
        using var without = run.Driver.RenderFrame();
        layer.Visible = true;
        var n = 0;
        for (var y = 0; y < with.Height; y += 2)
            for (var x = 0; x < with.Width; x += 2)
                if (with.GetPixel(x, y) != without.GetPixel(x, y)) n++;
        changed = n;
        return with;
    }
}
