namespace Skylark.Gameplay;

// The end panels' replay: the flight just flown, played again as a film; Esc brings the panel back.
public partial class GameManager
{
    /// <summary>The replay button of the results and failure panels.</summary>
    public void ReplayButton() => Replay.FlightReplays.PlayLast(Runtime);
}
