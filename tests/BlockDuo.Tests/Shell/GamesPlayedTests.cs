using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Els1010.Views;
using BlockDuo.Games.Falling;
using BlockDuo.Meta;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Shell;

/// <summary>Finished games in the statistics, played to their end from the menu and read back after a restart.</summary>
public sealed class GamesPlayedTests : ShellTestBase
{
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

    private static StatsWnd Stats(ShellRun app)
    {
        app.WaitForTop(MenuWnd.WndName);
        app.Play("tap @_Stats");
        app.WaitForTop(StatsWnd.WndName);
        var stats = app.Find<StatsMgr>().Window!;
        return stats;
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
        var stats = Stats(app);
        Assert.Equal("1", stats.ValueOf("_BlockGames"));
        Assert.Equal([(ScoreGame.Block, 260)], stats.Recent);
        Assert.Equal("260", stats.ValueOf("_Day"));
        CloseStats(app);

        // The same data after a restart: the count stands, and the game's result opening again (with no second
        // offer of a continue) adds nothing.
        app = Restart(store);
        Assert.Equal("1", Stats(app).ValueOf("_BlockGames"));
        CloseStats(app);
        PlayToResult(app, offered: false);
        app.Play("tap @_Body/_Replay");
        app.WaitUntil(() => app.Find<Els1010Mgr>().ScoreData!.Score == 0 && app.Top == "1010AddOneWnd", "the next game");
        app.Play("key escape\nwait 500\ntap @_Menu");
        stats = Stats(app);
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
        var stats = Stats(app);
        Assert.Equal("1", stats.ValueOf("_SlideGames"));
        Assert.Equal([(ScoreGame.Slide, final)], stats.Recent);
        CloseStats(app);

        // After a restart the next slide game is a new one: it counts, the ended one is not charted again.
        app = Restart(store);
        app.WaitForTop(MenuWnd.WndName);
        app.Play("tap @_GameA");
        WaitForSlideGame(app);
        app.Play("key escape\nwait 500\ntap @_Menu");
        stats = Stats(app);
        Assert.Equal("2", stats.ValueOf("_SlideGames"));
        Assert.Equal([(ScoreGame.Slide, final)], stats.Recent);
    }

    private static BlockDuo.UI.BaseWnd? TopWindow(ShellRun app) => BlockDuo.UI.WndMgr.Instance?.TopShownWindow() as BlockDuo.UI.BaseWnd;
}
