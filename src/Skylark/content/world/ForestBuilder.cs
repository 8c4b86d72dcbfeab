/*
 * Scatters trees and rocks over the island by rejection sampling: random points are drawn, tested
 * against height, desert and the kept-clear ground, and dropped if they fail. Build runs both
 * passes from one random stream, so adding, removing or reordering a draw moves the props placed
 * after it. Clear is the shared test for both passes, and Tree makes the two meshes that the first
 * pass places. Results go into the caller's prop set as mesh, matrix and colour.
 */
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Services;

namespace Skylark.Content.World;

/// <summary>
/// Trees in patches of forest on the green hills, dark pines up the mountainsides and white
/// ones under the snowy peaks, and rocks in the desert. Nothing grows on a runway, in its
/// approach corridor, on the airport, in a village's streets or on a road.
/// </summary>
internal static class ForestBuilder
{
    /// <summary>
    /// Built once and shared by all the trees of its kind; size, heading and tint come from each
    /// placement.
    /// </summary>
    private static readonly Mesh Pine = Tree(conifer: true);
    private static readonly Mesh Broadleaf = Tree(conifer: false);

    public static void Build(IslandTerrain t, WorldPropSet set, int count, int seed, IReadOnlyList<Vector2[]> roads)
    {
        var rnd = new RandomSource(seed);
        var noise = new GradientNoise(seed);
        int placed = 0;
        // The cap of twelve tries per wanted tree ends the loop when little ground qualifies, so
        // fewer than count may be placed.
        for (int tries = 0; tries < count * 12 && placed < count; tries++)
        {
            float x = rnd.Range(-3000f, 3000f), z = rnd.Range(-3000f, 3000f);
            // Forests, not an even sprinkle: trees gather where the noise is high.
            float forest = noise.Fractal(x * 0.0025f, z * 0.0025f, 3);
            // Low-noise ground still keeps one point in twenty, which leaves lone trees between
            // the forests.
            if (forest < 0.5f && !rnd.Chance(0.05f)) continue;
            float y = t.SurfaceHeight(x, z);
            if (y < 4f || y > 300f || t.Desert(x, z) > 0.25f) continue;
            if (!Clear(t, x, z, roads)) continue;
            float snow = t.Snow(x, z);
            // Above 90 or in snow the tree is a conifer; elsewhere 45 in 100 are. The pale tint
            // below needs a height over 140, so it falls on conifers alone.
            bool conifer = y > 90f || snow > 0.3f || rnd.Chance(0.45f);
            float s = rnd.Range(0.75f, 1.35f);
            var tint = conifer
                ? (snow > 0.5f && y > 140f ? new Color(0.82f, 0.88f, 0.86f) : Color.Lerp(new Color(0.75f, 0.9f, 0.8f), new Color(1f, 1f, 1f), rnd.Value01))
                : Color.Lerp(new Color(0.9f, 1f, 0.75f), new Color(1f, 0.95f, 0.9f), rnd.Value01);
            // Scale and turn come before the move, or they would act about the world's origin. The
            // 0.4 sinks the trunk's foot into the ground.
            var m = Matrix4x4.CreateScale(s) * WorldPropSet.Yaw(rnd.Range(0f, 360f)) * Matrix4x4.CreateTranslation(x, y - 0.4f, z);
            set.Add(conifer ? Pine : Broadleaf, m, tint);
            placed++;
        }
        // Rocks among the dunes.
        for (int i = 0, rocks = 0; i < 2000 && rocks < 140; i++)
        {
            float x = rnd.Range(-3000f, -300f), z = rnd.Range(-2800f, -300f);
            // Trees stop at desert 0.25 and rocks start at 0.5, so the band between stays bare of
            // both.
            if (t.Desert(x, z) < 0.5f || !Clear(t, x, z, roads)) continue;
            float y = t.SurfaceHeight(x, z);
            if (y < 3f) continue;
            float s = rnd.Range(2f, 7f);
            var m = Matrix4x4.CreateScale(s * 1.4f, s, s * 1.1f) * WorldPropSet.Yaw(rnd.Range(0f, 360f)) * Matrix4x4.CreateTranslation(x, y + s * 0.2f, z);
            set.Add(PropShapes.Rock, m, Color.Lerp(new Color(0.72f, 0.5f, 0.35f), new Color(0.6f, 0.42f, 0.3f), rnd.Value01));
            rocks++;
        }
    }

    /// <summary>No prop stands here: not on a runway or its approach, the airport, a village street or a road.</summary>
    public static bool Clear(IslandTerrain t, float x, float z, IReadOnlyList<Vector2[]> roads)
    {
        foreach (var r in WorldSites.Runways)
        {
            var (along, across) = r.Local(x, z);
            if (along > -60 && along < r.Length + 60 && MathF.Abs(across) < r.Width / 2f + 80f) return false;
            // Distance past the nearer end: 200 before the start or 200 after the far end both
            // give 200, and a point alongside gives zero or less and skips the corridor test.
            float beyond = along < 0 ? -along : along - r.Length;
            if (beyond > 0 && beyond < IslandTerrain.ApproachLength && MathF.Abs(across) < IslandTerrain.ApproachHalfWidth(r, beyond)) return false;
        }
        var a = IslandTerrain.AirportArea;
        // X and Y hold the area's lowest x and z, Z and W its highest; 40 is added all round.
        if (x > a.X - 40 && x < a.Z + 40 && z > a.Y - 40 && z < a.W + 40) return false;
        var p = new Vector2(x, z);
        foreach (var v in WorldSites.Villages)
            if (Vector2.DistanceSquared(p, v) < 170f * 170f) return false;
        // Each road is a chain of points, tested segment by segment; one with fewer than two
        // points blocks nothing.
        foreach (var road in roads)
            for (int i = 0; i + 1 < road.Length; i++)
                if (RoadBuilder.DistanceToSegment(p, road[i], road[i + 1]) < 14f) return false;
        return true;
    }

    private static Mesh Tree(bool conifer)
    {
        var trunk = new Color(0.45f, 0.3f, 0.18f);
        Mesh full, low;
        if (conifer)
        {
            var green = new Color(0.16f, 0.42f, 0.22f);
            full = MeshBuilder.Merge(new[]
            {
                new MeshPart(MeshBuilder.Cylinder(0.9f, 4f, 5, color: trunk), Matrix4x4.CreateTranslation(0, 2f, 0)),
                new MeshPart(MeshBuilder.Cone(6f, 11f, 6, color: green), Matrix4x4.CreateTranslation(0, 8.5f, 0)),
                new MeshPart(MeshBuilder.Cone(4.5f, 9f, 6, color: green * 1.1f), Matrix4x4.CreateTranslation(0, 14f, 0)),
            }, "Pine")[0];
            // A single four-sided cone replaces the trunk and both tiers.
            low = MeshBuilder.Cone(6f, 18f, 4, color: green, name: "Pine (low)");
            low = MeshBuilder.Transform(low, Matrix4x4.CreateTranslation(0, 10f, 0));
        }
        else
        {
            var green = new Color(0.3f, 0.58f, 0.22f);
            full = MeshBuilder.Merge(new[]
            {
                new MeshPart(MeshBuilder.Cylinder(0.8f, 5f, 5, color: trunk), Matrix4x4.CreateTranslation(0, 2.5f, 0)),
                new MeshPart(MeshBuilder.Sphere(5.5f, 6, 4, color: green), Matrix4x4.CreateTranslation(0, 9f, 0)),
            }, "Broadleaf")[0];
            low = MeshBuilder.Transform(MeshBuilder.Sphere(5.5f, 4, 2, color: green), Matrix4x4.CreateTranslation(0, 9f, 0), name: "Broadleaf (low)");
        }
        full.LowDetail = low;
        return full;
    }
}
