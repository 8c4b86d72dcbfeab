using System.Globalization;
using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Gameplay;

// Fuel: the gauge empties a tenth every 10 seconds of game clock from the take-off on; an
// empty tank opens the refill offer with a 10-second countdown that ends in "_LowFuel"; a
// freeze holds the gauge for 18 seconds.
public partial class GameManager
{
    /// <summary>Seconds left in the refill offer's countdown.</summary>
    public int ReviveCounter { get; private set; } = 10;
    /// <summary>The gauge may burn: off once the tank has run empty and while a freeze holds it.</summary>
    public bool ConsumingFuel { get; private set; } = true;

    /// <summary>Seconds of game clock per tenth of the gauge.</summary>
    public const float FuelStepSeconds = 10f;

    /// <summary>The fuel gauge's part of the HUD: hidden in the garage, shown when a flight starts.</summary>
    public SceneObject? FuelUIMainElement;
    /// <summary>The fuel gauge: its fill is the fuel left, 1 is full.</summary>
    public Image? FuelImage;
    public SceneObject? FuelWarningParticle;
    /// <summary>The empty-tank panel with the countdown and the refill offer.</summary>
    public SceneObject? FuelRefillPanel;
    /// <summary>The countdown ring on the refill panel: 1 at the start of the countdown, 0 at its end.</summary>
    public Image? ReviveTimeToRefillPlane;
    /// <summary>Seconds left in the countdown, as "9s".</summary>
    public Label? ReviveCounterText;
    /// <summary>The freeze gauge, shown while a freeze lasts.</summary>
    public Image? FreezeFuelImage;
    /// <summary>The fuel routine or, once the tank has run empty, the countdown.</summary>
    private RoutineHandle? routineRefHolder;
    private RoutineHandle? FreezeFuelRoutine;

    private static readonly Color FrozenGauge = new(0.55f, 0.85f, 1f, 1f);

    // The one consumption routine, whatever routineRefHolder holds at the time (the countdown
    // takes that handle over): a second routine would take its own tenth every 10 seconds.
    private RoutineHandle? _fuelRoutine;
    private double _fuelStepStarted;

    /// <summary>True while a consumption routine is running.</summary>
    public bool IsConsumingFuelRoutineRunning => _fuelRoutine is { IsRunning: true };

    /// <summary>
    /// Starts consumption, replacing a consumption routine that is already running. The new
    /// routine waits out what is left of the running one's step first, so a start in the middle
    /// of a step (a brake press does one) neither takes a tenth early nor puts the next one off:
    /// the gauge empties one tenth per 10 seconds however often the throttle restarts it.
    /// </summary>
    public RoutineHandle StartConsumeFueling()
    {
        float first = FuelStepSeconds;
        if (_fuelRoutine is { IsRunning: true })
        {
            first = Math.Clamp(FuelStepSeconds - (float)(Runtime.Clock.Time - _fuelStepStarted), 0f, FuelStepSeconds);
            _fuelRoutine.Stop();
        }
        _fuelRoutine = StartRoutine(ConsumeFueling(first));
        // While the countdown runs the handle stays with it, so a refill still stops it.
        if (!IsCountingDown) routineRefHolder = _fuelRoutine;
        return _fuelRoutine;
    }

    /// <summary>
    /// The flight has ended (results or failure): the tank no longer matters. Left running, the
    /// gauge would open the refill offer over the results, and its countdown would fail a level
    /// a crash had already failed, paying the consolation twice.
    /// </summary>
    private bool FlightOver => isComplete || isFailed || EndSequenceStarted;

    /// <summary>
    /// A fly-away, landing, drop-off or rescue end has begun: the level is won, only its cut
    /// scene is still playing, so an empty tank's countdown must not fail it meanwhile.
    /// </summary>
    public bool EndSequenceStarted { get; private set; }

    /// <summary>The empty tank's countdown is running.</summary>
    public bool IsCountingDown => _reviveRoutine is { IsRunning: true };
    private RoutineHandle? _reviveRoutine;

    /// <summary>The fuel routine: a tenth of the gauge every 10 seconds while consumption is allowed.</summary>
    public IEnumerator<Wait> ConsumeFueling() => ConsumeFueling(FuelStepSeconds);

    private IEnumerator<Wait> ConsumeFueling(float firstWait)
    {
        yield return Wait.NextFrame;
        float wait = firstWait;
        while (ConsumingFuel && !FlightOver)
        {
            _fuelStepStarted = Runtime.Clock.Time - (FuelStepSeconds - wait);
            yield return Wait.Seconds(wait);
            wait = FuelStepSeconds;
            // A rescue cut scene takes the plane out of the player's hands (it is hidden while
            // the figure walks aboard); the tank waits with it, or a mission's own cut scenes
            // would burn the fuel its flying needs.
            while (CurrentPlane is { } p && !p.SceneObject.ActiveInHierarchy && !FlightOver) yield return Wait.NextFrame;
            if (FuelImage == null || FlightOver) yield break;
            // With the infinite-fuel assist on the gauge holds; the routine runs on, so the
            // assist switched off for the next flight changes nothing else about the tank.
            if (Assists.InfiniteFuel) continue;
            FuelImage.FillAmount -= 0.1f;
            if (FuelImage.FillAmount <= 0.1f)
            {
                Show(FuelRefillPanel, true);
                ConsumingFuel = false;
                _fuelRoutine = null;
                _reviveRoutine = StartRoutine(ReviveTime());
                routineRefHolder = _reviveRoutine;
                yield break;
            }
            if (FuelImage.FillAmount <= 0.2f) Show(FuelWarningParticle, true);
        }
    }

    /// <summary>The empty tank's countdown: a second off the ring and the label each second, and the failure at 0.</summary>
    public IEnumerator<Wait> ReviveTime()
    {
        var ring = ReviveTimeToRefillPlane;
        if (ring == null) yield break;
        while (ring.FillAmount != 0f)
        {
            yield return Wait.Seconds(1f);
            if (FlightOver) yield break;
            ReviveCounter--;
            if (ReviveCounterText != null) ReviveCounterText.Text = ReviveCounter.ToString(CultureInfo.InvariantCulture) + "s";
            ring.FillAmount -= 0.1f;
            if (ring.FillAmount == 0f) LevelFailed(LowFuelReason);
        }
    }

    /// <summary>The refill video's reward: a full tank, the countdown reset, and consumption again from a fresh step.</summary>
    public void RefillPlane()
    {
        StopRoutine(routineRefHolder);
        StopRoutine(_reviveRoutine);
        _reviveRoutine = null;
        ConsumingFuel = true;
        ReviveCounter = 10;
        if (ReviveTimeToRefillPlane != null) ReviveTimeToRefillPlane.FillAmount = 1f;
        if (ReviveCounterText != null) ReviveCounterText.Text = "10s";
        if (FuelImage != null) FuelImage.FillAmount = 1f;
        Show(FuelWarningParticle, false);
        Show(FuelRefillPanel, false);
        StartConsumeFueling();
    }

    /// <summary>
    /// A try from the last ring: the tank as it was at that ring, with a fresh 10-second step.
    /// Whatever the crash left running (a freeze, the empty tank's countdown) stops; a tank that
    /// was already empty there opens the refill offer again with a full countdown.
    /// </summary>
    private void RefillTankTo(float fill)
    {
        StopRoutine(FreezeFuelRoutine);
        FreezeFuelRoutine = null;
        if (FreezeFuelImage != null) FreezeFuelImage.SceneObject.SetActive(false);
        StopRoutine(_reviveRoutine);
        _reviveRoutine = null;
        ReviveCounter = 10;
        if (ReviveTimeToRefillPlane != null) ReviveTimeToRefillPlane.FillAmount = 1f;
        if (ReviveCounterText != null) ReviveCounterText.Text = "10s";
        Show(FuelRefillPanel, false);
        if (FuelImage == null) return;
        FuelImage.Color = new Color(1f, 1f, 1f, 1f);
        FuelImage.FillAmount = fill;
        Show(FuelWarningParticle, FuelImage.FillAmount <= 0.2f);
        // A tank that has not started burning (no take-off yet) waits for the throttle as before.
        if (!ChangePlanePitchFlag) return;
        if (FuelImage.FillAmount <= 0.1f)
        {
            Show(FuelRefillPanel, true);
            ConsumingFuel = false;
            StopRoutine(_fuelRoutine);
            _fuelRoutine = null;
            _reviveRoutine = StartRoutine(ReviveTime());
            routineRefHolder = _reviveRoutine;
            return;
        }
        ConsumingFuel = true;
        StartConsumeFueling();
    }

    /// <summary>The refill button: asks for the video and closes the panel at once, whether a reward follows or not.</summary>
    public void RewardFuelRefil()
    {
        AdsManager.Instance?.ShowRewarded(RefillPlane, "_RefillFuel");
        Show(FuelRefillPanel, false);
    }

    /// <summary>The freeze button: consumption stops for 18 seconds while the freeze gauge runs down.</summary>
    public void FreezeFuel()
    {
        AdsManager.Instance?.ShowInterstitial("Freeze_Fuel");
        ConsumingFuel = false;
        if (FreezeFuelImage != null)
        {
            FreezeFuelImage.SceneObject.SetActive(true);
            FreezeFuelImage.FillAmount = 1f;
        }
        // The gauge ices over while it holds; the end of the freeze gives it its colours back.
        if (FuelImage != null) FuelImage.Color = FrozenGauge;
        // A second press restarts the freeze rather than running two gauges down at once.
        StopRoutine(FreezeFuelRoutine);
        FreezeFuelRoutine = StartRoutine(ReactiveFuel());
    }

    /// <summary>The freeze: nine steps of 2 seconds, then consumption starts again from the gauge's level.</summary>
    public IEnumerator<Wait> ReactiveFuel()
    {
        yield return Wait.NextFrame;
        var freeze = FreezeFuelImage;
        while (freeze != null && !freeze.IsDestroyed)
        {
            yield return Wait.Seconds(2f);
            ConsumingFuel = false;
            freeze.FillAmount -= 0.1f;
            if (freeze.FillAmount <= 0.1f)
            {
                if (FuelImage != null) FuelImage.Color = new Color(1f, 1f, 1f, 1f);
                freeze.SceneObject.SetActive(false);
                FreezeFuelRoutine = null;
                // An empty tank stays empty: its countdown alone decides, and a second
                // countdown must not start beside it.
                if (IsCountingDown) yield break;
                ConsumingFuel = true;
                StartConsumeFueling();
                yield break;
            }
        }
    }
}
