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

/// <summary>Both games' pause windows: continue, replay after the interstitial, home, the sound switch.</summary>
public sealed class PauseTests : ShellTestBase
{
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
        // The block game's window is on top again, which shows that the pause has gone before the
        // status is read.
        app.WaitForTop("1010AddOneWnd");
        Assert.Equal(GameCoreStatus.PLAYER, mgr.CoreStatus);
        Assert.Equal(0, app.Ads!.Interstitials);
    }

    [Fact]
    public void Replay_from_the_block_pause_restarts_only_when_the_interstitial_is_over()
    {
        var app = StartInBlockGame();
        var mgr = app.Find<Els1010Mgr>();
        var restarts = new Listener(MsgID.Restart1010, MsgID.Play);
        // Must be set before the replay tap, so that the interstitial stays open until Finish is
        // called.
        app.Ads!.Hold = true;
        app.Play("tap @_PauseBtn");
        app.WaitForTop(PauseWnd.WndName);
        app.Play("tap @_Replay\nwait 600");

        Assert.Equal(1, app.Ads.Interstitials);
        // While the interstitial is still held, the game has already been told to play and its
        // status is PLAYER. Only the restart waits.
        Assert.Equal(1, restarts.Count(MsgID.Play));
        Assert.Equal(GameCoreStatus.PLAYER, mgr.CoreStatus);
        Assert.Equal(0, restarts.Count(MsgID.Restart1010));

        app.Ads.Finish();
        // Finish alone brings the restart: exactly one, carrying 0.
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
        // The answer is true even for 0, 3 and -1, so a sender cannot tell from it whether a
        // window opened. The top window has to be checked for that.
        Assert.True(MsgCenter.Send(MsgID.OpenPauseWnd, kind)!.AsBool());
        app.Driver.Step(30);
        Assert.Equal(opens, app.Top == PauseWnd.WndName);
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
        // The default given is 1, so reading 0 proves the switch was stored. A missing key would
        // read as 1.
        Assert.Equal(0, PlayerPrefsMgr.GetInt("_SoundValue", 1));

        // Shown again later, the window reads the switch from the module.
        app.Play("tap @_Continue");
        app.WaitForTop("1010AddOneWnd");
        app.Play("tap @_PauseBtn");
        app.WaitForTop(PauseWnd.WndName);
        // The window is fetched from its manager again, after a full close and reopening, and must
        // still show the sound as off.
        Assert.False(app.Find<PauseWndMgr>().BlockWindow!.SoundOn);
        Assert.Equal(SettingWnd.SoundOffIcon, ((GButton)pause.Component!.GetChild("_Sound")!).Icon);
    }
}
