using System.Numerics;
using Jitter2.LinearMath;

namespace Skylark.Engine.Physics;

/// <summary>
/// A uniform grid over one mesh collider's triangles across x and z of its body's frame, built
/// with the collider, so a ray visits only the cells under its path, nearest first, and stops
/// once nothing left can be closer. An altitude ray straight down reads one cell. Jitter's own
/// tree holds the same triangles mixed with every other shape and has no early stop.
/// </summary>
/// <remarks>
/// Cells only cull: every candidate is decided by <see cref="RayTriangle"/> on the vertices
/// Jitter itself places in the world, so answers are exactly those of testing every triangle,
/// with ties at the same distance going to the lowest triangle index. Suited to terrain and
/// other mostly level meshes; a tall one still answers exactly, only slower. Main thread only.
/// </remarks>
internal sealed class MeshRayGrid
{
    /// <summary>Cells per triangle: small cells keep an altitude ray's candidates to a handful.</summary>
    private const int CellsPerTriangle = 2;
    private const int MaxCells = 1 << 22;

    private readonly ColliderTriangleShape[] _shapes;
    private readonly int _cellsX, _cellsZ;
    private readonly double _minX, _minZ, _sizeX, _sizeZ;
    /// <summary>The mesh's bounds grown by <see cref="_grow"/>, for clipping rays.</summary>
    private readonly double _loX, _loY, _loZ, _hiX, _hiY, _hiZ;
    /// <summary>How far triangles are spread into neighbouring cells: the edge tolerance and rounding.</summary>
    private readonly double _grow;
    /// <summary>The largest coordinate magnitude in the mesh, which sets the rounding slack of a turned ray.</summary>
    private readonly double _reach;
    /// <summary>Cell c lists triangles _cellTris[_cellStart[c] .. _cellStart[c + 1]), in index order.</summary>
    private readonly int[] _cellStart;
    private readonly int[] _cellTris;
    /// <summary>Lowest and highest point of each cell's triangles (grown), two floats a cell.</summary>
    private readonly float[] _cellY;
    /// <summary>Each triangle's box in the body's frame (min x, y, z, max x, y, z), for a cheap check before the exact test.</summary>
    private readonly float[] _triBox;
    private readonly double _invSizeX, _invSizeZ;

    /// <summary>Builds the grid over <paramref name="shapes"/>, triangle i of the mesh being shape i.</summary>
    public MeshRayGrid(ColliderTriangleShape[] shapes)
    {
        _shapes = shapes;
        int n = shapes.Length;
        var box = _triBox = new float[n * 6];
        double loX = double.MaxValue, loY = double.MaxValue, loZ = double.MaxValue;
        double hiX = double.MinValue, hiY = double.MinValue, hiZ = double.MinValue;
        if (n > 0)
        {
            var verts = shapes[0].Mesh.Vertices;
            var tris = shapes[0].Mesh.Indices;
            for (int i = 0; i < n; i++)
            {
                ref readonly var tri = ref tris[shapes[i].Index];
                JVector a = verts[tri.IndexA], b = verts[tri.IndexB], c = verts[tri.IndexC];
                int o = i * 6;
                box[o] = MathF.Min(a.X, MathF.Min(b.X, c.X));
                box[o + 1] = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
                box[o + 2] = MathF.Min(a.Z, MathF.Min(b.Z, c.Z));
                box[o + 3] = MathF.Max(a.X, MathF.Max(b.X, c.X));
                box[o + 4] = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
                box[o + 5] = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
                loX = Math.Min(loX, box[o]); loY = Math.Min(loY, box[o + 1]); loZ = Math.Min(loZ, box[o + 2]);
                hiX = Math.Max(hiX, box[o + 3]); hiY = Math.Max(hiY, box[o + 4]); hiZ = Math.Max(hiZ, box[o + 5]);
            }
        }
        else loX = loY = loZ = hiX = hiY = hiZ = 0;

        _reach = Math.Max(Math.Max(Math.Max(Math.Abs(loX), Math.Abs(hiX)), Math.Max(Math.Abs(loY), Math.Abs(hiY))), Math.Max(Math.Abs(loZ), Math.Abs(hiZ)));
        _grow = 1e-4 + 1e-6 * _reach;
        _loX = loX - _grow; _loY = loY - _grow; _loZ = loZ - _grow;
        _hiX = hiX + _grow; _hiY = hiY + _grow; _hiZ = hiZ + _grow;

        // Cell counts follow the footprint's shape. A prime count keeps cell borders off a
        // regular terrain's vertex lattice, where every triangle would spill into neighbours.
        double ex = hiX - loX, ez = hiZ - loZ;
        long target = Math.Clamp((long)n * CellsPerTriangle, 1, MaxCells);
        int cx, cz;
        if (!(ex > 0) && !(ez > 0)) cx = cz = 1;
        else if (!(ez > ex * 1e-6)) { cx = (int)target; cz = 1; }
        else if (!(ex > ez * 1e-6)) { cx = 1; cz = (int)target; }
        else
        {
            cx = (int)Math.Clamp(Math.Round(Math.Sqrt(target * ex / ez)), 1, target);
            cz = (int)Math.Clamp(Math.Round((double)target / cx), 1, target);
        }
        _cellsX = cx > 2 ? NextPrime(cx) : cx;
        _cellsZ = cz > 2 ? NextPrime(cz) : cz;
        _minX = loX;
        _minZ = loZ;
        _sizeX = ex > 0 ? ex / _cellsX : 1;
        _sizeZ = ez > 0 ? ez / _cellsZ : 1;
        _invSizeX = 1 / _sizeX;
        _invSizeZ = 1 / _sizeZ;

        int cells = _cellsX * _cellsZ;
        _cellStart = new int[cells + 1];
        _cellY = new float[cells * 2];
        for (int c = 0; c < cells; c++)
        {
            _cellY[2 * c] = float.MaxValue;
            _cellY[2 * c + 1] = float.MinValue;
        }
        for (int pass = 0; pass < 2; pass++)
        {
            var fill = pass == 1 ? new int[cells] : null;
            for (int i = 0; i < n; i++)
            {
                int o = i * 6;
                int x0 = CellX(box[o] - _grow), x1 = CellX(box[o + 3] + _grow);
                int z0 = CellZ(box[o + 2] - _grow), z1 = CellZ(box[o + 5] + _grow);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int c = z * _cellsX + x;
                        if (fill == null)
                        {
                            _cellStart[c + 1]++;
                            _cellY[2 * c] = MathF.Min(_cellY[2 * c], box[o + 1] - (float)_grow);
                            _cellY[2 * c + 1] = MathF.Max(_cellY[2 * c + 1], box[o + 4] + (float)_grow);
                        }
                        else _cellTris![_cellStart[c] + fill[c]++] = i;
                    }
            }
            if (pass == 0)
            {
                for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
                _cellTris = new int[_cellStart[cells]];
            }
        }
        _cellTris ??= [];
    }

    public int TriangleCount => _shapes.Length;

    /// <summary>Cells in the grid and triangle entries over all cells, for judging its fit.</summary>
    public (int Cells, int Entries) Size => (_cellsX * _cellsZ, _cellTris.Length);

    /// <summary>World vertices of triangle <paramref name="index"/>, as rays and contacts see them.</summary>
    public void GetWorldTriangle(int index, out JVector a, out JVector b, out JVector c) => _shapes[index].GetWorldVertices(out a, out b, out c);

    private int CellX(double x) => Index(x, _minX, _invSizeX, _cellsX);

    private int CellZ(double z) => Index(z, _minZ, _invSizeZ, _cellsZ);

    private static int NextPrime(int v)
    {
        for (; ; v++)
        {
            bool prime = v % 2 != 0;
            for (int d = 3; prime && (long)d * d <= v; d += 2) prime = v % d != 0;
            if (prime) return v;
        }
    }

    /// <summary>
    /// The nearest front-face hit of a unit ray, given in world space, closer than
    /// <paramref name="best"/> (or as close, with a lower triangle index than one this mesh
    /// already gave) and nearer than <paramref name="maxDistance"/>. On a hit, updates
    /// <paramref name="best"/> and returns the triangle index and its front normal; else −1.
    /// </summary>
    public int Cast(Vector3 origin, Vector3 dir, double maxDistance, ref double best, out Vector3 normal)
    {
        normal = default;
        if (_shapes.Length == 0) return -1;

        // The ray in the body's frame, for culling only. The slack covers rounding in turning
        // it and in Jitter placing the vertices there; cells and slabs are widened by it.
        var body = _shapes[0].RigidBody;
        double ox = origin.X, oy = origin.Y, oz = origin.Z;
        double dx = dir.X, dy = dir.Y, dz = dir.Z;
        double slack = 1e-9 * (_reach + Math.Abs(ox) + Math.Abs(oy) + Math.Abs(oz));
        if (body != null)
        {
            var p = body.Position;
            var q = body.Orientation;
            if (p.X != 0 || p.Y != 0 || p.Z != 0 || q.X != 0 || q.Y != 0 || q.Z != 0 || q.W != 1)
            {
                ToLocal(q, ox - p.X, oy - p.Y, oz - p.Z, out ox, out oy, out oz);
                ToLocal(q, dx, dy, dz, out dx, out dy, out dz);
                slack += 1e-4 + 1e-5 * (_reach + Math.Abs(p.X) + Math.Abs(p.Y) + Math.Abs(p.Z) + Math.Abs(ox) + Math.Abs(oy) + Math.Abs(oz));
            }
        }

        // A parallel axis gets a vanishing slope instead of a zero, so slabs never see 0 × ∞.
        double ix = 1 / NonZero(dx), iy = 1 / NonZero(dy), iz = 1 / NonZero(dz);

        // Clip to the mesh's (grown) bounds.
        double t0 = 0, t1 = Math.Min(best, maxDistance);
        if (!Clip(ox, ix, _loX - slack, _hiX + slack, ref t0, ref t1)
            || !Clip(oy, iy, _loY - slack, _hiY + slack, ref t0, ref t1)
            || !Clip(oz, iz, _loZ - slack, _hiZ + slack, ref t0, ref t1))
            return -1;

        // Walk slabs of cells across the axis the ray moves along most, in the ray's direction;
        // in each, the cells its other coordinate covers there.
        bool alongX = Math.Abs(dx) >= Math.Abs(dz);
        double oM = alongX ? ox : oz, dM = alongX ? dx : dz, iM = alongX ? ix : iz, om = alongX ? oz : ox, dm = alongX ? dz : dx;
        double minM = alongX ? _minX : _minZ, sizeM = alongX ? _sizeX : _sizeZ, invM = alongX ? _invSizeX : _invSizeZ;
        double minm = alongX ? _minZ : _minX, invm = alongX ? _invSizeZ : _invSizeX;
        int countM = alongX ? _cellsX : _cellsZ, countm = alongX ? _cellsZ : _cellsX;
        double a0 = oM + dM * t0, a1 = oM + dM * t1;
        int iLo = Index(Math.Min(a0, a1) - slack, minM, invM, countM), iHi = Index(Math.Max(a0, a1) + slack, minM, invM, countM);
        int step = dM >= 0 ? 1 : -1;
        double widen = slack + _grow;
        // Triangle boxes grown the same way, with their near and far faces picked by the ray's signs.
        double gx = ix >= 0 ? -widen : widen, gy = iy >= 0 ? -widen : widen, gz = iz >= 0 ? -widen : widen;
        int nx0 = ix >= 0 ? 0 : 3, ny0 = iy >= 0 ? 1 : 4, nz0 = iz >= 0 ? 2 : 5;
        int fx0 = 3 - nx0, fy0 = 5 - ny0, fz0 = 7 - nz0; // the opposite corner's slot
        var triBox = _triBox;
        int found = -1;
        for (int i = step > 0 ? iLo : iHi; i >= iLo && i <= iHi; i += step)
        {
            double ta = t0, tb = t1;
            if (dM != 0)
            {
                // The slab widened: entered strictly before any hit inside it, so stopping at
                // the first slab entered at or beyond the best hit loses no tie.
                double sa = (minM + i * sizeM - widen - oM) * iM, sb = (minM + (i + 1) * sizeM + widen - oM) * iM;
                if (sa > sb) (sa, sb) = (sb, sa);
                if (sa > ta) ta = sa;
                if (sb < tb) tb = sb;
                if (ta > tb) continue;
            }
            if (ta >= best) break;
            double ma = om + dm * ta, mb = om + dm * tb;
            int jLo = Index(Math.Min(ma, mb) - slack, minm, invm, countm), jHi = Index(Math.Max(ma, mb) + slack, minm, invm, countm);
            double ya = oy + dy * ta, yb = oy + dy * tb;
            double yLo = Math.Min(ya, yb) - slack, yHi = Math.Max(ya, yb) + slack;
            for (int j = jLo; j <= jHi; j++)
            {
                int cell = alongX ? j * _cellsX + i : i * _cellsX + j;
                if (_cellY[2 * cell + 1] < yLo || _cellY[2 * cell] > yHi) continue;
                for (int k = _cellStart[cell], end = _cellStart[cell + 1]; k < end; k++)
                {
                    int tri = _cellTris[k];
                    // PERF: the exact test costs several box checks; most candidates fail a box.
                    int o6 = tri * 6;
                    double nearX = (triBox[o6 + nx0] + gx - ox) * ix, farX = (triBox[o6 + fx0] - gx - ox) * ix;
                    double nearY = (triBox[o6 + ny0] + gy - oy) * iy, farY = (triBox[o6 + fy0] - gy - oy) * iy;
                    double nearZ = (triBox[o6 + nz0] + gz - oz) * iz, farZ = (triBox[o6 + fz0] - gz - oz) * iz;
                    double enter = nearX > nearY ? nearX : nearY;
                    if (nearZ > enter) enter = nearZ;
                    double exit = farX < farY ? farX : farY;
                    if (farZ < exit) exit = farZ;
                    if (enter > exit || exit < 0 || enter >= best || enter >= maxDistance) continue;

                    _shapes[tri].GetWorldVertices(out var a, out var b, out var c);
                    if (!RayTriangle.Intersect(origin, dir, a, b, c, maxDistance, out double t, out double hx, out double hy, out double hz)) continue;
                    if (t > best || (t == best && (found < 0 || tri >= found))) continue;
                    best = t;
                    found = tri;
                    normal = new Vector3((float)hx, (float)hy, (float)hz);
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Whether any triangle's box (grown as the cells are) may reach into the box given in the
    /// body's frame: false only when none can. Cells only: a coarse, cheap answer.
    /// </summary>
    public bool MayOverlap(double x0, double y0, double z0, double x1, double y1, double z1)
    {
        if (_shapes.Length == 0) return false;
        if (x1 < _loX || x0 > _hiX || y1 < _loY || y0 > _hiY || z1 < _loZ || z0 > _hiZ) return false;
        int cx0 = CellX(x0), cx1 = CellX(x1), cz0 = CellZ(z0), cz1 = CellZ(z1);
        for (int z = cz0; z <= cz1; z++)
            for (int x = cx0; x <= cx1; x++)
            {
                int c = z * _cellsX + x;
                if (_cellStart[c + 1] > _cellStart[c] && _cellY[2 * c + 1] >= y0 && _cellY[2 * c] <= y1) return true;
            }
        return false;
    }

    private static int Index(double v, double min, double invSize, int count) => (int)Math.Clamp(Math.Floor((v - min) * invSize), 0, count - 1);

    private static double NonZero(double d) => Math.Abs(d) >= 1e-30 ? d : d < 0 ? -1e-30 : 1e-30;

    /// <summary>Narrows [t0, t1] to where the ray is between <paramref name="lo"/> and <paramref name="hi"/> on one axis.</summary>
    private static bool Clip(double o, double inv, double lo, double hi, ref double t0, ref double t1)
    {
        double a = (lo - o) * inv, b = (hi - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>Applies the inverse of a unit quaternion to a vector, in double precision.</summary>
    private static void ToLocal(in JQuaternion q, double x, double y, double z, out double rx, out double ry, out double rz)
    {
        // v' = v + 2w(u × v) + 2u × (u × v) with u = −q.xyz for the conjugate.
        double ux = -q.X, uy = -q.Y, uz = -q.Z, w = q.W;
        double tx = 2 * (uy * z - uz * y), ty = 2 * (uz * x - ux * z), tz = 2 * (ux * y - uy * x);
        rx = x + w * tx + (uy * tz - uz * ty);
        ry = y + w * ty + (uz * tx - ux * tz);
        rz = z + w * tz + (ux * ty - uy * tx);
    }
}
