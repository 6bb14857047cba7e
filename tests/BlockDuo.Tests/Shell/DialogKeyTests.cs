/*
 * Walks to a dialog along a route written as text, presses Enter or Space through the script
 * player and counts the clicks that reach the expected button. The route's steps run in order,
 * each followed by a wait, and the named window must be on top before the key is sent.
 */
using BlockDuo.Core;
using BlockDuo.Engine.UI;
using BlockDuo.Shell;
using BlockDuo.UI;

namespace BlockDuo.Tests.Shell;

/// <summary>Enter and Space press a dialog's one clear action, as a tap on it would.</summary>
public sealed class DialogKeyTests : ShellTestBase
{
    // A greyed button (no video to show, the online gift still counting down) is pressed no more than a tap would.
    [Theory]
    [InlineData("tap @_CoinBtn", "ShopWnd", "AdsBtn/freeBtn", "enter", true, 1)]
    [InlineData("tap @_CoinBtn", "ShopWnd", "AdsBtn/freeBtn", "enter", false, 0)]
    [InlineData("msg OpenFreeCoins", "FreeCoinsWnd", "_LookAdsBtn", "space", true, 1)]
    [InlineData("tap @_Gift", "_OnlineGiftWnd", "_LookAdsBtn", "enter", true, 0)]
    [InlineData("tap @_Setting|tap @_Rank", "_SignInCard", "_OkBtn", "enter", false, 1)]
    [InlineData("msg OpenGoodWnd 1", "_GoodWnd", "_GoodBtn", "enter", false, 1)]
    [InlineData("msg OpenShareFriend", "_ShareFriendWnd", "_ShareBtn", "space", false, 1)]
    public void The_primary_key_presses_the_dialogs_main_button(string reach, string window, string button, string key, bool video, int expected)
    {
        var app = Start();
        var ads = new Listener(MsgID.HasVideo);
        // Without this answer no video is reported, which leaves the shop's free button greyed and
        // its expected count at 0.
        if (video) ads.Answers[MsgID.HasVideo] = 1;
        app.WaitForTop(MenuWnd.WndName);
        // Steps are split at the bar. "msg OpenGoodWnd 1" sends that message with the number 1;
        // other steps go to the script player as they are.
        foreach (var step in reach.Split('|'))
        {
            if (step.StartsWith("msg ", StringComparison.Ordinal))
            {
                var parts = step.Split(' ');
                var id = Enum.Parse<MsgID>(parts[1]);
                if (parts.Length > 2) MsgCenter.Send(id, int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
                else MsgCenter.Send(id);
            }
            else app.Play(step);
            app.Play("wait 1200");
        }
        app.WaitForTop(window);
        var top = Assert.IsAssignableFrom<BaseWnd>(WndMgr.Instance!.TopShownWindow());
        var target = Assert.IsAssignableFrom<GButton>(top.Component!.GetChildByPath(button));
        var clicks = 0;
        // Counts clicks on the button itself, so a key that pressed something else leaves it at 0.
        target.OnClick.Add(() => clicks++);

        app.Play("key " + key + "\nwait 100");

        Assert.Equal(expected, clicks);
        // Keeps the listener reachable to the end of the test, as nothing else here refers to it
        // after its answer is set.
        GC.KeepAlive(ads);
    }
}
