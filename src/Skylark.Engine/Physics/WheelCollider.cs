using System.Numerics;

namespace Skylark.Engine.Physics;

/// <summary>A ray-cast suspension wheel on a rigid body, driven by a motor torque.</summary>
/// <remarks>
/// The wheel sits on a child object of its rigid body (or on the body's own object). Each step it
/// casts a ray from its object's position down its object's −up for
/// <see cref="SuspensionDistance"/> + <see cref="Radius"/>. Where the ray lands, a spring and
/// damper hold the body up (solved implicitly, so stiff springs on light bodies stay stable),
/// sideways friction stops the wheel sliding across its heading, <see cref="MotorTorque"/> drives
/// along its forward and <see cref="BrakeTorque"/> holds it back; all are limited by the
/// friction coefficients times the load. The wheel rolls freely otherwise. The object itself is
/// not moved: read <see cref="GetWorldPose"/> to place a wheel mesh. Rays ignore triggers, the
/// body's own colliders and the ignore-rays layer.
/// </remarks>
public sealed class WheelCollider : Component
{
    public float Radius { get; set; } = 0.4f;
    public float SuspensionDistance { get; set; } = 0.3f;
    public float SuspensionSpring { get; set; } = 35000f;
    public float SuspensionDamper { get; set; } = 4500f;
    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }
    /// <summary>Steering angle in degrees about the body's up axis.</summary>
    public float SteerAngle { get; set; }
    public bool IsGrounded { get; internal set; }
    /// <summary>Wheel spin in revolutions per minute (negative when rolling backwards).</summary>
    public float Rpm { get; internal set; }

    /// <summary>Wheel spin in degrees per second, handy for turning a wheel mesh.</summary>
    public float SpinRate => Rpm * 6f;

    /// <summary>Accumulated spin about the axle in degrees, 0 to 360.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Grip along the wheel's heading (drive and brake), times the load.</summary>
    public float ForwardFriction { get; set; } = 1f;

    /// <summary>Grip across the wheel's heading, times the load.</summary>
    public float SidewaysFriction { get; set; } = 1f;

    /// <summary>How far the suspension is pushed in: 0 fully out (or airborne), 1 fully in.</summary>
    public float Compression { get; internal set; }

    /// <summary>Where the wheel touches the ground (valid while <see cref="IsGrounded"/>).</summary>
    public Vector3 GroundPoint { get; internal set; }
    public Vector3 GroundNormal { get; internal set; }
    public Collider? GroundCollider { get; internal set; }

    /// <summary>Support the suspension gave in the last step, newtons.</summary>
    public float Load { get; internal set; }

    public RigidBody? AttachedRigidBody => Entry?.Component;

    /// <summary>Where the wheel's centre is and how it is turned (steer and spin), for the wheel mesh.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        float travel = IsGrounded ? MathF.Max(0, _hitDistance - Radius) : SuspensionDistance;
        position = t.Position - up * travel;
        rotation = t.Rotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Euler.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle * Euler.Deg2Rad);
    }

    // Book-keeping owned by PhysicsWorld.
    internal PhysicsWorld? World;
    internal PhysicsBody? Entry;
    internal bool InPending;
    internal SceneObject? LastParent;

    // Per-step solver state, kept here so stepping allocates nothing.
    internal float _hitDistance;
    internal Vector3 _arm;        // contact point relative to the body's centre of mass
    internal Vector3 _axis;       // suspension direction (the wheel's up)
    internal Vector3 _forward;    // heading along the ground
    internal Vector3 _side;       // across the heading along the ground
    internal Vector3 _groundVelocity;
    internal float _bias, _gamma, _massN, _massS, _massF;
    internal float _impulseN, _impulseS, _impulseB;
    internal float _omega;        // spin, radians per second

    protected internal override void OnEnabled() => AttachedRuntime?.Physics.Register(this);

    protected internal override void OnDisabled()
    {
        IsGrounded = false;
        World?.Unregister(this);
    }

    protected internal override void OnDestroyed() => World?.Unregister(this);
}
