using System.Numerics;
using Skylark.Engine;

namespace Skylark.Content.World;

/// <summary>
/// The main airport on the west side of the home runway: a parallel taxiway with three links,
/// the apron, the terminal with its glass front, the control tower, three hangars with round
/// roofs, fuel tanks and a windsock by the runway. Everything stays out of the runway strip and
/// its approaches, on the level ground of <see cref="IslandTerrain.AirportArea"/>.
/// </summary>
internal static class AirportBuilder
{
    public const float TaxiwayX = -75f;
    private static readonly Color Asphalt = new(0.34f, 0.35f, 0.37f);
    private static readonly Color Concrete = new(0.66f, 0.66f, 0.63f);
    private static readonly Color Paint = new(0.98f, 0.82f, 0.2f);

    public static void Build(IslandTerrain t, WorldPropSet set)
    {
        var r = WorldSites.HomeRunway;
        float y = r.Threshold.Y;
        var cube = PropShapes.Cube;
        // Paving: thin slabs a little above the level ground, under the runway's own surface height.
        void Slab(float x0, float z0, float x1, float z1, Color c, float lift = -0.05f) =>
            set.Block(cube, new Vector3((x0 + x1) / 2f, y + lift - 0.2f, (z0 + z1) / 2f), new Vector3(x1 - x0, 0.2f, z1 - z0), 0, c);
        Slab(TaxiwayX - 9, -660, TaxiwayX + 9, 660, Asphalt);
        for (int k = -1; k <= 1; k++)
        {
            float z = k * 600f;
            Slab(TaxiwayX + 9, z - 9, -r.Width / 2f, z + 9, Asphalt);
            Slab(TaxiwayX - 0.4f, z - 9, TaxiwayX + 0.4f, z + 9, Paint, -0.02f);
        }
        Slab(TaxiwayX - 0.4f, -650, TaxiwayX + 0.4f, 650, Paint, -0.02f);
        Slab(-215, -170, TaxiwayX - 9, 260, Concrete);
        Slab(-300, -640, -215, -360, Concrete);

        // Terminal: a long low hall with a blue glass band and a flat roof.
        set.Block(cube, new(-245, y, 45), new(40, 12, 120), 0, new Color(0.92f, 0.9f, 0.86f), "Terminal");
        set.Block(cube, new(-224.6f, y + 3f, 45), new(1, 5, 112), 0, new Color(0.35f, 0.6f, 0.85f));
        set.Block(cube, new(-245, y + 12f, 45), new(44, 1.2f, 124), 0, new Color(0.55f, 0.56f, 0.6f));
        set.Block(cube, new(-228, y, 45), new(8, 6, 24), 0, new Color(0.85f, 0.3f, 0.25f));

        // Control tower: a shaft, a glass cab and a cap, beside the apron.
        var tower = new Vector3(-215, y, -210);
        set.Add(PropShapes.Cylinder8, Matrix4x4.CreateScale(9, 34, 9) * Matrix4x4.CreateTranslation(tower + new Vector3(0, 17, 0)), new Color(0.9f, 0.9f, 0.88f));
        set.Add(PropShapes.Cylinder8, Matrix4x4.CreateScale(15, 6, 15) * Matrix4x4.CreateTranslation(tower + new Vector3(0, 37, 0)), new Color(0.3f, 0.55f, 0.75f));
        set.Add(PropShapes.Cone8, Matrix4x4.CreateScale(18, 3, 18) * Matrix4x4.CreateTranslation(tower + new Vector3(0, 41.5f, 0)), new Color(0.85f, 0.25f, 0.2f));
        set.Boxes.Add(new ColliderBox("ControlTower", tower + new Vector3(0, 21.5f, 0), new Vector3(14, 43, 14), 0));
        set.Points["ControlTower"] = tower + new Vector3(0, 43, 0);

        // Hangars with round roofs, doors facing the runway.
        var hangarColours = new[] { new Color(0.75f, 0.78f, 0.82f), new Color(0.55f, 0.7f, 0.85f), new Color(0.82f, 0.75f, 0.62f) };
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(-262, y, -400 - i * 80f);
            set.Block(cube, at, new(40, 12, 34), 0, hangarColours[i], $"Hangar[{i}]");
            set.Add(PropShapes.Cylinder8, Matrix4x4.CreateScale(14, 40, 34) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 12, 0)), hangarColours[i] * 0.85f);
            set.Block(cube, at + new Vector3(20.2f, 0, 0), new(0.6f, 10, 26), 0, new Color(0.4f, 0.42f, 0.46f));
        }
        // Fuel tanks.
        for (int i = 0; i < 2; i++)
        {
            var at = new Vector3(-305, y, -230 - i * 22f);
            set.Add(PropShapes.Cylinder8, Matrix4x4.CreateScale(16, 9, 16) * Matrix4x4.CreateTranslation(at + new Vector3(0, 4.5f, 0)), new Color(0.95f, 0.95f, 0.95f));
            set.Boxes.Add(new ColliderBox($"FuelTank[{i}]", at + new Vector3(0, 4.5f, 0), new Vector3(16, 9, 16), 0));
        }
        Windsock(set, new Vector3(-45, y, -520), "HomeWindsock");
        // A row of small planes' stands: coloured boxes on the apron read as parked aircraft from above.
        for (int i = 0; i < 4; i++)
            set.Block(cube, new(-150, y, -120 + i * 40f), new(12, 0.1f, 12), 45, Paint);
    }

    /// <summary>A red-and-white sock on a pole, blowing towards +x: pilots read the wind from it.</summary>
    public static void Windsock(WorldPropSet set, Vector3 ground, string name)
    {
        set.Add(PropShapes.Cylinder8, Matrix4x4.CreateScale(0.4f, 9, 0.4f) * Matrix4x4.CreateTranslation(ground + new Vector3(0, 4.5f, 0)), new Color(0.85f, 0.85f, 0.85f));
        for (int i = 0; i < 3; i++)
        {
            var c = i % 2 == 0 ? new Color(0.95f, 0.35f, 0.15f) : Color.White;
            float r = 1.1f - i * 0.25f;
            set.Add(PropShapes.Cylinder8, Matrix4x4.CreateScale(r * 2, 1.6f, r * 2) * Matrix4x4.CreateRotationZ(-MathF.PI / 2f * 0.85f)
                * Matrix4x4.CreateTranslation(ground + new Vector3(0.8f + i * 1.55f, 8.6f - i * 0.25f, 0)), c);
        }
        set.Points[name] = ground + new Vector3(0, 9, 0);
    }
}
