using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Physics;

namespace Skylark.Flight;

/// <summary>
/// The flight model of one plane. It has no step of its own: the plane's one driver (the
/// pilot's controls or the AI steering) calls <see cref="Move"/> once per physics step, and
/// Move turns four control inputs into drag, a velocity bent towards the nose, thrust, lift and
/// control torques on the plane's rigid body, measures the altitude and hands the player's
/// speed and altitude to its <see cref="Readouts"/>.
/// </summary>
/// <remarks>
/// Every tuning field is read afresh in each Move, so the gameplay code may rewrite them
/// between steps (throttle slider, boosts, take-off). Runs on the main thread, inside the
/// physics step. PERF: Move allocates nothing; the read-outs only make a string when the
/// shown number changes.
/// </remarks>
public sealed class AeroplaneController : Component
{
    private const float AltitudeRayDrop = 10f;
    private const float StartupWheelMotorTorque = 0.18f;
    private const double SpeedIndependentLiftBelow = 0.06;

    // Tuning, set per plane model by the scene builder.
    public float m_MaxEnginePower = 40f;
    public float m_Lift = 0.002f;
    public float m_ZeroLiftSpeed = 300f;
    public float m_RollEffect = 1f;
    public float m_PitchEffect = 1f;
    public float m_YawEffect = 0.2f;
    public float m_BankedTurnEffect = 0.5f;
    public float m_AerodynamicEffect = 0.02f;
    public float m_AutoTurnPitch = 0.5f;
    public float m_AutoRollLevel = 0.2f;
    public float m_AutoPitchLevel = 0.2f;
    public float m_AirBrakesEffect = 3f;
    public float m_ThrottleChangeSpeed = 0.3f;
    public float m_DragIncreaseFactor = 0.001f;

    /// <summary>Height above whatever lies below the plane, metres; the world height when nothing does.</summary>
    public float Altitude { get; private set; }
    /// <summary>Current throttle, 0 to 1; it moves at a rate, it is not the input itself.</summary>
    public float Throttle { get; private set; }
    public bool AirBrakes { get; private set; }
    /// <summary>Speed along the nose, m/s, never negative.</summary>
    public float ForwardSpeed { get; private set; }
    /// <summary>Current thrust: <see cref="Throttle"/> × <see cref="m_MaxEnginePower"/>.</summary>
    public float EnginePower { get; private set; }
    /// <summary>Bank angle, radians; positive when banked to the right.</summary>
    public float RollAngle { get; private set; }
    /// <summary>Pitch angle, radians; positive when the nose is below the horizon.</summary>
    public float PitchAngle { get; private set; }
    public float RollInput { get; private set; }
    public float PitchInput { get; private set; }
    public float YawInput { get; private set; }
    public float ThrottleInput { get; private set; }
    public float MaxEnginePower => m_MaxEnginePower;

    internal float m_OriginalDrag;
    internal float m_OriginalAngularDrag;
    /// <summary>Square of the cosine between nose and velocity; 0 until the plane first moves.</summary>
    internal float m_AeroFactor;
    internal bool m_Immobilized;
    internal float m_BankedTurnAmount;

    /// <summary>The plane's body; when the builder leaves it empty, the body on this object is used.</summary>
    public RigidBody? m_Rigidbody;
    public WheelCollider[] m_WheelColliders = Array.Empty<WheelCollider>();

    /// <summary>The velocity the aerodynamic step last gave the body, world space; the afterburner flame reads it.</summary>
    public Vector3 newVelocity { get; private set; }

    /// <summary>AI plane models write neither read-out.</summary>
    public bool AIPlane;
    /// <summary>Where the player's speed and altitude are shown; set by the builder, none leaves them unshown.</summary>
    public IFlightReadouts? Readouts;
    /// <summary>Switches on the speed-independent lift rule for this model.</summary>
    public bool SpeedFlag;
    /// <summary>Ceiling of the speed-independent lift.</summary>
    public float LiftingSpeedValue = 0.01f;

    // Where the speed goes, fixed at start-up; the altitude goes to the read-outs of the moment.
    private Action<float>? _speedReadout;

    // The body's pose, read once per Move: every step measures the same pose, and the
    // orientation Move writes to the body counts from the next step on.
    private Vector3 _forward, _right, _up;
    private Quaternion _toLocal;

    /// <summary>Counts Move calls, so helpers that run after the driver in the same step can tell whether it flew the plane this step.</summary>
    internal int MoveCount { get; private set; }
    /// <summary>The axes the last Move measured and pushed along.</summary>
    internal Vector3 MoveForward => _forward;
    internal Vector3 MoveRight => _right;
    internal Vector3 MoveUp => _up;
    /// <summary>The body's orientation when the last Move began, before the aerodynamic swing.</summary>
    internal Quaternion MoveRotation { get; private set; }

    /// <summary>Start-up: runs once, the first time the component is active.</summary>
    protected override void OnStart()
    {
        _speedReadout = Readouts?.SpeedReadout();
        var body = Body;
        if (body != null)
        {
            m_OriginalDrag = body.Drag;
            m_OriginalAngularDrag = body.AngularDrag;
        }
        // The wheels keep a small drive for the whole flight, so a plane at rest creeps forward.
        for (int i = 0; i < m_WheelColliders.Length; i++)
            if (m_WheelColliders[i] != null) m_WheelColliders[i].MotorTorque = StartupWheelMotorTorque;
    }

    /// <summary>From now on the throttle runs down whatever the input.</summary>
    public void Immobilize() => m_Immobilized = true;

    /// <summary>Gives the throttle back to the input.</summary>
    public void Reset() => m_Immobilized = false;

    /// <summary>Flies the plane for one physics step. Inputs are −1 to 1; the throttle input is a rate, not a position.</summary>
    public void Move(float rollInput, float pitchInput, float yawInput, float throttleInput, bool airBrakes)
    {
        RollInput = rollInput;
        PitchInput = pitchInput;
        YawInput = yawInput;
        ThrottleInput = throttleInput;
        AirBrakes = airBrakes;

        var body = Body;
        if (body == null) return; // a plane built without a body is a scene fault; nothing to fly

        MoveCount++;
        float dt = Runtime.Clock.FixedDeltaTime;
        var rotation = body.Rotation;
        MoveRotation = rotation;
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _toLocal = Quaternion.Conjugate(rotation);

        ClampInputs();
        CalculateRollAndPitchAngles();
        AutoLevel();
        CalculateForwardSpeed(body);
        ControlThrottle(dt);
        CalculateDrag(body);
        CaluclateAerodynamicEffect(body, dt);
        CalculateLinearForces(body);
        CalculateTorque(body);
        CalculateAltitude(body);
    }

    private RigidBody? Body => m_Rigidbody ??= SceneObject?.GetComponent<RigidBody>();

    private void ClampInputs()
    {
        RollInput = Math.Clamp(RollInput, -1f, 1f);
        PitchInput = Math.Clamp(PitchInput, -1f, 1f);
        YawInput = Math.Clamp(YawInput, -1f, 1f);
        ThrottleInput = Math.Clamp(ThrottleInput, -1f, 1f);
    }

    private void CalculateRollAndPitchAngles()
    {
        var flatForward = new Vector3(_forward.X, 0f, _forward.Z);
        // Nose straight up or down: the angles are undefined, keep the last ones.
        if (!(flatForward.LengthSquared() > 0f)) return;
        flatForward = Vectors.Normalized(flatForward);
        var localFlatForward = Vector3.Transform(flatForward, _toLocal);
        PitchAngle = MathF.Atan2(localFlatForward.Y, localFlatForward.Z);
        var flatRight = Vector3.Cross(Vector3.UnitY, flatForward);
        var localFlatRight = Vector3.Transform(flatRight, _toLocal);
        RollAngle = MathF.Atan2(localFlatRight.Y, localFlatRight.X);
    }

    private void AutoLevel()
    {
        m_BankedTurnAmount = MathF.Sin(RollAngle);
        // Only an input of exactly zero means "no hand on the controls".
        if (RollInput == 0f) RollInput = -RollAngle * m_AutoRollLevel;
        if (PitchInput == 0f)
            PitchInput = -PitchAngle * m_AutoPitchLevel - MathF.Abs(m_BankedTurnAmount * m_BankedTurnAmount * m_AutoTurnPitch);
    }

    private void CalculateForwardSpeed(RigidBody body)
    {
        var localVelocity = Vector3.Transform(body.Velocity, _toLocal);
        ForwardSpeed = localVelocity.Z > 0f ? localVelocity.Z : 0f;
        if (!AIPlane) _speedReadout?.Invoke(ForwardSpeed);
    }

    private void ControlThrottle(float dt)
    {
        if (m_Immobilized) ThrottleInput = -0.5f;
        Throttle = Vectors.Clamp01(Throttle + ThrottleInput * dt * m_ThrottleChangeSpeed);
        EnginePower = Throttle * m_MaxEnginePower;
    }

    private void CalculateDrag(RigidBody body)
    {
        float extraDrag = body.Velocity.Length() * m_DragIncreaseFactor;
        body.Drag = AirBrakes ? (m_OriginalDrag + extraDrag) * m_AirBrakesEffect : m_OriginalDrag + extraDrag;
        // Control damping grows with speed, as the control torques do.
        body.AngularDrag = m_OriginalAngularDrag * ForwardSpeed;
    }

    private void CaluclateAerodynamicEffect(RigidBody body, float dt)
    {
        var velocity = body.Velocity;
        if (!(velocity.Length() > 0f)) return;

        float alignment = Vector3.Dot(_forward, Vectors.Normalized(velocity));
        m_AeroFactor = alignment * alignment;
        float blend = Vectors.Clamp01(ForwardSpeed * m_AeroFactor * m_AerodynamicEffect * dt);
        newVelocity = velocity + (_forward * ForwardSpeed - velocity) * blend;
        body.Velocity = newVelocity;

        // A velocity too small to give a direction gives no orientation to turn towards.
        if (Vectors.Normalized(newVelocity) == Vector3.Zero) return;
        var towardsVelocity = Look.Rotation(newVelocity, _up);
        body.Rotation = Vectors.Slerp(body.Rotation, towardsVelocity, m_AerodynamicEffect * dt);
    }

    private void CalculateLinearForces(RigidBody body)
    {
        var liftDirection = Vectors.Normalized(Vector3.Cross(body.Velocity, _right));
        float zeroLiftFactor = m_ZeroLiftSpeed == 0f
            ? 0f
            : Vectors.Clamp01((ForwardSpeed - m_ZeroLiftSpeed) / (0f - m_ZeroLiftSpeed));
        float speedSquaredLift = ForwardSpeed * ForwardSpeed * m_Lift * zeroLiftFactor * m_AeroFactor;

        float lift = speedSquaredLift;
        if (SpeedFlag || (double)ForwardSpeed < SpeedIndependentLiftBelow)
        {
            float speedIndependentLift = m_Lift * zeroLiftFactor * m_AeroFactor;
            lift = speedIndependentLift > LiftingSpeedValue ? speedSquaredLift : speedIndependentLift;
        }

        body.AddForce(EnginePower * _forward + lift * liftDirection);
    }

    private void CalculateTorque(RigidBody body)
    {
        var torque = PitchInput * m_PitchEffect * _right
                     + YawInput * m_YawEffect * _up
                     + -RollInput * m_RollEffect * _forward
                     + m_BankedTurnAmount * m_BankedTurnEffect * _up;
        // The controls bite only with air flowing along the nose.
        body.AddTorque(torque * ForwardSpeed * m_AeroFactor);
    }

    private void CalculateAltitude(RigidBody body)
    {
        var position = body.Position;
        // Start the ray well below the plane so that it never meets the plane's own colliders.
        var origin = position - AltitudeRayDrop * Vector3.UnitY;
        if (Runtime.Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, float.PositiveInfinity, Layers.DefaultRaycastLayers))
            Altitude = hit.Distance + AltitudeRayDrop;
        else
            Altitude = position.Y;

        if (!AIPlane) Readouts?.ShowAltitude(Altitude);
    }
}
