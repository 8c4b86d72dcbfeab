using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;

namespace Skylark.Gameplay;

/// <summary>
/// The ground and stall warning of the "AssistWarnings" assist: while the flight is the
/// player's, a flashing line on the HUD and a beep each second when the plane sinks toward the
/// ground fast enough to meet it within a few seconds, or loses speed barely over its stall speed.
/// </summary>
/// <remarks>
/// It reads only what the plane shows: its height over the ground below (the altitude the
/// HUD reads), its climb or sink and its forward speed against the stall speed its own lift
/// gives (<see cref="FlightEnvelope"/>). A warning outlasts its cause by a moment, so a plane
/// hovering at the edge gets a steady line rather than a flicker. The flash and the beeps run
/// on real time; a stopped game clock (the pause) silences them. Main thread, every frame.
/// </remarks>
public sealed class FlightWarnings : Component
{
    public const string GroundText = "PULL UP!  GROUND BELOW";
    public const string StallText = "STALL!  SPEED UP, NOSE DOWN";

    /// <summary>Sink rate (m/s) and seconds to the ground below which the ground warning sounds.</summary>
    public const float GroundSinkRate = 4f, GroundSeconds = 5f;
    /// <summary>
    /// Speed over the stall speed under which the stall warning sounds, and the loss of speed
    /// (m/s each second) it also needs: a plane lifts off and climbs away barely over its stall
    /// speed, gaining speed, which is no warning; one that bleeds its speed there is about to stall.
    /// </summary>
    public const float StallMargin = 1.1f, StallSpeedLoss = 0.5f;
    /// <summary>Height over the ground (m) under which the plane counts as on it (rolling, landing), and the stall warning's floor.</summary>
    public const float OnGroundHeight = 4f, StallFloor = 10f;
    /// <summary>Seconds between beeps, the flash's period and its lit share, and how long a warning outlasts its cause.</summary>
    public const float BeepSeconds = 1f, FlashPeriod = 0.5f, FlashLit = 0.65f, HoldSeconds = 0.6f;

    public enum Kind { None, Ground, Stall }

    public GameManager? Manager;
    /// <summary>The line's band, switched on and off as it flashes, and its text.</summary>
    public SceneObject? Line;
    public Label? Text;

    /// <summary>The warning standing now.</summary>
    public Kind Showing { get; private set; }

    private float _held, _beepWait, _flash;
    // The forward speed a frame ago and how fast it is falling (m/s per second, smoothed).
    private float _lastSpeed = -1f, _speedLoss;

    protected override void OnFrame()
    {
        var rt = Runtime;
        float dt = rt.Clock.UnscaledDeltaTime;
        TrackSpeed(rt.Clock.DeltaTime);
        var now = Assess();
        if (!Flying()) Showing = Kind.None;
        else if (now != Kind.None)
        {
            Showing = now;
            _held = HoldSeconds;
        }
        else if (Showing != Kind.None && (_held -= dt) <= 0f) Showing = Kind.None;
        // The pause and a held flight stop the clock: nothing to warn about meanwhile.
        if (Showing == Kind.None || rt.Clock.TimeScale == 0f)
        {
            SetLine(false);
            _beepWait = 0f;
            _flash = 0f;
            return;
        }
        if (Text != null) Text.Text = Showing == Kind.Ground ? GroundText : StallText;
        SetLine(_flash < FlashPeriod * FlashLit);
        _flash = (_flash + dt) % FlashPeriod;
        _beepWait -= dt;
        if (_beepWait <= 0f)
        {
            _beepWait = BeepSeconds;
            SoundManager.instance?.PlaySoundsOneShot("warning");
        }
    }

    /// <summary>The flight is the player's, in the air or on the runway, with nothing over it.</summary>
    private bool Flying()
    {
        var gm = Manager ?? GameManager._Instance;
        if (gm == null || !Assists.Warnings || GameManager.PlaneSelectionOpened) return false;
        if (!gm.FlightHandedOver || gm.isComplete || gm.isFailed || gm.EndSequenceStarted || gm.StuntFlying) return false;
        var plane = gm.CurrentPlane;
        return plane != null && plane.SceneObject.ActiveInHierarchy && gm.HudSystem is not { ActiveInHierarchy: false };
    }

    /// <summary>What the plane's state calls for this frame.</summary>
    public Kind Assess()
    {
        if (!Flying()) return Kind.None;
        var plane = (Manager ?? GameManager._Instance)!.CurrentPlane!;
        var flight = plane.AeroplaneController;
        var body = plane.PlaneRigidbody;
        if (flight == null || body == null || body.IsKinematic) return Kind.None;
        float height = flight.Altitude;
        if (height <= OnGroundHeight) return Kind.None;
        float sink = -body.Velocity.Y;
        if (sink > GroundSinkRate && height / sink < GroundSeconds) return Kind.Ground;
        float stall = FlightEnvelope.StallSpeed(plane);
        if (height > StallFloor && stall > 0f && flight.ForwardSpeed < stall * StallMargin && _speedLoss > StallSpeedLoss) return Kind.Stall;
        return Kind.None;
    }

    private void TrackSpeed(float dt)
    {
        var speed = (Manager ?? GameManager._Instance)?.CurrentPlane?.AeroplaneController?.ForwardSpeed;
        if (speed is not { } v || dt <= 0f) return;
        if (_lastSpeed >= 0f)
        {
            float loss = (_lastSpeed - v) / dt;
            // About a quarter of a second of smoothing: a steady loss, not one step's jolt.
            _speedLoss += (loss - _speedLoss) * MathF.Min(1f, dt * 4f);
        }
        _lastSpeed = v;
    }

    private void SetLine(bool on)
    {
        if (Line != null && Line.ActiveSelf != on) Line.SetActive(on);
    }
}
