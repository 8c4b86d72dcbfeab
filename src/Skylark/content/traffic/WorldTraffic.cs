using System.Numerics;
using Skylark.Content.Levels;
using Skylark.Content.World;
using Skylark.Engine;

namespace Skylark.Content.Traffic;

/// <summary>
/// The island's road traffic: trucks driving the roads between the airport's terminal and the
/// villages, there and back, on waypoint movers. They are moved, not simulated; each carries a
/// kinematic body, so a plane that flies into one crashes as into anything solid.
/// </summary>
public static class WorldTraffic
{
    private static readonly Color[] Paint = [new(0.85f, 0.2f, 0.15f), new(0.2f, 0.45f, 0.85f), new(0.95f, 0.75f, 0.2f), new(0.3f, 0.6f, 0.35f), new(0.9f, 0.9f, 0.92f)];

    public static void Build()
    {
        var root = new SceneObject("Traffic");
        var roads = RoadBuilder.Routes();
        for (int i = 0; i < roads.Count; i++)
        {
            var truck = RescueProps.Truck(root, $"RoadTruck{i}", Vector3.Zero, 0f, Paint[i % Paint.Length]);
            GroundRoute.MakeSolid(truck);
            // There and back on itself: the road's corners, then the inner ones in reverse.
            var corners = new List<Vector2>(roads[i]);
            for (int k = roads[i].Length - 2; k > 0; k--) corners.Add(roads[i][k]);
            var route = GroundRoute.Waypoints(root, $"RoadTruck{i}Route", GroundRoute.Points(corners, closed: true));
            GroundRoute.Drive(truck, route, speed: 11f + i, start: i * 7);
        }
    }
}
