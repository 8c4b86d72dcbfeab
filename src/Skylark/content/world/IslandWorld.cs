using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;

namespace Skylark.Content.World;

/// <summary>
/// Builds the island into the current scene: the terrain in patches with their detail and one
/// collider, the sea with its flat surface, the four runways with the surfaces the wheels roll
/// on, the airport, villages, roads and forests as static batches with solid boxes for the
/// buildings, the sun, the fair-weather look and the two precipitation effects. Every scene
/// that flies over the island builds it here; the geometry comes from <see cref="IslandCache"/>.
/// </summary>
/// <remarks>
/// The gameplay controller's weather fields come from here: <c>Rain</c> and <c>SnowFall</c>
/// are <see cref="IslandWorldParts.Rain"/> and <see cref="IslandWorldParts.SnowFall"/>,
/// <c>waterMat</c> is <see cref="IslandWorldParts.WaterMaterial"/>, the skies are
/// <see cref="WeatherLook.SunnySkies"/>, <see cref="WeatherLook.RainySky"/> and
/// <see cref="WeatherLook.SnowSky"/>, and the fog and water colours are those of
/// <see cref="WeatherLook.Sunny"/>, <see cref="WeatherLook.Rain"/> and <see cref="WeatherLook.Snow"/>.
/// A quality option is <see cref="WorldQuality.For(int)"/> applied to the runtime. The whole
/// world hides with <see cref="IslandWorldParts.Root"/>.
/// </remarks>
public static class IslandWorld
{
    public const string RootName = "World";

    public static IslandWorldParts Build(SceneObject? parent = null, IslandWorldOptions? options = null)
    {
        options ??= IslandWorldOptions.Default;
        var rt = Runtime.RequireCurrent;
        var quality = WorldQuality.For(options.Quality);
        var terrain = IslandCache.Terrain;
        var root = new SceneObject(RootName, parent);

        SceneObject? sunObj = options.Sun ? WorldBuilder.Sun("Sun") : null;
        sunObj?.SetParent(root);

        var (ground, detail) = Ground(root, quality);
        // PERF: faceted like the ground, so both share a shader and the ground, made first, is
        // drawn first: the sea's pixels under the island then fail the depth test before shading.
        var water = new Material("Water", WeatherLook.Sunny.WaterColor) { FlatShading = true };
        var sea = Sea(root, water);

        var runways = new Dictionary<string, SceneObject>();
        foreach (var r in WorldSites.Runways) runways[r.Name] = Runway(root, r);

        SceneObject? buildings = null, forest = null;
        // One shared, faceted material: the props' colours live in their vertices.
        var props = new Material("WorldProps", Color.White) { FlatShading = true };
        if (options.Buildings)
        {
            buildings = Batches(root, "Buildings", IslandCache.BuildingBatches, props);
            var solids = new SceneObject("BuildingColliders", buildings);
            foreach (var b in IslandCache.Boxes)
            {
                var o = SceneObject.Create(b.Name, b.Centre, solids);
                o.Transform.Rotation = Euler.FromEuler(0, b.YawDegrees, 0);
                o.Tag = "Building";
                o.AddComponent<BoxCollider>().Size = b.Size;
            }
        }
        if (options.Forests) forest = Batches(root, "Forest", IslandCache.ForestBatches, props);

        SceneObject? rain = null, snow = null;
        if (options.Precipitation)
        {
            rain = Precipitation.BuildRain(root);
            snow = Precipitation.BuildSnowFall(root);
            foreach (var p in new[] { rain, snow }) p.GetComponent<Precipitation>()!.Rate = quality.PrecipitationRate;
        }
        if (options.ApplyLook) WeatherLook.Sunny.Apply(rt.Render, sunObj?.GetComponent<Light>(), water);
        rt.Render.QualityLevel = quality.RenderLevel;

        return new IslandWorldParts
        {
            Terrain = terrain,
            Root = root,
            Ground = ground,
            Detail = detail,
            Sea = sea,
            WaterMaterial = water,
            Runways = runways,
            Buildings = buildings,
            Forest = forest,
            Sun = sunObj,
            Rain = rain,
            SnowFall = snow,
            Points = IslandCache.Points,
        };
    }

    private static (SceneObject, TerrainDetail) Ground(SceneObject root, WorldQuality quality)
    {
        var ground = new SceneObject("Terrain", root) { Tag = "Ground" };
        var land = ground.AddComponent<MeshCollider>();
        // Every level has the same island: its triangles are built into the physics once a run.
        land.KeepBuilt = true;
        land.Mesh = IslandCache.Collider;
        var material = new Material("Terrain", Color.White) { FlatShading = true };
        var patches = IslandCache.Patches;
        var renderers = new MeshRenderer[patches.Count];
        for (int i = 0; i < patches.Count; i++)
        {
            var o = new SceneObject(patches[i].Name, ground) { Tag = "Ground" };
            var mr = o.AddComponent<MeshRenderer>();
            mr.Material = material;
            mr.CastShadows = false;
            renderers[i] = mr;
        }
        var groups = IslandCache.PatchGroups;
        var groupRenderers = new MeshRenderer[groups.Count];
        for (int i = 0; i < groups.Count; i++)
        {
            var o = new SceneObject(groups[i].Name, ground) { Tag = "Ground" };
            var mr = o.AddComponent<MeshRenderer>();
            mr.Material = material;
            mr.CastShadows = false;
            groupRenderers[i] = mr;
        }
        var detail = ground.AddComponent<TerrainDetail>();
        detail.PixelTolerance = quality.TerrainPixelTolerance;
        var list = new TerrainPatch[patches.Count];
        for (int i = 0; i < list.Length; i++) list[i] = patches[i];
        var groupList = new TerrainPatchGroup[groups.Count];
        for (int i = 0; i < groupList.Length; i++) groupList[i] = groups[i];
        detail.Attach(list, renderers, groupList, groupRenderers);
        return (ground, detail);
    }

    private static SceneObject Sea(SceneObject root, Material water)
    {
        var sea = new SceneObject("Sea", root) { Tag = "Water", Layer = GameLayers.Water };
        var mr = sea.AddComponent<MeshRenderer>();
        // A few cells so lamps light it per vertex; far bigger than the island so no edge shows.
        mr.Mesh = SeaMesh;
        mr.Material = water;
        sea.Transform.Position = new Vector3(0, IslandTerrain.SeaLevel, 0);
        // A flat top at sea level: a seaplane rides on it, and nothing sinks to the sea floor.
        // PERF: the box sits centred on its own object, so rays meet it as a plain box.
        var surface = SceneObject.Create("SeaSurface", new Vector3(0, -1, 0), sea);
        surface.Tag = sea.Tag;
        surface.Layer = sea.Layer;
        surface.AddComponent<BoxCollider>().Size = new Vector3(20000, 2, 20000);
        return sea;
    }

    private static readonly Mesh SeaMesh = MeshBuilder.Plane(20000, 20000, 16, 16, name: "Sea");

    private static SceneObject Runway(SceneObject root, RunwayLayout r)
    {
        var runway = WorldBuilder.Runway(r);
        runway.SetParent(root);
        // The wheels roll on the runway's own surface, not on the coarser terrain under it.
        var surface = SceneObject.Create(r.Name + "Surface", new Vector3(0, -0.5f, r.Length / 2f), runway);
        surface.Tag = "Runway";
        surface.AddComponent<BoxCollider>().Size = new Vector3(r.Width, 1f, r.Length);
        return runway;
    }

    private static SceneObject Batches(SceneObject root, string name, IReadOnlyList<Mesh> meshes, Material material)
    {
        var o = new SceneObject(name, root);
        for (int i = 0; i < meshes.Count; i++)
        {
            var mr = new SceneObject($"StaticBatch[{i}]", o).AddComponent<MeshRenderer>();
            mr.Mesh = meshes[i];
            mr.Material = material;
        }
        return o;
    }
}
