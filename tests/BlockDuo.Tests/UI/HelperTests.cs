/*
 * Exercises the small UI helpers around the window layer: text tips, the guide finger, flying
 * icons and the button shine. xUnit makes a new instance for each test case, so every case gets
 * its own WndFixture, whose set-up and Dispose reset the static state that the finger and the
 * window layer keep. A test starts a helper by message or static call, moves time on through the
 * fixture's scene or the icon's own Advance, then checks the UI tree, a return value, the log or
 * rendered pixels.
 */
using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Engine.UI;
using BlockDuo.Tests.Support;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Tests.UI;

public sealed class HelperTests : IDisposable
{
    private readonly WndFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TextTip_shows_the_translation_over_the_windows_and_goes_when_its_animation_ends()
    {
        // The manager has to be initialised before the TextTip message is sent, as it is what
        // answers it. The window opened next gives the tip something to lie above.
        var tips = new TipTextMgr();
        tips.InitMgr();
        new TestWnd("Plain").Open();

        Assert.True(MsgCenter.Send(MsgID.TextTip, "领取")!.AsBool());
        var tip = Assert.Single(tips.Shown);
        Assert.Equal("Claim", tip.GetChild<GTextField>("title")!.Text);
        Assert.False(tip.Touchable);
        // Later children of the root are drawn on top, so a higher index than the window layer's
        // means the tip covers the windows.
        Assert.True(_f.Root.GetChildIndex(tip.Parent!) > _f.Root.GetChildIndex(_f.Mgr.Layer!));

        // The extra 0.05 s is three frames past the animation's end, enough for the tip to be
        // removed and disposed.
        _f.Scene.WaitSeconds(tip.GetTransition("tran")!.TotalDuration + 0.05f);
        Assert.Empty(tips.Shown);
        Assert.True(tip.IsDisposed);
        Assert.False(MsgCenter.Send(MsgID.TextTip, "")!.AsBool());
    }

    [Fact]
    public void The_guide_finger_runs_its_passes_from_start_to_end_and_then_hides()
    {
        Vector2 from = new(100, 900), to = new(500, 300);
        Assert.True(GuideFinger.Show(from, to, 0.5f, 2, force: false, GuideAnim.Drag));
        var finger = GuideFinger.Finger!;
        Assert.Equal(from, finger.Position);
        Assert.False(finger.Touchable);
        // Just past the first 0.5 s pass, so the finger is still within one unit of its target
        // while the count has already dropped from 2 to 1.
        _f.Scene.WaitSeconds(0.52f);
        Assert.True(Vector2.Distance(finger.Position, to) < 1, finger.Position.ToString());
        Assert.Equal(1, GuideFinger.PassesLeft);

        // Brings the total to 1.82 s, well beyond two passes of 0.5 s, which leaves room for any
        // time spent between passes and for the hiding.
        _f.Scene.WaitSeconds(1.3f);
        Assert.False(GuideFinger.IsShown);
    }

    [Fact]
    public void After_a_hide_only_a_forced_show_brings_the_finger_back_and_999_passes_last_until_hidden()
    {
        GuideFinger.Show(Vector2.Zero, new Vector2(50, 50), 0.2f, GuideFinger.UntilHidden, force: false, GuideAnim.Tap);
        // Three seconds have room for up to fifteen passes of 0.2 s, so a finger still shown here
        // is not just finishing a short run.
        _f.Scene.WaitSeconds(3);
        Assert.True(GuideFinger.IsShown);

        // Hide is remembered: the next unforced Show returns false and shows nothing, while force:
        // true overrides it.
        GuideFinger.Hide();
        Assert.False(GuideFinger.Show(Vector2.Zero, Vector2.One, 0.2f, 1, force: false));
        Assert.False(GuideFinger.IsShown);
        Assert.True(GuideFinger.Show(Vector2.Zero, Vector2.One, 0.2f, 1, force: true, GuideAnim.Press));
        Assert.True(GuideFinger.IsShown);
    }

    [Fact]
    public void A_tap_through_the_guide_finger_still_reaches_the_button_under_it()
    {
        // The click sound serves as proof that the button took the tap: the fixture routes the
        // toolkit's sounds to MsgCenter, where the probe counts them.
        var probe = new MsgProbe(MsgID.PlayClipSound);
        var w = new TestWnd("Plain");
        w.Open();
        _f.Scene.WaitSeconds(0.3f);
        var go = w.Component!.GetChild("go")!;
        var centre = go.LocalToGlobal(go.Size / 2);
        // Start and end are the same point, so the finger stays over the button's middle for the
        // whole tap.
        GuideFinger.Show(centre, centre, 1, GuideFinger.UntilHidden, force: true, GuideAnim.Tap);
        _f.Scene.TapAt(centre);
        Assert.Equal(1, probe.Count(MsgID.PlayClipSound));
    }

    [Fact]
    public void A_flying_icon_waits_its_delay_bends_sideways_and_lands_on_the_coin_layer()
    {
        Vector2 from = new(100, 1000), to = new(600, 100);
        var fly = FlyIcon.Launch(from, to, bend: 200, delay: 0.1f)!;
        Assert.Same(UIUtils.LayerRoot(AppParam._CoinTopLayer), fly.Icon.Parent);
        Assert.Same(fly.Icon.Parent, _f.Root.Children[^1]);
        Assert.False(fly.Icon.Visible);

        // 96 ms is still inside the 100 ms delay, so the icon stays hidden. Advance returns false
        // until the icon has landed.
        Assert.False(fly.Advance(96));
        Assert.False(fly.Icon.Visible);
        // The middle of the path lies half the bend away from the straight line.
        var mid = fly.PointAt(0.5f);
        var dir = Vector2.Normalize(to - from);
        var off = mid - (from + to) / 2;
        // Projects the offset on the unit normal (-dir.Y, dir.X) of the straight line, which gives
        // the sideways distance alone. A bend of 200 must give 100, and Abs accepts either side.
        Assert.Equal(100, MathF.Abs(off.X * -dir.Y + off.Y * dir.X), 1);

        // Counts from 96 ms after launch, so only 4 ms of the delay is left in it. The 0.05 s
        // tolerance absorbs that and the frame step, which means Duration must not include the
        // delay. The 5000 ms limit turns an icon that never lands into a failure instead of an
        // endless loop.
        var ms = 0;
        while (!fly.Advance(16)) Assert.True((ms += 16) < 5000, "the icon never landed");
        Assert.InRange(ms / 1000f, fly.Duration - 0.05f, fly.Duration + 0.05f);
        Assert.Equal(to, fly.Icon.Position);
        Assert.True(fly.Icon.IsDisposed);
    }

    [Fact]
    public void A_missing_flying_item_is_logged_and_nothing_flies()
    {
        Assert.Null(FlyIcon.Launch(Vector2.Zero, Vector2.One, 0, 0, "NoSuchIcon"));
        Assert.True(_f.Host.Sink.Contains("NoSuchIcon"));
    }

    /// <summary>
    /// The default style crosses in 0.9 s and repeats every 2.4 s. So 0.45 s gives 0.45 / 0.9 =
    /// 0.5, 1.5 s falls in the rest and gives null, and 2.85 s is 0.45 s into the second round,
    /// again 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.45, 0.5f)]
    [InlineData(0.899, 0.999f)]
    [InlineData(1.5, null)]
    [InlineData(2.4 + 0.45, 0.5f)]
    public void The_shine_crosses_during_its_loop_time_and_rests_for_the_interval(double seconds, float? expected)
    {
        var p = ButtonFlash.Phase(FlashStyle.Default, seconds);
        if (expected == null) Assert.Null(p);
        else Assert.Equal(expected.Value, p!.Value, 3);
    }

    [Fact]
    public void The_shine_sits_under_the_title_once_and_lights_the_button_while_it_crosses()
    {
        var w = new TestWnd("Plain");
        w.Open();
        _f.Scene.WaitSeconds(0.3f);
        var btn = w.Component!.GetChild<GButton>("go")!;
        var style = new FlashStyle(SKColors.White, 0, 80, 1, 0);
        ButtonFlash.Add(btn, style);
        // The second Add must not stack another shine on the button, which the Single check below
        // confirms.
        ButtonFlash.Add(btn, style);

        Assert.Single(btn.Children, c => c.Name == ButtonFlash.ShineName);
        Assert.Equal(btn.GetChildIndex(btn.GetChild("title")!) - 1, btn.GetChildIndex(btn.GetChild(ButtonFlash.ShineName)!));
        using var renderer = new UIRenderer();
        var brightest = 0;
        // The shine moves, so one frame could miss it. Six frames 0.15 s apart are sampled and the
        // brightest red value of them all is kept.
        for (var i = 0; i < 6; i++)
        {
            _f.Scene.WaitSeconds(0.15f);
            using var bmp = new SKBitmap(720, 1280);
            using (var canvas = new SKCanvas(bmp)) renderer.Render(canvas, _f.Root);
            var b = btn.LocalToGlobal(btn.Size / 2);
            // The bitmap has the root's size, 720 by 1280, so global UI coordinates serve directly
            // as pixel coordinates. Fifty or so points are read along one row, 30 above the
            // button's middle.
            for (var x = (int)(b.X - 150); x < b.X + 150; x += 6)
                brightest = Math.Max(brightest, bmp.GetPixel(x, (int)b.Y - 30).Red);
        }
        Assert.True(brightest > 200, $"brightest {brightest}");
        ButtonFlash.Remove(btn);
        Assert.False(ButtonFlash.Has(btn));
    }
}
