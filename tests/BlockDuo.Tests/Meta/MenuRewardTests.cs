/*
 * Checks that the menu's task and free gift buttons show the right state and open their windows.
 * Menu waits for the menu to open and its animation to end, since taps would not reach it earlier;
 * the tests then tap the buttons as screen input.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.Meta;
using BlockDuo.Shell;
using BlockDuo.UI;

namespace BlockDuo.Tests.Meta;

/// <summary>The menu's ways to the rewards, tapped as a player would.</summary>
public sealed class MenuRewardTests
{
    private static MenuWnd Menu(MetaFixture f)
    {
        f.WaitUntil(() => WndMgr.Instance!.Windows.OfType<MenuWnd>().Any(w => w.IsOpen()), "the menu");
        f.Settle();
        return WndMgr.Instance!.Windows.OfType<MenuWnd>().First();
    }

    [Fact]
    public void The_tasks_button_counts_what_can_be_claimed_and_opens_the_tasks_from_the_menu()
    {
        using var f = new MetaFixture();
        var menu = Menu(f);
        var tasks = (GButton)menu.Component!.GetChild("_TaskBtn")!;
        // Gives the badge time to take up the count before it is compared.
        f.WaitMs(600);
        Assert.True(tasks.GetChild("badge")!.Visible);
        Assert.Equal(MsgCenter.GetTaskRedCount().ToString(System.Globalization.CultureInfo.InvariantCulture), ((GTextField)tasks.GetChild("badgeNum")!).Text);
        f.Shot("menu-rewards");

        f.Tap(tasks);
        f.Settle();
        var w = f.Tasks.Window!;
        Assert.True(w.IsOpen());
        // This mark matters on closing: a task window opened from the menu sends no Play message.
        Assert.True(w._FromMenu);
    }

    [Fact]
    public void The_free_gift_button_opens_todays_gift_once()
    {
        using var f = new MetaFixture();
        var menu = Menu(f);
        var gift = (GButton)menu.Component!.GetChild("_FreeGiftBtn")!;
        Assert.True(gift.Visible);

        f.Tap(gift);
        f.WaitMs(600);

        Assert.True(f.Coins.FreeGift!.IsOpen());
        // The opened gift stores today's day of the year, and the button hides because of it.
        Assert.Equal(LocalDate.DayOfYear(LocalDate.Now), PlayerPrefsMgr.GetInt(DayGift.Key, 0));
        Assert.False(gift.Visible);
    }
}
