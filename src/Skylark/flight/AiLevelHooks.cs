namespace Skylark.Flight;

/// <summary>
/// Where the AI planes and the waypoint movers reach the gameplay controller: the race
/// opponent failing the level, a mover completing it, and whether the player's plane has
/// already reached the finish. The flight code calls only these three, so it builds and is
/// tested without the gameplay controller (<c>FlightDependencyTests</c> holds the line: no
/// flight type names the gameplay, the front end or the ad facade); the gameplay controller
/// points them at itself and at its plane controller. The read-outs and the throttle slider
/// reach the planes the other way round, through what the builder hands each plane
/// (<see cref="IFlightReadouts"/>, <see cref="IThrottleSlider"/>).
/// </summary>
/// <remarks>
/// Until a gameplay controller is created they do nothing: <see cref="Fail"/> and
/// <see cref="ReachPoint"/> ignore the call and <see cref="PlayerFinished"/> answers false.
/// The gameplay controller wires them when it is created (<c>GameManager.WireAiLevelHooks</c>).
/// Main thread only, like everything that calls them. <see cref="GameStatics.Reset"/> puts
/// them back to the do-nothing defaults.
/// </remarks>
internal static class AiLevelHooks
{
    /// <summary>Fails the level for <c>reason</c>: <c>LevelFailed(reason)</c> of the gameplay controller.</summary>
    public static Action<string> Fail = IgnoreFail;

    /// <summary>A waypoint mover has reached a reach point: the guidance object off and the level's fly-away started.</summary>
    public static Action ReachPoint = IgnoreReachPoint;

    /// <summary>The player's plane has already reached the finish (or crashed): <c>PlaneController.FinishReached</c>.</summary>
    public static Func<bool> PlayerFinished = NotFinished;

    /// <summary>Back to the do-nothing defaults.</summary>
    public static void Reset()
    {
        Fail = IgnoreFail;
        ReachPoint = IgnoreReachPoint;
        PlayerFinished = NotFinished;
    }

    private static void IgnoreFail(string reason) { }
    private static void IgnoreReachPoint() { }
    private static bool NotFinished() => false;
}
