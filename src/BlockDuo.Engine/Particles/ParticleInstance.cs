/*
 * Runs and draws a particle simulation on the CPU. Play or Restart resets the emitter states,
 * Update cuts elapsed time into short steps, and Step first moves an emitter's live particles
 * (Integrate) and then adds new ones (Emit, Spawn). The emitters share one array: an emitter owns
 * a fixed slice of it, keeps its live particles packed at the front, and the Count in its state
 * says how many slots are valid. Draw and Bounds leave the simulation untouched, so they can run
 * any number of times between updates. Draw's helpers depend on the paints and device matrix set
 * up earlier in the same call.
 */
using BlockDuo.Engine.Host;
using SkiaSharp;

namespace BlockDuo.Engine.Particles;

/// <summary>
/// One playing copy of an effect. Particles live in a preallocated array, in the effect's local space
/// (origin at the play point, y down); drawing translates and scales to the play point, so moving or
/// rescaling a playing instance carries its particles along. Reusable without allocating: Play again.
/// </summary>
public sealed class ParticleInstance : IDisposable
{
    // Larger steps are split so a hitch of the frame loop does not throw particles through the floor.
    private const float MaxStep = 1f / 30f;
    private const float Tau = MathF.PI * 2;

    /// <summary>
    /// Positions and velocities are in local units and seconds. Rot is in radians and Spin in
    /// radians per second, while Twinkle and Flutter are in turns per second and share Phase as
    /// their starting angle. The 0 and 1 suffixes mark the values at birth and at the end of Life;
    /// colours are packed ARGB.
    /// </summary>
    private struct Particle
    {
        public float X, Y, Vx, Vy;
        public float Age, Life;
        public float Size0, Size1;
        public float Rot, Spin;
        public float Phase, Twinkle, Flutter;
        public uint Color0, Color1;
    }

    /// <summary>
    /// Time runs from Restart and includes the emitter's delay. Burst records that the current
    /// cycle's burst has fired, and Accum holds the fraction of a particle still owed by the rate,
    /// carried from step to step.
    /// </summary>
    private struct EmitterState
    {
        public float Time;
        public int Cycle;
        public bool Burst;
        public float Accum;
        public int Count;
    }

    private readonly IRandomSource _random;
    private readonly Particle[] _particles;
    private readonly int[] _start;
    private readonly EmitterState[] _state;
    private readonly SKPaint _fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly SKPaint _stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
    private bool _playing;
    private bool _emitting;

    public ParticleInstance(ParticleEffect effect, IRandomSource random)
    {
        Effect = effect;
        _random = random;
        _particles = new Particle[effect.Capacity];
        // Running sums of the capacities give the slices: emitters of 20, 50 and 5 start at 0, 20
        // and 70. The effect's own Capacity must cover the total, or the last slices would run
        // past the array.
        _start = new int[effect.Emitters.Count];
        _state = new EmitterState[effect.Emitters.Count];
        var offset = 0;
        for (var i = 0; i < _start.Length; i++)
        {
            _start[i] = offset;
            offset += effect.Emitters[i].Capacity;
        }
    }

    public ParticleEffect Effect { get; }
    public float X { get; set; }
    public float Y { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;
    /// <summary>Multiplies every particle's alpha, for wrappers that fade the whole effect.</summary>
    public float Opacity { get; set; } = 1;
    /// <summary>Seconds since the last Play or Restart.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Playing, and either still emitting or with particles on screen. A looping effect stays alive until Stop.</summary>
    public bool IsAlive { get; private set; }

    public int ParticleCount
    {
        get
        {
            var n = 0;
            foreach (var s in _state) n += s.Count;
            return n;
        }
    }

    public void Play(float x, float y, float scale = 1) => Play(x, y, scale, scale);

    public void Play(float x, float y, float scaleX, float scaleY)
    {
        X = x;
        Y = y;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Restart();
    }

    /// <summary>Starts again from nothing at the current position and scale.</summary>
    public void Restart()
    {
        // Zeroing the states is enough to drop the old particles: slots at or beyond Count are not
        // read, and Spawn fills in a slot completely before it is used.
        Array.Clear(_state);
        Elapsed = 0;
        _playing = true;
        _emitting = true;
        IsAlive = !Effect.IsEmpty;
    }

    /// <summary>Stops emitting; particles already out finish their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        // Without clear, IsAlive changes only in a later Update, once the last particle has
        // expired, so the caller must keep updating. An emitter still in its delay will not fire.
        _emitting = false;
        if (!clear) return;
        for (var i = 0; i < _state.Length; i++) _state[i].Count = 0;
        _playing = false;
        IsAlive = false;
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    public void Update(float dt)
    {
        // The negated test also turns away NaN, which a plain dt <= 0 would let through. Infinity
        // is refused because subtracting steps from it would never end the loop below.
        if (!_playing || !(dt > 0) || !float.IsFinite(dt)) return;
        while (dt > 0)
        {
            // A dt of 0.05 becomes steps of about 0.033 and 0.017. The last step equals what is
            // left, so the subtraction ends at exactly zero.
            var step = MathF.Min(dt, MaxStep);
            Step(step);
            dt -= step;
        }
    }

    private void Step(float dt)
    {
        Elapsed += dt;
        var alive = false;
        var emitters = Effect.Emitters;
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            ref var st = ref _state[i];
            // Moving comes before emitting because Spawn already advances a newborn by its age;
            // the other order would move it twice in one step.
            Integrate(e, _start[i], ref st, dt);
            // The |= operator does not short-circuit, so Emit runs for later emitters even when an
            // earlier one has already reported life.
            if (_emitting) alive |= Emit(e, _start[i], ref st, dt);
            alive |= st.Count > 0;
        }
        if (!alive)
        {
            _playing = false;
            _emitting = false;
        }
        IsAlive = alive;
    }

    private void Integrate(ParticleEmitter e, int start, ref EmitterState st, float dt)
    {
        // Exponential damping makes the decay independent of how time is cut up: two half steps
        // multiply to the same factor as one whole step.
        var damp = e.Drag > 0 ? MathF.Exp(-e.Drag * dt) : 1;
        var gdt = e.Gravity * dt;
        var i = 0;
        while (i < st.Count)
        {
            ref var p = ref _particles[start + i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // Order inside an emitter does not matter; swap the last one in.
                p = _particles[start + st.Count - 1];
                // The index stays put because the particle just copied into this slot has not been
                // aged yet in this step. When the dying particle is itself the last, the copy
                // changes nothing and the lower Count ends the loop.
                st.Count--;
                continue;
            }
            p.Vy += gdt;
            p.Vx *= damp;
            p.Vy *= damp;
            p.X += p.Vx * dt;
            p.Y += p.Vy * dt;
            p.Rot += p.Spin * dt;
            i++;
        }
    }

    /// <summary>Spawns what this step owes; true while the emitter has more to give.</summary>
    private bool Emit(ParticleEmitter e, int start, ref EmitterState st, float dt)
    {
        // The emitter's clock at the start and end of the step, with zero at the end of the delay.
        // A negative t returns true so that a delayed emitter keeps the effect alive before it has
        // produced anything.
        var before = st.Time - e.Delay;
        st.Time += dt;
        var t = st.Time - e.Delay;
        if (t < 0) return true;
        var cycle = e.Cycle;
        // A cycle length of zero must skip this loop, which would otherwise never finish. A step
        // that crosses several cycle ends still fires a single burst, for the cycle it lands in.
        if (e.Loop && cycle > 0)
        {
            while (t >= cycle * (st.Cycle + 1))
            {
                st.Cycle++;
                st.Burst = false;
            }
        }
        var local = t - cycle * st.Cycle;
        if (!st.Burst)
        {
            st.Burst = true;
            var n = e.BurstMin == e.BurstMax ? e.BurstMin : _random.Range(e.BurstMin, e.BurstMax + 1);
            // The burst belongs to the start of the cycle, so its particles are born already aged
            // by the time since then. With a delay of 0.10 and a step from 0.09 to 0.12, that age
            // is 0.02.
            var age = MathF.Min(local, dt);
            for (var k = 0; k < n; k++) Spawn(e, start, ref st, age);
        }
        if (e.Rate > 0)
        {
            // Only the part of the step inside the emission window counts.
            var from = MathF.Max(before, 0);
            var to = e.Loop ? t : MathF.Min(t, e.Duration);
            // At a rate of 90 with 0.5 carried over, a step of 1/30 brings Accum to 3.5: three
            // particles spawn and 0.5 is kept.
            if (to > from) st.Accum += e.Rate * (to - from);
            while (st.Accum >= 1)
            {
                st.Accum -= 1;
                // What remains in Accum, divided by the rate, is how long ago this particle fell
                // due: in the case above 2.5/90, 1.5/90 and 0.5/90 seconds, which spaces the
                // stream evenly. Adding t - to counts the time since the emission window closed.
                Spawn(e, start, ref st, MathF.Min(st.Accum / e.Rate + (t - to), dt));
            }
        }
        return e.Loop || t < e.Duration;
    }

    private void Spawn(ParticleEmitter e, int start, ref EmitterState st, float age)
    {
        // A full slice drops the newcomer for good: the caller has already taken it off what is
        // owed, so it is not retried later. This check also keeps an emitter from writing into its
        // neighbour's slice.
        if (st.Count >= e.Capacity) return;
        var r = _random;
        ref var p = ref _particles[start + st.Count];
        st.Count++;
        float x = 0, y = 0;
        switch (e.Area)
        {
            case EmissionArea.Circle:
                var a = r.Value * Tau;
                // The square root spreads particles evenly over the disc's area. A draw of 0.25
                // gives half the radius, and the inner half-radius disc does hold a quarter of the
                // area.
                var d = e.AreaRadius * MathF.Sqrt(r.Value);
                x = MathF.Cos(a) * d;
                y = MathF.Sin(a) * d;
                break;
            case EmissionArea.Rect:
                x = (r.Value - 0.5f) * e.AreaWidth;
                y = (r.Value - 0.5f) * e.AreaHeight;
                break;
        }
        // Spread is the full width of the fan, so directions reach half of it to either side of
        // Angle. With y pointing down, a growing angle turns clockwise on screen.
        var dir = e.Angle + (e.Spread > 0 ? (r.Value - 0.5f) * e.Spread : 0);
        var speed = e.Speed.Pick(r);
        p.Vx = MathF.Cos(dir) * speed;
        p.Vy = MathF.Sin(dir) * speed;
        p.Life = e.Life.Pick(r);
        p.Size0 = e.Size.Pick(r);
        p.Size1 = e.EndSize is { } end ? end.Pick(r) : p.Size0;
        p.Color0 = e.Colors.Length == 1 ? e.Colors[0] : e.Colors[r.Range(0, e.Colors.Length)];
        p.Color1 = e.EndColor ?? p.Color0;
        p.Rot = e.Rotation.Pick(r);
        p.Spin = e.Spin.Pick(r);
        p.Twinkle = e.Twinkle.Pick(r);
        p.Flutter = e.Flutter.Pick(r);
        p.Phase = p.Twinkle > 0 || p.Flutter > 0 ? r.Value * Tau : 0;
        // A particle born part-way through the step starts that far along its path.
        p.Age = age;
        // Gravity is added to the velocity before the position uses it, the same order as in
        // Integrate.
        p.Vy += e.Gravity * age;
        p.X = e.OffsetX + x + p.Vx * age;
        p.Y = e.OffsetY + y + p.Vy * age;
        p.Rot += p.Spin * age;
    }

    /// <summary>The position of a live particle in canvas units, for tests and tools.</summary>
    public (float X, float Y) ParticlePosition(int emitter, int index)
    {
        // The unsigned comparison catches negative indexes as well. An index is not a lasting
        // identity, since Integrate moves the last particle into a freed slot.
        if ((uint)index >= (uint)_state[emitter].Count) throw new ArgumentOutOfRangeException(nameof(index));
        ref var p = ref _particles[_start[emitter] + index];
        return (X + p.X * ScaleX, Y + p.Y * ScaleY);
    }

    public int EmitterParticleCount(int emitter) => _state[emitter].Count;

    /// <summary>When set, the particles show only inside this rectangle (in the units X and Y are given in).</summary>
    public SKRect? Clip { get; set; }

    /// <summary>
    /// The box that <see cref="Draw"/> would paint now, in canvas units (empty when nothing shows): every live
    /// particle at its largest, with its halo, its spark's tail and room for a turn.
    /// </summary>
    public SKRect Bounds()
    {
        if (!IsAlive || Opacity <= 0) return SKRect.Empty;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        var emitters = Effect.Emitters;
        for (var i = 0; i < emitters.Count; i++)
        {
            var count = _state[i].Count;
            if (count == 0) continue;
            var e = emitters[i];
            // Half the diagonal of a square sprite, with the halo's reach when it is larger.
            var reach = 0.75f * MathF.Max(1, e.Halo);
            var spark = e.Shape == ParticleShape.Spark ? e.Stretch : 0;
            for (var k = _start[i]; k < _start[i] + count; k++)
            {
                ref var p = ref _particles[k];
                var r = MathF.Max(p.Size0, p.Size1) * reach + 1;
                var tx = p.X - p.Vx * spark;
                var ty = p.Y - p.Vy * spark;
                left = MathF.Min(left, MathF.Min(p.X, tx) - r);
                right = MathF.Max(right, MathF.Max(p.X, tx) + r);
                top = MathF.Min(top, MathF.Min(p.Y, ty) - r);
                bottom = MathF.Max(bottom, MathF.Max(p.Y, ty) + r);
            }
        }
        // The limits still hold their starting extremes when no emitter had a particle, which
        // leaves left above right.
        if (left > right) return SKRect.Empty;
        var a = new SKPoint(X + left * ScaleX, Y + top * ScaleY);
        var b = new SKPoint(X + right * ScaleX, Y + bottom * ScaleY);
        // A negative scale mirrors the box and swaps its corners, so they are put back in order
        // before the clip test.
        var box = new SKRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        if (Clip is not { } clip) return box;
        if (!box.IntersectsWith(clip)) return SKRect.Empty;
        box.Intersect(clip);
        return box;
    }

    public void Draw(SKCanvas canvas)
    {
        if (!IsAlive || Opacity <= 0) return;
        canvas.Save();
        // Clipping comes before the translate and scale, so the rectangle stays where it is while
        // the instance moves or is resized.
        if (Clip is { } clip) canvas.ClipRect(clip, antialias: true);
        canvas.Translate(X, Y);
        canvas.Scale(ScaleX, ScaleY);
        // Unturned glows and rings are stamped in pixels where the canvas only moves and scales evenly.
        _device = canvas.TotalMatrix;
        // Stamps are square bitmaps copied pixel for pixel, so skew, perspective, mirroring or
        // unequal scales rule them out. The tolerance is relative: at a scale of 2 the axes may
        // differ by less than 0.0002.
        _stamping = _device.SkewX == 0 && _device.SkewY == 0 && _device.Persp0 == 0 && _device.Persp1 == 0
                    && _device.ScaleX > 0 && MathF.Abs(_device.ScaleX - _device.ScaleY) < 1e-4f * _device.ScaleX;
        var emitters = Effect.Emitters;
        for (var i = 0; i < emitters.Count; i++)
        {
            if (_state[i].Count == 0) continue;
            DrawEmitter(canvas, emitters[i], _start[i], _state[i].Count);
        }
        canvas.Restore();
    }

    private void DrawEmitter(SKCanvas canvas, ParticleEmitter e, int start, int count)
    {
        var blend = e.Additive ? SKBlendMode.Plus : SKBlendMode.SrcOver;
        _fill.BlendMode = blend;
        _stroke.BlendMode = blend;
        for (var i = start; i < start + count; i++)
        {
            ref var p = ref _particles[i];
            var u = p.Age / p.Life;
            var alpha = e.Alpha * Opacity * Fade(u, e.FadeIn, e.FadeOut);
            var size = p.Size0 + (p.Size1 - p.Size0) * u;
            if (p.Twinkle > 0)
            {
                // The sine is mapped to 0..1, so a twinkling particle swings between 30% and 100%
                // of its alpha and between 65% and 100% of its size.
                var tw = 0.5f + 0.5f * MathF.Sin(p.Phase + p.Age * Tau * p.Twinkle);
                alpha *= 0.3f + 0.7f * tw;
                size *= 0.65f + 0.35f * tw;
            }
            if (alpha < 1f / 255f || size <= 0) continue;
            var color = Lerp(p.Color0, p.Color1, u);
            // The halo goes first so that the particle's own shape lands on top of it.
            if (e.Halo > 0) DrawSprite(canvas, ParticleSprites.Glow, p.X, p.Y, size * e.Halo, 0, WithAlpha(color, alpha * e.HaloAlpha));
            switch (e.Shape)
            {
                case ParticleShape.Spark:
                    DrawSpark(canvas, e, ref p, size, WithAlpha(color, alpha));
                    break;
                case ParticleShape.Circle:
                    _fill.Color = WithAlpha(color, alpha);
                    canvas.DrawCircle(p.X, p.Y, size * 0.5f, _fill);
                    break;
                case ParticleShape.Glow:
                    DrawSprite(canvas, ParticleSprites.Glow, p.X, p.Y, size, 0, WithAlpha(color, alpha));
                    break;
                case ParticleShape.Star:
                    DrawSprite(canvas, ParticleSprites.Star, p.X, p.Y, size, p.Rot, WithAlpha(color, alpha));
                    break;
                case ParticleShape.Ring:
                    DrawSprite(canvas, ParticleSprites.Ring, p.X, p.Y, size, 0, WithAlpha(color, alpha));
                    break;
                case ParticleShape.Square:
                    _fill.Color = WithAlpha(color, alpha);
                    DrawRotatedRect(canvas, p.X, p.Y, size, size, p.Rot);
                    break;
                case ParticleShape.Confetti:
                    // The swing of the width reads as a flat piece turning over; its back is darker.
                    var turn = MathF.Cos(p.Phase + p.Age * Tau * p.Flutter);
                    var face = MathF.Abs(turn);
                    _fill.Color = WithAlpha(Shade(color, turn >= 0 ? 0.75f + 0.25f * face : 0.55f + 0.2f * face), alpha);
                    // The width is kept to at least 12% so that a piece seen edge-on remains a
                    // sliver and does not blink out.
                    DrawRotatedRect(canvas, p.X, p.Y, size * MathF.Max(face, 0.12f), size * 0.6f, p.Rot);
                    break;
            }
        }
    }

    private void DrawSpark(SKCanvas canvas, ParticleEmitter e, ref Particle p, float size, SKColor color)
    {
        var tx = p.Vx * e.Stretch;
        var ty = p.Vy * e.Stretch;
        // Stretch is the travel time the tail covers: a speed of 200 with 0.05 gives 10 units. A
        // tail shorter than half a unit is drawn as a dot.
        if (tx * tx + ty * ty < 0.25f)
        {
            _fill.Color = color;
            canvas.DrawCircle(p.X, p.Y, size * 0.5f, _fill);
            return;
        }
        _stroke.Color = color;
        _stroke.StrokeWidth = size;
        canvas.DrawLine(p.X, p.Y, p.X - tx, p.Y - ty, _stroke);
    }

    private SKMatrix _device;
    private bool _stamping;

    private void DrawSprite(SKCanvas canvas, SKImage sprite, float x, float y, float size, float rot, SKColor color)
    {
        _fill.Color = color;
        // StampSize gives 0 for sprites too large to stamp, and these fall through to the scaled
        // draw. Stars have no stamps.
        if (rot == 0 && _stamping && sprite != ParticleSprites.Star && ParticleSprites.StampSize(size * _device.ScaleX) is var n and > 0)
        {
            // The stamp lands on whole pixels, centred where the sprite would be.
            var cx = _device.TransX + x * _device.ScaleX;
            var cy = _device.TransY + y * _device.ScaleY;
            var left = MathF.Round(cx - n * 0.5f);
            var top = MathF.Round(cy - n * 0.5f);
            var inv = 1 / _device.ScaleX;
            // The canvas matrix still applies, so the whole-pixel corner is mapped back to local
            // units. With an offset of 100, a scale of 2, x = 10 and n = 15, the centre is 120,
            // left rounds to 112 and lx is 6, which the canvas turns back into 112.
            var lx = (left - _device.TransX) * inv;
            var ly = (top - _device.TransY) * inv;
            _fill.FilterQuality = SKFilterQuality.None;
            canvas.DrawImage(ParticleSprites.Stamp(sprite == ParticleSprites.Ring, n), new SKRect(lx, ly, lx + n * inv, ly + n * inv), _fill);
            return;
        }
        // Tinted sprites are the costly draw; smoothing only matters once a sprite is enlarged past its pixels.
        _fill.FilterQuality = size > ParticleSprites.Source.Width ? SKFilterQuality.Low : SKFilterQuality.None;
        var h = size * 0.5f;
        if (rot == 0)
        {
            canvas.DrawImage(sprite, ParticleSprites.Source, new SKRect(x - h, y - h, x + h, y + h), _fill);
            return;
        }
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateRadians(rot);
        canvas.DrawImage(sprite, ParticleSprites.Source, new SKRect(-h, -h, h, h), _fill);
        canvas.Restore();
    }

    private void DrawRotatedRect(SKCanvas canvas, float x, float y, float w, float h, float rot)
    {
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateRadians(rot);
        canvas.DrawRect(-w * 0.5f, -h * 0.5f, w, h, _fill);
        canvas.Restore();
    }

    /// <summary>
    /// Where the two fades overlap the lower one wins. With fadeOut 0.25, u = 0.9 gives 0.1 / 0.25
    /// = 0.4; past the end of life the result is held at 0.
    /// </summary>
    internal static float Fade(float u, float fadeIn, float fadeOut)
    {
        var a = 1f;
        if (fadeIn > 0 && u < fadeIn) a = u / fadeIn;
        if (fadeOut > 0 && u > 1 - fadeOut) a = MathF.Min(a, (1 - u) / fadeOut);
        return MathF.Max(0, a);
    }

    private static uint Lerp(uint a, uint b, float t)
    {
        if (a == b) return a;
        static uint Ch(uint a, uint b, int shift, float t)
        {
            var ca = (a >> shift) & 0xFF;
            var cb = (b >> shift) & 0xFF;
            // The float cast matters: subtracting the unsigned channels directly would wrap around
            // when cb is below ca. Going from 200 to 100 at 0.25 gives 175.
            return (uint)(ca + (cb - (float)ca) * t + 0.5f) << shift;
        }
        return Ch(a, b, 24, t) | Ch(a, b, 16, t) | Ch(a, b, 8, t) | Ch(a, b, 0, t);
    }

    private static SKColor WithAlpha(uint argb, float alpha)
    {
        // Scales the alpha the colour already has, so 128 at 0.5 becomes 64. The clamp covers an
        // Opacity set above 1.
        var a = (byte)Math.Clamp((int)(((argb >> 24) & 0xFF) * alpha + 0.5f), 0, 255);
        return new SKColor((argb & 0x00FFFFFF) | ((uint)a << 24));
    }

    /// <summary>
    /// k must not exceed 1, or a bright channel would spill into the bits of the next one; the
    /// confetti tones stay between 0.55 and 1.
    /// </summary>
    private static uint Shade(uint argb, float k) =>
        (argb & 0xFF000000)
        | (uint)(((argb >> 16) & 0xFF) * k) << 16
        | (uint)(((argb >> 8) & 0xFF) * k) << 8
        | (uint)((argb & 0xFF) * k);

    /// <summary>
    /// Only the paints belong to the instance; the sprites and stamps are static and shared with
    /// other instances, so they must stay undisposed here.
    /// </summary>
    public void Dispose()
    {
        _fill.Dispose();
        _stroke.Dispose();
    }
}
