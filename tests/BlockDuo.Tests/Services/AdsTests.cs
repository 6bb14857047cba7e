/*
 * Checks what callers of the ads module hear back, and when, for rewarded videos, rewarded
 * interstitials and plain interstitials. A test starts an AdsRun, often with settings that make
 * loads fail, hang or stay silent, then asks for an ad through MsgCenter or the ads object. It
 * lets frames or seconds pass, taps the ad in front and compares the calls collected in Answers.
 * The rule behind most of the checks is that a callback runs once, with true for an ad that paid
 * or finished and false otherwise. An ad has to be loaded before it is asked for, or the answer is
 * an immediate no.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Meta;
using BlockDuo.Services.Ads;
using BlockDuo.Services.Ads.House;

namespace BlockDuo.Tests.Services;

/// <summary>Rewarded videos and interstitials through the ads module, the house networks and taps on the ads.</summary>
public sealed class AdsTests
{
    // What the ads module reports; the task list counts finished daily tasks on its own.
    private static IEnumerable<(TaskType, int, bool)> AdsReports(AdsRun run) =>
        run.Events.Tasks.Where(t => t.Type != TaskType.LJ_CompleteDaily);

    [Fact]
    public void A_rewarded_video_plays_counts_down_and_pays_once()
    {
        using var run = new AdsRun();
        run.WaitForVideo();
        var answers = new Answers();

        MsgCenter.ShowVideo(answers.Callback);
        var clip = Assert.IsType<HouseVideoClip>(run.Front);
        run.Scene.WaitSeconds(1.1f);
        var count = clip.Component!.GetChildByPath("countdown/count")!;
        // After 1.1 of about five seconds some 3.9 are left, which the countdown shows as 4.
        Assert.Contains("4", ((BlockDuo.Engine.UI.GTextField)count).Text);
        Assert.Empty(answers.Calls);

        // Brings the total to 5.2 seconds, just past the end. The reward is paid here, before the
        // clip is closed.
        run.Scene.WaitSeconds(4.1f);
        Assert.Equal([true], answers.Calls);
        Assert.True(clip.Earned);
        Assert.Equal([(TaskType.Daily_Ads, 1, true), (TaskType.LJ_LookAds, 1, true)], AdsReports(run));
        Assert.Equal(1, AdsMgr._VideoNum);

        run.TapOnAd("_CloseBtn");
        Assert.Null(run.Front);
        // Gives a second call time to arrive, so the check below would catch a reward paid again
        // on closing.
        run.Scene.WaitSeconds(2);
        Assert.Equal([true], answers.Calls);
    }

    [Fact]
    public void A_video_closed_before_its_end_earns_nothing()
    {
        using var run = new AdsRun();
        run.WaitForVideo();
        var answers = new Answers();
        MsgCenter.ShowVideo(answers.Callback);
        run.Scene.WaitSeconds(2);

        // Two seconds in, the clip has not reached its end, so closing it must answer no and leave
        // tasks and video count untouched.
        run.TapOnAd("_CloseBtn");
        run.Scene.WaitSeconds(1);

        Assert.Equal([false], answers.Calls);
        Assert.Empty(AdsReports(run));
        Assert.Equal(0, AdsMgr._VideoNum);
    }

    /// <summary>
    /// The last value tells AdsRun whether to wait for the ads to start. They do start when nothing
    /// fills, since only the loads come back empty.
    /// </summary>
    public static TheoryData<string, string[], bool> NoVideoCases => new()
    {
        { "nothing fills", ["AdNoFill=all"], true },
        { "ads off", ["AdsEnabled=false"], false },
        { "no network", ["AdNetworkReachable=false"], false },
    };

    [Theory]
    [MemberData(nameof(NoVideoCases))]
    public void Without_a_video_the_tip_shows_and_the_caller_hears_no_at_once(string why, string[] settings, bool waitForAds)
    {
        using var run = new AdsRun(settings, waitForAds: waitForAds);
        run.Scene.WaitSeconds(2);
        var answers = new Answers();

        Assert.False(MsgCenter.HasVideo(), why);
        MsgCenter.ShowVideo(answers.Callback);

        // No frame is stepped after the request, so the no must come from within the ShowVideo
        // call.
        Assert.Equal([false], answers.Calls);
        Assert.Equal([AdsMgr.NoVideoTip], run.Events.Tips);
        Assert.Null(run.Front);
    }

    [Fact]
    public void Before_the_consent_answer_no_ad_exists_and_videos_answer_no()
    {
        using var run = new AdsRun(consented: false, waitForAds: false);
        run.Scene.WaitSeconds(3);
        var answers = new Answers();

        MsgCenter.ShowVideo(answers.Callback);
        MsgCenter.ShowInterstitial(answers.Callback);

        // Both requests share one list, so it has to hold one no for each.
        Assert.Equal([false, false], answers.Calls);
        // The answer is no because the video object has not even been created, not because a load
        // failed.
        Assert.Null(run.Ads!._VideoAds1);
    }

    /// <summary>
    /// Both cases expect payment: switching the reward events off must not cost the player the
    /// reward for this kind of video.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_unit_video_pays_on_its_recorded_impression_even_without_a_reward_event(bool rewardEvents)
    {
        using var run = new AdsRun([$"AdRewardEvents={rewardEvents}"]);
        run.WaitForVideo();
        var answers = new Answers();
        MsgCenter.ShowVideo(answers.Callback);
        run.Scene.WaitSeconds(5.2f);
        run.TapOnAd("_CloseBtn");
        run.Scene.WaitSeconds(0.5f);

        Assert.Equal([true], answers.Calls);
    }

    /// <summary>
    /// The opposite of the unit video: with the events off, a clip watched to its end still answers
    /// no.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_mediation_video_pays_only_on_its_reward_event(bool rewardEvents, bool paid)
    {
        // No unit video ever fills: the mediation network's video is the one shown.
        using var run = new AdsRun(["AdNoFill=video", $"AdRewardEvents={rewardEvents}"]);
        run.WaitForVideo();
        // WaitForVideo does not tell which source filled; a load time above zero on Med shows that
        // it was the mediation video.
        Assert.True(run.Ads!._VideoAds1!.Med!._LoadTime > 0);
        var answers = new Answers();

        MsgCenter.ShowVideo(answers.Callback);
        run.Scene.WaitSeconds(5.2f);
        run.TapOnAd("_CloseBtn");
        run.Scene.WaitSeconds(0.5f);

        Assert.Equal([paid], answers.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rewarded_interstitial_pays_at_its_end_and_a_skip_answers_no(bool watch)
    {
        using var run = new AdsRun();
        run.Scene.WaitUntil(() => MsgCenter.HasInterstitial(), 300, "a rewarded interstitial");
        var answers = new Answers();

        MsgCenter.ShowInterstitialVideo(answers.Callback);
        var clip = Assert.IsType<HouseVideoClip>(run.Front);
        // The skip button is what the second case taps, so it has to be on offer from the start.
        Assert.True(clip.SkipOffered);
        if (watch)
        {
            run.Scene.WaitSeconds(5.2f);
            run.TapOnAd("_CloseBtn");
        }
        else
        {
            // One second is well short of the end, so the skip must answer no.
            run.Scene.WaitSeconds(1);
            run.TapOnAd("_Skip");
        }
        run.Scene.WaitSeconds(0.5f);

        Assert.Equal([watch], answers.Calls);
    }

    [Fact]
    public void Of_two_ready_videos_the_one_loaded_earlier_is_shown()
    {
        using var run = new AdsRun();
        run.Scene.WaitUntil(() => run.Ads!._VideoAds1!.Availability > 0 && run.Ads._VideoAds2!.Availability > 0, 300, "both videos");
        // Load times are clock readings, so the smaller one is older. With 100 against 40 the
        // second video has to be chosen.
        run.Ads!._VideoAds1!.Unit._LoadTime = 100;
        run.Ads._VideoAds2!.Unit._LoadTime = 40;

        MsgCenter.ShowVideo(null);
        run.Driver.Step();

        Assert.Equal(100, run.Ads._VideoAds1.Unit._LoadTime);
        // Showing a video resets its load time to -1, while the one passed over keeps its 100 and
        // stays ready.
        Assert.Equal(-1, run.Ads._VideoAds2.Unit._LoadTime);
    }

    [Fact]
    public void Interstitials_come_at_most_once_a_minute_and_close_after_three_seconds()
    {
        using var run = new AdsRun();
        run.WaitForInterstitial();
        var first = new Answers();
        var second = new Answers();
        var early = new Answers();

        // An interstitial is already loaded, so this no comes from the time limit and not from a
        // lack of ads.
        MsgCenter.ShowInterstitial(early.Callback);
        Assert.Equal([false], early.Calls);

        run.Skip(61);
        MsgCenter.ShowInterstitial(first.Callback);
        var card = Assert.IsType<HouseInterCard>(run.Front);
        // The yes arrives within two frames of the card opening, without waiting for it to be
        // closed.
        run.Driver.Step(2);
        Assert.Equal([true], first.Calls);

        // The first card is still up and its minute has only begun, so this request is refused.
        MsgCenter.ShowInterstitial(second.Callback);
        Assert.Equal([false], second.Calls);

        // The close button comes after three seconds; before that the countdown stands in its place.
        run.Scene.WaitSeconds(1);
        Assert.False(card.Component!.GetChild("_CloseBtn")!.Visible);
        // Together with the second above this makes 3.1, just past the point where the close
        // button appears.
        run.Scene.WaitSeconds(2.1f);
        run.TapOnAd("_CloseBtn");
        Assert.Null(run.Front);
        Assert.Equal([true], first.Calls);
    }

    [Fact]
    public void An_interstitial_that_shows_without_any_event_counts_as_finished_after_62_polls()
    {
        // Both interstitial sources are silenced; an event from either would answer the caller
        // before the polls run out.
        using var run = new AdsRun(["AdSilent=inter,medinter"]);
        run.WaitForInterstitial();
        run.Skip(61);
        var answers = new Answers();

        MsgCenter.ShowInterstitial(answers.Callback);
        // Pins the exact limit: after 62 frames there is still no answer, and the 63rd brings it.
        run.Driver.Step(62);
        Assert.Empty(answers.Calls);
        run.Driver.Step();

        Assert.Equal([true], answers.Calls);
        Assert.Null(run.Front);
    }

    [Fact]
    public void A_load_that_never_answers_is_given_up_and_tried_again()
    {
        using var run = new AdsRun(["AdHang=video"]);
        var unit = run.Ads!._VideoAds2!.Unit;
        run.Driver.Step(2);
        Assert.Equal(AdState.Loading, unit._State);

        // Stops two seconds short of the timeout to show that the load is not given up early.
        run.Scene.WaitSeconds(AdUnit.LoadTimeoutSeconds - 2);
        Assert.Equal(AdState.Loading, unit._State);
        // Cleared while the first load still hangs, so that load must time out and only the next
        // try can succeed.
        GameSettings.Current.AdHang = "";
        run.Scene.WaitUntil(() => unit._LoadTime > 0, 300, "the video to load on the next try");

        // Proves that the video came after a timeout and not from a late answer to the first load.
        Assert.True(run.Host.Sink.Contains("load gave no answer"));
    }

    /// <summary>
    /// The action runs only if an ad came to the front, so cases without one leave it empty.
    /// </summary>
    public static TheoryData<string, string[], Action<AdsRun>, bool> OutcomeCases => new()
    {
        { "video watched", [], r => { r.Scene.WaitSeconds(5.2f); r.TapOnAd("_CloseBtn"); }, true },
        { "video closed early", [], r => r.TapOnAd("_CloseBtn"), false },
        { "video never opens", ["AdSilent=video"], _ => { }, false },
        { "no video fills", ["AdNoFill=video,medvideo"], _ => { }, false },
        { "ads off", ["AdsEnabled=false"], _ => { }, false },
    };

    [Theory]
    [MemberData(nameof(OutcomeCases))]
    public void Every_video_callback_runs_exactly_once_whatever_happens(string outcome, string[] settings, Action<AdsRun> act, bool paid)
    {
        using var run = new AdsRun(settings, waitForAds: !settings.Contains("AdsEnabled=false"));
        // A fixed wait replaces WaitForVideo, because in some cases no video ever loads. Loads
        // answer after 0.2 seconds, so 1.5 is ample.
        run.Scene.WaitSeconds(1.5f);
        var answers = new Answers();

        MsgCenter.ShowVideo(answers.Callback);
        if (run.Front != null) act(run);
        // Outlasts the time allowed for a video to open, so one that never opens has been given up
        // by now.
        run.Scene.WaitSeconds(RewardedUnit.OpenTimeoutSeconds + 2);
        // Closes whatever is left in front, which gives a wrong second call its chance to show up
        // before the count is checked.
        if (run.Front != null) run.TapOnAd("_CloseBtn");
        run.Scene.WaitSeconds(1);

        Assert.True(answers.Calls.Count == 1, $"{outcome}: called {answers.Calls.Count} times");
        Assert.Equal(paid, answers.Calls[0]);
    }

    [Fact]
    public void An_ad_held_for_more_than_3000_seconds_is_dropped_and_loaded_again()
    {
        using var run = new AdsRun();
        run.Scene.WaitUntil(() => run.Ads!._VideoAds2!.Unit._LoadTime > 0 && run.Ads.InterAdsIsLoaded, 300, "a video and an interstitial");

        // One jump and one frame: both ads have to be dropped in the first frame after they
        // expire.
        run.Skip(UnitFullScreenAd.ExpirySeconds + 1);

        Assert.Contains(("CleanAds", "VideoAds"), run.Events.Logged);
        Assert.Contains(("CleanAds", "Interstitial"), run.Events.Logged);
        Assert.Equal(AdState.Idle, run.Ads!._VideoAds2!.Unit._State);
        // The next load waits for the reload delay, counted in frames.
        run.Scene.WaitUntil(() => run.Ads!._VideoAds2!.Unit._LoadTime > UnitFullScreenAd.ExpirySeconds, 25 * 60, "a fresh video");
    }

    [Fact]
    public void The_back_key_closes_an_ad_only_where_its_close_button_would()
    {
        using var run = new AdsRun();
        run.WaitForInterstitial();
        run.Skip(61);
        MsgCenter.ShowInterstitial(null);
        var card = run.Front;

        // The card has just opened and has no close button yet, so the key must leave the same
        // card in front.
        run.Host.Host.PostInput(BlockDuo.Engine.Host.InputEvent.KeyPress("escape"));
        run.Driver.Step();
        Assert.Same(card, run.Front);

        run.Scene.WaitSeconds(3.1f);
        run.Host.Host.PostInput(BlockDuo.Engine.Host.InputEvent.KeyPress("escape"));
        run.Driver.Step();
        Assert.Null(run.Front);
    }

    [Fact]
    public void A_new_show_tells_the_one_it_replaces_no()
    {
        using var run = new AdsRun(["AdSilent=video"]);
        var first = new Answers();
        var second = new Answers();
        // Called on the ads object directly and with no frame in between, so both answers must
        // come within the two calls.
        run.Ads!.OnShowVideo(first.Callback);
        run.Ads.OnShowInterstitial(second.Callback);

        Assert.Equal([false], first.Calls);
        Assert.Equal([false], second.Calls);
    }

    [Fact]
    public void Without_waiting_clips_end_and_cards_close_by_themselves()
    {
        using var run = new AdsRun(["NoAdWait=true"]);
        run.WaitForVideo();
        run.WaitForInterstitial();
        var video = new Answers();
        var inter = new Answers();

        MsgCenter.ShowVideo(video.Callback);
        // Four frames and no tap: the clip has to end, pay and close by itself.
        run.Driver.Step(4);
        // Opens the way for the interstitial, which is refused until a minute has passed.
        run.Skip(61);
        MsgCenter.ShowInterstitial(inter.Callback);
        run.Driver.Step(4);

        Assert.Equal([true], video.Calls);
        Assert.Equal([true], inter.Calls);
        Assert.Null(run.Front);
    }
}
