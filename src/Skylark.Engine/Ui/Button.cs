namespace Skylark.Engine.Ui;

// STUB (API fixed, body to be written by the UI owner).
/// <summary>A button: bound operations run on click; press and release are reported too.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    /// <summary>Operations bound to a click, run in binding order.</summary>
    public event Action? Clicked;
    public event Action? PointerPressed;
    public event Action? PointerReleased;
    public void Click() { if (Interactable && IsActiveAndEnabled) Clicked?.Invoke(); }
    public void Press() { if (Interactable && IsActiveAndEnabled) PointerPressed?.Invoke(); }
    public void Release() { if (Interactable && IsActiveAndEnabled) PointerReleased?.Invoke(); }
}
