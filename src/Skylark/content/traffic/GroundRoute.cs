using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Flight;

namespace Skylark.Content.Traffic;

/// <summary>
/// What every ground mover of the island shares: a route of points a few metres apart laid on
/// the drawn ground, so a truck moved straight from point to point stays on its road, and the
/// kinematic body that makes a moved truck solid and lets it touch trigger volumes.
/// </summary>
public static class GroundRoute
{
    /// <summary>Spacing of the route points, metres.</summary>
    public const float PointSpacing = 8f;

    /// <summary>Height of a route point over the ground, metres.</summary>
    public const float Lift = 0.5f;

    /// <summary>
    /// Points along <paramref name="corners"/> (x, z) every <see cref="PointSpacing"/> metres on
    /// the ground. A closed route comes back from the last corner to the first; an open one
    /// ends exactly on its last corner.
    /// </summary>
    public static List<Vector3> Points(IReadOnlyList<Vector2> corners, bool closed)
    {
        var terrain = GameplayWorld.Terrain;
        var points = new List<Vector3>();
        int legs = closed ? corners.Count : corners.Count - 1;
        for (int c = 0; c < legs; c++)
        {
            var from = corners[c];
            var to = corners[(c + 1) % corners.Count];
            int pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / PointSpacing));
            for (int k = 0; k < pieces; k++) points.Add(OnGround(Vector2.Lerp(from, to, k / (float)pieces)));
        }
        if (!closed && corners.Count > 0) points.Add(OnGround(corners[^1]));
        return points;
    }

    public static Vector3 OnGround(Vector2 p) => new(p.X, GameplayWorld.Terrain.Height(p.X, p.Y) + Lift, p.Y);

    /// <summary>A waypoint list object holding one child per point.</summary>
    public static Waypoint Waypoints(SceneObject parent, string name, IReadOnlyList<Vector3> points)
    {
        var routeObject = new SceneObject(name, parent);
        var transforms = new Transform[points.Count];
        for (int i = 0; i < points.Count; i++) transforms[i] = SceneObject.Create($"points[{i}]", points[i], routeObject).Transform;
        return routeObject.AddComponent(new Waypoint { points = transforms });
    }

    /// <summary>
    /// Puts <paramref name="mover"/> on point <paramref name="start"/> of the list, facing the
    /// next, and sets it driving along the list at <paramref name="speed"/>.
    /// </summary>
    public static Movement Drive(SceneObject mover, Waypoint route, float speed, int start)
    {
        var points = route.points;
        start %= points.Length;
        int next = (start + 1) % points.Length;
        mover.Transform.Position = points[start].Position;
        var ahead = points[next].Position - points[start].Position;
        mover.Transform.Rotation = Look.Rotation(new Vector3(ahead.X, 0, ahead.Z), Vector3.UnitY);
        return mover.AddComponent(new Movement { wayPoint = route, speed = speed, smoothRotationSpeed = 120f, changePointDistance = 0.5f, currentPoint = next });
    }

    /// <summary>A kinematic body and a box round the truck: a plane that flies into it crashes, and reach points notice it.</summary>
    public static void MakeSolid(SceneObject truck)
    {
        truck.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false, Mass = 5 });
        var box = new SceneObject(truck.Name + "Collider", truck).AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1.6f, 0.2f);
        box.Size = new Vector3(2.6f, 3.2f, 7f);
    }
}
