using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Skylark.Engine.Physics;

/// <summary>
/// The one ray/triangle test every mesh query uses: front faces only, double precision, edges
/// counted as inside (within <see cref="EdgeTolerance"/>), so a ray down a shared edge or
/// through a shared vertex hits instead of slipping between triangles.
/// </summary>
internal static class RayTriangle
{
    /// <summary>How far outside a triangle's edge a ray may pass and still hit it, metres.</summary>
    public const double EdgeTolerance = 1e-5;

    /// <summary>
    /// Where a unit-length ray meets the front of triangle abc (wound clockwise seen from the
    /// front, as the renderer draws), as a distance along the ray; false for back faces, edge-on
    /// and degenerate triangles, misses, and hits behind the origin or at or beyond
    /// <paramref name="limit"/>.
    /// </summary>
    public static bool Intersect(Vector3 origin, Vector3 dir, in JVector ja, in JVector jb, in JVector jc, double limit,
        out double t, out double nx, out double ny, out double nz)
    {
        double ax = ja.X, ay = ja.Y, az = ja.Z;
        double bx = jb.X - ax, by = jb.Y - ay, bz = jb.Z - az;     // edge a→b
        double cx = jc.X - ax, cy = jc.Y - ay, cz = jc.Z - az;     // edge a→c
        // Front normal: the renderer's winding makes (b − a) × (c − a) point out of the front.
        nx = by * cz - bz * cy;
        ny = bz * cx - bx * cz;
        nz = bx * cy - by * cx;
        double dx = dir.X, dy = dir.Y, dz = dir.Z;
        double denom = dx * nx + dy * ny + dz * nz;
        t = 0;
        if (!(denom < 0)) return false; // back face, edge-on or degenerate
        double ox = origin.X - ax, oy = origin.Y - ay, oz = origin.Z - az;
        t = -(ox * nx + oy * ny + oz * nz) / denom;
        if (t < 0 || t >= limit) return false;

        // Hit point relative to a.
        double px = ox + dx * t, py = oy + dy * t, pz = oz + dz * t;
        double nLen = Math.Sqrt(nx * nx + ny * ny + nz * nz);
        if (!Inside(bx, by, bz, px, py, pz, nx, ny, nz, nLen)) return false;                           // edge a→b
        if (!Inside(cx - bx, cy - by, cz - bz, px - bx, py - by, pz - bz, nx, ny, nz, nLen)) return false; // edge b→c
        if (!Inside(-cx, -cy, -cz, px - cx, py - cy, pz - cz, nx, ny, nz, nLen)) return false;         // edge c→a
        nx /= nLen;
        ny /= nLen;
        nz /= nLen;
        return true;
    }

    /// <summary>Whether a point (relative to the edge's start) lies on the inner side of the edge, within tolerance.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Inside(double ex, double ey, double ez, double px, double py, double pz, double nx, double ny, double nz, double nLen)
    {
        // (edge × point) · n is the signed distance from the edge times |edge| |n|.
        double cxp = ey * pz - ez * py, cyp = ez * px - ex * pz, czp = ex * py - ey * px;
        double side = cxp * nx + cyp * ny + czp * nz;
        if (side >= 0) return true;
        double edgeLen = Math.Sqrt(ex * ex + ey * ey + ez * ez);
        return side >= -EdgeTolerance * edgeLen * nLen;
    }
}
