namespace Skylark.Flight;

/// <summary>
/// Where a player's plane shows its speed and altitude: in the game, the gameplay scene's
/// heads-up labels. The flight model only measures; the builder of the plane hands it one of
/// these, so the flight code never names the display it writes to.
/// </summary>
public interface IFlightReadouts
{
    /// <summary>
    /// Asked once, at the plane's start-up: where its speed goes for the rest of its flight, or
    /// nothing when no display is there yet (a display that opens later shows no speed).
    /// </summary>
    Action<float>? SpeedReadout();

    /// <summary>Shows the altitude, metres, on whatever display is there at this step, if any.</summary>
    void ShowAltitude(float metres);
}
