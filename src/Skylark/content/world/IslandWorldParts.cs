using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.World;

/// <summary>The named roots of one built island, for the scene that built it.</summary>
public sealed class IslandWorldParts
{
    public required IslandTerrain Terrain { get; init; }
    /// <summary>"World": everything below hangs from it.</summary>
    public required SceneObject Root { get; init; }
    /// <summary>"Terrain": the land's collider, its patches and their <see cref="TerrainDetail"/>.</summary>
    public required SceneObject Ground { get; init; }
    public required TerrainDetail Detail { get; init; }
    /// <summary>"Sea": the water surface, tagged "Water".</summary>
    public required SceneObject Sea { get; init; }
    /// <summary>The water material every water surface shares; the weather recolours it.</summary>
    public required Material WaterMaterial { get; init; }
    /// <summary>The runway objects by their names in <see cref="WorldSites"/>.</summary>
    public required IReadOnlyDictionary<string, SceneObject> Runways { get; init; }
    public SceneObject? Buildings { get; init; }
    public SceneObject? Forest { get; init; }
    public SceneObject? Sun { get; init; }
    /// <summary>The rain effect ("Rain"), switched off; null when not asked for.</summary>
    public SceneObject? Rain { get; init; }
    /// <summary>The snowfall effect ("SnowFall"), switched off; null when not asked for.</summary>
    public SceneObject? SnowFall { get; init; }
    /// <summary>Named points: windsocks, the control tower, village centres.</summary>
    public required IReadOnlyDictionary<string, System.Numerics.Vector3> Points { get; init; }
}
