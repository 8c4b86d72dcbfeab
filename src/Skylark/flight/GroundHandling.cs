using Skylark.Engine;
using Skylark.Engine.Physics;

namespace Skylark.Flight;

/// <summary>
/// What the landing gear does for the plane beyond holding it up: it keeps the wings level
/// while the plane stands or rolls on its wheels, it brakes the wheels while the brake is held,
/// and it keeps a parked plane from swinging round.
/// </summary>
/// <remarks>
/// <para>The flight model's roll torque is scaled for the air: on the take-off roll a full
/// sideways yoke gives some forty times the moment that the weight on one main wheel can hold,
/// so the plane would stand on a wing tip within a second. While two or more wheels carry the
/// plane this component takes back the roll torque the flight model gave in this step, as the
/// track of the gear would; with one wheel or none on the ground (a banked touch-down, the air)
/// the yoke rolls the plane as before. On two or more wheels it also damps the body's spin a
/// little, which the flight model does not do at a standstill.</para>
/// <para>The brake (<see cref="Braking"/>, set by the cockpit's brake button) is the wheels' own:
/// the cockpit's brake takes the thrust away, and this stops the roll, sized per wheel by the
/// builder from its share of the weight.</para>
/// <para>Runs after the plane's driver in the same physics step (the builder adds it later), and
/// only in a step in which the driver flew the plane.</para>
/// </remarks>
public sealed class GroundHandling : Component
{
    public AeroplaneController? Plane;
    public RigidBody? Body;
    public WheelCollider[] Wheels = Array.Empty<WheelCollider>();
    /// <summary>Brake torque of each wheel while the brake is held, in the order of <see cref="Wheels"/>.</summary>
    public float[] BrakeTorques = Array.Empty<float>();
    /// <summary>Brake torque every wheel keeps otherwise: the tyres' rolling resistance.</summary>
    public float RollingResistance;
    /// <summary>Grip of a braked tyre along its heading, times its load; rolling it is 1. Above 1 because near lift-off the wings carry much of the weight the brakes would grip with.</summary>
    public float BrakeGrip = 2f;
    /// <summary>
    /// Angular drag the gear adds while it carries the plane: the flight model's spin damping
    /// grows with the forward speed and is nothing at a standstill, where a plane rocking on its
    /// springs after a hard stop would otherwise swing round on its wheels.
    /// </summary>
    public float GroundAngularDrag = 10f;
    /// <summary>Speed, m/s, below which the brakes ease off towards a fifth of their torque.</summary>
    public float SoftStopSpeed = 4f;
    /// <summary>Below this speed, m/s, a braked or unpowered plane on its wheels is parked.</summary>
    public float ParkedSpeed = 0.5f;
    /// <summary>The wheel brakes are on.</summary>
    public bool Braking { get; set; }

    private int _lastMove = -1;

    protected override void OnPhysicsStep()
    {
        int grounded = 0;
        // The brakes ease off over the last few metres a second, as a driver eases the pedal: a
        // full grip to the very stop pitches the plane onto its nose and lets it rock back, and
        // the flight model turns a rocking plane towards wherever that rocking carries it.
        float speed = Body != null ? Body.Velocity.Length() : 0f;
        float ease = Math.Clamp(speed / SoftStopSpeed, 0.2f, 1f);
        for (int i = 0; i < Wheels.Length; i++)
        {
            var w = Wheels[i];
            bool braked = Braking && i < BrakeTorques.Length;
            w.BrakeTorque = braked ? MathF.Max(RollingResistance, BrakeTorques[i] * ease) : RollingResistance;
            w.ForwardFriction = braked ? BrakeGrip : 1f;
            if (w.IsGrounded) grounded++;
        }

        var plane = Plane;
        if (plane == null || Body == null || plane.MoveCount == _lastMove) return;
        _lastMove = plane.MoveCount;
        if (grounded < 2) return;
        Body.AngularDrag += GroundAngularDrag;
        // Parked (braked, or no thrust) and all but still: the tyres hold the heading. The flight
        // model swings the nose towards the velocity however slow, and the velocity of a plane
        // settling on its springs points anywhere, so a parked plane would wander round.
        if ((Braking || plane.EnginePower <= 0f) && speed < ParkedSpeed) Body.Rotation = plane.MoveRotation;
        // The roll term of the flight model's torque, with the opposite sign.
        Body.AddTorque(plane.RollInput * plane.m_RollEffect * plane.ForwardSpeed * plane.m_AeroFactor * plane.MoveForward);
    }
}
