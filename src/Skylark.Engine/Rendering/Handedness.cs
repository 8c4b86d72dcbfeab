using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// The one place where the left-handed simulation meets the right-handed drawing of OpenGL.
/// The simulation is +x right, +y up, +z forward; OpenGL looks down -z. Mirroring
/// z maps one onto the other. Everything the renderer sends to the GPU stays in simulation
/// coordinates except two things, both done here: the view matrix ends with the mirror
/// (<see cref="ViewMatrix"/>), and triangle winding is reversed at upload
/// (<see cref="FlipWinding"/>) because a mirrored picture turns clockwise fronts into the
/// counter-clockwise fronts OpenGL keeps. Nothing above the renderer knows about any of this.
/// </summary>
public static class Handedness
{
    /// <summary>The z mirror, its own inverse.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>A point or direction of the simulation in right-handed coordinates.</summary>
    public static Vector3 ToRightHanded(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// The same rotation seen in the mirrored frame: M' = S·M·S, which for a quaternion keeps
    /// w and z and negates x and y (the axis is a pseudo-vector, so it mirrors with a sign).
    /// </summary>
    public static Quaternion ToRightHanded(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>A simulation matrix (row-vector convention) expressed in the mirrored frame.</summary>
    public static Matrix4x4 ToRightHanded(in Matrix4x4 m) => Mirror * m * Mirror;

    /// <summary>
    /// World (left-handed) to OpenGL eye space for a camera at <paramref name="position"/>
    /// looking along its own +z with rotation <paramref name="rotation"/>: into the camera's
    /// own left-handed frame, then the mirror, so forward becomes -z, right stays +x and up +y.
    /// Row-vector convention.
    /// </summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation))) * Mirror;

    /// <summary>Writes <paramref name="source"/> triangles with the last two corners of each swapped.</summary>
    public static void FlipWinding(ReadOnlySpan<int> source, Span<ushort> destination)
    {
        if (destination.Length < source.Length) throw new ArgumentException("destination too small", nameof(destination));
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            destination[i] = checked((ushort)source[i]);
            destination[i + 1] = checked((ushort)source[i + 2]);
            destination[i + 2] = checked((ushort)source[i + 1]);
        }
    }

    /// <summary>The GPU side stores matrices for column vectors; System.Numerics builds them for row vectors.</summary>
    public static Matrix4x4 ToColumnVectorLayout(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
