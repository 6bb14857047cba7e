/*
 * Walks scripted paths from the menu to a screen and back, then enters both games to show that
 * nothing was left blocking them. Paths are strings of steps split at '|', played one at a time
 * with a wait after each. A second test sends messages that have no module to answer them and
 * reads the host's log for the warning.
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

/// <summary>Every screen leads back to the menu, and a message nobody answers is said once.</summary>
public sealed class NoDeadEndTests : ShellTestBase
{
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
        // Without this check a path that never left the menu would pass.
        Assert.NotEqual(MenuWnd.WndName, app.Top);
        foreach (var step in leave.Split('|')) app.Play(step + "\nwait 1200");
        app.WaitForTop(MenuWnd.WndName);
        // The menu must be the only window shown, not merely the top one, so a window left open
        // under it fails.
        Assert.Equal([MenuWnd.WndName], app.Shown);

        app.Play("tap @_GameB");
        WaitForBlockGame(app);
        app.Play("key escape\nwait 500\ntap @_Menu");
        app.WaitForTop(MenuWnd.WndName);
        app.Play("tap @_GameA");
        WaitForSlideGame(app);
    }

    [Fact]
    public void A_message_nobody_answers_is_logged_once_naming_it_unless_none_is_meant_to_answer_it()
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        // Shows the log holds no such line beforehand, so the count of one below comes from the
        // two sends.
        Assert.False(app.Host.Sink.Contains("OpenDaiyGiftWnd"));
        MsgCenter.Send(MsgID.OpenDaiyGiftWnd);
        MsgCenter.Send(MsgID.OpenDaiyGiftWnd);
        MsgCenter.Send(MsgID.NoClicksForLongTime);
        Assert.Equal(1, app.Host.Sink.Count("message OpenDaiyGiftWnd (133) has no module to answer it"));
        Assert.Contains(app.Host.Sink.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("OpenDaiyGiftWnd", StringComparison.Ordinal));
        // This message was sent without an answer as well, but it must leave no line at all.
        Assert.False(app.Host.Sink.Contains("NoClicksForLongTime"));
        // The menu's own messages all find their modules.
        Assert.False(app.Host.Sink.Contains("OpenMenuWnd"));
    }
}
