using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;

namespace Skylark.Gameplay;

/// <summary>
/// The gameplay scene's controller, the hub every gameplay component reaches through
/// <see cref="_Instance"/>. For now it carries only what the flight model and the pilot's
/// controls talk to: the throttle change notification and the two heads-up read-outs.
/// </summary>
public partial class GameManager : Component
{
    /// <summary>Handler type of the throttle change notification: the throttle slider's value.</summary>
    public delegate void SliderValueChanged(float value);

    /// <summary>The one gameplay controller of the running scene; empty when none is open.</summary>
    public static GameManager? _Instance;

    /// <summary>True at launch and after every way out of a level: the next set-up pass lays the garage over the scene.</summary>
    public static bool PlaneSelectionOpened = true;

    /// <summary>Fade played by the garage when the player confirms a plane.</summary>
    public SceneObject? PlaneSelectionFadeScreen;

    /// <summary>The gameplay scene's loading screen.</summary>
    public LoadingScript? _loadingScreen;

    /// <summary>Raised with the throttle slider's value whenever it changes; the player's input mapping listens.</summary>
    public static event SliderValueChanged? onSliderValueChanged;

    /// <summary>Speed read-out of the heads-up display, written by the player's flight model.</summary>
    public Label? SpeedText;

    /// <summary>Altitude read-out of the heads-up display, written by the player's flight model.</summary>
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

    /// <summary>
    /// The set-up pass: the garage pass while <see cref="PlaneSelectionOpened"/> is set, the
    /// flight pass after it. The loading screen calls it again once a plane is chosen.
    /// </summary>
    public void SetUpLevel()
    {
        // Filled in with the level start.
    }

    protected override void OnCreated() => _Instance = this;

    protected override void OnDestroyed()
    {
        // A controller of a scene that has gone must not keep answering for the next one.
        if (_Instance == this) _Instance = null;
    }
}
