using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Games;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;
using BlockDuo.Meta;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Shell;

/// <summary>Records every message with the chosen ids, and can answer one with a fixed number.</summary>
internal sealed class Listener : MsgModule
{
    public readonly List<(MsgID Id, string? Text)> Seen = new();

    /// <summary>
    /// Every id gets its own handler, which notes the message and then looks for an answer. Only
    /// messages sent after construction are seen, so where a test creates its listener decides what
    /// is counted.
    /// </summary>
    public Listener(params MsgID[] ids)
    {
        foreach (var id in ids)
            Register(id, a =>
            {
                // The text is the second string of a two-string message, else the single string,
                // else the number in culture-free form; other arguments leave it null.
                Seen.Add((id, (a as Str2Args)?._Text2 ?? (a as StrArgs)?._Text ?? (a as IntArgs)?._Value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                return Answers.TryGetValue(id, out var v) ? IntResult.Create(v) : null;
            });
    }

    /// <summary>
    /// Read when a message arrives, so a test can fill it after the listener is built. An id
    /// without an entry is answered with null.
    /// </summary>
    public Dictionary<MsgID, int> Answers { get; } = new();

    public int Count(MsgID id) => Seen.Count(s => s.Id == id);
}

/// <summary>The menu, the pause, exit and away windows and the keys, played through the real app.</summary>
public sealed class ShellFlowTests : IDisposable
{
    /// <summary>
    /// Holds the run in progress so that Dispose can end it even when a test fails halfway.
    /// </summary>
    private ShellRun? _app;

    public void Dispose() => _app?.Dispose();

    /// <summary>
    /// With fakeAds false there is no advertisement module and Ads is null, which tests that use
    /// that setting have to allow for.
    /// </summary>
    private ShellRun Start(MemoryStore? store = null, bool fakeAds = true)
    {
        _app = new ShellRun(store, fakeAds: fakeAds);
        return _app;
    }

    /// <summary>From the menu into the block game by a tap on its card.</summary>
    private ShellRun StartInBlockGame(MemoryStore? store = null)
    {
        var app = Start(store);
        app.WaitForTop(MenuWnd.WndName);
        app.Play("tap @_GameB");
        WaitForBlockGame(app);
        return app;
    }

    /// <summary>
    /// Looks the window up at each call, so tests do not hold on to an old one. It must not be
    /// called before the menu has opened, when Window is still null.
    /// </summary>
    private static MenuWnd Menu(ShellRun app) => app.Find<MenuMgr>().Window!;

    /// <summary>
    /// Both conditions are needed: the game must be running and its window must be on top, or the
    /// next tap could land on something else.
    /// </summary>
    private static void WaitForBlockGame(ShellRun app) =>
        app.WaitUntil(() => app.Find<Els1010Mgr>().CoreStatus == GameCoreStatus.PLAYER && app.Top == "1010AddOneWnd", "the block game");

    /// <summary>
    /// The slide game is ready once blocks are on the board, input is switched on, no tween is
    /// running and its window is on top. A key sent earlier may be lost.
    /// </summary>
    private static void WaitForSlideGame(ShellRun app) =>
        app.WaitUntil(() => FallBoard._Blocks.Count > 0 && FallStats._InputOn && UIGrid._TweenStatus == 0 && app.Top == "TumblexMain",
            "the slide game taking input");

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_menu_shows_both_games_with_their_bests_and_marks_the_one_played_last(int menuSelect, bool markOnBlock)
    {
        // Filled before the app starts, with a different best for each game, so swapped scores
        // would show. GameB is the block game's card and GameA the slide game's.
        var store = new MemoryStore();
        store.SetInt(ElsScoreData.BestKey, 4321);
        store.SetInt(FallStats.KeyBest, 987);
        store.SetInt(MenuWnd.MenuSelectKey, menuSelect);
        var app = Start(store);
        app.WaitForTop(MenuWnd.WndName);

        var menu = Menu(app);
        Assert.Equal("4321", ((GTextField)menu.GameB!.GetChild("_Score")!).Text);
        Assert.Equal("987", ((GTextField)menu.GameA!.GetChild("_Score")!).Text);
        Assert.Equal("Block Puzzle", menu.GameB.Title);
        Assert.Equal("Slide Blocks", menu.GameA.Title);
        Assert.Equal(markOnBlock, menu.GameB.GetChild("_Select")!.Visible);
        Assert.Equal(!markOnBlock, menu.GameA.GetChild("_Select")!.Visible);
        // Nothing answers MoreGameCanOpen here: the button stays away.
        Assert.False(menu.Component!.GetChild("_MoreGameBtn")!.Visible);
        // The gift counts down from ten minutes.
        Assert.Matches(@"^(10:00|09:5\d)$", ((GButton)menu.Component.GetChild("_Gift")!).Title);
    }

    [Fact]
    public void Menu_to_game_to_home_and_back_several_times_starts_each_game_properly_and_moves_the_mark()
    {
        var app = Start();
        // Add gives false for a bar already in the set, so a top bar reused in a later round fails
        // the test.
        var topBars = new HashSet<FallTopBar>();
        for (var round = 0; round < 3; round++)
        {
            app.WaitForTop(MenuWnd.WndName);
            app.Play("tap @_GameB");
            WaitForBlockGame(app);
            Assert.DoesNotContain(MenuWnd.WndName, app.Shown);
            Assert.Equal(1, PlayerPrefsMgr.GetInt(MenuWnd.MenuSelectKey));
            app.Play("wait 300\nkey escape");
            app.WaitForTop(PauseWnd.WndName);
            // Both pause windows go by the same name, so only the type tells whether the block
            // game's own one came up.
            Assert.IsType<ElsPauseWnd>(WndMgr.Instance!.TopShownWindow());
            app.Play("tap @_Menu");
            app.WaitForTop(MenuWnd.WndName);
            Assert.True(Menu(app).GameB!.GetChild("_Select")!.Visible);
            Assert.False(Menu(app).GameA!.GetChild("_Select")!.Visible);

            app.Play("tap @_GameA");
            WaitForSlideGame(app);
            var game = app.Find<FallGameMgr>();
            Assert.Equal(GameCoreStatus.PLAYER, game.CoreStatus);
            // Every opening builds the window's parts anew and shows the top bar's buttons.
            Assert.True(topBars.Add(game.Window!.TopBar));
            var main = (GComponent)WndMgr.Instance!.TopShownWindow()!.Component!;
            Assert.True(main.GetChild("_Pause")!.Visible);
            Assert.Equal(2, PlayerPrefsMgr.GetInt(MenuWnd.MenuSelectKey));
            app.Play("key escape");
            app.WaitForTop(PauseWnd.WndName);
            Assert.IsNotType<ElsPauseWnd>(WndMgr.Instance.TopShownWindow());
            app.Play("tap @_Menu");
            app.WaitForTop(MenuWnd.WndName);
            Assert.True(Menu(app).GameA!.GetChild("_Select")!.Visible);
            Assert.False(Menu(app).GameB!.GetChild("_Select")!.Visible);
            Assert.DoesNotContain("TumblexMain", app.Shown);
        }
        // Three rounds with two returns to the menu each make six interstitials; entering a game
        // or pausing adds none.
        Assert.Equal(6, app.Ads!.Interstitials);
    }

    [Fact]
    public void A_block_board_left_for_the_menu_comes_back_as_it_was()
    {
        // A saved board with a few filled cells, as a game in progress leaves it.
        var map = new Dictionary<int, int>();
        // All 64 cells start as 1, which the board reads as free. Five of them then get 3 * 256 +
        // 2 = 770, so 64 - 5 = 59 free cells are expected at the end.
        for (var i = 0; i < 64; i++) map[i] = 1;
        foreach (var i in new[] { 0, 9, 18, 27, 63 }) map[i] = 3 * 256 + 2;
        var store = new MemoryStore();
        store.SetString(ElsBoard.SaveKey, ElsBoard.ToJson(map));
        var app = StartInBlockGame(store);
        // Taken after the game has loaded the board, so the comparison is with what the game
        // itself keeps and not with the text the test wrote.
        var before = PlayerPrefsMgr.GetString(ElsBoard.SaveKey);
        // The pieces on offer are kept apart from the board, one key for each slot, and must
        // survive the trip to the menu as well.
        var slots = Enumerable.Range(0, ElsGroupGen.SlotCount).Select(s => PlayerPrefsMgr.GetInt(ElsGroupGen.SlotKey(s))).ToArray();
        app.Play("key escape");
        app.WaitForTop(PauseWnd.WndName);
        app.Play("tap @_Menu");
        app.WaitForTop(MenuWnd.WndName);
        // Enter alone leads from the menu back into the block game, without a tap on its card.
        app.Play("key enter");
        WaitForBlockGame(app);
        Assert.Equal(before, PlayerPrefsMgr.GetString(ElsBoard.SaveKey));
        Assert.Equal(59, app.Find<Els1010Mgr>().Play!.Board!._Grid.Cast<ElsUnit>().Count(u => u.IsFree));
        Assert.Equal(slots, Enumerable.Range(0, ElsGroupGen.SlotCount).Select(s => PlayerPrefsMgr.GetInt(ElsGroupGen.SlotKey(s))));
    }

    /// <summary>
    /// The button and three keys must all do the same: bring the game from STOP back to PLAYER
    /// without an interstitial.
    /// </summary>
    [Theory]
    [InlineData("tap @_Continue")]
    [InlineData("key escape")]
    [InlineData("key enter")]
    [InlineData("key space")]
    public void Continuing_a_pause_shows_no_advertisement_and_resumes_the_game(string action)
    {
        var app = StartInBlockGame();
        var mgr = app.Find<Els1010Mgr>();
        app.Play("tap @_PauseBtn");
        app.WaitForTop(PauseWnd.WndName);
        Assert.Equal(GameCoreStatus.STOP, mgr.CoreStatus);

        app.Play(action);
        app.WaitForTop("1010AddOneWnd");
        Assert.Equal(GameCoreStatus.PLAYER, mgr.CoreStatus);
        Assert.Equal(0, app.Ads!.Interstitials);
    }

    [Fact]
    public void Replay_from_the_block_pause_restarts_only_when_the_interstitial_is_over()
    {
        var app = StartInBlockGame();
        var mgr = app.Find<Els1010Mgr>();
        // Created once the game is running, so the Play message that is counted comes from the
        // pause window and not from the start.
        var restarts = new Listener(MsgID.Restart1010, MsgID.Play);
        // Hold keeps the fake interstitial on screen until Finish is called, which lets the test
        // look at the state in between.
        app.Ads!.Hold = true;
        app.Play("tap @_PauseBtn");
        app.WaitForTop(PauseWnd.WndName);
        app.Play("tap @_Replay\nwait 600");

        // While the advertisement is up, the pause has already ended and the game counts as
        // playing, but the restart has not been sent.
        Assert.Equal(1, app.Ads.Interstitials);
        Assert.Equal(1, restarts.Count(MsgID.Play));
        Assert.Equal(GameCoreStatus.PLAYER, mgr.CoreStatus);
        Assert.Equal(0, restarts.Count(MsgID.Restart1010));

        // The end of the advertisement releases the restart: one message, carrying 0, which the
        // listener records as text.
        app.Ads.Finish();
        Assert.Equal([(MsgID.Restart1010, "0")], restarts.Seen.Where(s => s.Id == MsgID.Restart1010));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void OpenPauseWnd_opens_a_window_only_for_the_two_games_and_always_answers_true(int kind, bool opens)
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        // The answer is true even for kinds that open nothing, so it does not tell a caller
        // whether a window came up.
        Assert.True(MsgCenter.Send(MsgID.OpenPauseWnd, kind)!.AsBool());
        // Thirty steps give a window time to appear, which makes its absence for 0, 3 and -1
        // meaningful.
        app.Driver.Step(30);
        Assert.Equal(opens, app.Top == PauseWnd.WndName);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_exit_window_quits_whether_or_not_an_advertisement_could_be_shown(bool adsModule, bool shown)
    {
        var app = Start(fakeAds: adsModule);
        // Ads is null in the case without the module. Shown sets whether the fake reports an
        // advertisement as shown; quitting must not depend on it.
        if (app.Ads != null) app.Ads.Shown = shown;
        app.WaitForTop(MenuWnd.WndName);
        app.Play("key escape");
        app.WaitForTop(ExitWnd.WndName);
        Assert.Equal("Do you want to quit the game?", ((GTextField)app.Find<ExitWndMgr>().Window!.Component!.GetChild("title")!).Text);
        app.Play("tap @OKBtn");
        Assert.True(app.Host.Host.QuitRequested);
        // With the module one interstitial is asked for even if none could be shown; without it
        // the count falls back to 0.
        Assert.Equal(adsModule ? 1 : 0, app.Ads?.Interstitials ?? 0);
    }

    [Fact]
    public void Escape_on_the_exit_window_closes_it_and_the_menu_stays()
    {
        // Goes into the exit window by Escape and by the menu's button, and out by Escape and by
        // NOBtn. Neither way out may quit or ask for an interstitial.
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        app.Play("key escape");
        app.WaitForTop(ExitWnd.WndName);
        app.Play("key escape");
        app.WaitForTop(MenuWnd.WndName);
        Assert.DoesNotContain(ExitWnd.WndName, app.Shown);
        app.Play("tap @_Exit");
        app.WaitForTop(ExitWnd.WndName);
        app.Play("tap @NOBtn");
        app.WaitForTop(MenuWnd.WndName);
        Assert.False(app.Host.Host.QuitRequested);
        Assert.Equal(0, app.Ads!.Interstitials);
    }

    [Fact]
    public void The_away_window_logs_the_seconds_it_stood_open_and_asks_for_an_interstitial_as_it_goes()
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        var log = new Listener(MsgID.UmengLog);
        MsgCenter.Send(MsgID.OpenStopWnd);
        app.WaitForTop(AwayWnd.WndName);
        // The 3000 milliseconds the window stands open appear in the log text as 3 whole seconds.
        app.Play("wait 3000\ntap @_CloseBtn");
        app.WaitForTop(MenuWnd.WndName);
        Assert.Contains((MsgID.UmengLog, "离线时间:3"), log.Seen);
        Assert.Equal(1, app.Ads!.Interstitials);
    }

    [Fact]
    public void Settings_opens_from_the_menu_and_escape_brings_the_menu_back()
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        app.Play("tap @_Setting");
        app.WaitForTop(SettingWnd.WndName);
        app.Play("key escape");
        app.WaitForTop(MenuWnd.WndName);
        // The gift is not ready this early. That Escape then opens the exit window shows the menu
        // still has the keys and no gift window came over it.
        app.Play("tap @_Gift");
        app.Driver.Step(10);
        app.Play("key escape");
        app.WaitForTop(ExitWnd.WndName);
    }

    [Fact]
    public void A_message_nobody_answers_is_logged_once_naming_it_unless_none_is_meant_to_answer_it()
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        Assert.False(app.Host.Sink.Contains("OpenDaiyGiftWnd"));
        // Sent twice on purpose: the warning must appear once, not once for each message.
        MsgCenter.Send(MsgID.OpenDaiyGiftWnd);
        MsgCenter.Send(MsgID.OpenDaiyGiftWnd);
        // Meant to go unanswered, so it must leave no line in the log at all.
        MsgCenter.Send(MsgID.NoClicksForLongTime);
        Assert.Equal(1, app.Host.Sink.Count("message OpenDaiyGiftWnd (133) has no module to answer it"));
        Assert.Contains(app.Host.Sink.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("OpenDaiyGiftWnd", StringComparison.Ordinal));
        Assert.False(app.Host.Sink.Contains("NoClicksForLongTime"));
        // The menu's own messages all find their modules.
        Assert.False(app.Host.Sink.Contains("OpenMenuWnd"));
    }

    /// <summary>
    /// The stored number counts earlier starts. With 5 this is the sixth start and nothing opens;
    /// with 6 it is the seventh and the share window opens. From there an even earlier count gives
    /// the share window and an odd one the other.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(5, null)]
    [InlineData(6, MsgID.OpenShareFriend)]
    [InlineData(7, MsgID.OpenGoodWnd)]
    [InlineData(8, MsgID.OpenShareFriend)]
    [InlineData(9, MsgID.OpenGoodWnd)]
    public void From_the_seventh_start_on_one_window_opens_by_itself_a_second_after_the_splash(int earlierStarts, MsgID? expected)
    {
        var store = new MemoryStore();
        store.SetInt(AutoOpenMgr.CountKey, earlierStarts);
        var app = Start(store);
        var seen = new Listener(MsgID.OpenShareFriend, MsgID.OpenGoodWnd);
        // Checked at 500 milliseconds and again at 1200, on either side of the one-second delay.
        app.Play("wait 500");
        Assert.Empty(seen.Seen);
        app.Play("wait 700");
        Assert.Equal(expected == null ? [] : new[] { expected.Value }, seen.Seen.Select(s => s.Id));
        // The count goes up by one at each start, including those where no window opens.
        Assert.Equal(earlierStarts + 1, PlayerPrefsMgr.GetInt(AutoOpenMgr.CountKey));
        Assert.Equal(1, PlayerPrefsMgr.GetInt(AutoOpenMgr.FirstLoadKey));
    }

    [Fact]
    public void A_player_who_has_rated_gets_the_share_window_on_odd_starts_too()
    {
        var store = new MemoryStore();
        // In the cases above, seven earlier starts led to OpenGoodWnd; here the answer to
        // CanReview turns that into the share window.
        store.SetInt(AutoOpenMgr.CountKey, 7);
        var app = Start(store);
        // Lets the automatic opening of this start go by before the listener exists, so only the
        // one asked for below is recorded.
        app.Play("wait 1500");
        var seen = new Listener(MsgID.OpenShareFriend, MsgID.OpenGoodWnd, MsgID.CanReview);
        seen.Answers[MsgID.CanReview] = 1;
        MsgCenter.Send(MsgID.AutoOpenWnd);
        app.Play("wait 1100");
        // The order is part of the check: the question about reviewing comes first, then the
        // window.
        Assert.Equal([MsgID.CanReview, MsgID.OpenShareFriend], seen.Seen.Select(s => s.Id));
    }

    [Fact]
    public void The_very_first_start_goes_into_the_guided_block_game_and_the_second_shows_the_menu()
    {
        var store = new MemoryStore();
        // With firstStart set the run does not skip the first-start path; what is in the store
        // then decides between the guided game and the menu.
        _app = new ShellRun(store, firstStart: true);
        WaitForBlockGame(_app);
        Assert.True(ElsGuideFlow.IsRunning);
        Assert.Null(_app.Find<MenuMgr>().Window);
        Assert.Equal(1, PlayerPrefsMgr.GetInt(SplashWnd.OnceLoadKey));
        Assert.Equal(1, PlayerPrefsMgr.GetInt(AutoOpenMgr.FirstLoadKey));
        Assert.Equal(1, PlayerPrefsMgr.GetInt(AutoOpenMgr.CountKey));
        // The first run is shut down and disposed before a second one starts on the same store,
        // because its OnceLoadKey and start count are what make the next start show the menu.
        _app.Host.Host.Shutdown(MainScript.Instance!);
        _app.Dispose();

        _app = new ShellRun(store, firstStart: true);
        _app.WaitForTop(MenuWnd.WndName);
        Assert.Equal(2, PlayerPrefsMgr.GetInt(AutoOpenMgr.CountKey));
    }

    /// <summary>
    /// Steps are parted by a bar and played in turn. The words slide, away and result are handled
    /// in the loop: the first waits for the slide game, the others send a message. Anything else is
    /// run as a script line.
    /// </summary>
    [Theory]
    [InlineData("tap @_Setting", "key escape")]
    [InlineData("tap @_Setting|tap @_Language", "key escape|key escape")]
    [InlineData("tap @_GameB", "key escape|tap @_Menu")]
    [InlineData("tap @_GameA|slide", "key escape|tap @_Menu")]
    [InlineData("tap @_GameB|away", "key escape|key escape|tap @_Menu")]
    [InlineData("tap @_GameA|slide|key escape", "tap @_Menu")]
    [InlineData("key escape", "key escape")]
    [InlineData("tap @_GameA|slide|result", "tap @_Body/_Home")]
    [InlineData("tap @_GameA|slide|result", "key escape")]
    public void From_every_screen_taps_and_escapes_lead_back_to_the_menu_and_on_into_both_games(string reach, string leave)
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        foreach (var step in reach.Split('|'))
        {
            // The slide game takes no input (nor its pause) until its rows have risen.
            if (step == "slide") WaitForSlideGame(app);
            else if (step == "away") MsgCenter.Send(MsgID.OpenStopWnd);
            else if (step == "result") MsgCenter.Send(MsgID.OpenTumblexResult);
            else app.Play(step);
            app.Play("wait 2500");
        }
        // Makes sure the steps really led away from the menu; otherwise the way back would prove
        // nothing.
        Assert.NotEqual(MenuWnd.WndName, app.Top);
        foreach (var step in leave.Split('|')) app.Play(step + "\nwait 1200");
        app.WaitForTop(MenuWnd.WndName);
        // Compares all shown windows, not just the top one, so a window left open beneath the menu
        // fails.
        Assert.Equal([MenuWnd.WndName], app.Shown);

        // Both games are started once more, since a route could reach the menu and still leave a
        // game unable to start.
        app.Play("tap @_GameB");
        WaitForBlockGame(app);
        app.Play("key escape\nwait 500\ntap @_Menu");
        app.WaitForTop(MenuWnd.WndName);
        app.Play("tap @_GameA");
        WaitForSlideGame(app);
    }

    /// <summary>
    /// Minutes and seconds both take two digits: 545 is 9 * 60 + 5 and reads 09:05. A negative time
    /// is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(600, "10:00")]
    [InlineData(545, "09:05")]
    [InlineData(59, "00:59")]
    [InlineData(0, "00:00")]
    [InlineData(-5, "00:00")]
    public void The_gift_countdown_reads_minutes_and_seconds(long seconds, string text) =>
        Assert.Equal(text, OnlineGiftTimer.Clock(seconds));

    [Fact]
    public void After_ten_minutes_on_the_menu_the_gift_is_ready_and_its_claim_restarts_the_countdown()
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        var gift = (GButton)Menu(app).Component!.GetChild("_Gift")!;
        var status = gift.GetController("status")!;
        // Five of the ten minutes, so the title must read around 05:00; the pattern accepts 04 or
        // 05 minutes to allow for the time already spent.
        app.Play("wait 300000");
        Assert.Matches(@"^0[45]:\d\d$", gift.Title);
        Assert.Equal(0, status.SelectedIndex);

        // Together with the first wait this makes 602 seconds, just past the 600 of the countdown.
        // The status controller then moves from 0, counting, to 1, ready.
        app.Play("wait 302000");
        Assert.Equal("Claim", gift.Title);
        Assert.Equal(1, status.SelectedIndex);

        // Ten idle minutes dimmed the screen and opened the away window: a touch wakes, a tap closes it.
        Assert.Equal(AwayWnd.WndName, app.Top);
        app.Play("tap 360 100\nwait 100\ntap @_CloseBtn");
        app.WaitForTop(MenuWnd.WndName);

        // The gift window is the coin module's; its claim action comes with the message.
        var opened = new List<Action?>();
        // Takes the gift message in the coin module's place and keeps its action, so the test
        // decides when the claim happens.
        var coins = new GiftWindowStandIn(opened);
        app.Play("tap @_Gift\nwait 1100");
        var claim = Assert.Single(opened);
        // Running the action is what restarts the countdown; opening the window is not the claim.
        claim!();
        app.Play("wait 1100");
        Assert.Equal(0, status.SelectedIndex);
        Assert.Matches(@"^(10:00|09:5\d)$", gift.Title);
        GC.KeepAlive(coins);
    }

    private sealed class GiftWindowStandIn : MsgModule
    {
        public GiftWindowStandIn(List<Action?> opened) =>
            Register(MsgID.OpenTimeGift, a =>
            {
                // A message with other arguments is kept as a null action, so the test still sees
                // that it came.
                opened.Add((a as Int2ActionArgs)?._Action);
                return null;
            });
    }

    [Fact]
    public void The_pause_sound_switch_follows_and_sets_the_sound_module()
    {
        var app = StartInBlockGame();
        app.Play("tap @_PauseBtn");
        app.WaitForTop(PauseWnd.WndName);
        var pause = app.Find<PauseWndMgr>().BlockWindow!;
        Assert.True(pause.SoundOn);

        app.Play("tap @_Sound\nwait 100");
        Assert.False(pause.SoundOn);
        Assert.Equal(0, MsgCenter.Send(MsgID.GetSoundStatus)!.AsInt());
        // The fallback of 1 makes a key that was never written fail, as the expected value is 0.
        Assert.Equal(0, PlayerPrefsMgr.GetInt("_SoundValue", 1));

        // Shown again later, the window reads the switch from the module.
        app.Play("tap @_Continue");
        app.WaitForTop("1010AddOneWnd");
        app.Play("tap @_PauseBtn");
        app.WaitForTop(PauseWnd.WndName);
        Assert.False(app.Find<PauseWndMgr>().BlockWindow!.SoundOn);
        Assert.Equal(SettingWnd.SoundOffIcon, ((GButton)pause.Component!.GetChild("_Sound")!).Icon);
    }

    [Fact]
    public void More_games_shows_while_there_are_any_and_brings_the_menu_back_when_its_window_is_done()
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        var more = Menu(app).Component!.GetChild("_MoreGameBtn")!;
        // Joins after the menu has opened, so the button can appear only if the menu keeps asking
        // while it is shown.
        var promo = new MoreGamesStandIn();
        app.Driver.Step(2);
        Assert.False(more.Visible);

        promo.CanOpen = true;
        app.Driver.Step(2);
        Assert.True(more.Visible);
        var log = new Listener(MsgID.UmengLog);
        app.Play("tap @_MoreGameBtn");
        // The message carries a callback for the promotion window to call when it is done. Calling
        // it with true plays that part, and the menu must come back.
        var done = Assert.Single(promo.Opened);
        Assert.Contains((MsgID.UmengLog, "MainWnd"), log.Seen);
        done!(true);
        app.WaitForTop(MenuWnd.WndName);

        promo.CanOpen = false;
        app.Driver.Step(2);
        Assert.False(more.Visible);
    }

    private sealed class MoreGamesStandIn : MsgModule
    {
        /// <summary>
        /// Read at each question, so changing it takes effect the next time the menu asks, without
        /// registering again.
        /// </summary>
        public bool CanOpen;
        public readonly List<Action<bool>?> Opened = new();

        public MoreGamesStandIn()
        {
            Register(MsgID.MoreGameCanOpen, _ => IntResult.Create(CanOpen ? 1 : 0));
            Register(MsgID.MoreGameOpen, a =>
            {
                Opened.Add((a as CallbackArgs)?._Callback);
                return null;
            });
        }
    }

    [Fact]
    public void The_menu_is_drawn_with_two_light_cards_their_art_and_a_gold_ring_round_the_game_played_last()
    {
        var store = new MemoryStore();
        // Marks the slide game as the last one played, so the ring belongs round the lower card.
        store.SetInt(MenuWnd.MenuSelectKey, 2);
        var app = Start(store);
        app.WaitForTop(MenuWnd.WndName);
        app.Play("wait 600");
        using var frame = app.Driver.RenderFrame();

        // Both cards are light panels on the night-blue ground, each with its dark art well at the left.
        foreach (var y in new[] { 340, 700 })
        {
            // The points follow the menu's layout: y 340 lies on the upper card and 700 on the
            // lower, with the art well sampled at x 70, 20 lower down. Moving a card means moving
            // these too.
            var card = frame.GetPixel(640, y);
            Assert.True(card.Red > 220 && card.Green > 220 && card.Blue > 220, $"card at {y}: {card}");
            var well = frame.GetPixel(70, y + 20);
            Assert.True(well.Blue > well.Red && well.Red < 80, $"art well at {y}: {well}");
        }
        var ground = frame.GetPixel(20, 1250);
        Assert.True(ground.Blue > ground.Red && ground.Blue > 60, ground.ToString());
        // The ring sits just outside the slide game's card, the one played last, and not round the other.
        var ring = frame.GetPixel(360, 676);
        // Gold means strong red and green with little blue. The same test is turned round for the
        // point above the other card, where no ring may be.
        Assert.True(ring.Red > 200 && ring.Green > 160 && ring.Blue < 120, $"ring {ring}");
        var noRing = frame.GetPixel(360, 312);
        Assert.False(noRing.Red > 200 && noRing.Green > 160 && noRing.Blue < 120, $"no ring {noRing}");
    }

    [Fact]
    public void A_menu_called_back_while_it_leaves_for_a_game_stays_and_still_starts_a_game_later()
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        // Listens for the start messages of both games, so a start that slips through is caught
        // whichever game it is for.
        var starts = new Listener(MsgID.Start1010AddOne, MsgID.OpenTumblex);
        app.Play("tap @_GameB");
        // Sent right after the tap, while the menu is still on its way out. It must call off the
        // pending start, and the second that follows shows no late one arrives.
        MsgCenter.Send(MsgID.OpenMenuWnd);
        app.Play("wait 1000");
        Assert.Empty(starts.Seen);
        app.WaitForTop(MenuWnd.WndName);

        app.Play("tap @_GameB");
        WaitForBlockGame(app);
        // Exactly one start: the second tap's. The one called off earlier must not be made up for
        // now.
        Assert.Equal(1, starts.Count(MsgID.Start1010AddOne));
    }
}
