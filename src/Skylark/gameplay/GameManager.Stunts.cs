using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Gameplay;

// The speed boost, the ring stunt and the shield: each changes the plane's flight model or
// the throttle for a while and then gives it back. The take-off pitch change, which opens
// the throttle after the first push, lives with the throttle.
public partial class GameManager
{
    /// <summary>Thrust ceiling and slider top of a boost.</summary>
    public const float BoostPower = 2500f;
    /// <summary>Thrust ceiling after a boost, whichever way it ends.</summary>
    public const float AfterBoostPower = 70f;
    /// <summary>How long the shield stays up, seconds.</summary>
    public const float SheildSeconds = 3f;
    /// <summary>How long a shield respawn holds the plane still, seconds.</summary>
    public const float SheildHoldSeconds = 30f;

    /// <summary>The speed boost is on.</summary>
    public bool MultiplyEngineSpeed { get; private set; }
    /// <summary>The shield is up: the next crash is absorbed.</summary>
    public bool SheildActive;
    /// <summary>A checkpoint has been passed since the start, so a shield respawn goes to it.</summary>
    public bool ReachCheckPoint;
    /// <summary>The last checkpoint passed: where a shield respawn puts the plane, and facing which way.</summary>
    public Vector3 CheckPointPos;
    public Quaternion CheckPointRot = Quaternion.Identity;
    /// <summary>The boost button's label: "2x" while the boost is off, "1x" while it is on.</summary>
    public Label? MultiplySpeedText;
    /// <summary>The HUD canvas, hidden while the ring stunt flies.</summary>
    public SceneObject? CanvasMainObject;
    /// <summary>The landing-gear button, shown after the take-off on planes whose gear folds away.</summary>
    public SceneObject? LandingGearBTN;
    /// <summary>The in-flight action buttons, shown after the take-off.</summary>
    public SceneObject?[] ActionBtns = [];

    /// <summary>The chosen plane's stunt bundle, if the scene has one for it.</summary>
    public PlaneStuntAssets? StuntAssets => PlaneIndex >= 0 && PlaneIndex < planeStuntAssets.Length ? planeStuntAssets[PlaneIndex] : null;

    /// <summary>True while the stunt copy of the plane flies the ring-stunt path.</summary>
    public bool StuntFlying { get; private set; }

    /// <summary>The boost button: 2500 for five seconds, or back to 70 at once when it is on.</summary>
    public void MultiplySpeed()
    {
        Click();
        var flight = CurrentPlane?.AeroplaneController;
        if (!MultiplyEngineSpeed)
        {
            AdsManager.Instance?.ShowInterstitial("MultiplySpeed");
            SetThrottleTop(BoostPower);
            Show(StuntAssets?.BoostParticle, true);
            if (MultiplySpeedText != null) MultiplySpeedText.Text = "1x";
            if (flight != null)
            {
                flight.m_RollEffect = 70f;
                flight.m_PitchEffect = 5f;
                flight.m_MaxEnginePower = BoostPower;
                flight.m_ThrottleChangeSpeed = 800f;
                flight.m_YawEffect = 10f;
            }
            StartRoutine(RevertSpeed(5f));
            MultiplyEngineSpeed = true;
        }
        else
        {
            if (MultiplySpeedText != null) MultiplySpeedText.Text = "2x";
            SetThrottleTop(80f);
            MultiplyEngineSpeed = false;
            // After the slider's notification, so the ceiling ends at 70, not the slider's 80.
            CruiseTuning(flight);
        }
    }

    private void SetThrottleTop(float top)
    {
        if (ThrottleSlider == null) return;
        ThrottleSlider.MaxValue = top;
        // Setting the value runs the slider's handler, which already notifies; the boost
        // notifies once more, as a value the slider already held would not.
        ThrottleSlider.Value = top;
        RaiseSliderValueChanged(ThrottleSlider.Value);
    }

    private static void CruiseTuning(Flight.AeroplaneController? flight)
    {
        if (flight == null) return;
        flight.m_MaxEnginePower = AfterBoostPower;
        flight.m_ThrottleChangeSpeed = 0.3f;
        flight.m_RollEffect = 70f;
        flight.m_PitchEffect = 5f;
        flight.m_YawEffect = 10f;
    }

    /// <summary>The boost's timer: after <paramref name="Timer"/> seconds the boost is over, whichever boost is on by then.</summary>
    public IEnumerator<Wait> RevertSpeed(float Timer)
    {
        yield return Wait.Seconds(Timer);
        MultiplyEngineSpeed = false;
        Show(StuntAssets?.BoostParticle, false);
        if (MultiplySpeedText != null) MultiplySpeedText.Text = "2x";
        CruiseTuning(CurrentPlane?.AeroplaneController);
    }

    /// <summary>The stunt offer's button: a rewarded video whose reward is the stunt.</summary>
    public void ShowRingStuntReward() => AdsManager.Instance?.ShowRewarded(DoStunt, "RingStunt");

    /// <summary>The stunt video's reward; a reward that comes after the results are up has nothing left to fly.</summary>
    public void DoStunt()
    {
        if (isComplete || isFailed) return;
        RingStunt(true);
    }

    /// <summary>
    /// Starts (true) or ends (false) the ring stunt: the HUD, the chase camera and the plane's
    /// body give way to the stunt copy flying its path; the path's end calls it with false.
    /// </summary>
    public void RingStunt(bool check)
    {
        var plane = CurrentPlane;
        Show(CanvasMainObject, !check);
        Show(PlaneCamera, !check);
        if (plane?.PlaneRigidbody != null) plane.PlaneRigidbody.IsKinematic = check;
        Show(plane?.RingStunt, check);
        Show(plane?.PlaneMainBody, !check);
        StuntFlying = check && plane?.StuntPlane != null;
        if (check) plane?.StuntPlane?.Restart(0f);
    }

    /// <summary>The shield button: the next crash within three seconds becomes a respawn.</summary>
    public void ActiveSheild()
    {
        AdsManager.Instance?.ShowInterstitial("ActiveSheild");
        SheildActive = true;
        Show(StuntAssets?.SheildParticle, true);
        StartRoutine(DisableFuel());
    }

    /// <summary>The shield's timer.</summary>
    public IEnumerator<Wait> DisableFuel()
    {
        yield return Wait.Seconds(SheildSeconds);
        SheildActive = false;
        Show(StuntAssets?.SheildParticle, false);
    }

    /// <summary>Told when a raised shield absorbs a crash, before the plane is put back.</summary>
    public event Action? SheildCollided;

    /// <summary>
    /// The shield has taken a crash (the contact rules have lowered it): the plane goes back to
    /// the last checkpoint, facing the way it faced there, or to the level's start, and is held
    /// still behind the fade for a while.
    /// </summary>
    public void ActiveSheildCollide()
    {
        SheildCollided?.Invoke();
        Show(FadeScreenLevelComplete, true);
        PlayTween(FadeScreenLevelComplete);
        Show(StuntAssets?.SheildParticle, false);
        if (ThrottleSlider != null) ThrottleSlider.Value = 10f;
        var plane = CurrentPlane;
        if (plane == null) return;
        if (ReachCheckPoint)
        {
            plane.Transform.Position = CheckPointPos;
            plane.Transform.Rotation = CheckPointRot;
            if (plane.PlaneRigidbody != null)
            {
                plane.PlaneRigidbody.Velocity = System.Numerics.Vector3.Zero;
                plane.PlaneRigidbody.AngularVelocity = System.Numerics.Vector3.Zero;
            }
        }
        else if (LevelSelection.ModeNum == GameMode.Rescue)
        {
            var r = RescueRecord(PrefData.RescueGetCurrentLevel());
            plane.StandAt(r.PlaneSpawnPos, r.PlaneSpawnRot);
            if (plane.AeroplaneController != null) plane.AeroplaneController.m_PitchEffect = r.PlanePitchEffect;
        }
        else
        {
            var r = CareerRecord(PrefData.GetCurrentLevel());
            plane.StandAt(r.PlaneSpawnPos, r.PlaneSpawnRot);
            if (plane.AeroplaneController != null) plane.AeroplaneController.m_PitchEffect = r.PlanePitchEffect;
        }
        if (plane.PlaneRigidbody != null) plane.PlaneRigidbody.IsKinematic = true;
        StartRoutine(ReturnControlsAfterSheildDamage());
    }

    /// <summary>The end of a shield respawn's hold: the fade goes and the plane is free.</summary>
    public IEnumerator<Wait> ReturnControlsAfterSheildDamage()
    {
        yield return Wait.Seconds(SheildHoldSeconds);
        Show(FadeScreenLevelComplete, false);
        var body = CurrentPlane?.PlaneRigidbody;
        if (body != null) body.IsKinematic = false;
    }
}
