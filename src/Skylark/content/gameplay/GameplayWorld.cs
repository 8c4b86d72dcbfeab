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
        // The sea's surface is solid and tagged "Water": the plane's contact rules treat touching
        // it as the water rule (a splash, then the failure), not as a crash. A trigger volume over
        // the whole sea would overlap every terrain triangle under it and be tested each step.
        var floor = SceneObject.Create("SeaSurface", new Vector3(0, -1f, 0), env);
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
