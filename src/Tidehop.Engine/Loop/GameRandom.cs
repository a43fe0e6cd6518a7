namespace Tidehop.Engine.Loop;

/// <summary>The world's one shared random source; seed it for repeatable runs.</summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int? seed = null) { random = seed.HasValue ? new Random(seed.Value) : new Random(); }

    public void Seed(int seed) => random = new Random(seed);

    /// <summary>A float from 0 to 1, both included.</summary>
    public float Value => (float)(random.Next(0, 16777217) / 16777216.0);

    /// <summary>An int from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    public double NextDouble() => random.NextDouble();
}
