/*
 * Covers the online gift, which becomes ready after ten minutes and gives tools, and the daily
 * free gift, which gives coins. Time is moved by hand: Skip jumps the virtual clock for long
 * waits, while WaitMs runs the frames that animations and refreshes need. Both gifts can be taken
 * plainly or increased by a video, which VideoAds completes at once. The tests read the tool
 * counts from the falling game and the coins from the coin module.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Games.Falling;
using BlockDuo.Meta;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Meta;

public sealed class GiftTests
{
    // Ten idle minutes dim the screen; the touch that wakes it is not passed on.
    private static void Skip(MetaFixture f, double seconds)
    {
        ((VirtualClock)f.Host.Host.Clock).Skip(seconds);
        // This frame lets the host notice the jump. The touch that follows is used up by the
        // waking screen, so the test's own next tap reaches its button.
        f.Step();
        f.Host.Host.PostInput(InputEvent.Begin(2, 2));
        f.Host.Host.PostInput(InputEvent.End(2, 2));
        f.Step(2);
    }

    /// <summary>
    /// Minutes and seconds are padded to two digits: 545 = 9 * 60 + 5 gives 09:05. Time overrun
    /// counts as 0, so -5 reads 00:00.
    /// </summary>
    [Theory]
    [InlineData(545, "09:05")]
    [InlineData(600, "10:00")]
    [InlineData(61, "01:01")]
    [InlineData(9, "00:09")]
    [InlineData(0, "00:00")]
    [InlineData(-5, "00:00")]
    public void The_countdown_reads_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, OnlineGiftTimer.Clock(seconds));

    [Fact]
    public void Before_its_ten_minutes_the_online_gift_cannot_be_watched_and_closing_gives_nothing()
    {
        using var f = new MetaFixture();
        // The full 600 seconds are left because the fixture resets the timer before it starts the
        // game.
        Assert.Equal(600, OnlineGiftTimer.SecondsLeft);
        OnlineGiftTimer.Open(1, 1, null);
        var w = f.Coins.OnlineGift!;
        f.Step();
        Assert.False(w.LookAdsButton!.Enabled);
        f.Settle();
        // Read after opening and before the tap, so the comparison covers just what closing does.
        var (backs, hints) = (Slide.Game.Stats.BackCount, Slide.Game.Stats.HintCount);

        f.Tap(w.Component!.GetChildByPath("_BtmPanel/_CloseBtn"));
        f.WaitMs(600);

        Assert.False(w.IsOpen());
        Assert.Equal((backs, hints), (Slide.Game.Stats.BackCount, Slide.Game.Stats.HintCount));
    }

    // Taken by the close button, the plain "Claim" under the video button, or the video.
    [Theory]
    [InlineData("_BtmPanel/_CloseBtn", 1)]
    [InlineData("_ClaimBtn", 1)]
    [InlineData("_LookAdsBtn", 3)]
    public void A_ready_online_gift_gives_one_of_each_tool_or_three_after_a_video_and_restarts(string button, int tools)
    {
        using var f = new MetaFixture();
        var called = 0;
        Assert.False(OnlineGiftTimer.Ready);
        Skip(f, 600);
        f.Step();
        Assert.True(OnlineGiftTimer.Ready);
        Assert.Equal("Free", OnlineGiftTimer.GiftText());
        // The callback must run once whichever button takes the gift; the counter would show a
        // button that ran it twice.
        OnlineGiftTimer.Open(1, 1, () => called++);
        f.Settle();
        var w = f.Coins.OnlineGift!;
        var watch = button == "_LookAdsBtn";
        Assert.True(w.LookAdsButton!.Enabled);
        Assert.True(w.Component!.GetChild("_ClaimBtn")!.Visible);
        if (watch) f.Shot("online-gift-ready");
        var (backs, hints) = (Slide.Game.Stats.BackCount, Slide.Game.Stats.HintCount);

        f.Tap(w.Component!.GetChildByPath(button));
        f.WaitMs(600);

        Assert.False(w.IsOpen());
        // The mark left by a video must be gone after closing, or the next gift would start as an
        // increased one.
        Assert.False(w._Doubled);
        Assert.Equal((backs + tools, hints + tools), (Slide.Game.Stats.BackCount, Slide.Game.Stats.HintCount));
        Assert.Equal(1, called);
        // Taking the gift restarts the ten minutes. The 600 ms waited since then may or may not
        // have used up a whole second, hence two accepted values.
        Assert.InRange(OnlineGiftTimer.SecondsLeft, 599, 600);
    }

    [Theory]
    [InlineData("_BtmPanel/_CloseBtn")]
    [InlineData("_ClaimBtn")]
    [InlineData("_LookAdsBtn")]
    public void The_free_gift_pays_one_of_its_three_amounts_or_twice_that_after_a_video(string button)
    {
        var watch = button == "_LookAdsBtn";
        using var f = new MetaFixture();
        var actions = 0;
        MsgCenter.Send(MsgID.OpenFreeGift, 0, 0, () => actions++);
        var w = f.Coins.FreeGift!;
        Assert.All(w._GiftCoins, c => Assert.Contains(c, FreeGiftWnd.Amounts));
        // Input is blocked while the gifts turn, still so after 1.5 seconds, and again from the
        // choice of a box until it is revealed.
        Assert.False(w.IsInputUnblocked());
        f.WaitMs(1500);
        Assert.False(w.IsInputUnblocked());
        f.WaitUntil(w.IsInputUnblocked, "the gifts turning");
        f.Shot("free-gift-choose");
        // Before a box is opened there is nothing to claim.
        Assert.False(w.Component!.GetChild("_ClaimBtn")!.Visible);

        f.Tap(w.Gift(1));
        Assert.False(w.IsInputUnblocked());
        f.WaitUntil(() => w.Revealed, "the gift opening");
        Assert.True(w.IsInputUnblocked());
        Assert.Contains(w.Amount, w._GiftCoins);
        f.WaitMs(600);
        f.Shot("free-gift-open");
        // Kept before the claim, so that the payout is compared with what the player was shown.
        var amount = w.Amount;

        // Opened, the plain claim is offered beside the video.
        Assert.True(w.Component!.GetChild("_ClaimBtn")!.Visible);
        f.Tap(w.Component!.GetChildByPath(button));
        // The action follows the tap directly and does not wait for the coins to land.
        Assert.Equal(1, actions);
        f.WaitUntil(() => f.Fly.Count == 0, "the payout");
        f.WaitMs(600);

        Assert.Equal(amount * (watch ? 2 : 1), MsgCenter.GetCoin());
        Assert.InRange(MsgCenter.GetCoin(), 50, watch ? 200 : 100);
        Assert.False(w.IsOpen());
        Assert.False(w._Doubled);
    }

    [Fact]
    public void The_free_gift_is_offered_once_a_day()
    {
        // One minute before midnight on 3 March 2024, a leap year: 31 + 29 + 3 = day 63.
        using var f = new MetaFixture(start: new DateTime(2024, 3, 3, 23, 59, 0));
        Assert.True(DayGift.Available);

        DayGift.Open();
        Assert.True(f.Coins.FreeGift!.IsOpen());
        // Opening alone uses up the day's gift; nothing has been claimed yet. The stored value is
        // the day of the year.
        Assert.Equal(63, PlayerPrefsMgr.GetInt(DayGift.Key, 0));
        Assert.False(DayGift.Available);

        // 61 seconds lead to one second past midnight, day 64, which no longer matches the stored
        // 63.
        f.WaitMs(61_000);
        Assert.True(DayGift.Available);
    }

    [Fact]
    public void The_menus_online_gift_button_changes_at_most_once_a_second_and_reads_claim_when_ready()
    {
        using var f = new MetaFixture();
        f.WaitUntil(() => WndMgr.Instance!.Windows.OfType<MenuWnd>().Any(w => w.IsOpen()), "the menu");
        var button = (GButton)WndMgr.Instance!.Windows.OfType<MenuWnd>().First().Component!.GetChild("_Gift")!;
        var changes = new List<long>();
        var last = button.Title;
        // 200 frames span a little over three seconds, so two to four changes are expected,
        // depending on where in a second the loop starts.
        for (var i = 0; i < 200; i++)
        {
            f.Step();
            if (button.Title == last) continue;
            last = button.Title;
            changes.Add(f.Driver.Frames);
        }
        Assert.InRange(changes.Count, 2, 4);
        // Pairs each change with the next one; at least 59 frames must lie between them.
        Assert.All(changes.Zip(changes.Skip(1)), p => Assert.True(p.Second - p.First >= 59));
        Assert.Matches("^0[89]:[0-5][0-9]$", last);

        Skip(f, 600);
        // Longer than the second between two refreshes, so the button has had time to change. Its
        // title is Claim, where GiftText gives Free.
        f.WaitMs(1100);
        Assert.Equal("Claim", button.Title);
    }
}
