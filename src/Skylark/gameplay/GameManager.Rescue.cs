using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Gameplay;

// Rescue missions: each level's opening (a wait with the level scene's own cameras, an intro
// cut scene, or nothing), the rescue cut scenes a reach point plays with the plane hidden,
// the two legs of rescue level 0, and the fire a rescue puts out.
public partial class GameManager
{
    /// <summary>Rescue level 0's first reach point has been met: the end of its cut scene turns on the second leg's rings.</summary>
    public bool ActiveCheckPoint;

    /// <summary>
    /// The rescue cut scenes: [0] rescue level 0's first reach point, [1] its later ones,
    /// [2] rescue level 1's intro, [3] its reach point, [4] rescue level 2's, [5] rescue level 3's.
    /// </summary>
    public TimelinePlayer?[] RescueCutScenes = [];

    /// <summary>
    /// The rescue checkpoint groups: [0] and [1] the two legs of rescue level 0, [2] rescue
    /// level 1, [3] rescue level 2, [4] rescue level 3.
    /// </summary>
    public SceneObject?[] RescueModeCheckPointsObject = [];

    /// <summary>
    /// What the objective line says once rescue cut scene [i] is over: the mission's next leg
    /// (the person is aboard, so the line no longer asks to find them); null leaves the line as it is.
    /// </summary>
    public string?[] RescueCutSceneObjectives = [];

    // How the plane was moving when a rescue cut scene hid it.
    private System.Numerics.Vector3 _rescueVelocity, _rescueSpin;

    /// <summary>Told each time a rescue cut scene starts, with its index.</summary>
    public event Action<int>? RescueCutSceneRequested;

    /// <summary>
    /// The start of a rescue level: reports it, applies the record and begins the level's
    /// opening. The caller then places and enables the plane.
    /// </summary>
    public void RescueLevelStart()
    {
        AnalyticsManager.ReportCustomEvent(AnalyticsType.GameData, Mode.ModeName, LevelLabel(RescueTempLevel), "Start");
        if (LevelSelection.OpenWorldLevelCall)
        {
            RunTimer = true;
            currentTime = startingTime;
        }
        var record = RescueRecord(RescueLevelIndex);
        var plane = CurrentPlane;
        if (record.ChangeInputValuesDefault && ThrottleSlider != null) ThrottleSlider.Value = 50f;
        if (record.StopRigidBodyPositions && plane?.PlaneRigidbody != null) plane.PlaneRigidbody.IsKinematic = true;
        if (record.LoadAdditiveScene) AdditiveSceneRefHolder = LoadAdditive(record.AdditiveSceneName) ?? AdditiveSceneRefHolder;
        // The objective line says what the mission is, as it does on every other level.
        if (Objective != null) Objective.Text = record.Objective;
        switch (RescueLevelIndex)
        {
            case 0:
                // The level scene's own cameras show the opening meanwhile, with its own
                // canvas: the cockpit's controls, which cannot fly the plane yet, wait with them.
                // The gameplay cameras stay until that scene is in, or its first frame would
                // have no camera at all.
                if (AdditiveSceneRefHolder is { IsDone: false } load) StartRoutine(GameplayCamerasOffOnceLoaded(load));
                else GameplayCamerasOff();
                Show(HUDCanvas, false);
                Show(HudSystem, false);
                Show(PlaneControlsButton, false);
                StartRoutine(StartRescueLevel(10f));
                break;
            case 1:
                StartRescueLevelCutScenes(2);
                StartRoutine(StartRescueLevel(6f));
                break;
            case 2:
                StartRoutine(StartRescueLevel(10f));
                break;
            case 3:
                Show(RescueGroup(4), true);
                WaitForPilot();
                EndCutScene();
                break;
        }
    }

    private void GameplayCamerasOff()
    {
        Show(PlaneCamera, false);
        Show(CameraMainObject, false);
    }

    private IEnumerator<Wait> GameplayCamerasOffOnceLoaded(Engine.SceneLoad load)
    {
        yield return Wait.Until(() => load.IsDone);
        // A skip may already have handed the flight over.
        if (!FlightHandedOver) GameplayCamerasOff();
    }

    /// <summary>The end of a rescue level's opening: the plane back at its spawn point, the level's rings on, the flight handed over.</summary>
    public IEnumerator<Wait> StartRescueLevel(float Time)
    {
        // A skip of the opening hands the flight over before its seconds are up. From then on
        // the plane is the player's: it goes to its spawn point and is let go at once, with its
        // rings, instead of sitting held on the runway (its tank already burning once the
        // throttle moves) until the opening would have ended.
        double end = Runtime.Clock.Time + Time;
        yield return Wait.Until(() => FlightHandedOver || Runtime.Clock.Time >= end);
        ActivePlane(PlaneIndex, true);
        switch (RescueLevelIndex)
        {
            case 2: Show(RescueGroup(3), true); break;
            case 1: Show(RescueGroup(2), true); break;
            case 0: Show(RescueGroup(0), true); break;
        }
        WaitForPilot();
        EndCutScene();
    }

    /// <summary>Where the throttle stands when a rescue mission hands the flight over: idle, as on a career level.</summary>
    public const float RescueIdleThrottle = 10f;

    /// <summary>
    /// The hand-over of a rescue mission: the plane stays held on the ground with the throttle
    /// back at idle, so the player's first throttle move frees it and starts the take-off, the
    /// fuel and the action buttons. The set-up's open throttle came before the hand-over, which
    /// starts nothing; handing over with it open would send the plane off with no one flying it.
    /// </summary>
    private void WaitForPilot()
    {
        if (isComplete || isFailed) return;
        // Before the hand-over, so this move of the slider is the set-up's and starts nothing.
        if (ThrottleSlider != null) ThrottleSlider.Value = RescueIdleThrottle;
        var body = CurrentPlane?.PlaneRigidbody;
        if (body != null && RescueRecord(RescueLevelIndex).ChangeInputValuesDefault) body.IsKinematic = true;
    }

    /// <summary>Plays rescue cut scene <paramref name="index"/> with the HUD, the gameplay cameras and the plane away.</summary>
    public void StartRescueLevelCutScenes(int index)
    {
        Show(CameraMainObject, false);
        Show(PlaneCamera, false);
        Show(HUDCanvas, false);
        Show(HudSystem, false);
        Show(PlaneControlsButton, false);
        var plane = CurrentPlane;
        // A hidden plane leaves the physics world; it comes back flying as it went.
        var body = plane?.PlaneRigidbody;
        if (body != null) (_rescueVelocity, _rescueSpin) = (body.Velocity, body.AngularVelocity);
        plane?.SceneObject.SetActive(false);
        var cut = RescueCut(index);
        if (cut != null)
        {
            cut.SceneObject.SetActive(true);
            cut.Play();
        }
        RescueCutSceneRequested?.Invoke(index);
    }

    /// <summary>The end of rescue cut scene <paramref name="index"/>: the plane again where it was, with the HUD and cameras; rescue level 0 moves on to its second leg.</summary>
    public void EndRescueLevelCutScene(int index)
    {
        // Nothing to hand back once the level is over (a failure during the cut scene).
        if (isComplete || isFailed) return;
        var plane = CurrentPlane;
        plane?.SceneObject.SetActive(true);
        var body = plane?.PlaneRigidbody;
        if (body != null && !body.IsKinematic)
        {
            body.Velocity = _rescueVelocity;
            body.AngularVelocity = _rescueSpin;
        }
        Show(HUDCanvas, true);
        Show(HudSystem, true);
        Show(PlaneControlsButton, true);
        Show(CameraMainObject, true);
        Show(PlaneCamera, true);
        Show(FuelUIMainElement, true);
        var cut = RescueCut(index);
        if (cut != null) cut.SceneObject.SetActive(false);
        Show(CameraBrainObject, true);
        PlaneCamera?.GetComponent<Engine.CameraRig.VirtualCamera>()?.SnapNextUpdate();
        if (RescueRecord(RescueLevelIndex).HaveTwoCheckpoints && RescueLevelIndex == 0 && ActiveCheckPoint)
        {
            Show(RescueGroup(0), false);
            Show(RescueGroup(1), true);
        }
        if (index >= 0 && index < RescueCutSceneObjectives.Length && RescueCutSceneObjectives[index] is string leg && Objective != null)
            Objective.Text = leg;
    }

    /// <summary>Puts out the level scene's fire, four seconds from now.</summary>
    public void DisableFireObject() => CutSceneControllerOnAdditiveScene.Instance?.DisableFireObject();

    private SceneObject? RescueGroup(int i) => i >= 0 && i < RescueModeCheckPointsObject.Length ? RescueModeCheckPointsObject[i] : null;

    private TimelinePlayer? RescueCut(int i) => i >= 0 && i < RescueCutScenes.Length ? RescueCutScenes[i] : null;
}
