namespace Skylark.Engine.Ui;

/// <summary>How the arrow keys and the d-pad move the focus over a canvas's buttons (see <see cref="UiFocus"/>).</summary>
public enum FocusNavigation
{
    /// <summary>As the canvas it lies in says; a canvas in none (a flight's HUD) has no focus, so the arrows fly.</summary>
    Inherit,
    /// <summary>All four arrows move the focus to the nearest button that way.</summary>
    Full,
    /// <summary>Up and down walk the buttons in reading order; left and right are the screen's own (the garage's planes).</summary>
    Vertical,
}
