/*
 * Starts the app with no consent given and follows the question from its dialog to what an answer
 * changes: the kind of ads, the link flag and the string kept in the store. Each AdsRun is one
 * start of the app, and a MemoryStore handed to two runs carries the answer from one to the next.
 * Taps and posted keys take effect as the driver steps, so steps or waits stand between input and
 * the asserts on it. The last test leaves the dialog aside and gives the answer string straight to
 * the ads object.
 */
using BlockDuo.Engine.Host;
using BlockDuo.Services;
using BlockDuo.Services.Ads;

namespace BlockDuo.Tests.Services;

/// <summary>The consent question: asked once at the first start, its answer kept and given back later.</summary>
public sealed class ConsentTests
{
    // A tap on a button, or a key: Enter and Space take the green button, Escape the answer sharing the least.
    [Theory]
    [InlineData("_Personalized", VemoUtilsAds.Personalized, 2)]
    [InlineData("_NonPersonalized", VemoUtilsAds.NonPersonalized, 1)]
    [InlineData("key:enter", VemoUtilsAds.Personalized, 2)]
    [InlineData("key:space", VemoUtilsAds.Personalized, 2)]
    [InlineData("key:escape", VemoUtilsAds.NonPersonalized, 1)]
    public void The_first_start_asks_and_later_starts_hear_the_kept_answer(string answer, string status, int childAds)
    {
        // Outlives both runs, since it is what brings the answer from the first start to the
        // second.
        var store = new MemoryStore();
        using (var first = new AdsRun(consented: false, store: store, waitForAds: false))
        {
            first.Scene.WaitSeconds(1);
            Assert.IsType<ConsentWnd>(first.Front);
            Assert.False(first.Ads!.isLinkAdsed);
            // The question repeats every 15 s until answered; the dialog is not put up twice.
            first.Scene.WaitSeconds(16);
            Assert.Equal(0, BlockDuo.Services.Ads.House.HouseAdScreen.Inst.Waiting);

            // The text after "key:" is the key's name, so "key:enter" posts "enter"; any other
            // answer is the name of the button to tap.
            if (answer.StartsWith("key:", StringComparison.Ordinal))
            {
                // Pressed twice: the second press finds no question and answers nothing again.
                first.Host.Host.PostInput(InputEvent.KeyPress(answer[4..]));
                first.Host.Host.PostInput(InputEvent.KeyPress(answer[4..]));
            }
            else first.TapOnAd(answer);
            first.Driver.Step(2);

            Assert.Null(first.Front);
            Assert.Equal(childAds, first.Ads._IsChildAds);
            Assert.True(first.Ads.isLinkAdsed);
            // The ad values are checked two steps after the answer, but the store gets 1.1 s more
            // of game time before it is read.
            first.Scene.WaitSeconds(1.1f);
            Assert.Equal(status, store.GetString(DesktopUtils.ConsentKey));
        }

        // This start gets no input, so its kind of ads can only come from the kept answer.
        using var later = new AdsRun(consented: false, store: store);
        Assert.Null(later.Front);
        Assert.Equal(childAds, later.Ads!._IsChildAds);
    }

    [Fact]
    public void The_question_links_to_the_privacy_page_and_a_tap_beside_it_or_another_key_leaves_it_up()
    {
        using var run = new AdsRun(["PrivacyHost=privacy.example.org"], consented: false, waitForAds: false);
        run.Scene.WaitSeconds(1);
        var dialog = Assert.IsType<ConsentWnd>(run.Front);

        // Three inputs that are not answers: the link, a point beside the dialog and an arrow key.
        run.TapOnAd("_Privacy");
        run.Scene.TapAt(new System.Numerics.Vector2(40, 40));
        run.Host.Host.PostInput(InputEvent.KeyPress("left"));
        run.Driver.Step();

        Assert.Same(dialog, run.Front);
        Assert.Null(dialog.Answer);
        Assert.Contains("https://privacy.example.org/number_game.html", ((HeadlessDevice)run.Host.Host.Device).Opened);
    }

    [Fact]
    public void The_question_is_answered_with_keys_alone_the_arrows_ringing_a_choice_and_Enter_taking_it()
    {
        var store = new MemoryStore();
        using var run = new AdsRun(consented: false, store: store, waitForAds: false);
        run.Scene.WaitSeconds(1);
        var dialog = Assert.IsType<ConsentWnd>(run.Front);

        // The first arrow rings the first choice, the next the second.
        foreach (var key in new[] { "down", "down" })
        {
            run.Host.Host.PostInput(InputEvent.KeyPress(key));
            run.Driver.Step();
        }
        Assert.Same(dialog, run.Front);
        Assert.Equal("_NonPersonalized", dialog.Focus!.Focused!.Name);

        // With the second choice ringed, Enter takes that one; with nothing ringed it takes the
        // personalized button, as the first test shows.
        run.Host.Host.PostInput(InputEvent.KeyPress("enter"));
        run.Driver.Step(2);
        Assert.Null(run.Front);
        Assert.Equal(VemoUtilsAds.NonPersonalized, dialog.Answer);
    }

    [Theory]
    [InlineData("PERSONALIZED", 2)]
    [InlineData("NON_PERSONALIZED", 1)]
    [InlineData("UNKNOWN", 0)]
    public void An_answer_sets_the_kind_of_ads_and_anything_else_waits(string status, int childAds)
    {
        using var run = new AdsRun(consented: false, waitForAds: false);
        // "UNKNOWN" leaves the kind at 0 and the link flag off, while 1 and 2 both turn the flag
        // on.
        run.Ads!.OkBack(status);
        Assert.Equal(childAds, run.Ads._IsChildAds);
        Assert.Equal(childAds != 0, run.Ads.isLinkAdsed);
    }
}
