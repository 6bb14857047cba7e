/*
 * Runs the shell on an in-memory store to check how the stored start count decides what opens. The
 * tests seed or reuse a store, start a run, let time pass with scripted waits, then check the
 * messages a Listener caught, the window shown or the counters in PlayerPrefsMgr. The listeners
 * are made after the start, so they see only what is sent from then on.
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

/// <summary>What a start opens: the guided first game, the menu, and from the seventh start one window by itself.</summary>
public sealed class StartCountTests : ShellTestBase
{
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
        // The start adds one to this count: 6 stored makes it the seventh and expects
        // OpenShareFriend, 7 makes the eighth and expects OpenGoodWnd.
        store.SetInt(AutoOpenMgr.CountKey, earlierStarts);
        var app = Start(store);
        var seen = new Listener(MsgID.OpenShareFriend, MsgID.OpenGoodWnd);
        app.Play("wait 500");
        Assert.Empty(seen.Seen);
        // Brings the total to 1200 ms, past the one second delay that the first 500 ms had not
        // reached.
        app.Play("wait 700");
        Assert.Equal(expected == null ? [] : new[] { expected.Value }, seen.Seen.Select(s => s.Id));
        Assert.Equal(earlierStarts + 1, PlayerPrefsMgr.GetInt(AutoOpenMgr.CountKey));
        Assert.Equal(1, PlayerPrefsMgr.GetInt(AutoOpenMgr.FirstLoadKey));
    }

    [Fact]
    public void A_player_who_has_rated_gets_the_share_window_on_odd_starts_too()
    {
        var store = new MemoryStore();
        store.SetInt(AutoOpenMgr.CountKey, 7);
        var app = Start(store);
        // Lets the start's own opening go by before listening, so that only the AutoOpenWnd sent
        // by hand is measured.
        app.Play("wait 1500");
        var seen = new Listener(MsgID.OpenShareFriend, MsgID.OpenGoodWnd, MsgID.CanReview);
        seen.Answers[MsgID.CanReview] = 1;
        MsgCenter.Send(MsgID.AutoOpenWnd);
        app.Play("wait 1100");
        Assert.Equal([MsgID.CanReview, MsgID.OpenShareFriend], seen.Seen.Select(s => s.Id));
    }

    [Fact]
    public void The_very_first_start_goes_into_the_guided_block_game_and_the_second_shows_the_menu()
    {
        var store = new MemoryStore();
        _app = new ShellRun(store, firstStart: true);
        WaitForBlockGame(_app);
        Assert.True(_app.Find<Els1010Mgr>().Game.GuideRunning);
        Assert.Null(_app.Find<MenuMgr>().Window);
        Assert.Equal(1, PlayerPrefsMgr.GetInt(SplashWnd.OnceLoadKey));
        Assert.Equal(1, PlayerPrefsMgr.GetInt(AutoOpenMgr.FirstLoadKey));
        Assert.Equal(1, PlayerPrefsMgr.GetInt(AutoOpenMgr.CountKey));
        _app.Host.Host.Shutdown(MainScript.Instance!);
        _app.Dispose();

        // Same arguments as the first run, so only what the store kept can lead to the menu this
        // time.
        _app = new ShellRun(store, firstStart: true);
        _app.WaitForTop(MenuWnd.WndName);
        Assert.Equal(2, PlayerPrefsMgr.GetInt(AutoOpenMgr.CountKey));
    }
}
