/*
 * Follows one shop video from tap to payout with the ads module left in place, unlike MetaFixture,
 * which replaces it. The ad must be ready before the shop opens, and it is watched for 5.5 seconds
 * and closed before the coins are awaited. The results are a balance of 80, one counted video and
 * a next offer of 85.
 */
using BlockDuo.Core;
using BlockDuo.Engine.UI;
using BlockDuo.Meta;
using BlockDuo.Services.Ads;
using BlockDuo.Tests.Services;

namespace BlockDuo.Tests.Meta;

/// <summary>The shop with the real ads module and its house networks.</summary>
public sealed class ShopAdsTests
{
    [Fact]
    public void A_watched_video_in_the_shop_pays_the_shown_amount_once_and_the_next_offer_is_five_more()
    {
        using var run = new AdsRun();
        run.WaitForVideo();
        MsgCenter.Send(MsgID.OpenShop);
        run.Scene.WaitSeconds(0.4f);
        var modules = run.Modules!;
        var shop = modules.Find<CoinMgr>()!.Shop!;
        Assert.True(shop.FreeButton!.Enabled);
        Assert.Equal("80", shop.FreeNumLabel!.Text);

        var p = run.Scene.ScreenPointOf(shop.FreeButton);
        run.Scene.Down(p);
        run.Scene.Up(p);
        // The tap must have brought an ad to the front, or the wait below would prove nothing.
        Assert.NotNull(run.Front);
        run.Scene.WaitSeconds(5.5f);
        run.TapOnAd("_CloseBtn");
        run.Scene.WaitUntil(() => modules.Find<CoinFlyMgr>()!.Count == 0, 300, "the coins to land");
        run.Scene.WaitSeconds(1);

        Assert.Equal(80, MsgCenter.GetCoin());
        Assert.Equal(1, AdsMgr._VideoNum);
        Assert.Equal("85", shop.FreeNumLabel.Text);
        Assert.Equal("80", ((GButton)shop.Component!.GetChild("_CoinBtn")!).Title);
    }
}
