namespace MergeTurrets.Engine.Services;

/// <summary>
/// The one source of randomness of a run. Everything that draws goes through it, so a seed
/// (--seed, or a test's own) makes a whole run repeatable.
/// </summary>
public sealed class RandomService
{
    private Random random;

    public RandomService(int seed) { Seed = seed; random = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; random = new Random(seed); }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => random.NextDouble();

    /// <summary>Uniform float in [0, 1).</summary>
    public float Value() => (float)random.NextDouble();

    /// <summary>Uniform integer in [minInclusive, maxExclusive).</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform float in the closed range [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A fresh generator seeded from this one, for code that needs its own stream.</summary>
    public Random Fork() => new Random(random.Next());
}
