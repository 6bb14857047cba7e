/*
 * Runs the headless app through AdsRun and checks which banners stand on screen and which
 * full-screen ad comes to the front. A test builds its own run, sends a message or opens a window,
 * lets simulated time pass, and then reads the result from HouseAdScreen.Inst or run.Front. Shown
 * decides when a banner counts as visible, while Buttons and Apart supply the geometry for the
 * overlap check. Window, language and ad state is reached through statics, so it has to be read
 * while the run is alive.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.Services;
using BlockDuo.Services.Ads;
using BlockDuo.Services.Ads.House;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Tests.Services;

/// <summary>Banners where the top window asks for them, the focus-return ads and app-open ads in front.</summary>
public sealed class AdPlacementTests
{
    /// <summary>
    /// An entry in the dictionary is not enough: a banner that is disposed, hidden or fully
    /// transparent counts as not shown.
    /// </summary>
    private static bool Shown(BannerPlace place) =>
        HouseAdScreen.Inst.Banners.TryGetValue(place, out var c) && c is { IsDisposed: false, Visible: true } && c.Alpha > 0;

    /// <summary>
    /// The mask is a sum of bits. 2 + 4 gives the big top banner and the bottom one, but 2 + 8
    /// gives only the big bottom one, so bit 2 adds nothing once bit 8 is set.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { BannerPlace.Bottom })]
    [InlineData(8, new[] { BannerPlace.BigBottom })]
    [InlineData(2 + 8, new[] { BannerPlace.BigBottom })]
    [InlineData(2 + 4, new[] { BannerPlace.BigTop, BannerPlace.Bottom })]
    [InlineData(0, new BannerPlace[0])]
    public void Banners_follow_the_mask_of_the_top_window(int mask, BannerPlace[] expected)
    {
        using var run = new AdsRun();
        // Starting from 4 puts the bottom banner up first, so the cases test a change: mask 0 has
        // to take it down again and mask 8 has to swap it.
        var wnd = new TestWnd { AdsCode = 4 };
        wnd.Open();
        run.Scene.WaitSeconds(1);
        Assert.True(Shown(BannerPlace.Bottom));

        // The window stays open and is not reopened, so the new mask must be picked up from a
        // window already on top.
        wnd.AdsCode = (byte)mask;
        run.Scene.WaitSeconds(1);

        var shown = Enum.GetValues<BannerPlace>().Where(Shown).ToArray();
        // Whole sets are compared, so a banner too many fails as surely as a missing one; sorting
        // both sides makes the order of the inline data irrelevant.
        Assert.Equal(expected.Order(), shown.Order());
    }

    [Fact]
    public void A_banner_asked_for_before_the_ads_start_shows_once_they_have()
    {
        // Waiting for the ads here would hold up the constructor, because they start only after
        // the consent answer given below.
        using var run = new AdsRun(consented: false, waitForAds: false);
        var wnd = new TestWnd { AdsCode = 4 };
        wnd.Open();
        run.Scene.WaitSeconds(1);
        // The request is kept in this flag while nothing is drawn. The test asks for no banner
        // again after the tap.
        Assert.True(VemoUtilsAds._BannerShowBtm);
        Assert.False(Shown(BannerPlace.Bottom));

        // TapOnAd looks for the button in run.Front and throws if it is missing, so this also
        // proves that the consent question is in front.
        run.TapOnAd("_NonPersonalized");
        run.Scene.WaitSeconds(1);

        Assert.True(Shown(BannerPlace.Bottom));
    }

    [Theory]
    [InlineData(MsgID.Start1010AddOne, "Els1010")]
    [InlineData(MsgID.OpenTumblex, "Falling")]
    [InlineData(MsgID.OpenSettingWnd, "Falling")]
    public void No_banner_lies_over_a_button_of_the_top_window(MsgID open, string package)
    {
        using var run = new AdsRun();
        MsgCenter.Send(open);
        run.Scene.WaitSeconds(2);
        var top = WndMgr.Instance!.TopWindow()!;
        Assert.Equal(package, top._PkgName);

        var banners = HouseAdScreen.Inst.Banners.Values.Where(b => b is { IsDisposed: false, Visible: true } && b.Alpha > 0).ToList();
        // Without this check the loops below would pass when no banner is up at all.
        Assert.NotEmpty(banners);
        // The starting clip reaches 100000 units from the origin on each side, so it cuts nothing
        // until a clipping component narrows it.
        foreach (var (button, bounds) in Buttons(top.Component!, SKRect.Create(-1e5f, -1e5f, 2e5f, 2e5f)))
            foreach (var banner in banners)
                Assert.True(Apart(bounds, banner.GlobalBounds), $"{banner.Name} {banner.GlobalBounds} covers {button.Name} {bounds} of {top._WndName}");
    }

    /// <summary>A banner already up follows the player from one game to the other, and into a new language.</summary>
    [Fact]
    public void The_bottom_banner_promotes_the_game_the_player_is_not_in_in_the_language_shown()
    {
        var store = new BlockDuo.Engine.Host.MemoryStore();
        // Has to be in the store before AdsRun starts the app on it.
        store.SetInt(BlockDuo.Games.Els1010.ElsGuideFlow.GuideKey, 1);
        using var run = new AdsRun(store: store);
        // Looks the banner up on each call, so a banner replaced in the meantime is read and not a
        // stale one.
        string Title() => ((GTextField)HouseAdScreen.Inst.Banners[BannerPlace.Bottom].GetChild("title")!).Text;

        MsgCenter.Send(MsgID.Start1010AddOne);
        run.Scene.WaitSeconds(2);
        Assert.True(Shown(BannerPlace.Bottom));
        Assert.Equal(Lang.Get(HouseCreative.SlideTitle), Title());
        // The pause card is shared by both games; over the block game it still promotes the other one.
        run.Driver.RunScript(BlockDuo.Engine.Host.Script.Parse("key escape\nwait 1000"));
        // Makes sure that escape really opened the pause card; otherwise the title check below
        // would only repeat the one above.
        Assert.Equal(PauseWnd.WndName, WndMgr.Instance!.TopWindow()!._WndName);
        Assert.Equal(Lang.Get(HouseCreative.SlideTitle), Title());

        MsgCenter.Send(MsgID.OpenTumblex);
        run.Scene.WaitSeconds(2);
        Assert.Equal(Lang.Get(HouseCreative.BlockTitle), Title());

        Lang.SetLanguage("de");
        run.Scene.WaitSeconds(0.5f);
        Assert.Equal(Lang.Get(HouseCreative.BlockTitle), Title());
        // The check above compares two texts from the same language table and would also pass if
        // both were still English. This one fails in that case.
        Assert.NotEqual("Block Puzzle", Title());
    }

    /// <summary>Every dialog card sits in the room above the bottom strip, its edge and corners in sight.</summary>
    [Theory]
    [InlineData(MsgID.OpenStatsWnd)]
    [InlineData(MsgID.OpenSettingWnd)]
    [InlineData(MsgID.OpenLanguageWnd)]
    [InlineData(MsgID.OpenTaskWnd)]
    [InlineData(MsgID.OpenShop)]
    [InlineData(MsgID.OpenFreeCoins)]
    [InlineData(MsgID.OpenFreeGift)]
    [InlineData(MsgID.OpenExitWnd)]
    [InlineData(MsgID.OpenSourcePhb)]
    public void A_dialog_card_ends_above_the_bottom_banner(MsgID open)
    {
        using var run = new AdsRun();
        MsgCenter.Send(open);
        run.Scene.WaitSeconds(2);
        var top = WndMgr.Instance!.TopWindow()!;
        var card = ((GComponent)top.Component!.GetChild("_BtmPanel")!).GetChild("card")!.GlobalBounds;
        // Checked before the dictionary is indexed, so a missing banner fails with the window's
        // name and not with a key error.
        Assert.True(Shown(BannerPlace.Bottom), $"no bottom banner over {top._WndName}");
        var banner = HouseAdScreen.Inst.Banners[BannerPlace.Bottom].GlobalBounds;

        // Y grows downwards, and touching edges are allowed: a card ending at 1100 passes with a
        // banner that starts at 1100.
        Assert.True(card.Bottom <= banner.Top, $"the banner from {banner.Top} covers the card of {top._WndName} down to {card.Bottom}");
    }

    /// <summary>
    /// Overlaps up to half a unit in either direction are ignored as rounding: a strip 200 wide and
    /// 0.4 high counts as apart, one 0.6 high does not.
    /// </summary>
    private static bool Apart(SKRect a, SKRect b)
    {
        var r = SKRect.Intersect(a, b);
        return r.Width <= 0.5f || r.Height <= 0.5f;
    }

    // Every visible button with the part of it that shows: clipping components hide what lies outside them
    // (the slide game's next row waits under its well).
    private static IEnumerable<(GObject Button, SKRect Bounds)> Buttons(GComponent c, SKRect clip)
    {
        // The clip only ever shrinks on the way down, so a button inside two nested clipping
        // components is cut by both.
        if (c.ClipContent) clip = SKRect.Intersect(clip, c.GlobalBounds);
        foreach (var child in c.Children)
        {
            // Skipping a child skips everything inside it too.
            if (!child.Visible || !child.Touchable) continue;
            var shown = SKRect.Intersect(child.GlobalBounds, clip);
            // Buttons are tested before other components and are not searched further, so parts
            // inside a button are not reported separately.
            if (child is GButton)
            {
                if (shown.Width > 0 && shown.Height > 0) yield return (child, shown);
            }
            else if (child is GComponent inner)
                foreach (var b in Buttons(inner, clip))
                    yield return b;
        }
    }

    /// <summary>
    /// Only a touch together with the longer absence gives the interstitial; taking away either one
    /// gives the app-open ad. The absence is in seconds.
    /// </summary>
    public static TheoryData<bool, double, Type> ReturnCases => new()
    {
        { true, 25, typeof(HouseInterCard) },
        { false, 25, typeof(HouseOpenCard) },
        { true, 10, typeof(HouseOpenCard) },
    };

    [Theory]
    [MemberData(nameof(ReturnCases))]
    public void Coming_back_to_the_app_shows_an_interstitial_or_the_app_open_ad(bool touched, double away, Type expected)
    {
        using var run = new AdsRun();
        // Both kinds of ad are made ready first, so the outcome depends on the touch and the time
        // away and not on what happened to load.
        run.WaitForInterstitial();
        run.Scene.WaitUntil(() => SDKUtils.inst.IsOpenAdAvailable(), 120, "the app-open ad");
        // Gets past the minute that must lie between interstitials, which would otherwise rule one
        // out.
        run.Skip(61);
        if (touched) run.Scene.TapAt(new System.Numerics.Vector2(360, 640));
        // A value other than zero makes the reset visible: the interstitial sets the count back to
        // 0, the app-open ad leaves it at 3.
        AdsMgr._VideoNum = 3;

        run.Host.Host.SetFocus(run.App, false);
        run.Skip(away);
        run.Host.Host.SetFocus(run.App, true);

        // No frame is stepped after the focus returns, so the ad must come up within that call.
        Assert.IsType(expected, run.Front);
        Assert.Equal(expected == typeof(HouseInterCard) ? 0 : 3, AdsMgr._VideoNum);
    }

    [Fact]
    public void Losing_focus_posts_the_badge_once_a_run()
    {
        using var run = new AdsRun();
        for (var i = 0; i < 2; i++)
        {
            run.Host.Host.SetFocus(run.App, false);
            run.Driver.Step();
            run.Host.Host.SetFocus(run.App, true);
        }

        Assert.Equal(1, ((BlockDuo.Engine.Host.HeadlessDevice)run.Host.Host.Device).Badge);
        // The badge value alone would be 1 after two posts as well; the single log line proves
        // that it was posted once.
        Assert.Single(run.Host.Sink.Lines, l => l.Line.Contains("badge 1", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no earlier starts the limit lies between 1490 and 1510 seconds of uptime, with 20 of
    /// them between 1290 and 1310.
    /// </summary>
    [Theory]
    [InlineData(0, 1490, false)]
    [InlineData(0, 1510, true)]
    [InlineData(20, 1290, false)]
    [InlineData(20, 1310, true)]
    public void An_app_open_ad_joins_a_video_only_after_long_enough(int earlierStarts, double uptime, bool inFront)
    {
        var store = new BlockDuo.Engine.Host.MemoryStore();
        store.SetInt("AutoFirst", earlierStarts);
        using var run = new AdsRun(store: store);
        // Takes off the time that start-up has used: if 12 seconds have passed, 1490 becomes a
        // skip of 1478.
        run.Skip(uptime - run.Clock.FrameTime);
        // Time spent waiting here adds to the uptime, so in the false cases it must stay short of
        // the limit.
        run.Scene.WaitUntil(() => SDKUtils.inst.IsOpenAdAvailable() && VemoUtilsAds.CanLookVideo, 300, "both ads");
        // The screen dimmed while nobody touched it; the first touch only wakes it.
        run.Scene.TapAt(new System.Numerics.Vector2(360, 40));
        var answers = new Answers();

        MsgCenter.ShowVideo(answers.Callback);

        Assert.Equal(inFront, run.Front is HouseOpenCard);
        // One waiting ad is the requested video, queued behind the app-open ad.
        Assert.Equal(inFront ? 1 : 0, HouseAdScreen.Inst.Waiting);
        Assert.Equal(inFront, run.Events.Logged.Contains(("AddOpenAd", "1")));
        if (!inFront) return;
        // The video follows the app-open ad and still pays.
        run.TapOnAd("_CloseBtn");
        Assert.IsType<HouseVideoClip>(run.Front);
        run.Scene.WaitSeconds(5.2f);
        Assert.Equal([true], answers.Calls);
    }
}
