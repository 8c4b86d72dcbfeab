using System.Numerics;

namespace Skylark.Engine.Services;

/// <summary>
/// The game's one seedable source of uniform random numbers. Same seed, same sequence, on
/// every machine: it is xoshiro128** seeded through SplitMix64, pure integer arithmetic, so
/// recorded scripts replay identically. Every range includes both of its ends.
/// </summary>
/// <remarks>Main thread only; draws allocate nothing.</remarks>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => Reseed(seed);

    /// <summary>The seed last given to the constructor or <see cref="Reseed"/>.</summary>
    public int Seed { get; private set; }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        ulong x = (uint)seed;
        ulong a = SplitMix64(ref x), b = SplitMix64(ref x);
        _s0 = (uint)a; _s1 = (uint)(a >> 32); _s2 = (uint)b; _s3 = (uint)(b >> 32);
        // The all-zero state would only ever give zeros.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 0x9E3779B9u;
    }

    /// <summary>The next raw 32 bits.</summary>
    /// <summary>Where the sequence stands: put back, the same draws follow (a replay starts from it).</summary>
    public (uint S0, uint S1, uint S2, uint S3) State
    {
        get => (_s0, _s1, _s2, _s3);
        set
        {
            (_s0, _s1, _s2, _s3) = value;
            if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 0x9E3779B9u;
        }
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Whole number from <paramref name="min"/> to <paramref name="maxInclusive"/>, both included; the ends are swapped if given in the wrong order.</summary>
    public int Range(int min, int maxInclusive)
    {
        if (min > maxInclusive) (min, maxInclusive) = (maxInclusive, min);
        uint span = (uint)((long)maxInclusive - min);
        if (span == uint.MaxValue) return (int)NextUInt();
        return (int)(min + (long)Below(span + 1));
    }

    /// <summary>Index from 0 to <paramref name="count"/> − 1; 0 when <paramref name="count"/> is 0 or less.</summary>
    public int Index(int count) => count <= 1 ? 0 : (int)Below((uint)count);

    /// <summary>Float from <paramref name="min"/> to <paramref name="max"/>, both included; the ends are swapped if given in the wrong order.</summary>
    public float Range(float min, float max)
    {
        if (min > max) (min, max) = (max, min);
        return Map(NextUInt() >> 8, min, max);
    }

    /// <summary>Float from 0 to 1, both included.</summary>
    public float Value01 => (NextUInt() >> 8) * (1f / UnitSteps);

    /// <summary>True with probability <paramref name="p"/> (0 never, 1 always).</summary>
    public bool Chance(float p) => p >= 1f || (p > 0f && (NextUInt() >> 8) < p * (UnitSteps + 1f));

    /// <summary>A point uniformly inside the unit disc (rim included).</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                float x = Range(-1f, 1f), y = Range(-1f, 1f);
                if (x * x + y * y <= 1f) return new Vector2(x, y);
            }
        }
    }

    /// <summary>A point uniformly inside the unit ball (surface included).</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                float x = Range(-1f, 1f), y = Range(-1f, 1f), z = Range(-1f, 1f);
                if (x * x + y * y + z * z <= 1f) return new Vector3(x, y, z);
            }
        }
    }

    /// <summary>A uniformly distributed direction (unit length).</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = InsideUnitSphere;
                float lsq = p.LengthSquared();
                if (lsq > 1e-6f) return p / MathF.Sqrt(lsq);
            }
        }
    }

    /// <summary>Number of steps between 0 and 1 in a float draw: 24 bits, the float mantissa.</summary>
    private const float UnitSteps = 16777215f;

    /// <summary>Maps 24 random bits onto [min, max]; bits 0 give min and all ones give max exactly.</summary>
    internal static float Map(uint bits24, float min, float max)
    {
        if (bits24 >= 0xFFFFFF) return max;
        float v = min + (max - min) * (bits24 * (1f / UnitSteps));
        // Rounding in (max − min) can step just past an end.
        return v < min ? min : v > max ? max : v;
    }

    /// <summary>Unbiased draw from 0 to <paramref name="bound"/> − 1 (Lemire's multiply-and-reject).</summary>
    private uint Below(uint bound)
    {
        ulong m = (ulong)NextUInt() * bound;
        uint low = (uint)m;
        if (low < bound)
        {
            uint threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * bound;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    private static ulong SplitMix64(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }
}
