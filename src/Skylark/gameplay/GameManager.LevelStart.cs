using System.Globalization;
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.CameraRig;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Gameplay;

// Level start: the two set-up passes (garage, then flight), placing and handing over the
// plane, the level's own objects, its intro cut scene, and the bonus timer.
public partial class GameManager
{
    // The scene's objects only the level start switches: the island, each level's rings, the
    // passenger flights' ring groups and skies, the garage's fade, the bonus world's start, the
    // race's boost button and the intro fly-bys.
    public SceneObject? Environment;
    /// <summary>Checkpoint groups by career level index.</summary>
    public SceneObject?[] CheckPointObject = [];
    public SceneObject?[] CheckPointsForPassengerLevels = [];
    public SkyMaterial[] SkyboxForPassengerLevels = [];
    public SceneObject? FlareLens;
    /// <summary>Fade of the garage's hand-over; its tween plays when the garage opens.</summary>
    public SceneObject? PlaneSelectionFadeScreen;
    public Vector3 BonusLevelStartPos;
    public SceneObject? _2xMultiplySpeedBtn;
    public SceneObject? LevelsCutScenesParent;
    /// <summary>The intro fly-by of each career level index (empty where a level has none).</summary>
    public TimelinePlayer?[] CutScenes = [];

    private OrbitalFollow? _orbital;

    /// <summary>Speed a plane has when the bonus world puts it in the air, m/s.</summary>
    private const float BonusStartSpeed = 45f;

    /// <summary>Seconds the bonus timer starts from, before the free-coins offer.</summary>
    private float startingTime = 40f;
    /// <summary>Seconds left on the bonus timer.</summary>
    public float currentTime;
    /// <summary>The bonus timer is counting.</summary>
    public bool RunTimer;
    /// <summary>The pending load of the level's own scene.</summary>
    private SceneLoad? AdditiveSceneRefHolder;

    /// <summary>
    /// The set-up pass: the garage pass while <see cref="PlaneSelectionOpened"/> is set, the
    /// flight pass after it. The loading screen calls it again once a plane is chosen.
    /// </summary>
    public void SetUpLevel()
    {
        PlaneIndex = Garage.PlaneIndex;
        SetCam(PlaneIndex);
        currentTime = startingTime;
        Show(FuelUIMainElement, false);
        ShowToggleImages();
        if (PlaneSelectionOpened) PlaneSelectionPass();
        else FlightPass();
        UpdateBonusReward();
    }

    private void ShowToggleImages()
    {
        if (SoundImage != null) SoundImage.Sprite = Sprite(SoundsSprites, SoundManager.SoundCheckState ? 0 : 1);
        if (MusicImage != null) MusicImage.Sprite = Sprite(MusicSprites, SoundManager.MusicCheckState ? 0 : 1);
    }

    private static Engine.Rendering.Texture? Sprite(Engine.Rendering.Texture?[] list, int i) => i < list.Length ? list[i] : null;

    private void PlaneSelectionPass()
    {
        if (LevelSelection.OpenWorldLevelCall && LevelSelection.ModeNum == GameMode.Rescue)
        {
            RescueLevelIndex = PrefData.RescueGetCurrentLevel();
            RescueTempLevel = RescueLevelIndex + 1;
            PlaneIndex = RescueLevelIndex < 3 ? 1 : 3;
            // Only the mission's plane flies: the one the scene switched on for the garage
            // would otherwise fly on the same controls beside it.
            for (int i = 0; i < Planes.Length; i++)
                if (i != PlaneIndex) Planes[i]?.SceneObject.SetActive(false);
            RescueLevelStart();
            ActivePlane(PlaneIndex, true);
            SetRecenter(true);
            Show(PlaneControlsButton, false);
            Show(CameraMainObject, true);
            Show(Environment, true);
            SetCam(PlaneIndex);
            // The garage is skipped, so this is the flight: with the garage's flag left set,
            // crashes and the sea would count for nothing all the way to the end.
            PlaneSelectionOpened = false;
            return;
        }
        if (LevelSelection.OpenWorldLevelCall && LevelIndex == 6)
        {
            PlaneIndex = 2;
            StartCutScene();
            return;
        }
        SetQuality(PrefData.GetInt(PrefKeys.QualityIndex, 0));
        Show(PlaneSelectionFadeScreen, true);
        PlayTween(PlaneSelectionFadeScreen);
        Show(PlaneControlsButton, false);
        Show(CameraMainObject, false);
        Show(Environment, false);
        var scenes = Runtime.Scenes;
        if (scenes.IsRegistered(SceneNames.PlaneSelection)) scenes.LoadAsync(SceneNames.PlaneSelection, SceneLoadMode.Additive);
        else
        {
            // A runtime without the garage (a test's bare gameplay scene): go on as if the plane shown had been confirmed.
            PlaneSelectionOpened = false;
            SetUpLevel();
        }
    }

    private void FlightPass()
    {
        SoundManager.instance?.PlayMusic("gameplaymusic");
        SetRecenter(true);
        Show(PlaneControlsButton, false);
        Show(CameraMainObject, true);
        Show(Environment, true);
        PlaneIndex = Garage.PlaneIndex;
        switch (LevelSelection.ModeNum)
        {
            case GameMode.Career:
                LevelIndex = PrefData.GetCurrentLevel();
                int training = PrefData.GetTempCareerLevel();
                TempLevel = training >= 10 ? training : LevelIndex + 1;
                if (LevelIndex == 0)
                {
                    ActivePlane(PlaneIndex, true);
                    LevelWorking();
                    MarkHandedOver();
                }
                else StartCutScene();
                AnalyticsManager.ReportCustomEvent(AnalyticsType.GameData, Mode.ModeName, LevelLabel(TempLevel), "Start");
                break;
            case GameMode.Passenger:
                Show(CameraMainObject, false);
                LevelIndex = 6;
                // The passengers' events name the career record they fly, as the race's do, not "Level 0".
                TempLevel = LevelIndex + 1;
                StartCutScene();
                if (CheckPointObject.Length > 6) Show(CheckPointObject[6], false);
                if (CheckPointsForPassengerLevels.Length > 0)
                    Show(CheckPointsForPassengerLevels[Runtime.Random.Index(CheckPointsForPassengerLevels.Length)], true);
                break;
            case GameMode.Race:
                Show(CameraMainObject, false);
                LevelIndex = 5;
                // The race's events name the level it plays, as career ones do, not "Level 0".
                TempLevel = LevelIndex + 1;
                StartCutScene();
                break;
            case GameMode.Rescue:
                RescueLevelIndex = PrefData.RescueGetCurrentLevel();
                RescueTempLevel = RescueLevelIndex + 1;
                RescueLevelStart();
                ActivePlane(PlaneIndex, true);
                break;
            case GameMode.Bonus:
                LevelWorking();
                ActivePlane(PlaneIndex, true);
                MarkHandedOver();
                break;
        }
        RollWeather();
    }

    /// <summary>"Level " and the number, as analytics and the panels show it.</summary>
    public static string LevelLabel(int number) => "Level " + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Points the chase camera at plane <paramref name="index"/> with that plane's offsets.</summary>
    public void SetCam(int index)
    {
        _orbital = PlaneCamera?.GetComponent<OrbitalFollow>();
        var plane = index >= 0 && index < Planes.Length ? Planes[index] : null;
        if (plane == null || PlaneCamera == null) return;
        var vcam = PlaneCamera.GetComponent<VirtualCamera>();
        if (vcam != null)
        {
            vcam.Follow = plane.Transform;
            vcam.LookAt = plane.Transform;
        }
        if (_orbital != null) _orbital.FollowOffset = plane._PlaneCameraOffsets.FollowOffSet;
        var aim = PlaneCamera.GetComponent<AimComposer>();
        if (aim != null) aim.TrackedObjectOffset = plane._PlaneCameraOffsets.TrackedObjectOffSet;
    }

    private void SetRecenter(bool on)
    {
        _orbital ??= PlaneCamera?.GetComponent<OrbitalFollow>();
        if (_orbital != null) _orbital.RecenterToTargetHeading = on;
    }

    /// <summary>Switches plane <paramref name="Index"/> on and stands it at the level's spawn point, ready to fly.</summary>
    public void ActivePlane(int Index, bool Check)
    {
        if (!Check) return;
        var plane = Index >= 0 && Index < Planes.Length ? Planes[Index] : null;
        if (plane == null) return;
        plane.SceneObject.SetActive(true);
        System.Numerics.Vector3 pos;
        System.Numerics.Quaternion rot;
        float pitch;
        if (LevelSelection.ModeNum == GameMode.Rescue)
        {
            var r = RescueRecord(PrefData.RescueGetCurrentLevel());
            (pos, rot, pitch) = (r.PlaneSpawnPos, r.PlaneSpawnRot, r.PlanePitchEffect);
        }
        else
        {
            var r = CareerRecord(PrefData.GetCurrentLevel());
            (pos, rot, pitch) = (r.PlaneSpawnPos, r.PlaneSpawnRot, r.PlanePitchEffect);
        }
        bool bonus = LevelSelection.PlayBonusLevel;
        if (bonus) (pos, rot) = (BonusLevelStartPos, System.Numerics.Quaternion.Identity);
        plane.StandAt(pos, rot);
        // The bonus world starts in the air: a plane put there at rest would stall and drop, so
        // it starts at its flying speed.
        if (bonus && plane.PlaneRigidbody != null) plane.PlaneRigidbody.Velocity = plane.Transform.Forward * BonusStartSpeed;
        if (plane.AeroplaneController != null)
        {
            plane.AeroplaneController.m_PitchEffect = pitch;
            plane.AeroplaneController.Enabled = true;
        }
        if (plane.aeroplaneUserControl4Axis != null) plane.aeroplaneUserControl4Axis.Enabled = true;
        if (plane.PlaneRigidbody != null) plane.PlaneRigidbody.Constraints = Engine.Physics.FreezeAxes.None;
    }

    /// <summary>Switches on what the level needs: its throttle start, its hold on the plane, its scene, objective and course.</summary>
    public void LevelWorking()
    {
        if (LevelSelection.OpenWorldLevelCall)
        {
            RunTimer = true;
            currentTime = startingTime;
        }
        var plane = CurrentPlane;
        if (LevelSelection.PlayBonusLevel)
        {
            Show(FuelUIMainElement, true);
            RunTimer = true;
            currentTime = startingTime;
            if (ThrottleSlider != null) ThrottleSlider.Value = 50f;
            if (plane?.PlaneRigidbody != null) plane.PlaneRigidbody.IsKinematic = false;
            Show(PlaneControlsButton, true);
            LoadAdditive(SceneNames.BonusLevel);
            PleasentWeather();
            return;
        }
        var record = CareerRecord(LevelIndex);
        if (record.ChangeInputValuesDefault && ThrottleSlider != null) ThrottleSlider.Value = 10f;
        if (record.StopRigidBodyPositions && plane?.PlaneRigidbody != null) plane.PlaneRigidbody.IsKinematic = true;
        if (record.LoadAdditiveScene) AdditiveSceneRefHolder = LoadAdditive(record.AdditiveSceneName) ?? AdditiveSceneRefHolder;
        if (LevelIndex != 0 && plane?.AeroplaneController != null)
        {
            // Held until the take-off gives the plane its turning back.
            plane.AeroplaneController.m_YawEffect = 0f;
            plane.AeroplaneController.m_RollEffect = 0f;
        }
        if (Objective != null) Objective.Text = record.Objective;
        switch (LevelIndex)
        {
            case 0:
                if (ParentThrottleTutorial != null && TutorialObjectsParent != null) ParentThrottleTutorial.SetParent(TutorialObjectsParent);
                Show(PlaneControlsButton, true);
                Show(ThrottleTutorial, true);
                Show(DragScreen, false);
                Show(HudSystem, false);
                Show(HUDCanvas, false);
                Show(FakeJoyStick, true);
                Show(RealJoyStick, false);
                Show(BrakeClickBlocker, true);
                break;
            case 1: case 2: case 3:
                Show(Group(LevelIndex), true);
                break;
            case 4:
                Show(Group(4), true);
                Show(CameraBrainObject, false);
                StartRoutine(ActivePlaneControls(OwnIntro(record, 24f)));
                break;
            case 5:
                Show(CheckPoint, false);
                Show(CameraBrainObject, false);
                Show(_2xMultiplySpeedBtn, true);
                StartRoutine(ActivePlaneControls(OwnIntro(record, 9.73f)));
                break;
            case 6:
                if (LevelSelection.ModeNum == GameMode.Career) Show(Group(6), true);
                break;
        }
    }

    /// <summary>
    /// How long the level's own scene runs its intro with its own cameras before the hand-over;
    /// where the runtime has no such scene registered there is nothing to watch, so the flight starts at once.
    /// </summary>
    private float OwnIntro(LevelData record, float seconds) =>
        record.LoadAdditiveScene && Runtime.Scenes.IsRegistered(record.AdditiveSceneName) ? seconds : 0f;

    private SceneObject? Group(int i) => i < CheckPointObject.Length ? CheckPointObject[i] : null;

    /// <summary>Starts loading a level scene on top of this one, unless it is open already or the runtime has none by that name.</summary>
    private SceneLoad? LoadAdditive(string name)
    {
        var scenes = Runtime.Scenes;
        if (scenes.IsLoaded(name) || !scenes.IsRegistered(name)) return null;
        return scenes.LoadAsync(name, SceneLoadMode.Additive);
    }

    /// <summary>Hides the HUD and plays the level's intro fly-by while the plane is made ready.</summary>
    public void StartCutScene()
    {
        Show(CameraMainObject, false);
        Show(PlaneCamera, false);
        int mode = LevelSelection.ModeNum;
        if (mode == 1)
        {
            Show(LevelsCutScenesParent, true);
            // The passengers' own fly-by of their course; it hands over at its end like the career ones.
            var cut = CutScene(LevelIndex);
            if (cut != null)
            {
                cut.SceneObject.SetActive(true);
                cut.Play();
            }
            else InvokeAfter(0f, EndCutScene);
        }
        else if (mode == 0)
        {
            if (LevelIndex is 4 or 5) Show(LevelsCutScenesParent, false);
            else
            {
                Show(LevelsCutScenesParent, true);
                var cut = CutScene(LevelIndex);
                if (cut != null)
                {
                    cut.SceneObject.SetActive(true);
                    cut.Play();
                }
                else
                {
                    // A level without a fly-by hands over at once.
                    InvokeAfter(0f, EndCutScene);
                }
            }
        }
        Show(HUDCanvas, false);
        Show(HudSystem, false);
        Show(PlaneControlsButton, false);
        ActivePlane(PlaneIndex, true);
        LevelWorking();
    }

    private Engine.Animation.TimelinePlayer? CutScene(int i) => i >= 0 && i < CutScenes.Length ? CutScenes[i] : null;

    /// <summary>Hands the flight to the player: HUD, controls, cameras, plane and fuel display on.</summary>
    public void EndCutScene()
    {
        if (isComplete || isFailed) return;
        MarkHandedOver();
        Show(HUDCanvas, true);
        Show(HudSystem, true);
        Show(PlaneControlsButton, true);
        Show(CameraMainObject, true);
        Show(PlaneCamera, true);
        int mode = LevelSelection.ModeNum;
        if (mode == 1)
        {
            var cut = CutScene(LevelIndex);
            if (cut != null) cut.SceneObject.SetActive(false);
            Show(LevelsCutScenesParent, false);
        }
        else if (mode == 0 && LevelIndex != 4)
        {
            var cut = CutScene(LevelIndex);
            if (cut != null)
            {
                cut.Stop();
                cut.SceneObject.SetActive(false);
            }
            Show(LevelsCutScenesParent, false);
        }
        CurrentPlane?.SceneObject.SetActive(true);
        Show(FuelUIMainElement, true);
        Show(CameraBrainObject, true);
        PlaneCamera?.GetComponent<VirtualCamera>()?.SnapNextUpdate();
    }

    /// <summary>Hands over after <paramref name="Time"/> seconds of game clock (levels whose scene runs its own intro).</summary>
    public IEnumerator<Wait> ActivePlaneControls(float Time)
    {
        yield return Wait.Seconds(Time);
        EndCutScene();
    }

    /// <summary>Every coin label shows the balance.</summary>
    public void UpdateBonusReward()
    {
        var text = PrefData.GetCoinsAmount().ToString(CultureInfo.InvariantCulture);
        foreach (var l in CoinText)
            if (l != null) l.Text = text;
    }

    /// <summary>The bonus timer: in the bonus world, after 40 seconds the free-coins offer appears.</summary>
    protected override void OnFrame()
    {
        if (!RunTimer || Mode.ModeName != "BonusMode") return;
        currentTime -= Runtime.Clock.DeltaTime;
        if (currentTime > 0f) return;
        currentTime = 0f;
        ShowFreeCoinsOffer();
        if (currency != null) currency.Text = PrefData.GetCoinsAmount().ToString(CultureInfo.InvariantCulture);
        RunTimer = false;
    }

    /// <summary>Sets up the look of the chosen mode: lens flare, sky and ambient light.</summary>
    public void ModeBaseAssetsActive(int ModeIndex)
    {
        var render = Runtime.Render;
        var rnd = Runtime.Random;
        var grey = new Color(0.4509804f, 0.4509804f, 0.4509804f, 1f);
        switch (ModeIndex)
        {
            case GameMode.Career:
                Show(FlareLens, true);
                if (SkyboxForPassengerLevels.Length > 0) render.Sky = SkyboxForPassengerLevels[0];
                render.AmbientColor = grey;
                break;
            case GameMode.Passenger:
            case GameMode.Race:
                Show(FlareLens, false);
                if (SkyboxForPassengerLevels.Length > 0)
                {
                    int sky = rnd.Index(SkyboxForPassengerLevels.Length);
                    render.Sky = SkyboxForPassengerLevels[sky];
                    if (ModeIndex == GameMode.Passenger && CheckPointsForPassengerLevels.Length > 0)
                        Show(CheckPointsForPassengerLevels[rnd.Index(CheckPointsForPassengerLevels.Length)], true);
                    if (sky <= 2) render.AmbientColor = grey;
                }
                break;
        }
        render.AmbientIntensity = 0f;
    }
}
