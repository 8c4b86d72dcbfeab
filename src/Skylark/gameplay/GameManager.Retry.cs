using System.Globalization;
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.CameraRig;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Gameplay;

// Trying again from the last ring: after a crash or a splash past a checkpoint, the failure
// panel offers to put the plane back at that ring, flying, and hand the flight straight back.
// The consolation waits meanwhile: the player who takes the retry has not given up the level,
// so it is paid only when the panel is left another way (or the game closes on it), once.
public partial class GameManager
{
    public const string RetryFromRingText = "TRY FROM THE LAST RING";

    /// <summary>The failure panel's "TRY FROM THE LAST RING" button; shown only where a retry is offered.</summary>
    public SceneObject? RetryFromRingBtn;

    // What the plane had as it passed the last checkpoint: the tank and the speed a retry gives back.
    private float _ringFuel = 1f;
    private float _ringSpeed;
    // Whether the guide's arrow was up when the failure took it down.
    private bool _guideWasOn;

    /// <summary>The failure panel shows a consolation that has not been paid yet (a retry was offered).</summary>
    public bool ConsolationPending { get; private set; }

    /// <summary>How many times this flight has been taken up again from its last ring.</summary>
    public int RetriesFromRing { get; private set; }

    /// <summary>Told once the plane is back at the ring and the flight handed back.</summary>
    public event Action? RetriedFromRing;

    /// <summary>The contact rules have just recorded a checkpoint: the tank and the speed at it are kept with it.</summary>
    public void NoteRingPassed(float forwardSpeed)
    {
        _ringFuel = FuelImage?.FillAmount ?? 1f;
        _ringSpeed = forwardSpeed;
    }

    /// <summary>
    /// Whether a failure for <paramref name="reason"/> offers the retry: a crash or a splash
    /// after at least one checkpoint, outside the race and the escort flights (a rival or a
    /// convoy goes on without the plane, so there is no ring to go back to), and not once the
    /// level's end sequence has begun (the course is behind the plane by then).
    /// </summary>
    public bool OffersRetryFromRing(string reason) =>
        reason == CrashReason && ReachCheckPoint && !EndSequenceStarted && !LevelSkipped && CurrentPlane != null && !RaceOrEscort;

    private bool RaceOrEscort => LevelSelection.ModeNum switch
    {
        GameMode.Race => true,
        GameMode.Career => LevelIndex == RaceLevel || CareerRecord(LevelIndex).AdditiveSceneName == SceneNames.ConvoyLevel,
        _ => false,
    };

    /// <summary>Pays the failure's consolation of 500 coins and shows it with the balance.</summary>
    private void PayConsolation()
    {
        int balance = PrefData.SetCoinsAmount(Consolation, true);
        SetLabel(CoinText, 1, "$" + Consolation.ToString(CultureInfo.InvariantCulture));
        SetLabel(TotalCoins, 1, "$" + balance.ToString(CultureInfo.InvariantCulture));
        ShowHudBalance(balance);
    }

    /// <summary>Coins the failure pays.</summary>
    public const int Consolation = 500;

    /// <summary>
    /// The failure panel shows the consolation it will pay and the balance after it, since any
    /// way off the panel but the retry pays it; the HUD's counter keeps the balance held now.
    /// </summary>
    private void ShowPendingConsolation()
    {
        ConsolationPending = true;
        long after = (long)PrefData.GetCoinsAmount() + Consolation;
        SetLabel(CoinText, 1, "$" + Consolation.ToString(CultureInfo.InvariantCulture));
        SetLabel(TotalCoins, 1, "$" + Math.Min(after, int.MaxValue).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The failure panel is being left another way than the retry: its consolation is paid now, once.</summary>
    public void SettleConsolation()
    {
        if (!ConsolationPending) return;
        ConsolationPending = false;
        PayConsolation();
    }

    /// <summary>
    /// The failure is about to be watched again (the end panel's replay): the scene goes and the
    /// replay builds it afresh, so its going is no leaving of the panel. The consolation it holds
    /// is handed over unpaid (true when there was one): the replay's own failure holds it again
    /// at the film's end, or the replay pays it if the game closes first.
    /// </summary>
    public bool HandOverConsolation()
    {
        bool held = ConsolationPending;
        ConsolationPending = false;
        return held;
    }

    /// <summary>
    /// "TRY FROM THE LAST RING": the plane is put back at the last checkpoint, facing the way
    /// the ring faces, at the speed it passed it (never slower than it can fly), with the tank
    /// as it was there; the rings passed stay passed and the coins earned stay earned; the HUD,
    /// the controls, the chase camera, the engine and the flight music come back, and the flight
    /// is the player's again at once. The failure is undone, so a second crash fails again.
    /// </summary>
    public void RetryFromRing()
    {
        var plane = CurrentPlane;
        if (!isFailed || isComplete || !ConsolationPending || plane == null) return;
        ConsolationPending = false;
        isFailed = false;
        FailureReason = null;
        RetriesFromRing++;
        AdsManager.Instance?.HideMREC();
        Show(LevelFailedPanel, false);
        Show(RetryFromRingBtn, false);

        // The failure's sting stops; the flight's music starts again.
        SoundManager.instance?.StopEffects();
        Click();
        SoundManager.instance?.PlayMusic("gameplaymusic");

        plane.ClearCrash();
        plane.SceneObject.SetActive(true);
        PutAtRing(plane);

        Show(HUDCanvas, true);
        Show(HudSystem, true);
        Show(PlaneControlsButton, true);
        Show(FuelUIMainElement, true);
        if (_guideWasOn) Show(CheckPoint, true);
        var vcam = PlaneVirtualCamera;
        if (vcam != null)
        {
            vcam.Follow = plane.Transform;
            vcam.LookAt = plane.Transform;
            vcam.SnapNextUpdate();
        }
        SetRecenter(true);
        RefillTankTo(_ringFuel);
        ShowHudBalance(PrefData.GetCoinsAmount());
        RetriedFromRing?.Invoke();
    }

    private void PutAtRing(PlaneController plane)
    {
        var t = plane.Transform;
        t.Position = CheckPointPos;
        t.Rotation = CheckPointRot;
        var body = plane.PlaneRigidbody;
        if (body == null) return;
        body.IsKinematic = false;
        body.Constraints = Engine.Physics.FreezeAxes.None;
        // A clean pass: along the ring's axis, fast enough to hold the air.
        float speed = MathF.Max(_ringSpeed, FlightEnvelope.SafeSpeed(plane));
        body.Velocity = t.Forward * speed;
        body.AngularVelocity = Vector3.Zero;
    }
}
