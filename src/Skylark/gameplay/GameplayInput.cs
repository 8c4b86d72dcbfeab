using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.Input;

namespace Skylark.Gameplay;

/// <summary>
/// Esc (or Start on a gamepad) opens the pause panel in flight and resumes from it; the
/// panel's own keys work its buttons. Nothing answers while an end panel or the garage is up.
/// </summary>
public sealed class GameplayInput : Component
{
    public GameManager? Manager;
    private bool _startHeld = true;

    protected override void OnFrame()
    {
        var gm = Manager;
        if (gm == null) return;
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
            return;
        }
        // Not over an intro (Esc there is its skip), an end panel or the garage.
        if (!gm.FlightHandedOver || gm.isComplete || gm.isFailed || GameManager.PlaneSelectionOpened) return;
        gm.GamePauseButton();
    }
}
