/*
 * Starts the app through the ShellTestBase helpers, plays scripted taps, keys and waits against
 * the menu, then checks its named children, the stored preferences and the messages sent.
 * Throughout, GameB is the block game's card, with the stored selection 1, and GameA the slide
 * game's, with 2. Tests that need saved data fill a MemoryStore and hand it to the start helper,
 * so the first menu already reads it. The two nested modules answer messages in place of a gift or
 * promotion window and keep the callback, which the test then calls itself to play the end of that
 * window.
 */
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

/// <summary>The game menu: both games, their bests and mark, the gift, settings, more games, and the way into each game and back.</summary>
public sealed class MenuTests : ShellTestBase
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_menu_shows_both_games_with_their_bests_and_marks_the_one_played_last(int menuSelect, bool markOnBlock)
    {
        // The two bests differ so that a swap between the cards would fail: 4321 belongs on GameB
        // and 987 on GameA.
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
        // Add returns false for a top bar already in the set, so a window part reused from an
        // earlier round fails the assertion in the loop.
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
            // Both games' pause windows go by PauseWnd.WndName, so only the type tells which one
            // is on top. The slide game's half of the round checks the opposite.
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
        // Three rounds with two games each, all left through the pause's _Menu, give 3 × 2 = 6
        // interstitials. Adding a round or another way out changes this number.
        Assert.Equal(6, app.Ads!.Interstitials);
    }

    [Fact]
    public void A_block_board_left_for_the_menu_comes_back_as_it_was()
    {
        // A saved board with a few filled cells, as a game in progress leaves it.
        var map = new Dictionary<int, int>();
        // All 64 cells start at 1 and five are then overwritten with 3 * 256 + 2 = 770. The cells
        // left at 1 are the ones that count as free later: 64 - 5 = 59.
        for (var i = 0; i < 64; i++) map[i] = 1;
        foreach (var i in new[] { 0, 9, 18, 27, 63 }) map[i] = 3 * 256 + 2;
        var store = new MemoryStore();
        store.SetString(ElsBoard.SaveKey, ElsBoard.ToJson(map));
        var app = StartInBlockGame(store);
        // Board and tray slots are read once the game is running, so the comparison at the end is
        // between the game as it was left and the game as it came back.
        var before = PlayerPrefsMgr.GetString(ElsBoard.SaveKey);
        var slots = Enumerable.Range(0, ElsGroupGen.SlotCount).Select(s => PlayerPrefsMgr.GetInt(ElsGroupGen.SlotKey(s))).ToArray();
        app.Play("key escape");
        app.WaitForTop(PauseWnd.WndName);
        app.Play("tap @_Menu");
        app.WaitForTop(MenuWnd.WndName);
        // Enter plays the game played last, which is the block game here because the start helper
        // has just been in it.
        app.Play("key enter");
        WaitForBlockGame(app);
        Assert.Equal(before, PlayerPrefsMgr.GetString(ElsBoard.SaveKey));
        Assert.Equal(59, app.Find<Els1010Mgr>().Play!.Board!._Grid.Cast<ElsUnit>().Count(u => u.IsFree));
        Assert.Equal(slots, Enumerable.Range(0, ElsGroupGen.SlotCount).Select(s => PlayerPrefsMgr.GetInt(ElsGroupGen.SlotKey(s))));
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
        // The gift's own window, where the rewards code opens one, goes with Escape too; then the menu asks to quit.
        app.Play("tap @_Gift\nwait 800");
        // The number of presses depends on whether a gift window opened, so the loop stops as soon
        // as the exit question is on top. One Escape more would close that question again and
        // bring the menu back.
        for (var i = 0; i < 3 && app.Top != ExitWnd.WndName; i++) app.Play("key escape\nwait 800");
        app.WaitForTop(ExitWnd.WndName);
    }

    [Fact]
    public void After_ten_minutes_on_the_menu_the_gift_is_ready_and_its_claim_restarts_the_countdown()
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        var gift = (GButton)Menu(app).Component!.GetChild("_Gift")!;
        var status = gift.GetController("status")!;
        // 300000 ms is half of the ten minutes, so the title stands near 05:00. The pattern takes
        // 04 and 05 as minutes because the start itself uses up a little time.
        app.Play("wait 300000");
        Assert.Matches(@"^0[45]:\d\d$", gift.Title);
        Assert.Equal(0, status.SelectedIndex);

        // With the wait before it this makes 602 seconds, two past the ten minutes. The status
        // controller then moves from 0, counting, to 1, ready.
        app.Play("wait 302000");
        Assert.Equal("Claim", gift.Title);
        Assert.Equal(1, status.SelectedIndex);

        // Ten idle minutes dimmed the screen and opened the away window: a touch wakes, a tap closes it.
        Assert.Equal(AwayWnd.WndName, app.Top);
        app.Play("tap 360 100\nwait 100\ntap @_CloseBtn");
        app.WaitForTop(MenuWnd.WndName);

        // The gift window is the coin module's; its claim action comes with the message.
        var opened = new List<Action?>();
        var coins = new GiftWindowStandIn(opened);
        app.Play("tap @_Gift\nwait 1100");
        var claim = Assert.Single(opened);
        // The countdown restarts through this action and not through the tap. Had the message come
        // without Int2ActionArgs, the list would hold a null and this call would throw.
        claim!();
        app.Play("wait 1100");
        Assert.Equal(0, status.SelectedIndex);
        // Accepts 10:00 or 09:50 to 09:59, which leaves room for the 1100 ms that pass after the
        // claim.
        Assert.Matches(@"^(10:00|09:5\d)$", gift.Title);
        GC.KeepAlive(coins);
    }

    /// <summary>
    /// Takes the place of the gift window: it shows nothing, and only collects the action sent with
    /// each OpenTimeGift in the list the test passed in.
    /// </summary>
    private sealed class GiftWindowStandIn : MsgModule
    {
        public GiftWindowStandIn(List<Action?> opened) =>
            Register(MsgID.OpenTimeGift, a =>
            {
                opened.Add((a as Int2ActionArgs)?._Action);
                return null;
            });
    }

    [Fact]
    public void More_games_shows_while_there_are_any_and_brings_the_menu_back_when_its_window_is_done()
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        var more = Menu(app).Component!.GetChild("_MoreGameBtn")!;
        // CanOpen starts as false, so this first check covers a module that answers no, as opposed
        // to no module answering at all.
        var promo = new MoreGamesStandIn();
        app.Driver.Step(2);
        Assert.False(more.Visible);

        promo.CanOpen = true;
        // No message announces the change. The menu has to ask again by itself while it is shown,
        // and two steps must be enough for that.
        app.Driver.Step(2);
        Assert.True(more.Visible);
        // The listener has to exist before the tap whose log entry it is to catch.
        var log = new Listener(MsgID.UmengLog);
        app.Play("tap @_MoreGameBtn");
        var done = Assert.Single(promo.Opened);
        Assert.Contains((MsgID.UmengLog, "MainWnd"), log.Seen);
        done!(true);
        app.WaitForTop(MenuWnd.WndName);

        promo.CanOpen = false;
        app.Driver.Step(2);
        Assert.False(more.Visible);
    }

    // The round buttons follow what is shown: more games coming and going, today's gift taken. However many
    // there are, they sit at equal steps, centred on the screen, none overlapping the next.
    [Theory]
    [InlineData(false, false, "_Setting,_Stats,_TaskBtn,_FreeGiftBtn,_Exit")]
    [InlineData(true, false, "_Setting,_Stats,_TaskBtn,_FreeGiftBtn,_MoreGameBtn,_Exit")]
    [InlineData(true, true, "_Setting,_Stats,_TaskBtn,_MoreGameBtn,_Exit")]
    [InlineData(false, true, "_Setting,_Stats,_TaskBtn,_Exit")]
    public void The_round_buttons_are_spread_evenly_over_whatever_is_shown(bool moreGames, bool giftTaken, string expected)
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        var menu = Menu(app).Component!;
        var promo = new MoreGamesStandIn { CanOpen = moreGames };
        // Today's gift taken while the menu shows (as at midnight's turn, the other way round).
        if (giftTaken) PlayerPrefsMgr.SetInt(DayGift.Key, LocalDate.DayOfYear(LocalDate.Now));
        // Forty steps give the menu time to notice both changes and lay the row out again before
        // positions are read.
        app.Driver.Step(40);

        string[] row = ["_Setting", "_Stats", "_TaskBtn", "_FreeGiftBtn", "_MoreGameBtn", "_Exit"];
        // Sorting by X makes the joined names a check of the order from left to right, and not
        // only of which buttons are visible.
        var shown = row.Select(n => menu.GetChild(n)!).Where(b => b.Visible).OrderBy(b => b.X).ToList();
        Assert.Equal(expected, string.Join(",", shown.Select(b => b.Name)));
        // X is taken as the left edge and the width is scaled first: a button at 100, 80 wide at
        // scale 0.5, has its centre at 100 + 80 * 0.5 / 2 = 120.
        var centres = shown.Select(b => b.X + b.Width * b.ScaleX / 2).ToList();
        var step = centres[1] - centres[0];
        for (var i = 1; i < centres.Count; i++)
        {
            // Compared to one decimal place, so rounding in the layout does not fail it. The first
            // gap sets the step and the later ones are held to it.
            Assert.Equal(step, centres[i] - centres[i - 1], 1);
            Assert.True(shown[i].X >= shown[i - 1].X + shown[i - 1].Width * shown[i - 1].ScaleX, $"{shown[i].Name} overlaps {shown[i - 1].Name}");
        }
        // With equal steps, the midpoint between the first and last centres is the middle of the
        // whole row.
        Assert.Equal(menu.Width / 2, (centres[0] + centres[^1]) / 2, 1);
        GC.KeepAlive(promo);
    }

    [Fact]
    public void The_coin_button_shows_the_kept_balance_follows_it_and_opens_the_shop()
    {
        var store = new MemoryStore();
        store.SetInt(CoinMgr.CoinKey, 345);
        var app = Start(store);
        app.WaitForTop(MenuWnd.WndName);
        var coin = (GButton)Menu(app).Component!.GetChild("_CoinBtn")!;
        Assert.Equal("345", coin.Title);

        // 345 kept plus 55 added gives the 400 expected after two steps, without the menu being
        // opened again.
        MsgCenter.AddCoin(55);
        app.Driver.Step(2);
        Assert.Equal("400", coin.Title);

        app.Play("tap @_CoinBtn\nwait 600");
        app.WaitForTop(ShopWnd.WndName);
    }

    private sealed class MoreGamesStandIn : MsgModule
    {
        public bool CanOpen;
        public readonly List<Action<bool>?> Opened = new();

        public MoreGamesStandIn()
        {
            // CanOpen is read at each question, so a test can flip it while the menu is showing.
            Register(MsgID.MoreGameCanOpen, _ => IntResult.Create(CanOpen ? 1 : 0));
            Register(MsgID.MoreGameOpen, a =>
            {
                // Keeps the callback without calling it. The test decides when the window is done,
                // and a message with other arguments leaves a null here.
                Opened.Add((a as CallbackArgs)?._Callback);
                return null;
            });
        }
    }

    [Fact]
    public void The_menu_is_drawn_with_two_light_cards_their_art_and_a_gold_ring_round_the_game_played_last()
    {
        var store = new MemoryStore();
        store.SetInt(MenuWnd.MenuSelectKey, 2);
        var app = Start(store);
        app.WaitForTop(MenuWnd.WndName);
        app.Play("wait 600");
        // Pixels are read from one rendered frame at fixed positions, so moving or resizing the
        // cards means changing these coordinates. The colour checks are ranges, not exact values,
        // which lets small changes of shade pass.
        using var frame = app.Driver.RenderFrame();

        // Both cards are light panels on the night-blue ground, each with its dark art well at the left.
        foreach (var y in new[] { 340, 700 })
        {
            var card = frame.GetPixel(640, y);
            Assert.True(card.Red > 220 && card.Green > 220 && card.Blue > 220, $"card at {y}: {card}");
            var well = frame.GetPixel(70, y + 20);
            Assert.True(well.Blue > well.Red && well.Red < 80, $"art well at {y}: {well}");
        }
        var ground = frame.GetPixel(20, 1250);
        Assert.True(ground.Blue > ground.Red && ground.Blue > 60, ground.ToString());
        // The ring sits just outside the slide game's card, the one played last, and not round the other.
        var ring = frame.GetPixel(360, 634);
        Assert.True(ring.Red > 200 && ring.Green > 160 && ring.Blue < 120, $"ring {ring}");
        // The same gold test, reversed, just above the upper card. Together with the ring above
        // the lower card it shows that the mark is on one card only.
        var noRing = frame.GetPixel(360, 284);
        Assert.False(noRing.Red > 200 && noRing.Green > 160 && noRing.Blue < 120, $"no ring {noRing}");
    }

    [Fact]
    public void A_menu_called_back_while_it_leaves_for_a_game_stays_and_still_starts_a_game_later()
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        // Listens for the start messages of both games, so a start of the wrong one would be seen
        // too.
        var starts = new Listener(MsgID.Start1010AddOne, MsgID.OpenTumblex);
        app.Play("tap @_GameB");
        // Sent straight after the tap, while the menu is still leaving. The recall has to cancel
        // the start that the tap had set going.
        MsgCenter.Send(MsgID.OpenMenuWnd);
        // Gives a start that was only delayed, and not cancelled, a full second to show itself
        // before the list is checked for being empty.
        app.Play("wait 1000");
        Assert.Empty(starts.Seen);
        app.WaitForTop(MenuWnd.WndName);

        app.Play("tap @_GameB");
        WaitForBlockGame(app);
        // Exactly one start, from the second tap. A count of two would mean that the cancelled one
        // came through late.
        Assert.Equal(1, starts.Count(MsgID.Start1010AddOne));
    }
}
