/*
 * Runs the app on an in-memory store with a recording bridge in place of the outside world, opens
 * the service windows through messages or taps, and checks what their buttons did. Each test calls
 * Run first, because Find and Shot work on the app it leaves in _app. Within a test the steps
 * build on each other, since a window left open by one step is where the next one taps. Effects
 * outside the app, such as mails, clipboard texts and store pages, are read from the bridge.
 */
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Services;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using SkiaSharp;

namespace BlockDuo.Tests.Services;

/// <summary>
/// Each window of the outside-world services opened the way the app opens it, used through its buttons,
/// with a clean log. With BLOCKDUO_SHOTS set to a folder, each is saved there as a PNG to look at
/// (in the language BLOCKDUO_SHOTS_LANG names, English when not set).
/// </summary>
public sealed class ServiceWindowsTests : IDisposable
{
    private readonly MemoryStore _store = new();
    private readonly ServicesBridge _bridge = new();
    /// <summary>
    /// The GUID gives each test its own data folder, so downloads from one run can't satisfy
    /// another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-windows-" + Guid.NewGuid().ToString("N"));
    private readonly string? _shots = Environment.GetEnvironmentVariable("BLOCKDUO_SHOTS");
    private readonly string? _lang = Environment.GetEnvironmentVariable("BLOCKDUO_SHOTS_LANG");
    private AppRun? _app;

    /// <summary>
    /// The flag has to be in the store before Run builds the app on it.
    /// </summary>
    public ServiceWindowsTests() => _store.SetInt(SplashWnd.OnceLoadKey, 1);

    public void Dispose()
    {
        // The app goes first, so it is no longer using the data folder when that is deleted; a
        // test may end without the folder having been created.
        _app?.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private AppRun Run(params string[] settings)
    {
        _app = new AppRun(_store, StartGame.Auto, new AppRunOptions(settings, _bridge, DataDir: _dir, Language: _lang));
        // ShareMgr being present stands for the feature modules in general: the tests fetch the
        // others straight afterwards without waiting again.
        _app.Scene.WaitUntil(() => _app.Module<ShareMgr>() != null, 900, "the feature modules");
        return _app;
    }

    private void Shot(string name)
    {
        // The wait runs even when no pictures are wanted, because tests rely on it to let a window
        // finish opening before they check or tap it.
        _app!.Scene.WaitSeconds(0.5f);
        if (_shots != null) _app.Driver.Shot(Path.Combine(_shots, name + ".png"));
    }

    private GObject Find(string path) => _app!.Scene.Find("WndLayer/" + path);

    [Fact]
    public void The_settings_rows_lead_to_the_privacy_notice_the_sign_in_card_the_boards_and_the_mail()
    {
        var app = Run("SupportEmail=help@example.org");
        MsgCenter.Send(MsgID.OpenSettingWnd);
        app.Scene.WaitSeconds(0.4f);
        app.Tap(Find("Settings/_Privacy"));
        Shot("privacy");
        var feedback = app.Module<FeedbackMgr>();
        Assert.True(feedback.PrivacyWindow?.IsOpen());
        app.Tap(Find("_PrivacyWnd/_BtmPanel/_CloseBtn"));
        // Closing takes some frames, so IsOpen is checked only after the wait.
        app.Scene.WaitSeconds(0.5f);
        Assert.False(feedback.PrivacyWindow!.IsOpen());

        app.Tap(Find("Settings/_Rank"));
        Shot("sign-in");
        app.Tap(Find("_SignInCard/_OkBtn"));
        app.Scene.WaitSeconds(0.5f);
        // The score is reported once the sign-in card has been accepted, and the player's own row
        // is then expected at index 0 of the first tab.
        MsgCenter.Send(MsgID.ReportScore, "blockduo.block", 1530L);
        app.Module<FeedbackMgr>();
        var boards = ((LocalGameServices)GameServicesMgr.Instance!.SDK!.Services).BoardsWindow!;
        Assert.True(boards.IsOpen());
        boards.ShowTab(0);
        Shot("leaderboard");
        Assert.Equal(0, boards.MineRow);
        app.Tap(Find("_RankWnd/_BtmPanel/_CloseBtn"));
        app.Scene.WaitSeconds(0.5f);

        // The settings window is still open beneath the closed boards, which is why its mail row
        // can be tapped without opening it again.
        app.Tap(Find("Settings/_ContactUs"));
        Assert.Equal("help@example.org", Assert.Single(_bridge.Mails).To);
        app.AssertCleanLog();
    }

    [Fact]
    public void The_share_and_rating_windows_do_what_their_buttons_say()
    {
        var app = Run();
        MsgCenter.Send(MsgID.OpenShareFriend);
        Shot("share");
        app.Tap(Find("_ShareFriendWnd/_ShareBtn"));
        app.Scene.WaitSeconds(0.5f);
        Assert.Single(_bridge.Clipboards);
        Assert.False(app.Module<ShareMgr>().Window!.IsOpen());

        // The argument 1 asks for the prompt outright; with 0 it would depend on the time played.
        MsgCenter.Send(MsgID.OpenGoodWnd, 1);
        Shot("rating");
        app.Tap(Find("_GoodWnd/_GoodBtn"));
        app.Scene.WaitSeconds(0.5f);
        Assert.Equal(1, _bridge.StorePages);
        Assert.False(app.Module<ReviewMgr>().Window!.IsOpen());
        app.AssertCleanLog();
    }

    [Fact]
    public void The_more_games_window_shows_the_icons_from_the_data_folder_and_its_two_buttons_work()
    {
        using var server = new PromoServer();
        server.On(MoreGameMgr.CountPath, PromoAnswer.Text("3"))
            .On(MoreGameMgr.ListPath, PromoAnswer.Text("""[{"id":7,"pkg_name":"com.maker.alpha","game_group":1},{"id":8,"pkg_name":"com.maker.beta","game_group":2},{"id":9,"pkg_name":"com.maker.gamma","game_group":3}]"""))
            .On(MoreGameMgr.IconPath + "7_s.png", new PromoAnswer(200, PromoServer.Png(new SKColor(0xFF, 0x5A, 0x5F), 180)))
            .On(MoreGameMgr.IconPath + "8_s.png", new PromoAnswer(200, PromoServer.Png(new SKColor(0x3A, 0x86, 0xFF), 180)))
            .On(MoreGameMgr.IconPath + "9_s.png", new PromoAnswer(200, PromoServer.Png(new SKColor(0x3D, 0xDC, 0x84), 180)));
        var app = Run("MoreGamesHost=" + server.Base, "VideoChannel=blockduo");
        // The deadline uses the real clock because the icons come from a server outside the app's
        // stepped time; the short sleep leaves that server time to answer.
        var until = DateTime.UtcNow.AddSeconds(8);
        // Both conditions are needed: the window may be allowed to open while an icon is still on
        // its way. A null answer counts as not ready.
        while (MsgCenter.Send(MsgID.MoreGameCanOpen)?.AsBool() != true || app.Module<MoreGameMgr>().IconPending)
        {
            Assert.True(DateTime.UtcNow < until, "the icons did not arrive");
            app.Driver.Step();
            Thread.Sleep(2);
        }
        MsgCenter.Send(MsgID.MoreGameOpen, (Action<bool>?)null);
        Shot("more-games");
        var wnd = app.Module<MoreGameMgr>().Window!;
        Assert.Equal(3, wnd.View!.NumItems);
        var icon = (GLoader)((GComponent)wnd.View.GetChildAt(0)!).GetChild("icon")!;
        // A file address under the test's folder proves the icon is shown from the saved copy and
        // not straight from the server.
        Assert.StartsWith("file://" + _dir, icon.Url);
        app.Tap(Find("MoreGameWnd2/_StartBtn"));
        app.Tap(Find("MoreGameWnd2/_MoreBtn"));
        // Between them the two taps open the channel named in the settings and one store page.
        Assert.Equal(["blockduo"], _bridge.Channels);
        Assert.Equal(1, _bridge.StorePages);
        app.AssertCleanLog();
    }
}
