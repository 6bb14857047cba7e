/*
 * Exercises the share, rating and feedback modules on a window fixture, without starting the whole
 * app. The constructor installs a recording bridge, registers a Recorder for outgoing messages and
 * then initialises the modules, which the tests drive through MsgCenter and button taps. Outside
 * effects are read from the bridge, and task progress, log events and guide requests from the
 * lists the Recorder fills. xUnit creates a new instance for each test case, so these lists start
 * empty.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Meta;
using BlockDuo.Services;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Services;

/// <summary>Sharing, the feedback mail and the rating prompt, from their messages and buttons.</summary>
public sealed class ShareReviewFeedbackTests : IDisposable
{
    /// <summary>
    /// The assertions on label and button texts below expect English.
    /// </summary>
    private readonly WndFixture _f = new("en");
    private readonly ServicesBridge _bridge = new();
    private readonly List<(TaskType Type, int Value, bool Add)> _tasks = new();
    private readonly List<(string? Name, string? Value)> _events = new();
    private readonly List<MsgID> _sent = new();

    public ShareReviewFeedbackTests()
    {
        // This is a static slot, so the bridge must be in place before a module tries to share,
        // mail or open a page.
        SDKUtils.inst = _bridge;
        // Its constructor registers the handlers, so creating it is enough to start filling the
        // lists.
        new Recorder(this);
        Review = new ReviewMgr();
        Review.InitMgr();
        var share = new ShareMgr();
        share.InitMgr();
        Share = share;
        new FeedbackMgr().InitMgr();
    }

    /// <summary>
    /// Settable because one test replaces the manager with a new one to act out a restart.
    /// </summary>
    private ReviewMgr Review { get; set; }
    private ShareMgr Share { get; }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A window that was never created counts as closed.
    /// </summary>
    private bool RatingOpen => Review.Window?.IsOpen() == true;

    /// <summary>
    /// The limit is exclusive: exactly 360000 ms, six minutes, does not open the prompt, and 16 ms
    /// more does.
    /// </summary>
    [Theory]
    [InlineData(300000, false)]
    [InlineData(360000, false)]
    [InlineData(360016, true)]
    public void The_rating_prompt_asks_by_itself_only_after_more_than_six_minutes(int playedMs, bool opens)
    {
        // Time is fed in pieces of at most a minute, so the manager has to add them up: 360016
        // becomes six ticks of 60000 and one of 16.
        for (var left = playedMs; left > 0; left -= Math.Min(left, 60000)) Review.Tick(Math.Min(left, 60000));
        // The message answers 1 whether or not the prompt opens, so only the window itself tells
        // the cases apart.
        Assert.Equal(1, MsgCenter.Send(MsgID.OpenGoodWnd, 0)?.AsInt());
        _f.Scene.WaitSeconds(0.4f);
        Assert.Equal(opens, RatingOpen);
    }

    [Fact]
    public void The_store_page_once_opened_stops_the_timer_for_good_but_a_request_still_opens_the_prompt()
    {
        MsgCenter.Send(MsgID.OpenGoodWnd, 1);
        _f.Scene.WaitSeconds(0.4f);
        Assert.True(RatingOpen);
        Assert.Contains("please give us a good rating", _f.Scene.Find<Engine.UI.GTextField>("WndLayer/_GoodWnd/_DescLab").Text);
        _f.Scene.Tap("WndLayer/_GoodWnd/_GoodBtn");
        _f.Scene.WaitSeconds(0.4f);
        Assert.False(RatingOpen);
        Assert.Equal(1, _bridge.StorePages);
        // Having opened the store does not turn off the general permission to review.
        Assert.True(MsgCenter.Send(MsgID.CanReview)?.AsBool());
        // The next line reads the host's store directly, past the preferences layer, so pending
        // values must be written out first.
        PlayerPrefsMgr.Flush();
        Assert.Equal(1, _f.Host.Store.GetInt(ReviewMgr.OpenedStoreKey));

        // This is well over the six-minute limit, yet nothing may accumulate once the store page
        // has been opened.
        Review.Tick(400000);
        Assert.Equal(0, Review.PlayMs);
        MsgCenter.Send(MsgID.OpenGoodWnd, 0);
        _f.Scene.WaitSeconds(0.4f);
        Assert.False(RatingOpen);
        MsgCenter.Send(MsgID.OpenGoodWnd, 1);
        _f.Scene.WaitSeconds(0.4f);
        Assert.True(RatingOpen);

        // A second SendGood opens the store again; the next run reads the flag back.
        MsgCenter.Send(MsgID.SendGood);
        Assert.Equal(2, _bridge.StorePages);
        // Resetting the preferences and building a new manager acts out a restart, so StoreOpened
        // can only come from the value flushed earlier.
        PlayerPrefsMgr.ResetForTests();
        Review = new ReviewMgr();
        Review.InitMgr();
        Assert.True(Review.StoreOpened);
    }

    [Fact]
    public void Every_share_press_copies_the_line_and_counts_toward_the_share_task()
    {
        // Two presses give two copies and two task steps; repeats are not merged.
        Assert.Equal(1, MsgCenter.Send(MsgID.OnShare)?.AsInt());
        MsgCenter.Send(MsgID.OnShare);
        Assert.Equal([("Share", Lang.Get(ShareMgr.ShareTextKey)), ("Share", Lang.Get(ShareMgr.ShareTextKey))], _bridge.Clipboards);
        // The comparison above would also hold if the lookup merely handed back its key on both
        // sides, so this checks that a real text was found.
        Assert.NotEqual(ShareMgr.ShareTextKey, _bridge.Clipboards[0].Text);
        Assert.Equal([(TaskType.Daily_Share, 1, true), (TaskType.Daily_Share, 1, true)], _tasks);
    }

    [Fact]
    public void The_share_window_shines_and_its_button_shares_and_closes()
    {
        Assert.Equal(1, MsgCenter.Send(MsgID.OpenShareFriend)?.AsInt());
        _f.Scene.WaitSeconds(0.4f);
        var wnd = Share.Window!;
        Assert.True(wnd.IsOpen());
        // The shine is attached to the button's background child, not to the button itself.
        var bg = (Engine.UI.GComponent)wnd.ShareButton!.GetChild("bgimg")!;
        Assert.True(ButtonFlash.Has(bg));
        Assert.Equal("Share Now!", wnd.ShareButton.Title);
        _f.Scene.Tap("WndLayer/_ShareFriendWnd/_ShareBtn");
        _f.Scene.WaitSeconds(0.4f);
        Assert.False(wnd.IsOpen());
        Assert.Single(_bridge.Clipboards);
        Assert.Equal([(TaskType.Daily_Share, 1, true)], _tasks);
    }

    [Fact]
    public void The_video_channel_opens_counts_its_task_and_logs_the_event()
    {
        MsgCenter.Send(MsgID.OnYoutube);
        Assert.Equal([GameSettings.Current.VideoChannel], _bridge.Channels);
        Assert.Equal([(TaskType.Youtube, 1, true)], _tasks);
        Assert.Equal([("youtube", "任务点击跳转YOUTUBE")], _events);
    }

    [Fact]
    public void The_feedback_mail_names_the_product_the_store_address_and_the_package()
    {
        // These are set after the modules were initialised, so the mail must be built from the
        // settings as they stand when it is sent.
        var settings = GameSettings.Current;
        settings.SupportEmail = "help@example.org";
        settings.ProductName = "BlockDuo";
        settings.StorePageFormat = "https://store.example/apps/details?id={0}";
        settings.PackageName = "com.blockduo.puzzle";
        Assert.Equal(1, MsgCenter.Send(MsgID.SendEmail)?.AsInt());
        var mail = Assert.Single(_bridge.Mails);
        Assert.Equal("help@example.org", mail.To);
        Assert.Equal(Lang.Get("反馈"), mail.Title);
        // The package name replaces {0} in the store format, giving id=com.blockduo.puzzle, and
        // the referrer is appended after it. The leading blank lines leave room for the player's
        // own words.
        Assert.Equal("\n\n\n\n\n---------------------------------------------------\nBlockDuo\nhttps://store.example/apps/details?id=com.blockduo.puzzle&referrer=utm_source=Email\n" +
                     Lang.Get(FeedbackMgr.MailFootKey), mail.Body);
        Assert.Equal(Lang.Get(FeedbackMgr.NoMailKey), mail.Error);
        Assert.NotEqual(FeedbackMgr.NoMailKey, mail.Error);
    }

    [Fact]
    public void Help_sends_the_guide_request_and_opens_no_window()
    {
        Assert.Equal(1, MsgCenter.Send(MsgID.OpenHelpWnd)?.AsInt());
        // The Recorder notes a guide request only when it carries the values 0 and 1, so this
        // checks the arguments as well as the message.
        Assert.Equal([MsgID.OpenGuide], _sent);
        Assert.Empty(_f.Mgr.Windows);
    }

    /// <summary>Listens to what the modules send out.</summary>
    private sealed class Recorder : MsgModule
    {
        public Recorder(ShareReviewFeedbackTests t)
        {
            Register(MsgID.CompleteTask, a =>
            {
                // An argument of another type is skipped silently, so a changed message type shows
                // up as an empty list in the tests.
                if (a is TaskProgressArgs p) t._tasks.Add((p._Type, p._Value, p._IsAdd));
                return null;
            });
            Register(MsgID.UmengLog, a =>
            {
                if (a is Str2Args s) t._events.Add((s._Text, s._Text2));
                return null;
            });
            Register(MsgID.OpenGuide, a =>
            {
                if (a is Int2Args { _Value: 0, _Value2: 1 }) t._sent.Add(MsgID.OpenGuide);
                return null;
            });
        }
    }
}
