using BlockDuo.Engine.Host;

namespace BlockDuo.Engine.Particles;

/// <summary>
/// Effect definitions by resource path ("Effect/Huang"), loaded once and kept. A missing or broken file
/// is logged once and becomes an empty effect, so callers never need to check.
/// </summary>
public sealed class ParticleLibrary
{
    private readonly IResources _resources;
    private readonly Logger _log;
    private readonly IRandomSource _random;
    private readonly Dictionary<string, ParticleEffect> _cache = new(StringComparer.Ordinal);

    public ParticleLibrary(IResources resources, Logger log, IRandomSource random)
    {
        _resources = resources;
        _log = log;
        _random = random;
    }

    public ParticleEffect Get(string path)
    {
        if (_cache.TryGetValue(path, out var effect)) return effect;
        effect = Load(path);
        _cache[path] = effect;
        return effect;
    }

    /// <summary>How many effects are loaded.</summary>
    public int Count => _cache.Count;

    /// <summary>Loads an effect ahead of its first use, and the sprites every effect draws with.</summary>
    public void Preload(string path)
    {
        _ = ParticleSprites.Source;
        Get(path);
    }

    /// <summary>A new instance of the effect at <paramref name="path"/>, drawing from the host's random source.</summary>
    /// <summary>The pixel sizes glows and rings are stamped at, so a loading screen can bake them ahead of play.</summary>
    public static IEnumerable<int> StampSizes => ParticleSprites.StampSizes();

    /// <summary>Bakes the glow and the ring stamped at <paramref name="size"/> pixels (one of <see cref="StampSizes"/>).</summary>
    public static void BakeStamps(int size)
    {
        ParticleSprites.Stamp(false, size);
        ParticleSprites.Stamp(true, size);
    }

    public ParticleInstance Create(string path) => new(Get(path), _random);

    private ParticleEffect Load(string path)
    {
        var text = _resources.LoadText(path);
        if (text == null)
        {
            _log.Error($"effect {path} is missing; it will draw nothing");
            return ParticleEffect.Empty(path);
        }
        try
        {
            return EffectJson.Parse(path, text);
        }
        catch (FormatException e)
        {
            _log.Error($"effect {path} is malformed ({e.Message}); it will draw nothing");
            return ParticleEffect.Empty(path);
        }
    }
}
