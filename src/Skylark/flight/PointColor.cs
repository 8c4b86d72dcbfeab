using System.Numerics;
using Skylark.Engine;

namespace Skylark.Flight;

/// <summary>A marker for one route point: a sphere of <see cref="radius"/> in <see cref="color"/>, always opaque.</summary>
public sealed class PointColor : Component
{
    public Color color = new(1f, 1f, 1f);
    public float radius = 1f;

    /// <summary>Hands the marker to <paramref name="sphere"/>; it draws nothing in play, the route views call it.</summary>
    public void DrawMarker(Action<Vector3, float, Color> sphere) =>
        // A see-through marker would vanish against the sky, so alpha is always full.
        sphere(Transform.Position, radius, new Color(color.R, color.G, color.B, 1f));
}
