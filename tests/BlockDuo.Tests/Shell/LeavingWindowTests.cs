using System.Globalization;
using System.Numerics;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Els1010.Views;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Shell;

/// <summary>Taps while a window closes: what shows under a window on its way out takes them.</summary>
public sealed class LeavingWindowTests : ShellTestBase
{
    private static string At(Vector2 design) =>
        string.Create(CultureInfo.InvariantCulture, $"{design.X} {design.Y}");

    private static BaseWnd Top() => (BaseWnd)WndMgr.Instance!.TopWindow()!;

    // The settings' cross is tapped, then after the wait (ms) the slide game's card, once. Under the press's
    // short delay the window still shows and keeps the tap; once it goes, the card under it takes the tap.
    [Theory]
    [InlineData(100, false)]
    [InlineData(250, true)]
    [InlineData(600, true)]
    public void After_settings_and_language_close_one_tap_on_the_slide_game_card_opens_it(int waitMs, bool opens)
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        var menu = Menu(app);
        app.Play("tap @_Setting");
        app.WaitForTop(SettingWnd.WndName);
        app.Play("tap @_Language");
        app.WaitForTop(LanguageWnd.WndName);
        var language = Top();
        app.Play("tap @_BtmPanel/_CloseBtn");
        app.WaitForTop(SettingWnd.WndName);
        Assert.False(language.IsOpen());
        var settings = Top();

        app.Play("tap @_BtmPanel/_CloseBtn\nwait " + waitMs);
        app.Play("tap " + At(AppRun.Centre(menu.GameA!)));

        app.WaitUntil(() => !settings.IsOpen(), "the settings to close");
        app.Play("wait 1000");
        Assert.Equal(opens, !menu.IsOpen());
        if (opens) WaitForSlideGame(app);
        else Assert.Equal([MenuWnd.WndName], app.Shown);
    }

    [Fact]
    public void Enter_on_the_menu_while_a_window_over_it_goes_plays_the_game_played_last()
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        app.Play("tap @_Stats");
        app.WaitForTop(StatsWnd.WndName);
        app.Play("key escape\nwait 250\nkey enter");
        WaitForBlockGame(app);
    }

    [Fact]
    public void A_game_board_under_a_window_on_its_way_out_takes_no_touch_until_the_window_is_gone()
    {
        var app = StartInBlockGame();
        app.Play("key escape");
        app.WaitForTop(PauseWnd.WndName);
        var pause = Top();
        var play = app.Find<Els1010Mgr>().Play!;
        var slot = Enumerable.Range(0, ElsGroupGen.TraySlots).First(s => play.Pieces[s] is { Used: false });
        var anchor = Els1010Wnd.Current!.GamePanel!.LocalToGlobal(play.Layout.Anchors[slot]);

        app.Play("tap @_Continue\nwait 50\ndown " + At(anchor));
        Assert.True(pause.IsOpen());
        Assert.NotEqual(ElsDragState.Pressed, play.Pieces[slot]!._DragState);
        app.Play("up " + At(anchor));
        app.WaitUntil(() => !pause.IsOpen(), "the pause to close");
    }
}
