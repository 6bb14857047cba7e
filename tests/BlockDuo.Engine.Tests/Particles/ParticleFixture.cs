using BlockDuo.Engine.Host;
using BlockDuo.Engine.Particles;

namespace BlockDuo.Engine.Tests.Particles;

/// <summary>Effects from JSON text in memory, with the log lines they caused.</summary>
internal sealed class ParticleFixture
{
    public readonly MemoryResources Resources = new();
    public readonly MemorySink Log = new();
    public readonly ParticleLibrary Library;

    public ParticleFixture(int seed = 7)
    {
        var logger = new Logger();
        logger.AddSink(Log);
        Library = new ParticleLibrary(Resources, logger, new SeededRandom(seed));
    }

    /// <summary>A one-emitter effect; <paramref name="fields"/> is the inside of the emitter object.</summary>
    public ParticleInstance One(string fields, string path = "Effect/Test")
    {
        Resources.Add(path, $"{{\"emitters\":[{{{fields}}}]}}");
        return Library.Create(path);
    }

    public static ParticleInstance Seeded(ParticleEffect effect, int seed) => new(effect, new SeededRandom(seed));

    /// <summary>Runs at 60 frames a second for <paramref name="seconds"/>.</summary>
    public static void Run(ParticleInstance fx, float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds * 60 - 1e-3f);
        for (var i = 0; i < frames; i++) fx.Update(1f / 60);
    }

    /// <summary>The most particles alive at once over <paramref name="seconds"/>.</summary>
    public static int Peak(ParticleInstance fx, float seconds)
    {
        var peak = 0;
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            fx.Update(1f / 60);
            peak = Math.Max(peak, fx.ParticleCount);
        }
        return peak;
    }

    /// <summary>Canvas positions of every live particle, emitter by emitter.</summary>
    public static List<(float X, float Y)> Positions(ParticleInstance fx)
    {
        var list = new List<(float, float)>();
        for (var e = 0; e < fx.Effect.Emitters.Count; e++)
            for (var i = 0; i < fx.EmitterParticleCount(e); i++)
                list.Add(fx.ParticlePosition(e, i));
        return list;
    }
}
