using System.Numerics;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The island the levels fly over, from the shared world builder: terrain with all four
/// runways pressed into it, the sea with its water volume, the runways' own surfaces, forests
/// and the sun. Everything hangs under <c>Environment</c>, which the garage pass switches off.
/// </summary>
public static class GameplayWorld
{
    private static IslandTerrain? _terrain;
    private static Mesh? _terrainMesh;
    private static readonly object Gate = new();

    /// <summary>The island with every runway of <see cref="WorldSites"/> (the same one every time).</summary>
    public static IslandTerrain Terrain
    {
        get
        {
            lock (Gate)
            {
                if (_terrain != null) return _terrain;
                var t = new IslandTerrain();
                foreach (var r in WorldSites.Runways) t.WithRunway(r);
                return _terrain = t;
            }
        }
    }

    private static Mesh TerrainMesh
    {
        get
        {
            var t = Terrain;
            lock (Gate) return _terrainMesh ??= WorldBuilder.TerrainMesh(t);
        }
    }

    /// <summary>Builds the world under a new <c>Environment</c> object; returns it and the shared water material.</summary>
    public static (SceneObject Environment, Material Water) Build(Runtime rt)
    {
        var env = new SceneObject("Environment");
        var terrain = Terrain;
        WorldBuilder.ApplyDaylight(rt.Render);
        WorldBuilder.Sun().SetParent(env);
        var ground = WorldBuilder.Ground(terrain, TerrainMesh);
        ground.AddComponent<MeshCollider>().Mesh = TerrainMesh;
        ground.SetParent(env);

        var sea = WorldBuilder.Sea();
        sea.SetParent(env);
        var water = sea.GetComponent<MeshRenderer>()!.Material!;
        // A shallow water volume on top of a solid sea floor: touching the sea is the water rule
        // (a splash, then the failure), not a crash into something hard.
        var volume = SceneObject.Create("WaterVolume", new Vector3(0, 0.4f, 0), env);
        volume.Tag = "Water";
        var vc = volume.AddComponent<BoxCollider>();
        vc.Size = new Vector3(20000, 1.2f, 20000);
        vc.IsTrigger = true;
        var floor = SceneObject.Create("SeaSurface", new Vector3(0, -1.2f, 0), env);
        floor.Tag = "Water";
        floor.AddComponent<BoxCollider>().Size = new Vector3(20000, 2, 20000);

        foreach (var r in WorldSites.Runways)
        {
            var runway = WorldBuilder.Runway(r);
            runway.SetParent(env);
            var surface = SceneObject.Create(r.Name + "Surface", new Vector3(0, -0.5f, r.Length / 2f), runway);
            surface.Tag = "Runway";
            surface.AddComponent<BoxCollider>().Size = new Vector3(r.Width, 1f, r.Length);
        }
        WorldBuilder.Forest(terrain, 700, 77).SetParent(env);
        return (env, water);
    }
}
