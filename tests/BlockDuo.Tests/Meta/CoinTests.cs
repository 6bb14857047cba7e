/*
 * Covers spending coins, earning them through the shop and the free coins window, and the size of
 * the free amount. A MetaFixture runs the whole game with VideoAds answering for the ads module. A
 * finished video starts coins flying, and the balance changes when they have landed, so the tests
 * step frames until Fly.Count is 0 before they read the new balance.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Meta;
using BlockDuo.Services.Ads;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Meta;

public sealed class CoinTests
{
    private static int LJUseCoin(MetaFixture f) =>
        f.Tasks.Tasks!._Data.First(t => t._Type == TaskType.LJ_UseCoin)._Progress;

    /// <summary>
    /// Counts sound starts since the host was built, so a test takes the difference between two
    /// readings.
    /// </summary>
    private static int CoinSounds(MetaFixture f) =>
        f.Host.Audio.Calls.Count(c => c.Kind == AudioCallKind.Play && c.Clip != null && c.Clip.Contains("jinbi", StringComparison.Ordinal));

    [Theory]
    [InlineData(50, 50, true)]
    [InlineData(49, 50, false)]
    public void UseCoin_succeeds_at_the_balance_and_changes_nothing_one_below(int balance, int price, bool ok)
    {
        // The balance is stored before the game starts, so the coin module comes up with it.
        using var f = new MetaFixture(before: () => PlayerPrefsMgr.SetInt(CoinMgr.CoinKey, balance));
        var probe = new MsgProbe(MsgID.RefashCoin);

        var answer = MsgCenter.Send(MsgID.UseCoin, price)!.AsInt();

        Assert.Equal(ok ? 1 : 0, answer);
        Assert.Equal(ok ? balance - price : balance, MsgCenter.GetCoin());
        // The default of -1 tells a missing key from a stored 0, which is the right result for 50
        // - 50.
        Assert.Equal(ok ? balance - price : balance, PlayerPrefsMgr.GetInt(CoinMgr.CoinKey, -1));
        Assert.Equal(ok ? 1 : 0, probe.Count(MsgID.RefashCoin));
        Assert.Equal(ok ? price : 0, LJUseCoin(f));
    }

    [Fact]
    public void The_shop_pays_the_amount_shown_when_clicked_and_only_after_the_ninth_coin_lands()
    {
        using var f = new MetaFixture(before: () => PlayerPrefsMgr.SetInt(CoinMgr.CoinKey, 30));
        MsgCenter.Send(MsgID.OpenShop);
        f.Settle();
        var shop = f.Coins.Shop!;
        Assert.Equal("80", shop.FreeNumLabel!.Text);
        var sounds = CoinSounds(f);

        f.Tap(shop.FreeButton);
        Assert.Equal(9, f.Fly.Count);
        var shot = false;
        while (f.Fly.Count > 0)
        {
            // The screenshot is taken once, after the first coin has landed and six more frames
            // have passed; the balance below must still be the old one.
            if (!shot && f.Fly.Count < 9)
            {
                f.Step(6);
                f.Shot("shop-coins-flying");
                shot = true;
            }
            Assert.Equal(30, MsgCenter.GetCoin());
            Assert.Equal(30, f.CoinLabel(shop));
            f.Step();
        }

        // The video counted as the click's amount: 80 paid, though the label now offers 85.
        Assert.Equal(110, MsgCenter.GetCoin());
        Assert.Equal(110, PlayerPrefsMgr.GetInt(CoinMgr.CoinKey, -1));
        Assert.Equal(110, f.CoinLabel(shop));
        Assert.Equal("85", shop.FreeNumLabel.Text);
        Assert.Equal(9, CoinSounds(f) - sounds);
        f.Shot("shop-after-claim");

        // The callback now comes twice for one video. A single payout of the offered 85 may
        // result: 110 + 85 = 195.
        f.Ads.ReportsTwice = true;
        f.Tap(shop.FreeButton);
        Assert.Equal(1, f.Fly.PendingPayouts);
        f.WaitUntil(() => f.Fly.Count == 0, "the second payout");
        Assert.Equal(195, MsgCenter.GetCoin());
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void Leaving_the_shop_empty_handed_offers_free_coins_only_while_a_video_is_ready(bool ready, bool claimFirst, bool offered)
    {
        using var f = new MetaFixture();
        MsgCenter.Send(MsgID.OpenShop);
        f.Settle();
        var shop = f.Coins.Shop!;
        if (claimFirst)
        {
            f.Tap(shop.FreeButton);
            f.WaitUntil(() => f.Fly.Count == 0, "the payout");
        }
        // Set after the optional claim, which itself needs a ready video. The step lets the shop
        // bring its button in line.
        f.Ads.Ready = ready;
        f.Step();
        Assert.Equal(ready, shop.FreeButton!.Enabled);

        f.Tap(shop.Component!.GetChildByPath("_BtmPanel/_CloseBtn"));
        f.WaitMs(600);

        Assert.False(shop.IsOpen());
        Assert.Equal(offered, f.Coins.FreeCoins?.IsOpen() == true);
        // OpendShop answers for the free coins window as well: it is true here although the shop
        // itself has closed.
        Assert.Equal(offered, MsgCenter.Send(MsgID.OpendShop)!.AsBool());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_free_coins_window_pays_after_a_video_and_stays_when_it_fails(bool succeeds)
    {
        using var f = new MetaFixture();
        // Two videos already counted make the offer 80 + 2 * 5 = 90. It is set before the window
        // opens because the label is read from the open window.
        AdsMgr._VideoNum = 2;
        MsgCenter.Send(MsgID.OpenFreeCoins);
        f.Settle();
        var w = f.Coins.FreeCoins!;
        Assert.Equal("X90", ((GTextField)w.Component!.GetChild("_CoinLabel")!).Text);
        if (succeeds) f.Shot("free-coins");
        f.Ads.Succeeds = succeeds;

        f.Tap(w.LookAdsButton);
        // After a failed video nothing flies, so this returns at once and the balance stays 0.
        f.WaitUntil(() => f.Fly.Count == 0, "the payout");
        f.WaitMs(500);

        Assert.Equal(succeeds ? 90 : 0, MsgCenter.GetCoin());
        Assert.Equal(!succeeds, w.IsOpen());
    }

    [Fact]
    public void A_payout_in_the_air_when_the_run_ends_is_stored_once()
    {
        using var f = new MetaFixture(before: () => PlayerPrefsMgr.SetInt(CoinMgr.CoinKey, 5));
        MsgCenter.Send(MsgID.OpenShop);
        f.Settle();
        f.Tap(f.Coins.Shop!.FreeButton);
        f.Step(3);
        Assert.Equal(1, f.Fly.PendingPayouts);

        // Ending the run must settle the payout still in flight: 5 + 80 = 85 in the store. The 60
        // frames afterwards would reveal a second payment by coins left over.
        f.Driver.Finish();

        Assert.Equal(85, f.Host.Store.GetInt(CoinMgr.CoinKey, -1));
        Assert.Equal(0, f.Fly.Count);
        f.Step(60);
        Assert.Equal(85, MsgCenter.GetCoin());
    }

    /// <summary>
    /// The amount is 80 plus 5 for each video, cut off at 100: four videos reach it exactly, and
    /// nine would otherwise give 125.
    /// </summary>
    [Theory]
    [InlineData(0, 80)]
    [InlineData(1, 85)]
    [InlineData(4, 100)]
    [InlineData(9, 100)]
    public void The_free_amount_rises_by_five_a_video_up_to_a_hundred(int videos, int amount)
    {
        using var f = new MetaFixture();
        AdsMgr._VideoNum = videos;
        Assert.Equal(amount, CoinMgr.FreeCoinNum());
    }
}
