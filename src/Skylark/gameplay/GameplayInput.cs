using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.Input;

namespace Skylark.Gameplay;

/// <summary>
/// Esc (or Start on a gamepad) opens the pause panel in flight and resumes from it; the
/// panel's own keys work its buttons. Nothing answers while an end panel or the garage is up.
/// While the flight is held (the pause panel, the free-coins offer) the flight keys leave the
/// cockpit alone: a held W does not fill the throttle behind the panel, and Space, G, Shift, H,
/// K, R and F do not work the brake, gear, boost, shield, smoke, roll and fuel buttons.
/// </summary>
public sealed class GameplayInput : Component
{
    public GameManager? Manager;
    private bool _startHeld = true;
    private Engine.Ui.Slider? _heldSlider;
    private string? _heldAxis;
    private readonly List<(Engine.Ui.Button Button, string Name)> _heldButtons = new();
    private bool _holding;
    private bool _keysLetGo;

    protected override void OnFrame()
    {
        var gm = Manager;
        if (gm == null) return;
        HoldThrottleKeys(gm);
        var input = Runtime.Input;
        bool start = input.GetPadButton(PadButton.Start);
        bool fresh = start && !_startHeld;
        _startHeld = start;
        if (!input.WasPressed(Key.Escape) && !fresh) return;
        // A panel over the flight (the free-coins offer, an end panel, a full-screen ad) keeps
        // Esc to itself; the refill and stunt offers sit below the panels and let the flight pause.
        var holder = Runtime.Ui.KeyHolder;
        if (holder != null && holder.SortOrder >= GameplayPanels.PanelOrder && holder.SceneObject != gm.GamePausePanel) return;
        if (gm.IsPaused)
        {
            gm.ResumeButton();
            HoldThrottleKeys(gm);
            return;
        }
        // Not over an intro (Esc there is its skip), an end panel or the garage.
        if (!gm.FlightHandedOver || gm.isComplete || gm.isFailed || GameManager.PlaneSelectionOpened) return;
        gm.GamePauseButton();
        HoldThrottleKeys(gm);
    }

    protected override void OnDisabled() => ReleaseThrottleKeys(now: true);

    private void HoldThrottleKeys(GameManager gm)
    {
        if (!(gm.IsPaused || gm.OfferHolding)) { ReleaseThrottleKeys(); return; }
        if (_holding) return;
        _holding = true;
        _keysLetGo = false;
        var slider = gm.ThrottleSlider;
        if (_heldSlider == null && slider?.RigAxis != null)
        {
            _heldSlider = slider;
            _heldAxis = slider.RigAxis;
            slider.RigAxis = null;
        }
        // The cockpit's buttons follow their keys as hotkeys; the panels' own buttons answer
        // through their panel's keys and have none.
        foreach (var b in Runtime.FindAll<Engine.Ui.Button>())
        {
            if (b.RigButton is not { } name) continue;
            _heldButtons.Add((b, name));
            b.RigButton = null;
        }
    }

    /// <summary>
    /// Gives the keys back. The throttle's key axis eases back to rest over a few frames after W
    /// is let go, so the slider waits until it is at rest or W is pressed afresh: a W pressed
    /// behind the panel must not push the throttle in the first moment after the resume.
    /// </summary>
    private void ReleaseThrottleKeys(bool now = false)
    {
        if (_holding)
        {
            _holding = false;
            foreach (var (b, name) in _heldButtons)
                if (!b.IsDestroyed) b.RigButton = name;
            _heldButtons.Clear();
        }
        if (_heldSlider == null) return;
        if (!now)
        {
            var rig = Runtime.Rig;
            bool pressed = rig.GetAxisRaw(_heldAxis!) != 0f;
            bool fresh = pressed && _keysLetGo;
            if (!pressed) _keysLetGo = true;
            if (rig.GetAxis(_heldAxis!) != 0f && !fresh) return;
        }
        if (!_heldSlider.IsDestroyed) _heldSlider.RigAxis = _heldAxis;
        _heldSlider = null;
        _heldAxis = null;
    }
}
