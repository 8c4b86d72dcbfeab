using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Content.Levels;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Flight;

namespace Skylark.Content.Traffic;

/// <summary>
/// The island's road traffic: trucks driving the roads between the airport's terminal and the
/// villages, there and back, on waypoint movers. They are moved, not simulated; each carries a
/// kinematic body, so a plane that flies into one crashes as into anything solid.
/// </summary>
public static class WorldTraffic
{
    /// <summary>Spacing of the route points that keep a truck on the road's ground, metres.</summary>
    private const float PointSpacing = 8f;

    private static readonly Color[] Paint = [new(0.85f, 0.2f, 0.15f), new(0.2f, 0.45f, 0.85f), new(0.95f, 0.75f, 0.2f), new(0.3f, 0.6f, 0.35f), new(0.9f, 0.9f, 0.92f)];

    public static void Build()
    {
        var root = new SceneObject("Traffic");
        var roads = RoadBuilder.Routes();
        for (int i = 0; i < roads.Count; i++)
        {
            var truck = RescueProps.Truck(root, $"RoadTruck{i}", Vector3.Zero, 0f, Paint[i % Paint.Length]);
            Vehicle(truck);
            Drive(root, truck, $"RoadTruck{i}Route", roads[i], speed: 11f + i, startAt: i * 7);
        }
    }

    private static void Vehicle(SceneObject o)
    {
        o.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false, Mass = 5 });
        var box = new SceneObject(o.Name + "Collider", o).AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1.6f, 0.2f);
        box.Size = new Vector3(2.6f, 3.2f, 7f);
    }

    /// <summary>
    /// Sets a truck going along a road and back on itself, a point every few metres on the
    /// ground; it starts <paramref name="startAt"/> points along, facing the next.
    /// </summary>
    private static void Drive(SceneObject root, SceneObject mover, string name, Vector2[] road, float speed, int startAt)
    {
        var corners = new List<Vector2>(road);
        for (int i = road.Length - 2; i > 0; i--) corners.Add(road[i]);
        var terrain = GameplayWorld.Terrain;
        var routeObject = new SceneObject(name, root);
        var points = new List<Transform>();
        for (int c = 0; c < corners.Count; c++)
        {
            var from = corners[c];
            var to = corners[(c + 1) % corners.Count];
            int pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / PointSpacing));
            for (int k = 0; k < pieces; k++)
            {
                var p = Vector2.Lerp(from, to, k / (float)pieces);
                points.Add(SceneObject.Create($"points[{points.Count}]", new Vector3(p.X, terrain.Height(p.X, p.Y) + 0.5f, p.Y), routeObject).Transform);
            }
        }
        var waypoint = routeObject.AddComponent(new Waypoint { points = points.ToArray() });
        int start = startAt % points.Count;
        mover.Transform.Position = points[start].Position;
        var ahead = points[(start + 1) % points.Count].Position - points[start].Position;
        mover.Transform.Rotation = Look.Rotation(new Vector3(ahead.X, 0, ahead.Z), Vector3.UnitY);
        mover.AddComponent(new Movement { wayPoint = waypoint, speed = speed, smoothRotationSpeed = 120f, changePointDistance = 0.5f, currentPoint = (start + 1) % points.Count });
    }
}
