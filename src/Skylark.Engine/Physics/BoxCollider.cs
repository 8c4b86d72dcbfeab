/*
 * Turns a box's size and centre into one Jitter shape; setters only mark the geometry dirty, and
 * BuildShapes reads both values at the next rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skylark.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents) centred at <see cref="Center"/> in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size { get => _size; set { if (_size == value) return; _size = value; MarkGeometryDirty(); } }
    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; MarkGeometryDirty(); } }

    internal override void BuildShapes(List<RigidBodyShape> output, in ShapePose pose)
    {
        // Mirrored scales turn positive and flat sides are raised to MinExtent: size (2, 0, 1) at
        // scale (-3, 1, 1) gives (6, 0.0001, 1).
        var size = Vector3.Max(AbsScale(_size * pose.Scale), new Vector3(MinExtent));
        output.Add(NeedsWrap(pose, _center, Quaternion.Identity, out var t, out var r)
            ? Wrap(new BoxShape(size.ToJ()), t, r)
            : new ColliderBoxShape(this, size.ToJ()));
    }
}
