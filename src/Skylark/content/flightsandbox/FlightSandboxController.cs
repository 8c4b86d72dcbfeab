using System.Numerics;
using Skylark.Content.Planes;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Flight;
using Skylark.Gameplay;

namespace Skylark.Content.FlightSandbox;

/// <summary>
/// Runs the flight sandbox. There is no gameplay controller here, so it shows the speed and
/// altitude read-outs itself from the flight model's published state, hands the throttle
/// slider's value to the plane through the throttle change notification, and works the brake,
/// gear and livery buttons, the reset (R) and the pause panel (Esc).
/// </summary>
public sealed class FlightSandboxController : Component
{
    public PlaneModel? Plane;
    public Label? SpeedText;
    public Label? Altitude;
    public Slider? ThrottleSlider;
    /// <summary>The pause panel; while it is open the game clock stands still.</summary>
    public SceneObject? PausePanel;
    /// <summary>The runway a reset puts the plane back on.</summary>
    public RunwayLayout? Runway;

    public bool Paused => PausePanel != null && PausePanel.ActiveSelf;

    protected override void OnStart()
    {
        // The slider is the plane's thrust ceiling; its value reaches the plane on every change.
        if (ThrottleSlider != null) ThrottleSlider.ValueChanged += GameManager.RaiseSliderValueChanged;
    }

    protected override void OnDestroyed()
    {
        if (ThrottleSlider != null) ThrottleSlider.ValueChanged -= GameManager.RaiseSliderValueChanged;
        // A pause left open must not freeze the next scene.
        if (Paused) Runtime.Clock.TimeScale = 1f;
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

    /// <summary>
    /// Puts the plane back on the runway's threshold at rest, throttle closed and gear down, so
    /// that a plane that flipped or went into the sea can fly again. Closes the pause panel.
    /// </summary>
    public void ResetPlane()
    {
        Resume();
        if (Plane == null || Runway == null) return;
        // The slider first: closing it takes the thrust away through the notification.
        if (ThrottleSlider != null) ThrottleSlider.Value = 0f;
        if (Plane.IsPressed) Plane.ToggleGear();
        Brake(false);
        FlightSandboxScene.PlaceOnRunway(Plane.SceneObject, Plane.Tuning, Runway);
        if (Plane.Body != null)
        {
            Plane.Body.Velocity = Vector3.Zero;
            Plane.Body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Opens the pause panel and stops the game clock.</summary>
    public void Pause()
    {
        if (PausePanel == null || Paused) return;
        PausePanel.SetActive(true);
        Runtime.Clock.TimeScale = 0f;
    }

    /// <summary>Bound to the pause panel's resume button: closes it and lets the clock run.</summary>
    public void Resume()
    {
        if (!Paused) return;
        PausePanel!.SetActive(false);
        Runtime.Clock.TimeScale = 1f;
    }

    /// <summary>Bound to the pause panel's quit button.</summary>
    public void Quit() => Runtime.Device.Quit();

    protected override void OnFrame()
    {
        var rig = Runtime.Rig;
        if (rig.GetButtonDown(FlightKeys.MenuButton))
        {
            if (Paused) Resume(); else Pause();
        }
        if (rig.GetButtonDown(FlightKeys.ResetButton)) ResetPlane();
    }

    protected override void OnLateFrame()
    {
        var flight = Plane?.Controller;
        if (flight == null) return;
        if (SpeedText != null) HudReadout.ShowSpeed(SpeedText, flight.ForwardSpeed);
        if (Altitude != null) HudReadout.ShowAltitude(Altitude, flight.Altitude);
    }
}
