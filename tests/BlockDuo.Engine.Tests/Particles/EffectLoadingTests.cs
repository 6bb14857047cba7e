/*
 * Checks how effect definitions in JSON become ParticleEffect objects. Text goes into a fixture's
 * in-memory resources, the library loads it by path, and the tests look at the parsed fields, the
 * log and the particles it yields. They separate three outcomes: a good definition loads silently,
 * excessive counts are cut to a cap, and a malformed or unreasonable definition gives an empty
 * effect with one log line.
 */
using BlockDuo.Engine.Particles;
using SkiaSharp;

namespace BlockDuo.Engine.Tests.Particles;

public class EffectLoadingTests
{
    [Fact]
    public void Reads_every_field_in_simulation_units()
    {
        var f = new ParticleFixture();
        f.Resources.Add("Effect/Good", """
            {
              // comments and trailing commas are allowed in hand-edited effects
              "emitters": [
                { "name": "sparks", "shape": "spark", "additive": true, "burst": [12, 16], "life": [0.6, 1.0],
                  "speed": [200, 400], "angle": -90, "spread": 90, "gravity": 900, "drag": 1.5,
                  "size": 8, "endSize": [1, 2], "color": "#FFC83D", "endColor": "#80FFFFFF",
                  "fadeIn": 0.1, "fadeOut": 0.5, "rotation": [0, 180], "spin": 90, "area": "rect",
                  "areaWidth": 79, "areaHeight": 20, "offsetX": 5, "offsetY": -5, },
                { "shape": "CONFETTI", "rate": 10, "duration": 2, "loop": true, "delay": 0.5,
                  "colors": ["#FF0000", "#00FF00"], "flutter": [1, 3] }
              ]
            }
            """);
        var fx = f.Library.Get("Effect/Good");

        Assert.Empty(f.Log.Lines);
        Assert.Equal(2, fx.Emitters.Count);
        var s = fx.Emitters[0];
        Assert.Equal(("sparks", ParticleShape.Spark, true), (s.Name, s.Shape, s.Additive));
        Assert.Equal((12, 16), (s.BurstMin, s.BurstMax));
        Assert.Equal(new FloatRange(0.6f, 1.0f), s.Life);
        // Angles are written in degrees and kept in radians: -90 becomes about -1.5708, which
        // points up because y grows downward.
        Assert.Equal(-MathF.PI / 2, s.Angle, 4);
        Assert.Equal(MathF.PI / 2, s.Spread, 4);
        // A single number stands for a range whose two ends are equal.
        Assert.Equal(FloatRange.Of(8), s.Size);
        Assert.Equal(new FloatRange(1, 2), s.EndSize);
        // Six hex digits mean full opacity, so this is 0xFFFFC83D. With eight digits the first
        // pair is the alpha, as in the end colour below.
        Assert.Equal([(uint)new SKColor(0xFF, 0xC8, 0x3D)], s.Colors);
        Assert.Equal(0x80FFFFFFu, s.EndColor);
        Assert.Equal(FloatRange.Of(MathF.PI / 2), s.Spin);
        Assert.Equal((EmissionArea.Rect, 79f, 20f, 5f, -5f), (s.Area, s.AreaWidth, s.AreaHeight, s.OffsetX, s.OffsetY));
        // With no rate given, the largest burst is all the room this emitter needs.
        Assert.Equal(16, s.Capacity);

        var c = fx.Emitters[1];
        // The shape was written in capitals, so names match without regard to case.
        Assert.Equal((ParticleShape.Confetti, true, 0.5f, 2), (c.Shape, c.Loop, c.Delay, c.Colors.Length));
        Assert.Null(c.EndColor);
        Assert.True(c.Capacity >= 10, "a rate of 10 with one-second lives needs room for ten");
    }

    /// <summary>
    /// The cases run from broken JSON and a wrong root, through a missing or null emitter, to a bad
    /// value in one field. The last is a misspelt field name: unknown names are refused, not
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("{\"emitters\": [")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{\"emitters\": [null]}")]
    [InlineData("{\"emitters\": [{\"shape\": \"blob\"}]}")]
    [InlineData("{\"emitters\": [{\"color\": \"yellow\"}]}")]
    [InlineData("{\"emitters\": [{\"color\": \"#GG0000\"}]}")]
    [InlineData("{\"emitters\": [{\"burst\": \"many\"}]}")]
    [InlineData("{\"emitters\": [{\"life\": [1, 2, 3]}]}")]
    [InlineData("{\"emitters\": [{\"sped\": 100}]}")]
    public void Malformed_definition_logs_once_and_draws_nothing(string json)
    {
        var f = new ParticleFixture();
        f.Resources.Add("Effect/Broken", json);

        var fx = f.Library.Create("Effect/Broken");
        fx.Play(100, 100);
        ParticleFixture.Run(fx, 0.5f);
        using var bitmap = new SKBitmap(64, 64);
        using (var canvas = new SKCanvas(bitmap)) fx.Draw(canvas);
        // Asks for the same path again after Create, so the single log line below also proves that
        // the failure is not reported twice.
        f.Library.Get("Effect/Broken");

        Assert.True(fx.Effect.IsEmpty);
        Assert.False(fx.IsAlive);
        Assert.Equal(0, fx.ParticleCount);
        var line = Assert.Single(f.Log.Lines);
        Assert.Contains("Effect/Broken", line.Line);
        Assert.Contains("malformed", line.Line);
    }

    [Fact]
    public void Missing_definition_logs_once_and_is_cached()
    {
        var f = new ParticleFixture();

        var a = f.Library.Get("Effect/Nowhere");
        var b = f.Library.Get("Effect/Nowhere");

        // The same empty effect comes back, so a missing file costs one log line however often it
        // is asked for.
        Assert.Same(a, b);
        Assert.True(a.IsEmpty);
        Assert.Equal(1, f.Log.Count("Effect/Nowhere is missing"));
    }

    /// <summary>
    /// A reversed range is swapped, a negative count becomes 0, and 5000 is cut to MaxCapacity. In
    /// the last case the rate asks for 50,000 particles in half a second, but maxParticles holds it
    /// at 50. Lives of 5 seconds mean none die before the count.
    /// </summary>
    [Theory]
    [InlineData("\"burst\": [9, 3]", 3, 9)]
    [InlineData("\"burst\": -4", 0, 0)]
    [InlineData("\"burst\": 5000", ParticleEffect.MaxCapacity, ParticleEffect.MaxCapacity)]
    [InlineData("\"rate\": 100000, \"duration\": 1, \"maxParticles\": 50", 50, 50)]
    public void Out_of_range_counts_are_put_in_order_and_bounded(string fields, int min, int max)
    {
        var fx = new ParticleFixture().One(fields + ", \"life\": 5");
        fx.Play(0, 0);

        fx.Update(0.5f);

        Assert.InRange(fx.ParticleCount, min, max);
    }

    /// <summary>
    /// Repeats one emitter body: a count of 2 gives {"emitters": [{...},{...}]}.
    /// </summary>
    private static string Emitters(int count, string fields) =>
        "{\"emitters\": [" + string.Join(",", Enumerable.Repeat("{" + fields + "}", count)) + "]}";

    /// <summary>
    /// The first case stays modest per emitter but is large in sum, so it tests the cap on the
    /// whole effect. The others use 1e30, which no integer count can hold.
    /// </summary>
    public static TheoryData<string> AbsurdEffects => new()
    {
        Emitters(ParticleEffect.MaxEmitters, "\"burst\": 4096, \"life\": 5"),
        Emitters(1, "\"rate\": 1e30, \"duration\": 1e30, \"life\": 5"),
        Emitters(3, "\"rate\": 1e30, \"loop\": true, \"life\": 100"),
        Emitters(2, "\"burst\": 1e30, \"life\": 5"),
    };

    [Theory]
    [MemberData(nameof(AbsurdEffects))]
    public void An_effect_asking_for_absurd_numbers_plays_within_its_cap(string json)
    {
        var f = new ParticleFixture();
        f.Resources.Add("Effect/Absurd", json);

        var fx = f.Library.Create("Effect/Absurd");
        fx.Play(0, 0);
        // One second in ten steps, shorter than any life here, so no particle dies. The lower
        // bound of 1 below matters too: capping must not leave the effect empty.
        for (var i = 0; i < 10; i++) fx.Update(0.1f);

        Assert.InRange(fx.Effect.Capacity, 1, ParticleEffect.MaxEffectCapacity);
        Assert.InRange(fx.ParticleCount, 1, ParticleEffect.MaxEffectCapacity);
        Assert.Empty(f.Log.Lines);
    }

    /// <summary>
    /// Unlike the counts above, these are not trimmed: too many emitters or an endless life makes
    /// the whole definition malformed.
    /// </summary>
    [Theory]
    [InlineData(20_000, "\"burst\": 10")]
    [InlineData(1, "\"life\": 1e30")]
    public void An_effect_past_what_any_effect_needs_is_refused_with_one_line(int emitters, string fields)
    {
        var f = new ParticleFixture();
        f.Resources.Add("Effect/Huge", Emitters(emitters, fields));

        var fx = f.Library.Create("Effect/Huge");

        Assert.True(fx.Effect.IsEmpty);
        Assert.Contains("malformed", Assert.Single(f.Log.Lines).Line);
    }
}
