/*
 * Follows a floating score label from HitTextFx.Show through its pop, drift, fade and linger to
 * its return to the object pool. The tests show it on the fixture's root or in a component of
 * their own, step the scene to chosen moments and read the label's properties, the pool or the
 * drawn pixels. They also cover a label that is disposed with its parent halfway, which must stay
 * out of the pool.
 */
using BlockDuo.Engine.UI;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Tests.UI;

public sealed class HitTextFxTests : IDisposable
{
    private readonly EffectFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Y grows downwards, so from 500 a rising score ends at 500 - 70 = 430 and a falling one at
    /// 570.
    /// </summary>
    [Theory]
    [InlineData(true, 430f)]
    [InlineData(false, 570f)]
    public void The_score_pops_up_drifts_seventy_units_fades_and_returns_after_its_linger(bool rise, float endY)
    {
        var fx = HitTextFx.Show(360, 500, "+30", 0.5f, 3, _fx.Root, rise);
        var label = fx.Label;

        Assert.Same(_fx.Root, label.Parent);
        Assert.Equal((0f, 1f), (label.ScaleX, label.Alpha));
        Assert.Equal("+30", label.GetChild<GTextField>("title")!.Text);
        Assert.Equal(3, label.GetController("c1")!.SelectedIndex);
        Assert.False(label.Touchable);

        _fx.Scene.WaitSeconds(0.4f);
        Assert.Equal(1f, label.ScaleX, 3);
        Assert.Equal(1f, label.Alpha);

        // Now 1.72 s after Show: the drift and fade are over, but the label lingers unseen and is
        // not yet pooled. The next wait brings the total to 2.27 s, when it is.
        _fx.Scene.WaitSeconds(1.32f);
        Assert.Equal(endY, label.Y, 1);
        Assert.Equal(0f, label.Alpha, 3);
        Assert.False(fx.IsPooled);

        _fx.Scene.WaitSeconds(0.55f);
        Assert.True(fx.IsPooled);
        Assert.Null(label.Parent);
        // A pooled label is detached, parked far off screen and emptied of its text, and the next
        // Show hands out the same object.
        Assert.Equal((-5000f, -5000f), (label.X, label.Y));
        Assert.Equal("", label.GetChild<GTextField>("title")!.Text);
        Assert.Same(fx, HitTextFx.Show(0, 0, "+10", 0, 1, _fx.Root, true));
    }

    [Theory]
    [InlineData(0.05f)] // before the pop
    [InlineData(1.2f)]  // while fading
    [InlineData(1.9f)]  // while lingering
    public void A_score_whose_label_was_disposed_meanwhile_is_not_returned(float disposeAt)
    {
        var window = new GComponent();
        _fx.Root.AddChild(window);
        var fx = HitTextFx.Show(100, 100, "+60", 0.5f, 1, window, true);

        _fx.Scene.WaitSeconds(disposeAt);
        // Disposing the parent disposes the label inside it while the effect still runs. The 3 s
        // after it outlast the whole effect, so a wrong return to the pool would have happened by
        // then.
        window.Dispose();
        _fx.Scene.WaitSeconds(3);

        Assert.True(fx.Label.IsDisposed);
        Assert.False(fx.IsPooled);
        Assert.Equal(0, _fx.Idle<HitTextFx>());
        // The next score gets a fresh label.
        var next = HitTextFx.Show(100, 100, "+10", 0, 1, _fx.Root, true);
        Assert.NotSame(fx, next);
        Assert.False(next.Label.IsDisposed);
    }

    [Fact]
    public void The_score_is_drawn_centred_on_its_point_in_the_points_gold_whatever_its_colour_page()
    {
        HitTextFx.Show(360, 400, "+30", 0.5f, 1, _fx.Root, true);
        HitTextFx.Show(360, 700, "+60", 0.5f, 3, _fx.Root, true);
        HitTextFx.Show(360, 1000, "+100", 0.5f, 7, _fx.Root, true);
        _fx.Scene.WaitSeconds(0.5f);

        var bitmap = _fx.RenderPng("hit-text");

        Assert.False(_fx.ErrorsLogged);
        // Both games' points share one style: gold, on every colour page.
        var gold = new SKColor(0xFF, 0xD1, 0x3C);
        foreach (var (y, color) in new[] { (340, gold), (640, gold), (940, gold) })
        {
            Assert.True(Near(bitmap, new SKRectI(260, y - 50, 460, y + 50), color), $"no {color} text near y {y}");
            Assert.False(Near(bitmap, new SKRectI(0, y - 50, 150, y + 50), color));
        }
    }

    /// <summary>
    /// Compares the sum of the three channel differences and ignores alpha: against gold (255, 209,
    /// 60), a pixel of (250, 200, 50) differs by 5 + 9 + 10 = 24 and passes.
    /// </summary>
    private static bool Near(SKBitmap bitmap, SKRectI area, SKColor want) => EffectFixture.AnyPixel(bitmap, area, c =>
        Math.Abs(c.Red - want.Red) + Math.Abs(c.Green - want.Green) + Math.Abs(c.Blue - want.Blue) < 30);
}
