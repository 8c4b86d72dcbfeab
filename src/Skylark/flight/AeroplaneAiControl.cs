using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Services;

namespace Skylark.Flight;

/// <summary>
/// Flies an AI plane through its flight model, as the pilot's controls fly the player's: every
/// physics step it aims at its target with a slow sideways wander, climbs wings-level until it
/// is clear of the ground, then banks and turns towards the target, and calls
/// <see cref="AeroplaneController.Move"/> once. Flying through a checkpoint volume moves it on
/// to the next point of its route and sets a new thrust.
/// </summary>
/// <remarks>
/// <para>The aim is offset in the plane's own frame: it settles 7 m to the left of its aim
/// point and 40 m above it, so routes are laid out with that in mind.</para>
/// <para>Checkpoint volumes: only the first one entered counts until the plane is out of every
/// checkpoint volume again, so overlapping volumes (or the plane's several colliders touching
/// one volume in the same step) advance the route once. A volume that is switched off while
/// the plane is inside it sends no exit; the plane is then counted out of it at the next step
/// that reports no checkpoint volume at all, so it never misses the next one.</para>
/// <para>The finish: only a race opponent (<see cref="RaceOpponent"/>, set by the race set-up)
/// can fail the level there, and only when it gets there before the player's plane; AI planes
/// of cut scenes never do.</para>
/// <para>Runs on the main thread inside the physics step; allocates nothing.</para>
/// </remarks>
public sealed class AeroplaneAiControl : Component
{
    /// <summary>Failure reason when the opponent wins the race.</summary>
    public const string AiWinsReason = "_AI_PlaneWinRace";

    /// <summary>Thrust at the route points where the opponent sprints.</summary>
    public const float SprintPower = 250f;

    /// <summary>How far the plane settles to the left of its aim point and above it, in its own frame, metres.</summary>
    private const float AimLeft = 7f, AimAbove = 40f;

    private const float ThrottleInput = 0.5f;

    /// <summary>Roll input per radian of bank error.</summary>
    public float m_RollSensitivity = 0.2f;
    /// <summary>Pitch input per radian of pitch error.</summary>
    public float m_PitchSensitivity = 0.5f;
    /// <summary>Largest sideways offset of the aim point, metres.</summary>
    public float m_LateralWanderDistance = 5f;
    /// <summary>Rate at which the wander noise is sampled, per second.</summary>
    public float m_LateralWanderSpeed = 0.11f;
    /// <summary>Largest commanded climb or dive, degrees.</summary>
    public float m_MaxClimbAngle = 45f;
    /// <summary>Largest commanded bank, degrees.</summary>
    public float m_MaxRollAngle = 45f;
    /// <summary>Extra input gain per m/s of forward speed.</summary>
    public float m_SpeedEffect = 0.01f;
    /// <summary>Altitude, metres, above which the plane counts as airborne and may bank.</summary>
    public float m_TakeoffHeight = 20f;
    /// <summary>The point flown at; nothing means level flight.</summary>
    public Transform? m_Target;
    /// <summary>Second coordinate of this plane's wander noise, drawn from 0 to 100 when the component is created.</summary>
    public float m_RandomPerlin;
    /// <summary>Airborne: banking towards the target is allowed. Never cleared in play.</summary>
    public bool m_TakenOff;
    /// <summary>The route.</summary>
    public AIWayPointManager? wayPointManager;
    /// <summary>Index in the route of the current target; it only grows.</summary>
    public int WayPointIndex;
    /// <summary>A checkpoint entry may advance the route.</summary>
    public bool InCheckPoint = true;
    /// <summary>The plane's body, which cut scenes release into physics.</summary>
    public RigidBody? rb;
    /// <summary>The flight model this component drives.</summary>
    public AeroplaneController? aeroplaneController;

    /// <summary>
    /// The race opponent: it fails the level if it reaches the finish before the player. The
    /// race set-up sets it; left clear (AI planes of cut scenes) the finish does nothing.
    /// </summary>
    public bool RaceOpponent;

    // Whether this step's trigger reports have shown the plane inside any checkpoint volume.
    private bool _inCheckpointThisStep, _inCheckpointLastStep;

    protected override void OnCreated() =>
        m_RandomPerlin = Runtime.Random.Range(0f, 100f);

    /// <summary>
    /// Where to put a route point for the plane to fly through <paramref name="passAt"/> on the
    /// level heading <paramref name="heading"/>: it settles 7 m to the left of its point and
    /// 40 m above it, so the point goes that far to the right and below. For laying out courses.
    /// </summary>
    public static Vector3 RoutePointFor(Vector3 passAt, Vector3 heading)
    {
        var right = Vectors.Normalized(Vector3.Cross(Vector3.UnitY, new Vector3(heading.X, 0f, heading.Z)));
        return passAt + right * AimLeft - Vector3.UnitY * AimAbove;
    }

    /// <summary>Makes <paramref name="target"/> the point flown at.</summary>
    public void SetTarget(Transform? target) => m_Target = target;

    /// <summary>Back on the ground: no banking until the plane has climbed again.</summary>
    public void Reset() => m_TakenOff = false;

    protected override void OnPhysicsStep()
    {
        // The last step's reports are all in: a plane that was in no checkpoint volume may
        // count the next one, even if the volume it was in vanished without an exit.
        _inCheckpointLastStep = _inCheckpointThisStep;
        _inCheckpointThisStep = false;
        if (!_inCheckpointLastStep) InCheckPoint = true;

        var plane = aeroplaneController;
        if (plane == null) return; // a scene fault: nothing to fly
        Steer(plane);
    }

    private void Steer(AeroplaneController plane)
    {
        var target = m_Target;
        if (target == null || target.Owner.IsDestroyed)
        {
            // No hand on the controls: the flight model levels wings and nose, the throttle holds.
            plane.Move(0f, 0f, 0f, 0f, false);
            return;
        }

        float time = (float)Runtime.Clock.Time;
        float wander = (GradientNoise.Default.Sample(time * m_LateralWanderSpeed, m_RandomPerlin) * 2f - 1f) * m_LateralWanderDistance;
        var aim = target.Position + wander * Transform.Right;
        var local = Transform.InverseTransformPoint(aim);

        float yawAngle = MathF.Atan2(local.X - AimLeft, local.Z);
        float maxClimb = m_MaxClimbAngle * Euler.Deg2Rad;
        // A target behind the plane is climbed or dived to by its height error alone: measured
        // against a negative distance ahead, a centimetre either side of the right height would
        // flip the command between a full climb and a full dive, and the dive flies into the
        // ground once the plane has passed over its point.
        float pitchAngle = Math.Clamp(-MathF.Atan2(local.Y + AimAbove, MathF.Abs(local.Z)), -maxClimb, maxClimb);

        float pitch = (pitchAngle - plane.PitchAngle) * m_PitchSensitivity;
        float roll = 0f, yaw = 0f;
        if (m_TakenOff)
        {
            float maxRoll = m_MaxRollAngle * Euler.Deg2Rad;
            float bank = Math.Clamp(yawAngle, -maxRoll, maxRoll);
            roll = -(plane.RollAngle - bank) * m_RollSensitivity;
            yaw = yawAngle;
        }
        else if (plane.Altitude > m_TakeoffHeight)
        {
            // Still wings-level this step; the bank starts with the next one.
            m_TakenOff = true;
        }

        // Faster air gives the controls more bite; the AI leans on them harder still.
        float gain = 1f + plane.ForwardSpeed * m_SpeedEffect;
        plane.Move(roll * gain, pitch * gain, yaw * gain, ThrottleInput, false);
    }

    protected override void OnTriggerEntered(Collider other) => VolumeEntered(other.Tag);

    protected override void OnTriggerStaying(Collider other) => VolumeStaying(other.Tag);

    protected override void OnTriggerExited(Collider other) => VolumeExited(other.Tag);

    /// <summary>The plane's volume has entered a volume tagged <paramref name="tag"/>.</summary>
    internal void VolumeEntered(string tag)
    {
        if (tag == "CheckPoint")
        {
            if (InCheckPoint) NextWayPoint();
            // This entry has counted: the same step's other entries must not count again.
            InCheckPoint = false;
            _inCheckpointThisStep = true;
        }
        if (tag == "FinishPoint") FinishEntered();
    }

    /// <summary>The plane's volume is still inside a volume tagged <paramref name="tag"/>.</summary>
    internal void VolumeStaying(string tag)
    {
        if (tag != "CheckPoint") return;
        InCheckPoint = false;
        _inCheckpointThisStep = true;
    }

    /// <summary>The plane's volume has left a volume tagged <paramref name="tag"/>.</summary>
    internal void VolumeExited(string tag)
    {
        // Exits come after the step's entries and stays: still inside another volume means
        // not out yet.
        if (tag == "CheckPoint" && !_inCheckpointThisStep) InCheckPoint = true;
    }

    private void NextWayPoint()
    {
        var points = wayPointManager?.WayPoints;
        // At the last point the plane keeps flying at it.
        if (points == null || WayPointIndex >= points.Length - 1) return;
        WayPointIndex++;
        m_Target = points[WayPointIndex];
        var plane = aeroplaneController;
        if (plane == null) return;
        plane.m_MaxEnginePower = WayPointIndex is 2 or 4
            ? SprintPower
            : Runtime.Random.Range(10, 19);
    }

    private void FinishEntered()
    {
        // Cut-scene planes fly through finishes freely; the opponent loses once the player is there first.
        if (!RaceOpponent || AiLevelHooks.PlayerFinished()) return;
        AiLevelHooks.Fail(AiWinsReason);
        SceneObject.SetActive(false);
    }
}
