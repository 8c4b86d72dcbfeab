using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.LinearMath;

namespace Skylark.Engine.Physics;

/// <summary>
/// A bounding-volume tree over one mesh collider's triangles, in its body's frame, built with
/// the collider, so a ray visits the few triangles along its path nearest first and stops once
/// nothing left can be closer. Jitter's own tree holds the same triangles mixed with every
/// other shape and has no early stop, so an altitude ray walked the whole column under it.
/// </summary>
/// <remarks>
/// Boxes only cull: every candidate is decided by <see cref="RayTriangle"/> on the vertices
/// Jitter itself places in the world, so answers are exactly those of testing every triangle,
/// with ties at the same distance going to the lowest triangle index. Main thread only.
/// </remarks>
internal sealed class MeshRayTree
{
    private const int LeafSize = 4;
    private const int MaxDepth = 60;

    /// <summary>A box and either its children (inner: left is the next node) or its triangles (leaf).</summary>
    private struct Node
    {
        /// <summary>Box corners in x, y, z; the fourth lane is 0 (the slab test uses it for the distance limit).</summary>
        public Vector128<float> Min, Max;
        /// <summary>Inner node: index of the right child. Leaf: first slot in the triangle order.</summary>
        public int Link;
        /// <summary>Triangles in a leaf; 0 for an inner node.</summary>
        public int Count;
    }

    private Node[] _nodes;
    private int _nodeCount;
    private readonly int[] _order;
    private readonly ColliderTriangleShape[] _shapes;
    /// <summary>The largest coordinate magnitude in the mesh, which sets the rounding slack of a turned ray.</summary>
    private readonly float _reach;

    /// <summary>Builds the tree over <paramref name="shapes"/>, triangle i of the mesh being shape i.</summary>
    public MeshRayTree(ColliderTriangleShape[] shapes)
    {
        _shapes = shapes;
        int n = shapes.Length;
        _order = new int[n];
        var bounds = new float[n * 6];
        var centres = new float[n * 3];
        float reach = 0;
        if (n > 0)
        {
            var verts = shapes[0].Mesh.Vertices;
            var tris = shapes[0].Mesh.Indices;
            for (int i = 0; i < n; i++)
            {
                _order[i] = i;
                ref readonly var tri = ref tris[shapes[i].Index];
                JVector a = verts[tri.IndexA], b = verts[tri.IndexB], c = verts[tri.IndexC];
                int o = i * 6;
                bounds[o] = MathF.Min(a.X, MathF.Min(b.X, c.X));
                bounds[o + 1] = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
                bounds[o + 2] = MathF.Min(a.Z, MathF.Min(b.Z, c.Z));
                bounds[o + 3] = MathF.Max(a.X, MathF.Max(b.X, c.X));
                bounds[o + 4] = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
                bounds[o + 5] = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
                for (int k = 0; k < 3; k++)
                {
                    centres[i * 3 + k] = 0.5f * (bounds[o + k] + bounds[o + 3 + k]);
                    reach = MathF.Max(reach, MathF.Max(MathF.Abs(bounds[o + k]), MathF.Abs(bounds[o + 3 + k])));
                }
            }
        }
        _reach = reach;
        // A median split can leave leaves of two, so up to 2n − 1 nodes; trimmed once built.
        _nodes = new Node[Math.Max(1, 2 * n)];
        if (n > 0) Build(0, n, 0, bounds, centres);
        Array.Resize(ref _nodes, Math.Max(1, _nodeCount));
    }

    public int TriangleCount => _shapes.Length;

    /// <summary>World vertices of triangle <paramref name="index"/>, as rays and contacts see them.</summary>
    public void GetWorldTriangle(int index, out JVector a, out JVector b, out JVector c) => _shapes[index].GetWorldVertices(out a, out b, out c);

    private int Build(int start, int end, int depth, float[] bounds, float[] centres)
    {
        int index = _nodeCount++;
        ref var node = ref _nodes[index];
        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        float cMinX = float.MaxValue, cMinY = float.MaxValue, cMinZ = float.MaxValue;
        float cMaxX = float.MinValue, cMaxY = float.MinValue, cMaxZ = float.MinValue;
        for (int i = start; i < end; i++)
        {
            int t = _order[i];
            int o = t * 6;
            minX = MathF.Min(minX, bounds[o]); minY = MathF.Min(minY, bounds[o + 1]); minZ = MathF.Min(minZ, bounds[o + 2]);
            maxX = MathF.Max(maxX, bounds[o + 3]); maxY = MathF.Max(maxY, bounds[o + 4]); maxZ = MathF.Max(maxZ, bounds[o + 5]);
            float cx = centres[t * 3], cy = centres[t * 3 + 1], cz = centres[t * 3 + 2];
            cMinX = MathF.Min(cMinX, cx); cMinY = MathF.Min(cMinY, cy); cMinZ = MathF.Min(cMinZ, cz);
            cMaxX = MathF.Max(cMaxX, cx); cMaxY = MathF.Max(cMaxY, cy); cMaxZ = MathF.Max(cMaxZ, cz);
        }
        node.Min = Vector128.Create(minX, minY, minZ, 0);
        node.Max = Vector128.Create(maxX, maxY, maxZ, 0);

        if (end - start <= LeafSize || depth >= MaxDepth)
        {
            node.Link = start;
            node.Count = end - start;
            return index;
        }

        // Halve at the median centre along the widest spread of centres: for a height field
        // this alternates x and z and gives every leaf a compact patch of ground.
        float sx = cMaxX - cMinX, sy = cMaxY - cMinY, sz = cMaxZ - cMinZ;
        int axis = sx >= sy && sx >= sz ? 0 : sy >= sz ? 1 : 2;
        int mid = (start + end) >> 1;
        Select(start, end - 1, mid, axis, centres);
        node.Count = 0;
        Build(start, mid, depth + 1, bounds, centres);
        int right = Build(mid, end, depth + 1, bounds, centres);
        _nodes[index].Link = right; // the array may not move, but take the ref afresh after the recursion
        return index;
    }

    /// <summary>Puts the triangle with the k-th smallest centre along <paramref name="axis"/> at k, smaller ones before it.</summary>
    private void Select(int lo, int hi, int k, int axis, float[] centres)
    {
        var order = _order;
        while (hi > lo)
        {
            float pivot = Median(centres[order[lo] * 3 + axis], centres[order[(lo + hi) >> 1] * 3 + axis], centres[order[hi] * 3 + axis]);
            int i = lo, j = hi;
            while (i <= j)
            {
                while (centres[order[i] * 3 + axis] < pivot) i++;
                while (centres[order[j] * 3 + axis] > pivot) j--;
                if (i <= j)
                {
                    (order[i], order[j]) = (order[j], order[i]);
                    i++;
                    j--;
                }
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
        }
    }

    private static float Median(float a, float b, float c) => MathF.Max(MathF.Min(a, b), MathF.Min(MathF.Max(a, b), c));

    /// <summary>
    /// The nearest front-face hit of a unit ray, given in world space, closer than
    /// <paramref name="best"/> (or as close, with a lower triangle index than one this mesh
    /// already gave) and nearer than <paramref name="maxDistance"/>. On a hit, updates
    /// <paramref name="best"/> and returns the triangle index and its front normal.
    /// </summary>
    public int Cast(Vector3 origin, Vector3 dir, double maxDistance, ref double best, out Vector3 normal)
    {
        normal = default;
        if (_nodeCount == 0) return -1;

        // The ray in the body's frame, for culling only. Boxes are grown by a slack that covers
        // float rounding here (slab tests, turning the ray) and in Jitter placing the vertices,
        // and the edge tolerance of the triangle test, so no hit is ever culled.
        var body = _shapes[0].RigidBody;
        double ox = origin.X, oy = origin.Y, oz = origin.Z;
        double dx = dir.X, dy = dir.Y, dz = dir.Z;
        double offset = 0;
        if (body != null)
        {
            var p = body.Position;
            var q = body.Orientation;
            if (p.X != 0 || p.Y != 0 || p.Z != 0 || q.X != 0 || q.Y != 0 || q.Z != 0 || q.W != 1)
            {
                ToLocal(q, ox - p.X, oy - p.Y, oz - p.Z, out ox, out oy, out oz);
                ToLocal(q, dx, dy, dz, out dx, out dy, out dz);
                offset = Math.Abs(p.X) + Math.Abs(p.Y) + Math.Abs(p.Z);
            }
        }
        float slack = (float)(1e-4 + 1e-5 * (_reach + offset + Math.Abs(ox) + Math.Abs(oy) + Math.Abs(oz)));
        // A box's low face minus the slack is met where the origin plus the slack is. The fourth
        // lane turns into 0 for the entry and the distance limit for the exit.
        var inv = Vector128.Create((float)(1 / NonZero(dx)), (float)(1 / NonZero(dy)), (float)(1 / NonZero(dz)), 1f);
        var lo = Vector128.Create((float)ox + slack, (float)oy + slack, (float)oz + slack, 0f);
        double limit = Math.Min(best, maxDistance);
        var hi = Vector128.Create((float)ox - slack, (float)oy - slack, (float)oz - slack, -LimitLane(limit));

        Span<int> stack = stackalloc int[MaxDepth + 4];
        Span<float> entries = stackalloc float[MaxDepth + 4];
        int sp = 0;
        int found = -1;
        var nodes = _nodes;
        int current = Enter(nodes[0], lo, hi, inv, out _) ? 0 : -1;

        while (current >= 0)
        {
            ref readonly var node = ref nodes[current];
            if (node.Count > 0)
            {
                for (int s = node.Link, end = node.Link + node.Count; s < end; s++)
                {
                    int tri = _order[s];
                    _shapes[tri].GetWorldVertices(out var a, out var b, out var c);
                    if (!RayTriangle.Intersect(origin, dir, a, b, c, maxDistance, out double t, out double nx, out double ny, out double nz)) continue;
                    if (t > best || (t == best && (found < 0 || tri > found))) continue;
                    best = t;
                    found = tri;
                    normal = new Vector3((float)nx, (float)ny, (float)nz);
                    limit = Math.Min(best, maxDistance);
                    hi = hi.WithElement(3, -LimitLane(limit));
                }
                current = -1;
            }
            else
            {
                int left = current + 1, right = node.Link;
                bool hitL = Enter(nodes[left], lo, hi, inv, out float tL);
                bool hitR = Enter(nodes[right], lo, hi, inv, out float tR);
                if (hitL && hitR)
                {
                    bool leftFirst = tL <= tR;
                    stack[sp] = leftFirst ? right : left;
                    entries[sp++] = leftFirst ? tR : tL;
                    current = leftFirst ? left : right;
                    continue;
                }
                current = hitL ? left : hitR ? right : -1;
                if (current >= 0) continue;
            }
            // Nearest first: a box entered beyond the best hit cannot hold a nearer triangle
            // (grown boxes are entered strictly before any hit inside them, so ties are still seen).
            float cut = LimitLane(limit);
            while (sp > 0)
            {
                sp--;
                if (entries[sp] <= cut) { current = stack[sp]; break; }
            }
        }
        return found;
    }

    /// <summary>The distance limit as a float no smaller than it (infinity stays infinity).</summary>
    private static float LimitLane(double limit)
    {
        float f = (float)limit;
        return f < limit ? MathF.BitIncrement(f) : f;
    }

    /// <summary>Where the ray enters a (grown) node box, if it does before the limit in <paramref name="hi"/>'s fourth lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Enter(in Node n, Vector128<float> lo, Vector128<float> hi, Vector128<float> inv, out float enter)
    {
        var t1 = (n.Min - lo) * inv;
        var t2 = (n.Max - hi) * inv;
        var near = Vector128.MinNative(t1, t2);
        var far = Vector128.MaxNative(t1, t2);
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(2, 3, 0, 1)));
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(1, 0, 3, 2)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(2, 3, 0, 1)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(1, 0, 3, 2)));
        enter = near.ToScalar();
        return enter <= far.ToScalar();
    }

    /// <summary>An axis the ray runs parallel to gets a vanishing slope instead of a zero, so slabs never see 0 × ∞.</summary>
    private static double NonZero(double d) => Math.Abs(d) >= 1e-30 ? d : d < 0 ? -1e-30 : 1e-30;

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
