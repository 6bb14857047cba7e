/*
 * Runs MoreGameMgr inside a started app against PromoServer, whose answers are set path by path. A
 * start asks for the count, then the list, then the icons one after another; the list goes to the
 * store and the icons to a folder. The store, folder, bridge and server outlive the app, so a
 * second call of Run acts as the next start with what the first one kept. Frames advance only when
 * the driver steps while the server answers in real time, and Until joins the two by stepping and
 * sleeping in turn.
 */
using System.Diagnostics;
using System.Net;
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Meta;
using BlockDuo.Services;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using SkiaSharp;

namespace BlockDuo.Tests.Services;

/// <summary>The cross-promotion client in the running app, against a real local server that also misbehaves.</summary>
public sealed class CrossPromotionTests : IDisposable
{
    private const string Own = "com.blockduo.puzzle";

    /// <summary>
    /// Game 1 is this app itself, games 2 and 3 share group 5, and game 4 is alone in group 7. That
    /// leaves three games to show but two tiles: one of 2 or 3, and 4.
    /// </summary>
    private const string List =
        """
        [{"id":1,"pkg_name":"com.blockduo.puzzle","name":"Us","game_type":1,"game_group":1,"version":1},
         {"id":2,"pkg_name":"com.maker.alpha","name":"Alpha","game_type":1,"game_group":5,"version":1},
         {"id":3,"pkg_name":"com.maker.beta","name":"Beta","game_type":2,"game_group":5,"version":1},
         {"id":4,"pkg_name":"com.maker.gamma","name":"Gamma","game_type":3,"game_group":7,"version":3}]
        """;

    /// <summary>
    /// Kept across calls of Run, so that a later start finds the list, the tap counts and the
    /// pending reports of the one before.
    /// </summary>
    private readonly MemoryStore _store = new();
    private readonly PromoServer _server = new();
    private readonly ServicesBridge _bridge = new();
    /// <summary>
    /// A new name for each test instance, so no test finds the icons of another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-promo-" + Guid.NewGuid().ToString("N"));
    private readonly List<(TaskType Type, int Value)> _tasks = new();
    private AppRun? _app;

    public CrossPromotionTests()
    {
        // Not the very first start: the app opens on the menu, so no game is being played.
        _store.SetInt(SplashWnd.OnceLoadKey, 1);
        // These are the well-behaved answers; a test calls On again with the same path to replace
        // one. The report path carries its query, so only the part before the question mark is
        // registered.
        _server.On(MoreGameMgr.CountPath, PromoAnswer.Text("4"))
            .On(MoreGameMgr.ListPath, PromoAnswer.Text(List))
            .On(MoreGameMgr.ReportPath.Split('?')[0], PromoAnswer.Text("Ok"));
        for (var id = 1; id <= 4; id++)
            _server.On(MoreGameMgr.IconPath + id + "_s.png", new PromoAnswer(200, PromoServer.Png(new SKColor((byte)(60 * id), 120, 200))));
    }

    public void Dispose()
    {
        // The app goes first, as it may still be using the server and the icon folder.
        _app?.Dispose();
        _server.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private AppRun Run(bool server = true, IHttp? http = null)
    {
        // Only one app runs at a time: the previous one is closed before the next opens on the
        // same store. The task list is emptied too, so it holds the progress of the current start
        // alone.
        _app?.Dispose();
        _tasks.Clear();
        // Without a server both host settings are left out, which is how the client is kept from
        // making requests.
        var settings = server ? new[] { "MoreGamesHost=" + _server.Base, "MatrixReportHost=" + _server.Base } : [];
        _app = new AppRun(_store, StartGame.Auto, new AppRunOptions(settings, _bridge, http, _dir));
        // Tasks are seen from the start, before the feature modules exist.
        new TaskProbe(_tasks);
        // The modules come up some frames after the start; returning earlier would let Mgr be null
        // in the tests.
        _app.Scene.WaitUntil(() => _app.Module<MoreGameMgr>() != null, 900, "the feature modules");
        return _app;
    }

    private MoreGameMgr Mgr => _app!.Module<MoreGameMgr>();

    /// <summary>
    /// The question goes out as a message, and no answer at all counts as no.
    /// </summary>
    private static bool CanOpen() => MsgCenter.Send(MsgID.MoreGameCanOpen)?.AsBool() == true;

    // Answers arrive on the network's time, not the virtual clock's: frames run until the condition holds.
    private void Until(Func<bool> condition, string what, int ms = 8000)
    {
        // The limit is measured in real time, because a stalled server would not show in the
        // virtual clock. On a time-out the failure text lists the requests the server saw and the
        // last 15 log lines of level Info or above.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > ms)
                Assert.Fail("timed out waiting for " + what + "; the server saw " + string.Join(", ", _server.Requests) +
                            "\n" + string.Join("\n", _app!.Host.Sink.Lines.Where(l => l.Level >= LogLevel.Info).Select(l => l.Line).TakeLast(15)));
            _app!.Driver.Step();
            // Gives the network threads time to deliver; without the pause the loop would race
            // through frames while an answer is on its way.
            Thread.Sleep(2);
        }
    }

    /// <summary>A first run that fetches the whole list and every icon.</summary>
    private void FetchAll()
    {
        Run();
        // Game 4 is last in the list, so its file together with no pending icon means the folder
        // is complete before a test goes on.
        Until(() => CanOpen() && !Mgr.IconPending && File.Exists(Path.Combine(_dir, "4_s.png")), "the icons");
    }


    [Fact]
    public void A_fresh_start_without_a_server_address_makes_no_request_and_keeps_the_button_hidden()
    {
        var app = Run(server: false);
        // Gives a wrongly sent request 400 frames to turn up, in the fake client or at the real
        // server.
        app.Driver.Step(400);
        var http = Assert.IsType<FakeHttp>(app.Host.Host.Http);
        Assert.Empty(http.Requests);
        Assert.False(CanOpen());
        Assert.Empty(_server.Requests);
        app.AssertCleanLog();
    }

    [Fact]
    public void A_count_of_zero_asks_for_no_list_and_nothing_can_be_opened()
    {
        _server.On(MoreGameMgr.CountPath, PromoAnswer.Text("0"));
        Run();
        Until(() => _server.Count("/" + MoreGameMgr.CountPath) == 1, "the count request");
        // The first frames let the app take in the count, the sleep lets a wrong list request
        // reach the server, and the last frames handle whatever came back.
        _app!.Driver.Step(60);
        Thread.Sleep(200);
        _app.Driver.Step(60);
        Assert.DoesNotContain("/" + MoreGameMgr.ListPath, _server.Requests);
        Assert.False(CanOpen());
        Assert.Empty(Mgr.AllGames);
    }

    [Fact]
    public void The_list_and_icons_are_kept_and_the_window_shows_one_game_per_group_without_this_app()
    {
        FetchAll();
        var app = _app!;
        // All four are stored, this app's own entry among them, in the record's member order.
        var stored = _store.GetString(MoreGameMgr.StoreKey);
        // The server's list has no img member; the stored 1 says that the icon has been kept.
        // Members the server left out are written as 0.
        Assert.StartsWith("""{"target":[{"id":1,"pkg_name":"com.blockduo.puzzle","name":"Us","game_type":1,"game_group":1,"version":1,"bg_img_1":0,"bg_img_2":0,"img":1,"_ClickNum":0}""", stored);
        Assert.Equal([1, 2, 3, 4], Mgr.AllGames.Select(g => g.id));
        Assert.Equal([2, 3, 4], MoreGameMgr._ShowGames.Select(g => g.id));
        foreach (var id in new[] { 1, 2, 3, 4 })
            Assert.NotNull(DownloadJson.Decode(File.ReadAllBytes(Path.Combine(_dir, id + "_s.png"))));

        // Collects what the close callback is given; the end of the test expects exactly one call,
        // with true.
        var closed = new List<bool>();
        MsgCenter.Send(MsgID.MoreGameOpen, closed.Add);
        app.Scene.WaitSeconds(0.4f);
        var wnd = Mgr.Window!;
        Assert.True(wnd.IsOpen());
        // The same group is tossed for: over many rebuilds both of group 5 come up, never both at once.
        var seen = new HashSet<int>();
        // With an even toss, the chance that 40 rebuilds show just one of the two games is 2 ×
        // 0.5^40, about 2 in a trillion, so the test does not fail by bad luck.
        for (var i = 0; i < 40; i++)
        {
            MsgCenter.Send(MsgID.RefashMoreGame);
            var shown = wnd.Shown.Select(g => g.id).ToList();
            Assert.Equal(2, shown.Count);
            Assert.Contains(4, shown);
            // Of the two games shown one is 4, so the single other one is the pick from group 5.
            seen.Add(shown.Single(id => id != 4));
        }
        Assert.Equal([2, 3], seen.Order());
        Assert.Contains("0/3", (app.Scene.Find<GRichTextField>("WndLayer/MoreGameWnd2/_DescLab")).Text);

        // A tap opens the store page of that game with this app as referrer and counts the tap in the store.
        app.Scene.WaitSeconds(0.1f);
        // Read after the last rebuild, since each rebuild may pick anew. The tiles stand in the
        // order of Shown, so child 0 belongs to its first game.
        var tile = wnd.View!.GetChildAt(0);
        var game = wnd.Shown.First();
        app.Tap(tile);
        app.Scene.Step();
        // The bridge gets the escaped package name and the query, not a whole address. The
        // referrer is this app's package name with its dots turned into underscores.
        Assert.Equal([Uri.EscapeDataString(game.pkg_name) + "&referrer=utm_source=com_blockduo_puzzle&utm_medium=com_blockduo_puzzle&utm_term=com_blockduo_puzzle&utm_content=com_blockduo_puzzle&utm_campaign=com_blockduo_puzzle"], _bridge.StoreLinks);
        Assert.Contains("\"id\":" + game.id + ",\"pkg_name\":\"" + game.pkg_name + "\"", _store.GetString(MoreGameMgr.StoreKey));
        Assert.Equal(1, Mgr.AllGames.Single(g => g.id == game.id)._ClickNum);

        app.Tap(app.Scene.Find("WndLayer/MoreGameWnd2/_BtmPanel/_CloseBtn"));
        app.Scene.WaitSeconds(0.6f);
        Assert.False(wnd.IsOpen());
        Assert.Equal([true], closed);
        app.AssertCleanLog();
    }

    [Fact]
    public void A_new_version_on_the_server_downloads_that_icon_again_and_only_that_one()
    {
        FetchAll();
        // Changes game 4 alone, from group 7 to 8 and from version 3 to 4; the other three match
        // what is stored.
        _server.On(MoreGameMgr.ListPath, PromoAnswer.Text(List.Replace("\"game_group\":7,\"version\":3", "\"game_group\":8,\"version\":4")));
        // Forgets the requests of the first start, so that the icon list below holds those of the
        // second one alone.
        _server.Requests.Clear();
        Run();
        Until(() => _server.Count("/" + MoreGameMgr.IconPath) > 0 && !Mgr.IconPending && CanOpen(), "the changed icon");
        // The download may be over before the entry is marked as kept, so this is waited for
        // separately.
        Until(() => Mgr.AllGames.Single(g => g.id == 4).img == 1, "the icon kept");
        Assert.Equal(["/icon/4_s.png"], _server.Requests.Where(r => r.StartsWith("/icon/", StringComparison.Ordinal)));
        var gamma = Mgr.AllGames.Single(g => g.id == 4);
        Assert.Equal((8, 4), (gamma.game_group, gamma.version));
    }

    /// <summary>
    /// Each answer fails in its own way. The long list has 50,000 entries of 23 characters plus
    /// commas and brackets, 1,200,001 bytes against the 1,048,576 of 1 MiB. The slow one takes 3000
    /// ms, well past the 600 ms the test allows.
    /// </summary>
    public static TheoryData<string, PromoAnswer> HostileLists() => new()
    {
        { "bad JSON", PromoAnswer.Text("[{\"id\":9,\"pkg_name\":") },
        { "not a list", PromoAnswer.Text("{\"id\":9}") },
        { "an error page", PromoAnswer.Text("<html>502 Bad Gateway</html>", 502) },
        { "over 1 MiB", PromoAnswer.Text("[" + string.Join(',', Enumerable.Repeat("{\"id\":9,\"pkg_name\":\"x\"}", 50000)) + "]") },
        { "too slow", PromoAnswer.Text("[{\"id\":9,\"pkg_name\":\"com.maker.late\"}]", delayMs: 3000) },
    };

    [Theory]
    [MemberData(nameof(HostileLists))]
    public void A_list_answer_that_cannot_be_used_leaves_the_stored_list_and_icons_as_they_were(string what, PromoAnswer answer)
    {
        FetchAll();
        // Compared as a whole string afterwards, so even a changed tap count or img value would be
        // noticed.
        var before = _store.GetString(MoreGameMgr.StoreKey);
        _server.On(MoreGameMgr.ListPath, answer);
        _server.Requests.Clear();
        // A short time-out stands in for the ten seconds of a real run.
        Run(http: new HttpService(new Logger(), TimeSpan.FromMilliseconds(600)));
        Until(() => _server.Requests.Any(r => r == "/" + MoreGameMgr.ListPath), "the list request");
        // For the slow answer, 900 ms outlasts the client's 600 ms time-out but not the server's
        // 3000 ms, so the failure has happened when the asserts run.
        Thread.Sleep(answer.DelayMs > 0 ? 900 : 100);
        _app!.Driver.Step(30);
        Thread.Sleep(100);
        _app.Driver.Step(30);
        Assert.True(before == _store.GetString(MoreGameMgr.StoreKey), what);
        Assert.Equal([1, 2, 3, 4], Mgr.AllGames.Select(g => g.id));
        Assert.DoesNotContain(_server.Requests, r => r.StartsWith("/icon/", StringComparison.Ordinal));
        // The list and icons of the first start still serve: a failed refresh does not take the
        // button away.
        Assert.True(CanOpen(), what);
    }

    [Fact]
    public void A_list_of_too_many_games_keeps_the_first_ones_and_says_so()
    {
        // Ids 100 to 219, each in a group of its own. The 70 games the log reports as left out
        // mean that 50 of the 120 are kept, the ones that come first in the list.
        var many = string.Join(',', Enumerable.Range(100, 120).Select(id => $"{{\"id\":{id},\"pkg_name\":\"com.maker.g{id}\",\"game_group\":{id}}}"));
        _server.On(MoreGameMgr.ListPath, PromoAnswer.Text("[" + many + "]"));
        for (var id = 100; id < 220; id++) _server.On(MoreGameMgr.IconPath + id + "_s.png", new PromoAnswer(200, PromoServer.Png(SKColors.Teal, 8)));
        Run();
        Until(() => CanOpen() && !Mgr.IconPending, "the icons");
        Assert.Equal(Enumerable.Range(100, MoreGameMgr.MaxGames), Mgr.AllGames.Select(g => g.id));
        Assert.Equal(MoreGameMgr.MaxGames, _server.Count("/icon/"));
        Assert.Contains(_app!.Host.Sink.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("70 left out", StringComparison.Ordinal));
    }

    /// <summary>
    /// The third answer is 614,400 bytes against a limit of 524,288. The fourth is a picture in one
    /// colour, which compresses so well that the byte limit lets it through, and its dimensions
    /// have to be what rules it out.
    /// </summary>
    public static TheoryData<string, PromoAnswer> HostileIcons() => new()
    {
        { "not an image", PromoAnswer.Text("GIF89a? no") },
        { "missing", PromoAnswer.Text("gone", 404) },
        { "over 512 KiB", new PromoAnswer(200, new byte[600 * 1024]) },
        { "a huge picture in a small file", new PromoAnswer(200, PromoServer.Png(SKColors.Red, 3000)) },
    };

    [Theory]
    [MemberData(nameof(HostileIcons))]
    public void An_icon_that_cannot_be_used_leaves_its_game_hidden_and_the_rest_for_the_next_start(string what, PromoAnswer answer)
    {
        _server.On(MoreGameMgr.IconPath + "2_s.png", answer);
        Run();
        // The request alone is not enough: the list must also have been stored, as the img values
        // are checked below.
        Until(() => _server.Count("/icon/2_s.png") == 1 && _store.GetString(MoreGameMgr.StoreKey).Length > 0, "the icon request");
        _app!.Driver.Step(30);
        Thread.Sleep(100);
        _app.Driver.Step(30);
        Assert.False(File.Exists(Path.Combine(_dir, "2_s.png")), what);
        // The icons are fetched in list order and the failure at game 2 ends the round, so 3 and 4
        // are not asked for and img reads 1, 0, 0, 0.
        Assert.Equal(0, _server.Count("/icon/3_s.png"));
        Assert.Equal([1, 0, 0, 0], Mgr.AllGames.Select(g => g.img));
        // Only this app's own icon is ready, and it is never shown.
        Assert.False(CanOpen());
        Assert.Contains(_app.Host.Sink.Lines, l => l.Line.Contains("icon of game 2", StringComparison.Ordinal));
    }

    [Fact]
    public void No_icon_is_fetched_while_a_game_is_played()
    {
        // Takes back the 1 set in the constructor, which makes this the very first start, the one
        // that goes straight into a game.
        _store.SetInt(SplashWnd.OnceLoadKey, 0);
        Run();
        // The list is fetched during play as well; it is the icons that wait.
        Until(() => _server.Requests.Any(r => r == "/" + MoreGameMgr.ListPath), "the list request");
        _app!.Driver.Step(60);
        Thread.Sleep(300);
        _app.Driver.Step(60);
        Assert.True(BlockDuo.Games.GameMgr.IsPlaying);
        Assert.Equal(0, _server.Count("/icon/"));
        // Pausing ends the hold on downloads, and the same run then fetches the icons without a
        // new start.
        MsgCenter.Send(MsgID.Pause);
        Until(() => CanOpen(), "the icons after the pause");
    }

    [Fact]
    public void A_tapped_game_found_installed_is_reported_until_the_server_answers_Ok()
    {
        // The report uses the middle part of the three. Its space and ampersand show whether the
        // value is encoded.
        _bridge.Sign = "umeng|k y&z|store";
        FetchAll();
        MsgCenter.Send(MsgID.MoreGameOpen, (Action<bool>?)null);
        _app!.Scene.WaitSeconds(0.4f);
        // Finds the tile by the game's place in Shown. Game 4 has no rival in its group, so it is
        // there whatever the toss gives.
        var gamma = Mgr.Window!.View!.GetChildAt(Mgr.Window.Shown.ToList().FindIndex(g => g.id == 4));
        _app.Tap(gamma);
        _app.Scene.Step();

        // Next start: it is installed now. The task counts once and the report goes out, but is not taken.
        _bridge.Installed.Add("com.maker.gamma");
        _server.On(MoreGameMgr.ReportPath.Split('?')[0], PromoAnswer.Text("Nope"));
        _server.Requests.Clear();
        Run();
        Until(() => _server.Count("/" + MoreGameMgr.ReportPath) == 1, "the install report");
        var report = _server.Requests.Single(r => r.StartsWith("/" + MoreGameMgr.ReportPath, StringComparison.Ordinal));
        // Cuts off the path and the parameter name and keeps the value as sent. A bare ampersand
        // in it would end the parameter early, so it has to arrive encoded.
        var log = report["/index.php/api/matrix_game/index?log=".Length..];
        Assert.DoesNotContain("&", log);
        Assert.Equal("1|k y&z", WebUtility.UrlDecode(log));
        Assert.Equal([(TaskType.Download, 1)], _tasks.Where(t => t.Type == TaskType.Download));
        // The tap is used up although the server refused the report; from here on the pending
        // number in the store alone stands for the install.
        Assert.Equal(0, Mgr.AllGames.Single(g => g.id == 4)._ClickNum);
        _app.Driver.Step(30);
        Assert.Equal(1, _store.GetInt(MoreGameMgr.PendingKey));

        // Two more installs are reported together with the one still pending; an "Ok" clears them all.
        _server.On(MoreGameMgr.ReportPath.Split('?')[0], PromoAnswer.Text("Ok"));
        // One still pending and two new ones make 3, so the value is "3|k y&z", sent as
        // 3%7Ck%20y%26z.
        MsgCenter.Send(MsgID.UpdateMatrixGame, 2);
        Until(() => _store.GetInt(MoreGameMgr.PendingKey) == 0, "the acknowledged report");
        Assert.EndsWith("log=3%7Ck%20y%26z", _server.Requests.Last());
    }

    [Fact]
    public void The_install_check_waits_for_the_first_tick_so_the_later_modules_count_it()
    {
        // Two taps on one game still make one install: the task gets 1 and the pending number is
        // 1.
        _store.SetString(MoreGameMgr.StoreKey, """{"target":[{"id":4,"pkg_name":"com.maker.gamma","img":1,"_ClickNum":2}]}""");
        _bridge.Installed.Add("com.maker.gamma");
        using var host = new TestHost(_store);
        // Set before the modules are made, so that the install check asks this bridge.
        SDKUtils.inst = _bridge;
        LateTasks? late = null;
        // The order matters: MoreGameMgr starts before LateTasks, so progress sent while it starts
        // would find no handler and be lost.
        var modules = new MgrHost(new ModuleList([() => new MsgDispatcher()], [() => new MoreGameMgr(), () => late = new LateTasks()]));
        MsgCenter.Send(MsgID.InitMgrCtrl);
        Assert.Empty(late!.Seen);
        modules.Tick(16);
        Assert.Equal([(TaskType.Download, 1)], late.Seen);
        Assert.Equal(1, _store.GetInt(MoreGameMgr.PendingKey));
        modules.Dispose();
    }

    /// <summary>Like the task module: its handlers join when it starts, after the modules before it.</summary>
    private sealed class LateTasks : MsgModule, IMgr
    {
        public readonly List<(TaskType, int)> Seen = new();

        /// <summary>
        /// Registers here and not in a constructor, which is what makes this module miss anything
        /// sent before its turn to start.
        /// </summary>
        public void InitMgr() =>
            Register(MsgID.CompleteTask, a =>
            {
                if (a is TaskProgressArgs p) Seen.Add((p._Type, p._Value));
                return null;
            });

        public void Dispose() => ClearHandlers();
    }

    /// <summary>Records every task progress sent.</summary>
    private sealed class TaskProbe : MsgModule
    {
        /// <summary>
        /// Registers in the constructor, so it hears progress from the moment it is created.
        /// </summary>
        public TaskProbe(List<(TaskType, int)> seen) =>
            Register(MsgID.CompleteTask, a =>
            {
                if (a is TaskProgressArgs p) seen.Add((p._Type, p._Value));
                return null;
            });
    }
}
