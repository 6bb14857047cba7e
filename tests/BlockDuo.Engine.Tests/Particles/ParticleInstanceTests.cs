/*
 * Checks how a playing effect behaves over time: emission, movement, ageing, stopping, reuse and
 * clipping. A fixture builds a one-emitter effect from JSON fields, Play places it, and updates at
 * 60 frames a second move it on; nothing is emitted before the first update. Randomness comes from
 * a seeded source, so a run can be repeated. The run times are picked to fall just before or after
 * a life, delay or duration ends.
 */
using BlockDuo.Engine.Particles;

namespace BlockDuo.Engine.Tests.Particles;

public class ParticleInstanceTests
{
    /// <summary>
    /// The shortest life is 0.6 seconds and the longest 1.0; tests that use this burst time their
    /// checks by those two limits.
    /// </summary>
    private const string Burst = "\"burst\": [12, 16], \"life\": [0.6, 1.0], \"speed\": [100, 300], \"gravity\": 900";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(99)]
    public void Burst_spawns_its_count_then_dies_by_the_end_of_life(int seed)
    {
        var fx = new ParticleFixture(seed).One(Burst);
        fx.Play(360, 640);

        fx.Update(1f / 60);
        var spawned = fx.ParticleCount;
        // One frame and then 33 make about 0.57 seconds, just short of the shortest life. The next
        // 30 frames reach about 1.07, past the longest.
        ParticleFixture.Run(fx, 0.55f);
        var aliveMidway = fx.IsAlive;
        ParticleFixture.Run(fx, 0.5f);

        Assert.InRange(spawned, 12, 16);
        Assert.True(aliveMidway);
        Assert.False(fx.IsAlive);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        // The three instances share one effect and differ only in their seed. The circle area
        // makes the starting points random as well as the speeds.
        var effect = new ParticleFixture().One(Burst + ", \"area\": \"circle\", \"areaRadius\": 30").Effect;
        var a = ParticleFixture.Seeded(effect, 42);
        var b = ParticleFixture.Seeded(effect, 42);
        var c = ParticleFixture.Seeded(effect, 43);
        foreach (var fx in new[] { a, b, c }) fx.Play(100, 200);

        foreach (var fx in new[] { a, b, c }) ParticleFixture.Run(fx, 0.3f);

        Assert.Equal(ParticleFixture.Positions(a), ParticleFixture.Positions(b));
        Assert.NotEqual(ParticleFixture.Positions(a), ParticleFixture.Positions(c));
    }

    [Theory]
    [InlineData(900f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-400f, -1)]
    public void Gravity_pulls_along_y_downward(float gravity, int sign)
    {
        var fx = new ParticleFixture().One($"\"burst\": 5, \"life\": 2, \"speed\": 0, \"gravity\": {gravity}");
        fx.Play(50, 500);

        ParticleFixture.Run(fx, 0.5f);

        // Rounding to three decimals keeps float noise from giving a sign to the case without
        // gravity.
        foreach (var (_, y) in ParticleFixture.Positions(fx)) Assert.Equal(sign, Math.Sign(MathF.Round(y - 500, 3)));
        // The fall should be half of gravity times time squared: 0.5 * 900 * 0.25 = 112.5 after
        // half a second. Ten percent either way allows for moving in steps.
        if (sign != 0) Assert.All(ParticleFixture.Positions(fx), p => Assert.InRange(MathF.Abs(p.Y - 500), 0.5f * MathF.Abs(gravity) * 0.25f * 0.9f, 0.5f * MathF.Abs(gravity) * 0.25f * 1.1f));
    }

    [Fact]
    public void Position_and_scale_carry_the_particles_along()
    {
        var effect = new ParticleFixture().One("\"burst\": 1, \"life\": 2, \"speed\": 100, \"spread\": 0, \"angle\": 0").Effect;
        var near = ParticleFixture.Seeded(effect, 1);
        var far = ParticleFixture.Seeded(effect, 1);
        near.Play(10, 20);
        far.Play(10, 20, 2, 3);

        ParticleFixture.Run(near, 0.5f);
        ParticleFixture.Run(far, 0.5f);
        // Moves the origin after the run, to show that particles already out follow it.
        far.X = 110;

        var (nx, ny) = near.ParticlePosition(0, 0);
        var (fx, fy) = far.ParticlePosition(0, 0);
        // A speed of 100 for half a second gives 50 along x, so 10 + 50 = 60. For the other
        // instance the scale of 2 doubles that distance, counted from the moved origin: 110 + 100
        // = 210.
        Assert.Equal(60, nx, 1);
        Assert.Equal(20, ny, 3);
        Assert.Equal(110 + 2 * 50, fx, 1);
        Assert.Equal(20, fy, 3);
    }

    [Fact]
    public void Looping_emitter_lives_until_stopped_within_its_capacity_then_drains()
    {
        var fx = new ParticleFixture().One("\"rate\": 20, \"loop\": true, \"duration\": 1, \"burst\": 3, \"life\": [0.5, 1]");
        fx.Play(0, 0);

        var peak = ParticleFixture.Peak(fx, 10);
        var aliveAfterTen = fx.IsAlive;
        fx.Stop();
        var stillDrawing = fx.IsAlive;
        // Slightly longer than the longest life of 1 second, so whatever was out when Stop was
        // called has died.
        ParticleFixture.Run(fx, 1.05f);

        Assert.True(aliveAfterTen);
        // At 20 a second and lives of at least 0.5 seconds, about 10 are alive at any time, which
        // gives the lower bound.
        Assert.InRange(peak, 10, fx.Effect.Capacity);
        Assert.True(stillDrawing, "stopping lets the particles already out finish");
        Assert.False(fx.IsAlive);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Rate_emits_its_rate_over_its_duration_and_then_stops()
    {
        var fx = new ParticleFixture().One("\"rate\": 30, \"duration\": 2, \"life\": 10");
        fx.Play(0, 0);

        ParticleFixture.Run(fx, 1);
        var afterOne = fx.ParticleCount;
        // Runs to 3 seconds in all, one past the duration. Lives of 10 seconds keep every
        // particle, so the count shows the total emitted: 30 * 2 = 60, not 90.
        ParticleFixture.Run(fx, 2);

        Assert.InRange(afterOne, 29, 31);
        Assert.InRange(fx.ParticleCount, 59, 61);
    }

    [Fact]
    public void Delay_holds_the_burst_back()
    {
        var fx = new ParticleFixture().One("\"burst\": 4, \"delay\": 0.5, \"life\": 1");
        fx.Play(0, 0);

        // 27 frames end at 0.45 seconds, before the delay is over; the 6 that follow reach 0.55,
        // past it.
        ParticleFixture.Run(fx, 0.45f);
        var early = fx.ParticleCount;
        ParticleFixture.Run(fx, 0.1f);

        Assert.True(fx.IsAlive);
        Assert.Equal(0, early);
        Assert.Equal(4, fx.ParticleCount);
    }

    [Fact]
    public void Restart_and_Stop_with_clear_reset_a_reused_instance()
    {
        var fx = new ParticleFixture().One(Burst);
        fx.Play(0, 0);
        ParticleFixture.Run(fx, 2);
        Assert.False(fx.IsAlive);

        fx.Restart();
        fx.Update(1f / 60);
        Assert.True(fx.IsAlive);
        Assert.InRange(fx.ParticleCount, 12, 16);

        // With clear the particles vanish at once, whereas a plain Stop lets them live out their
        // time.
        fx.Stop(clear: true);
        Assert.False(fx.IsAlive);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void Odd_time_steps_neither_crash_nor_skip_the_rules(float dt)
    {
        var fx = new ParticleFixture().One(Burst);
        fx.Play(0, 0);

        fx.Update(dt);

        // A long step is split, so the burst was still born and has died; a bad step is ignored.
        Assert.Equal(dt != 5f, fx.IsAlive);
        // Zero for two different reasons: after 5 seconds all have died, while after a bad step
        // none has been born and the burst is still to come.
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void A_clipped_effect_draws_its_particles_only_inside_its_clip()
    {
        var fx = new ParticleFixture().One(Burst + ", \"size\": [8, 8], \"color\": \"#FF0000\"");
        fx.Play(200, 200);
        ParticleFixture.Run(fx, 0.3f);
        var clip = new SkiaSharp.SKRect(150, 150, 250, 250);
        // The sparks have flown past the box by now.
        Assert.Contains(ParticleFixture.Positions(fx), p => !clip.Contains(p.X, p.Y));

        // Counts the painted pixels outside the clip. The half-pixel offset tests each pixel's
        // centre, so pixels on the edge are not counted twice or by chance.
        int Outside()
        {
            using var bitmap = Support.RenderKit.Render(400, 400, c => fx.Draw(c));
            var n = 0;
            for (var y = 0; y < 400; y++)
                for (var x = 0; x < 400; x++)
                    if (!clip.Contains(x + 0.5f, y + 0.5f) && bitmap.GetPixel(x, y).Alpha > 0) n++;
            return n;
        }
        // Drawn without a clip first, so that the zero below cannot come from an effect that
        // paints nothing there.
        Assert.True(Outside() > 0);
        fx.Clip = clip;
        Assert.Equal(0, Outside());
    }
}
