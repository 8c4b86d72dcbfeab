using System.Numerics;
using Skylark.Content.Planes;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Flight;
using Skylark.Frontend;

namespace Skylark.Gameplay;

/// <summary>
/// The first lesson is flown on the runway: from the throttle push until the lesson is done,
/// the plane rolls no faster than a taxi and its nose stays down, so the yoke moves only the
/// control surfaces. A new player who does what each hint says (full throttle, a long pull on
/// the yoke, then the brake) therefore never leaves the ground; the brake, which takes the
/// engine away, would otherwise drop a plane that had lifted off. A player who leaves the
/// throttle open and takes his time rolls to the far end of the home runway and waits there
/// rather than onto the grass and into the sea. Once the lesson completes, the fly-away takes
/// the plane up with its full controls.
/// </summary>
/// <remarks>
/// Every physics step on the main thread, before the world step: it trims the velocity, so the
/// speed overshoots by at most one step's thrust. Only the player's plane of the first career
/// level is touched; every other level never meets it. Allocates nothing.
/// </remarks>
public sealed class TutorialTaxi : Component
{
    /// <summary>
    /// Taxi speed, m/s: under a third of the slowest plane's cruise, where its wings carry a
    /// tenth of its weight; the runway ahead of the start lasts two minutes at it.
    /// </summary>
    public const float TaxiSpeed = 10f;

    /// <summary>How far short of the runway's far end the plane comes to rest, and over how many metres before that it slows, m.</summary>
    public const float StopShort = 60f, SlowOver = 60f;

    public GameManager? Gm;
    /// <summary>The runway the lesson starts on.</summary>
    public RunwayLayout Runway = WorldSites.HomeRunway;

    // The plane held and its own pitch effect, given back when the lesson ends.
    private PlaneController? _held;
    private float _pitchEffect;
    private GroundHandling? _braked;

    /// <summary>The lesson is running: the first career level, not yet ended.</summary>
    public static bool LessonRunning(GameManager gm) =>
        LevelSelection.ModeNum == GameMode.Career && PrefData.GetCurrentLevel() == 0 && gm.FlightHandedOver
        && !gm.EndSequenceStarted && !gm.isComplete && !gm.isFailed;

    protected override void OnPhysicsStep()
    {
        var gm = Gm;
        if (gm == null || gm.IsDestroyed) return;
        var plane = gm.CurrentPlane;
        var flight = plane?.AeroplaneController;
        var body = plane?.PlaneRigidbody;
        if (flight == null || body == null) return;

        if (!LessonRunning(gm))
        {
            Release();
            return;
        }
        if (_held != plane)
        {
            Release();
            (_held, _pitchEffect) = (plane, flight.m_PitchEffect);
        }
        // No pitch torque at all, the yoke's nor the automatic levelling's: the nose cannot
        // rise, so the flight path, which follows the nose, stays on the runway.
        flight.m_PitchEffect = 0f;
        if (body.IsKinematic) return;
        var v = body.Velocity;
        var flat = new Vector2(v.X, v.Z);
        float speed = flat.Length();
        float ease = EndEase(body.Position);
        // At its resting place the wheel brakes hold the plane against the engine, heading and all.
        HoldBrakes(plane!, ease <= 0f);
        // ... and the engine's pull of this step is taken back, as chocks would.
        if (ease <= 0f) body.AddForce(-flight.EnginePower * plane!.Transform.Forward);
        float keep = TaxiSpeed * ease;
        if (speed > keep)
        {
            flat *= keep / speed;
            body.Velocity = new Vector3(flat.X, MathF.Min(v.Y, 0f), flat.Y);
        }
    }

    private void HoldBrakes(PlaneController plane, bool on)
    {
        if (on && _braked == null && plane.SceneObject.GetComponent<GroundHandling>() is { Braking: false } ground)
        {
            ground.Braking = true;
            _braked = ground;
        }
        else if (!on && _braked != null)
        {
            if (!_braked.IsDestroyed) _braked.Braking = false;
            _braked = null;
        }
    }

    /// <summary>1 on the runway, falling to 0 over the last metres before the plane's resting place short of its far end.</summary>
    private float EndEase(Vector3 at)
    {
        var (along, _) = Runway.Local(at.X, at.Z);
        return Math.Clamp((Runway.Length - StopShort - along) / SlowOver, 0f, 1f);
    }

    /// <summary>Gives the plane its own pitch back once the lesson is over.</summary>
    private void Release()
    {
        if (_held == null) return;
        HoldBrakes(_held, false);
        if (!_held.IsDestroyed && _held.AeroplaneController is { } flight) flight.m_PitchEffect = _pitchEffect;
        _held = null;
    }
}
