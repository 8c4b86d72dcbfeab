using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// The size rules of one frame: how many pixels across a bounding sphere covers from the
/// camera, below which size an object is skipped (<see cref="QualityPreset.MinScreenPixels"/>)
/// and below which it is drawn with its low-detail stand-in
/// (<see cref="QualityPreset.LowDetailPixels"/>). A limit of 0 or less never applies. With a
/// fog limit (<see cref="WithFog"/>), a box lying wholly at or past the eye depth where the fog
/// is total counts as hidden: every lit surface there is drawn in the fog's own colour, over
/// ground that is the same colour.
/// </summary>
public readonly struct DetailRule
{
    public readonly Vector3 Camera;
    /// <summary>Pixels per unit of size at unit distance: window height / (2 tan(fov / 2)).</summary>
    public readonly float PixelScale;
    public readonly float MinPixels;
    public readonly float LowPixels;
    /// <summary>The camera's unit view direction; only read with a fog.</summary>
    public readonly Vector3 Forward;
    /// <summary>The fog the frame is drawn with; none by default.</summary>
    public readonly FogRange Fog;

    public DetailRule(Vector3 camera, float pixelScale, float minPixels, float lowPixels)
        : this(camera, pixelScale, minPixels, lowPixels, Vector3.UnitZ, default)
    {
    }

    private DetailRule(Vector3 camera, float pixelScale, float minPixels, float lowPixels, Vector3 forward, FogRange fog)
    {
        Camera = camera;
        PixelScale = pixelScale;
        MinPixels = minPixels;
        LowPixels = lowPixels;
        Forward = forward;
        Fog = fog;
    }

    /// <summary>Eye depth (along <see cref="Forward"/>) at and past which the fog is total; endless when it never is.</summary>
    public float FogTotalDepth => Fog.TotalDepth;

    /// <summary>This rule for a camera looking along <paramref name="forward"/> through <paramref name="fog"/>.</summary>
    public DetailRule WithFog(Vector3 forward, FogRange fog)
    {
        var f = Vectors.Normalized(forward);
        return f == Vector3.Zero ? WithoutFog() : new DetailRule(Camera, PixelScale, MinPixels, LowPixels, f, fog);
    }

    /// <summary>This rule without its fog (for what the fog does not touch: unlit surfaces).</summary>
    public DetailRule WithoutFog() => new(Camera, PixelScale, MinPixels, LowPixels);

    /// <summary>The nearest eye depth of a box (negative when it reaches behind the camera).</summary>
    public float NearestDepth(Vector3 min, Vector3 max)
    {
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        return Vector3.Dot(centre - Camera, Forward) - Vector3.Dot(half, Vector3.Abs(Forward));
    }

    /// <summary>True when some point of the box lies at or past the eye depth where the fog is total.</summary>
    public bool PartlyFogged(Vector3 min, Vector3 max)
    {
        if (float.IsPositiveInfinity(FogTotalDepth)) return false;
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        return Vector3.Dot(centre - Camera, Forward) + Vector3.Dot(half, Vector3.Abs(Forward)) >= FogTotalDepth;
    }

    /// <summary>True when every point of the box lies at or past the eye depth where the fog is total.</summary>
    public bool WhollyFogged(Vector3 min, Vector3 max) =>
        !float.IsPositiveInfinity(FogTotalDepth) && NearestDepth(min, max) >= FogTotalDepth;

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
