/*
 * Adds one sphere shape to the list, built from a radius and local centre whose setters mark the
 * geometry dirty only on a real change.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skylark.Engine.Physics;

/// <summary>A sphere; its radius scales with the largest axis of the object's lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; MarkGeometryDirty(); } }
    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; MarkGeometryDirty(); } }

    internal override void BuildShapes(List<RigidBodyShape> output, in ShapePose pose)
    {
        var s = AbsScale(pose.Scale);
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; a negative radius counts by its size, and
        // MinExtent is the floor.
        float r = MathF.Max(MinExtent, MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        output.Add(NeedsWrap(pose, _center, Quaternion.Identity, out var t, out var q)
            ? Wrap(new SphereShape(r), t, q)
            : new ColliderSphereShape(this, r));
    }
}
