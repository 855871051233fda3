namespace Concentric.Engine.Platform;

/// <summary>A uniform random source. The game shares one; tests give it a seed.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float in [minInclusive, maxInclusive].</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A float in [0, 1).</summary>
    float Value { get; }
}

/// <summary>The default source over <see cref="System.Random"/>.</summary>
public sealed class SystemRandomSource : IRandomSource
{
    private readonly Random _random;

    public SystemRandomSource(int? seed = null) => _random = seed is null ? new Random() : new Random(seed.Value);

    /// <summary>The one source the running game uses; tests replace it with a seeded one.</summary>
    public static IRandomSource Shared { get; set; } = new SystemRandomSource();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)_random.NextDouble() * (maxInclusive - minInclusive);

    public float Value => (float)_random.NextDouble();
}
