namespace Skylark.Engine.Physics;

// STUB (API fixed, body to be written by the physics owner).
/// <summary>A ray-cast suspension wheel on a rigid body, driven by a motor torque.</summary>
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
    /// <summary>Wheel spin in degrees per second, for the wheel mesh.</summary>
    public float Rpm { get; internal set; }
}
