/*
 * Covers easing curves, the tween engine and the object helpers built on it. Tweens register with
 * the static GTween.Manager and advance only when Scene steps frames, at 60 per simulated second,
 * so 0.5 s is exactly 30 frames. Most tests start a tween, step up to or past its end, then check
 * the value and how often the callback ran.
 */
using System.Numerics;
using BlockDuo.Engine.Tests.Support;
using BlockDuo.Engine.UI;

namespace BlockDuo.Engine.Tests.UI;

public sealed class TweenTests : UITestBase
{
    public static TheoryData<EaseType> AllEases()
    {
        var data = new TheoryData<EaseType>();
        // Reads the enum itself, so a newly added ease is tested without touching this list.
        foreach (var e in Enum.GetValues<EaseType>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(EaseType ease)
    {
        Assert.Equal(0f, Ease.Evaluate(ease, 0), 5);
        Assert.Equal(1f, Ease.Evaluate(ease, 1), 5);
        // Near the ends the curve is close to them (no jump at the end points).
        Assert.InRange(Ease.Evaluate(ease, 0.001f), -0.05f, 0.1f);
        Assert.InRange(Ease.Evaluate(ease, 0.999f), 0.9f, 1.05f);
    }

    [Theory]
    [InlineData(EaseType.BackOut, true)]
    [InlineData(EaseType.ElasticOut, true)]
    [InlineData(EaseType.QuadOut, false)]
    [InlineData(EaseType.BounceOut, false)]
    public void Only_back_and_elastic_overshoot(EaseType ease, bool overshoots)
    {
        // Samples 0.01 to 0.99 and leaves out the end points. The margin over 1 absorbs rounding,
        // since BounceOut touches 1 without passing it.
        var max = Enumerable.Range(1, 99).Max(i => Ease.Evaluate(ease, i / 100f));
        Assert.Equal(overshoots, max > 1.0001f);
    }

    /// <summary>
    /// Dots, underscores and letter case make no difference to the lookup, and an unknown name
    /// gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("quadOut", EaseType.QuadOut)]
    [InlineData("Back.InOut", EaseType.BackInOut)]
    [InlineData("linear", EaseType.Linear)]
    [InlineData("bounce_in", EaseType.BounceIn)]
    [InlineData("wobbly", null)]
    public void Ease_names_parse(string name, EaseType? expected) => Assert.Equal(expected, Ease.Parse(name));

    [Fact]
    public void A_half_second_tween_reaches_its_end_at_half_a_second_and_not_before()
    {
        var o = new GObject();
        var done = 0;
        o.TweenMoveX(100, 0.5f).SetEase(EaseType.Linear).OnComplete(() => done++);

        // One frame short of the end: 100 * 29 / 30 is about 96.7. The next frame must land on
        // exactly 100, not merely near it.
        Scene.Step(29);
        Assert.InRange(o.X, 90, 99.9f);
        Assert.Equal(0, done);

        Scene.Step(1);
        Assert.Equal(100, o.X);
        Assert.Equal(1, done);

        Scene.Step(30);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_delay_holds_the_start_value()
    {
        // The marker -1 lies outside the tween's range, so it survives only if OnUpdate is not
        // called during the delay. The first wait ends at frame 27, before the delay runs out at
        // 30.
        var v = -1f;
        GTween.To(0, 1, 0.5f).SetDelay(0.5f).OnUpdate(t => v = t.X);
        Scene.WaitSeconds(0.45f);
        Assert.Equal(-1f, v);
        Scene.WaitSeconds(0.55f);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay()
    {
        var at = new List<int>();
        GTween.Delay(1f).OnComplete(() => at.Add(Scene.Frames));
        Scene.Step(120);
        Assert.Equal([60], at);
    }

    [Theory]
    [InlineData(false, 0f, 0)]
    [InlineData(true, 100f, 1)]
    public void Kill_stops_a_tween_or_finishes_it(bool complete, float expectedX, int expectedDone)
    {
        var o = new GObject();
        var done = 0;
        var t = o.TweenMoveX(100, 1f).OnComplete(() => done++);
        // Killed before any frame is stepped: completing jumps to the end value and runs the
        // callback once, while a plain kill leaves X at 0. The 90 frames after it outlast the 60
        // of the tween and would show any late effect.
        t.Kill(complete);
        Scene.Step(90);
        Assert.Equal(expectedX, o.X);
        Assert.Equal(expectedDone, done);
        Assert.False(GTween.IsTweening(o));
    }

    [Fact]
    public void Killing_by_target_leaves_other_tweens_running()
    {
        var a = new GObject();
        var b = new GObject();
        a.TweenFade(0, 0.5f);
        b.TweenFade(0, 0.5f);
        GTween.Kill(a);
        Scene.WaitSeconds(0.5f);
        // Alpha starts at 1, so an unchanged 1 means the killed fade never took hold, while the
        // other object's fade finished.
        Assert.Equal(1f, a.Alpha);
        Assert.Equal(0f, b.Alpha);
    }

    [Fact]
    public void Tweens_of_a_disposed_object_stop_quietly()
    {
        var o = new GObject();
        var done = false;
        o.TweenScale(new Vector2(2, 2), 0.5f).OnComplete(() => done = true);
        o.Dispose();
        Scene.WaitSeconds(1);
        Assert.False(done);
        // The tween has to leave the manager, not just fall silent, or dead tweens would pile up
        // there.
        Assert.Equal(0, GTween.Manager.Count);
    }

    [Fact]
    public void A_yoyo_repeat_ends_back_at_the_start()
    {
        var values = new List<float>();
        // SetRepeat counts the extra passes, unlike the times argument of Transition.Play, which
        // counts all of them. One repeat therefore means 0.25 s up to 10 and 0.25 s back to 0.
        GTween.To(0, 10, 0.25f).SetEase(EaseType.Linear).SetRepeat(1, yoyo: true).OnUpdate(t => values.Add(t.X));
        Scene.WaitSeconds(0.25f);
        Assert.Equal(10, values[^1], 3);
        Scene.WaitSeconds(0.25f);
        Assert.Equal(0, values[^1], 3);
    }

    [Fact]
    public void A_shake_wanders_within_its_strength_and_ends_where_it_began()
    {
        var o = new GObject();
        o.SetXY(100, 200);
        var farthest = 0f;
        o.Shake(5, 0.3f).SetEase(EaseType.BackInOut).OnUpdate(t =>
            farthest = Math.Max(farthest, Vector2.Distance(t.Value2, new Vector2(100, 200))));
        Scene.Step(5);
        Assert.NotEqual(new Vector2(100, 200), o.Position);
        Scene.WaitSeconds(0.3f);
        Assert.Equal(new Vector2(100, 200), o.Position);
        // The bound allows 7.5 on each axis, and both axes can be off at once, so the distance may
        // reach 7.5 * sqrt(2), about 10.6. The lower end proves that OnUpdate saw some movement.
        Assert.InRange(farthest, 0.01f, 5 * 1.5f * MathF.Sqrt(2));
    }

    [Fact]
    public void A_tween_made_in_a_callback_starts_on_the_next_frame()
    {
        var o = new GObject();
        o.TweenMoveX(10, 0.1f).OnComplete(() => o.TweenMoveY(10, 0.1f));
        Scene.WaitSeconds(0.1f);
        // The callback has just run on frame 6. Had the new tween also advanced on that frame, Y
        // would already have left 0.
        Assert.Equal(0, o.Y);
        Scene.WaitSeconds(0.1f);
        Assert.Equal(10, o.Y);
    }

    [Fact]
    public void A_progress_bar_rolls_its_shown_value_while_its_value_is_already_the_target()
    {
        var bar = new GProgressBar { TitleType = ProgressTitleType.Value };
        // The progress bar finds its parts by child name, so "bar" and "title" are needed for the
        // fill and the text to follow the value.
        var fill = new GGraph { Name = "bar" };
        fill.SetSize(400, 20);
        bar.AddChild(fill);
        var title = new GTextField { Name = "title" };
        bar.AddChild(title);
        bar.Max = 1000;
        bar.Value = 0;

        bar.TweenValue(500, 0.5f);
        // Value is the logical amount and jumps at once; only DisplayValue, and with it the title
        // and the fill, rolls over time.
        Assert.Equal(500, bar.Value);
        Scene.WaitSeconds(0.25f);
        Assert.InRange(bar.DisplayValue, 1, 499);
        Scene.WaitSeconds(0.25f);
        Assert.Equal(500, bar.DisplayValue);
        Assert.Equal("500", title.Text);
        // Half of the maximum gives half of the full width: 400 * 500 / 1000 = 200.
        Assert.Equal(200, fill.Width, 3);
    }
}
