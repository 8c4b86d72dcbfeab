using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// The size rules of one frame: how many pixels across a bounding sphere covers from the
/// camera, below which size an object is skipped (<see cref="QualityPreset.MinScreenPixels"/>)
/// and below which it is drawn with its low-detail stand-in
/// (<see cref="QualityPreset.LowDetailPixels"/>). A limit of 0 or less never applies.
/// </summary>
public readonly struct DetailRule
{
    public readonly Vector3 Camera;
    /// <summary>Pixels per unit of size at unit distance: window height / (2 tan(fov / 2)).</summary>
    public readonly float PixelScale;
    public readonly float MinPixels;
    public readonly float LowPixels;

    public DetailRule(Vector3 camera, float pixelScale, float minPixels, float lowPixels)
    {
        Camera = camera;
        PixelScale = pixelScale;
        MinPixels = minPixels;
        LowPixels = lowPixels;
    }

    public static float PixelScaleFor(float windowHeight, float fovYDegrees) =>
        windowHeight / (2f * MathF.Tan(fovYDegrees * Euler.Deg2Rad * 0.5f));

    /// <summary>Pixels across a sphere of <paramref name="radius"/> seen from <paramref name="distance"/>; endless when the camera is inside it.</summary>
    public float Pixels(float radius, float distance) =>
        distance <= radius ? float.PositiveInfinity : 2f * radius * PixelScale / distance;

    public DetailLevel ForSize(float pixels, bool hasLowDetail)
    {
        if (pixels < MinPixels) return DetailLevel.Hidden;
        if (hasLowDetail && pixels < LowPixels) return DetailLevel.Low;
        return DetailLevel.Full;
    }

    /// <summary>An object's level from its bounding sphere, seen from its centre.</summary>
    public DetailLevel ForSphere(Vector3 centre, float radius, bool hasLowDetail) =>
        ForSize(Pixels(radius, Vector3.Distance(centre, Camera)), hasLowDetail);

    /// <summary>The level of <paramref name="mesh"/> drawn at <paramref name="world"/> (row-vector convention).</summary>
    public DetailLevel ForMesh(Mesh mesh, in Matrix4x4 world) =>
        ForSphere(Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world), mesh.BoundingRadius * MaxScale(world), mesh.LowDetail != null);

    /// <summary>How much a transform stretches lengths at most: the longest of its three axes.</summary>
    public static float MaxScale(in Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>Distance from the camera to the nearest point of a box (0 inside it).</summary>
    public float DistanceTo(Vector3 min, Vector3 max)
    {
        var d = Vector3.Max(Vector3.Max(min - Camera, Camera - max), Vector3.Zero);
        return d.Length();
    }
}
