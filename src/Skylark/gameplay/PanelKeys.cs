using Skylark.Engine;
using Skylark.Engine.Input;
using Skylark.Engine.Ui;

namespace Skylark.Gameplay;

/// <summary>
/// Makes a panel answer the keyboard and a gamepad: its canvas holds the keys, so while it is
/// the topmost panel open the arrows or the d-pad walk the focus over its buttons and Enter or A
/// presses the focused one (the UI's focus does both, by the buttons' places on the panel, so a
/// button another screen adds is reached too), and Esc or B presses the panel's back button. A
/// panel opened over it (or a full-screen ad) takes the keys until it closes.
/// </summary>
public sealed class PanelKeys : Component
{
    /// <summary>The panel's buttons; the one at <see cref="FirstSelected"/> has the focus when the panel opens.</summary>
    public Button[] Buttons = [];
    /// <summary>Pressed by Esc or B; none means Esc does nothing here.</summary>
    public Button? Back;
    /// <summary>The button focused when the panel opens.</summary>
    public int FirstSelected;

    private long _openedFrame = -1;
    private Canvas? _canvas;

    /// <summary>Which of <see cref="Buttons"/> has the focus, or -1 when none of them does.</summary>
    public int Selected => Array.IndexOf(Buttons, Runtime.Ui.Focus.Focused);

    protected override void OnCreated()
    {
        _canvas = SceneObject.GetComponent<Canvas>();
        if (_canvas != null) _canvas.HoldsKeys = true;
        if (Buttons.Length > 0) Buttons[Math.Clamp(FirstSelected, 0, Buttons.Length - 1)].FocusFirst = true;
    }

    /// <summary>True while this panel is the topmost one holding the keys.</summary>
    public bool HasKeys => _canvas == null ? Runtime.Ui.KeyHolder == null : Runtime.Ui.KeyHolder == _canvas;

    protected override void OnEnabled() => _openedFrame = Runtime.Clock.FrameCount;

    protected override void OnFrame()
    {
        var rt = Runtime;
        // The key that opened the panel is still "pressed" this frame.
        if (rt.Clock.FrameCount == _openedFrame) return;
        if (!HasKeys) return;
        if (rt.Input.WasPressed(Key.Escape) || rt.Input.WasPadPressed(PadButton.B)) Back?.Click();
    }
}
