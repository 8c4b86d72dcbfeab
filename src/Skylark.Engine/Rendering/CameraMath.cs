using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// The projection the renderer draws with, in System.Numerics' row-vector convention, so the
/// same numbers serve drawing, culling and tests. Clip space is OpenGL's (z from -1 to 1).
/// </summary>
public static class CameraMath
{
    /// <summary>OpenGL-style perspective for a right-handed eye space looking down -z.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * Euler.Deg2Rad * 0.5f);
        float nf = 1f / (near - far);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) * nf, -1,
            0, 0, 2f * far * near * nf, 0);
    }

    /// <summary>View × projection for a camera transform in the simulation's world.</summary>
    public static Matrix4x4 ViewProjection(Vector3 position, Quaternion rotation, float fovYDegrees, float aspect, float near, float far) =>
        Handedness.ViewMatrix(position, rotation) * Perspective(fovYDegrees, aspect, near, far);

    /// <summary>
    /// Where a world point lands in window pixels (origin top-left, y down), or null behind
    /// the camera.
    /// </summary>
    public static Vector2? WorldToScreen(Vector3 world, in Matrix4x4 viewProjection, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        if (clip.W <= 1e-6f) return null;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector2((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height);
    }

    /// <summary>Normalised device coordinates of a world point (w-divided clip position).</summary>
    public static Vector3 WorldToNdc(Vector3 world, in Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
