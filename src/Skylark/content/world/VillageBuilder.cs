using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Services;

namespace Skylark.Content.World;

/// <summary>
/// The villages at <see cref="WorldSites.Villages"/>: houses with pitched roofs in bright
/// colours along two crossing streets, a church with a spire in some and a water tower in the
/// others, and flat-roofed clay houses in the village at the desert's edge.
/// </summary>
/// <remarks>
/// PERF: only the church and the water tower are solid. Every static collider costs each
/// physics step a look at its transform, and a plane down among the roofs has met the ground
/// or a landmark first; a hundred and seventy houses would cost a tenth of a headless frame.
/// </remarks>
internal static class VillageBuilder
{
    private static readonly Color[] Walls =
    [
        new(0.96f, 0.92f, 0.82f), new(0.98f, 0.85f, 0.6f), new(0.85f, 0.92f, 0.96f), new(0.96f, 0.78f, 0.72f), new(0.9f, 0.95f, 0.8f),
    ];
    private static readonly Color[] Roofs =
    [
        new(0.78f, 0.25f, 0.2f), new(0.85f, 0.4f, 0.2f), new(0.35f, 0.38f, 0.5f), new(0.55f, 0.3f, 0.22f),
    ];

    public static void Build(IslandTerrain t, WorldPropSet set, int seed)
    {
        var rnd = new RandomSource(seed);
        for (int v = 0; v < WorldSites.Villages.Length; v++)
        {
            var c = WorldSites.Villages[v];
            bool desert = t.Desert(c.X, c.Y) > 0.2f;
            float streetYaw = rnd.Range(0f, 90f);
            var along = new Vector2(MathF.Sin(streetYaw * Euler.Deg2Rad), MathF.Cos(streetYaw * Euler.Deg2Rad));
            var across = new Vector2(along.Y, -along.X);
            // Houses either side of two crossing streets, with gaps, facing the street.
            for (int street = 0; street < 2; street++)
            {
                var dir = street == 0 ? along : across;
                var side = street == 0 ? across : along;
                float yaw = streetYaw + (street == 0 ? 0 : 90);
                for (int k = -5; k <= 5; k++)
                {
                    if (k == 0) continue;
                    foreach (float s in new[] { -1f, 1f })
                    {
                        if (rnd.Chance(0.2f)) continue;
                        var p = c + dir * (k * 22f + rnd.Range(-3f, 3f)) + side * s * (17f + rnd.Range(0f, 6f));
                        House(t, set, rnd, p, yaw + rnd.Range(-6f, 6f), desert);
                    }
                }
            }
            var landmark = c + across * 40f + along * 40f;
            if (v % 2 == 0 && !desert) Church(t, set, landmark, streetYaw, $"Church[{v}]");
            else WaterTower(t, set, landmark, $"WaterTower[{v}]");
            set.Points[$"Village[{v}]"] = new Vector3(c.X, t.SurfaceHeight(c.X, c.Y), c.Y);
        }
    }

    private static void House(IslandTerrain t, WorldPropSet set, RandomSource rnd, Vector2 at, float yaw, bool desert)
    {
        float w = rnd.Range(8f, 11f), l = rnd.Range(10f, 15f), h = rnd.Range(5f, 7.5f);
        // Set into the slope: the lowest corner decides, so no house floats on a hillside.
        float ground = LowestUnder(t, at, MathF.Max(w, l) * 0.6f) - 0.5f;
        var basePos = new Vector3(at.X, ground, at.Y);
        if (desert)
        {
            var clay = Color.Lerp(new Color(0.88f, 0.68f, 0.48f), new Color(0.95f, 0.82f, 0.62f), rnd.Value01);
            set.Block(PropShapes.Cube, basePos, new(w, h + 0.5f, l), yaw, clay);
            set.Block(PropShapes.Cube, basePos + new Vector3(0, h + 0.5f, 0), new(w + 0.6f, 0.6f, l + 0.6f), yaw, clay * 0.9f);
            return;
        }
        var wall = Walls[rnd.Index(Walls.Length)];
        var roof = Roofs[rnd.Index(Roofs.Length)];
        set.Block(PropShapes.Cube, basePos, new(w, h + 0.5f, l), yaw, wall);
        var m = Matrix4x4.CreateScale(w + 1.2f, w * 0.45f, l + 1.2f) * WorldPropSet.Yaw(yaw) * Matrix4x4.CreateTranslation(basePos + new Vector3(0, h + 0.5f, 0));
        set.Add(PropShapes.Gable, m, roof);
    }

    private static void Church(IslandTerrain t, WorldPropSet set, Vector2 at, float yaw, string name)
    {
        float ground = LowestUnder(t, at, 20f) - 0.5f;
        var p = new Vector3(at.X, ground, at.Y);
        var white = new Color(0.95f, 0.94f, 0.9f);
        set.Block(PropShapes.Cube, p, new(12, 10, 26), yaw, white, name);
        set.Add(PropShapes.Gable, Matrix4x4.CreateScale(13, 7, 27) * WorldPropSet.Yaw(yaw) * Matrix4x4.CreateTranslation(p + new Vector3(0, 10, 0)), new Color(0.45f, 0.3f, 0.25f));
        var towerAt = p + Vector3.Transform(new Vector3(0, 0, -16), WorldPropSet.Yaw(yaw));
        set.Block(PropShapes.Cube, towerAt, new(7, 22, 7), yaw, white, name + "Tower");
        set.Add(PropShapes.Cone4, Matrix4x4.CreateScale(9, 12, 9) * WorldPropSet.Yaw(yaw + 45) * Matrix4x4.CreateTranslation(towerAt + new Vector3(0, 28, 0)), new Color(0.3f, 0.45f, 0.4f));
    }

    private static void WaterTower(IslandTerrain t, WorldPropSet set, Vector2 at, string name)
    {
        float ground = LowestUnder(t, at, 8f) - 0.5f;
        var p = new Vector3(at.X, ground, at.Y);
        var steel = new Color(0.6f, 0.62f, 0.66f);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f + MathF.PI / 4f;
            set.Block(PropShapes.Cube, p + new Vector3(MathF.Sin(a) * 4f, 0, MathF.Cos(a) * 4f), new(0.8f, 18, 0.8f), 0, steel);
        }
        set.Add(PropShapes.Cylinder8, Matrix4x4.CreateScale(11, 7, 11) * Matrix4x4.CreateTranslation(p + new Vector3(0, 21.5f, 0)), new Color(0.4f, 0.65f, 0.85f));
        set.Add(PropShapes.Cone8, Matrix4x4.CreateScale(12, 3, 12) * Matrix4x4.CreateTranslation(p + new Vector3(0, 26.5f, 0)), new Color(0.85f, 0.3f, 0.25f));
        set.Boxes.Add(new ColliderBox(name, p + new Vector3(0, 14f, 0), new Vector3(10, 28, 10), 0));
    }

    public static float LowestUnder(IslandTerrain t, Vector2 at, float radius)
    {
        float low = t.SurfaceHeight(at.X, at.Y);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            low = MathF.Min(low, t.SurfaceHeight(at.X + MathF.Sin(a) * radius, at.Y + MathF.Cos(a) * radius));
        }
        return low;
    }
}
