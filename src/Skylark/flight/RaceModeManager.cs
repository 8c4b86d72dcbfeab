using Skylark.Engine;

namespace Skylark.Flight;

/// <summary>
/// The race level's route choice: when a race starts it draws one of the level's routes, shows
/// that route's checkpoints and gives the opponent the matching point list. In any other mode
/// the level shows the first route's checkpoints and the opponent keeps the route it was given.
/// </summary>
/// <remarks>
/// Every element of <see cref="CheckPoints"/> is inactive until chosen. In a race the opponent
/// also becomes the race opponent, the one AI plane whose arrival at the finish can lose the
/// race. Its first target stays as the level set it, so routes are laid out to share their start.
/// </remarks>
public sealed class RaceModeManager : Component
{
    /// <summary>One object per route, the parent of that route's checkpoint volumes.</summary>
    public SceneObject[] CheckPoints = Array.Empty<SceneObject>();
    /// <summary>The opponent's point list for each route, in the order of <see cref="CheckPoints"/>.</summary>
    public AIWayPointManager[] AIWayPointManager = Array.Empty<AIWayPointManager>();
    /// <summary>The opponent plane.</summary>
    public AeroplaneAiControl? Opponent;
    /// <summary>The level is played as a race (set by the level's builder from the mode); otherwise the first route shows.</summary>
    public bool IsRace;
    /// <summary>The route drawn for this race.</summary>
    public int rand;

    protected override void OnStart()
    {
        if (CheckPoints.Length == 0) return; // a level without routes: nothing to show
        if (IsRace)
        {
            rand = Runtime.Random.Index(CheckPoints.Length);
            if (Opponent != null)
            {
                if (rand < AIWayPointManager.Length) Opponent.wayPointManager = AIWayPointManager[rand];
                Opponent.RaceOpponent = true;
            }
            CheckPoints[rand]?.SetActive(true);
        }
        else
        {
            CheckPoints[0]?.SetActive(true);
        }
    }
}
