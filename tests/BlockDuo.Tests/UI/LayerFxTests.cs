/*
 * Checks the pooled effects drawn on FxLayer: block bursts, slide-block clears and the victory
 * confetti. Each test that plays an effect starts it through BurstFx, ClearBlockFx or VictoryFx,
 * and most then move the fixture's scene on and look at the pool, the layer or a rendered bitmap.
 * Waits fall just before and just after the moment an effect should end, so they depend on the
 * effects' lifetimes. The layer, the pools and SDKUtils._VersionNum are reached statically, so an
 * API level has to be set before the burst whose loading it should affect.
 */
using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Engine.UI;
using BlockDuo.Services;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Tests.UI;

public sealed class LayerFxTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own fixture and Dispose ends it afterwards.
    /// </summary>
    private readonly EffectFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Codes 0, 2 and 8 share the red class, which is also the fallback for codes outside the
    /// range, here -1 and 9.
    /// </summary>
    public static TheoryData<int, Type> BurstColors => new()
    {
        { 0, typeof(BurstFxRed) }, { 1, typeof(BurstFxYellow) }, { 2, typeof(BurstFxRed) },
        { 3, typeof(BurstFxBlue) }, { 4, typeof(BurstFxGreen) }, { 5, typeof(BurstFxPink) },
        { 6, typeof(BurstFxCobalt) }, { 7, typeof(BurstFxPurple) }, { 8, typeof(BurstFxRed) },
        { -1, typeof(BurstFxRed) }, { 9, typeof(BurstFxRed) },
    };

    [Theory]
    [MemberData(nameof(BurstColors))]
    public void Each_block_colour_bursts_in_its_class(int color, Type expected)
    {
        // The lookup and the object actually played are checked separately, so a right lookup
        // cannot hide a wrong object. IsType accepts the exact class only, not a subclass.
        Assert.Equal(expected, BurstFx.TypeForColor(color));
        Assert.IsType(expected, BurstFx.PlayColor(color, 100, 100));
    }

    [Theory]
    [InlineData(0, typeof(ClearBlockFx0))]
    [InlineData(1, typeof(ClearBlockFx1))]
    [InlineData(2, typeof(ClearBlockFx2))]
    [InlineData(3, typeof(ClearBlockFx3))]
    [InlineData(4, typeof(ClearBlockFx4))]
    [InlineData(5, typeof(ClearBlockFx5))]
    [InlineData(6, typeof(ClearBlockFx0))]
    [InlineData(-1, typeof(ClearBlockFx0))]
    public void Each_slide_block_colour_clears_with_its_class(int color, Type expected) =>
        Assert.Equal(expected, ClearBlockFx.TypeForColor(color));

    public static IEnumerable<object[]> BurstLevels()
    {
        // One code for each burst class; 2 and 8 are left out because they would only repeat red.
        // Seven codes at five levels give 35 cases, with the limit tested on both sides: 23 is
        // reduced, 24 is full.
        int[] colors = [0, 1, 3, 4, 5, 6, 7];
        foreach (var level in new[] { -1, 0, 23, 24, 30 })
            foreach (var color in colors)
                yield return [color, level, level < 24];
    }

    [Theory]
    [MemberData(nameof(BurstLevels))]
    public void Old_or_unknown_API_levels_load_the_reduced_burst(int color, int level, bool reduced)
    {
        // The level is read when an effect loads, so it must be in place before PlayColor.
        SDKUtils._VersionNum = level;
        var fx = BurstFx.PlayColor(color, 360, 640);

        Assert.Equal(reduced ? fx.ReducedPath : fx.FullPath, fx.Instance!.Effect.Path);
        // For a reduced case both halves must hold: the path has the Min_ prefix and is the one
        // loaded. For a full case the loaded path must differ from the reduced one, or the whole
        // expression would be true.
        Assert.Equal(reduced, fx.ReducedPath.StartsWith("Effect/Min_", StringComparison.Ordinal) && fx.Instance.Effect.Path == fx.ReducedPath);
        Assert.False(fx.Instance.Effect.IsEmpty);
        Assert.False(_fx.ErrorsLogged);
    }

    [Fact]
    public void A_burst_keeps_the_effect_it_loaded_when_the_API_level_arrives_later()
    {
        SDKUtils._VersionNum = -1;
        var fx = BurstFx.PlayColor(1, 100, 100);
        // Longer than the one-second life of a burst, so the object is back in the pool and the
        // next call reuses it instead of making another.
        _fx.Scene.WaitSeconds(1.1f);
        SDKUtils._VersionNum = 30;

        var again = BurstFx.PlayColor(1, 100, 100);

        Assert.Same(fx, again);
        Assert.Equal("Effect/Min_Huang", again.Instance!.Effect.Path);
    }

    [Fact]
    public void Overlapping_bursts_of_one_class_use_separate_objects_and_both_return_after_a_second()
    {
        var first = BurstFx.PlayColor(1, 200, 400);
        // Half way through the first burst its object is still in use, so the pool has to supply a
        // second.
        _fx.Scene.WaitSeconds(0.5f);
        var second = BurstFx.PlayColor(1, 300, 500);

        Assert.NotSame(first, second);
        Assert.NotSame(first.Instance, second.Instance);
        Assert.True(first.IsPlaying && second.IsPlaying);
        Assert.Equal(2, FxLayer.Count);

        // Now 1.05 s after the first burst and 0.55 s after the second, so only the first has run
        // out. The next wait takes the second to 1.05 s.
        _fx.Scene.WaitSeconds(0.55f);
        Assert.True(first.IsPooled);
        Assert.False(second.IsPooled);
        Assert.Equal(1, FxLayer.Count);

        _fx.Scene.WaitSeconds(0.5f);
        Assert.True(second.IsPooled);
        Assert.Equal(2, _fx.Idle<BurstFxYellow>());
        Assert.Equal(0, FxLayer.Count);

        // The pool hands the first one out again, with the effect it already loaded.
        var instance = first.Instance;
        var reused = BurstFx.PlayColor(1, 10, 10);
        // Both objects are idle here, and the one that came back first is handed out first.
        Assert.Same(first, reused);
        Assert.Same(instance, reused.Instance);
    }

    [Fact]
    public void A_burst_plays_where_it_was_put_and_spreads_around_that_point()
    {
        var fx = BurstFx.PlayColor(3, 250, 700);
        _fx.Scene.Step(6);

        var p = fx.Instance!;
        Assert.Equal((250f, 700f), (p.X, p.Y));
        Assert.True(p.ParticleCount > 0);
        // Emitters are found by name because their order belongs to the effect data. A missing
        // name gives -1.
        var sparks = p.Effect.Emitters.ToList().FindIndex(e => e.Name == "sparks");
        var (x, y) = p.ParticlePosition(sparks, 0);
        // The lower bound shows that the particle has left the centre, the upper one that it was
        // placed relative to the burst and not to the screen's origin.
        Assert.InRange(Vector2.Distance(new Vector2(x, y), new Vector2(250, 700)), 1, 200);
    }

    [Fact]
    public void Stopping_an_effect_takes_it_off_the_layer_at_once()
    {
        var fx = ClearBlockFx.PlayColor(2, 100, 100);
        _fx.Scene.Step();
        fx.Stop();

        Assert.True(fx.IsPooled);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, FxLayer.Count);
        // Its timer is gone with it: a reuse is not cut short by the old one.
        var again = ClearBlockFx.PlayColor(2, 100, 100);
        Assert.Same(fx, again);
        // Still inside the two-second life of a clear effect, counted from the second play.
        _fx.Scene.WaitSeconds(1.9f);
        Assert.True(again.IsPlaying);
    }

    [Fact]
    public void A_removed_slide_block_bursts_once_over_each_cell_and_the_bursts_end_after_two_seconds()
    {
        ClearBlockFx.PlayOverBlock(100, 300, 4, 3);

        Assert.Equal(4, FxLayer.Count);
        Assert.Equal(4, ObjectPool.PoolOf(typeof(ClearBlockFx3))!._Created);
        // Cells are 79 apart and a burst sits at the middle of its cell, so the four centres are
        // 139.5, 218.5, 297.5 and 376.5. These values are exact in a float, so plain equality
        // works. The layer's own order does not matter, as its positions are sorted first.
        var xs = Enumerable.Range(0, 4).Select(i => 100 + 39.5f + 79 * i).ToArray();
        Assert.Equal(xs, FxLayer.Instances.Select(i => i.X).Order().ToArray());
        Assert.All(FxLayer.Instances, i => Assert.Equal(300 + 39.5f, i.Y));

        _fx.Scene.WaitSeconds(1.9f);
        Assert.Equal(4, FxLayer.Count);
        _fx.Scene.WaitSeconds(0.15f);
        Assert.Equal(0, FxLayer.Count);
        Assert.Equal(4, _fx.Idle<ClearBlockFx3>());
    }

    [Fact]
    public void The_layer_stays_on_top_of_windows_opened_later_and_takes_no_touches()
    {
        BurstFx.PlayColor(1, 360, 640);
        var window = new GComponent { Name = "Wnd", Opaque = true };
        window.SetSize(720, 1280);
        _fx.Root.AddChild(window);
        // The window was added after the layer and so lies above it for now; the layer is back on
        // top after this step.
        _fx.Scene.Step();

        Assert.Same(FxLayer.Graph, _fx.Root.GetChildAt(_fx.Root.NumChildren - 1));
        Assert.False(FxLayer.Graph!.Touchable);
        // The hit test passes through the untouchable layer and finds the window underneath.
        Assert.Same(window, _fx.Root.ObjectAt(new Vector2(360, 640)));
    }

    [Fact]
    public void The_celebration_sounds_and_fires_confetti_from_both_lower_corners_for_thirty_seconds()
    {
        _ = new MsgDispatcher();
        var sounds = new SoundProbe();

        VictoryFx.PlayCelebration();
        _fx.Scene.WaitSeconds(0.5f);

        Assert.Equal([VictoryFx.Sound], sounds.Played);
        var left = ObjectPool.PoolOf(typeof(VictoryLeftFx))!;
        var right = ObjectPool.PoolOf(typeof(VictoryRightFx))!;
        Assert.Equal(1, left._Created);
        Assert.Equal(1, right._Created);
        Assert.Equal(2, FxLayer.Count);
        var bitmap = _fx.RenderPng("celebration");
        // Confetti has risen well into the screen from each corner, on its own side.
        Assert.True(HasBrightPixels(bitmap, new SKRectI(0, 300, 300, 1000)));
        // The strip from x = 300 to 420 is left out of both areas, so each side has to be lit by
        // itself.
        Assert.True(HasBrightPixels(bitmap, new SKRectI(420, 300, 720, 1000)));

        // This brings the clock to 29.9 s, and the next wait to 30.1 s, on either side of the
        // thirty-second end.
        _fx.Scene.WaitSeconds(29.4f);
        Assert.Equal(2, FxLayer.Count);
        _fx.Scene.WaitSeconds(0.2f);
        Assert.Equal(0, FxLayer.Count);
        Assert.Single(left._Idle);
        Assert.Single(right._Idle);
    }

    [Fact]
    public void A_frame_mid_burst_shows_the_colour_around_the_cell_and_nothing_far_away()
    {
        BurstFx.PlayColor(1, 200, 400);
        BurstFx.PlayColor(3, 520, 900);
        _fx.Scene.Step(8);

        var bitmap = _fx.RenderPng("burst");

        // Each area is a square of 160 centred on its burst: (200, 400) gives 120 to 280 across
        // and 320 to 480 down.
        Assert.True(HasBrightPixels(bitmap, new SKRectI(120, 320, 280, 480)));
        Assert.True(HasBrightPixels(bitmap, new SKRectI(440, 820, 600, 980)));
        Assert.False(HasBrightPixels(bitmap, new SKRectI(500, 60, 700, 200)));
    }

    // Anything much brighter than the night-blue ground.
    private static bool HasBrightPixels(SKBitmap bitmap, SKRectI area) =>
        EffectFixture.AnyPixel(bitmap, area, c => c.Red + c.Green + c.Blue > 380);

    /// <summary>
    /// Stands in for the sound player: it answers PlayClipSound by noting the clip's name, so a
    /// test can compare both the names and how many were sent.
    /// </summary>
    private sealed class SoundProbe : MsgModule
    {
        public readonly List<string?> Played = new();

        public SoundProbe() => Register(MsgID.PlayClipSound, a =>
        {
            Played.Add(((StrArgs)a)._Text);
            return null;
        });
    }
}
