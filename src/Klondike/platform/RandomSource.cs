namespace Klondike.Platform;

/// <summary>Uniform random integers in a half-open range. The game never seeds it; a test may hand in its own generator.</summary>
public sealed class RandomSource
{
    private readonly Random _random;

    public RandomSource() : this(new Random()) { }

    public RandomSource(Random random) => _random = random;

    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [0, 1), for effects such as particles.</summary>
    public float Value() => (float)_random.NextDouble();
}
