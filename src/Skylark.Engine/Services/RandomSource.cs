namespace Skylark.Engine.Services;

// STUB: the services owner replaces this file.
public sealed class RandomSource
{
    private Random _r;
    public RandomSource(int seed) => _r = new Random(seed);
    /// <summary>Whole number from min to max, both included.</summary>
    public int Range(int min, int maxInclusive) => _r.Next(min, maxInclusive + 1);
    /// <summary>Float from min to max, both included.</summary>
    public float Range(float min, float max) => min + (float)_r.NextDouble() * (max - min);
    public void Reseed(int seed) => _r = new Random(seed);
}
