namespace Engine;

/// <summary>Random numbers; the process-wide <see cref="Default"/> can be reseeded for repeatable tests.</summary>
public sealed class Rng
{
    private Random random;

    public Rng() { random = new Random(); }
    public Rng(int seed) { random = new Random(seed); }

    public static Rng Default { get; set; } = new();

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>An integer with min ≤ n &lt; max; min itself when the range is empty (max ≤ min).</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A float with min ≤ x ≤ max.</summary>
    public float Range(float minInclusive, float maxInclusive) =>
        maxInclusive <= minInclusive ? minInclusive : minInclusive + (float)random.NextDouble() * (maxInclusive - minInclusive);

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (float)random.NextDouble();
}
