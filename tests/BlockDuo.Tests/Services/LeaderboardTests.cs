/*
 * Plays sign-in, score reports and the rank button through messages in a running app. A silent
 * sign-in comes about two seconds after the start, and reports sent while signed out are dropped,
 * not saved for later. A rank press shows the boards, asking for an interactive sign-in first when
 * there is none. Some tests put in SlowPlatform to decide when a sign-in answers; the others use
 * the local services with their name card, boards window and score store.
 */
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Services;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Services;

/// <summary>Score reports, the rank button's sign-in and the local leaderboards, in the running app.</summary>
public sealed class LeaderboardTests : IDisposable
{
    /// <summary>
    /// The board ids the local services accept; a report to another id leaves no entry.
    /// </summary>
    private const string Block = "blockduo.block";
    private const string Slide = "blockduo.slide";

    private readonly MemoryStore _store = new();
    private AppRun? _app;

    /// <summary>
    /// Marks the first start as past, so the app does not open straight into a game.
    /// </summary>
    public LeaderboardTests() => _store.SetInt(SplashWnd.OnceLoadKey, 1);

    public void Dispose() => _app?.Dispose();

    private AppRun Run(IGameServicesPlatform? platform = null)
    {
        _app?.Dispose();
        _app = new AppRun(_store, StartGame.Auto);
        // The feature modules come after the splash, so a platform given now is the one they use.
        if (platform != null) GameServicesMgr.PlatformFactory = () => platform;
        _app.Scene.WaitUntil(() => GameServicesMgr.Instance?.SDK != null && _app.Module<LeaderboardMgr>() != null, 900, "the feature modules");
        return _app;
    }

    private static GameServicesSDK Sdk => GameServicesMgr.Instance!.SDK!;
    /// <summary>
    /// Holds only in runs without a platform of their own; with SlowPlatform the cast would throw.
    /// </summary>
    private static LocalGameServices Local => (LocalGameServices)Sdk.Services;

    private static void Report(string board, long score) => MsgCenter.Send(MsgID.ReportScore, board, score);

    [Fact]
    public void Two_rank_presses_during_one_sign_in_show_the_boards_once()
    {
        var platform = new SlowPlatform();
        var app = Run(platform);
        app.Scene.WaitSeconds(2.5f);
        // The silent sign-in after two seconds asked without a callback; its answer shows nothing.
        Assert.Equal([false], platform.Requests);
        // Clears the silent request from the queue with a failure, so the presses below start from
        // signed out.
        platform.Answer(false);

        Assert.Equal(1, MsgCenter.Send(MsgID.OpenSourcePhb)?.AsInt());
        MsgCenter.Send(MsgID.OpenSourcePhb);
        // Two presses add one interactive request. The second joins the sign-in already under way,
        // and its answer shows the boards once.
        Assert.Equal([false, true], platform.Requests);
        platform.Answer(true);
        Assert.Equal(1, platform.Shown);
        Assert.Equal(1, platform.PopupsTop);

        // Signed in: a press shows the boards at once, without another sign-in.
        MsgCenter.Send(MsgID.OpenSourcePhb);
        Assert.Equal(2, platform.Shown);
        Assert.Equal(2, platform.Requests.Count);
    }

    [Fact]
    public void A_failed_interactive_sign_in_shows_nothing_and_drops_score_reports()
    {
        var platform = new SlowPlatform();
        Run(platform);
        // Pressed without waiting for the silent sign-in, so the request answered next is the
        // interactive one.
        MsgCenter.Send(MsgID.OpenSourcePhb);
        platform.Answer(false);
        Report(Block, 700);
        Assert.Equal(0, platform.Shown);
        Assert.Empty(platform.Scores);
    }

    [Fact]
    public void The_first_rank_press_asks_for_a_name_then_shows_the_boards_and_scores_count_from_then_on()
    {
        var app = Run();
        app.Scene.WaitSeconds(2.5f);
        Assert.False(Sdk.Status());
        // With no name stored the silent sign-in has failed, so this score is lost.
        Report(Block, 500);
        Assert.Empty(app.Host.Host.Boards.Top(Block, 10));

        MsgCenter.Send(MsgID.OpenSourcePhb);
        app.Scene.WaitSeconds(0.4f);
        var card = Local.Card!;
        Assert.True(card.IsOpen());
        var first = card.Suggested;
        app.Tap(app.Scene.Find("WndLayer/" + SignInCard.WndName + "/_Another"));
        Assert.NotEqual(first, card.Suggested);
        Assert.Equal(card.Suggested, app.Scene.Find<GTextField>("WndLayer/" + SignInCard.WndName + "/_Name").Text);
        // Read after the change of suggestion, as this is the name the OK button must save.
        var name = card.Suggested;
        app.Tap(app.Scene.Find("WndLayer/" + SignInCard.WndName + "/_OkBtn"));
        app.Scene.WaitSeconds(0.6f);

        Assert.False(card.IsOpen());
        Assert.True(Sdk.Status());
        // Writes the held preferences out; the next line reads the store itself and not the
        // preferences.
        BlockDuo.Data.PlayerPrefsMgr.Flush();
        Assert.Equal(name, _store.GetString(LocalGameServices.PlayerNameKey));
        var boards = Local.BoardsWindow!;
        Assert.True(boards.IsOpen());
        // Still empty after the sign-in, which shows that the 500 from before was not kept back
        // and added later.
        Assert.Empty(boards.Entries);
        Assert.True(app.Scene.Find("WndLayer/" + LeaderboardWnd.WndName + "/_Empty").Visible);

        Report(Block, 800);
        Report("some.other.board", 9000);
        Assert.Equal([800L], app.Host.Host.Boards.Top(Block, 10).Select(e => e.Score));
        Assert.Empty(app.Host.Host.Boards.Top("some.other.board", 10));
        Assert.Equal(0L, MsgCenter.Send(MsgID.GetRank)?.AsLong());
        Assert.Equal(1, MsgCenter.Send(MsgID.CompareScore, 5)?.AsInt());
        app.AssertCleanLog();
    }

    [Fact]
    public void A_returning_player_is_signed_in_silently_and_the_board_marks_their_best()
    {
        // A stored name is all the local services need to sign in without the card.
        _store.SetString(LocalGameServices.PlayerNameKey, "Nova42");
        var app = Run();
        // Before the silent sign-in has answered, a report is lost.
        Report(Block, 300);
        app.Scene.WaitSeconds(2.5f);
        Assert.True(Sdk.Status());
        Report(Block, 900);
        // Lower than the 900 of the same day, so it must not get a row.
        Report(Block, 650);
        var boards = app.Host.Host.Boards;
        // Put straight into the score store, past the report path, so these players need no
        // sign-in.
        boards.Add(Block, "Ann", 1200, new DateTime(2026, 3, 1));
        boards.Add(Block, "Bob", 100, new DateTime(2026, 3, 2));
        boards.Add(Slide, "Ann", 40, new DateTime(2026, 3, 3));

        MsgCenter.Send(MsgID.OpenSourcePhb);
        app.Scene.WaitSeconds(0.4f);
        Assert.Null(Local.Card);
        var wnd = Local.BoardsWindow!;
        // One row a day for a player: the lower best of the same day is not kept.
        Assert.Equal([("Ann", 1200L), ("Nova42", 900L), ("Bob", 100L)], wnd.Entries.Select(e => (e.Player, e.Score)));
        // Counted from 0: Ann's 1200 is row 0 and the player's 900 is row 1.
        Assert.Equal(1, wnd.MineRow);
        var list = app.Scene.Find<GList>("WndLayer/" + LeaderboardWnd.WndName + "/_List");
        var rows = Enumerable.Range(0, list.NumChildren).Select(i => (GComponent)list.GetChildAt(i)!).ToList();
        // Page 1 of the controller marks the player's own row, and the others stay on 0.
        Assert.Equal([0, 1, 0], rows.Select(r => r.GetController("me")!.SelectedIndex));
        Assert.Equal("2026-03-14", ((GTextField)rows[1].GetChild("date")!).Text);
        Assert.Equal("1,200", ((GTextField)rows[0].GetChild("score")!).Text);

        app.Tap(app.Scene.Find("WndLayer/" + LeaderboardWnd.WndName + "/_TabSlide"));
        Assert.Equal(1, wnd.Tab);
        Assert.Equal([("Ann", 40L)], wnd.Entries.Select(e => (e.Player, e.Score)));
        // The player has no score on this board, which is told by -1.
        Assert.Equal(-1, wnd.MineRow);
        app.AssertCleanLog();
    }

    /// <summary>A platform whose sign-in answers only when the test says so.</summary>
    private sealed class SlowPlatform : IGameServicesPlatform
    {
        /// <summary>
        /// Callbacks wait here in the order of their requests, and Answer serves the oldest.
        /// Calling it with none waiting throws.
        /// </summary>
        private readonly Queue<Action<bool>> _pending = new();
        public readonly List<bool> Requests = new();
        public readonly List<(string, long)> Scores = new();
        public int Shown, PopupsTop;

        public bool SignedIn { get; private set; }
        public void Activate() { }

        public void SignIn(bool interactive, Action<bool> answer)
        {
            Requests.Add(interactive);
            _pending.Enqueue(answer);
        }

        public void Answer(bool ok)
        {
            // Set before the callback runs, so code reached from it already sees the new state.
            SignedIn = ok;
            _pending.Dequeue()(ok);
        }

        public void Submit(string leaderboardId, long score) => Scores.Add((leaderboardId, score));
        public void ShowBoards() => Shown++;
        public void SetPopupsTop() => PopupsTop++;
    }
}
