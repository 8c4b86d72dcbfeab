using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Services;

namespace Skylark.Content.World;

/// <summary>
/// The island every flight happens over: sea all round, green hills and the main airport in
/// the middle, a mountain region with a runway on a high plateau to the north-east, snowy
/// peaks with a snow strip to the north-west and a desert with a dirt strip to the south-west,
/// villages between them. Everything comes from one seed, so the world is the same on every run.
/// </summary>
/// <remarks>
/// The fixed places of <see cref="WorldSites"/> come first and the land is shaped around them:
/// runways pressed flat at their threshold height, the airport and the villages levelled, and
/// a corridor off each runway end kept below a gentle climb, so every approach is clear of
/// hills. <see cref="Height"/> is the shape; <see cref="SurfaceHeight"/> is the ground as it is
/// drawn and collided with (the shape sampled on the grid of <see cref="CellSize"/> metres and
/// cut into triangles), which is where props are set down.
/// </remarks>
public sealed class IslandTerrain
{
    /// <summary>Edge of the square the terrain covers, metres (centred on the origin).</summary>
    public const float Size = 7200f;
    /// <summary>Grid cells along each edge.</summary>
    public const int Cells = 240;
    public const float CellSize = Size / Cells;
    public const float SeaLevel = 0f;
    /// <summary>How far the ground under a runway sits below its surface.</summary>
    public const float UnderRunway = 0.3f;

    private readonly GradientNoise _noise;
    private readonly List<RunwayLayout> _runways = new();
    // The same runways as the height needs them, their heading's sine and cosine worked out once:
    // a height sample looks at every runway several times, and the pilot and the flight model ask
    // for dozens of samples a frame.
    private readonly List<RunwayFrame> _frames = new();
    private static readonly RunwayFrame[] SiteFrames = Array.ConvertAll(WorldSites.Runways, r => new RunwayFrame(r));
    // The raw height at each village's centre, which the levelling round it blends to.
    private float[]? _villageTargets;
    private float[]? _grid;

    /// <summary>A runway's numbers for the height: what <see cref="RunwayLayout.Local"/> works out, without the trigonometry each time.</summary>
    private readonly struct RunwayFrame(RunwayLayout r)
    {
        public readonly float ThresholdX = r.Threshold.X, ThresholdY = r.Threshold.Y, ThresholdZ = r.Threshold.Z;
        public readonly Vector2 Dir = new(r.Direction.X, r.Direction.Z);
        public readonly float Length = r.Length, Width = r.Width;

        /// <summary>Exactly <see cref="RunwayLayout.Local"/>.</summary>
        public (float Along, float Across) Local(float x, float z)
        {
            var d = new Vector2(x - ThresholdX, z - ThresholdZ);
            float along = Vector2.Dot(d, Dir);
            float across = d.X * Dir.Y - d.Y * Dir.X;
            return (along, across);
        }

        /// <summary>Exactly <see cref="CapsuleDistance"/>.</summary>
        public float CapsuleDistance(float x, float z, float extend)
        {
            var (along, across) = Local(x, z);
            float a = along < -extend ? -extend - along : along > Length + extend ? along - Length - extend : 0f;
            return MathF.Sqrt(a * a + across * across);
        }
    }

    public IslandTerrain(int seed = 1234)
    {
        _noise = new GradientNoise(seed);
    }

    /// <summary>Middle of the mountain region (the plateau runway lies inside it).</summary>
    public static readonly Vector2 MountainCentre = new(1500, 1600);
    public static readonly Vector2 DesertCentre = new(-1500, -1300);

    /// <summary>The long home runway along +z through the middle of the island.</summary>
    public static RunwayLayout HomeRunway => WorldSites.HomeRunway;

    /// <summary>The main airport's level ground beside the home runway (x, z from min to max): apron, terminal, hangars.</summary>
    public static readonly Vector4 AirportArea = new(-330, -820, 90, 820);
    public const float AirportHeight = 6f - UnderRunway;
    /// <summary>A runway higher than this stands on a plateau of its own.</summary>
    public const float PlateauAbove = 60f;

    private readonly record struct Peak(Vector2 At, float Height, float Radius);

    // Placed off the runways' centre lines and their approaches (checked by the tests).
    private static readonly Peak[] MountainPeaks =
    [
        new(new(1764, 926), 480, 430), new(new(1041, 1729), 430, 380), new(new(2074, 1450), 520, 430),
        new(new(686, 1244), 300, 330), new(new(1450, 2150), 380, 350), new(new(2150, 700), 330, 380),
    ];

    private static readonly Peak[] SnowPeaks =
    [
        new(new(-1000, 1600), 560, 420), new(new(-1800, 1750), 620, 450), new(new(-1700, 750), 520, 420),
        new(new(-1150, 600), 420, 380), new(new(-1350, 1950), 500, 400),
    ];

    public IReadOnlyList<RunwayLayout> Runways => _runways;

    public IslandTerrain WithRunway(RunwayLayout r)
    {
        _runways.Add(r);
        _frames.Add(new RunwayFrame(r));
        _grid = null;
        return this;
    }

    /// <summary>The island of the game: every runway of <see cref="WorldSites"/> pressed in.</summary>
    public static IslandTerrain WithAllSites(int seed = 1234)
    {
        var t = new IslandTerrain(seed);
        foreach (var r in WorldSites.Runways) t.WithRunway(r);
        return t;
    }

    /// <summary>0 in the open sea, 1 inland.</summary>
    public float Land(float x, float z)
    {
        float d = MathF.Sqrt(x * x + z * z);
        // Wobble the coast so the island is not a circle.
        float coast = 2750f + 320f * (_noise.Sample(x * 0.0006f + 11.3f, z * 0.0006f - 4.1f) - 0.5f) * 2f;
        float land = Smooth(coast + 450f, coast - 350f, d);
        // Every site stands well inland, whatever the coast's wobble does.
        foreach (ref readonly var r in SiteFrames.AsSpan()) land = MathF.Max(land, Smooth(650f, 300f, r.CapsuleDistance(x, z, 250f)));
        foreach (var v in WorldSites.Villages) land = MathF.Max(land, Smooth(650f, 300f, Vector2.Distance(new(x, z), v)));
        return land;
    }

    public float Mountain(float x, float z) => Smooth(1150f, 300f, Vector2.Distance(new(x, z), MountainCentre));
    public float Desert(float x, float z) => Smooth(1250f, 550f, Vector2.Distance(new(x, z), DesertCentre));
    public float Snow(float x, float z) => Smooth(1100f, 450f, Vector2.Distance(new(x, z), WorldSites.SnowCentre));

    /// <summary>The natural land before any site is levelled: hills, peaks and dunes.</summary>
    public float RawHeight(float x, float z)
    {
        float land = Land(x, z);
        float hills = (_noise.Fractal(x * 0.0021f, z * 0.0021f, 4) - 0.5f) * 2f;
        // A few low hollows inland fill with the sea's water as lakes; most of the land stays dry.
        float h = -32f + land * 47f + land * hills * 30f;
        h += Peaks(MountainPeaks, x, z, 5f);
        h += Peaks(SnowPeaks, x, z, 17f);
        float desert = Desert(x, z);
        if (desert > 0)
        {
            // Dunes: long gentle waves instead of hills.
            float dune = MathF.Sin(x * 0.011f + z * 0.004f + _noise.Sample(x * 0.003f, z * 0.003f) * 6f) * 4f;
            h = h * (1f - desert * 0.85f) + desert * (13f + dune);
        }
        return h;
    }

    private float Peaks(Peak[] peaks, float x, float z, float seed)
    {
        float sum = 0;
        // The ridges are the same for every peak at this point: worked out for the first in reach.
        float ridges = float.NaN;
        foreach (var p in peaks)
        {
            float f = Smooth(p.Radius, 0f, Vector2.Distance(new(x, z), p.At));
            if (f <= 0) continue;
            if (float.IsNaN(ridges)) ridges = _noise.Fractal(x * 0.005f + seed, z * 0.005f - seed, 3);
            sum += p.Height * f * f * (0.75f + 0.5f * ridges);
        }
        // Overlapping peaks join into a range rather than stacking into a spike.
        return sum <= 450f ? sum : 450f + (sum - 450f) * 0.4f;
    }

    /// <summary>Ground height with the sites levelled and blended into the land around them.</summary>
    public float Height(float x, float z)
    {
        float h = RawHeight(x, z);
        var p = new Vector2(x, z);
        var frames = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_frames);
        foreach (ref readonly var r in frames)
        {
            if (r.ThresholdY < PlateauAbove) continue;
            // A high strip sits on a plateau that stands out of the land around it.
            float c = r.CapsuleDistance(x, z, 60f);
            float w = Smooth(r.Width / 2f + 420f, r.Width / 2f + 170f, c);
            h += (r.ThresholdY - UnderRunway - h) * w;
        }
        var villages = WorldSites.Villages;
        for (int i = 0; i < villages.Length; i++)
        {
            var v = villages[i];
            float w = Smooth(280f, 110f, Vector2.Distance(p, v)) * 0.85f;
            if (w <= 0) continue;
            float target = VillageTarget(i);
            h += (target - h) * w;
        }
        {
            var a = AirportArea;
            float dx = MathF.Max(MathF.Max(a.X - x, x - a.Z), 0), dz = MathF.Max(MathF.Max(a.Y - z, z - a.W), 0);
            float w = Smooth(160f, 0f, MathF.Sqrt(dx * dx + dz * dz));
            h += (AirportHeight - h) * w;
        }
        foreach (ref readonly var r in frames)
        {
            var (along, across) = r.Local(x, z);
            // Level for 60 m past the strip every way (two grid cells), then blended out over 140 m.
            const float level = 60f, margin = 140f;
            float wAlong = Smooth(-level - margin, -level, along) * Smooth(r.Length + level + margin, r.Length + level, along);
            float wAcross = Smooth(r.Width / 2f + level + margin, r.Width / 2f + level, MathF.Abs(across));
            float w = wAlong * wAcross;
            h += (r.ThresholdY - UnderRunway - h) * w;
        }
        foreach (ref readonly var r in frames) h = ApproachCap(r, x, z, h);
        return h;
    }

    /// <summary>The height the ground round village <paramref name="i"/> is levelled to: its centre's raw height, kept in bounds.</summary>
    private float VillageTarget(int i)
    {
        var targets = _villageTargets;
        if (targets == null)
        {
            var villages = WorldSites.Villages;
            targets = new float[villages.Length];
            for (int k = 0; k < villages.Length; k++) targets[k] = Math.Clamp(RawHeight(villages[k].X, villages[k].Y), 5f, 120f);
            _villageTargets = targets;
        }
        return targets[i];
    }

    /// <summary>
    /// Past either end of a runway, inside a corridor that widens with distance, the ground
    /// stays under a 4° climb from the runway, so a plane can come in low and leave low.
    /// </summary>
    private static float ApproachCap(in RunwayFrame r, float x, float z, float h)
    {
        var (along, across) = r.Local(x, z);
        float beyond = along < 0 ? -along : along - r.Length;
        if (beyond < 0 || beyond > ApproachLength + 400f) return h;
        float cap = r.ThresholdY - UnderRunway + beyond * ApproachSlope;
        if (h <= cap) return h;
        float half = r.Width / 2f + 60f + beyond * 0.25f; // ApproachHalfWidth
        float w = Smooth(half + 100f, half, MathF.Abs(across)) * Smooth(ApproachLength + 400f, ApproachLength, beyond);
        return h - (h - cap) * w;
    }

    /// <summary>How far past each runway end the approach corridor reaches, metres.</summary>
    public const float ApproachLength = 2200f;
    /// <summary>Rise of the corridor's ceiling per metre (tan 4°).</summary>
    public const float ApproachSlope = 0.07f;

    /// <summary>Half the width of the approach corridor at a distance past the runway's end.</summary>
    public static float ApproachHalfWidth(RunwayLayout r, float beyond) => r.Width / 2f + 60f + beyond * 0.25f;

    /// <summary>
    /// The ground as drawn and collided with: <see cref="Height"/> at the grid's corners, flat
    /// across each triangle. Outside the grid, the sea floor.
    /// </summary>
    public float SurfaceHeight(float x, float z)
    {
        var g = Grid;
        float fx = (x + Size / 2f) / CellSize, fz = (z + Size / 2f) / CellSize;
        if (fx < 0 || fz < 0 || fx >= Cells || fz >= Cells) return SeaLevel - 30f;
        int i = (int)fx, j = (int)fz;
        float u = fx - i, v = fz - j;
        int n = Cells + 1;
        float ha = g[j * n + i], hb = g[j * n + i + 1], hc = g[(j + 1) * n + i], he = g[(j + 1) * n + i + 1];
        return Triangulated(ha, hb, hc, he, u, v, DiagonalAE(i, j));
    }

    /// <summary>Height of the grid corner (i, j), 0 to <see cref="Cells"/> each way.</summary>
    public float GridHeight(int i, int j) => Grid[j * (Cells + 1) + i];

    /// <summary>World x (or z) of grid line i.</summary>
    public static float GridCoordinate(int i) => -Size / 2f + i * CellSize;

    /// <summary>Whether the cell whose lower corner is (i, j), counted in cells of a level, splits corner to corner from (i, j) to (i + 1, j + 1).</summary>
    /// <remarks>The diagonal alternates so slopes don't all crease the same way.</remarks>
    public static bool DiagonalAE(int i, int j) => ((i + j) & 1) == 0;

    /// <summary>Height inside a cell with corners a (0,0), b (1,0), c (0,1), e (1,1), cut along a–e or b–c.</summary>
    public static float Triangulated(float ha, float hb, float hc, float he, float u, float v, bool diagonalAE)
    {
        if (diagonalAE)
            return v > u ? ha + u * (he - hc) + v * (hc - ha) : ha + u * (hb - ha) + v * (he - hb);
        return u + v < 1f ? ha + u * (hb - ha) + v * (hc - ha) : he + (1f - u) * (hc - he) + (1f - v) * (hb - he);
    }

    private float[] Grid
    {
        get
        {
            var g = _grid;
            if (g != null) return g;
            int n = Cells + 1;
            g = new float[n * n];
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                    g[j * n + i] = Height(GridCoordinate(i), GridCoordinate(j));
            return _grid = g;
        }
    }

    public Color GroundColor(float x, float z, float y)
    {
        float tint = _noise.Sample(x * 0.01f, z * 0.01f);
        if (y < SeaLevel - 1.5f) return Color.Lerp(new Color(0.78f, 0.72f, 0.52f), new Color(0.6f, 0.58f, 0.45f), Math.Clamp(-y / 20f, 0, 1));
        if (y < SeaLevel + 2.8f) return Color.Lerp(new Color(0.95f, 0.88f, 0.64f), new Color(0.9f, 0.82f, 0.58f), tint);
        float desert = Desert(x, z);
        if (desert > 0.55f) return Color.Lerp(new Color(0.95f, 0.8f, 0.52f), new Color(0.88f, 0.64f, 0.4f), tint);
        float snow = Snow(x, z);
        float snowLine = 330f - 140f * snow + 40f * tint;
        if (y > snowLine) return Color.Lerp(new Color(0.88f, 0.91f, 0.96f), Color.White, tint);
        float rockLine = 200f - 60f * snow + 30f * tint;
        if (y > rockLine) return Color.Lerp(new Color(0.52f, 0.48f, 0.44f), new Color(0.64f, 0.6f, 0.54f), tint);
        var grass = Color.Lerp(new Color(0.4f, 0.72f, 0.28f), new Color(0.26f, 0.55f, 0.22f), tint);
        // Higher meadows turn olive, so the plateaus read as high ground from the air.
        if (y > 110f) grass = Color.Lerp(grass, new Color(0.5f, 0.56f, 0.32f), Math.Clamp((y - 110f) / 80f, 0f, 1f));
        if (snow > 0.5f && y > 150f) grass = Color.Lerp(grass, new Color(0.85f, 0.88f, 0.92f), 0.6f);
        if (y < 90f && Farmland(x, z)) grass = Color.Lerp(grass, FieldColor(x, z), 0.55f);
        if (desert > 0) grass = Color.Lerp(grass, new Color(0.9f, 0.76f, 0.48f), Math.Min(1f, desert * 1.8f));
        return grass;
    }

    private static readonly Color[] Fields =
    [
        new(0.88f, 0.8f, 0.42f), new(0.56f, 0.8f, 0.3f), new(0.34f, 0.6f, 0.24f), new(0.66f, 0.5f, 0.32f), new(0.75f, 0.85f, 0.38f),
    ];

    /// <summary>Fields round the villages: a patchwork the eye reads as farmland from the air, kept off the airfield.</summary>
    private bool Farmland(float x, float z)
    {
        var p = new Vector2(x, z);
        float near = float.MaxValue;
        foreach (var v in WorldSites.Villages) near = MathF.Min(near, Vector2.Distance(p, v));
        if (near < 160f || near > 650f + 200f * _noise.Sample(x * 0.004f + 3f, z * 0.004f)) return false;
        if (Desert(x, z) > 0.1f) return false;
        var a = AirportArea;
        if (x > a.X - 120 && x < a.Z + 120 && z > a.Y - 120 && z < a.W + 120) return false;
        foreach (var r in _runways)
            if (CapsuleDistance(r, x, z, 150f) < r.Width / 2f + 150f) return false;
        return true;
    }

    private static Color FieldColor(float x, float z)
    {
        // Strips a few grid cells wide, turned a little so the patchwork is not the grid itself.
        float u = x * 0.94f + z * 0.34f, w = z * 0.94f - x * 0.34f;
        int fx = (int)MathF.Floor(u / 120f), fz = (int)MathF.Floor(w / 75f);
        uint h = (uint)(fx * 73856093) ^ (uint)(fz * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        return Fields[(h >> 7) % (uint)Fields.Length];
    }

    /// <summary>Distance in the x-z plane from a runway's centre line, the line reaching <paramref name="extend"/> past both ends.</summary>
    public static float CapsuleDistance(RunwayLayout r, float x, float z, float extend)
    {
        var (along, across) = r.Local(x, z);
        float a = along < -extend ? -extend - along : along > r.Length + extend ? along - r.Length - extend : 0f;
        return MathF.Sqrt(a * a + across * across);
    }

    private static float Smooth(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
