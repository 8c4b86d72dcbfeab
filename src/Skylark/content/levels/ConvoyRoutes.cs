using System.Numerics;
using Skylark.Content.Traffic;
using Skylark.Content.World;

namespace Skylark.Content.Levels;

/// <summary>
/// The escort flights of career levels 7 to 11: each a few vehicles that drive a road of the
/// island to a village, and only while the player's plane flies cover over them. The leader
/// reaching the village's reach point completes the level.
/// </summary>
public static class ConvoyRoutes
{
    /// <summary>How the vehicles of a convoy look.</summary>
    public enum Kind { Supply, Ambulance, Caravan, Bus }

    public sealed record Route(int Level, string Title, string Story, Vector2[] Corners, Kind Vehicles, int Count, float Speed, string Destination);

    /// <summary>The depot stands this far short of the village's centre, outside its streets of houses.</summary>
    public const float StopShort = 130f;

    /// <summary>
    /// The depot's yard lies this far off the road, to its right: the island's own traffic
    /// drives these roads too, and only the convoy may drive through the depot's reach point.
    /// </summary>
    public const float YardOffRoad = 40f;

    /// <summary>Route points from the depot's reach point to the yard's end.</summary>
    public const int ReachPointFromEnd = 2;

    private static readonly Vector2[] V = WorldSites.Villages;
    private static readonly Vector2 Terminal = new(-270, 45);
    private static readonly IReadOnlyList<Vector2[]> T = RoadBuilder.Tracks();

    public static readonly Route[] All =
    [
        new(7, "THE SUPPLY CONVOY", "The north village is cut off. Fly cover over the supply trucks: they only drive while you are overhead.",
            [new(-340, 150), V[0], new(-420, 800), V[4]], Kind.Supply, 3, 24f, "the north village"),
        new(8, "THE HIKER'S AMBULANCE", "The hiker is safe. Fly cover over her ambulance to the west village clinic: it only drives while you are overhead.",
            [Terminal, new(-340, 150), V[0], new(-700, -200), V[3]], Kind.Ambulance, 2, 24f, "the west village clinic"),
        new(9, "THE CARAVAN", "Lead the caravan's trucks out of the desert to the west village: they only drive while you are overhead.",
            [.. T[0]], Kind.Caravan, 3, 16f, "the west village"),
        new(10, "THE CLIMBER'S AMBULANCE", "The climber is off the mountain. Fly cover over the ambulance to the east village: it only drives while you are overhead.",
            [.. T[1]], Kind.Ambulance, 2, 18f, "the east village"),
        new(11, "THE SKIERS' BUS", "Bring the skiers' bus down from the snow fields to the lake village: it only drives while you are overhead.",
            [.. T[2], new(-420, 800), V[0]], Kind.Bus, 2, 28f, "the lake village"),
    ];

    /// <summary>The route of career level <paramref name="level"/>; the supply convoy for any level without one of its own.</summary>
    public static Route For(int level)
    {
        foreach (var r in All) if (r.Level == level) return r;
        return All[0];
    }

    /// <summary>
    /// The corners the vehicles drive: the route's, ending <see cref="StopShort"/> before the
    /// village, then turning off to the right into the depot's yard.
    /// </summary>
    public static Vector2[] Driven(Route r)
    {
        var c = new Vector2[r.Corners.Length + 1];
        r.Corners.CopyTo(c, 0);
        var dir = Vector2.Normalize(c[^2] - c[^3]);
        c[^2] -= dir * StopShort;
        c[^1] = c[^2] + new Vector2(dir.Y, -dir.X) * YardOffRoad;
        return c;
    }

    /// <summary>Where the depot's reach point stands on the route's points.</summary>
    public static int ReachPointIndex(List<Vector3> points) => Math.Max(1, points.Count - 1 - ReachPointFromEnd);

    /// <summary>The route's points on the ground, a few metres apart, from the convoy's start to its depot.</summary>
    public static List<Vector3> Points(Route r) => GroundRoute.Points(Driven(r), closed: false);

    /// <summary>Height of the intro's stations over the road, metres.</summary>
    public const float IntroHeight = 30f;

    /// <summary>The intro's stations: above the convoy's start, each bend and the depot.</summary>
    public static Vector3[] IntroStations(Route r) =>
        Array.ConvertAll(Driven(r), c => GroundRoute.OnGround(c) + new Vector3(0, IntroHeight, 0));
}
