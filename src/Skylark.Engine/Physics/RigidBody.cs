using System.Numerics;

namespace Skylark.Engine.Physics;

// STUB (API fixed, body to be written by the physics owner).
/// <summary>
/// One simulated body on a scene object. Drag coefficients damp velocity each step by
/// coefficient × step length; forces and torques are world-space and continuous (force × step
/// changes momentum within the step they are added in). Reads give the state after the last step.
/// </summary>
public sealed class RigidBody : Component
{
    public float Mass { get; set; } = 1f;
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public FreezeAxes Constraints { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
    /// <summary>Centre of mass in local coordinates.</summary>
    public Vector3 CenterOfMass { get; set; }
    /// <summary>World-space continuous force added since the last world step (read-only; tests and debug views).</summary>
    public Vector3 AccumulatedForce { get; private set; }
    /// <summary>World-space continuous torque added since the last world step (read-only; tests and debug views).</summary>
    public Vector3 AccumulatedTorque { get; private set; }
    public void AddForce(Vector3 worldForce) => AccumulatedForce += worldForce;
    public void AddTorque(Vector3 worldTorque) => AccumulatedTorque += worldTorque;
    public void AddImpulse(Vector3 worldImpulse) { _ = worldImpulse; }
    public void MovePosition(Vector3 p) => Position = p;
    public void MoveRotation(Quaternion q) => Rotation = q;
}

[Flags]
public enum FreezeAxes
{
    None = 0,
    PositionX = 1, PositionY = 2, PositionZ = 4,
    RotationX = 8, RotationY = 16, RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}
