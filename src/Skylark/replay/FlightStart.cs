using Skylark.Engine;
using Skylark.Engine.Input;
using Skylark.Frontend;
using Skylark.Gameplay;

namespace Skylark.Replay;

/// <summary>
/// Everything a flight's run depends on apart from its input, taken as the gameplay scene is
/// built: the random sequence, the clock, the rig's eased keys and held script values, the
/// progress store and the statics level selection and the garage hand the scene. Put back in a
/// runtime that then builds the gameplay scene, it starts the same flight.
/// </summary>
public sealed class FlightStart
{
    public (uint, uint, uint, uint) Random;
    public ClockState Clock;
    public RigState Rig = new();
    public List<KeyValuePair<string, object?>> Prefs = new();

    public int ModeNum;
    public bool OpenWorldLevelCall, PlayBonusLevel, RescueLevelCall, CareerLevelCall, TempUnlock;
    public string ModeName = "";
    public int PlaneIndex;
    public bool PlaneSelectionOpened;
    public bool Pilot;
    public bool FinishReached;
    public int RandRefHold;
    /// <summary>The map as the flight began with it (M holds its size for the run); its size decides what a tap on it hits.</summary>
    public bool MapEnlarged;

    public static FlightStart Capture(Runtime rt) => new()
    {
        Random = rt.Random.State,
        Clock = rt.CaptureClock(),
        Rig = rt.Rig.CaptureState(),
        Prefs = rt.Prefs.Snapshot().ToList(),
        ModeNum = LevelSelection.ModeNum,
        OpenWorldLevelCall = LevelSelection.OpenWorldLevelCall,
        PlayBonusLevel = LevelSelection.PlayBonusLevel,
        RescueLevelCall = LevelSelection.RescueLevelCall,
        CareerLevelCall = LevelSelection.CareerLevelCall,
        TempUnlock = LevelSelection.TempUnlock,
        ModeName = Mode.ModeName ?? "",
        PlaneIndex = Garage.PlaneIndex,
        PlaneSelectionOpened = GameManager.PlaneSelectionOpened,
        Pilot = TestPilot.Requested,
        FinishReached = PlaneController.FinishReached,
        RandRefHold = PlaneController.randRefHold,
        MapEnlarged = MiniMap.Enlarged,
    };

    /// <summary>Puts the run back where it stood (the progress goes into the store's sandbox, see <see cref="Engine.Services.PreferenceStore.BeginSandbox"/>).</summary>
    public void Apply(Runtime rt)
    {
        LevelSelection.ModeNum = ModeNum;
        LevelSelection.OpenWorldLevelCall = OpenWorldLevelCall;
        LevelSelection.PlayBonusLevel = PlayBonusLevel;
        LevelSelection.RescueLevelCall = RescueLevelCall;
        LevelSelection.CareerLevelCall = CareerLevelCall;
        LevelSelection.TempUnlock = TempUnlock;
        Mode.ModeName = ModeName;
        Garage.PlaneIndex = PlaneIndex;
        GameManager.PlaneSelectionOpened = PlaneSelectionOpened;
        TestPilot.Requested = Pilot;
        PlaneController.FinishReached = FinishReached;
        PlaneController.randRefHold = RandRefHold;
        MiniMap.Enlarged = MapEnlarged;
        rt.Random.State = Random;
        rt.RestoreClock(Clock);
        rt.Rig.RestoreState(Rig);
    }
}
