/*
 * Checks two drawing aids by handing them a callback that records what would be drawn, so no
 * renderer is needed. Waypoint reports the lines between its points, and PointColor reports its
 * position, radius and colour.
 */
using System.Numerics;
using Skylark.Engine;
using Skylark.Flight;

namespace Skylark.Tests.Flight;

/// <summary>The route aids: a point list's guide lines and a point's marker.</summary>
[Collection(FlightStatics.Name)]
public sealed class RouteAidsTests
{
    [Fact]
    public void Guide_lines_join_consecutive_points_up_to_the_counted_last_one()
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime();
        var route = new SceneObject("Route");
        // Point i sits at X = i, so the X values of a line's ends tell which points it joins.
        var points = Enumerable.Range(0, 4).Select(i => SceneObject.Create($"points[{i}]", new Vector3(i, 0, 0), route).Transform).ToArray();
        var waypoint = route.AddComponent(new Waypoint { points = points });
        rt.Tick(0);
        // The count is taken during this first tick and stays at 4 when the array is replaced
        // below. Four points give three lines.
        Assert.Equal(4, waypoint.pCount);

        // A point added after the count is taken is not drawn; the lines are green and do not close the loop.
        waypoint.points = points.Append(SceneObject.Create("points[4]", new Vector3(9, 0, 0), route).Transform).ToArray();
        var lines = new List<(Vector3, Vector3, Color)>();
        waypoint.DrawGuideLines((a, b, c) => lines.Add((a, b, c)));
        Assert.Equal(new[] { (0f, 1f), (1f, 2f), (2f, 3f) }, lines.Select(l => (l.Item1.X, l.Item2.X)));
        Assert.All(lines, l => Assert.Equal(new Color(0, 1, 0), l.Item3));
    }

    [Fact]
    public void A_marker_is_always_opaque()
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime();
        var marker = SceneObject.Create("Point", new Vector3(1, 2, 3)).AddComponent(new PointColor { color = new Color(1, 0.5f, 0, 0.2f), radius = 4f });
        (Vector3 At, float Radius, Color Color) drawn = default;
        marker.DrawMarker((p, r, c) => drawn = (p, r, c));
        // Alpha goes in as 0.2 and comes out as 1, while red, green and blue pass unchanged.
        Assert.Equal((new Vector3(1, 2, 3), 4f, new Color(1, 0.5f, 0, 1)), drawn);
    }
}
