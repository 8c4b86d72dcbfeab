using Skylark.Flight;

namespace Skylark.Gameplay;

// The AI planes and the waypoint traffic reach this controller through the seam the flight
// code keeps (it is built and tested without a gameplay scene); the controller points the
// seam at itself when it is created.
public partial class GameManager
{
    /// <summary>
    /// Points the flight code's seam at the running gameplay controller: the race opponent's
    /// win fails the level, a mover at a reach point completes it, and the player's finish is
    /// <see cref="PlaneController.FinishReached"/>.
    /// </summary>
    /// <remarks>
    /// The calls go through <see cref="_Instance"/> at the moment they happen, so a seam wired
    /// by a scene that has since closed answers nothing rather than reaching a dead controller.
    /// The rule at the finish (only the race opponent, and only ahead of the player) lives with
    /// the steering in <see cref="AeroplaneAiControl"/>.
    /// </remarks>
    internal static void WireAiLevelHooks()
    {
        AiLevelHooks.Fail = static reason => _Instance?.LevelFailed(reason);
        AiLevelHooks.ReachPoint = static () =>
        {
            var gm = _Instance;
            if (gm == null) return;
            Show(gm.CheckPoint, false);
            gm.BeforeCompleteLevelActions();
        };
        AiLevelHooks.PlayerFinished = static () => PlaneController.FinishReached;
    }
}
