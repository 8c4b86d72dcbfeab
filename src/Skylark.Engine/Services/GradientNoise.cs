namespace Skylark.Engine.Services;

/// <summary>
/// Smooth two-dimensional gradient noise with values from 0 to 1 (never outside), from a
/// seeded permutation: the same seed gives the same field everywhere. The value at every
/// whole-number lattice point is exactly 0.5; the field repeats every 256 units.
/// </summary>
/// <remarks>Immutable after construction, so any thread may sample it; sampling allocates nothing.</remarks>
public sealed class GradientNoise
{
    private const float Diag = 0.70710678f;
    // Eight unit-length gradients; with them the raw noise stays within ±√2/2.
    private static readonly float[] GradX = [1, -1, 0, 0, Diag, -Diag, Diag, -Diag];
    private static readonly float[] GradY = [0, 0, 1, -1, Diag, Diag, -Diag, -Diag];
    private const float RawToUnit = 1.41421356f;

    private readonly byte[] _perm = new byte[512];

    public GradientNoise(int seed = 0)
    {
        Seed = seed;
        var order = new byte[256];
        for (int i = 0; i < 256; i++) order[i] = (byte)i;
        var rng = new RandomSource(seed);
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i);
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < 512; i++) _perm[i] = order[i & 255];
    }

    /// <summary>A shared field with seed 0, for code that needs "the" noise function.</summary>
    public static GradientNoise Default { get; } = new(0);

    public int Seed { get; }

    /// <summary>The noise at (x, y), from 0 to 1. Non-finite input gives 0.5.</summary>
    public float Sample(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        float v = 0.5f + 0.5f * RawToUnit * Raw(x, y);
        return v < 0f ? 0f : v > 1f ? 1f : v;
    }

    /// <summary>
    /// A fractal sum of <paramref name="octaves"/> layers, each at <paramref name="lacunarity"/>
    /// times the frequency and <paramref name="persistence"/> times the weight of the one
    /// before, normalised back to 0..1.
    /// </summary>
    public float Fractal(float x, float y, int octaves, float lacunarity = 2f, float persistence = 0.5f)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        if (octaves < 1) octaves = 1;
        if (octaves > 16) octaves = 16;
        float sum = 0, weightSum = 0, weight = 1, freq = 1;
        for (int o = 0; o < octaves; o++)
        {
            // Shift each octave so their lattice points (all 0.5) don't line up.
            sum += weight * Raw(x * freq + o * 31.7f, y * freq + o * 17.3f);
            weightSum += weight;
            weight *= persistence;
            freq *= lacunarity;
        }
        float v = 0.5f + 0.5f * RawToUnit * sum / weightSum;
        // Coordinates near the float limit overflow at the higher octaves.
        if (float.IsNaN(v)) return 0.5f;
        return v < 0f ? 0f : v > 1f ? 1f : v;
    }

    /// <summary>Raw gradient noise in ±√2/2.</summary>
    private float Raw(float x, float y)
    {
        // Double for the floor so large coordinates keep their fractional part.
        double fx = Math.Floor(x), fy = Math.Floor(y);
        float dx = (float)(x - fx), dy = (float)(y - fy);
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        var p = _perm;
        int aa = p[p[xi] + yi], ab = p[p[xi] + yi + 1];
        int ba = p[p[xi + 1] + yi], bb = p[p[xi + 1] + yi + 1];
        float u = Fade(dx), v = Fade(dy);
        float x1 = Lerp(Dot(aa, dx, dy), Dot(ba, dx - 1, dy), u);
        float x2 = Lerp(Dot(ab, dx, dy - 1), Dot(bb, dx - 1, dy - 1), u);
        return Lerp(x1, x2, v);
    }

    private static float Dot(int hash, float x, float y)
    {
        int g = hash & 7;
        return GradX[g] * x + GradY[g] * y;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
