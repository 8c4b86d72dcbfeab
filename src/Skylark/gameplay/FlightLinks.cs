using Skylark.Flight;

namespace Skylark.Gameplay;

/// <summary>
/// The gameplay's end of the ways the flight code reaches out: the player's speed and altitude
/// go to the heads-up labels of the running gameplay controller, and the pilots listen to the
/// throttle notification, <see cref="GameManager.onSliderValueChanged"/>. The plane builder
/// hands <see cref="Game"/> to every plane it makes.
/// </summary>
/// <remarks>
/// The speed label is the one of the controller there at the plane's start-up; the altitude
/// label is looked up afresh every step. Outside a gameplay scene there is no controller, and
/// neither is written. Main thread only.
/// </remarks>
public sealed class FlightLinks : IFlightReadouts, IThrottleSlider
{
    public static readonly FlightLinks Game = new();

    private FlightLinks() { }

    public Action<float>? SpeedReadout()
    {
        var gm = GameManager._Instance;
        if (gm == null) return null;
        return speed =>
        {
            if (!gm.IsDestroyed && gm.SpeedText != null) HudReadout.ShowSpeed(gm.SpeedText, speed);
        };
    }

    public void ShowAltitude(float metres)
    {
        var hud = GameManager._Instance;
        if (hud != null && hud.Altitude != null) HudReadout.ShowAltitude(hud.Altitude, metres);
    }

    public void Listen(AeroplaneUserControl4Axis pilot) => GameManager.onSliderValueChanged += pilot.SliderValueChanged;

    public void StopListening(AeroplaneUserControl4Axis pilot) => GameManager.onSliderValueChanged -= pilot.SliderValueChanged;
}
