using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.Input;

namespace Skylark.Gameplay;

/// <summary>
/// Esc (or Start on a gamepad) opens the pause panel in flight and resumes from it; the
/// panel's own keys work its buttons. Nothing answers while an end panel or the garage is up.
/// While the flight is held (the pause panel, the free-coins offer) the throttle keys leave the
/// slider alone, so a held W does not fill the throttle behind the panel.
/// </summary>
public sealed class GameplayInput : Component
{
    public GameManager? Manager;
    private bool _startHeld = true;
    private Engine.Ui.Slider? _heldSlider;
    private string? _heldAxis;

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

    protected override void OnDisabled() => ReleaseThrottleKeys();

    private void HoldThrottleKeys(GameManager gm)
    {
        if (!(gm.IsPaused || gm.OfferHolding)) { ReleaseThrottleKeys(); return; }
        var slider = gm.ThrottleSlider;
        if (_heldSlider != null || slider?.RigAxis == null) return;
        _heldSlider = slider;
        _heldAxis = slider.RigAxis;
        slider.RigAxis = null;
    }

    private void ReleaseThrottleKeys()
    {
        if (_heldSlider == null) return;
        _heldSlider.RigAxis = _heldAxis;
        _heldSlider = null;
        _heldAxis = null;
    }
}
