using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skylark.Engine.Physics;

// Ray casts, sphere casts and overlap queries.
public sealed partial class PhysicsWorld
{
    /// <summary>How far outside a triangle's edge a ray may pass and still hit it, metres.</summary>
    private const double EdgeTolerance = 1e-5;

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly SphereShape _probeSphere = new(1f);

    // The query in flight (queries never nest: filters run synchronously on this thread).
    private int _qMask;
    private bool _qTriggers;
    private PhysicsBody? _qIgnore;
    private Vector3 _qOrigin, _qDir;
    private float _qMax;
    private double _qTriT;
    private ColliderTriangleShape? _qTri;
    private Vector3 _qTriNormal;

    /// <summary>
    /// Casts a ray and reports the nearest collider it hits. The direction need not be unit
    /// length; distances are in metres along it. A hit exactly at <paramref name="maxDistance"/>
    /// does not count. Colliders on the ignore-rays layer are never hit, others only when their
    /// object's layer is in <paramref name="layerMask"/>; triggers only with
    /// <paramref name="hitTriggers"/>. A collider the ray starts inside is not hit, and
    /// triangle meshes are hit from their front side only (rays along a shared edge or through
    /// a shared vertex still hit).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, bool hitTriggers = false)
    {
        Flush();
        return CastRayCore(origin, direction, maxDistance, layerMask, hitTriggers, null, out hit);
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/> and reports the first collider it touches, with the distance
    /// the centre travelled. Colliders the sphere already overlaps at the start are skipped.
    /// Layer and trigger rules are those of <see cref="Raycast"/>.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        Flush();
        if (_world == null || !(radius > 0) || !Prepare(origin, direction, maxDistance, layerMask, hitTriggers, null)) return false;
        var o = origin.ToJ();
        var d = _qDir.ToJ();
        if (!_world.DynamicTree.SweepCastSphere(radius, o, d, _qMax, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        var n = normal.ToN();
        if (Vector3.Dot(n, _qDir) > 0) n = -n;
        hit = new RaycastHit
        {
            Point = pointB.ToN(),
            Normal = Vectors.Normalized(n),
            Distance = lambda,
            Collider = ((IColliderShape)proxy!).Collider,
        };
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders that overlap a
    /// sphere and returns their count. The ignore-rays layer is not special here.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Flush();
        if (_world == null || !(radius > 0) || !JConvert.IsFinite(center)) return 0;
        _probeSphere.Radius = radius;
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        var identity = JQuaternion.Identity;
        RigidBodyShape probe = _probeSphere;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape || shape is not IColliderShape owned) continue;
            var col = owned.Collider;
            if (!col.SimEnabled || col.Entry == null || (col.EffectiveTrigger && !hitTriggers)) continue;
            int layer = col.SceneObject.Layer;
            if ((uint)layer >= 32 || (layerMask & (1 << layer)) == 0) continue;
            if (results.Contains(col)) continue;
            var body = shape.RigidBody;
            var ori = body.Orientation;
            var pos = body.Position;
            if (NarrowPhase.Overlap(probe, shape, identity, ori, c, pos)) results.Add(col);
        }
        _candidates.Clear();
        return results.Count;
    }

    private bool Prepare(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, PhysicsBody? ignore)
    {
        if (!JConvert.IsFinite(origin) || !JConvert.IsFinite(direction) || !(maxDistance > 0)) return false;
        float len = direction.Length();
        if (!(len > 1e-20f)) return false;
        _qOrigin = origin;
        _qDir = direction / len;
        _qMax = maxDistance;
        _qMask = layerMask;
        _qTriggers = hitTriggers;
        _qIgnore = ignore;
        _qTri = null;
        _qTriT = double.PositiveInfinity;
        return true;
    }

    /// <summary>The ray cast without applying pending changes, safe to call inside the world's step.</summary>
    internal bool CastRayCore(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, PhysicsBody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (_world == null || !Prepare(origin, direction, maxDistance, layerMask, hitTriggers, ignore)) return false;

        // Convex shapes are tested by Jitter; triangles by RayPre itself (inclusive edges).
        bool convexHit = _world.DynamicTree.RayCast(origin.ToJ(), _qDir.ToJ(), _qMax, _rayPre, _rayPost,
            out var proxy, out var normal, out float lambda);

        if (_qTri != null && (!convexHit || _qTriT <= lambda))
        {
            float t = (float)_qTriT;
            hit = new RaycastHit { Point = origin + _qDir * t, Normal = _qTriNormal, Distance = t, Collider = _qTri.Collider };
            _qTri = null;
            return true;
        }
        _qTri = null;
        if (!convexHit) return false;
        hit = new RaycastHit
        {
            Point = origin + _qDir * lambda,
            Normal = normal.ToN(),
            Distance = lambda,
            Collider = ((IColliderShape)proxy!).Collider,
        };
        return true;
    }

    private bool Accepts(Collider c)
    {
        if (!c.SimEnabled || c.Entry == null || c.Entry == _qIgnore) return false;
        if (c.EffectiveTrigger && !_qTriggers) return false;
        int layer = c.SceneObject.Layer;
        if (layer == Layers.IgnoreRaycast || (uint)layer >= 32) return false;
        return (_qMask & (1 << layer)) != 0;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape owned || !Accepts(owned.Collider)) return false;
        if (proxy is ColliderTriangleShape tri)
        {
            TestTriangle(tri);
            return false;
        }
        return true;
    }

    /// <summary>A ray starting inside a convex collider does not hit it.</summary>
    private bool RayPost(DynamicTree.RayCastResult result) =>
        result.Normal.X != 0 || result.Normal.Y != 0 || result.Normal.Z != 0;

    private bool SweepPre(IDynamicTreeProxy proxy) => proxy is IColliderShape owned && Accepts(owned.Collider);

    /// <summary>A sphere that starts overlapping a collider does not hit it.</summary>
    private bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0;

    /// <summary>
    /// Front-face ray/triangle test in double precision with edges counted as inside, so a ray
    /// down a shared edge or through a shared vertex hits instead of slipping between triangles.
    /// </summary>
    private void TestTriangle(ColliderTriangleShape tri)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        double ax = ja.X, ay = ja.Y, az = ja.Z;
        double bx = jb.X - ax, by = jb.Y - ay, bz = jb.Z - az;     // edge a→b
        double cx = jc.X - ax, cy = jc.Y - ay, cz = jc.Z - az;     // edge a→c
        // Front normal: the renderer's winding makes (b − a) × (c − a) point out of the front.
        double nx = by * cz - bz * cy, ny = bz * cx - bx * cz, nz = bx * cy - by * cx;
        double dx = _qDir.X, dy = _qDir.Y, dz = _qDir.Z;
        double denom = dx * nx + dy * ny + dz * nz;
        if (!(denom < 0)) return; // back face, edge-on or degenerate
        double ox = _qOrigin.X - ax, oy = _qOrigin.Y - ay, oz = _qOrigin.Z - az;
        double t = -(ox * nx + oy * ny + oz * nz) / denom;
        if (t < 0 || t >= _qMax || t >= _qTriT) return;

        // Hit point relative to a.
        double px = ox + dx * t, py = oy + dy * t, pz = oz + dz * t;
        double nLen = Math.Sqrt(nx * nx + ny * ny + nz * nz);
        if (!Inside(bx, by, bz, px, py, pz, nx, ny, nz, nLen)) return;                           // edge a→b
        if (!Inside(cx - bx, cy - by, cz - bz, px - bx, py - by, pz - bz, nx, ny, nz, nLen)) return; // edge b→c
        if (!Inside(-cx, -cy, -cz, px - cx, py - cy, pz - cz, nx, ny, nz, nLen)) return;         // edge c→a

        _qTriT = t;
        _qTri = tri;
        _qTriNormal = new Vector3((float)(nx / nLen), (float)(ny / nLen), (float)(nz / nLen));
    }

    /// <summary>Whether a point (relative to the edge's start) lies on the inner side of the edge, within tolerance.</summary>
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
