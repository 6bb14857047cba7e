using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Els1010.Views;
using BlockDuo.Games.Falling;
using BlockDuo.Meta;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Shell;

/// <summary>The statistics window, opened from the menu, over what the store holds and the games played to their end.</summary>
public sealed class StatsTests : ShellTestBase
{
    private static StatsWnd OpenFromMenu(ShellRun app)
    {
        app.WaitForTop(MenuWnd.WndName);
        app.Play("tap @_Stats");
        app.WaitForTop(StatsWnd.WndName);
        return app.Find<StatsMgr>().Window!;
    }

    [Fact]
    public void The_window_shows_the_play_log_both_bests_games_played_and_the_recent_scores_and_closes_back_to_the_menu()
    {
        var store = new MemoryStore();
        store.SetInt(ElsScoreData.BestKey, 12345);
        store.SetInt(ElsPlayStats.FinishedKey, 17);
        store.SetInt(FallStats.KeyBest, 880);
        store.SetInt(FallStats.KeyGames, 4);
        // One entry that does not read is left out; the others stay, oldest first.
        store.SetString(RecentScores.StoreKey, "b120,s340,x9,b75");
        var app = Start(store);
        var now = LocalDate.Now;
        foreach (var (key, best) in new[] { (PlayLog.DayKey(now), 300), (PlayLog.WeekKey(now), 900), (PlayLog.MonthKey(now), 2000), (PlayLog.YearKey(now), 12345) })
            PlayerPrefsMgr.SetInt(key, best);
        // Last year's best is not this year's.
        PlayerPrefsMgr.SetInt(PlayLog.YearKey(now.AddYears(-1)), 99999);

        var stats = OpenFromMenu(app);

        Assert.Equal(["12,345", "300", "900", "2,000", "12,345", "17", "880", "4"],
            new[] { "_BlockBest", "_Day", "_Week", "_Month", "_Year", "_BlockGames", "_SlideBest", "_SlideGames" }.Select(stats.ValueOf));
        Assert.Equal([(ScoreGame.Block, 120), (ScoreGame.Slide, 340), (ScoreGame.Block, 75)], stats.Recent);
        Assert.False(stats.Component!.GetChild("_Empty")!.Visible);
        Assert.Contains(app.Host.Sink.Lines, l => l.Line.Contains("recent scores: 1 entries", StringComparison.Ordinal));

        app.Play("key escape");
        app.WaitForTop(MenuWnd.WndName);
    }

    [Fact]
    public void A_replayed_block_game_below_the_best_is_a_recent_score_and_the_best_of_its_day_week_month_and_year()
    {
        var store = new MemoryStore();
        store.SetInt(ElsScoreData.BestKey, 5000);
        store.SetInt(ElsScoreData.ScoreKey, 260);
        var app = StartInBlockGame(store);
        var now = LocalDate.Now;
        string[] periods = [PlayLog.DayKey(now), PlayLog.WeekKey(now), PlayLog.MonthKey(now), PlayLog.YearKey(now)];
        Assert.All(periods, k => Assert.Equal(0, PlayerPrefsMgr.GetInt(k)));

        // Pause, then restart: the game of 260 is over.
        app.Play("key escape");
        app.WaitForTop(PauseWnd.WndName);
        app.Play("tap @_Replay");
        app.WaitUntil(() => app.Find<Els1010Mgr>().ScoreData!.Score == 0, "the new game");

        Assert.Equal([(ScoreGame.Block, 260)], RecentScores.All());
        Assert.All(periods, k => Assert.Equal(260, PlayerPrefsMgr.GetInt(k)));
        // A game that scored nothing is not one to show.
        app.Play("key escape");
        app.WaitForTop(PauseWnd.WndName);
        app.Play("tap @_Replay");
        app.WaitUntil(() => app.Top == "1010AddOneWnd", "the next game");
        Assert.Single(RecentScores.All());
    }

    /// <summary>A bar's slot is narrow: its score is shown in the few figures that fit there.</summary>
    [Fact]
    public void Each_bar_is_labelled_with_its_score_in_a_short_form()
    {
        var store = new MemoryStore();
        store.SetString(RecentScores.StoreKey, "b9999,s12000,b12345,s1250000");
        var stats = OpenFromMenu(Start(store));

        Assert.Equal(["9,999", "12k", "12.3k", "1.3M"],
            Enumerable.Range(0, 4).Select(i => stats.ValueOf("_Bar" + i)));
    }

    [Fact]
    public void The_block_games_played_count_a_game_finished_since_the_window_was_last_open()
    {
        var store = new MemoryStore();
        store.SetInt(ElsPlayStats.FinishedKey, 17);
        store.SetInt(ElsScoreData.ScoreKey, 260);
        var app = Start(store);
        Assert.Equal("17", OpenFromMenu(app).ValueOf("_BlockGames"));
        app.Play("key escape");
        app.WaitForTop(MenuWnd.WndName);

        // Into the block game, and a replay ends its game of 260; then home.
        app.Play("tap @_GameB");
        WaitForBlockGame(app);
        app.Play("key escape");
        app.WaitForTop(PauseWnd.WndName);
        app.Play("tap @_Replay");
        app.WaitUntil(() => app.Find<Els1010Mgr>().ScoreData!.Score == 0, "the new game");
        app.WaitUntil(() => app.Top == "1010AddOneWnd", "the next game");
        app.Play("key escape");
        app.WaitForTop(PauseWnd.WndName);
        app.Play("tap @_Menu");

        Assert.Equal("18", OpenFromMenu(app).ValueOf("_BlockGames"));
    }

    [Fact]
    public void With_no_finished_game_the_chart_gives_way_to_a_line_that_says_so()
    {
        var app = Start();
        var stats = OpenFromMenu(app);
        Assert.Empty(stats.Recent);
        Assert.True(stats.Component!.GetChild("_Empty")!.Visible);
        Assert.Equal("No finished games yet", ((BlockDuo.Engine.UI.GTextField)stats.Component.GetChild("_Empty")!).Text);
    }

    // A checkerboard no square fits in, with squares in the tray and the storage box: the game is over once it opens.
    private static MemoryStore DeadBlockGame(int score)
    {
        var store = new MemoryStore();
        var map = new Dictionary<int, int>();
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                map[x * 8 + y] = (x + y) % 2 == 0 ? 3 * 256 + 2 : 1;
        store.SetString(ElsBoard.SaveKey, ElsBoard.ToJson(map));
        for (var s = 0; s < ElsGroupGen.SlotCount; s++) store.SetInt(ElsGroupGen.SlotKey(s), new ShapeSquare2 { _Color = s + 1 }.Code);
        store.SetInt(ElsScoreData.ScoreKey, score);
        store.SetInt(ElsScoreData.BestKey, 5000);
        store.SetInt(MenuWnd.MenuSelectKey, 1);
        return store;
    }

    // Nine rows high with one single block alone on top: two slides bring the warning and then the end.
    private static MemoryStore TallSlideStack()
    {
        var store = new MemoryStore();
        var codes = new List<int> { 10014 };
        for (var r = 2; r <= 9; r++)
        {
            codes.Add(r * 10000 + 30 + r % 5 + 1);
            codes.Add(r * 10000 + 330 + (r + 2) % 5 + 1);
        }
        store.SetString(FallSave.KeyData, "{\"target\":[" + string.Join(',', codes) + "]}");
        store.SetInt(FallSave.KeyLink, 10);
        store.SetInt(FallStats.KeyFreeContinue, 1);
        store.SetInt(FallStats.KeyScore, 230);
        store.SetInt(FallStats.KeyBest, 900);
        // The game was counted when it began.
        store.SetInt(FallStats.KeyGames, 1);
        store.SetInt(MenuWnd.MenuSelectKey, 2);
        return store;
    }

    private ShellRun Restart(MemoryStore store)
    {
        PlayerPrefsMgr.Flush();
        _app?.Dispose();
        return Start(store);
    }

    /// <summary>From the menu into the stored block game, past the offer (declined) to the result card.</summary>
    private static ElsEndWindows PlayToResult(ShellRun app, bool offered)
    {
        app.WaitForTop(MenuWnd.WndName);
        app.Play("tap @_GameB");
        var windows = (ElsEndWindows)app.Find<Els1010Mgr>().EndWindows!;
        app.WaitUntil(() => windows.Result?.IsOpen() == true || windows.Continue is { } c && c.IsOpen() && c._Skip is { Visible: true } && c.TakesTouches(),
            "the offer or the result", 1200);
        Assert.Equal(offered, windows.Continue?.IsOpen() == true);
        if (offered) app.Play("tap @_Body/_Skip");
        app.WaitUntil(() => windows.Result is { } r && r.IsOpen() && app.Top == r._WndName && r.TakesTouches(), "the result card", 1200);
        return windows;
    }

    private static void CloseStats(ShellRun app)
    {
        app.Play("key escape");
        app.WaitForTop(MenuWnd.WndName);
    }

    [Fact]
    public void A_block_game_left_with_Home_from_its_result_counts_once_through_a_restart_its_result_again_and_a_replay()
    {
        var store = DeadBlockGame(260);
        var app = Start(store);
        PlayToResult(app, offered: true);
        app.Play("tap @_Body/_Home");
        var stats = OpenFromMenu(app);
        Assert.Equal("1", stats.ValueOf("_BlockGames"));
        Assert.Equal([(ScoreGame.Block, 260)], stats.Recent);
        Assert.Equal("260", stats.ValueOf("_Day"));
        CloseStats(app);

        // The same data after a restart: the count stands, and the game's result opening again (with no second
        // offer of a continue) adds nothing.
        app = Restart(store);
        Assert.Equal("1", OpenFromMenu(app).ValueOf("_BlockGames"));
        CloseStats(app);
        PlayToResult(app, offered: false);
        app.Play("tap @_Body/_Replay");
        app.WaitUntil(() => app.Find<Els1010Mgr>().ScoreData!.Score == 0 && app.Top == "1010AddOneWnd", "the next game");
        app.Play("key escape\nwait 500\ntap @_Menu");
        stats = OpenFromMenu(app);
        Assert.Equal("1", stats.ValueOf("_BlockGames"));
        Assert.Equal([(ScoreGame.Block, 260)], stats.Recent);
    }

    [Fact]
    public void A_slide_game_left_with_Home_from_its_result_is_charted_then_once_and_counted_once_through_a_restart_and_the_next_game()
    {
        var store = TallSlideStack();
        var app = Start(store);
        app.WaitForTop(MenuWnd.WndName);
        app.Play("tap @_GameA");
        WaitForSlideGame(app);
        app.Play("drag 83 497 401 497 500\nwait 2500\ndrag 401 418 125 418 500\nwait 6500");
        // The offer of a continue, refused with its cross, and the result card.
        app.Play("tap @_BtmPanel/_CloseBtn");
        app.WaitUntil(() => app.Top == "_ResultWnd" && TopWindow(app)!.TakesTouches(), "the result card", 1200);
        var final = Slide.Game.Stats.Score;
        Assert.True(final >= 230);
        app.Play("tap @_Body/_Home");
        var stats = OpenFromMenu(app);
        Assert.Equal("1", stats.ValueOf("_SlideGames"));
        Assert.Equal([(ScoreGame.Slide, final)], stats.Recent);
        CloseStats(app);

        // After a restart the next slide game is a new one: it counts, the ended one is not charted again.
        app = Restart(store);
        app.WaitForTop(MenuWnd.WndName);
        app.Play("tap @_GameA");
        WaitForSlideGame(app);
        app.Play("key escape\nwait 500\ntap @_Menu");
        stats = OpenFromMenu(app);
        Assert.Equal("2", stats.ValueOf("_SlideGames"));
        Assert.Equal([(ScoreGame.Slide, final)], stats.Recent);
    }

    private static BlockDuo.UI.BaseWnd? TopWindow(ShellRun app) => BlockDuo.UI.WndMgr.Instance?.TopShownWindow() as BlockDuo.UI.BaseWnd;
}
