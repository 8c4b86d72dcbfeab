namespace Skylark.Engine.Ui;

/// <summary>
/// The root of a UI tree: its object and everything below it is laid out on the window-filling
/// canvas (see <see cref="CanvasScale"/>). Canvases draw in <see cref="SortOrder"/> (higher on
/// top), ties in the order they were switched on; inside one canvas later siblings draw on top.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            AttachedRuntime?.Ui.CanvasOrderChanged();
        }
    }

    /// <summary>
    /// While this canvas is on, the keys belong to it: of all the canvases that hold keys, only
    /// the topmost (see <see cref="UiSystem.KeyHolder"/>) answers them, so a panel opened over
    /// another (a dialog over a dialog, an ad over a menu) takes Enter and Esc from the one below.
    /// </summary>
    public bool HoldsKeys { get; set; }

    /// <summary>
    /// Whether the arrows and the d-pad walk a focus over this canvas's buttons (<see cref="UiFocus"/>):
    /// a menu's canvas says <see cref="FocusNavigation.Full"/>, and a canvas laid inside it inherits
    /// that. A canvas that holds the keys always has the focus; left at inherit there, it walks fully.
    /// </summary>
    public FocusNavigation Navigation { get; set; }

    /// <summary>Sequence number of the last switch-on, for stable ordering among equal sort orders.</summary>
    internal long EnableSerial;

    protected internal override void OnEnabled() => AttachedRuntime?.Ui.AddCanvas(this);
    protected internal override void OnDisabled() => AttachedRuntime?.Ui.RemoveCanvas(this);
}
