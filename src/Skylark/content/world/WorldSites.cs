using System.Numerics;

namespace Skylark.Content.World;

/// <summary>
/// The fixed places of the island that levels, courses and cut scenes are laid out against:
/// the four runways and the village centres. The terrain is shaped around them (runways are
/// pressed flat at their threshold height), so these numbers are the contract between the
/// world and the level records and never move with the terrain's noise.
/// </summary>
public static class WorldSites
{
    /// <summary>The main airport's long runway along +z through the middle of the island.</summary>
    public static readonly RunwayLayout HomeRunway = new("HomeRunway", new Vector3(0, 6f, -700), 0, 1400, 40);

    /// <summary>A short strip on a high plateau of the mountain region in the north-east.</summary>
    public static readonly RunwayLayout MountainRunway = new("MountainRunway", new Vector3(1150, 175f, 1050), 40, 700, 30);

    /// <summary>A dirt strip among the dunes of the south-western desert.</summary>
    public static readonly RunwayLayout DesertRunway = new("DesertRunway", new Vector3(-1750, 12f, -1550), 65, 900, 34, RunwaySurface.Dirt);

    /// <summary>A packed-snow strip between the snowy peaks of the north-west.</summary>
    public static readonly RunwayLayout SnowRunway = new("SnowRunway", new Vector3(-1500, 265f, 1250), 110, 700, 30, RunwaySurface.Snow);

    public static readonly RunwayLayout[] Runways = [HomeRunway, MountainRunway, DesertRunway, SnowRunway];

    /// <summary>Centre of the snowy peaks (north-west); the mountain region's centre is <see cref="IslandTerrain.MountainCentre"/>.</summary>
    public static readonly Vector2 SnowCentre = new(-1450, 1450);

    /// <summary>Village centres (x, z): by the airport, on the eastern coast, in the south and at the desert's edge.</summary>
    public static readonly Vector2[] Villages = [new(-420, 250), new(1550, -350), new(450, -1600), new(-950, -700), new(-300, 1450)];
}
