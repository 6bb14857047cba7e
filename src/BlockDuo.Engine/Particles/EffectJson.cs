/*
 * Turns the JSON text of one effect into a ParticleEffect whose values are in simulation units.
 * Parse deserializes into EffectData and EmitterData, where the two converters handle ranges and
 * colours, then Compile turns each EmitterData into a ParticleEmitter: it orders, clamps and
 * converts the fields and sizes the particle capacity. Parse then cuts those capacities to fit the
 * effect's shared budget. Bad JSON, an overlong life or too many emitters end in a
 * FormatException, while most out-of-range numbers are pulled into range. The only shared state is
 * the static serializer options.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using SkiaSharp;

namespace BlockDuo.Engine.Particles;

/// <summary>
/// Reads effect definitions. The file is <c>{"emitters": [ {...}, ... ]}</c>; angles are in degrees with y down,
/// a range is a number or <c>[min, max]</c>, colours are "#RRGGBB" or "#AARRGGBB".
/// </summary>
public static partial class EffectJson
{
    /// <summary>
    /// An unknown property is an error, so a misspelled field is reported instead of silently
    /// taking its default. The colour converter claims each uint in the data, so a plain number
    /// field must have another type, as MaxParticles does with int.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new RangeConverter(), new ColorConverter(), new JsonStringEnumConverter(allowIntegerValues: false) },
        // Readers made at build time: reading the first effect no longer builds them by reflection (tens of ms).
        TypeInfoResolver = EffectContext.Default,
    };

    [JsonSerializable(typeof(EffectData))]
    private sealed partial class EffectContext : JsonSerializerContext;

    /// <summary>Parses a definition; throws <see cref="FormatException"/> with a readable reason when it is broken.</summary>
    public static ParticleEffect Parse(string path, string json)
    {
        EffectData? data;
        try
        {
            data = JsonSerializer.Deserialize<EffectData>(json, Options);
        }
        catch (JsonException e)
        {
            // JSON faults are rethrown as FormatException, so a caller has one type to catch for
            // syntax errors and rule violations alike; the cause stays as the inner exception.
            throw new FormatException(e.Message, e);
        }
        // The JSON literal null deserializes to a null object without throwing, so it is caught
        // here together with a missing list. An empty list passes and gives an effect with no
        // emitters.
        if (data?.Emitters == null) throw new FormatException("no \"emitters\" list");
        if (data.Emitters.Count > ParticleEffect.MaxEmitters)
            throw new FormatException($"{data.Emitters.Count} emitters, more than {ParticleEffect.MaxEmitters}");
        var emitters = new ParticleEmitter[data.Emitters.Count];
        // Order in the file matters here: three emitters that each want 4096 get 4096, 4096 and 0
        // out of 8192.
        var budget = ParticleEffect.MaxEffectCapacity;
        for (var i = 0; i < emitters.Length; i++)
        {
            var e = Compile(data.Emitters[i] ?? throw new FormatException($"emitter {i} is null"));
            // The effect's whole budget is shared: later emitters get what the earlier ones left.
            emitters[i] = e with { Capacity = Math.Min(e.Capacity, budget) };
            budget -= emitters[i].Capacity;
        }
        return new ParticleEffect(path, emitters);
    }

    private const float Rad = MathF.PI / 180f;

    private static ParticleEmitter Compile(EmitterData d)
    {
        // Ordered must run before the floor is read as a minimum: [5, -1] becomes -1 to 5, then 0
        // to 5.
        var burst = d.Burst.Ordered().AtLeast(0);
        var life = d.Life.Ordered().AtLeast(0.01f);
        // Too long a life is rejected, not clamped, unlike rate and duration below. Too short a
        // one was already raised to 0.01 above.
        if (!float.IsFinite(life.Min) || !float.IsFinite(life.Max) || life.Max > ParticleEffect.MaxSeconds)
            throw new FormatException($"emitter {d.Name}: life must be a number of seconds up to {ParticleEffect.MaxSeconds}");
        // NaN and absurd rates become the most a capacity can hold anyway.
        var rate = float.IsNaN(d.Rate) ? 0 : Math.Clamp(d.Rate, 0, ParticleEffect.MaxRate);
        var duration = float.IsNaN(d.Duration) ? 0 : Math.Clamp(d.Duration, 0, ParticleEffect.MaxSeconds);
        // A non-empty "colors" wins over "color"; with neither, particles are opaque white.
        var colors = d.Colors is { Length: > 0 } ? d.Colors : [d.Color ?? 0xFFFFFFFF];
        // Built without a capacity first, because EstimateCapacity reads the cleaned values and
        // the Cycle derived from them.
        var e = new ParticleEmitter
        {
            Name = d.Name ?? "",
            Shape = d.Shape,
            Additive = d.Additive,
            BurstMin = Count(burst.Min),
            BurstMax = Count(burst.Max),
            Rate = rate,
            Duration = duration,
            Loop = d.Loop,
            Delay = MathF.Max(0, d.Delay),
            Life = life,
            Speed = d.Speed.Ordered(),
            Angle = d.Angle * Rad,
            Spread = Math.Clamp(d.Spread, 0, 360) * Rad,
            Gravity = d.Gravity,
            Drag = MathF.Max(0, d.Drag),
            Size = d.Size.Ordered().AtLeast(0),
            EndSize = d.EndSize?.Ordered().AtLeast(0),
            Colors = colors,
            EndColor = d.EndColor,
            Alpha = Math.Clamp(d.Alpha, 0, 1),
            FadeIn = Math.Clamp(d.FadeIn, 0, 1),
            FadeOut = Math.Clamp(d.FadeOut, 0, 1),
            Rotation = d.Rotation.Ordered().Times(Rad),
            Spin = d.Spin.Ordered().Times(Rad),
            Halo = MathF.Max(0, d.Halo),
            HaloAlpha = Math.Clamp(d.HaloAlpha, 0, 1),
            Stretch = MathF.Max(0, d.Stretch),
            Twinkle = d.Twinkle.Ordered().AtLeast(0),
            Flutter = d.Flutter.Ordered().AtLeast(0),
            Area = d.Area,
            AreaWidth = MathF.Max(0, d.AreaWidth),
            AreaHeight = MathF.Max(0, d.AreaHeight),
            AreaRadius = MathF.Max(0, d.AreaRadius),
            OffsetX = d.OffsetX,
            OffsetY = d.OffsetY,
        };
        // MaxParticles can only lower the estimate: with an estimate of 92, a value of 50 gives 50
        // and 200 gives 92. Zero, a negative number or no value leaves the estimate.
        var capacity = d.MaxParticles is > 0 ? Math.Min(d.MaxParticles.Value, EstimateCapacity(e)) : EstimateCapacity(e);
        return e with { Capacity = Math.Min(capacity, ParticleEffect.MaxCapacity) };
    }

    /// <summary>
    /// Clamps before the cast so that a huge value cannot overflow int. Halves round to the even
    /// neighbour: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    private static int Count(float v) => float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, 0, ParticleEffect.MaxCapacity));

    // Enough room for every particle that can be alive at once, so a full emitter never drops spawns.
    private static int EstimateCapacity(ParticleEmitter e)
    {
        // A looping emitter bursts once per cycle, so bursts overlap when life outlasts it: life 2
        // and cycle 0.5 give 4 + 1 = 5.
        var bursts = e.Loop ? (int)MathF.Ceiling(e.Life.Max / MathF.Max(e.Cycle, 0.01f)) + 1 : 1;
        // Only particles emitted within the last lifetime can still be alive, and a single run
        // stops emitting at Duration. At rate 20, life 2 and duration 0.5, a loop needs 40 + 2
        // places and a single run 10 + 2.
        var rateWindow = e.Loop ? e.Life.Max : MathF.Min(e.Life.Max, e.Duration);
        var fromRate = e.Rate > 0 && (e.Loop || e.Duration > 0) ? Math.Ceiling((double)e.Rate * rateWindow) + 2 : 0;
        return (int)Math.Min((double)e.BurstMax * bursts + fromRate, ParticleEffect.MaxCapacity);
    }

    private sealed class EffectData
    {
        public List<EmitterData?>? Emitters { get; set; }
        /// <summary>
        /// Gives "$comment" a property to land in, since unmapped members are refused; the value is
        /// not used.
        /// </summary>
        [JsonPropertyName("$comment")] public string? Comment { get; set; }
    }

    /// <summary>
    /// The initial values are what an omitted field means. An empty object is therefore a valid
    /// emitter, but with no burst and no rate its capacity is 0. Nullable fields let Compile tell
    /// "not given" from a real value.
    /// </summary>
    private sealed class EmitterData
    {
        public string? Name { get; set; }
        public ParticleShape Shape { get; set; } = ParticleShape.Spark;
        public bool Additive { get; set; }
        public FloatRange Burst { get; set; }
        public float Rate { get; set; }
        public float Duration { get; set; }
        public bool Loop { get; set; }
        public float Delay { get; set; }
        public FloatRange Life { get; set; } = FloatRange.Of(1);
        public FloatRange Speed { get; set; }
        public float Angle { get; set; }
        public float Spread { get; set; } = 360;
        public float Gravity { get; set; }
        public float Drag { get; set; }
        public FloatRange Size { get; set; } = FloatRange.Of(8);
        public FloatRange? EndSize { get; set; }
        public uint? Color { get; set; }
        public uint[]? Colors { get; set; }
        public uint? EndColor { get; set; }
        public float Alpha { get; set; } = 1;
        public float FadeIn { get; set; }
        public float FadeOut { get; set; } = 0.5f;
        public FloatRange Rotation { get; set; }
        public FloatRange Spin { get; set; }
        public float Halo { get; set; }
        public float HaloAlpha { get; set; } = 0.35f;
        public float Stretch { get; set; } = 0.03f;
        public FloatRange Twinkle { get; set; }
        public FloatRange Flutter { get; set; }
        public EmissionArea Area { get; set; }
        public float AreaWidth { get; set; }
        public float AreaHeight { get; set; }
        public float AreaRadius { get; set; }
        public float OffsetX { get; set; }
        public float OffsetY { get; set; }
        public int? MaxParticles { get; set; }
    }

    private sealed class RangeConverter : JsonConverter<FloatRange>
    {
        public override FloatRange Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Number) return FloatRange.Of(Finite(reader.GetSingle()));
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a range must be a number or [min, max]");
            Span<float> v = stackalloc float[2];
            var n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The n == 2 test stops a third element before it is written past the two-slot
                // span.
                if (reader.TokenType != JsonTokenType.Number || n == 2) throw new JsonException("a range must be a number or [min, max]");
                v[n++] = Finite(reader.GetSingle());
            }
            // An empty array ends up in the error case. Min above Max is accepted here, since
            // Compile orders the ranges. The reader is left on the closing bracket, where the
            // serializer expects a converter to stop.
            return n switch
            {
                1 => FloatRange.Of(v[0]),
                2 => new FloatRange(v[0], v[1]),
                _ => throw new JsonException("a range must be a number or [min, max]"),
            };
        }

        private static float Finite(float f) => float.IsFinite(f) ? f : throw new JsonException("a range value is not finite");

        /// <summary>
        /// Writes two numbers even for a fixed value, so 5 becomes [5,5], which Read accepts as the
        /// same range.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, FloatRange value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.Min);
            writer.WriteNumberValue(value.Max);
            writer.WriteEndArray();
        }
    }

    private sealed class ColorConverter : JsonConverter<uint>
    {
        public override uint Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // A token that is not a string becomes null and gets the same error as a bad colour.
            // The # is tested separately because SKColor.TryParse also takes digits without it.
            // Six digits get full alpha: "#FF8000" reads as 0xFFFF8000.
            var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            if (text == null || text.Length == 0 || text[0] != '#' || !SKColor.TryParse(text, out var c))
                throw new JsonException($"colour \"{text}\" is not #RRGGBB or #AARRGGBB");
            return (uint)c;
        }

        /// <summary>
        /// Eight digits keep the leading zeros of a low alpha, so the text reads back as the same
        /// ARGB value.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, uint value, JsonSerializerOptions options) =>
            writer.WriteStringValue($"#{value:X8}");
    }
}
