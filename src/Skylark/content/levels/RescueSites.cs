using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Gameplay;

namespace Skylark.Content.Levels;

/// <summary>
/// Where each rescue mission happens, laid out along the line a plane flies after taking off
/// from its mission's runway: the rings, the reach points over the people to rescue, the stop
/// point that ends the mission, and the ground spots where the rescue cut scenes play. The
/// gameplay scene's rescue cut scenes and checkpoint groups and the missions' own level scenes
/// both place their objects by these numbers.
/// </summary>
/// <remarks>
/// Distances are metres from the mission's spawn point along its runway's heading; heights
/// are above the spawn point's runway. Each line has been checked against the island: flat
/// farmland north of the airport, the desert towards the south-west village, the plateau's
/// edge over the sea, the snowfield down to the western lowlands.
/// </remarks>
public static class RescueSites
{
    /// <summary>One mission's line and what stands along it.</summary>
    /// <param name="Story">What the mission's opening tells the player.</param>
    /// <param name="Rings">Where its guide rings stand.</param>
    /// <param name="Reach">Its reach points: where the plane passes over someone to rescue, one per rescue cut scene.</param>
    /// <param name="Stop">Its stop point, the end of the mission.</param>
    /// <param name="Height">Height above the runway of the rings, reach and stop points: what a gentle climb after take-off passes through.</param>
    /// <param name="Legs">What the objective line says once each reach point's rescue is over: the next leg of the mission.</param>
    public sealed record Mission(string Story, float[] Rings, float[] Reach, float Stop, float Height, string[] Legs);

    /// <remarks>
    /// The hiker's line ends 2.5 km out: the biplane it is flown with covers some 40 m a second
    /// and its tank lasts 100 seconds from the take-off, two rescue cut scenes included, so a
    /// line of 3.25 km ran it dry before the stop point.
    /// </remarks>
    public static readonly Mission[] Missions =
    [
        new("A hiker is stranded on the northern hills. Fly out, pick her up, then find her climbing partner.", [700, 1050], [1400, 2100], 2500, 45,
            ["She is aboard: now find her climbing partner by the orange smoke", "Both are aboard: fly them home through the green gate"]),
        new("A caravan is lost in the desert and one of its trucks is on fire. Reach it, then bring its people to the airport.", [650, 950], [1250], 2000, 45,
            ["The caravan's people are aboard: fly them out through the green gate"]),
        new("A climber is stuck on the mountain above the plateau. Fly him down to safety.", [450], [800], 2000, 40,
            ["The climber is aboard: fly him down through the green gate"]),
        new("Skiers are caught on the snowfield as a storm comes in. Bring them home.", [450], [800], 2400, 40,
            ["The skiers are aboard: beat the storm to the green gate"]),
    ];

    /// <summary>Size of a reach or stop point's volume: a wide, tall gate over the site, so a plane on the line cannot miss it.</summary>
    public static readonly Vector3 GateVolume = new(140f, 120f, 40f);

    private static RescueLevelData Record(int mission) => LevelsDataHandler.Shipped.RescueLevelData[mission];

    /// <summary>The mission's runway heading, degrees.</summary>
    public static float Heading(int mission)
    {
        var q = Record(mission).PlaneSpawnRot;
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * Euler.Rad2Deg;
    }

    /// <summary>The point <paramref name="distance"/> along mission <paramref name="mission"/>'s line, at its flying height.</summary>
    public static Vector3 Along(int mission, float distance)
    {
        var s = Record(mission).PlaneSpawnPos;
        var p = Courses.Along(new Vector2(s.X, s.Z), Heading(mission), distance, s.Y + Missions[mission].Height);
        return p;
    }

    /// <summary>The ground under the point <paramref name="distance"/> along the line, offset <paramref name="side"/> metres to its right.</summary>
    public static Vector3 Ground(int mission, float distance, float side = 0f)
    {
        var p = Along(mission, distance);
        float h = Heading(mission) * Euler.Deg2Rad;
        p += new Vector3(MathF.Cos(h), 0, -MathF.Sin(h)) * side;
        return p with { Y = GameplayWorld.Terrain.Height(p.X, p.Z) };
    }
}
