/*
 * Checks how windows open, hide and close, and what WndMgr does for them: order on the layer, coin
 * buttons, texts, sounds, idle notices and ad positions. Most tests open a TestWnd through
 * OpenSettled, act on it by calls, taps or messages, then move time on and look at the window, the
 * manager or a message probe. Time moves in two ways: the scene runs whole frames, while Mgr.Tick
 * feeds the manager exact milliseconds. Transitions take time, so the length of each wait decides
 * which state a test sees.
 */
using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.UI;

public sealed class WindowTests : IDisposable
{
    private readonly WndFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Waits long enough for the opening transition to finish, so that a transition seen playing
    /// later was started by the test's own step.
    /// </summary>
    private TestWnd OpenSettled(string component = "Dialog")
    {
        var w = new TestWnd(component);
        w.Open();
        _f.Scene.WaitSeconds(0.4f);
        return w;
    }

    [Fact]
    public void Opening_a_shown_window_again_replays_its_in_transition_and_keeps_one_component_and_entry()
    {
        var w = OpenSettled();
        var first = w.Component;
        w.Open();

        Assert.Same(first, w.Component);
        Assert.Single(_f.Mgr.Windows);
        // A second open must not add the component again, so it is counted among the layer's
        // children as well as in the manager's list.
        Assert.Equal(1, _f.Mgr.Layer!.Children.Count(c => c == first));
        Assert.True(first!.GetTransition("up_in")!.IsPlaying);
        // Opened did not rise: showing a window that is already up replays the transition without
        // a second OnOpen.
        Assert.Equal(1, w.Opened);
    }

    [Fact]
    public void A_window_fills_the_screen_centred_and_reaches_the_top_when_shown_again()
    {
        var a = OpenSettled();
        var b = OpenSettled("Plain");
        // The last child of the layer is drawn on top, so this sets the starting order that
        // reopening the first window has to reverse.
        Assert.Same(b.Component, _f.Mgr.Layer!.Children[^1]);
        a.Open();

        Assert.Same(a.Component, _f.Mgr.Layer.Children[^1]);
        Assert.Equal(new Vector2(720, 1280), a.Component!.Size);
        Assert.Equal(new Vector2(0, 0), a.Component.LocalToGlobal(Vector2.Zero));
        // The list keeps creation order: the top window is still the last made.
        Assert.Same(b, _f.Mgr.TopWindow());
    }

    [Fact]
    public void Close_blocks_input_plays_the_matching_out_transition_and_then_forgets_the_component()
    {
        var w = OpenSettled();
        // Kept in a local because the window drops its reference once it has closed, and the
        // disposed state is checked after that.
        var c = w.Component!;
        w.Close();

        // While leaving, the window still counts as open but takes no input. Both change state
        // only after the out transition.
        Assert.True(w.IsOpen());
        Assert.False(w.IsInputUnblocked());
        Assert.True(c.GetTransition("down_out")!.IsPlaying);
        _f.Scene.WaitSeconds(0.25f);

        Assert.False(w.IsOpen());
        Assert.True(c.IsDisposed);
        Assert.Empty(_f.Mgr.Windows);
        // Close and Hide on a window that is already gone must do nothing: no exception, and no
        // component made anew.
        w.Close();
        w.Hide();
        Assert.Null(w.Component);
    }

    [Fact]
    public void Hide_keeps_component_and_place_and_the_next_open_shows_it_without_OnOpen()
    {
        var w = OpenSettled();
        w.Hide();
        _f.Scene.WaitSeconds(0.25f);

        Assert.False(w.Component!.Visible);
        // The occluder that blocked input while leaving has to be gone, or the hidden window would
        // go on blocking touches when shown again.
        Assert.Null(w.Occluder);
        Assert.Single(_f.Mgr.Windows);
        w.Open();
        Assert.True(w.Component.Visible);
        Assert.Equal(1, w.Opened);
    }

    [Fact]
    public void Opening_again_while_the_window_leaves_calls_the_leave_off()
    {
        var w = OpenSettled();
        w.Close();
        // A few frames only, so the out transition is still running when the window is opened
        // again.
        _f.Scene.Step(3);
        w.Open();
        // Twice the time a close needs, so a removal that was still pending would have happened by
        // now.
        _f.Scene.WaitSeconds(0.5f);

        Assert.True(w.IsOpen());
        Assert.Null(w.Occluder);
        Assert.Single(_f.Mgr.Windows);
    }

    [Fact]
    public void The_close_button_closes_after_its_delay_and_a_second_click_is_ignored()
    {
        var w = OpenSettled();
        _f.Scene.Tap("WndLayer/Dialog/_BtmPanel/_CloseBtn");
        Assert.NotNull(w.Occluder);
        // The occluder covers the button now; a second click from code must not start a second delay.
        w.OnCloseClick(null!);
        // Inside the button's delay: input is already blocked, but the window has not begun to
        // leave.
        _f.Scene.WaitSeconds(0.15f);
        Assert.True(w.IsOpen());
        Assert.False(w.Component!.GetTransition("down_out")!.IsPlaying);
        _f.Scene.WaitUntil(() => !w.IsOpen(), 30, "the window to close");
        Assert.Empty(_f.Mgr.Windows);
    }

    [Fact]
    public void A_window_with_both_in_transitions_opens_with_either_and_closes_with_the_matching_out()
    {
        // Counts how often each opening transition is picked, indexed by InIndex: 0 pairs up_in
        // with down_out, 1 pairs left_in with right_out.
        var used = new int[2];
        for (var i = 0; i < 40; i++)
        {
            var w = OpenSettled("Both");
            var c = w.Component!;
            used[w.InIndex]++;
            Assert.True(c.GetTransition(w.InIndex == 0 ? "up_in" : "left_in") != null);
            w.Close();
            Assert.True(c.GetTransition(w.InIndex == 0 ? "down_out" : "right_out")!.IsPlaying);
            Assert.False(c.GetTransition(w.InIndex == 0 ? "right_out" : "down_out")!.IsPlaying);
            // Lets the window finish leaving, so that the next one starts on an empty layer.
            _f.Scene.WaitSeconds(0.2f);
        }
        // The pick is random. With even chances each count is expected near 20 with a standard
        // deviation of about 3.2, so 8 to 32 allows nearly four deviations either way. A narrower
        // range would fail by chance more often.
        Assert.All(used, n => Assert.InRange(n, 8, 32));
    }

    [Fact]
    public void RefashCoin_updates_every_coin_button_and_pulses_its_icon_once()
    {
        var a = OpenSettled();
        var b = OpenSettled("Plain");
        var answer = MsgCenter.Send(MsgID.RefashCoin, 250);

        Assert.True(answer!.AsBool());
        // Both windows are checked because the message has to reach each open window, not just the
        // top one.
        foreach (var w in new[] { a, b })
            Assert.Equal("250", w.Component!.GetChild<GButton>("_CoinBtn")!.Title);
        var icon = a.Component!.GetChildByPath("_CoinBtn/icon")!;
        _f.Scene.WaitSeconds(0.1f);
        // Caught in mid-pulse. By 0.25 s the scale must be back at 1, which shows that the pulse
        // runs once and does not loop.
        Assert.True(icon.ScaleX > 1.5f, $"scale {icon.ScaleX}");
        _f.Scene.WaitSeconds(0.15f);
        Assert.Equal(1f, icon.ScaleX, 3);
    }

    [Fact]
    public void Coin_button_shows_the_balance_opens_the_shop_and_names_where_coins_land()
    {
        var probe = new MsgProbe(MsgID.OpenShop);
        var w = OpenSettled("Plain");

        Assert.Equal("0", w.Component!.GetChild<GButton>("_CoinBtn")!.Title);
        var icon = w.Component.GetChildByPath("_CoinBtn/icon")!;
        // Coins land at the icon's local point (1, 1) in global coordinates; half a unit is
        // allowed for rounding.
        Assert.True(Vector2.Distance(icon.LocalToGlobal(Vector2.One), w.CoinTarget) < 0.5f);
        _f.Scene.Tap("WndLayer/Plain/_CoinBtn");
        Assert.Equal(1, probe.Count(MsgID.OpenShop));
    }

    [Fact]
    public void Switching_language_applies_package_texts_and_code_set_titles_again()
    {
        var w = OpenSettled();
        var body = w.Component!.GetChild<GTextField>("body")!;
        // The same text objects are read again after the switch, so the new language has to be
        // applied in place, without rebuilding the window.
        var title = w.Component.GetChildByPath("_BtmPanel/title") as GTextField;
        Assert.Equal("No more moves!", body.Text);
        Assert.Equal("OK", (w.Component.GetChildByPath("okBtn/title") as GTextField)!.Text);
        // The title is given as Chinese source text and shown translated. The window must remember
        // the source, since "Claim" could not be looked up again for the next language.
        w.SetTitle("领取");
        Assert.Equal("Claim", title!.Text);

        Lang.SetLanguage("zh-CHS");

        Assert.Equal("没有方块可以移动！", body.Text);
        Assert.Equal("领取", title.Text);
        Assert.Equal("确定", (w.Component.GetChildByPath("okBtn/title") as GTextField)!.Text);
    }

    [Fact]
    public void NoClicksForLongTime_comes_after_30001_ms_then_every_2200_ms_and_a_touch_resets_the_count()
    {
        var probe = new MsgProbe(MsgID.NoClicksForLongTime);
        OpenSettled("Plain");
        _f.Scene.WaitSeconds(0.5f);
        // The count since the last touch: 16 ms a tick.
        var ticks = 0;
        void TickMs(int ms)
        {
            // Runs ms / 16 ticks, rounded up. The amounts used here are multiples of 16, so no
            // time is added.
            for (var t = 0; t < ms; t += 16, ticks++) _f.Mgr.Tick(16);
        }
        _f.Scene.TapAt(new Vector2(360, 200));
        var before = probe.Count(MsgID.NoClicksForLongTime);
        // If the tap leaves 16 ms on the count, this brings it to 30,000, just short of 30,001,
        // and the next tick to 30,016. The second notice is then due at 32,201: 2,176 ms more
        // reaches 32,192, and one last tick passes it at 32,208.
        TickMs(29_984);
        Assert.Equal(before, probe.Count(MsgID.NoClicksForLongTime));
        _f.Mgr.Tick(16);
        Assert.Equal(before + 1, probe.Count(MsgID.NoClicksForLongTime));
        TickMs(2192 - 16);
        Assert.Equal(before + 1, probe.Count(MsgID.NoClicksForLongTime));
        _f.Mgr.Tick(16);
        Assert.Equal(before + 2, probe.Count(MsgID.NoClicksForLongTime));

        _f.Scene.TapAt(new Vector2(360, 200));
        // The tap runs frames of its own, so the count may already hold up to two ticks.
        Assert.InRange(_f.Mgr.IdleMs, 0, 32);
    }

    [Fact]
    public void A_touch_after_an_idle_notice_hides_the_guide_finger()
    {
        OpenSettled("Plain");
        // 1,876 ticks make 30,016 ms, past the first idle notice even if the count started at
        // zero.
        for (var i = 0; i < 30_016 / 16; i++) _f.Mgr.Tick(16);
        Assert.True(GuideFinger.Show(new Vector2(100, 100), new Vector2(400, 400), 1, GuideFinger.UntilHidden, force: true));
        _f.Scene.TapAt(new Vector2(10, 1200));
        Assert.False(GuideFinger.IsShown);
    }

    [Fact]
    public void A_click_on_the_bare_layer_plays_no_click_sound_and_one_on_a_button_does()
    {
        var probe = new MsgProbe(MsgID.PlayClipSound);
        _f.Scene.TapAt(new Vector2(360, 640));
        Assert.Equal(0, probe.Count(MsgID.PlayClipSound));

        OpenSettled("Plain");
        _f.Scene.Tap("WndLayer/Plain/go");
        // Comparing the whole list also rules out a second sound for the same tap.
        Assert.Equal([(MsgID.PlayClipSound, WndMgr.ClickSound, 0)], probe.Seen);
    }

    [Fact]
    public void AdsPos_goes_out_about_ten_times_a_second_with_the_code_of_the_last_listed_window()
    {
        var probe = new MsgProbe(MsgID.AdsPos);
        _f.Scene.WaitSeconds(0.5f);
        Assert.Equal(0, probe.Count(MsgID.AdsPos));
        OpenSettled();
        OpenSettled("Plain").AdsCode = 3;
        // Drops what was sent while the windows were opening, before the code was 3.
        probe.Seen.Clear();
        for (var i = 0; i < 1000 / 16; i++) _f.Mgr.Tick(16);

        // 62 ticks make 992 ms, room for nine periods of 100 ms. Sends can only fall on a tick, so
        // the count may be one off either way.
        Assert.InRange(probe.Count(MsgID.AdsPos), 8, 10);
        Assert.All(probe.Seen, s => Assert.Equal(3, s.Value));
    }

    [Fact]
    public void Listed_windows_tick_every_frame_and_script_points_start_at_the_top_window()
    {
        var a = OpenSettled();
        var b = OpenSettled("Plain");
        // Taken after both windows have opened, since the first has been ticking for longer.
        var before = (a.Ticks, b.Ticks);
        _f.Scene.Step(5);

        Assert.Equal((before.Item1 + 5, before.Item2 + 5), (a.Ticks, b.Ticks));
        Assert.Same(b, WndMgr.Instance!.TopWindow());
    }

    [Fact]
    public void A_window_whose_component_is_missing_stays_closed_with_a_log_line()
    {
        var w = new TestWnd("NoSuch");
        w.Open();
        // Closing a window that never got a component must not throw.
        w.Close();
        Assert.False(w.IsOpen());
        Assert.Empty(_f.Mgr.Windows);
        Assert.True(_f.Host.Sink.Contains("NoSuch"));
    }

    /// <summary>
    /// The first row shifts 10110110 right by one to 1011011 and keeps three bits, 011. The second
    /// shows that a negative value gives no sign bits beyond the width. In the third C# uses only
    /// the low five bits of the shift, so 36 acts as 4 and 0x1234567 leaves 0x67. Width zero gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0b1011_0110, 1, 3, 0b011)]
    [InlineData(-1, 28, 4, 0xF)]
    [InlineData(0x12345678, 36, 8, 0x67)]
    [InlineData(5, 0, 0, 0)]
    public void BitField_reads_width_bits_from_shift(int value, int shift, int width, int expected) =>
        Assert.Equal(expected, UIUtils.BitField(value, shift, width));

    [Fact]
    public void RandomOrder_is_a_permutation_and_the_shared_list_is_refilled()
    {
        var seen = new HashSet<string>();
        for (var i = 0; i < 50; i++)
        {
            var order = UIUtils.RandomOrder(4);
            Assert.Equal([0, 1, 2, 3], order.OrderBy(x => x));
            // Joined to a string at once, because the returned list is shared and the next call
            // refills it.
            seen.Add(string.Join(",", order));
        }
        // Four items have 24 orders, so fifty draws giving five or fewer would mean that the
        // shuffle hardly varies.
        Assert.True(seen.Count > 5);
        Assert.Empty(UIUtils.RandomOrder(0));
    }
}
