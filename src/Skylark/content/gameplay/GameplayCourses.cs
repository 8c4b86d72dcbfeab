using System.Numerics;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Gameplay;

namespace Skylark.Content.Gameplay;

/// <summary>
/// Builds the checkpoint groups of <see cref="Courses"/> into the scene: one group per career
/// level that has a course (1, 2, 3, 4 and 6, each switched on by the level start), the two
/// other passenger routes, their balloons, stunt ring and finish or touchdown zone.
/// </summary>
public static class GameplayCourses
{
    /// <summary>How far past the runway's end of arrival the touchdown zone begins, metres, and how long it is.</summary>
    public const float TouchdownStart = 60f, TouchdownLength = 260f;

    private static readonly Color[] BalloonColors =
    [
        new(0.95f, 0.25f, 0.25f), new(0.25f, 0.6f, 0.95f), new(0.98f, 0.8f, 0.15f), new(0.55f, 0.3f, 0.9f), new(0.2f, 0.8f, 0.4f),
    ];

    /// <summary>Sets <c>CheckPointObject</c> and <c>CheckPointsForPassengerLevels</c>; returns every group, for the guide.</summary>
    public static SceneObject?[] Build(GameManager gm)
    {
        var groups = new SceneObject?[7];
        groups[1] = Group("CheckPointObject[1]", Courses.Level1, Courses.Level1Balloons);
        CourseBuilder.Point(groups[1]!, "FinishPoint", "FinishPoint", Courses.Level1Finish.Position, Courses.Level1Finish.Heading, new Vector3(44, 36, 6));

        groups[2] = Group("CheckPointObject[2]", Courses.Level2, []);
        Touchdown(groups[2]!, WorldSites.MountainRunway, fromFarEnd: false);

        groups[3] = Group("CheckPointObject[3]", Courses.Level3, []);
        Touchdown(groups[3]!, WorldSites.DesertRunway, fromFarEnd: true);

        groups[4] = Group("CheckPointObject[4]", Courses.Level4, Courses.Level4Balloons);
        CourseBuilder.StuntRing(groups[4]!, "StuntRing", Courses.Level4Stunt.Position, Courses.Level4Stunt.Heading);

        groups[6] = Group("CheckPointObject[6]", Courses.Level6, []);
        PassengerFinish(groups[6]!);

        var routes = new SceneObject?[Courses.PassengerRoutes.Length];
        for (int i = 0; i < routes.Length; i++)
        {
            routes[i] = Group($"CheckPointsForPassengerLevels[{i}]", Courses.PassengerRoutes[i], []);
            PassengerFinish(routes[i]!);
        }
        foreach (var g in groups) g?.SetActive(false);
        foreach (var g in routes) g?.SetActive(false);
        gm.CheckPointObject = groups;
        gm.CheckPointsForPassengerLevels = routes;
        return [.. groups, .. routes];
    }

    private static SceneObject Group(string name, Courses.Gate[] gates, Vector3[] balloons)
    {
        var g = new SceneObject(name);
        for (int i = 0; i < gates.Length; i++) CourseBuilder.Ring(g, $"CheckPoint{i + 1}", gates[i].Position, gates[i].Heading);
        for (int i = 0; i < balloons.Length; i++) CourseBuilder.Balloon(g, $"Balloon{i + 1}", balloons[i], BalloonColors[i % BalloonColors.Length]);
        return g;
    }

    /// <summary>The low zone over a runway's touchdown area that counts as the landing.</summary>
    public static (Vector3 Centre, float Heading) TouchdownZone(RunwayLayout r, bool fromFarEnd)
    {
        float heading = fromFarEnd ? r.HeadingDegrees + 180f : r.HeadingDegrees;
        var start = fromFarEnd ? r.End : r.Threshold;
        var dir = fromFarEnd ? -r.Direction : r.Direction;
        var centre = start + dir * (TouchdownStart + TouchdownLength / 2f);
        return (centre with { Y = r.Threshold.Y + 7f }, heading);
    }

    private static void Touchdown(SceneObject group, RunwayLayout r, bool fromFarEnd)
    {
        var (centre, heading) = TouchdownZone(r, fromFarEnd);
        CourseBuilder.Point(group, "FinishPoint", "FinishPoint", centre, heading, new Vector3(r.Width, 14f, TouchdownLength), drawGate: false);
    }

    private static void PassengerFinish(SceneObject group)
    {
        var f = Courses.PassengerFinish;
        CourseBuilder.Point(group, "FinishPoint", "FinishPoint", f.Position, f.Heading, new Vector3(44, 36, 6));
    }
}
