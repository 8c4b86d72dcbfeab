using System.Numerics;
using Skylark.Engine.Physics;
using Skylark.Flight;

namespace Skylark.Content;

/// <summary>
/// Flight tuning of one garage slot: the body's mass, drag and inertia, every tuning field of
/// the flight model, the throttle slider's top, the wheels and the chase-camera offset.
/// </summary>
/// <remarks>
/// <para>Each plane is described by what it should feel like (<see cref="Design"/>: cruise
/// speed, roll rate, pitch rate, ...) and the numbers are worked out from the flight model's
/// own equations, so adjusting a plane means changing a target, not chasing five coupled
/// fields. A single value can still be overridden with <c>with { ... }</c>.</para>
/// <para>The equations used (v is the forward speed, dt the physics step; the body damps its
/// velocity by drag × dt and its spin by angular drag × dt each step):</para>
/// <list type="bullet">
/// <item>Speed: thrust T against drag (d₀ + m_DragIncreaseFactor·v)·v·m, so the cruise speed
/// at full throttle solves T/m = v·(d₀ + k_d·v).</item>
/// <item>Lift: m_Lift·v²·(1 − v/m_ZeroLiftSpeed) against the weight m·g.</item>
/// <item>Flight path: each step the velocity's part across the nose shrinks by
/// v·m_AerodynamicEffect·dt, so it follows the nose at the rate v·m_AerodynamicEffect per
/// second. With the nose held level, the plane climbs or sinks at (lift − weight)/(m·that rate).</item>
/// <item>Rotation rates: every control torque and the angular damping both grow with v, so a
/// full input gives a steady rate of effect/(inertia·angular drag), the same at every speed;
/// the yoke's attitude command closes the loop with a gain of 1 per radian.</item>
/// <item>Banked turn: in a bank φ the banked-turn yaw turns the plane about its tilted up axis
/// at r = m_BankedTurnEffect·sin φ/(inertia_y·angular drag); with the player's turn assist
/// holding the nose up (<see cref="Planes.TurnAssist"/>) the heading turns at r/cos φ, so a full
/// sideways yoke (80°) turns at m_BankedTurnEffect·tan 80°/(inertia_y·angular drag): the
/// <c>turnRate</c> target.</item>
/// </list>
/// <para>The pitch rate per radian of pitch error is low (0.45-0.75 rad/s): in a steep bank the
/// pitch angle reads a small share of the nose's real elevation, so the yoke's pull there is a
/// nearly constant pitch rate of that size, mostly turning the heading; much more and a pulled
/// turn bleeds its speed and stalls (the path-follow step takes v·q²/PathFollowRate off the
/// speed at a pitch rate q). It also keeps a held pitch key from diving the plane in a second.</para>
/// <para>After take-off the gameplay code writes the same roll effect (70), yaw effect (10)
/// and, through the level records, a pitch effect near 5 into every plane, so those three are
/// shared and each plane's handling comes from its inertia and angular drag.</para>
/// <para>The body needs <see cref="Drag"/> and <see cref="AngularDrag"/> before the flight
/// model starts (it keeps them as its damping originals), and the moments of
/// <see cref="Inertia"/>: the roll inertia is far above the pitch inertia because the roll
/// effect is 14 times the pitch effect.</para>
/// <para>The pitch rates stay well below the rate at which the flight path follows the nose
/// (<see cref="PathFollowRate"/>), so even a full push or pull never turns the nose faster than
/// the air can follow it: a faster nose leaves the velocity behind, the controls lose their bite
/// with the forward speed, and the plane tumbles.</para>
/// <para>The wheel brakes (<see cref="BrakeDeceleration"/>) and the gear's roll hold on the
/// runway are <see cref="Planes.GroundHandling"/>'s; the tail-draggers stand only about 3° nose
/// up, because the flight path follows the nose even on the runway and a steeper sit floats them
/// off at a third of their cruise speed.</para>
/// <para>Checked on an ideal body (PlaneTuningTests) and flown by the real program in the flight
/// sandbox for every slot (SandboxFlightTests, FlightFeelTests): full throttle with the yoke
/// centred leaves the runway in 5-15 s; level flight at full throttle holds its height; a full
/// sideways yoke holds 80° and turns 125-210° in 10 s, nearly level; full sideways and half back
/// circles in 12-20 s within 60 m of its height; on the take-off roll the wings stay level;
/// the brakes stop the plane within 6 s; a centred yoke levels the wings; a full push dives into
/// the ground without tumbling or passing through it. <c>bench feel</c> prints the figures.</para>
/// </remarks>
public sealed record PlaneTuning
{
    /// <summary>One wheel: where it sits on the body (local, metres from the centre of mass) and its suspension.</summary>
    public readonly record struct Wheel(Vector3 Position, float Radius, float SuspensionDistance, float Spring, float Damper, bool Steers, float BrakeTorque);

    private const float Gravity = 9.81f;

    /// <summary>Lift at cruise over weight. Above 1 so that with a centred yoke the wheels leave the runway at about 83 % of cruise speed (9-15 s at full throttle); with the path-follow rate below, level flight then drifts up only (0.35·g)/9 ≈ 0.4 m/s, about 11 m in 30 s.</summary>
    public const float LiftMargin = 1.35f;
    /// <summary>Zero-lift speed over cruise speed. Lift peaks at two thirds of the zero-lift speed, i.e. at twice the cruise speed, and fades to nothing at three times it, which caps the climb of a speed boost.</summary>
    public const float ZeroLiftOverCruise = 3f;
    /// <summary>Rate (1/s) at which the flight path follows the nose at cruise speed. It also makes a pulled yoke climb at once: with the nose 12° up the wheels leave the runway at about 40 % of cruise speed.</summary>
    public const float PathFollowRate = 9f;
    /// <summary>Angular damping rate (1/s) at cruise. With the roll rates below it makes the bank loop critically damped or better (damping ratio √(8/rate)/2 ≥ 0.75), and at the 5-7× cruise speed a 2500 boost reaches it still damps less than one step's worth (damping·dt &lt; 1).</summary>
    public const float ControlDamping = 8f;
    /// <summary>The roll, pitch and yaw effects the take-off routine and the level records give every plane.</summary>
    public const float FlightRollEffect = 70f, FlightPitchEffect = 5f, FlightYawEffect = 10f;
    /// <summary>Bank of a full sideways yoke, degrees (the pilot controls' maxRollAngle).</summary>
    public const float FullYokeBank = 80f;
    /// <summary>Suspension natural frequency (rad/s) and damping ratio: soft enough for a 1/60 s step (ω·dt = 0.2), firm enough not to wallow.</summary>
    public const float WheelFrequency = 12f, WheelDampingRatio = 0.7f;
    /// <summary>How far each suspension is pressed in with the plane standing still: its share of the weight over its spring.</summary>
    /// <summary>Deceleration the wheel brakes give, m/s².</summary>
    public const float BrakeDeceleration = 10f;
    public const float StaticCompression = Gravity / (WheelFrequency * WheelFrequency);

    public required string Name { get; init; }

    // The body.
    public required float Mass { get; init; }
    /// <summary>Linear drag coefficient of the body at rest; the flight model adds the airspeed term.</summary>
    public required float Drag { get; init; }
    /// <summary>Angular drag per m/s of forward speed (the flight model multiplies it by the speed).</summary>
    public required float AngularDrag { get; init; }
    /// <summary>Principal moments of inertia about the body's right (pitch), up (yaw) and forward (roll) axes.</summary>
    public required Vector3 Inertia { get; init; }

    /// <summary>Top of the throttle slider, which is the plane's thrust ceiling; above 25 the slider gives full throttle.</summary>
    public required float TopSpeed { get; init; }
    /// <summary>Speed the plane settles at with the slider at the top, m/s (for the read-out and the scripts that prove the tuning).</summary>
    public required float CruiseSpeed { get; init; }

    // The flight model's tuning fields.
    public required float MaxEnginePower { get; init; }
    public required float Lift { get; init; }
    public required float ZeroLiftSpeed { get; init; }
    public float RollEffect { get; init; } = FlightRollEffect;
    public float PitchEffect { get; init; } = FlightPitchEffect;
    public float YawEffect { get; init; } = FlightYawEffect;
    public required float BankedTurnEffect { get; init; }
    public required float AerodynamicEffect { get; init; }
    public float AutoTurnPitch { get; init; } = 0.5f;
    public float AutoRollLevel { get; init; } = 0.2f;
    public float AutoPitchLevel { get; init; } = 0.2f;
    public float AirBrakesEffect { get; init; } = 3f;
    public float ThrottleChangeSpeed { get; init; } = 0.3f;
    public required float DragIncreaseFactor { get; init; }
    public bool SpeedFlag { get; init; }
    public float LiftingSpeedValue { get; init; } = 0.01f;

    public required IReadOnlyList<Wheel> Wheels { get; init; }
    /// <summary>Chase-camera offset in the plane's frame: behind (−z) and above (+y).</summary>
    public required Vector3 CameraOffset { get; init; }

    /// <summary>Gives a body and its flight model this tuning; call before the flight model starts.</summary>
    public void Apply(AeroplaneController plane, RigidBody body)
    {
        body.Mass = Mass;
        body.Drag = Drag;
        body.AngularDrag = AngularDrag;
        body.Inertia = Inertia;
        // The wheels and every moment above are measured from the body's origin.
        body.CenterOfMass = Vector3.Zero;
        plane.m_MaxEnginePower = MaxEnginePower;
        plane.m_Lift = Lift;
        plane.m_ZeroLiftSpeed = ZeroLiftSpeed;
        plane.m_RollEffect = RollEffect;
        plane.m_PitchEffect = PitchEffect;
        plane.m_YawEffect = YawEffect;
        plane.m_BankedTurnEffect = BankedTurnEffect;
        plane.m_AerodynamicEffect = AerodynamicEffect;
        plane.m_AutoTurnPitch = AutoTurnPitch;
        plane.m_AutoRollLevel = AutoRollLevel;
        plane.m_AutoPitchLevel = AutoPitchLevel;
        plane.m_AirBrakesEffect = AirBrakesEffect;
        plane.m_ThrottleChangeSpeed = ThrottleChangeSpeed;
        plane.m_DragIncreaseFactor = DragIncreaseFactor;
        plane.SpeedFlag = SpeedFlag;
        plane.LiftingSpeedValue = LiftingSpeedValue;
    }

    /// <summary>The eight garage slots, in garage order: slots 2 and 3 (the stunt plane and the jet trainer) come in several liveries.</summary>
    public static IReadOnlyList<PlaneTuning> Slots { get; } = new[]
    {
        // A forgiving trainer: slow, gentle roll, lifts off in about 10 s.
        Design("LightTrainer", mass: 8, topSpeed: 60, cruiseSpeed: 45, rollRate: 2f, pitchRate: 0.55f, yawRate: 0.30f, turnRate: 17f,
            Tricycle(noseZ: 1.8f, mainZ: -0.4f, track: 2.4f, height: 1.1f, radius: 0.3f), camera: new Vector3(0, 3, -12)),
        // Draggy and slow but nimble; sits on its tail wheel, nose up, until the speed lifts the tail.
        Design("Biplane", mass: 7, topSpeed: 60, cruiseSpeed: 40, rollRate: 2.4f, pitchRate: 0.6f, yawRate: 0.35f, turnRate: 19f,
            TailDragger(mainZ: 0.6f, tailZ: -4.0f, track: 2.0f, height: 1.2f, tailHeight: 1.1f, radius: 0.35f), camera: new Vector3(0, 3, -11),
            linearDragShare: 0.25f),
        // The aerobatic one: fastest roll of the propeller planes, light and punchy.
        Design("StuntPlane", mass: 6, topSpeed: 80, cruiseSpeed: 60, rollRate: 4f, pitchRate: 0.75f, yawRate: 0.40f, turnRate: 22f,
            TailDragger(mainZ: 0.5f, tailZ: -3.6f, track: 1.8f, height: 1.1f, tailHeight: 1.0f, radius: 0.3f), camera: new Vector3(0, 2.5f, -11)),
        // Fast and clean (little linear drag), a precise roll.
        Design("JetTrainer", mass: 8, topSpeed: 90, cruiseSpeed: 90, rollRate: 3f, pitchRate: 0.6f, yawRate: 0.30f, turnRate: 19f,
            Tricycle(noseZ: 2.6f, mainZ: -0.5f, track: 2.6f, height: 1.2f, radius: 0.3f), camera: new Vector3(0, 3, -14),
            linearDragShare: 0.1f),
        // Heavier and steadier; takes the longest runway of the propeller planes.
        Design("TwinEngine", mass: 10, topSpeed: 90, cruiseSpeed: 70, rollRate: 1.6f, pitchRate: 0.6f, yawRate: 0.25f, turnRate: 17f,
            Tricycle(noseZ: 3.0f, mainZ: -0.5f, track: 3.6f, height: 1.4f, radius: 0.4f), camera: new Vector3(0, 4, -17)),
        // Rides on two floats, one wheel at each end of each float; the floats make it draggy.
        Design("Seaplane", mass: 10, topSpeed: 70, cruiseSpeed: 45, rollRate: 1.7f, pitchRate: 0.6f, yawRate: 0.25f, turnRate: 17f,
            Floats(frontZ: 2.2f, rearZ: -1.8f, track: 3.0f, height: 1.6f, radius: 0.3f), camera: new Vector3(0, 4, -14),
            linearDragShare: 0.25f),
        // Big and slow to answer; the longest take-off of all, still inside 20 s.
        Design("CargoPlane", mass: 14, topSpeed: 100, cruiseSpeed: 55, rollRate: 1.4f, pitchRate: 0.6f, yawRate: 0.18f, turnRate: 16f,
            Tricycle(noseZ: 5.0f, mainZ: -0.8f, track: 5.0f, height: 2.0f, radius: 0.5f), camera: new Vector3(0, 6, -26)),
        // The fastest plane and the fastest roll.
        Design("FighterJet", mass: 8, topSpeed: 120, cruiseSpeed: 120, rollRate: 4f, pitchRate: 0.75f, yawRate: 0.35f, turnRate: 22f,
            Tricycle(noseZ: 3.0f, mainZ: -0.6f, track: 2.8f, height: 1.3f, radius: 0.32f), camera: new Vector3(0, 3, -15),
            linearDragShare: 0.1f),
    };

    /// <summary>
    /// Works a plane's tuning out from how it should fly.
    /// </summary>
    /// <param name="mass">Body mass. With thrusts of 60 to 110 (the range the gameplay code also writes: 70, 80, 100) it sets the acceleration, T/m of 7 to 14 m/s².</param>
    /// <param name="topSpeed">Thrust ceiling at the top of the throttle slider.</param>
    /// <param name="cruiseSpeed">Speed at full throttle in level flight, m/s.</param>
    /// <param name="rollRate">Roll rate at full sideways yoke, rad/s.</param>
    /// <param name="pitchRate">Pitch rate per radian of pitch error, rad/s.</param>
    /// <param name="yawRate">Yaw rate at full rudder, rad/s.</param>
    /// <param name="turnRate">Heading change at full sideways yoke, degrees per second.</param>
    /// <param name="wheelPlaces">Wheel positions and radii; the suspension is worked out from the mass.</param>
    /// <param name="camera">Chase-camera offset.</param>
    /// <param name="linearDragShare">Share of the cruise drag that is linear in speed (body drag); the rest grows with speed (m_DragIncreaseFactor), which caps a boost's top speed.</param>
    public static PlaneTuning Design(string name, float mass, float topSpeed, float cruiseSpeed, float rollRate, float pitchRate, float yawRate, float turnRate,
        IReadOnlyList<(Vector3 Position, float Radius, bool Steers)> wheelPlaces, Vector3 camera, float linearDragShare = 0.2f)
    {
        float v = cruiseSpeed;
        // T/m = v·(d0 + kd·v): split the cruise drag between the linear and the speed-squared term.
        float dragAtCruise = topSpeed / (mass * v);
        float linearDrag = linearDragShare * dragAtCruise;
        float dragIncrease = (1f - linearDragShare) * dragAtCruise / v;

        // Lift at cruise = LiftMargin × weight, with the zero-lift factor 1 − 1/ZeroLiftOverCruise.
        float zeroLiftSpeed = ZeroLiftOverCruise * v;
        float lift = LiftMargin * mass * Gravity / (v * v * (1f - v / zeroLiftSpeed));

        // Spin damping = angular drag × v, so at cruise it is ControlDamping.
        float angularDrag = ControlDamping / v;
        // Steady rate of a full input = effect / (inertia × angular drag): pick the inertia for the rate.
        var inertia = new Vector3(
            FlightPitchEffect / (pitchRate * angularDrag),
            FlightYawEffect / (yawRate * angularDrag),
            FlightRollEffect / (rollRate * angularDrag));
        // In a bank φ the banked-turn yaw r = BankedTurnEffect·sin φ/(inertia_y·angular drag)
        // turns about the tilted up axis; with the turn assist holding the nose up the heading
        // turns at r/cos φ, so a full yoke turns at BankedTurnEffect·tan φ/(inertia_y·angular drag).
        float bank = FullYokeBank * MathF.PI / 180f;
        float bankedTurnEffect = turnRate * MathF.PI / 180f * inertia.Y * angularDrag / MathF.Tan(bank);

        // Each spring carries its wheel's share of the weight at the same natural frequency, so
        // every suspension sinks by the same StaticCompression and the plane rests as drawn.
        const float suspension = 0.3f;
        var contacts = new Vector3[wheelPlaces.Count];
        for (int i = 0; i < contacts.Length; i++) contacts[i] = Contact(wheelPlaces[i].Position, wheelPlaces[i].Radius, suspension);
        var wheels = new Wheel[wheelPlaces.Count];
        for (int i = 0; i < wheels.Length; i++)
        {
            var (position, radius, steers) = wheelPlaces[i];
            float load = mass * LoadShare(contacts, i);
            float spring = load * WheelFrequency * WheelFrequency;
            float damper = 2f * WheelDampingRatio * MathF.Sqrt(spring * load);
            // Brakes sized to the wheel's share of the weight: together they stop the plane at BrakeDeceleration.
            float brake = load * BrakeDeceleration * radius;
            wheels[i] = new Wheel(position, radius, suspension, spring, damper, steers, brake);
        }

        return new PlaneTuning
        {
            Name = name,
            Mass = mass,
            Drag = linearDrag,
            AngularDrag = angularDrag,
            Inertia = inertia,
            TopSpeed = topSpeed,
            CruiseSpeed = cruiseSpeed,
            MaxEnginePower = topSpeed,
            Lift = lift,
            ZeroLiftSpeed = zeroLiftSpeed,
            BankedTurnEffect = bankedTurnEffect,
            AerodynamicEffect = PathFollowRate / v,
            DragIncreaseFactor = dragIncrease,
            Wheels = wheels,
            CameraOffset = camera,
        };
    }

    /// <summary>Where a tyre touches level ground, in the plane's frame, with its suspension carrying its share of the weight.</summary>
    public static Vector3 Contact(Vector3 position, float radius, float suspension) =>
        position - new Vector3(0, MathF.Max(0f, suspension - StaticCompression) + radius, 0);

    /// <summary>The nose-up angle, radians, at which the plane stands on these contacts: its front-most and rear-most tyres both on the ground.</summary>
    public static float RestPitch(IReadOnlyList<Vector3> contacts)
    {
        Vector3 front = contacts[0], back = contacts[0];
        foreach (var c in contacts)
        {
            if (c.Z > front.Z) front = c;
            if (c.Z < back.Z) back = c;
        }
        return front.Z - back.Z < 1e-3f ? 0f : MathF.Atan2(back.Y - front.Y, front.Z - back.Z);
    }

    /// <summary>
    /// The share of the weight wheel <paramref name="index"/> carries at rest: the front and the
    /// rear wheels balance about the centre of mass, measured along the ground with the plane in
    /// its resting attitude, and wheels side by side share equally.
    /// </summary>
    internal static float LoadShare(IReadOnlyList<Vector3> contacts, int index)
    {
        float pitch = RestPitch(contacts);
        // Distance ahead of the centre of mass along level ground, with the plane nose-up by the pitch.
        float Along(Vector3 c) => c.Z * MathF.Cos(pitch) - c.Y * MathF.Sin(pitch);
        float frontZ = float.MinValue, rearZ = float.MaxValue;
        foreach (var c in contacts) { frontZ = MathF.Max(frontZ, c.Z); rearZ = MathF.Min(rearZ, c.Z); }
        if (frontZ - rearZ < 1e-3f) return 1f / contacts.Count;
        bool AtFront(Vector3 c) => MathF.Abs(c.Z - frontZ) < MathF.Abs(c.Z - rearZ);
        float front = 0, rear = 0;
        int nFront = 0, nRear = 0;
        foreach (var c in contacts)
        {
            if (AtFront(c)) { front += Along(c); nFront++; }
            else { rear += Along(c); nRear++; }
        }
        front /= nFront;
        rear /= nRear;
        bool atFront = AtFront(contacts[index]);
        float rowShare = atFront ? -rear / (front - rear) : front / (front - rear);
        return rowShare / (atFront ? nFront : nRear);
    }

    private static (Vector3, float, bool)[] Tricycle(float noseZ, float mainZ, float track, float height, float radius) => new[]
    {
        // The smaller nose wheel hangs lower by the difference in radius, so the plane stands level.
        (new Vector3(0, -height - radius * 0.2f, noseZ), radius * 0.8f, true),
        (new Vector3(-track / 2, -height, mainZ), radius, false),
        (new Vector3(track / 2, -height, mainZ), radius, false),
    };

    private static (Vector3, float, bool)[] TailDragger(float mainZ, float tailZ, float track, float height, float tailHeight, float radius) => new[]
    {
        (new Vector3(-track / 2, -height, mainZ), radius, false),
        (new Vector3(track / 2, -height, mainZ), radius, false),
        (new Vector3(0, -tailHeight, tailZ), radius * 0.5f, true),
    };

    private static (Vector3, float, bool)[] Floats(float frontZ, float rearZ, float track, float height, float radius) => new[]
    {
        (new Vector3(-track / 2, -height, frontZ), radius, true),
        (new Vector3(track / 2, -height, frontZ), radius, true),
        (new Vector3(-track / 2, -height, rearZ), radius, false),
        (new Vector3(track / 2, -height, rearZ), radius, false),
    };
}
