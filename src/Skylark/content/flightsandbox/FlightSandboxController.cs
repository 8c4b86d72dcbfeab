using Skylark.Content.Planes;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Flight;
using Skylark.Gameplay;

namespace Skylark.Content.FlightSandbox;

/// <summary>
/// Runs the flight sandbox. There is no gameplay controller here, so it shows the speed and
/// altitude read-outs itself from the flight model's published state, hands the throttle
/// slider's value to the plane through the throttle change notification, and works the brake,
/// gear and livery buttons.
/// </summary>
public sealed class FlightSandboxController : Component
{
    public PlaneModel? Plane;
    public Label? SpeedText;
    public Label? Altitude;
    public Slider? ThrottleSlider;

    protected override void OnStart()
    {
        // The slider is the plane's thrust ceiling; its value reaches the plane on every change.
        if (ThrottleSlider != null) ThrottleSlider.ValueChanged += GameManager.RaiseSliderValueChanged;
    }

    protected override void OnDestroyed()
    {
        if (ThrottleSlider != null) ThrottleSlider.ValueChanged -= GameManager.RaiseSliderValueChanged;
    }

    /// <summary>
    /// Bound to the brake button's press and release. As the cockpit's brake does, a press takes
    /// the thrust away at once (the throttle then runs down too); the wheels brake while it is
    /// held; the release gives the slider's thrust back.
    /// </summary>
    public void Brake(bool pressed)
    {
        if (Plane == null) return;
        Plane.Pilot?.BrakePointer(pressed);
        if (Plane.Ground != null) Plane.Ground.Braking = pressed;
        if (pressed && Plane.Controller != null) Plane.Controller.m_MaxEnginePower = 0f;
        else if (!pressed && ThrottleSlider != null) GameManager.RaiseSliderValueChanged(ThrottleSlider.Value);
    }

    /// <summary>Bound to the gear button.</summary>
    public void Gear() => Plane?.ToggleGear();

    /// <summary>Bound to the livery button.</summary>
    public void NextLivery()
    {
        if (Plane != null) Plane.SetLivery(Plane.LiveryIndex + 1);
    }

    protected override void OnLateFrame()
    {
        var flight = Plane?.Controller;
        if (flight == null) return;
        if (SpeedText != null) HudReadout.ShowSpeed(SpeedText, flight.ForwardSpeed);
        if (Altitude != null) HudReadout.ShowAltitude(Altitude, flight.Altitude);
    }
}
