using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// The six planes of a view volume in world space, taken from a view × projection matrix
/// (row-vector convention, OpenGL clip space). Each plane's normal points inward.
/// </summary>
public struct Frustum
{
    private Plane _left, _right, _bottom, _top, _near, _far;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Column j of a row-vector matrix is row j of the usual column-vector one (Gribb & Hartmann).
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Make(c4 + c1),
            _right = Make(c4 - c1),
            _bottom = Make(c4 + c2),
            _top = Make(c4 - c2),
            _near = Make(c4 + c3),
            _far = Make(c4 - c3),
        };
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>False only when the box lies wholly outside one plane (conservative: may keep a few hidden boxes).</summary>
    public readonly bool Intersects(Vector3 min, Vector3 max) =>
        Inside(_left, min, max) && Inside(_right, min, max) && Inside(_bottom, min, max) &&
        Inside(_top, min, max) && Inside(_near, min, max) && Inside(_far, min, max);

    public readonly bool Contains(Vector3 p) => Intersects(p, p);

    /// <summary>True when the whole box lies inside every plane.</summary>
    public readonly bool ContainsBox(Vector3 min, Vector3 max) =>
        WhollyInside(_left, min, max) && WhollyInside(_right, min, max) && WhollyInside(_bottom, min, max) &&
        WhollyInside(_top, min, max) && WhollyInside(_near, min, max) && WhollyInside(_far, min, max);

    private static bool WhollyInside(in Plane p, Vector3 min, Vector3 max)
    {
        // The box corner nearest along the plane normal.
        var v = new Vector3(p.Normal.X >= 0 ? min.X : max.X, p.Normal.Y >= 0 ? min.Y : max.Y, p.Normal.Z >= 0 ? min.Z : max.Z);
        return Vector3.Dot(p.Normal, v) + p.D >= 0;
    }

    private static bool Inside(in Plane p, Vector3 min, Vector3 max)
    {
        // The box corner farthest along the plane normal.
        var v = new Vector3(p.Normal.X >= 0 ? max.X : min.X, p.Normal.Y >= 0 ? max.Y : min.Y, p.Normal.Z >= 0 ? max.Z : min.Z);
        return Vector3.Dot(p.Normal, v) + p.D >= 0;
    }

    /// <summary>World-space box around a local box moved by a row-vector matrix.</summary>
    public static void TransformBounds(Vector3 localMin, Vector3 localMax, in Matrix4x4 m, out Vector3 worldMin, out Vector3 worldMax)
    {
        var center = (localMin + localMax) * 0.5f;
        var ext = (localMax - localMin) * 0.5f;
        var c = Vector3.Transform(center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * ext.X + MathF.Abs(m.M21) * ext.Y + MathF.Abs(m.M31) * ext.Z,
            MathF.Abs(m.M12) * ext.X + MathF.Abs(m.M22) * ext.Y + MathF.Abs(m.M32) * ext.Z,
            MathF.Abs(m.M13) * ext.X + MathF.Abs(m.M23) * ext.Y + MathF.Abs(m.M33) * ext.Z);
        worldMin = c - e;
        worldMax = c + e;
    }
}
