using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Services;

namespace Skylark.Content.World;

/// <summary>
/// The island every flight happens over: sea all round, green hills in the middle, a snowy
/// mountain range to the north-east and a desert to the south-west, with runways pressed flat
/// into it. Everything comes from one seed, so the world is the same on every run.
/// </summary>
public sealed class IslandTerrain
{
    public const float Size = 6000f;
    public const float SeaLevel = 0f;

    private readonly GradientNoise _noise;
    private readonly List<RunwayLayout> _runways = new();

    public IslandTerrain(int seed = 1234)
    {
        _noise = new GradientNoise(seed);
    }

    public static readonly Vector2 MountainCentre = new(1500, 1600);
    public static readonly Vector2 DesertCentre = new(-1500, -1300);

    public IReadOnlyList<RunwayLayout> Runways => _runways;

    /// <summary>The long home runway along +z through the middle of the island.</summary>
    public static RunwayLayout HomeRunway => new("HomeRunway", new Vector3(0, 6f, -700), 0, 1400, 40);

    public IslandTerrain WithRunway(RunwayLayout r)
    {
        _runways.Add(r);
        return this;
    }

    /// <summary>0 in the open sea, 1 on the island's plateau.</summary>
    public float Land(float x, float z)
    {
        float d = MathF.Sqrt(x * x + z * z);
        // Wobble the coast so the island is not a circle.
        float coast = 2300f + 350f * (_noise.Sample(x * 0.0007f + 11.3f, z * 0.0007f - 4.1f) - 0.5f) * 2f;
        return Smooth(coast + 500f, coast - 400f, d);
    }

    public float Mountain(float x, float z) => Smooth(1100f, 150f, Vector2.Distance(new(x, z), MountainCentre));
    public float Desert(float x, float z) => Smooth(1200f, 500f, Vector2.Distance(new(x, z), DesertCentre));

    public float RawHeight(float x, float z)
    {
        float land = Land(x, z);
        float hills = (_noise.Fractal(x * 0.0022f, z * 0.0022f, 4) - 0.5f) * 2f;
        float h = -30f + land * 38f + land * hills * 45f;
        float m = Mountain(x, z);
        if (m > 0)
        {
            float ridges = _noise.Fractal(x * 0.004f + 5f, z * 0.004f + 9f, 4);
            h += m * m * (260f + 220f * ridges);
        }
        float desert = Desert(x, z);
        if (desert > 0)
        {
            // Dunes: long gentle waves instead of hills.
            float dune = MathF.Sin(x * 0.012f + _noise.Sample(x * 0.003f, z * 0.003f) * 6f) * 5f;
            h = h * (1f - desert * 0.75f) + desert * (10f + dune);
        }
        return h;
    }

    /// <summary>Ground height with the runways pressed flat and blended into the land around them.</summary>
    public float Height(float x, float z)
    {
        float h = RawHeight(x, z);
        foreach (var r in _runways)
        {
            var (along, across) = r.Local(x, z);
            float margin = 140f;
            float wAlong = Smooth(-margin, 0, along) * Smooth(r.Length + margin, r.Length, along);
            float wAcross = Smooth(r.Width / 2f + margin, r.Width / 2f + 30f, MathF.Abs(across));
            float w = wAlong * wAcross;
            h = h + (r.Threshold.Y - 0.3f - h) * w;
        }
        return h;
    }

    public Color GroundColor(float x, float z, float y)
    {
        float desert = Desert(x, z);
        float tint = _noise.Sample(x * 0.01f, z * 0.01f);
        if (y < SeaLevel + 2.5f) return new Color(0.92f, 0.85f, 0.62f);
        if (desert > 0.5f) return Color.Lerp(new Color(0.93f, 0.78f, 0.5f), new Color(0.86f, 0.62f, 0.38f), tint);
        float snowLine = 230f + 40f * tint;
        if (y > snowLine) return Color.Lerp(new Color(0.9f, 0.92f, 0.96f), Color.White, tint);
        if (y > 120f) return Color.Lerp(new Color(0.5f, 0.47f, 0.43f), new Color(0.62f, 0.58f, 0.52f), tint);
        var grass = Color.Lerp(new Color(0.36f, 0.68f, 0.26f), new Color(0.24f, 0.52f, 0.2f), tint);
        if (desert > 0) grass = Color.Lerp(grass, new Color(0.9f, 0.76f, 0.48f), desert * 2f);
        return grass;
    }

    private static float Smooth(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
