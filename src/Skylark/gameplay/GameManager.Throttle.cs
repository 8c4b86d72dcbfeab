using Skylark.Engine;
using Skylark.Frontend;

namespace Skylark.Gameplay;

// The throttle slider's change handler and the take-off that follows the first push: the
// plane is freed, and three seconds later it gets its turning back and the slider its top.
// The cockpit's brake, fuel, tutorial and boost build on these flags.
public partial class GameManager
{
    /// <summary>The take-off has started for this push of the throttle.</summary>
    public bool ChangePlanePitchFlag { get; private set; }

    /// <summary>The flight has been handed to the player (the intro is over).</summary>
    public bool FlightHandedOver { get; private set; }

    /// <summary>The throttle slider's value-changed handler; it also runs when code sets the value.</summary>
    public void ThrottleValueChange()
    {
        float value = ThrottleSlider?.Value ?? 0f;
        RaiseSliderValueChanged(value);
        var plane = CurrentPlane;
        bool career = LevelSelection.ModeNum == GameMode.Career;
        int current = PrefData.GetCurrentLevel();
        if (current == 0 && career)
        {
            if (value > 0.5f && FlightHandedOver && !TutorialPlayOneTime) TutorialThrottlePushed();
        }
        else if (value > 0.3f && !ChangePlanePitchFlag && FlightHandedOver)
        {
            // Only once the intro is over: the set-up's own throttle setting must not start the run.
            StartRoutine(ChangePitch(3f));
            StartConsumeFueling();
            ChangePlanePitchFlag = true;
        }
        if (FlightHandedOver && WaitsForThrottle() && plane?.PlaneRigidbody != null)
            plane.PlaneRigidbody.IsKinematic = false;
    }

    /// <summary>
    /// The flown record holds the plane on the runway until the player's first throttle move:
    /// a career level's own record, the career record a passenger flight flies, a rescue
    /// mission's record. Freed only in career, a passenger or rescue plane would stand held
    /// under full throttle for the whole flight.
    /// </summary>
    private bool WaitsForThrottle() => LevelSelection.ModeNum switch
    {
        GameMode.Career or GameMode.Passenger => CareerRecord(LevelIndex).ChangeInputValuesDefault,
        GameMode.Rescue => RescueRecord(RescueLevelIndex).ChangeInputValuesDefault,
        _ => false,
    };

    /// <summary>The take-off pitch change: after <paramref name="Time"/> seconds the plane turns again and the throttle opens to the level's top speed.</summary>
    public IEnumerator<Wait> ChangePitch(float Time)
    {
        yield return Wait.Seconds(Time);
        var plane = CurrentPlane;
        var record = CareerRecord(LevelIndex);
        var flight = plane?.AeroplaneController;
        if (flight != null)
        {
            flight.m_PitchEffect = record.PlanePitchEffect;
            flight.m_YawEffect = 10f;
            flight.m_RollEffect = 70f;
        }
        if (PlaneIndex is 3 or 4 && plane?.PlaneRigidbody != null) plane.PlaneRigidbody.Constraints = Engine.Physics.FreezeAxes.None;
        if (ThrottleSlider != null && LevelSelection.ModeNum is GameMode.Career or GameMode.Passenger)
        {
            // A passenger flight flies career record 6, so its top speed is that record's.
            int top = LevelSelection.ModeNum == GameMode.Passenger ? PassengerLevel : PrefData.GetCurrentLevel();
            ThrottleSlider.MaxValue = CareerRecord(top).PlaneTopSpeed;
            ThrottleSlider.Value = ThrottleSlider.MaxValue;
        }
        if (plane != null && plane.HaveLandingGear && !LevelSelection.PlayBonusLevel) Show(LandingGearBTN, true);
        foreach (var b in ActionBtns) Show(b, true);
    }

    /// <summary>The career record a passenger flight flies.</summary>
    public const int PassengerLevel = 6;

    /// <summary>The career record a race flies.</summary>
    public const int RaceLevel = 5;

    private void MarkHandedOver()
    {
        FlightHandedOver = true;
        TakeUpAssists();
    }
}
