using BlockDuo.Engine.Host;

namespace BlockDuo.Engine.Particles;

/// <summary>How one particle is drawn.</summary>
public enum ParticleShape
{
    /// <summary>A round-capped streak stretched along the velocity.</summary>
    Spark,
    Circle,
    /// <summary>A soft radial falloff, for flashes and halos.</summary>
    Glow,
    /// <summary>A four-pointed twinkle with a soft core.</summary>
    Star,
    Square,
    /// <summary>A rectangle that flutters (its width swings with the flutter rate) and shades as it turns.</summary>
    Confetti,
    Ring,
}

/// <summary>Where an emitter places new particles, around its offset.</summary>
public enum EmissionArea { Point, Circle, Rect }

/// <summary>A closed range of floats; a single number in the data is a range of one value.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Of(float value) => new(value, value);

    public bool IsZero => Min == 0 && Max == 0;

    /// <summary>A value in the range. A fixed value draws nothing, so adding a fixed field keeps old runs repeatable.</summary>
    public float Pick(IRandomSource random) => Min == Max ? Min : random.Range(Min, Max);

    internal FloatRange Ordered() => Min <= Max ? this : new FloatRange(Max, Min);
    internal FloatRange AtLeast(float floor) => new(MathF.Max(Min, floor), MathF.Max(Max, floor));
    internal FloatRange Times(float k) => new(Min * k, Max * k);
}

/// <summary>One emitter of an effect, checked and converted to the units the simulation uses (radians, ARGB).</summary>
public sealed record ParticleEmitter
{
    public string Name { get; init; } = "";
    public ParticleShape Shape { get; init; }
    public bool Additive { get; init; }
    public int BurstMin { get; init; }
    public int BurstMax { get; init; }
    /// <summary>Particles per second while the emitter runs.</summary>
    public float Rate { get; init; }
    /// <summary>Seconds of rate emission; for a looping emitter the length of one cycle (a burst opens every cycle).</summary>
    public float Duration { get; init; }
    public bool Loop { get; init; }
    public float Delay { get; init; }
    public FloatRange Life { get; init; }
    public FloatRange Speed { get; init; }
    /// <summary>Centre of the emission cone in radians; 0 points right, +pi/2 points down (y grows downward).</summary>
    public float Angle { get; init; }
    /// <summary>Full width of the emission cone in radians.</summary>
    public float Spread { get; init; }
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; init; }
    /// <summary>Fraction of speed lost per second (exponential).</summary>
    public float Drag { get; init; }
    public FloatRange Size { get; init; }
    /// <summary>Size at the end of life; null keeps the start size.</summary>
    public FloatRange? EndSize { get; init; }
    /// <summary>Start colours as ARGB; one is picked per particle.</summary>
    public uint[] Colors { get; init; } = [0xFFFFFFFF];
    /// <summary>Colour at the end of life as ARGB; null keeps the start colour.</summary>
    public uint? EndColor { get; init; }
    public float Alpha { get; init; } = 1;
    /// <summary>Fractions of the life spent fading in and out.</summary>
    public float FadeIn { get; init; }
    public float FadeOut { get; init; }
    public FloatRange Rotation { get; init; }
    /// <summary>Radians per second.</summary>
    public FloatRange Spin { get; init; }
    /// <summary>Size of a soft glow drawn under each particle, as a multiple of its size; 0 for none.</summary>
    public float Halo { get; init; }
    /// <summary>Alpha of that glow relative to the particle's.</summary>
    public float HaloAlpha { get; init; }
    /// <summary>Seconds of velocity a spark's tail reaches back.</summary>
    public float Stretch { get; init; }
    /// <summary>Twinkles per second (alpha and size pulse); 0 for none.</summary>
    public FloatRange Twinkle { get; init; }
    /// <summary>Flutters per second of a confetti piece.</summary>
    public FloatRange Flutter { get; init; }
    public EmissionArea Area { get; init; }
    public float AreaWidth { get; init; }
    public float AreaHeight { get; init; }
    public float AreaRadius { get; init; }
    public float OffsetX { get; init; }
    public float OffsetY { get; init; }
    /// <summary>Most particles alive at once; the instance preallocates this many.</summary>
    public int Capacity { get; init; }

    /// <summary>Length of one loop cycle, or of the whole emission when not looping.</summary>
    internal float Cycle => Duration > 0 ? Duration : Life.Max;
}

/// <summary>A loaded effect definition: its emitters, shared by every instance that plays it.</summary>
public sealed class ParticleEffect
{
    /// <summary>Most particles one emitter keeps alive.</summary>
    public const int MaxCapacity = 4096;
    /// <summary>Most particles one effect keeps alive, all its emitters together.</summary>
    public const int MaxEffectCapacity = 8192;
    public const int MaxEmitters = 64;
    /// <summary>Particles a second an emitter may ask for, and the longest life or duration.</summary>
    public const float MaxRate = 100_000;
    public const float MaxSeconds = 3600;

    public ParticleEffect(string path, IReadOnlyList<ParticleEmitter> emitters)
    {
        Path = path;
        Emitters = emitters;
        var total = 0;
        foreach (var e in emitters) total += e.Capacity;
        Capacity = total;
    }

    /// <summary>An effect that draws nothing: what a missing or broken definition becomes.</summary>
    public static ParticleEffect Empty(string path) => new(path, []);

    public string Path { get; }
    public IReadOnlyList<ParticleEmitter> Emitters { get; }
    public bool IsEmpty => Emitters.Count == 0;
    /// <summary>Particles preallocated by each instance.</summary>
    public int Capacity { get; }
    public bool Loops => Emitters.Any(e => e.Loop);
}
