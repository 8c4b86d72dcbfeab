using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skylark.Engine.Physics;

/// <summary>
/// A capsule: a cylinder with half-sphere ends. <see cref="Height"/> is the full length including
/// both ends (never less than the diameter) along <see cref="Direction"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; MarkGeometryDirty(); } }
    public float Height { get => _height; set { if (_height == value) return; _height = value; MarkGeometryDirty(); } }
    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; MarkGeometryDirty(); } }
    public CapsuleAxis Direction { get => _direction; set { if (_direction == value) return; _direction = value; MarkGeometryDirty(); } }

    internal override void BuildShapes(List<RigidBodyShape> output, in ShapePose pose)
    {
        var s = AbsScale(pose.Scale);
        float along, across;
        Quaternion turn;
        switch (_direction)
        {
            // Jitter's capsule runs along its local Y; turn it onto the chosen axis.
            case CapsuleAxis.X: along = s.X; across = MathF.Max(s.Y, s.Z); turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2); break;
            case CapsuleAxis.Z: along = s.Z; across = MathF.Max(s.X, s.Y); turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); turn = Quaternion.Identity; break;
        }
        float r = MathF.Max(MinExtent, MathF.Abs(_radius) * across);
        float length = MathF.Max(0, MathF.Abs(_height) * along - 2 * r);
        output.Add(NeedsWrap(pose, _center, turn, out var t, out var q)
            ? Wrap(new CapsuleShape(r, length), t, q)
            : new ColliderCapsuleShape(this, r, length));
    }
}
