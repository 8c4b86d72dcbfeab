namespace Skylark.Flight;

/// <summary>
/// The throttle slider's change notification as the pilot's controls hear it: a pilot listens
/// from its creation to its destruction and takes every value as its plane's thrust ceiling
/// (<see cref="AeroplaneUserControl4Axis.SliderValueChanged"/>). In the game the gameplay owns
/// the notification; the builder of the plane hands the pilot this way in.
/// </summary>
public interface IThrottleSlider
{
    void Listen(AeroplaneUserControl4Axis pilot);
    void StopListening(AeroplaneUserControl4Axis pilot);
}
