using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Gameplay;

/// <summary>
/// The gameplay scene's controller, the hub every gameplay component reaches through
/// <see cref="_Instance"/>. This file holds its shared state and lifecycle; each area of its
/// work lives in a file of its own, named <c>GameManager.Area.cs</c>:
/// <list type="bullet">
/// <item><c>LevelStart</c>: the two set-up passes, placing the plane, the level's objects and intro, the bonus timer.</item>
/// <item><c>Throttle</c>: the slider's change handler and the take-off pitch change.</item>
/// <item><c>Cockpit</c>: the brake, landing gear, camera drag and the stunt buttons.</item>
/// <item><c>Tutorial</c>: the first career level's chain of hints.</item>
/// <item><c>Fuel</c>: the gauge, the refill offer and the freeze.</item>
/// <item><c>Stunts</c>: the speed boost, the ring stunt and the shield.</item>
/// <item><c>Rescue</c>: the rescue missions' openings, cut scenes and fire.</item>
/// <item><c>Weather</c>: fair, rain or snow, and the graphics quality.</item>
/// <item><c>Completion</c>: the end sequences, completion, failure and the tripled reward.</item>
/// <item><c>Outcome</c>: the failure panel's words, the skip video and the free-coins hold.</item>
/// <item><c>Retry</c>: the try from the last ring and the consolation it holds back.</item>
/// <item><c>Assists</c>: the assists taken up at the hand-over, the slower clock and the results mark.</item>
/// <item><c>Panels</c>: the pause, results and failure panels' buttons and the sound toggles.</item>
/// <item><c>AiHooks</c>: the seam the AI planes and the traffic reach this controller through.</item>
/// </list>
/// </summary>
/// <remarks>
/// Every reference below is set by the scene's builder, as a scene editor would set it. Each
/// rule tolerates a reference left empty (a small test fixture leaves most of them so), since
/// a missing object is a fault of the scene, not of the player's flight.
/// </remarks>
public partial class GameManager : Component
{
    /// <summary>Handler type of the throttle change notification: the throttle slider's value.</summary>
    public delegate void SliderValueChanged(float value);

    /// <summary>The one gameplay controller of the running scene; empty when none is open.</summary>
    public static GameManager? _Instance { get; private set; }

    /// <summary>True at launch and after every way out of a level: the next set-up pass lays the garage over the scene.</summary>
    public static bool PlaneSelectionOpened = true;

    /// <summary>Raised with the throttle slider's value whenever it changes; the pilots' controls listen (<see cref="FlightLinks"/>).</summary>
    public static event SliderValueChanged? onSliderValueChanged;

    // ---------------------------------------------------------------- level indices and counters

    // Each area keeps its own state in its own file (the fuel's counters with the fuel, the
    // shield's respawn point with the stunts); what other components only read has a private setter.

    public int LevelIndex;
    public int RescueLevelIndex;
    /// <summary>The plane being flown, an index into <see cref="Planes"/>; the garage's choice, or the one a level forces.</summary>
    public int PlaneIndex;
    /// <summary>Career level number reported to analytics.</summary>
    public int TempLevel;
    /// <summary>Rescue level number reported to analytics (index + 1).</summary>
    public int RescueTempLevel;

    // ---------------------------------------------------------------- level data and planes

    public LevelsDataHandler? _LevelsDataHandler;
    public PlaneStuntAssets[] planeStuntAssets = [];
    /// <summary>One plane per plane index, each with its contact rules.</summary>
    public PlaneController?[] Planes = [];

    // ---------------------------------------------------------------- cameras

    public SceneObject? CameraMainObject;
    /// <summary>The camera brain's object: off while a cut scene moves the main camera itself.</summary>
    public SceneObject? CameraBrainObject;
    /// <summary>The plane's virtual camera, with its orbital follow and aiming components.</summary>
    public SceneObject? PlaneCamera;
    /// <summary>Switched off while a full-screen ad shows.</summary>
    public SceneObject? Camera;

    // ---------------------------------------------------------------- world and HUD objects

    public SceneObject? HudSystem;
    public SceneObject? HUDCanvas;
    public SceneObject? PlaneControlsButton;
    public Slider? ThrottleSlider;
    /// <summary>The guidance object with its arrow to the next ring.</summary>
    public SceneObject? CheckPoint;
    public Label? Objective;
    /// <summary>[0] reward on the results panel, [1] failure award or tripled reward, [2] balance after a balloon.</summary>
    public Label?[] CoinText = [];

    /// <summary>The gameplay scene's loading screen.</summary>
    public LoadingScript? _loadingScreen;

    /// <summary>Speed read-out of the heads-up display, written by the player's flight model (<see cref="FlightLinks"/>).</summary>
    public Label? SpeedText;

    /// <summary>Altitude read-out of the heads-up display, written by the player's flight model (<see cref="FlightLinks"/>).</summary>
    public Label? Altitude;

    /// <summary>Hands the throttle slider's value to every listener, if there are any.</summary>
    public static void RaiseSliderValueChanged(float value) => onSliderValueChanged?.Invoke(value);

    /// <summary>Forgets the scene's controller and every listener; tests start from here.</summary>
    internal static void ResetStatics()
    {
        _Instance = null;
        onSliderValueChanged = null;
        PlaneSelectionOpened = true;
    }

    /// <summary>The plane being flown, if the scene has one at <see cref="PlaneIndex"/>.</summary>
    public PlaneController? CurrentPlane => PlaneIndex >= 0 && PlaneIndex < Planes.Length ? Planes[PlaneIndex] : null;

    /// <summary>The career record being played (clamped into the file, so a damaged save never indexes past it).</summary>
    public LevelData CareerRecord(int index)
    {
        var records = Records.levelData;
        return records[Math.Clamp(index, 0, records.Length - 1)];
    }

    public RescueLevelData RescueRecord(int index)
    {
        var records = Records.RescueLevelData;
        return records[Math.Clamp(index, 0, records.Length - 1)];
    }

    private LevelsDataHandler Records => _LevelsDataHandler ??= LevelsDataHandler.Shipped;

    protected override void OnCreated()
    {
        _Instance = this;
        WireAiLevelHooks();
    }

    protected override void OnEnabled()
    {
        OnAdCamHandler.HideCamOnAd += HideCam;
        OnAdCamHandler.ActiveCamOnAd += ActiveCam;
    }

    protected override void OnDisabled()
    {
        OnAdCamHandler.ResetStatics();
        AdsManager.Instance?.HideMREC();
    }

    protected override void OnStart() => SetUpLevel();

    protected override void OnDestroyed()
    {
        // A controller of a scene that has gone must not keep answering for the next one.
        if (_Instance == this) _Instance = null;
        // A failure left on its panel without a retry has earned its consolation however the scene goes.
        SettleConsolation();
        // Nor may a paused or slowed scene leave the next one frozen or slowed.
        var clock = Runtime.Clock;
        if (clock.TimeScale != 1f) clock.TimeScale = 1f;
    }

    // Whether the last full-screen ad switched the main camera off, so its end turns back on only
    // what it turned off: an ad over the garage (whose pass keeps the chase camera off) must not
    // leave the chase camera drawing over the stand.
    private bool _camHiddenByAd;

    /// <summary>Switches the main camera off while a full-screen ad covers the game.</summary>
    public void HideCam()
    {
        if (Camera is not { ActiveSelf: true }) return;
        Camera.SetActive(false);
        _camHiddenByAd = true;
    }

    /// <summary>The ad has gone: the main camera comes back if the ad switched it off.</summary>
    public void ActiveCam()
    {
        if (!_camHiddenByAd) return;
        _camHiddenByAd = false;
        Camera?.SetActive(true);
    }

    private static void Show(SceneObject? o, bool on) => o?.SetActive(on);

    private static void PlayTween(SceneObject? o)
    {
        var t = o?.GetComponent<Tween>();
        t?.Restart();
    }

    private static void Click() => SoundManager.instance?.PlaySoundsOneShot("click");
}
