using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Services;

namespace Skylark.Content.World;

/// <summary>
/// The island's single pieces as scene objects: the light, the sea, a runway strip, a whole
/// terrain mesh, a forest. Scenes build the island with <see cref="IslandWorld.Build"/>, which
/// uses these; they stay for scenes and tests that want one piece on its own.
/// </summary>
public static class WorldBuilder
{
    /// <summary>Grid cells along each edge of the island's terrain (see <see cref="IslandTerrain.Cells"/>).</summary>
    public const int TerrainCells = IslandTerrain.Cells;

    /// <summary>Sunny daylight: sky, fog and ambient tuned for the low-poly look.</summary>
    public static void ApplyDaylight(RenderSettings r) => WeatherLook.Sunny.Apply(r, null, null);

    /// <summary>The sun's colour, strength and heading (the way its light travels), as <see cref="Sun"/> makes it.</summary>
    public static readonly Color SunColor = new(1f, 0.96f, 0.88f);
    public const float SunIntensity = 1.05f;
    public static readonly Vector3 SunHeading = new(-0.45f, -0.7f, 0.55f);

    public static SceneObject Sun(string name = "Sun")
    {
        var sun = new SceneObject(name);
        var l = sun.AddComponent<Light>();
        l.Color = SunColor;
        l.Intensity = SunIntensity;
        sun.Transform.Rotation = Look.Rotation(SunHeading, Vector3.UnitY);
        return sun;
    }

    public static Mesh TerrainMesh(IslandTerrain t, int cells = TerrainCells) =>
        MeshBuilder.HeightField(cells, cells, IslandTerrain.Size, IslandTerrain.Size, t.Height, t.GroundColor, "Terrain");

    public static SceneObject Ground(IslandTerrain t, Mesh mesh, string name = "Terrain")
    {
        var o = new SceneObject(name) { Tag = "Ground" };
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = new Material("Terrain", Color.White) { FlatShading = true };
        return o;
    }

    public static SceneObject Sea(string name = "Sea")
    {
        var o = new SceneObject(name) { Tag = "Water", Layer = GameLayers.Water };
        var mr = o.AddComponent<MeshRenderer>();
        // A few cells so lamps light it per vertex; far bigger than the island so no edge shows.
        mr.Mesh = MeshBuilder.Plane(20000, 20000, 16, 16);
        mr.Material = new Material("Sea", new Color(0.16f, 0.5f, 0.78f));
        o.Transform.Position = new Vector3(0, IslandTerrain.SeaLevel, 0);
        return o;
    }

    /// <summary>A runway strip with centre-line dashes, threshold bars and edge lines.</summary>
    public static SceneObject Runway(RunwayLayout r)
    {
        var o = new SceneObject(r.Name) { Tag = "Runway" };
        o.Transform.Position = r.Threshold;
        o.Transform.Rotation = Euler.FromEuler(0, r.HeadingDegrees, 0);
        var surface = r.Surface switch
        {
            RunwaySurface.Dirt => new Color(0.62f, 0.5f, 0.36f),
            // Packed snow a shade greyer than the snowfield round it, so the strip reads from the air.
            RunwaySurface.Snow => new Color(0.66f, 0.7f, 0.77f),
            _ => new Color(0.28f, 0.29f, 0.31f),
        };
        var paint = r.Surface == RunwaySurface.Snow ? new Color(0.9f, 0.3f, 0.2f) : new Color(0.95f, 0.95f, 0.92f);
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Box(new Vector3(r.Width, 0.2f, r.Length)), Matrix4x4.CreateTranslation(0, -0.1f, r.Length / 2f), surface),
        };
        for (float z = 60; z < r.Length - 60; z += 50)
            parts.Add(new(MeshBuilder.Box(new Vector3(1f, 0.05f, 24f)), Matrix4x4.CreateTranslation(0, 0.02f, z), paint));
        foreach (var end in new[] { 12f, r.Length - 12f })
            for (int i = -4; i <= 4; i++)
            {
                if (i == 0) continue;
                parts.Add(new(MeshBuilder.Box(new Vector3(1.6f, 0.05f, 16f)), Matrix4x4.CreateTranslation(i * (r.Width / 10f), 0.02f, end), paint));
            }
        foreach (var side in new[] { -1f, 1f })
            parts.Add(new(MeshBuilder.Box(new Vector3(0.6f, 0.05f, r.Length)), Matrix4x4.CreateTranslation(side * (r.Width / 2f - 1f), 0.02f, r.Length / 2f), paint));
        var meshes = MeshBuilder.Merge(parts, r.Name);
        var mat = new Material("Runway", Color.White);
        for (int i = 0; i < meshes.Length; i++)
        {
            var part = i == 0 ? o : new SceneObject($"{r.Name}Part{i}", o);
            var mr = part.AddComponent<MeshRenderer>();
            mr.Mesh = meshes[i];
            mr.Material = mat;
        }
        return o;
    }

    /// <summary>Pine forests and a few broadleaf trees on the green hills, as instanced props.</summary>
    public static SceneObject Forest(IslandTerrain t, int count, int seed, string name = "Forest")
    {
        var root = new SceneObject(name);
        var crowns = new SceneObject("Crowns", root).AddComponent<InstancedProps>();
        crowns.Mesh = MeshBuilder.Cone(7f, 20f, 7);
        crowns.Material = new Material("Crown", new Color(0.18f, 0.45f, 0.2f));
        var trunks = new SceneObject("Trunks", root).AddComponent<InstancedProps>();
        trunks.Mesh = MeshBuilder.Cylinder(1.3f, 6f, 6);
        trunks.Material = new Material("Trunk", new Color(0.42f, 0.28f, 0.17f));
        var rnd = new RandomSource(seed);
        int placed = 0;
        for (int tries = 0; tries < count * 8 && placed < count; tries++)
        {
            float x = rnd.Range(-2200f, 2200f);
            float z = rnd.Range(-2200f, 2200f);
            float y = t.Height(x, z);
            if (y < 4f || y > 110f || t.Desert(x, z) > 0.2f) continue;
            bool nearRunway = false;
            foreach (var r in t.Runways)
            {
                var (along, across) = r.Local(x, z);
                if (along > -250 && along < r.Length + 250 && MathF.Abs(across) < r.Width / 2f + 90f) nearRunway = true;
            }
            if (nearRunway) continue;
            float s = rnd.Range(0.7f, 1.4f);
            crowns.Add(new Vector3(x, y + 6f * s + 10f * s - 1f, z), rnd.Range(0f, 360f), s);
            trunks.Add(new Vector3(x, y + 3f * s - 0.5f, z), 0, s);
            placed++;
        }
        return root;
    }
}
