namespace BlockDuo.Engine.Host;

/// <summary>The host's uniform random source.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [min, max).</summary>
    int Range(int minInclusive, int maxExclusive);
    /// <summary>A float in [min, max].</summary>
    float Range(float minInclusive, float maxInclusive);
    /// <summary>A float in [0, 1).</summary>
    float Value { get; }
    void Seed(int seed);
    /// <summary>True once a seed was fixed from outside (--seed); later seeding calls are then ignored.</summary>
    bool Fixed { get; }
}

public sealed class SeededRandom : IRandomSource
{
    private Random _random;

    public SeededRandom(int seed, bool isFixed = false)
    {
        _random = new Random(seed);
        Fixed = isFixed;
    }

    public bool Fixed { get; }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)_random.NextDouble() * (maxInclusive - minInclusive);

    public float Value => (float)_random.NextDouble();

    public void Seed(int seed)
    {
        if (!Fixed) _random = new Random(seed);
    }
}
