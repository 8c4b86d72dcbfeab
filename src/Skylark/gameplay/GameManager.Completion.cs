using System.Globalization;
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.CameraRig;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Gameplay;

// How a flight ends: the four end sequences, the completion that pays and advances the
// progress, the failure with its consolation, and the tripled reward.
public partial class GameManager
{
    /// <summary>The level has been completed; no failure follows it.</summary>
    public bool isComplete { get; private set; }
    /// <summary>The level has failed; no completion follows it.</summary>
    public bool isFailed { get; private set; }
    // The results have been shown: a second completion call pays nothing again.
    private bool BlockMultiplyCompleteCall;

    public SceneObject? LevelCompletePanel;
    public SceneObject? LevelFailedPanel;
    /// <summary>The fade at the start of every end sequence, with its tween.</summary>
    public SceneObject? FadeScreenLevelComplete;
    public SceneObject? ConffetiParticleSystem;
    /// <summary>[0] balance on the results panel, [1] balance on the failure panel.</summary>
    public Label?[] TotalCoins = [];
    public Label? TripleCoinAmount;
    /// <summary>One badge sprite per rank value.</summary>
    public Texture?[] RankNumbers = [];
    public Image? BadgeNum;
    public Image? BadgeNum2;
    public SceneObject? LandingCutScene;
    public SceneObject? DesertLandingCutScene;
    public SceneObject? SnowLandingCutScene;
    public SceneObject? PlaneLandingPositionHolder;
    public SceneObject? PlaneDesertLandingPosHolder;
    /// <summary>The snow runway's own holder: the snow landing plays on the snow runway, not on the desert one.</summary>
    public SceneObject? PlaneSnowLandingPosHolder;
    public SceneObject? PlaneRescueEndPositionHolder;
    public SceneObject? RescueCutScene;
    public SceneObject? RescueLevelCutSceneParent;
    /// <summary>[0] and [1]: the two end objects the finish and stop points swap.</summary>
    public SceneObject?[] EndCutSceneObject = [];
    public SceneObject? _BonusStuntMultiplyReward;

    /// <summary>How far the fly-away leaves the camera behind, metres.</summary>
    public static readonly Vector3 FlyAwayCameraOffset = new(0, 0, -500);
    public static readonly Vector3 BonusCameraOffset = new(0, -10, 500);

    private VirtualCamera? PlaneVirtualCamera => PlaneCamera?.GetComponent<VirtualCamera>();

    /// <summary>The fly-away: the plane flies on by itself with confetti; the results follow 4 seconds later (in the bonus world the flight goes on).</summary>
    public void BeforeCompleteLevelActions()
    {
        EndSequenceStarted = true;
        Show(FuelRefillPanel, false);
        Show(HudSystem, false);
        Show(HUDCanvas, false);
        Show(PlaneControlsButton, false);
        Show(FadeScreenLevelComplete, true);
        PlayTween(FadeScreenLevelComplete);
        var plane = CurrentPlane;
        if (plane?.AeroplaneController != null) plane.AeroplaneController.m_MaxEnginePower = 100f;
        if (plane?.aeroplaneUserControl4Axis is { } pilot)
        {
            // The selected plane 2 rolls and yaws away; every other one climbs away straight.
            pilot.AutopilotRollsAway = Garage.PlaneIndex == 2;
            pilot.ExternalControls = true;
        }
        Show(ConffetiParticleSystem, true);
        var vcam = PlaneVirtualCamera;
        if (vcam != null) vcam.Follow = null;
        var at = plane?.Transform.Position ?? Vector3.Zero;
        if (LevelSelection.PlayBonusLevel)
        {
            if (PlaneCamera != null) PlaneCamera.Transform.Position = at + BonusCameraOffset;
            StartRoutine(RevertWorking());
        }
        else
        {
            StartRoutine(LevelCompleteDelay(4f));
            if (PlaneCamera != null) PlaneCamera.Transform.Position = plane != null ? Content.Gameplay.EndSequences.FlyAwayEye(plane.Transform) : at + FlyAwayCameraOffset;
        }
    }

    /// <summary>After the bonus world's celebration: the player flies on.</summary>
    public IEnumerator<Wait> RevertWorking()
    {
        yield return Wait.Seconds(2f);
        Show(HudSystem, true);
        Show(HUDCanvas, true);
        Show(PlaneControlsButton, true);
        Show(FadeScreenLevelComplete, false);
        FadeScreenLevelComplete?.GetComponent<Engine.Animation.Tween>()?.Pause();
        var plane = CurrentPlane;
        if (plane?.AeroplaneController != null && ThrottleSlider != null) plane.AeroplaneController.m_MaxEnginePower = ThrottleSlider.MaxValue;
        if (plane?.aeroplaneUserControl4Axis != null) plane.aeroplaneUserControl4Axis.ExternalControls = false;
        var vcam = PlaneVirtualCamera;
        if (vcam != null && plane != null) vcam.Follow = plane.Transform;
    }

    public IEnumerator<Wait> LevelCompleteDelay(float time)
    {
        yield return Wait.Seconds(time);
        // A ring stunt in the air is seen to its end before the results cover it.
        while (StuntFlying) yield return Wait.NextFrame;
        LevelComplete();
    }

    /// <summary>The landing: the plane is handed to the landing cut scene of the level's runway.</summary>
    public void PlaneLandingActions()
    {
        EndSequenceStarted = true;
        Show(FuelRefillPanel, false);
        Show(FadeScreenLevelComplete, true);
        PlayTween(FadeScreenLevelComplete);
        var plane = CurrentPlane;
        if (plane != null && plane.HaveLandingGear) plane.IsPressed = true;
        StartRoutine(ActiveTiresSmoke(1f));
        Show(CameraBrainObject, false);
        Show(HudSystem, false);
        Show(HUDCanvas, false);
        Show(PlaneControlsButton, false);
        if (plane != null) plane.Enabled = false;
        Show(CheckPoint, false);
        if (plane?.aeroplaneUserControl4Axis != null) plane.aeroplaneUserControl4Axis.Enabled = false;
        Show(PlaneCamera, false);
        SceneObject? holder = null;
        switch (CareerRecord(PrefData.GetCurrentLevel())._landingPoint)
        {
            case LandingPoint.Mountain:
                holder = PlaneLandingPositionHolder;
                Show(LandingCutScene, true);
                break;
            case LandingPoint.Desert:
                holder = PlaneDesertLandingPosHolder;
                Show(DesertLandingCutScene, true);
                break;
            case LandingPoint.Snow:
                holder = PlaneSnowLandingPosHolder ?? PlaneDesertLandingPosHolder;
                Show(SnowLandingCutScene, true);
                break;
        }
        if (plane == null) return;
        HandToHolder(plane, holder);
    }

    /// <summary>The plane rides its holder from here: still, at the holder's origin.</summary>
    private static void HandToHolder(PlaneController plane, SceneObject? holder)
    {
        if (plane.PlaneRigidbody != null)
        {
            plane.PlaneRigidbody.Velocity = Vector3.Zero;
            plane.PlaneRigidbody.AngularVelocity = Vector3.Zero;
            plane.PlaneRigidbody.IsKinematic = true;
        }
        if (plane.AeroplaneController != null) plane.AeroplaneController.Enabled = false;
        if (holder != null) plane.SceneObject.SetParent(holder, keepWorld: false);
        plane.Transform.LocalPosition = Vector3.Zero;
        plane.Transform.LocalRotation = Quaternion.Identity;
    }

    public IEnumerator<Wait> ActiveTiresSmoke(float time)
    {
        yield return Wait.Seconds(time);
        var plane = CurrentPlane;
        if (plane != null) Show(plane.TiresSmokes, true);
    }

    /// <summary>The passenger drop-off: the plane is handed to the drop-off cut scene.</summary>
    public void DropingPassengers() => RescueEnd();

    /// <summary>The rescue stop: the plane is handed to the rescue cut scene.</summary>
    public void PlaneRescueActions() => RescueEnd();

    private void RescueEnd()
    {
        EndSequenceStarted = true;
        Show(FuelRefillPanel, false);
        Show(CameraBrainObject, false);
        Show(HudSystem, false);
        Show(HUDCanvas, false);
        Show(PlaneControlsButton, false);
        Show(FadeScreenLevelComplete, true);
        PlayTween(FadeScreenLevelComplete);
        var plane = CurrentPlane;
        if (plane != null) plane.Enabled = false;
        Show(CheckPoint, false);
        if (plane?.aeroplaneUserControl4Axis != null) plane.aeroplaneUserControl4Axis.Enabled = false;
        if (plane != null) HandToHolder(plane, PlaneRescueEndPositionHolder);
        Show(PlaneCamera, false);
        // The end cut scene is filmed by the main camera, which its timeline moves with the
        // brain off; the rescue stop switches that camera off, and without it the screen would
        // show nothing but the clear colour until the results.
        Show(CameraMainObject, true);
        Show(RescueCutScene, true);
    }

    /// <summary>The results: pays the level, advances the progress, rank badges and mode ladder, and shows the results panel. Runs once, and never after a failure.</summary>
    public void LevelComplete()
    {
        if (isFailed) return;
        isComplete = true;
        if (BlockMultiplyCompleteCall) return;
        Replay.FlightReplays.FlightEnded(this, "complete");
        AdsManager.Instance?.ShowMREC();
        RaiseRank();
        ShowResults();
        CountAsPassed(paid: true);
    }

    /// <summary>One more completion on the rank badges: nine of the first make one of the second.</summary>
    private void RaiseRank()
    {
        int rank1 = PrefData.SetUserRank(1, true);
        if (rank1 <= 9)
        {
            if (rank1 == 9)
            {
                PrefData.DeleteRank1();
                PrefData.SetUserRank2(1, true);
                ShowBadge(BadgeNum2, PrefData.GetUserRank2());
            }
            ShowBadge(BadgeNum, PrefData.GetUserRank());
        }
        if (PrefData.GetUserRank2() >= 1)
        {
            BadgeNum2?.SceneObject.SetActive(true);
            ShowBadge(BadgeNum2, PrefData.GetUserRank2());
        }
    }

    /// <summary>The flight's screen gives way to the results panel, with the confetti and the interstitial.</summary>
    private void ShowResults()
    {
        Show(CheckPoint, false);
        Show(FuelRefillPanel, false);
        Show(GetFreeCoins, false);
        BlockMultiplyCompleteCall = true;
        ShowAssistMark();
        Show(LevelCompletePanel, true);
        CurrentPlane?.SceneObject.SetActive(false);
        SoundManager.instance?.StopMusic();
        SoundManager.instance?.PlayLevelEnd("levelcomplete");
        Show(ConffetiParticleSystem, true);
        AdsManager.Instance?.ShowInterstitial("_LevelComplete");
    }

    /// <summary>
    /// The progress a passed level earns: the reward (when <paramref name="paid"/>), the frontier,
    /// the training counter and the mode ladder, by the mode the level was flown in. A skipped
    /// level passes unpaid: it moves the progress on as a completion would, without coins, the
    /// completion event or the unload of the level's scene (the skip leaves the scene anyway).
    /// </summary>
    private void CountAsPassed(bool paid)
    {
        var careerMission = CareerMissionAsCareerLevel(paid);
        switch (LevelSelection.ModeNum)
        {
            case GameMode.Career: PassCareer(paid); break;
            case GameMode.Passenger:
            case GameMode.Race: PassPassengerOrRace(paid); break;
            case GameMode.Rescue: PassRescue(paid); break;
        }
        if (paid && careerMission is { LoadAdditiveScene: true }) Unload(careerMission.AdditiveSceneName);
    }

    /// <summary>
    /// A rescue mission of the career list is flown as a rescue and counts as its career level,
    /// 8 on: the mode and level turn back into that career level here. Its own scene is the
    /// mission's, not that career record's, so the mission's record is handed back for the
    /// caller to close that scene once the career completion has run; null for any other flight.
    /// </summary>
    private RescueLevelData? CareerMissionAsCareerLevel(bool paid)
    {
        if (!(LevelSelection.RescueLevelCall && LevelSelection.CareerLevelCall)) return null;
        int rescue = PrefData.RescueGetCurrentLevel();
        var careerMission = RescueRecord(rescue);
        if (paid) Show(RescueLevelCutSceneParent, false);
        LevelSelection.ModeNum = GameMode.Career;
        if (rescue is >= 0 and <= 3) PrefData.SetCurrentLevel(8 + rescue, false);
        LevelIndex = PrefData.GetCurrentLevel();
        // The flight reported its start under the mission's number; its completion pairs with it.
        TempLevel = RescueTempLevel;
        LevelSelection.RescueLevelCall = false;
        return careerMission;
    }

    private void PassCareer(bool paid)
    {
        var record = CareerRecord(LevelIndex);
        if (paid) PayReward(record.OnCompleteRewardAmount);
        if (!LevelSelection.OpenWorldLevelCall) AdvanceUnlock(LevelIndex, rescue: false);
        if (paid)
        {
            if (record.LoadAdditiveScene) Unload(record.AdditiveSceneName);
            int training = PrefData.GetTempCareerLevel();
            if (training >= 10)
                AnalyticsManager.ReportCustomEvent(AnalyticsType.GameData, Mode.ModeName, LevelLabel(training), "TrainingComp");
            else
                AnalyticsManager.ReportCustomEvent(AnalyticsType.GameData, Mode.ModeName, LevelLabel(TempLevel), "Complete");
        }
        if (PrefData.GetCurrentMode() <= 1) PrefData.SetCurrentMode(1, true);
        if (PrefData.GetCurrentMode() == 2) PrefData.SetCurrentMode(1, true);
    }

    /// <summary>A passenger flight or the race: each flies a career record, and raises the mode ladder only from its own step.</summary>
    private void PassPassengerOrRace(bool paid)
    {
        var record = CareerRecord(LevelIndex);
        if (paid)
        {
            PayReward(record.OnCompleteRewardAmount);
            AnalyticsManager.ReportCustomEvent(AnalyticsType.GameData, Mode.ModeName, LevelLabel(TempLevel), "Complete");
        }
        int ladder = LevelSelection.ModeNum == GameMode.Passenger ? 4 : 3;
        if (PrefData.GetCurrentMode() == ladder) PrefData.SetCurrentMode(1, true);
    }

    private void PassRescue(bool paid)
    {
        var record = RescueRecord(RescueLevelIndex);
        if (paid)
        {
            Show(RescueLevelCutSceneParent, false);
            PayReward(record.OnCompleteRewardAmount);
        }
        if (!LevelSelection.OpenWorldLevelCall) AdvanceUnlock(RescueLevelIndex, rescue: true);
        if (paid)
        {
            if (record.LoadAdditiveScene) Unload(record.AdditiveSceneName);
            AnalyticsManager.ReportCustomEvent(AnalyticsType.GameData, Mode.ModeName, LevelLabel(RescueTempLevel), "Complete");
        }
        if (PrefData.GetCurrentMode() == 5) PrefData.SetCurrentMode(1, true);
    }

    private void ShowBadge(Image? badge, int value)
    {
        if (badge == null) return;
        badge.Sprite = value >= 0 && value < RankNumbers.Length ? RankNumbers[value] : null;
        // The digit also stands as text on the badge, for a window without sprites and for the dumps.
        var label = badge.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private void PayReward(float reward)
    {
        if (TripleCoinAmount != null) TripleCoinAmount.Text = Amount(reward * 3f);
        int balance = PrefData.SetCoinsAmount((int)reward, true);
        SetLabel(TotalCoins, 0, "$" + balance.ToString(CultureInfo.InvariantCulture));
        SetLabel(CoinText, 0, "$" + Amount(reward));
        ShowHudBalance(balance);
    }

    /// <summary>
    /// The HUD's coin counter shows the balance the panels show: it stays on screen behind the
    /// results and failure panels, and an older figure there would contradict their total.
    /// </summary>
    private void ShowHudBalance(int balance) => SetLabel(CoinText, 2, balance.ToString(CultureInfo.InvariantCulture));

    /// <summary>Moves the frontier on after a completion of level <paramref name="played"/>.</summary>
    private static void AdvanceUnlock(int played, bool rescue)
    {
        int unlock = rescue ? PrefData.RescueGetUnlockLevel() : PrefData.GetUnlockLevel();
        void Add(int n) => _ = rescue ? PrefData.RescueSetUnlockLevel(n, true) : PrefData.SetUnlockLevel(n, true);
        if (LevelSelection.TempUnlock)
        {
            if (played == unlock + 1) Add(played >= 2 ? unlock + 1 : played + 1);
            return;
        }
        int current = rescue ? PrefData.RescueGetCurrentLevel() : PrefData.GetCurrentLevel();
        if (current >= unlock) Add(1);
        if (rescue) return;
        unlock = PrefData.GetUnlockLevel();
        if (unlock > 9 || PrefData.GetTempCareerLevel() >= 10)
        {
            // The counter starts at the ten levels already flown, once: adding ten on every
            // completion at a frontier of 10 would make the level number jump by eleven.
            if (unlock == 10 && PrefData.GetTempCareerLevel() < 10) PrefData.SetTempCareerLevel(unlock, true);
            PrefData.SetTempCareerLevel(1, true);
        }
    }

    private void Unload(string scene)
    {
        var scenes = Runtime.Scenes;
        if (scenes.IsLoaded(scene)) scenes.Unload(scene);
    }

    /// <summary>The failure: a consolation of 500 coins and the failure panel saying why. Once, and never after a completion.</summary>
    public void LevelFailed(string FailedReason)
    {
        if (isComplete) return;
        // A crash during the empty tank's countdown (or a rival finishing in the crash's second)
        // brings a second failure; the level has already ended, and the consolation is paid once.
        if (isFailed) return;
        isFailed = true;
        Replay.FlightReplays.FlightEnded(this, "failed");
        RunTimer = false;
        // The tank and the free coins no longer matter; their panels would sit under the failure's.
        Show(FuelRefillPanel, false);
        Show(FuelWarningParticle, false);
        Show(GetFreeCoins, false);
        ReleaseOfferHold();
        ShowFailureReason(FailedReason);
        AdsManager.Instance?.ShowMREC();
        AdsManager.Instance?.ShowInterstitial("_LevelFailed");
        CurrentPlane?.SceneObject.SetActive(false);
        SoundManager.instance?.StopMusic();
        SoundManager.instance?.PlayLevelEnd("levelfailed");
        // The cockpit has nothing left to fly; only the panel answers now.
        Show(PlaneControlsButton, false);
        _guideWasOn = CheckPoint is { ActiveSelf: true };
        Show(CheckPoint, false);
        bool retry = OffersRetryFromRing(FailedReason);
        Show(RetryFromRingBtn, retry);
        Show(LevelFailedPanel, true);
        // With a retry on offer the consolation waits for the player's choice (GameManager.Retry).
        if (retry) ShowPendingConsolation();
        else PayConsolation();
        int number = LevelSelection.ModeNum == GameMode.Rescue ? RescueTempLevel : TempLevel;
        AnalyticsManager.ReportCustomEvent(AnalyticsType.GameData, Mode.ModeName, LevelLabel(number), "Fail");
    }

    /// <summary>The reward of the triple-coins video: three times the level's reward on top of the one already paid.</summary>
    public void TripleCoins()
    {
        float reward = LevelSelection.ModeNum == GameMode.Rescue ? RescueRecord(RescueLevelIndex).OnCompleteRewardAmount : CareerRecord(LevelIndex).OnCompleteRewardAmount;
        int balance = PrefData.SetCoinsAmount(3 * (int)reward, true);
        var shown = "$" + Amount(reward * 3f);
        SetLabel(CoinText, 0, shown);
        SetLabel(CoinText, 1, shown);
        var total = "$" + balance.ToString(CultureInfo.InvariantCulture);
        SetLabel(TotalCoins, 0, total);
        SetLabel(TotalCoins, 1, total);
        ShowHudBalance(balance);
        TripleCoinsPaid?.Invoke();
    }

    /// <summary>Told once the tripled reward is paid: the results panel takes its offer away.</summary>
    public event Action? TripleCoinsPaid;

    /// <summary>A reward in its shortest form: 500 as "500", 250.5 as "250.5".</summary>
    public static string Amount(float value) => value.ToString("G", CultureInfo.InvariantCulture);

    private static void SetLabel(Label?[] labels, int i, string text)
    {
        if (i < labels.Length && labels[i] != null) labels[i]!.Text = text;
    }
}
