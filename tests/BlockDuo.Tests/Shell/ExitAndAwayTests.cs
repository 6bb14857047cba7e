/*
 * Checks leaving the game through the exit window and returning through the away window, using
 * scripted keys and taps on the shell. Each step waits for the expected window to be on top before
 * the next input, and the outcome is read from the host's quit flag, the fake ads' request count
 * and the logged messages.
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

/// <summary>The exit question and the away window.</summary>
public sealed class ExitAndAwayTests : ShellTestBase
{
    /// <summary>
    /// The cases are an ad module with nothing to show, one with an ad ready, and no module at all,
    /// where app.Ads is null.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_exit_window_quits_whether_or_not_an_advertisement_could_be_shown(bool adsModule, bool shown)
    {
        var app = Start(fakeAds: adsModule);
        if (app.Ads != null) app.Ads.VideoOk = app.Ads.InterstitialOk = shown;
        app.WaitForTop(MenuWnd.WndName);
        app.Play("key escape");
        app.WaitForTop(ExitWnd.WndName);
        Assert.Equal("Do you want to quit the game?", ((GTextField)app.Find<ExitWndMgr>().Window!.Component!.GetChild("title")!).Text);
        app.Play("tap @OKBtn");
        Assert.True(app.Host.Host.QuitRequested);
        // The count is of requests, so it is 1 even when no advertisement could be shown.
        Assert.Equal(adsModule ? 1 : 0, app.Ads?.Interstitials ?? 0);
    }

    [Fact]
    public void Escape_on_the_exit_window_closes_it_and_the_menu_stays()
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        app.Play("key escape");
        app.WaitForTop(ExitWnd.WndName);
        app.Play("key escape");
        app.WaitForTop(MenuWnd.WndName);
        // Being off the top is not enough; the exit window must also have left the list of shown
        // windows.
        Assert.DoesNotContain(ExitWnd.WndName, app.Shown);
        app.Play("tap @_Exit");
        app.WaitForTop(ExitWnd.WndName);
        app.Play("tap @NOBtn");
        app.WaitForTop(MenuWnd.WndName);
        Assert.False(app.Host.Host.QuitRequested);
        // Neither Escape nor the No button may ask for an interstitial; only confirming does.
        Assert.Equal(0, app.Ads!.Interstitials);
    }

    [Fact]
    public void The_away_window_logs_the_seconds_it_stood_open_and_asks_for_an_interstitial_as_it_goes()
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        // Listening starts before the window opens, because the time is logged as it goes.
        var log = new Listener(MsgID.UmengLog);
        MsgCenter.Send(MsgID.OpenStopWnd);
        app.WaitForTop(AwayWnd.WndName);
        app.Play("wait 3000\ntap @_CloseBtn");
        app.WaitForTop(MenuWnd.WndName);
        // The 3000 ms wait is logged as 3, in whole seconds.
        Assert.Contains((MsgID.UmengLog, "离线时间:3"), log.Seen);
        Assert.Equal(1, app.Ads!.Interstitials);
    }
}
