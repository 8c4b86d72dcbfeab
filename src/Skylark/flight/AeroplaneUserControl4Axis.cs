using Skylark.Engine;

namespace Skylark.Flight;

/// <summary>
/// The pilot's controls: every physics step it reads the touch-control rig, turns the yoke
/// into an attitude command and flies its plane's flight model once. The throttle slider sets
/// the plane's thrust ceiling through its notification (<see cref="ThrottleSlider"/>); the brake
/// drives the throttle down; the autopilot flies the plane away during the level-complete
/// sequence.
/// </summary>
/// <remarks>
/// The slider notification reaches this component even while it is switched off (the brake
/// switches it off and then moves the slider), but never once it has been destroyed: it
/// subscribes when created and unsubscribes when destroyed.
/// </remarks>
public sealed class AeroplaneUserControl4Axis : Component
{
    private const float SpeedFlagAbove = 25f;

    /// <summary>The most recently created instance.</summary>
    public static AeroplaneUserControl4Axis? instance;

    /// <summary>Bank angle, degrees, that a full sideways yoke commands.</summary>
    public float maxRollAngle = 80f;
    /// <summary>Pitch angle, degrees, that a full fore-and-aft yoke commands.</summary>
    public float maxPitchAngle = 80f;
    /// <summary>The flight model this component drives; when left empty, the one on this object.</summary>
    public AeroplaneController? m_Aeroplane;

    /// <summary>Autopilot: set and cleared by the level-complete sequence.</summary>
    public bool ExternalControls;
    /// <summary>The autopilot also rolls and yaws the plane away (the selected plane 2 leaves so); set with <see cref="ExternalControls"/>.</summary>
    public bool AutopilotRollsAway;
    /// <summary>The throttle slider's notification this pilot listens to from creation to destruction; set by the builder.</summary>
    public IThrottleSlider? ThrottleSlider;
    /// <summary>Only a <see cref="CheckPlaneType.Player"/> component flies its plane and follows the slider.</summary>
    public CheckPlaneType checkPlaneType = CheckPlaneType.Player;

    // The notification listened to, so that the one subscribed to is the one left.
    private IThrottleSlider? _listening;

    /// <summary>Throttle input of the current step: −1, 1 or the rig's "Vertical" axis.</summary>
    public float m_Throttle { get; private set; }
    /// <summary>Air-brake button held in the current step.</summary>
    public bool m_AirBrakes { get; private set; }
    /// <summary>Yaw input of the current step.</summary>
    public float m_Yaw { get; private set; }
    /// <summary>The throttle slider stands above 25; kept until the next slider change.</summary>
    public bool setSpeedFlag { get; private set; }
    /// <summary>The brake is held; kept until the next brake event.</summary>
    public bool brakePressed { get; private set; }

    protected override void OnCreated()
    {
        instance = this;
        _listening = ThrottleSlider;
        _listening?.Listen(this);
    }

    protected override void OnDestroyed()
    {
        // A plane that has gone with its scene must not hear the next scene's slider.
        _listening?.StopListening(this);
        _listening = null;
        if (instance == this) instance = null;
    }

    protected override void OnPhysicsStep()
    {
        if (checkPlaneType != CheckPlaneType.Player) return;
        var plane = Aeroplane;
        if (plane == null) return; // a scene fault: nothing to fly

        var rig = Runtime.Rig;
        float roll = rig.GetAxis("Mouse X");
        float pitch = rig.GetAxis("Mouse Y");
        m_AirBrakes = rig.GetButton("Fire1");
        m_Yaw = rig.GetAxis("Horizontal");

        float throttle;
        if (brakePressed) throttle = -1f;
        else if (setSpeedFlag) throttle = 1f;
        else throttle = rig.GetAxis("Vertical");

        AdjustInputForMobileControls(ref roll, ref pitch, ref throttle);
        m_Throttle = throttle;

        if (ExternalControls)
        {
            // The fly-away ignores the yoke; plane 2 also rolls and yaws away.
            if (AutopilotRollsAway) plane.Move(0.1f, -0.3f, 1f, 1f, m_AirBrakes);
            else plane.Move(0f, -0.1f, 0f, 1f, m_AirBrakes);
        }
        else
        {
            plane.Move(roll, pitch, m_Yaw, m_Throttle, m_AirBrakes);
        }
    }

    /// <summary>The throttle slider's notification: the slider value is the plane's thrust ceiling.</summary>
    public void SliderValueChanged(float s)
    {
        if (IsDestroyed || checkPlaneType != CheckPlaneType.Player) return;
        setSpeedFlag = s > SpeedFlagAbove;
        var plane = Aeroplane;
        if (plane != null) plane.m_MaxEnginePower = s;
    }

    /// <summary>Holds (true) or releases (false) the brake; a scene binds it to an on-screen control.</summary>
    public void BrakePointer(bool pressed) => brakePressed = pressed;

    /// <summary>
    /// Turns the yoke into an attitude command: a yoke position asks for a bank and a pitch
    /// angle, and the input handed on is what is left to go, in radians, clamped to −1 to 1.
    /// A centred yoke therefore asks for level flight. The throttle is left as it is.
    /// </summary>
    public void AdjustInputForMobileControls(ref float roll, ref float pitch, ref float throttle)
    {
        var plane = Aeroplane;
        float rollAngle = plane?.RollAngle ?? 0f;
        float pitchAngle = plane?.PitchAngle ?? 0f;
        roll = Math.Clamp(roll * maxRollAngle * Euler.Deg2Rad - rollAngle, -1f, 1f);
        pitch = Math.Clamp(pitch * maxPitchAngle * Euler.Deg2Rad - pitchAngle, -1f, 1f);
    }

    private AeroplaneController? Aeroplane => m_Aeroplane ??= SceneObject?.GetComponent<AeroplaneController>();
}
