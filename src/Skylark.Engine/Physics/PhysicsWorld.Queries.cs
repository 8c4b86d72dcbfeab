using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skylark.Engine.Physics;

// Ray casts, sphere casts and overlap queries.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly SphereShape _probeSphere = new(1f);

    // The query in flight (queries never nest: filters run synchronously on this thread).
    private int _qMask;
    private bool _qTriggers;
    private PhysicsBody? _qIgnore;
    private Vector3 _qOrigin, _qDir;
    private float _qMax;
    /// <summary>
    /// Up to this many convex shapes a ray tests each one's bounds directly; past it, Jitter's
    /// tree is walked. PERF: that tree also holds every terrain triangle, and walking the column
    /// under a plane costs more than a few dozen box checks.
    /// </summary>
    private const int MaxListedConvex = 64;

    /// <summary>Mesh colliders with a ray grid and the convex shapes with their colliders, gathered again after any structural change.</summary>
    private readonly List<MeshCollider> _rayMeshes = new();
    private readonly List<RigidBodyShape> _rayConvex = new();
    private readonly List<Collider> _rayConvexOwner = new();
    /// <summary>The same without the triggers, which a ray that skips triggers (nearly every one) never needs to look at.</summary>
    private readonly List<RigidBodyShape> _raySolid = new();
    private readonly List<Collider> _raySolidOwner = new();
    private bool _rayMeshesDirty = true;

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
        return true;
    }

    /// <summary>The ray cast without applying pending changes, safe to call inside the world's step.</summary>
    internal bool CastRayCore(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, PhysicsBody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (_world == null || !Prepare(origin, direction, maxDistance, layerMask, hitTriggers, ignore)) return false;

        // Triangle meshes first, each through its own grid, nearest cells first with an early stop.
        if (_rayMeshesDirty) CollectRayMeshes();
        double best = double.PositiveInfinity;
        MeshCollider? mesh = null;
        Vector3 meshNormal = default;
        for (int i = 0; i < _rayMeshes.Count; i++)
        {
            var mc = _rayMeshes[i];
            if (!Accepts(mc)) continue;
            if (mc.RayGrid!.Cast(origin, _qDir, _qMax, ref best, out var n) >= 0)
            {
                mesh = mc;
                meshNormal = n;
            }
        }

        // Then convex shapes, only up to the mesh hit: a convex shape wins only when strictly
        // nearer, which a limit of the smallest float not below the mesh distance keeps, since
        // the limit is exclusive.
        float limit = _qMax;
        if (mesh != null)
        {
            float f = (float)best;
            if (f < best) f = MathF.BitIncrement(f);
            limit = MathF.Min(limit, f);
        }
        bool convexHit = false;
        JVector normal = default;
        float lambda = 0;
        Collider? convex = null;
        if (limit > 0)
        {
            var o = origin.ToJ();
            var d = _qDir.ToJ();
            if (_rayConvex.Count <= MaxListedConvex)
                convexHit = CastListedConvex(o, d, limit, out convex, out normal, out lambda);
            else if (_world.DynamicTree.RayCast(o, d, limit, _rayPre, _rayPost, out var proxy, out normal, out lambda))
            {
                convexHit = true;
                convex = ((IColliderShape)proxy!).Collider;
            }
        }

        if (!convexHit)
        {
            if (mesh == null) return false;
            float t = (float)best;
            hit = new RaycastHit { Point = origin + _qDir * t, Normal = meshNormal, Distance = t, Collider = mesh };
            return true;
        }
        hit = new RaycastHit
        {
            Point = origin + _qDir * lambda,
            Normal = normal.ToN(),
            Distance = lambda,
            Collider = convex,
        };
        return true;
    }

    /// <summary>
    /// The nearest accepted convex shape closer than <paramref name="limit"/>, each decided by
    /// Jitter's own ray test for that shape, as its tree walk would.
    /// </summary>
    private bool CastListedConvex(JVector o, JVector d, float limit, out Collider? collider, out JVector normal, out float lambda)
    {
        collider = null;
        normal = default;
        lambda = 0;
        // Box checks grow boxes by a millimetre so rounding never drops a shape Jitter would test.
        const float Grow = 1e-3f;
        float ix = 1f / NonZero(d.X), iy = 1f / NonZero(d.Y), iz = 1f / NonZero(d.Z);
        // PERF: a short ray (a wheel's probe) first meets the box round its whole length, a few
        // compares that turn away nearly every shape; it is grown well past rounding, so it
        // only ever skips shapes the exact test below would turn away too.
        bool span = limit < 1e4f;
        var end = o + d * (span ? limit : 0f);
        const float Loose = 0.05f;
        float sx0 = MathF.Min(o.X, end.X) - Loose, sx1 = MathF.Max(o.X, end.X) + Loose;
        float sy0 = MathF.Min(o.Y, end.Y) - Loose, sy1 = MathF.Max(o.Y, end.Y) + Loose;
        float sz0 = MathF.Min(o.Z, end.Z) - Loose, sz1 = MathF.Max(o.Z, end.Z) + Loose;
        var shapes = _qTriggers ? _rayConvex : _raySolid;
        var owners = _qTriggers ? _rayConvexOwner : _raySolidOwner;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var box = shape.WorldBoundingBox;
            if (span && (box.Max.X < sx0 || box.Min.X > sx1 || box.Max.Y < sy0 || box.Min.Y > sy1 || box.Max.Z < sz0 || box.Min.Z > sz1)) continue;
            var owner = owners[i];
            if (!Accepts(owner)) continue;
            float x1 = (box.Min.X - Grow - o.X) * ix, x2 = (box.Max.X + Grow - o.X) * ix;
            float y1 = (box.Min.Y - Grow - o.Y) * iy, y2 = (box.Max.Y + Grow - o.Y) * iy;
            float z1 = (box.Min.Z - Grow - o.Z) * iz, z2 = (box.Max.Z + Grow - o.Z) * iz;
            float enter = MathF.Max(MathF.Max(MathF.Min(x1, x2), MathF.Min(y1, y2)), MathF.Max(MathF.Min(z1, z2), 0));
            float exit = MathF.Min(MathF.Min(MathF.Max(x1, x2), MathF.Max(y1, y2)), MathF.Max(z1, z2));
            if (enter > exit || enter >= limit) continue;
            if (!shape.RayCast(o, d, out var n, out float l) || !(l < limit)) continue;
            if (n.X == 0 && n.Y == 0 && n.Z == 0) continue; // started inside it
            limit = l;
            lambda = l;
            normal = n;
            collider = owner;
        }
        return collider != null;
    }

    /// <summary>
    /// Whether a fast body could meet anything in its next step's sweep, so that it needs
    /// continuous collision: false only when nothing solid lies within a wide margin of the
    /// space its sweep could cover.
    /// </summary>
    /// <remarks>
    /// PERF: a sweep searches Jitter's whole tree, tens of thousands of terrain triangles, for
    /// what the box round the body's step overlaps, every step for every fast body, and high
    /// in the air finds nothing. That box stays within the body's reach from its centre (the
    /// farthest corner of its shapes) plus its step's travel; so a check over the solid convex
    /// shapes (each grown by its own body's travel) and the terrain's cells finding nothing
    /// within that, and several metres more, means the sweep would find nothing either. Sweeps
    /// only ever meet solid, switched-on shapes; a mesh that moves or is turned keeps sweeping on.
    /// </remarks>
    private bool MaySweepInto(PhysicsBody e, float dt)
    {
        const float Margin = 5f;
        var jb = e.Body;
        var pos = jb.Position;
        var ori = jb.Orientation;
        float reach = 0;
        var shapes = jb.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].CalculateBoundingBox(ori, pos, out var b);
            var far = JVector.Max(JVector.Abs(b.Min - pos), JVector.Abs(b.Max - pos));
            reach = MathF.Max(reach, far.Length());
        }
        float r = reach + 2f * dt * jb.Velocity.Length() + Margin;
        if (!float.IsFinite(r)) return true;
        float x0 = pos.X - r, y0 = pos.Y - r, z0 = pos.Z - r, x1 = pos.X + r, y1 = pos.Y + r, z1 = pos.Z + r;

        if (_rayMeshesDirty) CollectRayMeshes();
        for (int i = 0; i < _raySolid.Count; i++)
        {
            var owner = _raySolidOwner[i];
            var oe = owner.Entry;
            if (oe == e || !owner.SimEnabled || oe == null) continue;
            var box = _raySolid[i].WorldBoundingBox;
            // A moving body's box may lag its step, and its own sweep carries it toward this one.
            float g = oe.IsStatic ? 0f : 2f * dt * (oe.Body.Velocity.Length() + oe.CarriedVelocity.Length());
            if (!(box.Max.X + g >= x0 && box.Min.X - g <= x1 && box.Max.Y + g >= y0 && box.Min.Y - g <= y1 && box.Max.Z + g >= z0 && box.Min.Z - g <= z1)) continue;
            return true;
        }
        for (int i = 0; i < _rayMeshes.Count; i++)
        {
            var mc = _rayMeshes[i];
            var me = mc.Entry;
            if (!mc.SimEnabled || me == null || me == e) continue;
            var mb = me.Body;
            var mp = mb.Position;
            var mq = mb.Orientation;
            if (!me.IsStatic || mp.X != 0 || mp.Y != 0 || mp.Z != 0 || mq.X != 0 || mq.Y != 0 || mq.Z != 0 || mq.W != 1) return true;
            if (mc.RayGrid!.MayOverlap(x0, y0, z0, x1, y1, z1)) return true;
        }
        return false;
    }

    /// <summary>A parallel axis gets a vanishing slope instead of a zero, so box checks never see 0 × ∞.</summary>
    private static float NonZero(float d) => MathF.Abs(d) >= 1e-30f ? d : d < 0 ? -1e-30f : 1e-30f;

    /// <summary>Gathers the built mesh colliders, static or on rigid bodies, switched-off ones included (queries skip those).</summary>
    private void CollectRayMeshes()
    {
        _rayMeshesDirty = false;
        _rayMeshes.Clear();
        _rayConvex.Clear();
        _rayConvexOwner.Clear();
        _raySolid.Clear();
        _raySolidOwner.Clear();
        AddRayMeshes(_statics);
        AddRayMeshes(_bodies);
    }

    private void AddRayMeshes(List<PhysicsBody> bodies)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var meshes = bodies[i].Meshes;
            for (int k = 0; k < meshes.Count; k++)
                if (meshes[k].RayGrid != null && !_rayMeshes.Contains(meshes[k])) _rayMeshes.Add(meshes[k]);
            var convex = bodies[i].Convex;
            for (int k = 0; k < convex.Count; k++)
            {
                var owner = ((IColliderShape)convex[k]).Collider;
                _rayConvex.Add(convex[k]);
                _rayConvexOwner.Add(owner);
                // A collider's trigger flag takes effect when its body is built, which marks this gathering stale.
                if (owner.EffectiveTrigger) continue;
                _raySolid.Add(convex[k]);
                _raySolidOwner.Add(owner);
            }
        }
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
        // Triangles were answered by their mesh's own grid before the walk.
        if (proxy is ColliderTriangleShape) return false;
        return proxy is IColliderShape owned && Accepts(owned.Collider);
    }

    /// <summary>A ray starting inside a convex collider does not hit it.</summary>
    private bool RayPost(DynamicTree.RayCastResult result) =>
        result.Normal.X != 0 || result.Normal.Y != 0 || result.Normal.Z != 0;

    private bool SweepPre(IDynamicTreeProxy proxy) => proxy is IColliderShape owned && Accepts(owned.Collider);

    /// <summary>A sphere that starts overlapping a collider does not hit it.</summary>
    private bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0;
}
