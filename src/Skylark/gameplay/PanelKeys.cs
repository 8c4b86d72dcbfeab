using Skylark.Engine;
using Skylark.Engine.Input;
using Skylark.Engine.Ui;

namespace Skylark.Gameplay;

/// <summary>
/// Lets the keyboard and a gamepad work a panel's buttons: the arrows or the d-pad move a
/// highlight from button to button, Enter or A presses the highlighted one, and Esc or B
/// presses the panel's back button. Only the panel it sits on answers, while it is open, and
/// only while it is the topmost panel that holds the keys: its canvas holds them, so a panel
/// opened over it (or a full-screen ad) takes the keys until it closes.
/// </summary>
public sealed class PanelKeys : Component
{
    /// <summary>The buttons in the order the arrows walk them.</summary>
    public Button[] Buttons = [];
    /// <summary>Pressed by Esc or B; none means Esc does nothing here.</summary>
    public Button? Back;
    /// <summary>The button highlighted when the panel opens.</summary>
    public int FirstSelected;

    private static readonly Color Highlight = new(1f, 0.92f, 0.3f, 1f);
    private int _selected;
    private Color _outline;
    private float _outlineWidth;
    private bool _padHeld;
    private long _openedFrame = -1;

    public int Selected => _selected;

    private Canvas? _canvas;

    protected override void OnCreated()
    {
        _canvas = SceneObject.GetComponent<Canvas>();
        if (_canvas != null) _canvas.HoldsKeys = true;
    }

    /// <summary>True while this panel is the topmost one holding the keys.</summary>
    public bool HasKeys => _canvas == null ? Runtime.Ui.KeyHolder == null : Runtime.Ui.KeyHolder == _canvas;

    protected override void OnEnabled()
    {
        _selected = Math.Clamp(FirstSelected, 0, Math.Max(0, Buttons.Length - 1));
        // A key still down from the press that opened the panel must not also press a button on it.
        _padHeld = true;
        _openedFrame = Runtime.Clock.FrameCount;
        Mark(true);
    }

    protected override void OnDisabled() => Mark(false);

    protected override void OnFrame()
    {
        var rt = Runtime;
        // The key that opened the panel is still "pressed" this frame.
        if (rt.Clock.FrameCount == _openedFrame) return;
        var input = rt.Input;
        bool padUp = input.GetPadButton(PadButton.DpadUp) || input.GetPadButton(PadButton.DpadLeft);
        bool padDown = input.GetPadButton(PadButton.DpadDown) || input.GetPadButton(PadButton.DpadRight);
        bool padA = input.GetPadButton(PadButton.A);
        bool padB = input.GetPadButton(PadButton.B);
        bool anyPad = padUp || padDown || padA || padB;
        bool fresh = !_padHeld;
        _padHeld = anyPad;
        if (!HasKeys) return;

        if (input.WasPressed(Key.Escape) || (fresh && padB))
        {
            Back?.Click();
            return;
        }
        if (Buttons.Length == 0) return;
        // A button the panel has taken away (a reward already earned) passes the highlight on.
        if (!Usable(Buttons[_selected])) Walk(1);
        int step = 0;
        if (input.WasPressed(Key.Left) || input.WasPressed(Key.Up) || (fresh && padUp)) step = -1;
        if (input.WasPressed(Key.Right) || input.WasPressed(Key.Down) || (fresh && padDown)) step = 1;
        if (step != 0) Walk(step);
        if (input.WasPressed(Key.Enter) || (fresh && padA)) Buttons[_selected].Click();
    }

    private static bool Usable(Button b) => b.IsActiveAndEnabled && b.Interactable;

    private void Walk(int step)
    {
        Mark(false);
        for (int i = 0; i < Buttons.Length; i++)
        {
            _selected = (_selected + step + Buttons.Length) % Buttons.Length;
            if (Usable(Buttons[_selected])) break;
        }
        Mark(true);
    }

    private void Mark(bool on)
    {
        if (_selected >= Buttons.Length) return;
        var image = Buttons[_selected].GetComponent<Image>();
        if (image == null) return;
        if (on)
        {
            _outline = image.OutlineColor;
            _outlineWidth = image.OutlineWidth;
            image.OutlineColor = Highlight;
            image.OutlineWidth = 6f;
        }
        else
        {
            image.OutlineColor = _outline;
            image.OutlineWidth = _outlineWidth;
        }
    }
}
