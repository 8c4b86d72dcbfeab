using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;

namespace Skylark.Content.World;

/// <summary>
/// The one copy of the island's heavy data: the terrain with every site pressed in, its
/// patches and collider, and the static batches of its buildings and forests. Made on first
/// use, on whichever thread asks first, and shared by every scene that builds the island, so
/// loading a scene again costs scene objects, not geometry.
/// </summary>
public static class IslandCache
{
    public const int TerrainSeed = 1234;
    public const int ForestTrees = 4200;

    private sealed class Data
    {
        public required IslandTerrain Terrain;
        public required TerrainPatch[] Patches;
        public required TerrainPatchGroup[] PatchGroups;
        public required Mesh Collider;
        public required IReadOnlyList<Mesh> Buildings;
        public required IReadOnlyList<Mesh> Forest;
        public required IReadOnlyList<ColliderBox> Boxes;
        public required IReadOnlyDictionary<string, Vector3> Points;
    }

    private static readonly Lazy<Data> Cached = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Starts making the island on the thread pool, if nobody has yet: the window calls it once
    /// its first frame is on the screen, so the first flight's loading screen finds the island
    /// made (or half made) instead of making all of it in one of its frames.
    /// </summary>
    public static void MakeAhead()
    {
        if (Interlocked.Exchange(ref _ahead, 1) == 0 && !Cached.IsValueCreated) ThreadPool.QueueUserWorkItem(static _ => _ = Cached.Value);
    }

    private static int _ahead;

    /// <summary>
    /// Has <paramref name="rt"/>'s physics build the land's collider ahead of the first level
    /// (see <see cref="PhysicsWorld.KeepAhead"/>), where <see cref="IslandWorld"/> puts it: the
    /// level's own terrain collider then takes the built triangles over. Any thread; once per world.
    /// </summary>
    public static void KeepColliderAhead(Runtime rt) =>
        rt.Physics.KeepAhead(static () => Collider, Vector3.Zero, Quaternion.Identity, Vector3.One);

    public static IslandTerrain Terrain => Cached.Value.Terrain;
    public static IReadOnlyList<TerrainPatch> Patches => Cached.Value.Patches;
    public static IReadOnlyList<TerrainPatchGroup> PatchGroups => Cached.Value.PatchGroups;
    /// <summary>The land's collider mesh: the level-0 triangles of every patch.</summary>
    public static Mesh Collider => Cached.Value.Collider;
    internal static IReadOnlyList<Mesh> BuildingBatches => Cached.Value.Buildings;
    internal static IReadOnlyList<Mesh> ForestBatches => Cached.Value.Forest;
    public static IReadOnlyList<ColliderBox> Boxes => Cached.Value.Boxes;
    public static IReadOnlyDictionary<string, Vector3> Points => Cached.Value.Points;

    private static Data Make()
    {
        var t = IslandTerrain.WithAllSites(TerrainSeed);
        var patches = TerrainPatches.Build(t).ToArray();
        var collider = TerrainPatches.Collider(t, patches);
        var buildings = new WorldPropSet();
        var routes = RoadBuilder.Routes();
        AirportBuilder.Build(t, buildings);
        RunwaySiteBuilder.Build(t, buildings);
        VillageBuilder.Build(t, buildings, 31);
        RoadBuilder.Build(t, buildings, routes);
        RoadBuilder.BuildTracks(t, buildings, RoadBuilder.Tracks());
        var forest = new WorldPropSet();
        ForestBuilder.Build(t, forest, ForestTrees, 77, RoadBuilder.RoadsAndTracks());
        return new Data
        {
            Terrain = t,
            Patches = patches,
            PatchGroups = TerrainPatches.Groups(patches).ToArray(),
            Collider = collider,
            Buildings = StaticBatch.Build(buildings.Parts, "Buildings"),
            Forest = StaticBatch.Build(forest.Parts, "Forest"),
            Boxes = buildings.Boxes,
            Points = buildings.Points,
        };
    }
}
