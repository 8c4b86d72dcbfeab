using System.Numerics;
using Skylark.Engine;

namespace Skylark.Flight;

/// <summary>
/// The point list a <see cref="Movement"/> travels, and the green guide lines that show the
/// route while it is laid out.
/// </summary>
public sealed class Waypoint : Component
{
    /// <summary>Colour of the guide lines.</summary>
    public static readonly Color LineColor = new(0f, 1f, 0f);

    public Transform[] points = Array.Empty<Transform>();

    /// <summary>Number of points, counted once before the first frame.</summary>
    public int pCount;

    protected override void OnStart() => pCount = points.Length;

    /// <summary>
    /// Hands each guide line, from the first point to point <see cref="pCount"/> − 1, to
    /// <paramref name="line"/>. It draws nothing in play; the route views call it. Until the
    /// count is taken (or with an empty count) it counts the list as it stands.
    /// </summary>
    public void DrawGuideLines(Action<Vector3, Vector3, Color> line)
    {
        int count = Math.Min(pCount > 0 ? pCount : points.Length, points.Length);
        for (int i = 0; i + 1 < count; i++)
        {
            // A point taken out of the list leaves a gap in the line rather than a fault.
            if (points[i] == null || points[i + 1] == null) continue;
            line(points[i].Position, points[i + 1].Position, LineColor);
        }
    }
}
