using Skylark.Flight;
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Monetisation;

namespace Skylark;

/// <summary>
/// The one place that puts every static the game keeps across scenes back to a fresh
/// launch. The program calls it at start-up and every test that builds a scene calls it
/// first, so no test inherits another's mode, plane or controller. A new static joins here.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        SoundManager.ResetStatics();
        AdsManager.ResetStatics();
        AnalyticsManager.ResetStatics();
        OnAdCamHandler.ResetStatics();
        FakeRating.ResetStatics();
        AppRating.ResetStatics();
        GameConfig.Current = new GameConfig();
        GameManager.ResetStatics();
        LevelsDataHandler.ResetStatics();
        PlaneController.FinishReached = false;
        PlaneController.randRefHold = 0;
        AeroplaneUserControl4Axis.instance = null;
        AiLevelHooks.Reset();
        CutSceneControllerOnAdditiveScene.Instance = null;
        LevelSelection.ResetStatics();
        Mode.ResetStatics();
        Garage.PlaneIndex = 0;
        TestPilot.Requested = false;
        MiniMap.Enlarged = false;
        Replay.FlightReplays.Reset();
        ControlBindings.ResetStatics();
        Content.FlightSandbox.FlightKeys.ResetStatics();
    }
}
