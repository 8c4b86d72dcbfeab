using System.Numerics;
using Skylark.Engine;
using Skylark.Frontend;
using Skylark.Gameplay;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The first lesson is flown on the runway: from the throttle push until the lesson is done,
/// the plane rolls no faster than a taxi and its nose stays down, so the yoke moves only the
/// control surfaces. A new player who does what each hint says (full throttle, a long pull on
/// the yoke, then the brake) therefore never leaves the ground; the brake, which takes the
/// engine away, would otherwise drop a plane that had lifted off. Once the lesson completes,
/// the fly-away takes the plane up with its full controls.
/// </summary>
/// <remarks>
/// Every physics step on the main thread: it trims the velocity before the world step, so the
/// speed overshoots by at most one step's thrust. Allocates nothing.
/// </remarks>
public sealed class TutorialTaxi : Component
{
    /// <summary>
    /// Taxi speed, m/s: under a third of the slowest plane's cruise, where its wings carry a
    /// tenth of its weight, and slow enough that the runway ahead of the start outlasts a
    /// player who takes a minute over the lesson.
    /// </summary>
    public const float TaxiSpeed = 10f;

    public GameManager? Gm;

    private AeroplaneControllerHold _hold;

    private struct AeroplaneControllerHold
    {
        public Flight.AeroplaneController? Plane;
        public float PitchEffect;
    }

    /// <summary>The lesson is running: the first career level, not yet ended.</summary>
    public static bool LessonRunning(GameManager gm) =>
        LevelSelection.ModeNum == 0 && PrefData.GetCurrentLevel() == 0 && gm.FlightHandedOver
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
        if (_hold.Plane != flight)
        {
            Release();
            _hold = new AeroplaneControllerHold { Plane = flight, PitchEffect = flight.m_PitchEffect };
        }
        // No pitch torque at all, the yoke's nor the automatic levelling's: the nose cannot
        // rise, so the flight path, which follows the nose, stays on the runway.
        flight.m_PitchEffect = 0f;
        if (body.IsKinematic) return;
        var v = body.Velocity;
        var flat = new Vector2(v.X, v.Z);
        float speed = flat.Length();
        if (speed > TaxiSpeed)
        {
            flat *= TaxiSpeed / speed;
            body.Velocity = new Vector3(flat.X, MathF.Min(v.Y, 0f), flat.Y);
        }
    }

    /// <summary>Gives the plane its own pitch back once the lesson is over.</summary>
    private void Release()
    {
        if (_hold.Plane is { } p && !p.IsDestroyed) p.m_PitchEffect = _hold.PitchEffect;
        _hold = default;
    }
}
