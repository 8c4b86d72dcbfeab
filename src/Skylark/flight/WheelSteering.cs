using Skylark.Engine;
using Skylark.Engine.Physics;

namespace Skylark.Flight;

/// <summary>
/// Steers the plane's steerable wheels with its yaw input, so the rudder pedals also taxi it:
/// a nose wheel turns the way the nose should go, a tail wheel the other way.
/// </summary>
public sealed class WheelSteering : Component
{
    public AeroplaneController? Plane;
    public WheelCollider[] Wheels = Array.Empty<WheelCollider>();
    /// <summary>Sign per wheel: +1 for a nose wheel, −1 for a tail wheel.</summary>
    public float[] Sense = Array.Empty<float>();
    /// <summary>Steering angle in degrees at full yaw input.</summary>
    public float MaxAngle = 25f;

    protected override void OnPhysicsStep()
    {
        if (Plane == null) return;
        // The yaw input the flight model used in the last step: what the pilot asks for now.
        float yaw = Plane.YawInput;
        for (int i = 0; i < Wheels.Length; i++) Wheels[i].SteerAngle = yaw * MaxAngle * Sense[i];
    }
}
