using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skylark.Engine.Physics;

/// <summary>
/// One Jitter body and what the game put into it: either a <see cref="RigidBody"/> with the
/// colliders on its object and children, or a single static collider.
/// </summary>
/// <remarks>
/// The Jitter body sits at the centre of mass; its shapes are offset by the colliders' places in
/// the owner's frame minus that centre. The owner transform is the source of truth between
/// steps: a version change since our last write means game code moved it.
/// </remarks>
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody body, SceneObject owner, RigidBody? component)
    {
        Body = body;
        Owner = owner;
        Component = component;
        body.Tag = this;
    }

    public readonly JBody Body;
    /// <summary>Changes only when a kept mesh body passes to the collider that takes it over.</summary>
    public SceneObject Owner;
    /// <summary>Null for a static collider's body.</summary>
    public readonly RigidBody? Component;
    public readonly List<Collider> Colliders = new();
    /// <summary>Convex shapes (solid and trigger); each is an <see cref="IColliderShape"/>.</summary>
    public readonly List<RigidBodyShape> Convex = new();
    public readonly List<MeshCollider> Meshes = new();
    public readonly List<WheelCollider> Wheels = new();

    public bool IsStatic => Component == null;
    public bool ShapesDirty;
    public bool Removed;
    /// <summary>Owner transform version after our last read or write.</summary>
    public int SyncedVersion;
    public Vector3 SyncedScale = Vector3.One;
    /// <summary>Centre of mass in the owner's frame: the explicit one, else <see cref="AutoCenterOfMass"/>.</summary>
    public Vector3 CenterOfMass;
    public Vector3 AutoCenterOfMass;
    /// <summary>Velocity before the step, for the relative velocity of new contacts.</summary>
    public Vector3 VelocityBefore;
    /// <summary>
    /// How far the body may travel in one step before it needs continuous collision: a fifth of
    /// its smallest solid shape, so a discrete step never sinks it far into thin geometry.
    /// </summary>
    public float CcdTravel = float.PositiveInfinity;

    /// <summary>A kinematic sweep toward a move target ran this step; stop it afterwards.</summary>
    public bool SweptThisStep;

    /// <summary>
    /// How fast its transform carried a kinematic body at its last step (metres per second),
    /// which Jitter, told only the new pose, sees as standing still; zero for anything else.
    /// The broad phase grows the body's boxes ahead of it by this much (<see cref="BroadPhaseVelocity"/>).
    /// </summary>
    public Jitter2.LinearMath.JVector CarriedVelocity;

    /// <summary>The collider that owns a shape of this body, by shape id.</summary>
    public Collider? FindCollider(ulong shapeId)
    {
        var convex = Convex;
        for (int i = 0; i < convex.Count; i++)
            if (convex[i].ShapeId == shapeId) return ((IColliderShape)convex[i]).Collider;
        var meshes = Meshes;
        for (int i = 0; i < meshes.Count; i++)
            if (shapeId >= meshes[i].MinShapeId && shapeId <= meshes[i].MaxShapeId) return meshes[i];
        return null;
    }

    /// <summary>Owner pose as the Jitter body wants it: at the centre of mass.</summary>
    public void PushPose(float dt = 0f)
    {
        var t = Owner.Transform;
        var q = t.Rotation;
        var position = t.Position + Vector3.Transform(CenterOfMass, q);
        CarriedVelocity = Jitter2.LinearMath.JVector.Zero;
        if (!IsStatic && Body.IsActive && (Component!.IsKinematic || IsNudge(position, q)))
        {
            if (Component.IsKinematic && dt > 0f) CarriedVelocity = ((position - Body.Position.ToN()) / dt).ToJ();
            // Flight code turns an awake plane a little every step. Through the setters that
            // would wake it again each time (so it never comes to rest) and drop its contacts;
            // an awake body's bounds are refreshed by the step anyway. A kinematic body driven
            // by its transform (a truck on the road) is carried the same way however far it
            // goes: through the setters each step would pull its shapes out of the broad phase
            // and put them back, a search of the island's triangles for every truck every step.
            ref var data = ref Body.Data;
            data.Position = position.ToJ();
            data.Orientation = q.ToJ();
        }
        else
        {
            Body.Position = position.ToJ();
            Body.Orientation = q.ToJ();
        }
        SyncedVersion = t.Version;
    }

    /// <summary>Under a few centimetres and a couple of degrees away from where the body is.</summary>
    private bool IsNudge(Vector3 position, Quaternion q)
    {
        const float MaxShift = 0.05f, MinDot = 0.99985f; // cos(1°): the half-angle of a 2° turn
        if (Vector3.DistanceSquared(position, Body.Position.ToN()) > MaxShift * MaxShift) return false;
        return MathF.Abs(Quaternion.Dot(q, Body.Orientation.ToN())) > MinDot;
    }
}
