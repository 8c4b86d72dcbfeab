using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>The real camera the presenter draws from; the first enabled one wins.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 5000f;

    /// <summary>
    /// Whether the scene's sky is drawn behind what this camera sees (yes by default). A camera
    /// that stands inside a closed room, where the walls cover every pixel, is better without:
    /// a software rasteriser pays for the sky it then hides.
    /// </summary>
    public bool DrawsSky { get; set; } = true;

    /// <summary>World-to-clip matrix (row-vector convention) for a picture of the given width/height ratio.</summary>
    public Matrix4x4 ViewProjection(float aspect) =>
        CameraMath.ViewProjection(Transform.Position, Transform.Rotation, FieldOfView, aspect, Near, Far);

    /// <summary>Where a world point shows in a picture of that size (pixels, origin top-left), or null behind the camera.</summary>
    public Vector2? WorldToScreen(Vector3 world, float width, float height) =>
        CameraMath.WorldToScreen(world, ViewProjection(width / Math.Max(1f, height)), width, height);
}
