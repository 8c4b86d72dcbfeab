using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skylark.Engine.Physics;

/// <summary>
/// A Jitter shape that knows which collider made it, so broad-phase filters, ray casts,
/// trigger queries and contact reports can get back to the game's objects without lookups.
/// </summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>
/// The velocity the broad phase grows a moved shape's box by, ahead of its motion: the body's
/// own, or for a kinematic body its transform carries (a truck on the road, which Jitter sees
/// standing still) the speed it was carried at.
/// </summary>
/// <remarks>
/// PERF: with no velocity Jitter grows the box by only 10 cm, so a truck left it every step and
/// was taken out of the tree and searched back in among the island's tens of thousands of
/// triangles, several trucks every step. Grown ahead, it stays in its box for many steps. The
/// shapes say so by taking the tree's proxy interface over again for this one member; bounds,
/// contacts and sweeps still use the body's own velocity.
/// </remarks>
internal static class BroadPhaseVelocity
{
    public static JVector Of(RigidBodyShape shape, Collider collider)
    {
        var body = shape.RigidBody;
        if (body == null) return JVector.Zero;
        var v = body.Velocity;
        if (v.X == 0 && v.Y == 0 && v.Z == 0 && collider.Entry is { } e) return e.CarriedVelocity;
        return v;
    }
}

internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape, IDynamicTreeProxy
{
    public Collider Collider { get; } = collider;
    JVector IDynamicTreeProxy.Velocity => BroadPhaseVelocity.Of(this, Collider);
}

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape, IDynamicTreeProxy
{
    public Collider Collider { get; } = collider;
    JVector IDynamicTreeProxy.Velocity => BroadPhaseVelocity.Of(this, Collider);
}

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape, IDynamicTreeProxy
{
    public Collider Collider { get; } = collider;
    JVector IDynamicTreeProxy.Velocity => BroadPhaseVelocity.Of(this, Collider);
}

/// <summary>A primitive placed off the body's origin or turned relative to it.</summary>
internal sealed class ColliderTransformedShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape, IDynamicTreeProxy
{
    public Collider Collider { get; } = collider;
    JVector IDynamicTreeProxy.Velocity => BroadPhaseVelocity.Of(this, Collider);
}

internal sealed class ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    /// <summary>Settable: a kept terrain's triangles pass to the collider that takes them over.</summary>
    public Collider Collider { get; set; } = collider;
}
